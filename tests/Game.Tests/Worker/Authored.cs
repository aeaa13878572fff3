/*
 * Reads and writes an object's fields by name through reflection, private ones included. Both
 * methods climb from the run-time type through its base types, and throw an ArgumentException if
 * none declares the field.
 */
using System.Reflection;

namespace Game.Tests.Worker;

/// <summary>Sets an authored (editor) field the way the content loader does.</summary>
internal static class Authored
{
    public static void Set(object target, string field, object? value)
    {
        for (var type = target.GetType(); type != null; type = type.BaseType)
        {
            // Reflection does not return a base type's private fields from a derived type, so each
            // level is asked for its own.
            var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f == null) continue;
            f.SetValue(target, value);
            return;
        }
        throw new ArgumentException($"{target.GetType().Name} has no field {field}.");
    }

    public static T Get<T>(object target, string field)
    {
        for (var type = target.GetType(); type != null; type = type.BaseType)
        {
            var f = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return (T)f.GetValue(target)!;
        }
        throw new ArgumentException($"{target.GetType().Name} has no field {field}.");
    }
}
