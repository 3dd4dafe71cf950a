namespace Kiv.Platform;

/// <summary>
/// Preferences in a JSON file. Saving writes a new temporary file and renames it over the old one, so a
/// crash mid-write never loses progress. Only a regular file is read, moved or replaced: a device, a
/// FIFO or a folder at the path leaves the game running without saving. A file that cannot be parsed
/// is moved aside under a name no earlier copy holds and the game starts afresh; one that cannot be
/// moved aside is never overwritten. A file with a few unreadable values keeps every other one, and a
/// copy of it as it was. While one copy of the game holds the file, a second one plays without saving,
/// since both would otherwise write the last word and lose the other's wins.
/// </summary>
public sealed class FilePrefs : MemoryPrefs, IPrefs, IDisposable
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

    /// <summary>What the player should be told of how the file was opened.</summary>
    public PrefsNews News { get; private set; }
    /// <summary>The file's bytes as they were read at start-up, for a copy the game asks to keep; null when none was read.</summary>
    byte[]? m_read;
    bool m_inUse;
    bool m_saidTooLarge;

    /// <summary>A path as a warning may print it: nothing in it can drive the terminal.</summary>
    static string Shown(string path) => ShownText.Cut(path, 4096);

    string Named => $"saved progress '{Shown(FilePath)}'";

    void Open()
    {
        FileKind kind;
        try
        {
            m_target = FileKinds.RealPath(FilePath);
            if (FileKinds.Of(m_target) == FileKind.Link)
                m_target = File.ResolveLinkTarget(m_target, returnFinalTarget: true)?.FullName ?? m_target;
            kind = FileKinds.Of(m_target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            StopSaving($"warning: {Named} cannot be looked at ({Short(e)}); {NoSave}", PrefsNews.NotSaving);
            return;
        }
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            StopSaving($"warning: {Named} is not a regular file; {NoSave}", PrefsNews.NotSaving);
            return;
        }
        m_lock = ProgressLock.Take(m_target, out m_inUse);
        // A copy killed in the middle of a save leaves its temporary file; only the holder of the lock
        // may know that no save is under way.
        if (!m_inUse && m_lock is { Held: true }) RemoveStaleTemps();
        if (kind == FileKind.Missing)
        {
            if (m_inUse) StopSaving($"warning: {Named} is in use by another copy of the game; {NoSave}", PrefsNews.InUse);
            return;
        }

        byte[]? bytes;
        try { bytes = FileKinds.ReadAtMost(m_target, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not a sign of a damaged file: leave it for the player to mend and never write over it.
            StopSaving($"warning: {Named} could not be read ({Short(e)}); it is left as it is, {NoSave}", PrefsNews.NotSaving);
            return;
        }
        var read = bytes == null ? null : PrefsJson.Read(FileKinds.WithoutBom(bytes));
        string? refused = bytes == null ? $"larger than {MaxBytes} bytes" : read!.Refused;
        if (refused == null)
        {
            m_read = bytes;
            foreach (var (key, value) in read!.Ints) SetInt(key, value);
            foreach (var (key, value) in read.Strings) SetString(key, value);
            string? problems = read.Problems.Count > 0 ? string.Join("; ", read.Problems) : null;
            if (m_inUse)
            {
                if (problems != null) m_err.WriteLine($"warning: {Named}: {problems}; read as it stands");
                StopSaving($"warning: {Named} is in use by another copy of the game; {NoSave}", PrefsNews.InUse);
            }
            else if (problems != null) KeepRepaired(problems);
            return;
        }

        DeleteAll();
        if (m_inUse)
        {
            StopSaving($"warning: {Named} could not be read ({refused}) and is in use by another copy of the game; starting a new game, {NoSave}", PrefsNews.InUse);
            return;
        }
        string? aside = MoveAside(out string why);
        if (aside != null)
        {
            News = PrefsNews.StartedAfresh;
            m_err.WriteLine($"warning: {Named} could not be read ({refused}); moved aside to '{Shown(aside)}', starting a new game");
        }
        else
            StopSaving($"warning: {Named} could not be read ({refused}) nor moved aside ({why}); starting a new game, {NoSave} so that the file stays as it is", PrefsNews.NotSaving);
    }

    /// <summary>
    /// Some keys could not be read and take their defaults; the rest is kept. The file as it was is copied
    /// aside once, since the next save writes it without them; without a copy it is never overwritten.
    /// </summary>
    void KeepRepaired(string problems)
    {
        string? copy = WriteCopy(".corrupt", out string why);
        if (copy != null)
            m_err.WriteLine($"warning: {Named}: {problems}; what could not be read starts from its default and every other value is kept, the file as it was is copied to '{Shown(copy)}'");
        else
            StopSaving($"warning: {Named}: {problems}; what could not be read starts from its default, and as no copy of the file could be made ({why}) {NoSave} so that it stays as it is", PrefsNews.NotSaving);
    }

    public bool KeepCopy(string tag)
    {
        if (m_read == null || m_inUse || !m_saving) return true;
        string? copy = WriteCopy("." + tag, out string why);
        if (copy == null)
        {
            m_err.WriteLine($"warning: {Named} could not be copied before it is replaced ({why})");
            return false;
        }
        m_err.WriteLine($"warning: {Named} is kept as it was in '{Shown(copy)}'");
        return true;
    }

    public void StopSaving(string why) => StopSaving($"warning: {Named}: {why}; {NoSave}", PrefsNews.NotSaving);

    /// <summary>The bytes read at start-up in a new file NAME+suffix, or NAME+suffix.N when earlier copies hold those.</summary>
    string? WriteCopy(string suffix, out string why) => FirstFreeName(suffix, copy =>
    {
        using var fs = new FileStream(copy, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(m_read);
        fs.Flush(true);
    }, out why);

    /// <summary>Moves the unreadable file to NAME.corrupt, or NAME.corrupt.N when earlier copies hold those.</summary>
    string? MoveAside(out string why) => FirstFreeName(".corrupt", aside => File.Move(m_target, aside, false), out why);

    /// <summary>
    /// Hands NAME+suffix, else the first NAME+suffix.N that nothing holds, to put, which places a copy
    /// there without replacing anything; the name used, or null (and why) when none could be.
    /// </summary>
    string? FirstFreeName(string suffix, Action<string> put, out string why)
    {
        why = "every name for a copy is taken";
        for (int n = 0; n < MaxCopiesAside; n++)
        {
            string name = m_target + suffix + (n == 0 ? "" : "." + n);
            try
            {
                if (FileKinds.Of(name) != FileKind.Missing) continue;
                put(name);
                return name;
            }
            catch (IOException) when (FileKinds.Of(name) != FileKind.Missing)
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

    /// <summary>Temporary files of this progress file that a killed save left: regular files only, so nothing planted is touched.</summary>
    void RemoveStaleTemps()
    {
        try
        {
            string? dir = Path.GetDirectoryName(m_target);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
            string prefix = Path.GetFileName(m_target) + TempSuffix;
            foreach (var path in Directory.EnumerateFiles(dir, prefix + "*"))
            {
                string rest = Path.GetFileName(path)[prefix.Length..];
                if (rest.Length > 0 && (rest[0] != '.' || rest.Length == 1 || !rest[1..].All(char.IsAsciiDigit))) continue;
                if (FileKinds.Of(path) != FileKind.Regular) continue;
                try { File.Delete(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void StopSaving(string line, PrefsNews news)
    {
        m_saving = false;
        if (News == PrefsNews.None) News = news;
        m_err.WriteLine(line);
    }

    static string Short(Exception e) => ShownText.Cut(e.Message.Split('\n')[0].Trim(), 400);

    const string TempSuffix = ".tmp";

    public override void Save()
    {
        base.Save();
        if (!m_saving) return;
        try
        {
            var bytes = PrefsJson.Write(m_ints, m_strings);
            // The reader takes no more than this; a larger file would be moved aside at the next start.
            if (bytes.Length > MaxBytes)
            {
                if (!m_saidTooLarge) m_err.WriteLine($"warning: progress not saved to '{Shown(FilePath)}': it would take {bytes.Length} bytes, more than the {MaxBytes} a progress file may; the file keeps what it held");
                m_saidTooLarge = true;
                return;
            }
            m_saidTooLarge = false;
            string? dir = Path.GetDirectoryName(m_target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var kind = FileKinds.Of(m_target);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                StopSaving($"warning: {Named} is no longer a regular file; {NoSave}", PrefsNews.NotSaving);
                return;
            }
            UnixFileMode? mode = kind == FileKind.Regular && !OperatingSystem.IsWindows() ? File.GetUnixFileMode(m_target) : null;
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
            m_err.WriteLine($"warning: could not save progress to '{Shown(FilePath)}' ({Short(e)})");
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
            string name = m_target + TempSuffix + (n == 0 ? "" : "." + n);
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
