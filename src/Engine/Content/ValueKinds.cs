/*
 * Sorts field types into the ValueKind that decides how a JSON value is read. Of answers from a
 * cache shared by the whole process and runs Classify when a type is not in it yet. Classify is a
 * chain of tests in which the first match wins, so narrow cases must stay ahead of the broad ones
 * that would also catch them.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

internal static class ValueKinds
{
    private static readonly ConcurrentDictionary<Type, ValueKind> s_cache = new();

    public static ValueKind Of(Type type) => s_cache.GetOrAdd(type, Classify);

    private static ValueKind Classify(Type t)
    {
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(string)) return ValueKind.String;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)
            || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte)) return ValueKind.Integer;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return ValueKind.Real;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Quaternion)) return ValueKind.Quaternion;
        if (t == typeof(Color)) return ValueKind.Color;
        if (t.IsArray) return t.GetArrayRank() == 1 ? ValueKind.Array : ValueKind.Unsupported;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ValueKind.List;
        // Has to precede the IsValueType test, since int? is itself a value type.
        if (Nullable.GetUnderlyingType(t) != null) return ValueKind.Nullable;
        if (t == typeof(GameObject)) return ValueKind.GameObject;
        if (t == typeof(Transform)) return ValueKind.Transform;
        if (typeof(Component).IsAssignableFrom(t)) return ValueKind.Component;
        if (typeof(Asset).IsAssignableFrom(t)) return ValueKind.Asset;
        // Component derives from EngineObject, so this catch-all must follow the component test.
        if (typeof(EngineObject).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return ValueKind.Unsupported;
        if (t.IsPrimitive || t.IsPointer || t.IsInterface || t.IsAbstract || t == typeof(object)) return ValueKind.Unsupported;
        if (t.IsValueType) return AuthoredFields.Of(t).Length > 0 ? ValueKind.Record : ValueKind.Unsupported;
        // Dictionary<,> has a public parameterless constructor and would otherwise pass as a
        // record.
        if (typeof(System.Collections.IEnumerable).IsAssignableFrom(t)) return ValueKind.Unsupported;
        // ReadRecord creates the instance without arguments, hence the need for this constructor.
        return t.GetConstructor(Type.EmptyTypes) != null ? ValueKind.Record : ValueKind.Unsupported;
    }
}
