/*
 * Carries one field of each kind the load benchmark exercises: numbers, a colour, a vector, an
 * object reference, an array and a list. The content names these fields by their exact
 * identifiers, so renaming one means changing the generated JSON too.
 */
using System.Numerics;
using Engine;

namespace Bench.Content;

/// <summary>A fixture-like component with the field kinds level content carries.</summary>
public sealed class BenchShelf : Component
{
    [SerializeField] private int m_id = 0;
    [SerializeField] private float m_price = 10f;
    [SerializeField] private Color m_color = Color.white;
    [SerializeField] private Vector3 m_offset = Vector3.Zero;
    [SerializeField] private GameObject? m_sell = null;
    [SerializeField] private BenchSlot[] m_slots = Array.Empty<BenchSlot>();
    [SerializeField] private List<BenchItem> m_items = new();

    /// <summary>
    /// Folds the fields into one number for the checksum; an untouched shelf gives 0 + 10 + 0 + 0 +
    /// 0 + 1 = 11.
    /// </summary>
    public int Id => m_id + (int)m_price + m_slots.Length + m_items.Count + (m_sell ? 1 : 0) + (int)(m_offset.X + m_color.r);

    /// <summary>What a hand-written loader sets, field by field, instead of the content loader.</summary>
    public void Set(int? id = null, float? price = null, Color? color = null, Vector3? offset = null,
        GameObject? sell = null, BenchSlot[]? slots = null, List<BenchItem>? items = null)
    {
        // Null keeps the present value; arrays and lists are stored by reference.
        if (id is { } i) m_id = i;
        if (price is { } p) m_price = p;
        if (color is { } c) m_color = c;
        if (offset is { } o) m_offset = o;
        if (sell is not null) m_sell = sell;
        if (slots is not null) m_slots = slots;
        if (items is not null) m_items = items;
    }
}
