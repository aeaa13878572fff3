/// <summary>The phases of a customer's visit; a customer's phase is simply the step its visit is awaiting.</summary>
public enum ECustomerState
{
    NONE = 0,
    WALKING_TO_RAYON = 1,
    WALKING_TO_CASHBOX = 2,
    WALKING_TO_EXIT = 3,
}
