using System.Runtime.CompilerServices;
using Engine;

namespace Game.Tests;

/// <summary>The game as the desktop composes it, plus the test components, with a data folder of its own.</summary>
internal static class TestGame
{
    [ModuleInitializer]
    internal static void Define()
    {
        Application.Define(new GameDefinition
        {
            Name = "Game Tests",
            DataFolderName = "game-tests",
            DataDirectoryVariable = "GAME_TESTS_DATA_DIR",
            BootScene = "boot",
            ContentAssemblies = [typeof(MERIDAX.GameManager).Assembly, typeof(TestGame).Assembly],
            ContentRules = [new MERIDAX.ConfigurationCheck()],
        });
        // keeps every store a test opens by default away from the developer's own saves
        DataDirectory.Override = Path.Combine(Path.GetTempPath(), "game-tests-data");
    }
}
