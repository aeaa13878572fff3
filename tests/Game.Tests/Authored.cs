using Engine;

namespace Game.Tests;

/// <summary>Sets an authored field by name, as a content file would.</summary>
internal static class Authored
{
    public static void Set(object target, string field, object? value)
    {
        var info = AuthoredFields.Of(target.GetType()).SingleOrDefault(f => f.Name == field)
            ?? throw new ArgumentException($"{target.GetType().Name} has no authored field {field}.");
        info.SetValue(target, value);
    }
}
