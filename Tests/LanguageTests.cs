/*
 * These tests follow a text from its table file to the screen: parsing and comparing tables,
 * choosing a language, turning text into capitals and showing it in the game. The first ones work
 * on the real files in the assets folder or on plain strings; the later ones start a game through
 * StartWith, with a small German table put in place of the real one and a MemoryPrefs that can
 * outlive the game. KivLanguage.s_run and s_system are static, so a test that sets one clears it
 * in a finally block. The collection "game" keeps classes that share this state from running in
 * parallel.
 */
using System.Text;
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>The string tables, the language chosen from the system, the run, the progress and the settings, and capitals by language.</summary>
[Collection("game")]
public class LanguageTests
{
    /// <summary>
    /// Read and Codes both work from this folder, so the tests see the files themselves and not
    /// what a running game has loaded.
    /// </summary>
    static string TableFolder => Path.Combine(GameHarness.FindAssets(), "Text", "lang");

    /// <summary>
    /// Callers that want just the dictionary give no list, so Parse has to accept null for the
    /// problems.
    /// </summary>
    static Dictionary<string, string> Read(string code, List<string> problems = null) =>
        KivText.Parse(File.ReadAllText(Path.Combine(TableFolder, code + ".txt")), problems);

    /// <summary>Every table there is, English's first.</summary>
    public static IEnumerable<string> Codes() =>
        Directory.GetFiles(TableFolder, "*.txt").Select(Path.GetFileNameWithoutExtension).OrderBy(c => c == "en" ? "" : c, StringComparer.Ordinal);

    /// <summary>
    /// The cases come from the files found, so a new table is tested as soon as it lies in the
    /// folder.
    /// </summary>
    public static TheoryData<string> Tables() => new(Codes());

