namespace Engine;

/// <summary>Thrown when content cannot be loaded; carries every fault found, not only the first.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentError> errors)
        : base(errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} content errors:\n" + string.Join("\n", errors))
    {
        Errors = errors;
    }

    public ContentException(string file, string jsonPath, string message)
        : this(new[] { new ContentError(file, jsonPath, message) })
    {
    }

    public IReadOnlyList<ContentError> Errors { get; }
}
