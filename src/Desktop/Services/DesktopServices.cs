using Engine;

namespace Desktop;

/// <summary>The desktop's analytics and notification services, plugged into the engine for one run of the window.</summary>
public sealed class DesktopServices : IDisposable
{
    private readonly JsonLinesAnalytics m_analytics;

    private DesktopServices(JsonLinesAnalytics analytics, DesktopNotifications notifications)
    {
        m_analytics = analytics;
        Notifications = notifications;
    }

    public DesktopNotifications Notifications { get; }

    /// <summary>Opens both services in the data directory and makes them the engine's; due reminders are looked for every frame.</summary>
    public static DesktopServices Plug(Runtime runtime)
    {
        var analytics = new JsonLinesAnalytics(Path.Combine(DataDirectory.Path, JsonLinesAnalytics.FileName));
        var notifications = new DesktopNotifications(Path.Combine(DataDirectory.Path, ReminderSchedule.FileName),
            SessionBus.Address(), UserTimers.Detect(), IconFolder());
        Engine.Analytics.Service = analytics;
        Engine.Notifications.Service = notifications;
        runtime.AddPhaseHandler(FramePhase.EndOfFrame, notifications.Poll);
        Engine.Debug.Log($"Notifications: {notifications.Describe()}.");
        return new DesktopServices(analytics, notifications);
    }

    public void Dispose()
    {
        Engine.Analytics.Service = null!;
        Engine.Notifications.Service = null!;
        m_analytics.Dispose();
    }

    // the notification icons ship with the content
    private static string? IconFolder()
    {
        try
        {
            return Path.Combine(ContentDatabase.RootPath, "icons");
        }
        catch (Exception e) when (e is ContentException or DirectoryNotFoundException)
        {
            return null;
        }
    }
}
