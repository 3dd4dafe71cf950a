namespace Kiv.Platform;

/// <summary>What the player should be told, once, of how the stored progress was opened.</summary>
public enum PrefsNews
{
    None,
    /// <summary>The stored file could not be read; it was kept under another name and a new game starts.</summary>
    StartedAfresh,
    /// <summary>Another copy of the game holds the file; this one plays without saving.</summary>
    InUse,
    /// <summary>The file can be neither read nor replaced safely; the game plays without saving.</summary>
    NotSaving,
}

/// <summary>Key-value store of integers and strings that survives restarts.</summary>
public interface IPrefs
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    /// <summary>True when the store holds no key at all: a first start.</summary>
    bool IsEmpty { get; }
    void DeleteAll();
    void Save();

    PrefsNews News => PrefsNews.None;

    /// <summary>
    /// Keeps what the store was read from as it was, beside it under a tag of its own ("v3"), before the
    /// game replaces it. False when a copy was needed and could not be made: the caller must then not
    /// let the store be overwritten.
    /// </summary>
    bool KeepCopy(string tag) => true;

    /// <summary>From now on saves write nothing; the game plays on from what is in memory. The reason goes to the log.</summary>
    void StopSaving(string why) { }
}
