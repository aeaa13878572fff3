namespace Game.Tests.Robustness;

/// <summary>
/// Where each atom of a compact record text lies (see <see cref="StoreAtoms"/>), so that a damaged character
/// can be charged to the one field or list entry it belongs to: a member's stretch runs from just after the
/// member before it (its comma included) to the end of its value; the brackets, name and colon of a list
/// belong to all its entries; the record's own braces to the whole record.
/// </summary>
internal sealed class RecordSpans
{
    private readonly List<(int Start, int End, string Atom)> m_atoms = new();
    private readonly List<(int Start, int End, int From, int To)> m_groups = new();
    private readonly string m_key;
    private readonly string m_text;
    private int m_i;

    private RecordSpans(string key, string text)
    {
        m_key = key;
        m_text = text;
    }

    /// <summary>The spans of a record written by the game's serializer (compact, no spaces); null for any other text.</summary>
    public static RecordSpans? Of(string key, string text)
    {
        var spans = new RecordSpans(key, text);
        try
        {
            spans.Object("$", 0);
            return spans.m_i == text.Length ? spans : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The atoms a damage at <paramref name="position"/> may cost: the one whose stretch holds it, else all of the innermost list or record whose brackets or name it hits.</summary>
    public HashSet<string> At(int position)
    {
        var hit = new HashSet<string>();
        // the character just after a value (its separator) may be charged to the value as well as to the member after it
        foreach (var (start, end, atom) in m_atoms)
            if (position >= start && position <= end) hit.Add(atom);
        if (hit.Count > 0) return hit;
        var inner = m_groups.Where(g => position >= g.Start && position < g.End).OrderBy(g => g.End - g.Start).FirstOrDefault();
        for (int k = inner.From; k < inner.To; k++) hit.Add(m_atoms[k].Atom);
        return hit;
    }

    private void Object(string path, int memberStart)
    {
        int first = m_atoms.Count;
        Expect('{');
        bool firstMember = true;
        while (Peek() != '}')
        {
            int start = m_i;
            if (!firstMember) Expect(',');
            firstMember = false;
            string name = Str();
            Expect(':');
            string at = $"{path}.{name}";
            switch (Peek())
            {
                case '{':
                    Object(at, start);
                    break;
                case '[':
                    Array(at, start);
                    break;
                default:
                    int v = m_i;
                    Scalar();
                    m_atoms.Add((start, m_i, StoreAtoms.Scalar(m_key, at, m_text[v..m_i])));
                    break;
            }
        }
        Expect('}');
        // the root's braces cost the whole record; a nested record's its fields
        m_groups.Add((path == "$" ? 0 : memberStart, m_i, first, m_atoms.Count));
    }

    private void Array(string path, int memberStart)
    {
        int first = m_atoms.Count;
        Expect('[');
        bool firstEntry = true;
        while (Peek() != ']')
        {
            int start = m_i;
            if (!firstEntry) Expect(',');
            firstEntry = false;
            int v = m_i;
            if (Peek() == '{') Skip();
            else Scalar();
            m_atoms.Add((start, m_i, StoreAtoms.ListEntry(m_key, path, m_text[v..m_i])));
        }
        Expect(']');
        m_groups.Add((memberStart, m_i, first, m_atoms.Count));
    }

    /// <summary>A nested object inside a list entry, taken whole.</summary>
    private void Skip()
    {
        int depth = 0;
        bool quoted = false;
        for (; m_i < m_text.Length; m_i++)
        {
            char c = m_text[m_i];
            if (quoted)
            {
                if (c == '\\') m_i++;
                else if (c == '"') quoted = false;
                continue;
            }
            if (c == '"') quoted = true;
            else if (c is '{' or '[') depth++;
            else if (c is '}' or ']' && --depth == 0)
            {
                m_i++;
                return;
            }
        }
        throw new FormatException();
    }

    private void Scalar()
    {
        if (Peek() == '"')
        {
            Str();
            return;
        }
        int start = m_i;
        while (m_i < m_text.Length && m_text[m_i] is not (',' or '}' or ']')) m_i++;
        if (m_i == start) throw new FormatException();
    }

    private string Str()
    {
        Expect('"');
        int start = m_i;
        while (m_i < m_text.Length && m_text[m_i] != '"') m_i += m_text[m_i] == '\\' ? 2 : 1;
        string s = m_text[start..m_i];
        Expect('"');
        return s;
    }

    private char Peek() => m_i < m_text.Length ? m_text[m_i] : throw new FormatException();

    private void Expect(char c)
    {
        if (Peek() != c) throw new FormatException();
        m_i++;
    }
}
