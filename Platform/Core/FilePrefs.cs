using System.Text.Json;

namespace Kiv.Platform;

/// <summary>
/// Preferences in a JSON file. Saving writes a new temporary file and renames it over the old one, so a
/// crash mid-write never loses progress. Only a regular file is read, moved or replaced: a device, a
/// FIFO or a folder at the path leaves the game running without saving. A file that cannot be parsed
/// is moved aside under a name no earlier copy holds and the game starts afresh; one that cannot be
/// moved aside is never overwritten. While one copy of the game holds the file, a second one plays
/// without saving, since both would otherwise write the last word and lose the other's wins.
/// </summary>
public sealed class FilePrefs : MemoryPrefs, IDisposable
{
    /// <summary>A real progress file is a few hundred bytes; anything near this is not one.</summary>
    public const int MaxBytes = 1 << 20;
    /// <summary>Copies of unreadable files kept beside the progress file before the game stops making more.</summary>
    public const int MaxCopiesAside = 1000;

    public readonly string FilePath;
    readonly TextWriter m_err;
    /// <summary>The file actually read and written: the end of the links when FilePath is a link.</summary>
    string m_target = "";
    ProgressLock? m_lock;
    bool m_saving = true;

    sealed class Doc
    {
        public Dictionary<string, int>? ints { get; set; }
        public Dictionary<string, string>? strings { get; set; }
    }

    public FilePrefs(string path, TextWriter? err = null)
    {
        FilePath = path;
        m_err = err ?? Console.Error;
        Open();
    }

    /// <summary>False once the game has said it plays on without saving; saves then do nothing.</summary>
    public bool SavesProgress => m_saving;

    /// <summary>$XDG_CONFIG_HOME/Kiv (or ~/.config/Kiv) on Linux, the platform's own folder elsewhere.</summary>
    public static string DefaultPath()
    {
        string? dir;
        if (OperatingSystem.IsWindows())
            dir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS())
            dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            dir = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(dir) || !Path.IsPathRooted(dir))
                dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(dir, "Kiv", "prefs.json");
    }

    const string NoSave = "playing on without saving progress";

    void Open()
    {
        FileKind kind;
        try
        {
            m_target = Path.GetFullPath(FilePath);
            if (FileKinds.Of(m_target) == FileKind.Link)
                m_target = File.ResolveLinkTarget(m_target, returnFinalTarget: true)?.FullName ?? m_target;
            kind = FileKinds.Of(m_target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            StopSaving($"warning: saved progress '{FilePath}' cannot be looked at ({Short(e)}); {NoSave}");
            return;
        }
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            StopSaving($"warning: saved progress '{FilePath}' is not a regular file; {NoSave}");
            return;
        }
        m_lock = ProgressLock.Take(m_target, out bool inUse);
        if (kind == FileKind.Missing)
        {
            if (inUse) StopSaving($"warning: saved progress '{FilePath}' is in use by another copy of the game; {NoSave}");
            return;
        }

        byte[]? bytes;
        try { bytes = FileKinds.ReadAtMost(m_target, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not a sign of a damaged file: leave it for the player to mend and never write over it.
            StopSaving($"warning: saved progress '{FilePath}' could not be read ({Short(e)}); it is left as it is, {NoSave}");
            return;
        }
        string? problem = bytes == null ? $"larger than {MaxBytes} bytes" : Parse(bytes);
        if (problem == null)
        {
            if (inUse) StopSaving($"warning: saved progress '{FilePath}' is in use by another copy of the game; {NoSave}");
            return;
        }

        m_ints.Clear();
        m_strings.Clear();
        if (inUse)
        {
            StopSaving($"warning: saved progress '{FilePath}' could not be read ({problem}) and is in use by another copy of the game; starting a new game, {NoSave}");
            return;
        }
        string? aside = MoveAside(out string why);
        if (aside != null)
            m_err.WriteLine($"warning: saved progress '{FilePath}' could not be read ({problem}); moved aside to '{aside}', starting a new game");
        else
            StopSaving($"warning: saved progress '{FilePath}' could not be read ({problem}) nor moved aside ({why}); starting a new game, {NoSave} so that the file stays as it is");
    }

    /// <summary>Null when the document was read, else why not.</summary>
    string? Parse(byte[] bytes)
    {
        try
        {
            var doc = JsonSerializer.Deserialize<Doc>(FileKinds.WithoutBom(bytes));
            if (doc == null) return "empty document";
            if (doc.ints != null) foreach (var kv in doc.ints) if (kv.Key != null) m_ints[kv.Key] = kv.Value;
            if (doc.strings != null) foreach (var kv in doc.strings) if (kv.Key != null) m_strings[kv.Key] = kv.Value ?? "";
            return null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return Short(e);
        }
    }

    /// <summary>Moves the unreadable file to NAME.corrupt, or NAME.corrupt.N when earlier copies hold those.</summary>
    string? MoveAside(out string why)
    {
        why = "every name for a copy is taken";
        for (int n = 0; n < MaxCopiesAside; n++)
        {
            string aside = m_target + ".corrupt" + (n == 0 ? "" : "." + n);
            try
            {
                if (FileKinds.Of(aside) != FileKind.Missing) continue;
                File.Move(m_target, aside, false);
                return aside;
            }
            catch (IOException) when (FileKinds.Of(aside) != FileKind.Missing)
            {
                // Taken between the look and the move; try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = Short(e);
                return null;
            }
        }
        return null;
    }

    void StopSaving(string line)
    {
        m_saving = false;
        m_err.WriteLine(line);
    }

    static string Short(Exception e) => e.Message.Split('\n')[0].Trim();

    public override void Save()
    {
        base.Save();
        if (!m_saving) return;
        try
        {
            string? dir = Path.GetDirectoryName(m_target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var kind = FileKinds.Of(m_target);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                StopSaving($"warning: saved progress '{FilePath}' is no longer a regular file; {NoSave}");
                return;
            }
            UnixFileMode? mode = kind == FileKind.Regular && !OperatingSystem.IsWindows() ? File.GetUnixFileMode(m_target) : null;
            var doc = new Doc { ints = new(m_ints), strings = new(m_strings) };
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(doc, new JsonSerializerOptions { WriteIndented = true });
            string? tmp = null;
            try
            {
                using (var fs = CreateTemp(out tmp))
                {
                    // A read-only progress file stays read-only: the folder, not the file, allows the rename.
                    if (mode is { } m && !OperatingSystem.IsWindows()) File.SetUnixFileMode(fs.SafeFileHandle, m);
                    fs.Write(bytes);
                    fs.Flush(true);
                }
                File.Move(tmp, m_target, true);
                tmp = null;
            }
            finally
            {
                if (tmp != null) try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            if (!string.IsNullOrEmpty(dir)) FileKinds.SyncDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Progress stays in memory; the next save tries again.
            m_err.WriteLine($"warning: could not save progress to '{FilePath}' ({Short(e)})");
        }
    }

    /// <summary>
    /// A temporary file of our own beside the target. Created exclusively, so that nothing planted under
    /// its name (a link to another file, say) is followed or overwritten; a taken name moves to the next.
    /// </summary>
    FileStream CreateTemp(out string tmp)
    {
        for (int n = 0; ; n++)
        {
            string name = m_target + ".tmp" + (n == 0 ? "" : "." + n);
            try
            {
                var fs = new FileStream(name, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                tmp = name;
                return fs;
            }
            catch (IOException) when (n < 99 && FileKinds.Of(name) != FileKind.Missing)
            {
            }
        }
    }

    public void Dispose()
    {
        m_lock?.Dispose();
        m_lock = null;
    }
}
