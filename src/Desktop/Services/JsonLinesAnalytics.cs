using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Desktop;

/// <summary>
/// Analytics as a local, readable log: one JSON object a line in analytics.jsonl in the data directory, each
/// line handed to the system as it is written, so a crash keeps every event before it. Past about 1 MiB the
/// file is renamed to analytics.jsonl.1 (replacing the older one) and a new one begun. No identifier of the
/// player or the machine is written, and nothing leaves the machine.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService, IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const long DefaultRotateBytes = 1024 * 1024;

    private static readonly JsonWriterOptions s_writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly TimeProvider m_clock;
    private readonly long m_rotateBytes;
    private FileStream? m_stream;
    private bool m_failureLogged;

    public JsonLinesAnalytics(string path, TimeProvider? clock = null, long rotateBytes = DefaultRotateBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        m_clock = clock ?? TimeProvider.System;
        m_rotateBytes = rotateBytes;
    }

    public string Path { get; }

    public string RotatedPath => Path + ".1";

    public void GameStarted(string levelName) => Append("game_started", w => w.WriteString("level", levelName));

    public void GameFinished(bool levelComplete, float score, string levelName) => Append("game_finished", w =>
    {
        w.WriteString("level", levelName);
        w.WriteBoolean("complete", levelComplete);
        w.WritePropertyName("score");
        WriteValue(w, score);
    });

    public void CustomEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> properties) => Append("custom", w =>
    {
        w.WriteString("event", eventName);
        w.WriteStartObject("properties");
        foreach (var (key, value) in properties)
        {
            w.WritePropertyName(key);
            WriteValue(w, value);
        }
        w.WriteEndObject();
    });

    public void Dispose()
    {
        // a full disk fails the flush of what is still buffered: that line is lost with the file, the game goes on
        try
        {
            m_stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        m_stream = null;
    }

    private void Append(string kind, Action<Utf8JsonWriter> fields)
    {
        var line = Encode(kind, fields);
        try
        {
            var stream = Open();
            if (stream.Length > 0 && stream.Length + line.Length > m_rotateBytes) stream = Rotate();
            stream.Write(line);
            stream.Flush();
            m_failureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // analytics must never stop the game; the next event tries the file again
            Dispose();
            if (!m_failureLogged) Engine.Debug.LogError($"Analytics could not be written to '{Path}': {e.Message}");
            m_failureLogged = true;
        }
    }

    private FileStream Open()
    {
        if (m_stream != null) return m_stream;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        m_stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        return m_stream;
    }

    private FileStream Rotate()
    {
        Dispose();
        File.Move(Path, RotatedPath, overwrite: true);
        return Open();
    }

    private byte[] Encode(string kind, Action<Utf8JsonWriter> fields)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", m_clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            fields(w);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int i:
                w.WriteNumberValue(i);
                break;
            case long l:
                w.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                w.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                w.WriteNumberValue(d);
                break;
            case IFormattable formattable:
                // NaN and infinities have no JSON number; they and other values are kept as text
                w.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteStringValue(value.ToString());
                break;
        }
    }
}
