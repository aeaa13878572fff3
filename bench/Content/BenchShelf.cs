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

    public int Id => m_id + (int)m_price + m_slots.Length + m_items.Count + (m_sell ? 1 : 0) + (int)(m_offset.X + m_color.r);
}
