using System.Text;

namespace Kiv;

/// <summary>
/// Capitals by a language's rules, for the texts the game shows in capitals. The invariant mapping is right for
/// every language the game speaks but Turkish, whose dotted i has a dotted capital and whose dotless one the
/// plain I. German ß stays ß: the capital ẞ is rare in print and SS would change what the translator measured.
/// Needs no culture data, so it holds with invariant globalization.
/// </summary>
public static class KivCase
{
    public static string Upper(string text, string language)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        bool turkish = language == "tr";
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (turkish && c == 'i') sb.Append('\u0130');
            else if (turkish && c == '\u0131') sb.Append('I');
            else if (c == '\u00DF') sb.Append(c);
            else sb.Append(char.ToUpperInvariant(c));
        }
        return sb.ToString();
    }
}
