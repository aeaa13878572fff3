namespace Engine;

/// <summary>
/// Base of authored configuration assets. An asset file names its type and gives its fields; the content
/// database loads it once and every reference to that file gets the same instance, so assets are shared
/// and must be treated as read-only at run time.
/// </summary>
public abstract class Asset : EngineObject
{
    /// <summary>Content path the asset was loaded from ("assets/levels/level0.json"), or null for one made in code.</summary>
    public string? path { get; internal set; }
}
