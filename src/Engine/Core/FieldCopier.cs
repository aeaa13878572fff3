using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Engine;

/// <summary>
/// Copies the authored fields of one object onto another of the same class, with code compiled once per
/// class: value-type and string fields are assigned directly, the rest go through the caller's deep copy.
/// Templates are copied by the hundred when a level loads, where reflection per field was the main cost.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object, Func<object?, object?>>> s_copiers = new();
    private static readonly ConcurrentDictionary<Type, bool> s_constructible = new();

    /// <summary>target.f = deep(source.f) for every authored field, deep skipped where it would return the value itself.</summary>
    public static void Copy(object source, object target, Func<object?, object?> deep)
        => s_copiers.GetOrAdd(source.GetType(), Compile)(source, target, deep);

    /// <summary>Whether a record of this type can be made fresh for a copy.</summary>
    public static bool HasDefaultConstructor(Type type) => s_constructible.GetOrAdd(type, static t => t.GetConstructor(Type.EmptyTypes) != null);

    private static Action<object, object, Func<object?, object?>> Compile(Type type)
    {
        var fields = AuthoredFields.Of(type);
        if (type.IsValueType)
        {
            // a boxed struct must be written in place, which compiled field stores on an unboxed copy would miss
            return (s, t, deep) =>
            {
                foreach (var f in fields) f.SetValue(t, deep(f.GetValue(s)));
            };
        }
        var src = Expression.Parameter(typeof(object), "source");
        var dst = Expression.Parameter(typeof(object), "target");
        var deepCopy = Expression.Parameter(typeof(Func<object?, object?>), "deep");
        var s = Expression.Variable(type, "s");
        var d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (var f in fields)
        {
            Expression value = Expression.Field(s, f);
            if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                value = Expression.Convert(Expression.Invoke(deepCopy, Expression.Convert(value, typeof(object))), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(d, f), value));
        }
        return Expression.Lambda<Action<object, object, Func<object?, object?>>>(Expression.Block(new[] { s, d }, body), src, dst, deepCopy).Compile();
    }
}
