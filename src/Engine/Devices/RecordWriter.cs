using System.Buffers;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Writes a record's JSON form with writers made once per record type, reading each field as its own type:
/// the game saves a record whenever it changes, and the general serializer boxes every number it reads from
/// a field. It writes exactly what <see cref="JsonRecords"/> describes (the same field order, escaping and
/// number forms). A record holding a field of any other kind than numbers, booleans, strings, enums, nested
/// records and their lists or arrays has no such writer and is left to the serializer. The writers are
/// plain generic classes, put together by reflection without generating code, so a type's first save costs
/// little more than its later ones.
/// </summary>
internal static class RecordWriter
{
    /// <summary>As deep as the serializer goes before it calls the record a cycle.</summary>
    private const int MaxDepth = 64;

    private static readonly ConcurrentDictionary<Type, ObjectWriter?> s_writers = new();

    private static readonly JsonWriterOptions s_options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = true,
    };

    // each thread keeps its own buffer and writer, reused by every record it writes
    [ThreadStatic] private static ArrayBufferWriter<byte>? s_buffer;
    [ThreadStatic] private static Utf8JsonWriter? s_writer;

    /// <summary>The record's JSON text, or null when its type has no writer of its own.</summary>
    /// <exception cref="JsonException">The record nests deeper than the serializer allows (a cycle).</exception>
    public static string? TryWrite(object record)
    {
        var write = s_writers.GetOrAdd(record.GetType(), static t => Build(t, new Dictionary<Type, ObjectWriter?>()));
        if (write == null) return null;
        var buffer = s_buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        var writer = s_writer ??= new Utf8JsonWriter(buffer, s_options);
        writer.Reset(buffer);
        write.Write(writer, record, 0);
        writer.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// The writer of one record type, or null. <paramref name="known"/> holds those being built, so a record
    /// that names its own type (or one that names it back) is written by the same writer.
    /// </summary>
    private static ObjectWriter? Build(Type type, Dictionary<Type, ObjectWriter?> known)
    {
        if (!IsRecord(type)) return null;
        if (known.TryGetValue(type, out var done)) return done;
        var writer = new ObjectWriter();
        known[type] = writer;
        var fields = new List<FieldWriter>();
        foreach (var field in JsonRecords.FieldsOf(type))
        {
            var value = ValueWriterOf(field.FieldType, known);
            if (value == null)
            {
                known[type] = null;
                return null;
            }
            fields.Add((FieldWriter)Activator.CreateInstance(typeof(FieldWriter<>).MakeGenericType(field.FieldType), field, value)!);
        }
        writer.Fields = fields.ToArray();
        return writer;
    }

    /// <summary>The writer of one value of a field's declared type; null when that type has none.</summary>
    private static object? ValueWriterOf(Type type, Dictionary<Type, ObjectWriter?> known)
    {
        if (type.IsEnum)
        {
            var underlying = Enum.GetUnderlyingType(type);
            return Activator.CreateInstance(typeof(EnumWriter<,>).MakeGenericType(type, underlying));
        }
        if (type == typeof(float)) return new SingleWriter();
        if (type == typeof(double)) return new DoubleWriter();
        if (type == typeof(bool)) return new BooleanWriter();
        if (type == typeof(string)) return new StringWriter();
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(sbyte)
            || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(byte))
            return Activator.CreateInstance(typeof(IntegerWriter<>).MakeGenericType(type));

        var element = ElementOf(type);
        if (element != null)
        {
            var each = ValueWriterOf(element, known);
            return each == null ? null : Activator.CreateInstance(typeof(SequenceWriter<,>).MakeGenericType(type, element), each);
        }

        var nested = Build(type, known);
        return nested == null ? null : Activator.CreateInstance(typeof(RecordValueWriter<>).MakeGenericType(type), nested);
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

    /// <summary>A record's fields in order, as one JSON object.</summary>
    private sealed class ObjectWriter
    {
        public FieldWriter[] Fields = [];

        public void Write(Utf8JsonWriter writer, object record, int depth)
        {
            if (depth >= MaxDepth) throw new JsonException($"A record nests deeper than {MaxDepth} levels (a cycle?).");
            writer.WriteStartObject();
            foreach (var field in Fields) field.Write(writer, record, depth);
            writer.WriteEndObject();
        }
    }

    private abstract class FieldWriter
    {
        public abstract void Write(Utf8JsonWriter writer, object record, int depth);
    }

    /// <summary>One field: its name, then its value read as its own type through a typed reference, unboxed.</summary>
    private sealed class FieldWriter<T>(FieldInfo field, ValueWriter<T> value) : FieldWriter
    {
        private readonly FieldInfo[] m_path = [field];
        private readonly JsonEncodedText m_name = JsonEncodedText.Encode(field.Name, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);

        public override void Write(Utf8JsonWriter writer, object record, int depth)
        {
            writer.WritePropertyName(m_name);
            var reference = TypedReference.MakeTypedReference(record, m_path);
            value.Write(writer, __refvalue(reference, T), depth);
        }
    }

    private abstract class ValueWriter<T>
    {
        public abstract void Write(Utf8JsonWriter writer, T value, int depth);
    }

    private sealed class IntegerWriter<T> : ValueWriter<T> where T : IBinaryInteger<T>
    {
        public override void Write(Utf8JsonWriter writer, T value, int depth)
        {
            if (T.IsNegative(value)) writer.WriteNumberValue(long.CreateTruncating(value));
            else writer.WriteNumberValue(ulong.CreateTruncating(value));
        }
    }

    /// <summary>An enum as its number, as the serializer writes it without a converter.</summary>
    private sealed class EnumWriter<TEnum, TNumber> : ValueWriter<TEnum> where TEnum : struct, Enum where TNumber : IBinaryInteger<TNumber>
    {
        private readonly IntegerWriter<TNumber> m_number = new();

        public override void Write(Utf8JsonWriter writer, TEnum value, int depth) => m_number.Write(writer, Unsafe.As<TEnum, TNumber>(ref value), depth);
    }

    // NaN and the infinities are written by name, as the serializer's named-literal handling does
    private sealed class SingleWriter : ValueWriter<float>
    {
        public override void Write(Utf8JsonWriter writer, float value, int depth)
        {
            if (float.IsFinite(value)) writer.WriteNumberValue(value);
            else writer.WriteStringValue(NameOf(value));
        }
    }

    private sealed class DoubleWriter : ValueWriter<double>
    {
        public override void Write(Utf8JsonWriter writer, double value, int depth)
        {
            if (double.IsFinite(value)) writer.WriteNumberValue(value);
            else writer.WriteStringValue(NameOf(value));
        }
    }

    private static string NameOf(double nonFinite) => double.IsNaN(nonFinite) ? "NaN" : nonFinite > 0 ? "Infinity" : "-Infinity";

    private sealed class BooleanWriter : ValueWriter<bool>
    {
        public override void Write(Utf8JsonWriter writer, bool value, int depth) => writer.WriteBooleanValue(value);
    }

    private sealed class StringWriter : ValueWriter<string?>
    {
        public override void Write(Utf8JsonWriter writer, string? value, int depth)
        {
            if (value == null) writer.WriteNullValue();
            else writer.WriteStringValue(value);
        }
    }

    private sealed class RecordValueWriter<T>(ObjectWriter record) : ValueWriter<T> where T : class
    {
        public override void Write(Utf8JsonWriter writer, T value, int depth)
        {
            if (value == null) writer.WriteNullValue();
            else record.Write(writer, value, depth + 1);
        }
    }

    /// <summary>A list or an array, walked by index: no enumerator to box.</summary>
    private sealed class SequenceWriter<TList, T>(ValueWriter<T> each) : ValueWriter<TList> where TList : class, IList<T>
    {
        public override void Write(Utf8JsonWriter writer, TList value, int depth)
        {
            if (value == null)
            {
                writer.WriteNullValue();
                return;
            }
            writer.WriteStartArray();
            for (int i = 0; i < value.Count; i++) each.Write(writer, value[i], depth);
            writer.WriteEndArray();
        }
    }
}
