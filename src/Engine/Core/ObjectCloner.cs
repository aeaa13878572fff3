/*
 * Copies an object tree in two passes. CloneTree first builds all the objects, transforms and
 * components, recording each source with its copy in m_map, and only then copies the component
 * fields. By that time a field can refer to an object anywhere in the tree, even one later in the
 * hierarchy, and still be redirected. The tables belong to one copy at a time: read results with
 * MapComponent, then call Clear before the next CloneTree.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Deep copy of an object tree for Instantiate: authored fields are copied, references into the copied
/// tree are redirected to the copies, references outside it are kept, and runtime-only fields start fresh.
/// </summary>
internal sealed class ObjectCloner
{
    private readonly Dictionary<EngineObject, EngineObject> m_map = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Arrays, lists and plain objects already copied, by identity: two fields sharing one list
    /// share one copy afterwards, while equal but separate objects stay separate.
    /// </summary>
    private readonly Dictionary<object, object> m_records = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> m_components = new();
    private readonly Func<object?, object?> m_copy;

    public ObjectCloner() => m_copy = Copy;

    /// <summary>Copies the tree under <paramref name="source"/> as a detached tree.</summary>
    public GameObject CloneTree(GameObject source, string? rootName = null)
    {
        // The counts only size the tables; they include destroyed children and components, which
        // the copy then leaves out.
        int objects = 0, components = 0;
        Count(source, ref objects, ref components);
        m_map.EnsureCapacity(objects + components);
        m_components.EnsureCapacity(components);
        var root = CopyStructure(source, null);
        if (rootName != null) root.name = rootName;
        foreach (var (src, copy) in m_components) CopyFields(src, copy);
        return root;
    }

    /// <summary>Forgets the last copy, keeping the tables' room, so the next copy can reuse them.</summary>
    public void Clear()
    {
        m_map.Clear();
        m_records.Clear();
        m_components.Clear();
    }

    /// <summary>
    /// Works for game objects and transforms too, and gives null for anything outside the last
    /// copied tree or after Clear.
    /// </summary>
    public T? MapComponent<T>(T source) where T : EngineObject
        => m_map.TryGetValue(source, out var c) ? (T)c : null;

    private static void Count(GameObject go, ref int objects, ref int components)
    {
        objects++;
        components += go.ComponentList.Count;
        foreach (var child in go.TransformUnchecked.ChildList) Count(child.gameObject, ref objects, ref components);
    }

    private GameObject CopyStructure(GameObject source, Transform? parent)
    {
        var go = GameObject.CreateDetached(source.name, source.activeSelf);
        go.tag = source.tag;
        m_map[source] = go;
        var st = source.TransformUnchecked;
        var t = go.TransformUnchecked;
        m_map[st] = t;
        if (parent != null) t.AttachTo(parent);
        t.SetLocal(st.localPosition, st.localRotation, st.localScale);
        foreach (var c in source.ComponentList)
        {
            // A skipped component gets no entry in m_map, so a field that refers to it keeps the
            // source's reference.
            if (c.m_destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.enabled = c.enabled;
            go.AttachComponent(copy);
            m_map[c] = copy;
            m_components.Add((c, copy));
        }
        foreach (var child in st.ChildList)
            if (!child.m_destroyed) CopyStructure(child.GameObjectUnchecked, t);
        return go;
    }

    private void CopyFields(object source, object target) => FieldCopier.Copy(source, target, m_copy);

    private object? Copy(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                return m_map.TryGetValue(eo, out var mapped) ? mapped : eo;
            // A copied delegate would still call the targets bound on the source, so the copy
            // starts with none.
            case Delegate:
                return null;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (m_records.TryGetValue(value, out var done)) return done;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Recorded before the elements are copied, so an array that contains itself, directly
            // or through a record, finds this copy instead of recursing forever.
            m_records[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(Copy(array.GetValue(i)), i);
            return copy;
        }
        // Only List<> itself matches; a class derived from it goes on to the constructor check
        // below.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            m_records[value] = copy;
            foreach (var item in list) copy.Add(Copy(item));
            return copy;
        }
        // An object that cannot be created empty is shared between source and copy.
        if (!FieldCopier.HasDefaultConstructor(type)) return value;
        var record = Activator.CreateInstance(type)!;
        m_records[value] = record;
        CopyFields(value, record);
        return record;
    }
}
