using System.Globalization;
using System.Text;

namespace Kiv;

/// <summary>
/// Every word the game shows comes from here: the table of the language in use (Assets/Text/lang/CODE.txt),
/// upper-cased by its rules since the game shows capitals, with English's text for any key it lacks. Lists of
/// texts are filled in place, so a unit keeps its array and sees the new language at once; texts built from
/// numbers are built again when <see cref="Version"/> moves.
/// </summary>
public static class KivText
{
    public const string ENGLISH = "en";
    const string FOLDER = "Text/lang/";

    static Dictionary<string, string> s_english;
    static Dictionary<string, string> s_shown = new();
    static readonly List<(string[] texts, string[] keys)> s_lists = new();
    static readonly List<string> s_unknown = new();
    // Signs shown as written rather than in capitals: the streak's small x.
    static readonly HashSet<string> s_asWritten = new() { "map.streak" };

    /// <summary>The language in use.</summary>
    public static string Language { get; private set; } = "";

    /// <summary>Moves at every change of language.</summary>
    public static int Version { get; private set; }

    /// <summary>Keys asked for that English lacks too: a slip in the code, shown as nothing rather than as the key.</summary>
    public static IReadOnlyList<string> Unknown => s_unknown;

    /// <summary>Reads English's table anew, through the game's assets: without it the game cannot start.</summary>
    public static void Start()
    {
        var english = Load(ENGLISH);
        if (english == null) G.Fatal("string table: " + G.m_platform.Resources.Problem(FOLDER + ENGLISH));
        s_english = english;
        Language = "";
        Use(ENGLISH);
    }

    /// <summary>The text of a key in the language in use.</summary>
    public static string Get(string key)
    {
        if (s_english == null) BeforeStart();
        if (s_shown.TryGetValue(key, out var text)) return text;
        if (!s_unknown.Contains(key)) s_unknown.Add(key);
        return "";
    }

    /// <summary>A text with its placeholders filled: {0} by a0, {1} by a1.</summary>
    public static string Format(string key, string a0, string a1 = "") => Fill(Get(key), a0, a1);

    public static string Format(string key, int a0) => Fill(Get(key), Number(a0), "");

    public static string Format(string key, int a0, int a1) => Fill(Get(key), Number(a0), Number(a1));

    /// <summary>Counts and dates are written with the digits 0 to 9 in every language.</summary>
    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A day (yyyymmdd) as the language writes a day of a month without its year.</summary>
    public static string DayMonth(int date) => Format("date.day_month", date % 100, date / 100 % 100);

    /// <summary>An array of the keys' texts that follows the language: the same array, refilled at every change.</summary>
    public static string[] List(params string[] keys)
    {
        var texts = new string[keys.Length];
        s_lists.Add((texts, keys));
        if (s_english != null) Fill(texts, keys);
        return texts;
    }

    static void Fill(string[] texts, string[] keys)
    {
        for (int i = 0; i < keys.Length; i++) texts[i] = keys[i].Length == 0 ? "" : Get(keys[i]);
    }

    static string Fill(string text, string a0, string a1)
    {
        if (text.IndexOf('{') < 0) return text;
        return text.Replace("{0}", a0).Replace("{1}", a1);
    }

    /// <summary>
    /// Speaks a language from now on: its table, English's for what it lacks, the pseudo-language made from
    /// English's. An unknown code, or one whose table is missing, speaks English. English's own table must be there.
    /// </summary>
    public static void Use(string code)
    {
        if (s_english == null) BeforeStart();
        code = KivLanguage.Known(code) ?? ENGLISH;
        var shown = new Dictionary<string, string>(s_english.Count);
        Dictionary<string, string> own = code == ENGLISH || code == KivPseudo.CODE ? null : Load(code);
        if (own == null && code != KivPseudo.CODE) code = ENGLISH;
        foreach (var (key, english) in s_english)
        {
            if (code == KivPseudo.CODE) shown[key] = KivPseudo.Make(english);
            else
            {
                string text = own != null && own.TryGetValue(key, out var t) ? t : english;
                shown[key] = s_asWritten.Contains(key) ? text : KivCase.Upper(text, code);
            }
        }
        s_shown = shown;
        Language = code;
        Version++;
        foreach (var (texts, keys) in s_lists) Fill(texts, keys);
    }

    /// <summary>
    /// A text read before the game started (a unit's constant, read early) is English's, from the assets beside the
    /// program; none when they are not there, since nothing is drawn yet.
    /// </summary>
    static void BeforeStart()
    {
        var root = Kiv.Platform.AssetStore.FindRoot();
        var found = root == null ? null : new Kiv.Platform.AssetStore(root, TextWriter.Null).Find(FOLDER + ENGLISH, Kiv.Platform.AssetKind.Text);
        var bytes = found?.TryRead(Kiv.Platform.AssetResources.MAX_TEXT_BYTES, out _);
        s_english = bytes == null ? new Dictionary<string, string>() : Parse(Encoding.UTF8.GetString(bytes), null);
        Use(ENGLISH);
    }

    /// <summary>The table of a language as its file has it, or null when there is none.</summary>
    static Dictionary<string, string> Load(string code)
    {
        var asset = G.m_platform.Resources.LoadText(FOLDER + code);
        if (asset == null) return null;
        string text = asset.Text;
        G.m_platform.Resources.Unload(asset);
        return Parse(text, null);
    }

    /// <summary>
    /// Reads a table: one "key = text" a line, "#" lines and empty ones skipped, \n in a text a line break.
    /// What is wrong with a line goes to problems (when given) and the line is skipped; a key given twice keeps its first text.
    /// </summary>
    public static Dictionary<string, string> Parse(string file, List<string> problems)
    {
        var table = new Dictionary<string, string>();
        var lines = file.TrimStart('\uFEFF').Replace("\r", "").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            string key = eq > 0 ? line[..eq].Trim() : "";
            if (key.Length == 0 || !IsKey(key))
            {
                problems?.Add($"line {n + 1}: not \"key = text\": {line}");
                continue;
            }
            if (table.ContainsKey(key))
            {
                problems?.Add($"line {n + 1}: {key} is given twice");
                continue;
            }
            table[key] = line[(eq + 1)..].Trim().Replace("\\n", "\n");
        }
        return table;
    }

    /// <summary>Lower-case letters, digits and underscores, in parts joined by dots.</summary>
    static bool IsKey(string key)
    {
        if (key[0] == '.' || key[^1] == '.' || key.Contains("..")) return false;
        foreach (char c in key)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '.')) return false;
        return true;
    }

    /// <summary>What a table lacks of English's keys and what it has that English lacks.</summary>
    public static (List<string> missing, List<string> extra) Compare(Dictionary<string, string> english, Dictionary<string, string> table) =>
        (english.Keys.Where(k => !table.ContainsKey(k)).ToList(), table.Keys.Where(k => !english.ContainsKey(k)).ToList());

    /// <summary>
    /// The placeholders each text uses, as a string such as "{0}{1}": a translation must use the same ones
    /// (in any order) or a number would go missing or show as braces.
    /// </summary>
    public static string Placeholders(string text)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < 10; i++)
            if (text.Contains("{" + Number(i) + "}", StringComparison.Ordinal)) sb.Append('{').Append(i).Append('}');
        return sb.ToString();
    }
}
