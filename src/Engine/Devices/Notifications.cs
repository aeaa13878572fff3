namespace Engine;

/// <summary>
/// The game's notification service and the wall clock its fire times are counted on. The host plugs in its
/// own service; without one notifications are kept in memory only.
/// </summary>
public static class Notifications
{
    private static INotificationService s_service = new MemoryNotifications();
    private static TimeProvider s_clock = TimeProvider.System;

    public static INotificationService Service
    {
        get => s_service;
        set => s_service = value ?? new MemoryNotifications();
    }

    /// <summary>The wall clock; tests set a fixed one.</summary>
    public static TimeProvider Clock
    {
        get => s_clock;
        set => s_clock = value ?? TimeProvider.System;
    }

    public static DateTimeOffset UtcNow => s_clock.GetUtcNow();
}
