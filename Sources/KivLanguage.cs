namespace Kiv;

/// <summary>
/// Which language the game speaks: the one given for this run, else the player's choice kept in the progress,
/// else the system's when the game has its table, else English.
/// </summary>
public static class KivLanguage
{
    /// <summary>The languages the game has tables for, in the order the settings step through them.</summary>
    public static readonly string[] CODES = { "en", "de", "fr", "es", "it", "pt-BR", "pl", "ru", "tr", "ja", "zh-Hans" };

    /// <summary>Each language named in itself, as the settings show it; its table's language.name says the same.</summary>
    public static readonly string[] NAMES =
    {
        "English", "Deutsch", "Français", "Español", "Italiano", "Português (Brasil)", "Polski", "Русский", "Türkçe", "日本語", "简体中文",
    };

    /// <summary>The language for this run alone (the command line's), or null.</summary>
    public static string s_run;
    /// <summary>The system's language as the platform reports it ("de_DE.UTF-8", "pt-BR"), or null.</summary>
    public static string s_system;

    /// <summary>A code the game knows, as written on the command line or in the progress; null for any other.</summary>
    public static string Known(string code)
    {
        if (string.IsNullOrEmpty(code)) return null;
        if (code == KivPseudo.CODE) return code;
        foreach (var c in CODES)
            if (string.Equals(c, code, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    /// <summary>
    /// The table for a system language, given as a POSIX locale (de_DE.UTF-8, sr_RS@latin) or a culture name
    /// (de-AT, zh-Hant-TW): its region matters only to Portuguese and Chinese. Every Portuguese reads the
    /// Brazilian table better than English, and every Chinese the simplified one; anything else unknown is English.
    /// </summary>
    public static string FromSystem(string tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) return "en";
        string t = tag.Trim();
        int cut = t.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) t = t[..cut];
        string language = t.Split('-', '_')[0].ToLowerInvariant();
        return language switch
        {
            "pt" => "pt-BR",
            "zh" => "zh-Hans",
            "de" or "fr" or "es" or "it" or "pl" or "ru" or "tr" or "ja" => language,
            _ => "en",
        };
    }

    /// <summary>What the game speaks, given the run's language, the stored one and the system's (any may be null).</summary>
    public static string Choose(string run, string stored, string system) =>
        Known(run) ?? Known(stored) ?? System(system);

    // The settings ask at every frame: the system's answer is worked out once.
    static string s_systemTag, s_systemCode;

    static string System(string tag)
    {
        if (s_systemCode == null || tag != s_systemTag)
        {
            s_systemTag = tag;
            s_systemCode = FromSystem(tag);
        }
        return s_systemCode;
    }

    /// <summary>The name the settings show for a language: its own, or the pseudo-language's made from English's.</summary>
    public static string Name(string code)
    {
        int i = Array.IndexOf(CODES, code);
        return i >= 0 ? NAMES[i] : KivPseudo.Make(NAMES[0]);
    }
}
