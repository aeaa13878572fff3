/*
 * Keeps reminders in memory by id and mirrors the whole set to one JSON file. The constructor
 * loads that file once; afterwards queries read memory, and Put and Remove rewrite the file from
 * it. Find and All hand out the stored objects themselves, so a caller that alters one must call
 * Save to persist it. Nothing here locks, so calls belong on one thread.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Desktop;

/// <summary>
/// The notifications the game has scheduled, kept in notifications.json in the data directory. Every change
/// is written at once, atomically (temporary file, flush, rename). A file that cannot be read is kept aside
/// under a new name and the schedule starts empty.
/// </summary>
public sealed class ReminderSchedule
{
    public const string FileName = "notifications.json";

    /// <summary>
    /// Null properties such as TimerUnit or ShownId are left out of the file and read back as null.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    private readonly SortedDictionary<int, ScheduledReminder> m_reminders = new();
    /// <summary>
    /// Set by a failed write and cleared by the next success, so a run of failures logs one error.
    /// </summary>
    private bool m_failureLogged;

    public ReminderSchedule(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    public string Path { get; }

    /// <summary>
    /// A live view in ascending id order: Put or Remove during enumeration makes the enumerator
    /// throw, so loop over a copy when changing the schedule.
    /// </summary>
    public IEnumerable<ScheduledReminder> All => m_reminders.Values;

    public ScheduledReminder? Find(int id) => m_reminders.GetValueOrDefault(id);

    public void Put(ScheduledReminder reminder)
    {
        m_reminders[reminder.Id] = reminder;
        Save();
    }

    public void Remove(int id)
    {
        if (m_reminders.Remove(id)) Save();
    }

    public void Save()
    {
        // A failed write keeps the change in memory, and the next Save writes the full set again.
        try
        {
            Engine.AtomicFile.WriteAllBytes(Path, JsonSerializer.SerializeToUtf8Bytes(new ScheduleFile { Notifications = m_reminders.Values.ToList() }, s_options));
            m_failureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!m_failureLogged) Engine.Debug.LogError($"The notification schedule could not be written to '{Path}': {e.Message}");
            m_failureLogged = true;
        }
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        string problem;
        try
        {
            var file = JsonSerializer.Deserialize<ScheduleFile>(Engine.RegularFile.ReadAllBytes(Path, Engine.PreferenceStore.MaxFileBytes), s_options);
            if (file?.Version == ScheduleFile.CurrentVersion && file.Notifications != null)
            {
                // Filled only after the whole file has parsed, so a malformed one adds nothing.
                // Null entries are dropped; of two with the same id, the later wins.
                foreach (var r in file.Notifications.Where(r => r != null)) m_reminders[r.Id] = r;
                return;
            }
            problem = $"field 'version' is not {ScheduleFile.CurrentVersion} or 'notifications' is missing";
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        // Moving the file away keeps the next Save from replacing its contents.
        string aside = $"{Path}.unreadable-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        try
        {
            File.Move(Path, aside, overwrite: false);
            Engine.Debug.LogWarning($"Notification schedule '{Path}' is unreadable ({problem}); kept as '{aside}', starting with no notifications.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Debug.LogWarning($"Notification schedule '{Path}' is unreadable ({problem}) and could not be moved aside ({e.Message}); starting with no notifications.");
        }
    }

    private sealed class ScheduleFile
    {
        public const int CurrentVersion = 1;

        /// <summary>
        /// The initializer stands when the JSON has no version field, so such a file loads as
        /// version 1.
        /// </summary>
        public int Version { get; set; } = CurrentVersion;
        public List<ScheduledReminder>? Notifications { get; set; }
    }
}
