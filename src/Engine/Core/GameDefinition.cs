using System.Reflection;

namespace Engine;

/// <summary>
/// What the engine knows about the game it runs, given by the host (<see cref="Application.Define"/>): its name,
/// where it keeps what outlives a run, the scene it starts in, and the assemblies whose component and asset
/// types its content may name. The engine's own types are always there.
/// </summary>
public sealed class GameDefinition
{
    /// <summary>The game's name as a player reads it (the window title).</summary>
    public required string Name { get; init; }

    /// <summary>The folder under the user's data directory that holds the saved data and the log.</summary>
    public required string DataFolderName { get; init; }

    /// <summary>The environment variable that moves the saved data elsewhere.</summary>
    public required string DataDirectoryVariable { get; init; }

    /// <summary>The built scene a run starts in.</summary>
    public required string BootScene { get; init; }

    /// <summary>The assemblies whose concrete components and assets content may name, besides the engine's.</summary>
    public IReadOnlyList<Assembly> ContentAssemblies { get; init; } = [];

    /// <summary>The game's checks of its content's values, run by the content check after the engine's own.</summary>
    public IReadOnlyList<IContentRule> ContentRules { get; init; } = [];

    /// <summary>The log beside the saved data, named after the data folder.</summary>
    public string LogFileName => DataFolderName + ".log";
}
