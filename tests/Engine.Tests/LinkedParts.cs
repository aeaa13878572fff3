namespace Engine.Tests;

/// <summary>Authored references of every kind, to check what a copy made by Instantiate points at.</summary>
public sealed class LinkedParts : Component
{
    public Transform? lid;
    public LinkedParts? twin;
    public GameObject? outside;
    public List<Transform> slots = new();
    public int[] counts = { 0 };
    [SerializeField] private int m_price;
    [NonSerialized] public int spent;
    private int m_cache;

    public int Price { get => m_price; set => m_price = value; }
    public int Cache { get => m_cache; set => m_cache = value; }
}
