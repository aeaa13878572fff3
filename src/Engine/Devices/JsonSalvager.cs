using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// A forgiving reader of broken JSON, for saved data that was damaged on disk. Values that parse are kept; a
/// broken stretch is named in the faults by its path and skipped up to where the next member starts (a
/// quoted name and a colon), or to a bracket of the object around it; a broken separator costs neither
/// value beside it; an object whose closing brace is lost ends where its list's next entry starts; text cut
/// short closes the open objects and lists where it stops; an object whose opening brace is damaged is read
/// from its first member.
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

    /// <summary>What can be read of <paramref name="text"/>, an object at its top; <paramref name="ok"/> is false when nothing of one reads.</summary>
    public static JsonNode? Read(string text, List<string> faults, out bool ok)
    {
        var salvager = new JsonSalvager(text, faults);
        int i = 0;
        salvager.SkipSpace(ref i);
        // "[" where the brace belongs shows as a list whose first entry is a member
        bool listOfMembers = i < text.Length && text[i] == '[' && salvager.NextMember(i + 1, stopAtBrackets: true) is int m
            && m < text.Length && text[(i + 1)..m].Trim().Length == 0;
        if (i < text.Length && (text[i] is not ('{' or '[') || listOfMembers))
        {
            // the opening brace itself is damaged: the object starts at its first member
            int first = salvager.NextMember(i, stopAtBrackets: false);
            if (first >= text.Length)
            {
                ok = false;
                faults.Add("$: no object in the text");
                return null;
            }
            faults.Add("$: the opening brace is damaged");
            ok = true;
            return salvager.Members(ref first, JsonPath.Root);
        }
        var root = salvager.Value(ref i, JsonPath.Root, out ok);
        // a stray bracket closed the object early: what follows it still belongs to it
        while (root is JsonObject obj && salvager.NextMember(i, stopAtBrackets: false) is int more && more < text.Length)
        {
            faults.Add("$: the object closes before its last members");
            var rest = salvager.Members(ref more, JsonPath.Root);
            i = more;
            foreach (var (key, value) in rest.ToArray())
            {
                rest.Remove(key);
                if (!obj.ContainsKey(key)) obj[key] = value;
            }
        }
        return root;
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
        // a text whose opening quote is damaged ("string": X{\"Id\"...") or lost ("string": {\"Id\"...")
        int open = m_text[i] == '{' && i + 1 < m_text.Length && m_text[i + 1] == '\\' ? i - 1 : !StartsValue(m_text[i]) ? i : -2;
        if (open >= -1 && ClosingQuote(open) is int shut && shut > i && IsSeparatorAfter(shut)
            && TryParse("\"" + m_text[(open + 1)..(shut + 1)], out var mended))
        {
            m_faults.Add($"{at}: the text's opening quote is damaged");
            i = shut + 1;
            ok = true;
            return mended;
        }
        if (!StartsValue(m_text[i]) && m_text[i] is not (',' or '}' or ']'))
        {
            // damage in front of a value: the value starts at the first character that can start one
            int from = i;
            while (i < m_text.Length && !StartsValue(m_text[i]) && m_text[i] is not (',' or '}' or ']')) i++;
            m_faults.Add($"{at}: '{Shorten(m_text[from..i])}' before the value is damage; skipped");
            SkipSpace(ref i);
            if (i >= m_text.Length) return null;
        }
        if (m_text[i] == '{')
        {
            i++;
            ok = true;
            return Members(ref i, at);
        }
        if (m_text[i] == '[') return Array(ref i, at, out ok);
        // a text is the quoted run alone, whatever damage follows it; a damaged one is passed over whole
        if (m_text[i] == '"' && ClosingQuote(i) is int closing && closing > i)
        {
            if (IsColonAfter(closing))
            {
                // a name where the value belongs: the value and its bracket are lost, and this member is the next one
                m_faults.Add($"{at}: the value is missing");
                return null;
            }
            int from = i;
            i = closing + 1;
            if (TryParse(m_text[from..i], out var text))
            {
                ok = true;
                return text;
            }
            m_faults.Add($"{at}: '{Shorten(m_text[from..i])}' is not a readable text; skipped");
            return null;
        }
        int end = ValueEnd(i);
        if (TryParse(m_text[i..end], out var node))
        {
            i = end;
            ok = true;
            return node;
        }
        // a broken or missing separator runs a scalar into the next member ("1X\"LeftPrice\":0"): the value
        // before it still stands, and the next member starts at the quote
        int quote = m_text[i] == '"' || end - i < 2 ? -1 : m_text.IndexOf('"', i + 1, end - i - 1);
        if (quote > i)
        {
            foreach (int cut in new[] { quote, quote - 1 })
            {
                if (cut <= i || !TryParse(m_text[i..cut], out node)) continue;
                m_faults.Add($"{at}: the separator after it is damaged");
                i = quote;
                ok = true;
                return node;
            }
        }
        m_faults.Add($"{at}: '{Shorten(m_text[i..end].Trim())}' does not read as a value; skipped");
        i = NextMember(i + 1, stopAtBrackets: true);
        return null;
    }

    private static bool StartsValue(char c) => c is '{' or '[' or '"' or '-' or (>= '0' and <= '9') or 't' or 'f' or 'n';

    private static bool TryParse(string piece, out JsonNode? node)
    {
        node = null;
        if (string.IsNullOrWhiteSpace(piece)) return false;
        try
        {
            node = JsonNode.Parse(piece);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The members of an object whose opening brace is behind <paramref name="i"/>.</summary>
    private JsonObject Members(ref int i, JsonPath at)
    {
        var obj = new JsonObject();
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
            if (c == ',')
            {
                i++;
                continue;
            }
            if (c is '{' or '[' or ']')
            {
                // where a member belongs: the closing brace is lost, and this is what follows the object
                m_faults.Add($"{at}: the object is not closed");
                return obj;
            }
            int start = i;
            string? key = c == '"' ? Key(ref i) : null;
            SkipSpace(ref i);
            if (key == null || i >= m_text.Length || m_text[i] != ':')
            {
                i = NextMember(start + 1, stopAtBrackets: true);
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
            if (!StartsValue(c))
            {
                m_faults.Add($"{at.Index(index)}: '{c}' where an entry belongs is damage; skipped");
                i++;
                continue;
            }
            if (c == '"' && ClosingQuote(i) is int close && close > i && IsColonAfter(close))
            {
                // a member where an entry belongs: an entry whose opening brace is lost, when a closing brace
                // follows it as in a list of objects; otherwise the list's closing bracket is lost, and the
                // object around it goes on
                if (!(array.Count > 0 && array[^1] is JsonObject) && !ClosesLikeAnEntry(i))
                {
                    m_faults.Add($"{at}: the list is not closed");
                    return array;
                }
                m_faults.Add($"{at.Index(index)}: the opening brace is damaged");
                array.Add(Members(ref i, at.Index(index++)));
                continue;
            }
            var value = Value(ref i, at.Index(index++), out bool read);
            if (read) array.Add(value);
        }
    }

    /// <summary>
    /// Where reading can go on after a broken stretch starting at <paramref name="i"/>: the next quoted name
    /// followed by a colon, or (when <paramref name="stopAtBrackets"/>) a bracket outside quotes, which ends or
    /// follows the object being read. Quoted text that is followed by a separator is a value and skipped whole;
    /// a quote that opens neither is taken for damage.
    /// </summary>
    private int NextMember(int i, bool stopAtBrackets)
    {
        for (; i < m_text.Length; i++)
        {
            char c = m_text[i];
            if (stopAtBrackets && c is '{' or '}' or '[' or ']') return i;
            if (c != '"') continue;
            int close = ClosingQuote(i);
            if (close < 0) continue;
            if (IsColonAfter(close)) return i;
            int after = close + 1;
            SkipSpace(ref after);
            if (after >= m_text.Length || m_text[after] is ',' or '}' or ']') i = close;
        }
        return m_text.Length;
    }

    /// <summary>Whether the members from <paramref name="i"/> end in a closing brace followed by a comma or the list's end, as a list entry does.</summary>
    private bool ClosesLikeAnEntry(int i)
    {
        for (int end = ValueEnd(i); end < m_text.Length; end = ValueEnd(end + 1))
        {
            if (m_text[end] == ']') return false;
            if (m_text[end] != '}') continue;
            int after = end + 1;
            SkipSpace(ref after);
            return after < m_text.Length && m_text[after] is ',' or ']';
        }
        return false;
    }

    private bool IsSeparatorAfter(int close)
    {
        int after = close + 1;
        SkipSpace(ref after);
        return after >= m_text.Length || m_text[after] is ',' or '}' or ']';
    }

    private bool IsColonAfter(int close)
    {
        int after = close + 1;
        SkipSpace(ref after);
        return after < m_text.Length && m_text[after] == ':';
    }

    private int ClosingQuote(int open)
    {
        for (int k = open + 1; k < m_text.Length; k++)
        {
            char c = m_text[k];
            if (c == '\\') k++;
            else if (c == '"') return k;
            else if (c == '\n') return -1;
        }
        return -1;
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
