using System.Runtime.CompilerServices;
using Engine;

namespace Game.Tests;

internal static class TestDataDirectory
{
    /// <summary>Keeps every store a test opens by default away from the developer's own saves.</summary>
    [ModuleInitializer]
    internal static void Redirect()
        => DataDirectory.Override = Path.Combine(Path.GetTempPath(), "meridax-tests-data");
}
