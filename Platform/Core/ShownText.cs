using System.Text;

namespace Kiv.Platform;

/// <summary>Text from a data file on its way to the terminal.</summary>
public static class ShownText
{
    /// <summary>What an echoed piece of a file may take in a message.</summary>
    public const int MAX_ECHO = 120;

    /// <summary>The text cut to max characters ("..." after a cut), control characters escaped so that a file cannot drive the terminal.</summary>
    public static string Cut(string text, int max = MAX_ECHO)
    {
        bool cut = text.Length > max;
        int n = cut ? max : text.Length;
        bool plain = !cut;
        for (int i = 0; i < n && plain; i++) plain = !char.IsControl(text[i]);
        if (plain) return text;
        var sb = new StringBuilder(n + 8);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (char.IsControl(c)) sb.Append("\\x").Append(((int)c).ToString("x2"));
            else sb.Append(c);
        }
        if (cut) sb.Append("...");
        return sb.ToString();
    }
}
