/*
 * Gives the content loader fields of many types to fill, which the tests set from JSON and read
 * back. Their names and order appear in the unknown-field message that BadContentTests expects, so
 * a change here must be made there too.
 */
using System.Numerics;

namespace Engine.Tests.Content.Probes;

/// <summary>A component with a field of every kind content can set.</summary>
public class ProbeComponent : Component
{
    public int Count;
    public long Big;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string? Label;
    public ProbeKind Kind;
    public Color Tint;
    public Color Tint2;
    public Vector2 Size2;
    public Vector3 Offset;
    public Vector4 Box4;
    public Quaternion Turn;
    public int[] Numbers = Array.Empty<int>();
    public List<string> Words = new();
    public List<ProbeItem> Items = new();
    /// <summary>
    /// The Cost of 7 shows whether a record written with only some fields keeps its other defaults.
    /// </summary>
    public ProbeItem Single = new() { Cost = 7 };
    public int? Maybe;
    [SerializeField] private int m_secret = 0;
    /// <summary>
    /// Public but not authored, the reverse of m_secret above.
    /// </summary>
    [NonSerialized] public int NotAuthored;
    public Dictionary<string, int>? Table;

    public GameObject? Other;
    public Transform? OtherTransform;
    public ProbeComponent? OtherProbe;
    public BoxCollider? OtherBox;
    public Collider? AnyCollider;
    public GameObject? Prefab;
    public ProbeComponent? PrefabProbe;
    public ProbeSettings? Settings;
    public ProbeLevel[] Levels = Array.Empty<ProbeLevel>();
    public GameObject[] Targets = Array.Empty<GameObject>();

    public int Secret => m_secret;
}
