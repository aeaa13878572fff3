using System.Buffers;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Writes a record's JSON form with a writer compiled once per record type, reading each field as its own
/// type: the game saves a record whenever it changes, and the general serializer boxes every number it
/// reads from a field. It writes exactly what <see cref="JsonRecords"/> describes (the same field order,
/// escaping and number forms); a record holding a field of any other kind than numbers, booleans, strings,
/// enums, nested records and their lists or arrays has no compiled writer and is left to the serializer.
/// </summary>
internal static class RecordWriter
{
    /// <summary>As deep as the serializer goes before it calls the record a cycle.</summary>
    private const int MaxDepth = 64;

    private delegate void Write(Utf8JsonWriter writer, object record, int depth);

    private delegate void WriteItem<T>(Utf8JsonWriter writer, T item, int depth);

    private static readonly ConcurrentDictionary<Type, Write?> s_writers = new();

    private static readonly JsonWriterOptions s_options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = true,
    };

    // each thread keeps its own buffer and writer, reused by every record it writes
    [ThreadStatic] private static ArrayBufferWriter<byte>? s_buffer;
    [ThreadStatic] private static Utf8JsonWriter? s_writer;

    /// <summary>The record's JSON text, or null when its type has no compiled writer.</summary>
    /// <exception cref="JsonException">The record nests deeper than the serializer allows (a cycle).</exception>
    public static string? TryWrite(object record)
    {
        var write = s_writers.GetOrAdd(record.GetType(), Compile);
        if (write == null) return null;
        var buffer = s_buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var writer = s_writer ??= new Utf8JsonWriter(buffer, s_options);
        writer.Reset(buffer);
        write(writer, record, 0);
        writer.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static Write? Compile(Type type)
    {
        var writers = new Dictionary<Type, Write?>();
        return Compile(type, writers);
    }

    /// <summary>
    /// The writer of one record type; <paramref name="known"/> holds those being built, so a record that
    /// names its own type (or one that names it back) is written by the same writer, through a call.
    /// </summary>
    private static Write? Compile(Type type, Dictionary<Type, Write?> known)
    {
        if (!IsRecord(type)) return null;
        if (known.TryGetValue(type, out var done)) return done;
        // a writer that calls the finished one once it is built, for fields of the type itself
        Write? built = null;
        known[type] = (w, r, d) => built!(w, r, d);

        var writer = Expression.Parameter(typeof(Utf8JsonWriter), "writer");
        var boxed = Expression.Parameter(typeof(object), "record");
        var depth = Expression.Parameter(typeof(int), "depth");
        var record = Expression.Variable(type, "typed");
        var body = new List<Expression>
        {
            Expression.Call(typeof(RecordWriter).GetMethod(nameof(Enter), BindingFlags.NonPublic | BindingFlags.Static)!, depth),
            Expression.Assign(record, Expression.Convert(boxed, type)),
            Expression.Call(writer, nameof(Utf8JsonWriter.WriteStartObject), Type.EmptyTypes),
        };
        foreach (var field in JsonRecords.FieldsOf(type))
        {
            var name = JsonEncodedText.Encode(field.Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
            body.Add(Expression.Call(writer, typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WritePropertyName), [typeof(JsonEncodedText)])!, Expression.Constant(name)));
            var value = WriteValue(writer, Expression.Field(record, field), depth, known);
            if (value == null)
            {
                known[type] = null;
                return null;
            }
            body.Add(value);
        }
        body.Add(Expression.Call(writer, nameof(Utf8JsonWriter.WriteEndObject), Type.EmptyTypes));
        var lambda = Expression.Lambda<Write>(Expression.Block([record], body), writer, boxed, depth);
        built = lambda.Compile();
        known[type] = built;
        return built;
    }

    /// <summary>Writes one value of a field's declared type; null when that type has no compiled form.</summary>
    private static Expression? WriteValue(ParameterExpression writer, Expression value, ParameterExpression depth, Dictionary<Type, Write?> known)
    {
        var type = value.Type;
        var helpers = typeof(RecordWriter);
        if (type.IsEnum) type = Enum.GetUnderlyingType(type);
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(sbyte))
            return Expression.Call(writer, nameof(Utf8JsonWriter.WriteNumberValue), Type.EmptyTypes, Expression.Convert(value, typeof(long)));
        if (type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(byte))
            return Expression.Call(writer, nameof(Utf8JsonWriter.WriteNumberValue), Type.EmptyTypes, Expression.Convert(value, typeof(ulong)));
        if (type == typeof(float))
            return Expression.Call(helpers.GetMethod(nameof(WriteSingle), BindingFlags.NonPublic | BindingFlags.Static)!, writer, value);
        if (type == typeof(double))
            return Expression.Call(helpers.GetMethod(nameof(WriteDouble), BindingFlags.NonPublic | BindingFlags.Static)!, writer, value);
        if (type == typeof(bool))
            return Expression.Call(writer, nameof(Utf8JsonWriter.WriteBooleanValue), Type.EmptyTypes, value);
        if (type == typeof(string))
            return Expression.Call(helpers.GetMethod(nameof(WriteString), BindingFlags.NonPublic | BindingFlags.Static)!, writer, value);

        var element = ElementOf(type);
        if (element != null)
        {
            // the element's writer is a delegate of its own, made once: a lambda nested in the record's would be
            // made again at every write
            var itemWriter = Expression.Parameter(typeof(Utf8JsonWriter), "writer");
            var item = Expression.Parameter(element, "item");
            var itemDepth = Expression.Parameter(typeof(int), "depth");
            var writeItem = WriteValue(itemWriter, item, itemDepth, known);
            if (writeItem == null) return null;
            var each = Expression.Lambda(typeof(WriteItem<>).MakeGenericType(element), writeItem, itemWriter, item, itemDepth).Compile();
            return Expression.Call(helpers.GetMethod(nameof(WriteSequence), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element),
                writer, Expression.Convert(value, typeof(IList<>).MakeGenericType(element)), Expression.Constant(each), depth);
        }

        var nested = Compile(type, known);
        if (nested == null) return null;
        return Expression.Call(helpers.GetMethod(nameof(WriteNested), BindingFlags.NonPublic | BindingFlags.Static)!,
            writer, Expression.Convert(value, typeof(object)), Expression.Constant(nested), depth);
    }

    /// <summary>The element type of a list or an array the writer walks, or null.</summary>
    private static Type? ElementOf(Type type)
    {
        if (type.IsArray) return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>A plain class of fields: not a collection, not a framework type the serializer has a converter for.</summary>
    private static bool IsRecord(Type type)
        => type.IsClass && !type.IsAbstract && type != typeof(string) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
           && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null;

    private static void Enter(int depth)
    {
        if (depth >= MaxDepth) throw new JsonException($"A record nests deeper than {MaxDepth} levels (a cycle?).");
    }

    private static void WriteNested(Utf8JsonWriter writer, object? value, Write write, int depth)
    {
        if (value == null) writer.WriteNullValue();
        else write(writer, value, depth + 1);
    }

    // a list or an array, walked by index: no enumerator to box
    private static void WriteSequence<T>(Utf8JsonWriter writer, IList<T>? items, WriteItem<T> each, int depth)
    {
        if (items == null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        for (int i = 0; i < items.Count; i++) each(writer, items[i], depth);
        writer.WriteEndArray();
    }

    private static void WriteString(Utf8JsonWriter writer, string? value)
    {
        if (value == null) writer.WriteNullValue();
        else writer.WriteStringValue(value);
    }

    // NaN and the infinities are written by name, as the serializer's named-literal handling does
    private static void WriteSingle(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NameOf(value));
    }

    private static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NameOf(value));
    }

    private static string NameOf(double nonFinite) => double.IsNaN(nonFinite) ? "NaN" : nonFinite > 0 ? "Infinity" : "-Infinity";
}
