using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// A forgiving reader of broken JSON, for saved data that was damaged on disk: values that parse are kept,
/// a broken one is skipped up to the next ',' or closing bracket at its own depth (and named in the faults
/// by its path), and text cut short closes the open objects and lists where it stops.
/// </summary>
internal sealed class JsonSalvager
{
    private readonly string m_text;
    private readonly List<string> m_faults;

    private JsonSalvager(string text, List<string> faults)
    {
        m_text = text;
        m_faults = faults;
    }

    /// <summary>What can be read of <paramref name="text"/>; <paramref name="ok"/> is false when not even its first value reads.</summary>
    public static JsonNode? Read(string text, List<string> faults, out bool ok)
    {
        int i = 0;
        return new JsonSalvager(text, faults).Value(ref i, JsonPath.Root, out ok);
    }

    private JsonNode? Value(ref int i, JsonPath at, out bool ok)
    {
        SkipSpace(ref i);
        ok = false;
        if (i >= m_text.Length)
        {
            m_faults.Add($"{at}: the text ends before the value");
            return null;
        }
        if (m_text[i] == '{') return Object(ref i, at, out ok);
        if (m_text[i] == '[') return Array(ref i, at, out ok);
        int end = ValueEnd(i);
        string piece = m_text[i..end].Trim();
        i = end;
        try
        {
            var node = JsonNode.Parse(piece);
            ok = true;
            return node;
        }
        catch (JsonException)
        {
            m_faults.Add($"{at}: '{Shorten(piece)}' does not read as a value; skipped");
            return null;
        }
    }

    private JsonObject Object(ref int i, JsonPath at, out bool ok)
    {
        var obj = new JsonObject();
        ok = true;
        i++;
        while (true)
        {
            SkipSpace(ref i);
            if (i >= m_text.Length)
            {
                m_faults.Add($"{at}: the text ends early; the members after the last one read are lost");
                return obj;
            }
            char c = m_text[i];
            if (c == '}')
            {
                i++;
                return obj;
            }
            if (c is ',' or ']')
            {
                i++;
                continue;
            }
            int start = i;
            string? key = c == '"' ? Key(ref i) : null;
            SkipSpace(ref i);
            if (key == null || i >= m_text.Length || m_text[i] != ':')
            {
                i = Math.Max(ValueEnd(start), start + 1);
                m_faults.Add($"{at}: '{Shorten(m_text[start..Math.Min(i, m_text.Length)])}' is not a member; skipped");
                continue;
            }
            i++;
            var value = Value(ref i, at.Key(key), out bool read);
            if (read) obj[key] = value;
        }
    }

    private JsonArray Array(ref int i, JsonPath at, out bool ok)
    {
        var array = new JsonArray();
        ok = true;
        i++;
        int index = 0;
        while (true)
        {
            SkipSpace(ref i);
            if (i >= m_text.Length)
            {
                m_faults.Add($"{at}: the text ends early; the entries after the last one read are lost");
                return array;
            }
            char c = m_text[i];
            if (c == ']')
            {
                i++;
                return array;
            }
            if (c is ',' or '}')
            {
                i++;
                continue;
            }
            var value = Value(ref i, at.Index(index++), out bool read);
            if (read) array.Add(value);
        }
    }

    /// <summary>A quoted key; null when it is broken (it does not close before a bracket, comma or colon).</summary>
    private string? Key(ref int i)
    {
        var sb = new StringBuilder("\"");
        for (int k = i + 1; k < m_text.Length; k++)
        {
            char c = m_text[k];
            if (c == '\\' && k + 1 < m_text.Length)
            {
                sb.Append(m_text, k, 2);
                k++;
                continue;
            }
            if (c == '"')
            {
                i = k + 1;
                try
                {
                    return JsonSerializer.Deserialize<string>(sb.Append('"').ToString());
                }
                catch (JsonException)
                {
                    return null;
                }
            }
            if (c is '{' or '}' or ',' or ':') return null;
            sb.Append(c);
        }
        return null;
    }

    /// <summary>Where the value starting at <paramref name="i"/> ends: the next ',' or closing bracket outside its own brackets and quotes.</summary>
    private int ValueEnd(int i)
    {
        int depth = 0;
        bool quoted = false;
        for (; i < m_text.Length; i++)
        {
            char c = m_text[i];
            if (quoted)
            {
                if (c == '\\') i++;
                else if (c == '"') quoted = false;
                continue;
            }
            switch (c)
            {
                case '"': quoted = true; break;
                case '{' or '[': depth++; break;
                case '}' or ']' when depth == 0: return i;
                case '}' or ']': depth--; break;
                case ',' when depth == 0: return i;
            }
        }
        return m_text.Length;
    }

    private void SkipSpace(ref int i)
    {
        while (i < m_text.Length && char.IsWhiteSpace(m_text[i])) i++;
    }

    private static string Shorten(string piece) => piece.Length <= 40 ? piece : piece[..37] + "...";
}