    [Theory]
    [MemberData(nameof(Tables))]
    public void EveryTableHasEnglishsKeysNoOthersTheSamePlaceholdersAndItsOwnName(string code)
    {
        // Known has to give back the very same code, so the file name must match the game's
        // spelling, capitals included. The pseudo-language is refused as a file because
        // KivPseudo.Make derives it from English.
        Assert.True(KivLanguage.Known(code) == code && code != KivPseudo.CODE, $"{code}.txt is no language the game knows");
        var problems = new List<string>();
        var table = Read(code, problems);
        Assert.Empty(problems);
        // Both key lists are checked before the loop below, which looks up english[key] and would
        // throw on a key that English lacks.
        var (missing, extra) = KivText.Compare(Read("en"), table);
        Assert.True(missing.Count == 0, $"{code} lacks {string.Join(", ", missing)}");
        Assert.True(extra.Count == 0, $"{code} has keys English lacks: {string.Join(", ", extra)}");
        var english = Read("en");
        foreach (var (key, text) in table)
        {
            // Comparing placeholders catches a translation that drops or adds a {0}, which would
            // lose a value or ask for one that is not supplied.
            Assert.True(KivText.Placeholders(english[key]) == KivText.Placeholders(text), $"{code} {key}: '{text}' does not fill what '{english[key]}' does");
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code} {key} is empty");
        }
        Assert.Equal(KivLanguage.Name(code), table["language.name"]);
    }

    [Fact]
    public void TheCheckFindsWhatATableLacksAndWhatItAddsAndReadsLinesAsWritten()
    {
        // The input packs one case into almost every line: a byte order mark before a comment, a
        // blank line, a Windows line end, a repeated key, no spaces round the equals sign, a
        // second equals sign, a written \n, and two malformed lines.
        var problems = new List<string>();
        var table = KivText.Parse("\uFEFF# a comment\n\nquit.caption = Kiv beenden?\r\nquit.caption = again\nhud.floor=Etage {0}\n"
            + "first.keys = A = B\\nC\nno equals sign\nBad.Key = x\nnew.key = neu\n", problems);
        Assert.Equal(new[] { "line 4: quit.caption is given twice", "line 7: not \"key = text\": no equals sign", "line 8: not \"key = text\": Bad.Key = x" }, problems);
        Assert.Equal("Kiv beenden?", table["quit.caption"]);
        Assert.Equal("Etage {0}", table["hud.floor"]);
        // Only the first equals sign divides key from text, and a backslash followed by n in the
        // file becomes a real line break.
        Assert.Equal("A = B\nC", table["first.keys"]);
        var (missing, extra) = KivText.Compare(Read("en"), table);
        Assert.Contains("result.pause", missing);
        Assert.DoesNotContain("quit.caption", missing);
        // Bad.Key is not among the extra keys: a line reported as a problem adds nothing to the
        // table.
        Assert.Equal(new[] { "new.key" }, extra);
    }

    /// <summary>Every key the game asks for is in English's table: a key mistyped in the code would show nothing.</summary>
    [Fact]
    public void EveryKeyTheSourcesAskForIsInEnglishsTable()
    {
        var english = Read("en");
        // Climbs five folders from the assets to reach the sources. The check that follows stops
        // the test with the path if the folder layout has changed.
        string sources = Path.GetFullPath(Path.Combine(GameHarness.FindAssets(), "..", "..", "..", "..", "..", "Sources"));
        Assert.True(Directory.Exists(sources), sources);
        // Takes each quoted lower-case string with a dot in it, then keeps those whose first word
        // is a known group, which drops things like file names. A key group with a new first word
        // must be added to the list or its keys go unchecked. Keys built with braces do not match
        // the pattern, hence the separate list of cards at the end.
        var asked = Directory.GetFiles(sources, "*.cs").SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "\"([a-z_0-9]+(\\.[a-z_0-9]+)+)\"").Select(m => m.Groups[1].Value))
            .Where(k => k.Split('.')[0] is "map" or "button" or "date" or "hud" or "first" or "message" or "hint" or "result" or "failure" or "card" or "shop" or "setting" or "quit" or "notice" or "daily" or "language")
            .Distinct().ToList();
        // If the search found nothing, no key would be unknown and the test would pass without
        // testing, so a minimum count is required.
        Assert.True(asked.Count > 60, $"{asked.Count} keys found");
        var unknown = asked.Where(k => !english.ContainsKey(k)).ToList();
        Assert.True(unknown.Count == 0, "not in en.txt: " + string.Join(", ", unknown));
        // The cards' keys are put together from their names.
        foreach (var card in new[] { "star", "spikes", "monster", "door", "door_slab", "guard", "guard_slab", "monster_slab", "tunnel", "tunnel_slab", "first_steps" })
            Assert.True(english.ContainsKey($"card.{card}.name") && english.ContainsKey($"card.{card}.text"), card);
    }

    /// <summary>
    /// The language is handed over as an argument, so the result does not hang on the culture of
    /// the machine. The German row pins that ß stays as it is and does not become SS, the Spanish
    /// row that a placeholder comes through whole, and the Japanese row that text without capitals
    /// is unchanged.
    /// </summary>
    [Theory]
    // Turkish dots its capital i and leaves the dotless one plain; no other language does either.
    [InlineData("tr", "istanbul ılık kış", "İSTANBUL ILIK KIŞ")]
    [InlineData("en", "istanbul", "ISTANBUL")]
    [InlineData("de", "Straße, Größe", "STRAßE, GRÖßE")]
    [InlineData("fr", "élève à côté", "ÉLÈVE À CÔTÉ")]
    [InlineData("pl", "żółć źdźbło", "ŻÓŁĆ ŹDŹBŁO")]
    [InlineData("ru", "ёжик в тумане", "ЁЖИК В ТУМАНЕ")]
    [InlineData("es", "año {0}", "AÑO {0}")]
    [InlineData("ja", "日本語のテキスト", "日本語のテキスト")]
    public void CapitalsFollowTheLanguagesRulesWithoutCultureData(string language, string text, string upper) =>
        Assert.Equal(upper, KivCase.Upper(text, language));

    /// <summary>
    /// The language part decides, while encoding and modifier are ignored: fr_CA.UTF-8@euro gives
    /// fr. A region without its own table falls to the one there is, so pt-PT gets pt-BR and zh-TW
    /// gets zh-Hans. Languages without a table, C, POSIX, an empty tag and null all end at English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("de-AT", "de")]
    [InlineData("fr_CA.UTF-8@euro", "fr")]
    [InlineData("pt_BR", "pt-BR")]
    [InlineData("pt-PT", "pt-BR")]
    [InlineData("zh_CN.UTF-8", "zh-Hans")]
    [InlineData("zh-SG", "zh-Hans")]
    [InlineData("zh-Hans-CN", "zh-Hans")]
    [InlineData("zh-TW", "zh-Hans")]
    [InlineData("ja_JP.eucJP", "ja")]
    [InlineData("tr_TR.UTF-8", "tr")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("nb_NO.UTF-8", "en")]
    [InlineData("sr_RS@latin", "en")]
    [InlineData("C", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void TheSystemsLanguageChoosesATableOrEnglish(string tag, string code) => Assert.Equal(code, KivLanguage.FromSystem(tag));

    /// <summary>
    /// An empty variable counts as not set, so the first row passes over LC_ALL to LC_MESSAGES.
    /// With nothing set the answer is null, which FromSystem turns into English.
    /// </summary>
    [Theory]
    // LC_ALL, LC_MESSAGES, LANG: the first one set decides, even to C.
    [InlineData("", "fr_FR.UTF-8", "de_DE.UTF-8", "fr_FR.UTF-8")]
    [InlineData("C", "fr_FR.UTF-8", "de_DE.UTF-8", "C")]
    [InlineData(null, null, "de_DE.UTF-8", "de_DE.UTF-8")]
    [InlineData("ja_JP", null, "de_DE", "ja_JP")]
    [InlineData(null, "", "", null)]
    public void TheEnvironmentIsReadInPosixsOrder(string all, string messages, string lang, string expected)
    {
        var env = new Dictionary<string, string> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in as a function, so the rows do not touch the environment of the
        // test process.
        Assert.Equal(expected, SystemLanguage.FromEnvironment(n => env.GetValueOrDefault(n)));
    }

    /// <summary>
    /// An empty or unknown stored code does not block the search: with "xx" stored, ru_RU.UTF-8
    /// from the system decides. A code in other capitals is brought to the game's spelling, zh-hans
    /// to zh-Hans, and with nothing given at all the choice is English.
    /// </summary>
    [Theory]
    [InlineData("pseudo", "de", "fr_FR", "pseudo")]
    [InlineData(null, "de", "fr_FR", "de")]
    [InlineData(null, "", "fr_FR", "fr")]
    [InlineData(null, "xx", "ru_RU.UTF-8", "ru")]
    [InlineData("zh-hans", null, null, "zh-Hans")]
    [InlineData(null, null, null, "en")]
    public void TheRunsLanguageBeatsTheStoredOneWhichBeatsTheSystems(string run, string stored, string system, string chosen) =>
        Assert.Equal(chosen, KivLanguage.Choose(run, stored, system));

    [Fact]
    public void PseudoIsLongerAccentedEnglishInBracketsThatKeepsItsPlaceholders()
    {
        var alphabet = new HashSet<char>(KivPseudo.ALPHABET);
        foreach (var (key, english) in Read("en"))
        {
            string pseudo = KivPseudo.Make(english);
            Assert.Equal(KivText.Placeholders(english), KivText.Placeholders(pseudo));
            // Texts without a letter, such as bare numbers or placeholders, need neither brackets
            // nor extra length, so just their placeholders are compared.
            if (!english.Any(char.IsLetter)) continue;
            // The brackets count towards the length: an English text of 10 characters needs a
            // pseudo text of at least 14.
            Assert.True(pseudo.Length >= english.Length * 1.4, $"{key}: '{pseudo}' is not 40 % longer than '{english}'");
            Assert.StartsWith("[", pseudo);
            Assert.EndsWith("]", pseudo);
            foreach (char c in pseudo.Replace("{0}", "").Replace("{1}", ""))
                Assert.True(!char.IsLetter(c) || alphabet.Contains(c) || "BFMPQVX".Contains(c), $"{key}: '{c}' in '{pseudo}'");
            Assert.True(pseudo.All(c => c < 0x180), $"{key}: '{pseudo}' leaves Latin Extended-A");
        }
    }

    /// <summary>A German table as small as a test needs; what it lacks comes from English.</summary>
    const string GERMAN = "language.name = Deutsch\nquit.caption = Kiv beenden?\nsetting.caption = Einstellungen\nmap.daily = Täglich\nhud.floor = Etage {0}\n";

    /// <summary>
    /// Starts a game on the given preferences with the given text as its German table, so these
    /// tests do not depend on the wording of the real one. Passing the same MemoryPrefs to a second
    /// call plays a restart of the game.
    /// </summary>
    static GameHarness StartWith(MemoryPrefs prefs, string table = GERMAN) =>
        new GameHarness(setup: b =>
        {
            b.Prefs = prefs;
            b.Resources.Assets.Put("Text/lang/de", Encoding.UTF8.GetBytes(table), ".txt");
        });

    [Fact]
    public void ALanguagePickedInTheSettingsSpeaksAtOnceIsStoredAndSurvivesARestart()
    {
        var prefs = Progress.Store();
        var h = StartWith(prefs);
        h.Frame();
        var g = h.Game;
        g.ShowSetting();
        h.Frame();
        Assert.Equal("SETTINGS", g.m_setting.m_caption);
        var row = g.m_setting.m_rcLanguage;
        // The right of the plate steps on, from English to German.
        h.Click(row.Right() - 20, row.CenterY());
        h.Frame();
        // The choice is in the preferences while the popup is still open, so storing it does not
        // wait for the popup to close.
        Assert.Equal("de", prefs.GetString("language", ""));
        Assert.Equal("EINSTELLUNGEN", g.m_setting.m_caption);
        Assert.Contains(g.m_shown.Texts, t => t.m_text == "<  DEUTSCH  >");
        // A key the table lacks is English's, never the key's name.
        Assert.Contains(g.m_shown.Texts, t => t.m_text == "MUSIC");
        // With the popup closed the map's own texts are checked, which shows that the change
        // reaches beyond the settings.
        g.ClosePopup(false);
        h.Frame();
        Assert.Contains(g.m_shown.Texts, t => t.m_text == "TÄGLICH");

        // The next start speaks German before the system's language, and the left of the plate steps back.
        KivLanguage.s_system = "fr_FR.UTF-8";
        // The system's language is static and has to be cleared even when a check fails, or later
        // tests would start in French.
        try
        {
            var again = StartWith(prefs);
            again.Frame();
            Assert.Equal("de", KivText.Language);
            again.Game.ShowSetting();
            again.Frame();
            // One step to the left of German is English, the reverse of the step made in the first
            // game.
            again.Click(again.Game.m_setting.m_rcLanguage.x + 20, row.CenterY());
            again.Frame();
            Assert.Equal("en", prefs.GetString("language", ""));
            Assert.Equal("SETTINGS", again.Game.m_setting.m_caption);
        }
        finally { KivLanguage.s_system = null; }
    }

    [Fact]
    public void TheRunsLanguageIsNeverStoredAndAPlayersPickTakesOverFromIt()
    {
        var prefs = Progress.Store(("language", "de"));
        KivLanguage.s_run = KivPseudo.CODE;
        GameHarness h;
        // The run's language is needed only while the game starts. It is cleared straight after,
        // and the game goes on speaking pseudo from what it has kept itself.
        try { h = StartWith(prefs); }
        finally { KivLanguage.s_run = null; }
        h.Frame();
        Assert.Equal(KivPseudo.CODE, KivText.Language);
        h.Game.OpenPopup(h.Game.m_quit);
        h.Frame();
        Assert.StartsWith("[", h.Game.GetPopup().m_caption);
        h.Game.ClosePopup(false);
        // Writing the whole progress while pseudo is spoken is the moment at which it could
        // overwrite the stored "de".
        h.Game.m_save.Serialize();
        Assert.Equal("de", prefs.GetString("language", ""));
        h.Game.ShowSetting();
        h.Frame();
        // Pseudo is in no list: a step from it starts the list again.
        h.Click(h.Game.m_setting.m_rcLanguage.Right() - 20, h.Game.m_setting.m_rcLanguage.CenterY());
        h.Frame();
        Assert.Equal("en", KivText.Language);
        // The pick must clear the run's language, because Choose puts that before the stored one
        // and would otherwise bring pseudo back.
        Assert.Null(h.Game.m_languageRun);
        Assert.Equal("en", prefs.GetString("language", ""));
    }

    [Fact]
    public void TheKeysStepTheLanguageRoundTheListBothWays()
    {
        var prefs = Progress.Store();
        var h = StartWith(prefs);
        h.Game.ShowSetting();
        h.Frame();
        // Tab moves the focus until it reaches the language row. The limit of 12 keeps a missing
        // row from looping for ever, and the check below then reports it.
        for (int i = 0; i < 12 && h.Game.m_focus.m_name != "language"; i++) h.PressKey(Key.Tab);
        Assert.Equal("language", h.Game.m_focus.m_name);
        h.PressKey(Key.Left);
        // English is first in the list, so a step to the left wraps round to the last entry,
        // zh-Hans.
        Assert.Equal("zh-Hans", prefs.GetString("language", ""));
        h.PressKey(Key.Right);
        // Right wraps from the last entry back to English, and Enter steps forward just as Right
        // does, which gives German.
        h.PressKey(Key.Enter);
        Assert.Equal(("de", "de"), (prefs.GetString("language", ""), KivText.Language));
        // The row keeps the focus through the new layout.
        Assert.Equal("language", h.Game.m_focus.m_name);
    }

    [Fact]
    public void WhatIsSaidAboutAnOldProgressIsSaidInTheLanguageItKept()
    {
        // Bare preferences are used here because the test needs a version one below the current
        // one, which makes the game treat the progress as old.
        var prefs = new MemoryPrefs();
        prefs.SetInt("version", G.SAVEGAME_VERSION - 1);
        prefs.SetString("language", "de");
        var h = StartWith(prefs, GERMAN + "notice.older = Ein alter Spielstand ist als Kopie aufbewahrt.\n");
        h.Frames(3);
        Assert.Same(h.Game.m_message, h.Game.GetPopup());
        // The language has to be taken over from the old progress before the notice is made;
        // otherwise this text would be English.
        Assert.Equal("EIN ALTER SPIELSTAND IST ALS KOPIE AUFBEWAHRT.", h.Game.m_message.m_text);
        // The new game begun keeps the language.
        h.Game.m_save.Serialize();
        // Serialize writes the new game over the preferences, so the language must have been
        // carried into it to be still there.
        Assert.Equal("de", prefs.GetString("language", ""));
    }
}
