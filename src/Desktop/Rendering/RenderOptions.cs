namespace Desktop;

/// <summary>
/// The renderer's savings, each of which can be switched off to measure what it saves (the level benchmark
/// does). All are on by default, and the light is worked out at the corners where the renderer draws on the
/// processor.
/// </summary>
public sealed class RenderOptions
{
    /// <summary>Round meshes with as many corners as their size on screen needs.</summary>
    public bool LevelOfDetail { get; set; } = true;

    /// <summary>Meshes wholly outside the view are not drawn.</summary>
    public bool Culling { get; set; } = true;

    /// <summary>Opaque meshes near to far, so that the hidden parts of what lies behind cost no shading.</summary>
    public bool NearToFar { get; set; } = true;

    /// <summary>The sky's gradient only where nothing covers it, after the opaque meshes.</summary>
    public bool SkyBehind { get; set; } = true;

    /// <summary>Meshes drawn straight through the GL with the program bound once, instead of by Raylib's mesh call.</summary>
    public bool DirectDraws { get; set; } = true;

    /// <summary>The light at the corners, blended across each triangle, instead of for each pixel.</summary>
    public bool LightPerCorner { get; set; }
}
