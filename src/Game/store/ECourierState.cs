/// <summary>Where a courier is in its trip; stored as its number.</summary>
public enum ECourierState
{
    /// <summary>Idle: the dispatcher may send it; after a trip its object is inactive.</summary>
    NONE = 0,
    /// <summary>Driving from its entry point to its waiting point.</summary>
    ENTER = 1,
    /// <summary>Parked at its waiting point; the only state in which the worker fills it.</summary>
    WAITING_FOR_STOCK = 2,
    /// <summary>Driving back to its entry point with its load.</summary>
    EXIT = 3,
}
