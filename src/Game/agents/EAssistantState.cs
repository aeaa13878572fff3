/// <summary>The phases of an assistant's loop; an assistant's phase is simply where it stands in that loop.</summary>
public enum EAssistantState
{
    NONE = 0,
    WALKING_TO_WAREHOUSE = 1,
    WALKING_TO_RAYON = 2,
    WAITING = 3,
}
