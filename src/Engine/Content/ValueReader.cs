/*
 * Reads JSON by the kind of the receiving type. ReadFields matches the keys of an object to fields
 * and passes each value to TryRead, which switches on ValueKinds.Of and calls the reader for that
 * kind. Sequences come back to TryRead for their items and records to ReadFields, so the recursion
 * follows the nesting of the JSON. A false result means there is nothing to store, and ReadFields
 * then leaves the field as it was; true with a null value is a real null to assign. Faults go to
 * the shared ContentLoad, whose error count also tells a record whether its fields were read
 * without one.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Turns JSON values of one content file into field values: numbers, bools, strings, enums by name (or
/// number), colours, vectors, Euler rotations, arrays and lists, nested records and references. Every fault
/// is recorded with the file and JSON path and reading goes on, so one pass reports them all.
/// </summary>
internal sealed class ValueReader
{
    private readonly ContentLoad m_load;
    private readonly string m_file;
    /// <summary>
    /// When null, a "ref" is reported as an error, while "template" and asset references still work
    /// through m_load.
    /// </summary>
    private readonly ObjectTreeBuilder? m_objects;

    /// <param name="objects">The objects of the file that "ref" paths point into; null for asset files.</param>
    public ValueReader(ContentLoad load, string file, ObjectTreeBuilder? objects)
    {
        m_load = load;
        m_file = file;
        m_objects = objects;
    }

    private void Error(JsonPathStep at, string message) => m_load.Error(m_file, at.Get(), message);

    /// <summary>Sets the fields named in <paramref name="node"/> on <paramref name="target"/>, past the keys that are not fields.</summary>
    public void ReadFields(object target, JsonElement node, JsonPath at, bool component)
    {
        var type = target.GetType();
        var map = FieldMap.Of(type);
        // Records are neither, so a record may have a field called type and it is read like the
        // others.
        bool typed = target is Component or Asset;
        // A key given twice is applied twice: a later number or list replaces the earlier one, but
        // a later record object merges over the result of the first.
        foreach (var prop in node.EnumerateObject())
        {
            // "type" names the class of a component or asset, "enabled" switches a component
            if (typed && prop.NameEquals("type"u8)) continue;
            if (component && prop.NameEquals("enabled"u8)) continue;
            var field = map.Find(prop);
            if (field == null)
            {
                Error(new JsonPathStep(at, prop.Name), map.Unknown(prop.Name, type));
                continue;
            }
            var fieldAt = new JsonPathStep(at, field.Name);
            var ft = field.FieldType;
            // only records merge into what is there; other kinds are replaced whole
            object? current = ValueKinds.Of(ft) is ValueKind.Record or ValueKind.Nullable ? field.GetValue(target) : null;
            // SetValue is also what brings a struct record home: its fields were changed on a
            // boxed copy, not on the target.
            if (TryRead(ft, prop.Value, fieldAt, current, out var value))
                field.SetValue(target, value);
        }
    }

    /// <summary>Reads one value of <paramref name="type"/>; <paramref name="current"/> is the value it replaces (records merge into a copy of it).</summary>
    public bool TryRead(Type type, JsonElement el, JsonPathStep at, object? current, out object? value)
    {
        // Set first, so that the cases accepting JSON null can return true at once and hand back
        // null.
        value = null;
        var kind = ValueKinds.Of(type);
        switch (kind)
        {
            case ValueKind.Bool:
                if (el.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    value = el.GetBoolean();
                    return true;
                }
                return Wrong(at, "true or false", el);
            case ValueKind.Integer:
                return ReadInteger(type, el, at, out value);
            case ValueKind.Real:
                if (el.ValueKind != JsonValueKind.Number) return Wrong(at, "a number", el);
                // Each branch boxes a value of the field's own type. 1e39 overflows a float and is
                // reported, yet is fine for a double. Decimal needs no finite test because it has
                // no infinity.
                if (type == typeof(float) && TryFloat(el, out var f)) value = f;
                else if (type == typeof(double) && el.TryGetDouble(out var d) && double.IsFinite(d)) value = d;
                else if (type == typeof(decimal) && el.TryGetDecimal(out var m)) value = m;
                else return OutOfRange(at, el, type);
                return true;
            case ValueKind.String:
                if (el.ValueKind == JsonValueKind.String) { value = el.GetString(); return true; }
                // Null is a valid string value here, unlike for bools and numbers, which report it
                // as a wrong kind.
                if (el.ValueKind == JsonValueKind.Null) return true;
                return Wrong(at, "a string", el);
            case ValueKind.Enum:
                return ReadEnum(type, el, at, out value);
            case ValueKind.Vector2:
                if (!ReadFloats(el, at, 2, 2, "[x, y]", out var v2)) return false;
                value = new Vector2(v2[0], v2[1]);
                return true;
            case ValueKind.Vector3:
                if (!ReadFloats(el, at, 3, 3, "[x, y, z]", out var v3)) return false;
                value = new Vector3(v3[0], v3[1], v3[2]);
                return true;
            case ValueKind.Vector4:
                if (!ReadFloats(el, at, 4, 4, "[x, y, z, w]", out var v4)) return false;
                value = new Vector4(v4[0], v4[1], v4[2], v4[3]);
                return true;
            case ValueKind.Quaternion:
                // Three angles only: a list of four quaternion components fails the length check
                // and is reported.
                if (!ReadFloats(el, at, 3, 3, "Euler angles in degrees [x, y, z]", out var e)) return false;
                value = MathEx.Euler(e[0], e[1], e[2]);
                return true;
            case ValueKind.Color:
                return ReadColor(el, at, out value);
            case ValueKind.Array:
            case ValueKind.List:
                return ReadSequence(type, kind, el, at, out value);
            case ValueKind.Nullable:
                if (el.ValueKind == JsonValueKind.Null) return true;
                // Reflection boxes a nullable as its bare value or as null, so current can be
                // passed straight on: a nullable struct record merges into its present value, or
                // starts from the default when it had none. SetValue accepts the bare value in
                // return.
                return TryRead(Nullable.GetUnderlyingType(type)!, el, at, current, out value);
            case ValueKind.GameObject:
            case ValueKind.Transform:
            case ValueKind.Component:
                return ReadObjectReference(type, kind, el, at, out value);
            case ValueKind.Asset:
                return ReadAssetReference(type, el, at, out value);
            case ValueKind.Record:
                return ReadRecord(type, el, at, current, out value);
            // Reached for Unsupported. The error depends on the field's type alone, so no JSON
            // value, not even null, can set such a field.
            default:
                Error(at, $"a field of type {Describe(type)} cannot be set from content");
                return false;
        }
    }

    /// <summary>
    /// Returns false every time, so that a caller can record the fault and fail in one expression,
    /// as in "return Wrong(...)" or "ok = Wrong(...)".
    /// </summary>
    private bool Wrong(JsonPathStep at, string expected, JsonElement got)
    {
        Error(at, $"expected {expected}, got {Show(got)}");
        return false;
    }

    /// <summary>A JSON number as a finite float (1e999 is not one).</summary>
    internal static bool TryFloat(JsonElement number, out float value)
        => number.TryGetSingle(out value) && float.IsFinite(value);

    /// <summary>
    /// Quotes the raw JSON text, so the message shows the number as the content file spells it, for
    /// example 1e999.
    /// </summary>
    private bool OutOfRange(JsonPathStep at, JsonElement el, Type type)
    {
        Error(at, $"{el.GetRawText()} is out of range for {type.Name}");
        return false;
    }

    /// <summary>
    /// Lists show only their length and objects no content, which keeps messages short: [1, 2] for
    /// a Vector3 gives "expected [x, y, z], got a list of 2".
    /// </summary>
    internal static string Show(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.String => "the string " + el.GetRawText(),
        JsonValueKind.Number => "the number " + el.GetRawText(),
        JsonValueKind.True or JsonValueKind.False => el.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {el.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => el.ValueKind.ToString(),
    };

    /// <summary>
    /// Cuts the arity suffix from the runtime name and recurses into the arguments, so Dictionary`2
    /// of string and int reads as Dictionary&lt;String, Int32&gt;.
    /// </summary>
    private static string Describe(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>";
    }

    // ---- scalars --------------------------------------------------------------------------------

    private bool ReadInteger(Type type, JsonElement el, JsonPathStep at, out object? value)
    {
        value = null;
        if (el.ValueKind != JsonValueKind.Number) return Wrong(at, "a whole number", el);
        // Every integer type is read as a long first and narrowed below; 1.5 fails here and is
        // reported as not whole.
        if (!el.TryGetInt64(out var n))
        {
            // Values from 2^63 to 2^64 - 1 fit a ulong but not a long, so they need this second
            // attempt.
            if (type == typeof(ulong) && el.TryGetUInt64(out var u)) { value = u; return true; }
            return Wrong(at, "a whole number", el);
        }
        try
        {
            // ChangeType checks the range where a plain cast would wrap: 300 for a byte throws and
            // is reported instead of becoming 44. A negative number for an unsigned type ends the
            // same way.
            value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return OutOfRange(at, el, type);
        }
    }

    private bool ReadEnum(Type type, JsonElement el, JsonPathStep at, out object? value)
    {
        value = null;
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (el.ValueKind == JsonValueKind.String)
        {
            var s = el.GetString()!;
            // Enum.TryParse also takes numbers in text, so "7" could yield a value with no name.
            // Text starting with a digit or a minus is therefore refused; a number has to be
            // written as a JSON number, which is checked below.
            bool numeric = s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-');
            // Case must match. TryParse also takes a comma-separated list such as "A, B" and
            // combines the values with OR.
            if (!numeric && Enum.TryParse(type, s, ignoreCase: false, out var parsed))
            {
                value = parsed;
                return true;
            }
            // The search ignores case, so "green" for Green is refused above but still gets its
            // hint, at distance 0. With no name near enough, the message lists them all.
            var near = Suggest.Closest(s, Enum.GetNames(type));
            Error(at, $"'{s}' is not a {type.Name}" + (near != null ? $" (did you mean '{near}'?)" : $" (one of: {string.Join(", ", Enum.GetNames(type))})"));
            return false;
        }
        if (el.ValueKind == JsonValueKind.Number && el.TryGetInt64(out var n))
        {
            var v = Enum.ToObject(type, n);
            // A flags combination is usually not a defined value: with members 1 and 2, IsDefined
            // says no to 3. Flags enums therefore skip the test.
            if (!flags && !Enum.IsDefined(type, v))
            {
                Error(at, $"{n} is not a value of {type.Name} (one of: {string.Join(", ", Enum.GetNames(type))})");
                return false;
            }
            value = v;
            return true;
        }
        return Wrong(at, $"a {type.Name} name", el);
    }

    /// <summary>
    /// Reads a list of min to max numbers. A wrong kind or length gives one error and an empty
    /// array. Bad items are reported one by one, so [1, "a", 1e999] gives errors at index 1 and 2,
    /// and the partly filled array must not be used when the result is false.
    /// </summary>
    private bool ReadFloats(JsonElement el, JsonPathStep at, int min, int max, string expected, out float[] values)
    {
        values = Array.Empty<float>();
        if (el.ValueKind != JsonValueKind.Array) return Wrong(at, expected, el);
        int n = el.GetArrayLength();
        if (n < min || n > max) return Wrong(at, expected, el);
        values = new float[n];
        int i = 0;
        bool ok = true;
        foreach (var item in el.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) ok = Wrong(new JsonPathStep(at.Get(), i), "a number", item);
            else if (!TryFloat(item, out values[i])) ok = OutOfRange(new JsonPathStep(at.Get(), i), item, typeof(float));
            i++;
        }
        return ok;
    }

    private bool ReadColor(JsonElement el, JsonPathStep at, out object? value)
    {
        value = null;
        const string expected = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] with channels 0 to 1";
        if (el.ValueKind == JsonValueKind.String)
        {
            if (!Color.TryParseHex(el.GetString()!, out var c)) return Wrong(at, expected, el);
            value = c;
            return true;
        }
        if (el.ValueKind != JsonValueKind.Array) return Wrong(at, expected, el);
        if (!ReadFloats(el, at, 3, 4, expected, out var f)) return false;
        // Alpha may be left out and is then 1, so [1, 0, 0] is opaque red.
        value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        return true;
    }

    // ---- collections and records -----------------------------------------------------------------

    private bool ReadSequence(Type type, ValueKind kind, JsonElement el, JsonPathStep at, out object? value)
    {
        value = null;
        // Null clears the field, while [] gives an empty list or array.
        if (el.ValueKind == JsonValueKind.Null) return true;
        if (el.ValueKind != JsonValueKind.Array) return Wrong(at, "a list [ ... ]", el);
        var itemType = kind == ValueKind.Array ? type.GetElementType()! : type.GetGenericArguments()[0];
        int n = el.GetArrayLength();
        // The array has its full length from the start and is filled by index. For a list, n is
        // only the capacity and the count starts at 0, so items must be added.
        IList list = kind == ValueKind.Array ? Array.CreateInstance(itemType, n) : (IList)Activator.CreateInstance(type, n)!;
        int i = 0;
        bool ok = true;
        var self = at.Get();
        foreach (var item in el.EnumerateArray())
        {
            // Items get null as their current value: a record in a list starts from its defaults
            // and does not merge with the item that was there before.
            if (TryRead(itemType, item, new JsonPathStep(self, i), null, out var v))
            {
                if (kind == ValueKind.Array) list[i] = v;
                else list.Add(v);
            }
            else
            {
                ok = false;
                // Keeps the list's count in step with i after a bad item. A null cannot be added
                // to a list of plain value types, hence the default instance; an array slot
                // already holds its default.
                if (kind == ValueKind.List) list.Add(itemType.IsValueType ? Activator.CreateInstance(itemType) : null);
            }
            i++;
        }
        value = list;
        return ok;
    }

    private bool ReadRecord(Type type, JsonElement el, JsonPathStep at, object? current, out object? value)
    {
        value = null;
        // Null clears a class record. A struct cannot be null, so there it falls through to the
        // error below.
        if (el.ValueKind == JsonValueKind.Null && !type.IsValueType) return true;
        if (el.ValueKind != JsonValueKind.Object) return Wrong(at, $"a {type.Name} {{ field: value, ... }}", el);
        object record;
        if (type.IsValueType) record = current ?? Activator.CreateInstance(type)!; // already a boxed copy
        else
        {
            // a copy, so that a default shared between objects is never changed through one of them
            record = Activator.CreateInstance(type)!;
            // The copy is shallow and covers authored fields only; others keep what the
            // constructor gave them. A nested class record stays shared until the JSON names it,
            // and then this method copies that one in turn.
            if (current != null)
                foreach (var f in AuthoredFields.Of(type)) f.SetValue(record, f.GetValue(current));
        }
        // ReadFields returns nothing, so a fault is noticed by the count having grown. One bad
        // field at any depth fails the enclosing records too, and the outermost field keeps its
        // old value.
        int before = m_load.ErrorCount;
        ReadFields(record, el, at.Get(), component: false);
        value = record;
        return m_load.ErrorCount == before;
    }

    // ---- references ----------------------------------------------------------------------------

    private bool ReadObjectReference(Type type, ValueKind kind, JsonElement el, JsonPathStep at, out object? value)
    {
        value = null;
        if (el.ValueKind == JsonValueKind.Null) return true;
        string expected = kind == ValueKind.GameObject
            ? "a reference { \"ref\": \"Object/Path\" } or { \"template\": \"templates/file.json\" }"
            : $"a reference {{ \"ref\": \"Object/Path\" }} or {{ \"template\": \"templates/file.json\" }} to an object with a {type.Name}";
        // Exactly one key is allowed, so an object holding both "ref" and "template" is refused
        // rather than one being picked.
        if (!SingleKey(el, out var key, out var target) || target.ValueKind != JsonValueKind.String)
            return Wrong(at, expected, el);
        var text = target.GetString()!;
        var keyAt = new JsonPathStep(at.Get(), key);
        // Runs before the switch, so a template path can name a component after '#' just as an
        // object path can.
        SplitComponent(text, out var objectPath, out var componentName);
        GameObject? go;
        switch (key)
        {
            case "ref":
                if (m_objects == null)
                {
                    Error(keyAt, "an asset file has no objects to refer to; use { \"template\": ... } for an object template");
                    return false;
                }
                go = m_objects.FindByPath(objectPath, keyAt);
                break;
            case "template":
                go = m_load.GetTemplate(objectPath, forInstance: false, m_file, keyAt.Get());
                break;
            // Known here only to give a clearer message than the general one below.
            case "asset":
                Error(keyAt, $"an asset cannot go in a field of type {type.Name}");
                return false;
            default:
                return Wrong(at, expected, el);
        }
        // Adds no message of its own; both lookups were given the path of the key.
        if (go == null) return false;
        return Narrow(go, type, kind, componentName, text, keyAt, out value);
    }

    /// <summary>From the referenced object to what the field holds: itself, its transform, or one of its components.</summary>
    private bool Narrow(GameObject go, Type fieldType, ValueKind kind, string? componentName, string text, JsonPathStep at, out object? value)
    {
        value = null;
        // Starts as the field's type and is narrowed when the text names a component, so a field
        // of a base type can ask for one particular subclass.
        Type wanted = fieldType;
        if (componentName != null)
        {
            var named = ContentTypes.Resolve(componentName, typeof(Component), out var typeError);
            if (named == null)
            {
                Error(at, typeError!);
                return false;
            }
            // A component name is refused for GameObject and Transform fields, and for a component
            // field whose type cannot hold the named class.
            if (kind != ValueKind.Component || !fieldType.IsAssignableFrom(named))
            {
                Error(at, $"a {named.Name} does not go in a field of type {fieldType.Name}");
                return false;
            }
            wanted = named;
        }
        switch (kind)
        {
            case ValueKind.GameObject:
                value = go;
                return true;
            case ValueKind.Transform:
                value = go.TransformUnchecked;
                return true;
        }
        // The first match in the object's component order wins, and a subclass of the wanted type
        // counts as a match.
        foreach (var c in go.ComponentList)
        {
            if (wanted.IsInstanceOfType(c))
            {
                value = c;
                return true;
            }
        }
        Error(at, $"'{text}' has no {wanted.Name}");
        return false;
    }

    private bool ReadAssetReference(Type type, JsonElement el, JsonPathStep at, out object? value)
    {
        value = null;
        if (el.ValueKind == JsonValueKind.Null) return true;
        string? path = null;
        var pathAt = at.Get();
        if (el.ValueKind == JsonValueKind.String) path = el.GetString();
        else if (SingleKey(el, out var key, out var target) && key == "asset" && target.ValueKind == JsonValueKind.String)
        {
            path = target.GetString();
            // For the object form, later errors point at the "asset" key; for a bare string they
            // point at the value itself.
            pathAt = pathAt.Key("asset");
        }
        // Still null when the value has neither accepted form: a number, a list, or an object with
        // another key or more than one.
        if (path == null) return Wrong(at, $"a {type.Name} asset path \"assets/file.json\" (or {{ \"asset\": \"...\" }})", el);
        var asset = m_load.GetAsset(path, m_file, pathAt);
        if (asset == null) return false;
        // The type can be checked only after loading, since it is the loaded object that shows
        // which class the path leads to.
        if (!type.IsInstanceOfType(asset))
        {
            Error(pathAt, $"'{path}' is a {asset.GetType().Name}, not a {type.Name}");
            return false;
        }
        value = asset;
        return true;
    }

    /// <summary>
    /// Key and value end up as those of the last property, so they mean something only when the
    /// result is true. An empty object counts 0 and a repeated key counts 2, and both give false.
    /// </summary>
    private static bool SingleKey(JsonElement el, out string key, out JsonElement value)
    {
        key = "";
        value = default;
        if (el.ValueKind != JsonValueKind.Object) return false;
        int n = 0;
        foreach (var p in el.EnumerateObject())
        {
            key = p.Name;
            value = p.Value;
            n++;
        }
        return n == 1;
    }

    /// <summary>
    /// The dot admits names with a namespace. A space or a slash is not in the set, so text
    /// containing one after the '#' is taken as part of the path.
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> s_typeNameChars =
        System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789_.");

    /// <summary>"Shelf/Slot#BoxSlotComponent" into the object path and the component type name.</summary>
    internal static void SplitComponent(string text, out string path, out string? component)
    {
        // Searching from the end lets object names contain '#' too: "Shelf
        // #2/Slot#BoxSlotComponent" gives the path "Shelf #2/Slot" and the component
        // "BoxSlotComponent".
        int hash = text.LastIndexOf('#');
        // "Shelf #2" is a name; only a type name after the '#' picks a component
        if (hash < 0 || hash + 1 >= text.Length || !char.IsLetter(text[hash + 1]) || text.AsSpan(hash + 1).ContainsAnyExcept(s_typeNameChars))
        {
            // A trailing '#' also ends here, and it stays in the path.
            path = text;
            component = null;
            return;
        }
        path = text[..hash];
        component = text[(hash + 1)..];
    }
}
