using System.Globalization;
using System.Text;

namespace Kiv.Platform;

/// <summary>
/// The progress file's text: {"ints": {KEY: NUMBER, ...}, "strings": {KEY: TEXT, ...}}. Read key by key,
/// so that one value a hand edit or another program spoiled costs that key alone; only a file whose
/// shape cannot be followed at all is refused whole. Written with nothing escaped that JSON allows
/// as it is, so the file stays as small as its text and every reader takes it.
/// </summary>
public static class PrefsJson
{
    /// <summary>What a read gave: the values, what was wrong with single keys or with the syntax, or why the file was refused.</summary>
    public sealed class Result
    {
        public readonly List<KeyValuePair<string, int>> Ints = new();
        public readonly List<KeyValuePair<string, string>> Strings = new();
        /// <summary>Keys dropped and syntax read past, each as a short phrase; empty for a clean file.</summary>
        public readonly List<string> Problems = new();
        /// <summary>Why the whole file was refused, or null when it was read.</summary>
        public string? Refused;
    }

    sealed class Refusal : Exception
    {
        public Refusal(string why) : base(why) { }
    }

    static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    public static Result Read(ReadOnlySpan<byte> bytes)
    {
        var result = new Result();
        string text;
        try { text = s_strictUtf8.GetString(bytes); }
        catch (DecoderFallbackException)
        {
            result.Refused = "not UTF-8 text";
            return result;
        }
        try { new Reader(text, result).Document(); }
        catch (Refusal e)
        {
            result.Ints.Clear();
            result.Strings.Clear();
            result.Problems.Clear();
            result.Refused = e.Message;
        }
        return result;
    }

    sealed class Reader
    {
        readonly string m_text;
        readonly Result m_result;
        int m_pos;

        public Reader(string text, Result result)
        {
            m_text = text;
            m_result = result;
        }

        string Where()
        {
            int line = 1, column = 1;
            for (int i = 0; i < m_pos && i < m_text.Length; i++)
            {
                if (m_text[i] == '\n') { line++; column = 1; }
                else column++;
            }
            return $"line {line}, column {column}";
        }

        Refusal Fail(string what) => new($"{what} at {Where()}");

        public void Document()
        {
            Space();
            if (m_pos >= m_text.Length) throw new Refusal("empty file");
            if (m_text[m_pos] != '{') throw Fail("not a JSON object");
            Members(topLevel: true, section: null);
            Space();
            if (m_pos < m_text.Length) throw Fail("text after the end of the object");
        }

        /// <summary>Blanks, and comments, which JSON has not: they are read past and said.</summary>
        void Space()
        {
            while (m_pos < m_text.Length)
            {
                char c = m_text[m_pos];
                if (c is ' ' or '\t' or '\n' or '\r') { m_pos++; continue; }
                if (c == '/' && m_pos + 1 < m_text.Length && m_text[m_pos + 1] is '/' or '*')
                {
                    m_result.Problems.Add($"a comment at {Where()}");
                    if (m_text[m_pos + 1] == '/')
                    {
                        int end = m_text.IndexOf('\n', m_pos);
                        m_pos = end < 0 ? m_text.Length : end;
                    }
                    else
                    {
                        int end = m_text.IndexOf("*/", m_pos + 2, StringComparison.Ordinal);
                        if (end < 0) throw Fail("a comment that never ends");
                        m_pos = end + 2;
                    }
                    continue;
                }
                break;
            }
        }

        /// <summary>An object whose opening brace is at the cursor. Section is "ints" or "strings" inside those.</summary>
        void Members(bool topLevel, string? section)
        {
            m_pos++;
            Space();
            if (Peek() == '}') { m_pos++; return; }
            while (true)
            {
                Space();
                if (Peek() != '"') throw Fail("a key that is not a string");
                if (StringValue() is not string key) throw Fail("a key that cannot be read");
                Space();
                if (Peek() != ':') throw Fail("a missing ':'");
                m_pos++;
                Space();
                if (topLevel && key is "ints" or "strings")
                {
                    if (Peek() == '{') Members(false, key);
                    else
                    {
                        SkipValue();
                        m_result.Problems.Add($"'{key}' is not an object");
                    }
                }
                else if (section == "ints") Int(key);
                else if (section == "strings") Str(key);
                // What a later version may add beside the two sections is not the game's to keep.
                else SkipValue();
                Space();
                char c = Peek();
                if (c == '}') { m_pos++; return; }
                if (c != ',') throw Fail(m_pos >= m_text.Length ? "a file that ends inside an object" : "a missing ',' or '}'");
                m_pos++;
                Space();
                if (Peek() == '}')
                {
                    m_result.Problems.Add($"a trailing comma at {Where()}");
                    m_pos++;
                    return;
                }
            }
        }

        char Peek() => m_pos < m_text.Length ? m_text[m_pos] : '\0';

        void Int(string key)
        {
            int start = m_pos;
            if (Peek() is '"' or '{' or '[')
            {
                SkipValue();
                m_result.Problems.Add($"'{key}' is {Quote(start)}, not a whole number");
                return;
            }
            string token = Token();
            if (TryInt(token, out int value, out string why)) m_result.Ints.Add(new(key, value));
            else m_result.Problems.Add($"'{key}' is {ShownText.Cut(token, 40)}, {why}");
        }

