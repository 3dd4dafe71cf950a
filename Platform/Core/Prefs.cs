/*
 * Keeps integer and string preferences, either in memory alone or backed by a JSON file. FilePrefs
 * reads its file once, in the constructor, straight into the dictionaries it inherits; getters and
 * setters then work on memory, and changes reach the disk only through Save. File errors that Load
 * and Save catch become warnings on the error writer, and the game carries on with what is in
 * memory.
 */
using System.Text.Json;

namespace Kiv.Platform;

/// <summary>Preferences held in memory; Save does nothing.</summary>
public class MemoryPrefs : IPrefs
{
    protected readonly Dictionary<string, int> m_ints = new();
    protected readonly Dictionary<string, string> m_strings = new();
    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => m_ints.TryGetValue(key, out int v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => m_strings.TryGetValue(key, out var v) ? v : defaultValue;
    /// <summary>
    /// One key holds one type: after SetInt("a", 1), GetString("a") gives its default.
    /// </summary>
    public void SetInt(string key, int value) { m_strings.Remove(key); m_ints[key] = value; }
    public void SetString(string key, string value) { m_ints.Remove(key); m_strings[key] = value ?? ""; }
    public bool HasKey(string key) => m_ints.ContainsKey(key) || m_strings.ContainsKey(key);
    public void DeleteAll() { m_ints.Clear(); m_strings.Clear(); }
    public virtual void Save() { SaveCount++; }
}

/// <summary>
/// Preferences in a JSON file. Saving writes a temporary file and renames it over the old one, so a
/// crash mid-write never loses progress. A file that cannot be read is moved aside as NAME.corrupt and
/// the game starts afresh.
/// </summary>
public sealed class FilePrefs : MemoryPrefs
{
    public readonly string FilePath;
    readonly TextWriter m_err;

    /// <summary>
    /// The property names are the JSON names, matched with case, so renaming one would make
    /// existing files load without that section.
    /// </summary>
    sealed class Doc
    {
        public Dictionary<string, int> ints { get; set; }
        public Dictionary<string, string> strings { get; set; }
    }

    public FilePrefs(string path, TextWriter err = null)
    {
        FilePath = path;
        // Set before Load, which writes its warnings here.
        m_err = err ?? Console.Error;
        Load();
    }

    /// <summary>$XDG_CONFIG_HOME/Kiv (or ~/.config/Kiv) on Linux, the platform's own folder elsewhere.</summary>
    public static string DefaultPath()
    {
        string dir;
        if (OperatingSystem.IsWindows())
            dir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            dir = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            // A relative XDG_CONFIG_HOME is treated as if it were unset.
            if (string.IsNullOrEmpty(dir) || !Path.IsPathRooted(dir))
                dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(dir, "Kiv", "prefs.json");
    }

    void Load()
    {
        // No file yet is a normal first start, so there is no warning.
        if (!File.Exists(FilePath)) return;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            var doc = JsonSerializer.Deserialize<Doc>(bytes);
            // A file holding just the JSON word null deserializes to null; throwing sends it down
            // the same path as malformed text.
            if (doc == null) throw new JsonException("empty document");
            if (doc.ints != null) foreach (var kv in doc.ints) if (kv.Key != null) m_ints[kv.Key] = kv.Value;
            if (doc.strings != null) foreach (var kv in doc.strings) if (kv.Key != null) m_strings[kv.Key] = kv.Value ?? "";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            m_ints.Clear();
            m_strings.Clear();
            string aside = FilePath + ".corrupt";
            try
            {
                // Moving the file away keeps its contents from being overwritten by the next Save;
                // an earlier .corrupt file is replaced.
                File.Move(FilePath, aside, true);
                m_err.WriteLine($"warning: saved progress '{FilePath}' could not be read ({Short(e)}); moved aside to '{aside}', starting a new game");
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                m_err.WriteLine($"warning: saved progress '{FilePath}' could not be read ({Short(e)}) nor moved aside; starting a new game");
            }
        }
    }

    static string Short(Exception e) => e.Message.Split('\n')[0].Trim();

    public override void Save()
    {
        // Runs before the write, so SaveCount counts attempts, including those that fail below.
        base.Save();
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var doc = new Doc { ints = new(m_ints), strings = new(m_strings) };
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(doc, new JsonSerializerOptions { WriteIndented = true });
            // Sits beside the target so that the final move is a rename within one folder, not a
            // copy between disks.
            string tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // Forces the bytes to disk before the rename; otherwise a power cut could leave
                // the new name on unfinished contents.
                fs.Flush(true);
            }
            // Must follow the using block: the stream is opened with FileShare.None, and Windows
            // refuses to move a file still held that way.
            File.Move(tmp, FilePath, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Progress stays in memory; the next save tries again.
            m_err.WriteLine($"warning: could not save progress to '{FilePath}' ({Short(e)})");
        }
    }
}
