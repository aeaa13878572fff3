/// <summary>The tutorial's steps, stored as their integer values.</summary>
public enum ETutorialState
{
    NONE = 0,
    FIRST_CUSTOMER = 1,
    FIRST_CASH_BOX = 2,
    FIRST_STOCK = 3,
    FIRST_RAYON = 4,
    FIRST_NEW_RAYON = 5,
    FIRST_UPGRADE = 6,
    FIRST_DELIVERY = 7,
    COMPLETED = 8,
}
