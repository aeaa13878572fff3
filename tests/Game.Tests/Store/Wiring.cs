using Engine;

namespace Game.Tests.Store;

/// <summary>Fluent wiring of authored fields for the fixtures the tests build in code.</summary>
internal static class Wiring
{
    public static T With<T>(this T target, string field, object? value) where T : EngineObject
    {
        Game.Tests.Authored.Set(target, field, value);
        return target;
    }

    /// <summary>A runtime (not authored) field, for the registries that world assembly fills.</summary>
    public static void SetRuntime(object target, string field, object? value)
    {
        var info = target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no field '{field}'.");
        info.SetValue(target, value);
    }
}
