using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine;

/// <summary>A content file read and parsed: comments and trailing commas are allowed, as a designer writes them.</summary>
internal sealed partial class ContentFile : IDisposable
{
    public static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private ContentFile(string path, JsonDocument document)
    {
        Path = path;
        Document = document;
    }

    /// <summary>The content path, relative to the root with '/' separators.</summary>
    public string Path { get; }

    public JsonDocument Document { get; }

    public JsonElement Root => Document.RootElement;

    /// <summary>Far above any content file the game has; a larger one is refused, not read into memory.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    /// <summary>Reads and parses a file; null with an error recorded when it is missing, not a regular file, too large or not valid JSON.</summary>
    public static ContentFile? Read(string fullPath, string contentPath, List<ContentError> errors)
    {
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(fullPath, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(contentPath, "", $"cannot read the file: {e.Message}"));
            return null;
        }
        return Parse(bytes, contentPath, errors);
    }

    public static ContentFile? Parse(ReadOnlyMemory<byte> bytes, string contentPath, List<ContentError> errors)
    {
        // editors on some systems start UTF-8 files with a byte order mark, which the parser does not skip
        if (bytes.Span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) bytes = bytes[3..];
        // the parser lets a broken byte inside a string through, and reading that string then throws
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span))
        {
            errors.Add(new ContentError(contentPath, "", $"the file is not UTF-8 text (a broken byte at offset {InvalidAt(bytes.Span)})"));
            return null;
        }
        try
        {
            return new ContentFile(contentPath, JsonDocument.Parse(bytes, Options));
        }
        catch (JsonException e)
        {
            errors.Add(new ContentError(contentPath, "", Describe(e)));
            return null;
        }
    }

    private static int InvalidAt(ReadOnlySpan<byte> bytes)
    {
        var chars = new char[bytes.Length];
        System.Text.Unicode.Utf8.ToUtf16(bytes, chars, out int read, out _, replaceInvalidSequences: false);
        return read;
    }

    /// <summary>"malformed JSON at line 3, column 7: ..." without the parser's own position suffix.</summary>
    internal static string Describe(JsonException e)
    {
        var text = PositionSuffix().Replace(e.Message, "").Trim();
        if (e.LineNumber is long line)
            return $"malformed JSON at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {text}";
        return $"malformed JSON: {text}";
    }

    [GeneratedRegex(@"\s*(Path: \S*\s*\|\s*)?LineNumber: \d+ \| BytePositionInLine: \d+\.?")]
    private static partial Regex PositionSuffix();

    public void Dispose() => Document.Dispose();
}
