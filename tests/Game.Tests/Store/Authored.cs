using Engine;

namespace Game.Tests.Store;

/// <summary>Sets authored fields by name, as the content loader would.</summary>
internal static class Authored
{
    public static T Set<T>(this T target, string field, object? value) where T : EngineObject
    {
        var info = AuthoredFields.Of(target.GetType()).SingleOrDefault(f => f.Name == field)
            ?? throw new InvalidOperationException($"{target.GetType().Name} has no authored field '{field}'.");
        info.SetValue(target, value);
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
