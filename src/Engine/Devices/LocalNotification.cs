namespace Engine;

/// <summary>
/// A notification handed to the service: it fires at <see cref="FireTimeUtc"/> and, when
/// <see cref="RepeatInterval"/> is above zero, again after every interval.
/// </summary>
public sealed record LocalNotification(
    string Title,
    string Text,
    string SmallIcon,
    string LargeIcon,
    DateTimeOffset FireTimeUtc,
    TimeSpan RepeatInterval);
