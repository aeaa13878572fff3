namespace Engine;

/// <summary>Thrown when a destroyed object's transform or components are used.</summary>
public sealed class MissingReferenceException : InvalidOperationException
{
    public MissingReferenceException(string message) : base(message) { }
}
