using System.Runtime.CompilerServices;

namespace Engine.Tests;

/// <summary>The game these tests run: their own components, and a data folder of their own.</summary>
internal static class TestGame
{
    public static readonly GameDefinition Definition = new()
    {
        Name = "Engine Tests",
        DataFolderName = "engine-tests",
        DataDirectoryVariable = "ENGINE_TESTS_DATA_DIR",
        BootScene = "first",
        ContentAssemblies = [typeof(TestGame).Assembly],
    };

    /// <summary>Keeps every store a test opens by default away from the developer's own saves.</summary>
    [ModuleInitializer]
    internal static void Define()
    {
        Application.Define(Definition);
        DataDirectory.Override = Path.Combine(Path.GetTempPath(), "engine-tests-data");
    }
}
