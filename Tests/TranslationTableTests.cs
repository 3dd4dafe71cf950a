using System.Text.RegularExpressions;
using Xunit;

namespace Kiv.Tests;

/// <summary>
/// The translated tables against the English one, read as files: a key lost, doubled or moved, a
/// placeholder dropped or renumbered, a comment block gone astray or a glossary missing would each show
/// in the game only as a wrong or missing text in one language, so they are caught here.
/// </summary>
public class TranslationTableTests
{
    public static TheoryData<string> Languages => new() { "de", "fr", "es", "it", "pt-BR", "pl", "ru", "tr", "ja", "zh-Hans" };

    static readonly Regex s_entry = new(@"^([a-z0-9_.]+) = (.*)$");
    static readonly Regex s_placeholder = new(@"\{\d+\}");

    static string[] Lines(string code) =>
        File.ReadAllText(Path.Combine(GameHarness.FindAssets(), "Text", "lang", code + ".txt")).Split('\n');

    static List<(string key, string text)> Entries(string code)
    {
        var list = new List<(string, string)>();
        foreach (var line in Lines(code))
        {
            var m = s_entry.Match(line);
            if (m.Success) list.Add((m.Groups[1].Value, m.Groups[2].Value));
            else Assert.True(line.Length == 0 || line.StartsWith('#'), $"{code}: a line that is neither an entry nor a comment: \"{line}\"");
        }
        return list;
    }

    static string Placeholders(string text) => string.Join(" ", s_placeholder.Matches(text).Select(m => m.Value).Order());

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTableHasEnglishKeysInOrderEachWithItsPlaceholders(string code)
    {
        var en = Entries("en");
        var t = Entries(code);
        Assert.Equal(en.Select(e => e.key), t.Select(e => e.key));
        for (int i = 0; i < en.Count; i++)
        {
            Assert.False(string.IsNullOrWhiteSpace(t[i].text), $"{code}: {t[i].key} is empty");
            Assert.True(Placeholders(en[i].text) == Placeholders(t[i].text),
                $"{code}: {t[i].key} = \"{t[i].text}\" must hold the placeholders of \"{en[i].text}\"");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTableKeepsEnglishCommentsAndOpensWithItsGlossary(string code)
    {
        // The first block (up to the first blank line) is the table's own: its name and its glossary.
        static (string[] head, string[] rest) Split(string[] lines)
        {
            int blank = Array.IndexOf(lines, "");
            return (lines[..blank], lines[blank..].Where(l => l.StartsWith('#') || l.Length == 0).ToArray());
        }
        var (_, enRest) = Split(Lines("en"));
        var (head, rest) = Split(Lines(code));
        Assert.Equal(enRest, rest);
        string glossary = string.Join(" ", head);
        foreach (var term in new[] { "ladder", "star", "diamond", "life", "floor", "level", "puzzle", "chest", "guard", "monster", "hint", "shop" })
            Assert.True(glossary.Contains(term + " = "), $"{code}: the glossary at the top names no word for \"{term}\"");
    }
}
