/*
 * Gives tests typed access to an object's instance fields by name; Get and Set both rely on Find,
 * which searches the run-time type and then its base types and throws if the name is unknown.
 */
using System.Reflection;

namespace Game.Tests.Worker;

/// <summary>Reads and writes a component's run-time state where no operation shows it.</summary>
internal static class Fields
{
    public static T Get<T>(object target, string field) => (T)Find(target, field).GetValue(target)!;

    public static void Set(object target, string field, object? value) => Find(target, field).SetValue(target, value);

    private static FieldInfo Find(object target, string field)
    {
        for (var type = target.GetType(); type != null; type = type.BaseType)
        {
            // A base type's private fields are visible only when that type itself is asked.
            var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        throw new ArgumentException($"{target.GetType().Name} has no field {field}.");
    }
}
