/*
 * Holds integer and string preferences in two dictionaries that share one set of keys: each setter
 * removes the key from the other dictionary first, so setting a key replaces a value of either
 * type. A getter returns the caller's default when the key is absent or holds the other type.
 */
namespace Kiv.Platform;

/// <summary>Preferences held in memory; Save does nothing.</summary>
public class MemoryPrefs : IPrefs
{
    protected readonly Dictionary<string, int> m_ints = new();
    protected readonly Dictionary<string, string> m_strings = new();
    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => m_ints.TryGetValue(key, out int v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => m_strings.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) { m_strings.Remove(key); m_ints[key] = value; }
    /// <summary>
    /// Null is stored as empty text, so HasKey is true afterwards.
    /// </summary>
    public void SetString(string key, string value) { m_ints.Remove(key); m_strings[key] = value ?? ""; }
    public bool HasKey(string key) => m_ints.ContainsKey(key) || m_strings.ContainsKey(key);
    public bool IsEmpty => m_ints.Count == 0 && m_strings.Count == 0;
    public void DeleteAll() { m_ints.Clear(); m_strings.Clear(); }
    public virtual void Save() { SaveCount++; }
}
