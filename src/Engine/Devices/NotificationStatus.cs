namespace Engine;

/// <summary>What the notification service knows of a notification id.</summary>
public enum NotificationStatus
{
    /// <summary>The service cannot tell (there is no notification service to ask).</summary>
    Unavailable,
    NotFound,
    /// <summary>Waiting to fire.</summary>
    Scheduled,
    /// <summary>Its fire time has passed.</summary>
    Delivered,
}
