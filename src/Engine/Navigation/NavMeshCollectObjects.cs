namespace Engine;

/// <summary>Which marked objects a surface takes into a build.</summary>
public enum NavMeshCollectObjects
{
    /// <summary>The surface's own object and everything under it.</summary>
    Children,
    /// <summary>Every active marked object of the loaded scenes.</summary>
    All,
}