        void Str(string key)
        {
            int start = m_pos;
            if (Peek() == '"')
            {
                if (StringValue() is string s) m_result.Strings.Add(new(key, s));
                else m_result.Problems.Add($"'{key}' holds an escape that cannot be read");
                return;
            }
            SkipValue();
            m_result.Problems.Add($"'{key}' is {Quote(start)}, not text");
        }

        /// <summary>The skipped value as it stands in the file, short.</summary>
        string Quote(int start) => ShownText.Cut(m_text[start..m_pos].Trim(), 40);

        /// <summary>
        /// A bare word or number: everything up to the next blank, comma or closing bracket. Words JSON
        /// does not have (NaN, Infinity) are read like any other so that the key alone is lost.
        /// </summary>
        string Token()
        {
            int start = m_pos;
            while (m_pos < m_text.Length && m_text[m_pos] is not (',' or '}' or ']' or ' ' or '\t' or '\n' or '\r' or '/' or '"'))
                m_pos++;
            if (m_pos == start) throw Fail("a missing value");
            return m_text[start..m_pos];
        }

        static bool TryInt(string token, out int value, out string why)
        {
            value = 0;
            why = "not a number";
            if (!IsJsonNumber(token)) return false;
            why = "not a whole number";
            if (!decimal.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal d))
            {
                // Past decimal's range: a number, but never one a count of the game's could hold.
                why = "too large for the game";
                return false;
            }
            if (d != decimal.Truncate(d)) return false;
            why = "too large for the game";
            if (d < int.MinValue || d > int.MaxValue) return false;
            value = (int)d;
            return true;
        }

        /// <summary>JSON's number grammar: no leading '+', no leading zeros, digits on both sides of a point.</summary>
        static bool IsJsonNumber(string s)
        {
            int i = 0;
            if (i < s.Length && s[i] == '-') i++;
            if (i >= s.Length || !char.IsAsciiDigit(s[i])) return false;
            if (s[i] == '0') i++;
            else while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            if (i < s.Length && s[i] == '.')
            {
                i++;
                if (i >= s.Length || !char.IsAsciiDigit(s[i])) return false;
                while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            }
            if (i < s.Length && s[i] is 'e' or 'E')
            {
                i++;
                if (i < s.Length && s[i] is '+' or '-') i++;
                if (i >= s.Length || !char.IsAsciiDigit(s[i])) return false;
                while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
            }
            return i == s.Length;
        }

        /// <summary>A string at the cursor, past its closing quote; null when an escape in it is broken.</summary>
        string? StringValue()
        {
            m_pos++;
            var sb = new StringBuilder();
            bool broken = false;
            while (true)
            {
                if (m_pos >= m_text.Length) throw Fail("a string that never ends");
                char c = m_text[m_pos++];
                if (c == '"') return broken ? null : sb.ToString();
                if (c == '\n') throw Fail("a string that runs past the end of its line");
                if (c < ' ') { broken = true; continue; }
                if (c != '\\') { sb.Append(c); continue; }
                if (m_pos >= m_text.Length) throw Fail("a string that never ends");
                char e = m_text[m_pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u' when m_pos + 4 <= m_text.Length
                        && ushort.TryParse(m_text.AsSpan(m_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort u):
                        sb.Append((char)u);
                        m_pos += 4;
                        break;
                    default: broken = true; break;
                }
            }
        }

        /// <summary>Any value, nested ones whole, without keeping it.</summary>
        void SkipValue()
        {
            char c = Peek();
            if (c == '"') { StringValue(); return; }
            if (c is '{' or '[')
            {
                char close = c == '{' ? '}' : ']';
                m_pos++;
                Space();
                if (Peek() == close) { m_pos++; return; }
                while (true)
                {
                    Space();
                    SkipValue();
                    Space();
                    if (close == '}' && Peek() == ':')
                    {
                        m_pos++;
                        Space();
                        SkipValue();
                        Space();
                    }
                    char n = Peek();
                    if (n == close) { m_pos++; return; }
                    if (n != ',') throw Fail(m_pos >= m_text.Length ? "a file that ends inside a value" : "a missing ','");
                    m_pos++;
                    Space();
                    if (Peek() == close) { m_pos++; return; }
                }
            }
            Token();
        }
    }

    /// <summary>The file's text, indented, keys in the order given.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, string>> strings)
    {
        var sb = new StringBuilder(256);
        sb.Append("{\n  \"ints\": {");
        bool first = true;
        foreach (var (key, value) in ints)
        {
            sb.Append(first ? "\n    " : ",\n    ");
            first = false;
            Quoted(sb, key);
            sb.Append(": ").Append(value.ToString(CultureInfo.InvariantCulture));
        }
        sb.Append(first ? "}" : "\n  }");
        sb.Append(",\n  \"strings\": {");
        first = true;
        foreach (var (key, value) in strings)
        {
            sb.Append(first ? "\n    " : ",\n    ");
            first = false;
            Quoted(sb, key);
            sb.Append(": ");
            Quoted(sb, value);
        }
        sb.Append(first ? "}" : "\n  }");
        sb.Append("\n}");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>Escapes only what JSON requires, and half surrogate pairs, which UTF-8 cannot carry.</summary>
    static void Quoted(StringBuilder sb, string s)
    {
        sb.Append('"');
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ') Escape(sb, c);
                    else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) sb.Append(c).Append(s[++i]);
                    else if (char.IsSurrogate(c)) Escape(sb, c);
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }

    static void Escape(StringBuilder sb, char c) => sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
}
