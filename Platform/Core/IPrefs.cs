namespace Kiv.Platform;

/// <summary>Key-value store of integers and strings that survives restarts.</summary>
public interface IPrefs
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteAll();
    void Save();
}
