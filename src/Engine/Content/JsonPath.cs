using System.Text;

namespace Engine;

/// <summary>
/// Where a value sits in a content file, as "$.objects[2].components[0].size". Built as a chain of nodes so
/// the text is only made when an error needs it.
/// </summary>
internal sealed class JsonPath
{
    public static readonly JsonPath Root = new(null, null, -1);

    private readonly JsonPath? m_parent;
    private readonly string? m_key;
    private readonly int m_index;

    private JsonPath(JsonPath? parent, string? key, int index)
    {
        m_parent = parent;
        m_key = key;
        m_index = index;
    }

    public JsonPath Key(string key) => new(this, key, -1);

    public JsonPath Index(int index) => new(this, null, index);

    public override string ToString()
    {
        var parts = new List<JsonPath>();
        for (var p = this; p.m_parent != null; p = p.m_parent) parts.Add(p);
        var sb = new StringBuilder("$");
        for (int i = parts.Count - 1; i >= 0; i--)
        {
            var p = parts[i];
            if (p.m_key == null) sb.Append('[').Append(p.m_index).Append(']');
            else if (IsPlain(p.m_key)) sb.Append('.').Append(p.m_key);
            else sb.Append("[\"").Append(p.m_key.Replace("\"", "\\\"")).Append("\"]");
        }
        return sb.ToString();
    }

    private static bool IsPlain(string key)
    {
        if (key.Length == 0 || char.IsDigit(key[0])) return false;
        foreach (var ch in key)
            if (!char.IsLetterOrDigit(ch) && ch != '_') return false;
        return true;
    }
}
