namespace MERIDAX;

/// <summary>A box taken from the warehouse joined the worker's stack.</summary>
public class PlayerCollectStockEvent : BaseEvent
{
}
