/*
 * BuildObject makes an empty object or a copy of a template, and Apply then walks the node's keys,
 * leading back to BuildObject for children and to Apply for overrides. Components finds or creates
 * the component for an entry and queues it with its JSON in m_pending, which AssignFields later
 * drains through the ValueReader. Callers must therefore build the file's roots first, call
 * AssignFields after, and keep the JSON readable until then. FindByPath looks names up among the
 * roots built so far. Faults are reported to the ContentLoad with file and path, and building goes
 * on with what remains.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds the object trees of one scene or template file, detached from every scene. Two passes: first
/// every object and component is made (template instances are copied from their templates), then field
/// values are read, so a reference can point at any object of the file, before or after it.
/// </summary>
internal sealed class ObjectTreeBuilder
{
    /// <summary>
    /// Must stay above s_keyNames, which is computed from it: static initializers run in textual
    /// order, so below it this array would still be null.
    /// </summary>
    private static readonly string[] s_objectKeys = { "name", "tag", "active", "position", "rotation", "scale", "components", "children", "template", "overrides" };
    /// <summary>
    /// Used for the suggestions in UnknownKey. "template" and "overrides" are absent because
    /// ApplyKey answers them with messages of their own inside an override.
    /// </summary>
    private static readonly string[] s_overrideKeys = { "name", "tag", "active", "position", "rotation", "scale", "components", "children" };

    private readonly ContentLoad m_load;
    private readonly string m_file;
    private readonly ValueReader m_values;
    private readonly List<GameObject> m_roots = new();
    /// <summary>
    /// Work handed from the first pass to the second, read in the order queued: if a component is
    /// queued twice, its later entry is read last.
    /// </summary>
    private readonly List<(Component Target, JsonElement Node, JsonPath At)> m_pending = new();
    /// <summary>
    /// Scratch list of Components, shared between calls to save allocations. Components must not
    /// come to call itself, even through BuildObject, or the inner call would wipe the outer one's
    /// counts.
    /// </summary>
    private readonly List<Type> m_seen = new();
    /// <summary>
    /// Keyed by the path text as written, so two spellings of one file get an entry each.
    /// </summary>
    private readonly List<(string Path, GameObject Root)> m_recentTemplates = new();
    private readonly List<(string Name, Type Type)> m_recentTypes = new();

    public ObjectTreeBuilder(ContentLoad load, string file)
    {
        m_load = load;
        m_file = file;
        m_values = new ValueReader(load, file, this);
    }

    /// <summary>Root objects in file order.</summary>
    public List<GameObject> Roots => m_roots;

    private void Error(JsonPathStep at, string message) => m_load.Error(m_file, at.Get(), message);

    // ---- pass 1: objects and components ----------------------------------------------------------

    /// <summary>
    /// Makes the object described by <paramref name="node"/> (and its subtree) under <paramref name="parent"/>, or
    /// as a root. <paramref name="created"/> hears of the object as soon as it exists (a template being built
    /// can then be referred to from the templates it uses).
    /// </summary>
    public GameObject? BuildObject(JsonElement node, JsonPath at, Transform? parent, string? unnamed = null, Action<GameObject>? created = null)
    {
        // A null return means nothing was made: the node's subtree is skipped with it, and neither
        // the parent nor m_roots changes.
        if (node.ValueKind != JsonValueKind.Object)
        {
            Error(at, $"expected an object {{ \"name\": ..., \"components\": [...] }}, got {ValueReader.Show(node)}");
            return null;
        }
        GameObject go;
        // Looked up ahead of the other keys, wherever it stands in the node, since it decides
        // whether the object starts as a copy or empty.
        bool instance = node.TryGetProperty("template"u8, out var templateEl);
        if (instance)
        {
            if (templateEl.ValueKind != JsonValueKind.String)
            {
                Error(at.Key("template"), $"expected a template file path, got {ValueReader.Show(templateEl)}");
                return null;
            }
            var template = RecentTemplate(templateEl);
            if (template == null)
            {
                var path = templateEl.GetString()!;
                template = m_load.GetTemplate(path, forInstance: true, m_file, at.Key("template"));
                if (template == null) return null;
                m_recentTemplates.Add((path, template));
            }
            go = new ObjectCloner().CloneTree(template);
            // Replaces the copied name, and a "name" key in the node replaces this one in turn.
            // Children pass no fallback, so an instance among them keeps its template's name and a
            // plain child starts as "GameObject".
            if (unnamed != null) go.name = unnamed;
        }
        else go = GameObject.CreateDetached(unnamed ?? "GameObject");

        // Placed in the tree before its keys are read, so an object with faulty keys still stays
        // there.
        if (parent != null) go.TransformUnchecked.AttachTo(parent);
        else m_roots.Add(go);
        created?.Invoke(go);
        Apply(go, node, at, instance, isOverride: false);
        return go;
    }

    // a scene names a handful of templates hundreds of times: match the text in place rather than make a string each time
    private GameObject? RecentTemplate(JsonElement pathEl)
    {
        foreach (var (path, root) in m_recentTemplates)
            if (pathEl.ValueEquals(path)) return root;
        return null;
    }

    private Type? RecentType(JsonElement nameEl)
    {
        foreach (var (name, type) in m_recentTypes)
            if (nameEl.ValueEquals(name)) return type;
        return null;
    }

    /// <summary>Applies the keys of an object node to an object: a new one, a template instance, or a descendant of one.</summary>
    private void Apply(GameObject go, JsonElement node, JsonPath at, bool instance, bool isOverride)
    {
        // The overrides are held back until the loop ends. If the key occurs twice with objects,
        // the later one replaces the earlier.
        JsonElement overrides = default;
        bool hasOverrides = false;
        foreach (var prop in node.EnumerateObject())
        {
            // matched on the raw name, so that thousands of keys cost no strings
            var key = KeyOf(prop);
            // The step only pairs the node's path with a key; a JsonPath is made when Get is
            // called. prop.Name, which makes a string, is read for unknown keys alone.
            var pat = new JsonPathStep(at, key ?? prop.Name);
            // Without a template, or inside an override, this key goes on to ApplyKey, which
            // reports it.
            if (key == "overrides" && instance)
            {
                if (prop.Value.ValueKind != JsonValueKind.Object) Wrong(pat, "an object { \"Child/Path\": { ... } }", prop.Value);
                else { overrides = prop.Value; hasOverrides = true; }
            }
            else ApplyKey(go, key, prop, pat, instance, isOverride);
        }
        // after the instance's own keys, so that overrides can reach children added to it
        if (hasOverrides) ApplyOverrides(go, overrides, at.Key("overrides"));
    }

    /// <summary>One key of an object node, but an instance's overrides.</summary>
    private void ApplyKey(GameObject go, string? key, JsonProperty prop, JsonPathStep pat, bool instance, bool isOverride)
    {
        var v = prop.Value;
        var t = go.TransformUnchecked;
        switch (key)
        {
            // The guard lets an override's "template" through to the later case, which reports it.
            case "template" when !isOverride:
                break; // the object was copied from it
            case "name":
                if (v.ValueKind == JsonValueKind.String) go.name = v.GetString()!;
                else Wrong(pat, "a string", v);
                break;
            case "tag":
                if (v.ValueKind == JsonValueKind.String) go.tag = v.GetString()!;
                else Wrong(pat, "a string", v);
                break;
            case "active":
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) go.SetActiveSelfDetached(v.GetBoolean());
                else Wrong(pat, "true or false", v);
                break;
            case "position":
                if (ReadVector(v, pat, out var p)) t.localPosition = p;
                break;
            case "rotation":
                if (ReadVector(v, pat, out var e, "Euler angles in degrees [x, y, z]")) t.localRotation = MathEx.Euler(e);
                break;
            case "scale":
                // One number scales evenly: "scale": 2 gives (2, 2, 2). When neither form can be
                // read, localScale keeps its value, which on an instance is the template's.
                if (v.ValueKind == JsonValueKind.Number && ValueReader.TryFloat(v, out var k)) t.localScale = new Vector3(k);
                else if (ReadVector(v, pat, out var s, "[x, y, z] or one number")) t.localScale = s;
                break;
            case "components":
                if (v.ValueKind != JsonValueKind.Array) Wrong(pat, "a list of components [ { \"type\": ... } ]", v);
                else Components(go, v, pat.Get(), merge: instance || isOverride);
                break;
            case "children":
                if (v.ValueKind != JsonValueKind.Array) Wrong(pat, "a list of child objects", v);
                else Children(t, v, pat.Get());
                break;
            case "overrides":
                Error(pat, isOverride
                    ? "overrides are written on the template instance, with paths from its root"
                    : "\"overrides\" needs a \"template\": it changes objects inside a template instance");
                break;
            case "template":
                Error(pat, "an override cannot swap the template of an object");
                break;
            default:
                UnknownKey(prop.Name, pat, isOverride);
                break;
        }
    }

    private void Children(Transform parent, JsonElement list, JsonPath at)
    {
        int i = 0;
        // A child that fails is reported by BuildObject and still uses up its index, so later
        // paths match the file.
        foreach (var child in list.EnumerateArray()) BuildObject(child, at.Index(i++), parent);
    }

    /// <summary>Each override changes the descendant its path names, by the keys an override may have.</summary>
    private void ApplyOverrides(GameObject go, JsonElement overrides, JsonPath at)
    {
        // Overrides apply in file order and each is looked up after the earlier ones took effect:
        // once one renames "Door" to "Gate", a later one must write "Gate/Handle".
        foreach (var prop in overrides.EnumerateObject())
        {
            // The whole object path is one key, so an error reads like
            // $.objects[0].overrides["Shelf 1/Slot 0"].
            var pat = at.Key(prop.Name);
            if (prop.Value.ValueKind != JsonValueKind.Object)
            {
                Wrong(pat, "an object of changes { \"active\": ..., \"components\": [...] }", prop.Value);
                continue;
            }
            var target = FindBelow(go, prop.Name, pat);
            // With instance false, "overrides" nested in an override is an error, so paths are
            // written from the instance's root alone.
            if (target != null) Apply(target, prop.Value, pat, instance: false, isOverride: true);
        }
    }

    private void UnknownKey(string name, JsonPathStep at, bool isOverride)
    {
        var keys = isOverride ? s_overrideKeys : s_objectKeys;
        var near = Suggest.Closest(name, keys);
        Error(at, $"unknown key '{name}'" + (near != null ? $" (did you mean '{near}'?)" : $" (an object has: {string.Join(", ", keys)})"));
    }

    private static readonly (string Text, byte[] Utf8)[] s_keyNames = s_objectKeys.Select(k => (k, System.Text.Encoding.UTF8.GetBytes(k))).ToArray();

    /// <summary>The object key this property names (the interned constant), or null for an unknown one.</summary>
    private static string? KeyOf(JsonProperty prop)
    {
        foreach (var (text, utf8) in s_keyNames)
            if (prop.NameEquals(utf8)) return text;
        return null;
    }

    private void Components(GameObject go, JsonElement list, JsonPath at, bool merge)
    {
        // on an instance, the n-th entry of a type changes the n-th component of that type, or adds one past the last
        var seen = m_seen;
        seen.Clear();
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var cat = at.Index(i++);
            if (entry.ValueKind != JsonValueKind.Object)
            {
                Wrong(cat, "a component { \"type\": \"TypeName\", field: value, ... }", entry);
                continue;
            }
            if (!entry.TryGetProperty("type"u8, out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            {
                Error(cat, "a component needs \"type\": the name of its class");
                continue;
            }
            var type = RecentType(typeEl);
            if (type == null)
            {
                var typeName = typeEl.GetString()!;
                // Refused before the lookup and not remembered in m_recentTypes, so the message
                // comes for each such entry.
                if (typeName == "Transform")
                {
                    Error(cat.Key("type"), "the transform is set by the object's \"position\", \"rotation\" and \"scale\"");
                    continue;
                }
                type = ContentTypes.Resolve(typeName, typeof(Component), out var typeError);
                if (type == null)
                {
                    Error(cat.Key("type"), typeError!);
                    continue;
                }
                // Reached only after a successful lookup, so an unknown name is looked up and
                // reported again at each use.
                m_recentTypes.Add((typeName, type));
            }
            Component? c = null;
            if (merge)
            {
                int n = 0;
                // Counts earlier entries of this type in the same list. For BoxCollider, Light,
                // BoxCollider the third entry gets n = 1 and changes the object's second
                // BoxCollider; if it has just one, NthOfType returns null and a new one is added.
                foreach (var t in seen)
                    if (t == type) n++;
                seen.Add(type);
                c = NthOfType(go, type, n);
            }
            // Without merge each valid entry comes here, so two entries of one type give two
            // components.
            if (c == null)
            {
                c = Create(type, cat);
                if (c == null) continue;
                go.AttachComponent(c);
            }
            if (entry.TryGetProperty("enabled"u8, out var en))
            {
                if (en.ValueKind is JsonValueKind.True or JsonValueKind.False) c.enabled = en.GetBoolean();
                else Wrong(cat.Key("enabled"), "true or false", en);
            }
            m_pending.Add((c, entry, cat));
        }
    }

    private static Component? NthOfType(GameObject go, Type type, int n)
    {
        // The type must match exactly; a subclass does not count. Because of the && the countdown
        // moves on matches only: with n = 1 the first match lowers it to 0 and the second is
        // returned.
        foreach (var c in go.ComponentList)
            if (c.GetType() == type && n-- == 0) return c;
        return null;
    }

    private Component? Create(Type type, JsonPath at)
    {
        try
        {
            // Uses the parameterless constructor, public or not, so a component class must have
            // one.
            return (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            // An exception thrown by the constructor arrives wrapped in a
            // TargetInvocationException, so the inner message is the useful one. A missing
            // constructor has no inner exception and shows its own.
            Error(at, $"cannot create a {type.Name}: {(e.InnerException ?? e).Message}");
            return null;
        }
    }

    private bool ReadVector(JsonElement v, JsonPathStep at, out Vector3 result, string expected = "[x, y, z]")
    {
        // Stays zero when the method returns false, so callers must leave the transform alone in
        // that case, as the cases in ApplyKey do.
        result = default;
        // The kind is tested first because GetArrayLength throws on anything but an array. Exactly
        // three items also keep the index into f within 0 to 2.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) return Wrong(at, expected, v);
        int i = 0;
        Span<float> f = stackalloc float[3];
        foreach (var n in v.EnumerateArray())
        {
            // The error points at the item, not the list: a string in the middle of a position
            // gives a path ending in .position[1].
            if (n.ValueKind != JsonValueKind.Number) return Wrong(new JsonPathStep(at.Get(), i), "a number", n);
            if (!ValueReader.TryFloat(n, out f[i]))
            {
                Error(new JsonPathStep(at.Get(), i), $"{n.GetRawText()} is out of range for Single");
                return false;
            }
            i++;
        }
        result = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    /// <summary>
    /// Returns false in every case, so ReadVector can report and fail in one statement.
    /// </summary>
    private bool Wrong(JsonPathStep at, string expected, JsonElement got)
    {
        Error(at, $"expected {expected}, got {ValueReader.Show(got)}");
        return false;
    }

    // ---- pass 2: field values ------------------------------------------------------------------

    public void AssignFields()
    {
        // BuildObject must not run on this builder during the loop, since adding to a list while
        // it is enumerated throws. Clearing afterwards keeps a second call from assigning the same
        // entries again.
        foreach (var (target, node, at) in m_pending)
            m_values.ReadFields(target, node, at, component: true);
        m_pending.Clear();
    }

    // ---- paths ---------------------------------------------------------------------------------

    /// <summary>An object of this file by names from a root object: "Store/Shelf 1/Slot 0".</summary>
    public GameObject? FindByPath(string path, JsonPathStep at)
    {
        if (path.Length == 0)
        {
            Error(at, "empty object path");
            return null;
        }
        // For "Store/Shelf 1/Slot 0", "Store" is picked among the roots, "Shelf 1" among its
        // children and "Slot 0" below that. A name containing a slash cannot be reached.
        var parts = path.Split('/');
        var scope = m_file;
        var go = Pick(m_roots, parts[0], path, scope, "the file's root objects", at);
        // Stops at the first part that fails, as Pick has already reported it. The joined text
        // names where the search stood: at i = 2 it is 'Store/Shelf 1'.
        for (int i = 1; go != null && i < parts.Length; i++)
            go = Pick(Children(go), parts[i], path, scope, $"'{string.Join('/', parts, 0, i)}'", at);
        return go;
    }

    /// <summary>A descendant of <paramref name="root"/> by names below it.</summary>
    private GameObject? FindBelow(GameObject root, string path, JsonPath at)
    {
        // The root's own name is not part of the path: "Shelf 1/Slot 0" starts with the root's
        // children.
        var go = root;
        var parts = path.Split('/');
        var scope = $"the instance '{root.name}'";
        for (int i = 0; go != null && i < parts.Length; i++)
            go = Pick(Children(go), parts[i], path, scope, i == 0 ? "its root" : $"'{string.Join('/', parts, 0, i)}'", at);
        return go;
    }

    private static IEnumerable<GameObject> Children(GameObject go)
    {
        foreach (var t in go.TransformUnchecked.ChildList) yield return t.gameObject;
    }

    private GameObject? Pick(IEnumerable<GameObject> candidates, string name, string path, string scope, string where, JsonPathStep at)
    {
        GameObject? found = null;
        int count = 0;
        // Goes on past the first match so that duplicates are counted and refused instead of the
        // first one being taken silently.
        foreach (var c in candidates)
        {
            if (c.name != name) continue;
            found ??= c;
            count++;
        }
        if (count == 1) return found;
        if (count > 1)
        {
            Error(at, $"'{path}' is ambiguous: {count} objects named '{name}' under {where}");
            return null;
        }
        // Goes through the candidates a second time, so they must be a sequence that can be
        // enumerated again; both m_roots and Children allow it.
        var near = Suggest.Closest(name, candidates.Select(c => c.name));
        Error(at, $"no object '{path}' in {scope}: nothing named '{name}' under {where}" + (near != null ? $" (did you mean '{near}'?)" : ""));
        return null;
    }
}
