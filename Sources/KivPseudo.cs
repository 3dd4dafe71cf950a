using System.Text;

namespace Kiv;

/// <summary>
/// The pseudo-language: English made about 40 % longer, every letter that has one in Latin-1 or Latin
/// Extended-A swapped for an accented capital, and the whole in brackets, so that a layout that only fits
/// English, a text cut short and a text left out of the table all show at a glance. B F M P Q V X have no
/// accented capital in those blocks and stay as they are.
/// </summary>
public static class KivPseudo
{
    public const string CODE = "pseudo";

    // The capital each letter becomes, A to Z.
    const string ACCENTED = "ÁBĆĎÉFĜĤÍĴĶĹMŃÓPQŘŠŤÚVŴXÝŽ";
    // Vowels are doubled; what that leaves short is made up with these, in turn.
    const string FILLER = "ĀĒĪŌŪ";

    /// <summary>Every character pseudo texts use besides the English table's own: for the font's baker.</summary>
    public const string ALPHABET = ACCENTED + FILLER + "[]";

    /// <summary>The pseudo text of an English one, in capitals; placeholders ({0}) and line breaks are kept.</summary>
    public static string Make(string english)
    {
        string text = english.ToUpperInvariant();
        // Numbers and signs alone (a date's pattern, the percent sign) are no words to translate.
        if (!text.Any(c => c >= 'A' && c <= 'Z')) return text;
        int target = text.Length + (text.Length * 4 + 9) / 10;
        var sb = new StringBuilder(target + 2);
        sb.Append('[');
        int added = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '{')
            {
                int end = text.IndexOf('}', i);
                if (end > i)
                {
                    sb.Append(text, i, end - i + 1);
                    i = end;
                    continue;
                }
            }
            if (c < 'A' || c > 'Z')
            {
                sb.Append(c);
                continue;
            }
            char a = ACCENTED[c - 'A'];
            sb.Append(a);
            // Doubling spreads over the text, so no single word carries all the growth.
            if ("AEIOU".IndexOf(c) >= 0 && text.Length + added < target)
            {
                sb.Append(a);
                added++;
            }
        }
        for (int i = 0; text.Length + added < target; i++, added++) sb.Append(FILLER[i % FILLER.Length]);
        sb.Append(']');
        return sb.ToString();
    }
}
