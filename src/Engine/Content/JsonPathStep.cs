namespace Engine;

/// <summary>
/// A path not yet made: a parent and the key or index below it. Reading thousands of fields passes these
/// by value, and only an error turns one into a <see cref="JsonPath"/>.
/// </summary>
internal readonly struct JsonPathStep
{
    private const int Self = int.MinValue;

    private readonly JsonPath m_parent;
    private readonly string? m_key;
    private readonly int m_index;

    public JsonPathStep(JsonPath parent, string key)
    {
        m_parent = parent;
        m_key = key;
        m_index = -1;
    }

    public JsonPathStep(JsonPath parent, int index)
    {
        m_parent = parent;
        m_key = null;
        m_index = index;
    }

    private JsonPathStep(JsonPath path)
    {
        m_parent = path;
        m_key = null;
        m_index = Self;
    }

    public static implicit operator JsonPathStep(JsonPath path) => new(path);

    public JsonPath Get() => m_key != null ? m_parent.Key(m_key) : m_index == Self ? m_parent : m_parent.Index(m_index);

    public override string ToString() => Get().ToString();
}
