namespace Engine;

/// <summary>
/// Marks a non-public field as authored: content files may set it and Instantiate copies it.
/// Public fields are authored unless marked [NonSerialized].
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
