using System.Numerics;
using System.Text.Json;
using Engine;

namespace Bench.Content;

/// <summary>
/// The content loader's baseline: what hand-written code does with the parsed files to build the same objects.
/// It knows the three component types and their fields, so it sets them directly instead of through the
/// loader's field tables; template instances are built from the parsed template each time, then changed by
/// the instance's keys; references inside a template are resolved by name once its tree is built. The trees
/// are adopted into a scene and woken as the loader does.
/// </summary>
public sealed class HandBuilder
{
    private readonly Dictionary<string, ObjectDocument> m_templates;
    private readonly List<(BenchShelf Shelf, GameObject Root, Dictionary<string, JsonElement> Fields)> m_pendingRefs = new();

    public HandBuilder(Dictionary<string, ObjectDocument> templates) => m_templates = templates;

    /// <summary>Builds every object of the scene into <paramref name="scene"/> and wakes them.</summary>
    public void Build(SceneDocument doc, Runtime rt, Scene scene)
    {
        var roots = new List<GameObject>(doc.objects!.Count);
        foreach (var o in doc.objects) roots.Add(Build(o));
        foreach (var root in roots) rt.Adopt(root, scene);
        foreach (var root in roots) rt.WakeTree(root);
    }

    private GameObject Build(ObjectDocument doc)
    {
        GameObject go;
        if (doc.template != null)
        {
            go = Build(m_templates[doc.template]);
            ApplyPlacement(go, doc);
            if (doc.components != null) ChangeComponents(go, doc.components);
            if (doc.overrides != null)
                foreach (var (path, change) in doc.overrides)
                {
                    var target = go.transform.Find(path)!.gameObject;
                    ApplyPlacement(target, change);
                    if (change.components != null) ChangeComponents(target, change.components);
                }
        }
        else
        {
            go = GameObject.CreateDetached(doc.name ?? "GameObject");
            ApplyPlacement(go, doc);
            if (doc.components != null)
                foreach (var c in doc.components) Add(go, c);
        }
        if (doc.children != null)
            foreach (var c in doc.children) Build(c).transform.SetParent(go.transform, false);
        // references point inside the template they were written in: resolved once its tree is whole
        if (m_pendingRefs.Count > 0) ResolveRefs(go);
        return go;
    }

    private static void ApplyPlacement(GameObject go, ObjectDocument doc)
    {
        if (doc.name != null) go.name = doc.name;
        if (doc.tag != null) go.tag = doc.tag;
        if (doc.active is { } active) go.SetActive(active);
        var t = go.transform;
        if (doc.position is { } p) t.localPosition = new Vector3(p[0], p[1], p[2]);
        if (doc.rotation is { } r) t.localRotation = MathEx.Euler(new Vector3(r[0], r[1], r[2]));
        if (doc.scale is { } s)
            t.localScale = s.ValueKind == JsonValueKind.Number ? new Vector3(s.GetSingle()) : Vec3(s);
    }

    private void Add(GameObject go, Dictionary<string, JsonElement> fields)
    {
        switch (fields["type"].GetString())
        {
            case "BoxCollider":
                SetBox(go.AddComponent<BoxCollider>(), fields);
                break;
            case "BenchSlot":
                SetSlot(go.AddComponent<BenchSlot>(), fields);
                break;
            case "BenchShelf":
                var shelf = go.AddComponent<BenchShelf>();
                SetShelf(shelf, fields);
                if (fields.ContainsKey("m_sell") || fields.ContainsKey("m_slots")) m_pendingRefs.Add((shelf, go, fields));
                break;
            default:
                throw new InvalidDataException($"no hand-written builder for {fields["type"]}");
        }
    }

    /// <summary>An instance's component entries change the template's first component of each type.</summary>
    private static void ChangeComponents(GameObject go, List<Dictionary<string, JsonElement>> entries)
    {
        foreach (var fields in entries)
        {
            switch (fields["type"].GetString())
            {
                case "BoxCollider": SetBox(go.GetComponent<BoxCollider>()!, fields); break;
                case "BenchSlot": SetSlot(go.GetComponent<BenchSlot>()!, fields); break;
                case "BenchShelf": SetShelf(go.GetComponent<BenchShelf>()!, fields); break;
                default: throw new InvalidDataException($"no hand-written builder for {fields["type"]}");
            }
        }
    }

    private static void SetBox(BoxCollider box, Dictionary<string, JsonElement> fields)
    {
        if (fields.TryGetValue("isTrigger", out var trigger)) box.isTrigger = trigger.GetBoolean();
        if (fields.TryGetValue("size", out var size)) box.size = Vec3(size);
        if (fields.TryGetValue("center", out var centre)) box.center = Vec3(centre);
    }

    private static void SetSlot(BenchSlot slot, Dictionary<string, JsonElement> fields)
    {
        if (fields.TryGetValue("Index", out var index)) slot.Index = index.GetInt32();
        if (fields.TryGetValue("Interactable", out var on)) slot.Interactable = on.GetBoolean();
    }

    private static void SetShelf(BenchShelf shelf, Dictionary<string, JsonElement> fields)
    {
        int? id = fields.TryGetValue("m_id", out var i) ? i.GetInt32() : null;
        float? price = fields.TryGetValue("m_price", out var p) ? p.GetSingle() : null;
        Color? color = fields.TryGetValue("m_color", out var c) && Color.TryParseHex(c.GetString()!, out var parsed) ? parsed : null;
        Vector3? offset = fields.TryGetValue("m_offset", out var o) ? Vec3(o) : null;
        List<BenchItem>? items = null;
        if (fields.TryGetValue("m_items", out var list))
        {
            items = new List<BenchItem>(list.GetArrayLength());
            foreach (var e in list.EnumerateArray())
                items.Add(new BenchItem { Level = e.GetProperty("Level").GetInt32(), Cost = e.GetProperty("Cost").GetInt32(), Value = e.GetProperty("Value").GetSingle() });
        }
        shelf.Set(id, price, color, offset, items: items);
    }

    /// <summary>The references of the components on <paramref name="root"/>, whose tree is now built.</summary>
    private void ResolveRefs(GameObject root)
    {
        for (int i = m_pendingRefs.Count - 1; i >= 0; i--)
        {
            var (shelf, owner, fields) = m_pendingRefs[i];
            if (!ReferenceEquals(owner, root)) continue;
            m_pendingRefs.RemoveAt(i);
            if (fields.TryGetValue("m_sell", out var sell)) shelf.Set(sell: Find(root, sell).gameObject);
            if (fields.TryGetValue("m_slots", out var slots))
            {
                var found = new BenchSlot[slots.GetArrayLength()];
                int k = 0;
                foreach (var s in slots.EnumerateArray()) found[k++] = Find(root, s).GetComponent<BenchSlot>()!;
                shelf.Set(slots: found);
            }
        }
    }

    /// <summary>A reference by names from the template's root ("Shelf/Pad").</summary>
    private static Transform Find(GameObject root, JsonElement reference)
    {
        var path = reference.GetProperty("ref").GetString()!;
        int slash = path.IndexOf('/');
        return slash < 0 ? root.transform : root.transform.Find(path[(slash + 1)..])!;
    }

    private static Vector3 Vec3(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
}
