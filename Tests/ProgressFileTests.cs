/*
 * Exercises FilePrefs against real files, FIFOs, links, devices and file modes on Linux. Each test
 * plants something at FilePath, opens a FilePrefs on it through Open, changes a value and saves,
 * then checks three things: SavesProgress, the messages collected in m_err, and what is left on
 * disk. Reopen closes the copies opened so far before opening another, because an open copy holds
 * the file against the next one. UnixFiles supplies the FIFO and stat calls and probes whether
 * modes bind this process; the two Permissions attributes turn that answer into a skip reason.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>Unix file-system helpers for tests that plant FIFOs, links and modes.</summary>
[SupportedOSPlatform("linux")]
static class UnixFiles
{
    /// <summary>
    /// SetLastError makes the runtime keep errno right after the call; without it
    /// GetLastPInvokeError in MakeFifo would not report why mkfifo failed.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public static void MakeFifo(string path)
    {
        // C# has no octal literals, so the mode is parsed: "644" in base 8 is 420, read and write
        // for the owner and read for the others, before the process's umask takes bits away.
        // mkfifo returns 0 on success.
        if (mkfifo(path, Convert.ToUInt32("644", 8)) != 0) throw new IOException($"mkfifo {path}: error {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>The file type as stat names it ("regular file", "fifo", "character special file", ...), not following links.</summary>
    public static string Type(string path)
    {
        // stat inspects the path without opening it, so asking about a FIFO does not block, and
        // without its -L option it reports a link as a link.
        var p = Process.Start(new ProcessStartInfo("stat", new[] { "-c", "%F", path }) { RedirectStandardOutput = true, RedirectStandardError = true });
        // Reads to the end before waiting for the exit; in the other order a child with a full
        // output pipe could wait for its reader while the reader waited for it.
        string type = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        // Any failure of stat gives "missing", not just an absent path.
        return p.ExitCode == 0 ? type : "missing";
    }

    /// <summary>
    /// Null until the first probe, then the answer for the rest of the process, so the folder is
    /// created and tested once and later reads return at once.
    /// </summary>
    static bool? s_permissionsHold;

    /// <summary>False for root and anyone else who writes where the mode forbids it.</summary>
    public static bool PermissionsHold
    {
        get
        {
            if (s_permissionsHold is bool b) return b;
            string dir = Path.Combine(Path.GetTempPath(), "kiv-perm-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                // Creating a file needs write permission on its folder. With that bit gone the
                // write below fails for an ordinary user, which gives true, and succeeds for root,
                // which gives false. Another kind of exception passes through and leaves the
                // answer unset.
                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                try { File.WriteAllText(Path.Combine(dir, "x"), "x"); s_permissionsHold = false; }
                catch (UnauthorizedAccessException) { s_permissionsHold = true; }
            }
            finally
            {
                // Runs on either outcome. Write permission comes back first because a recursive
                // delete needs it to remove entries inside the folder.
                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                Directory.Delete(dir, true);
            }
            return s_permissionsHold.Value;
        }
    }
}

static class Permissions
{
    /// <summary>Null where file modes bind this process; otherwise why a test of them would prove nothing.</summary>
    public static string WhyTheyMeanNothing()
    {
        // Asked before PermissionsHold, whose probe sets Unix modes and so must not run on other
        // systems.
        if (!OperatingSystem.IsLinux()) return "needs Unix file modes";
        return UnixFiles.PermissionsHold ? null : "running with rights that ignore file permissions (root); run as an ordinary user";
    }
}

/// <summary>A test that needs file permissions to be enforced; root reads and writes everything.</summary>
sealed class PermissionsFactAttribute : FactAttribute
{
    /// <summary>
    /// xunit runs a test whose Skip is null and reports any other text as the reason for skipping
    /// it, so the null from WhyTheyMeanNothing means "run". The probe happens when the attribute is
    /// constructed, before the test body.
    /// </summary>
    public PermissionsFactAttribute() { Skip = Permissions.WhyTheyMeanNothing(); }
}

/// <summary>A table of such cases.</summary>
sealed class PermissionsTheoryAttribute : TheoryAttribute
{
    public PermissionsTheoryAttribute() { Skip = Permissions.WhyTheyMeanNothing(); }
}

/// <summary>What the progress file does with whatever a user, a crash or another program leaves at its path.</summary>
[SupportedOSPlatform("linux")]
public class ProgressFileTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so every case gets a folder of
    /// its own and nothing planted by one is seen by another.
    /// </summary>
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "kiv-progress-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Every FilePrefs made by Open, kept until the end of the test. Reopen disposes them without
    /// emptying the list, so Dispose closes them again: FilePrefs must accept being disposed twice.
    /// </summary>
    readonly List<IDisposable> m_open = new();
    /// <summary>
    /// Shared by all copies a test opens, so Assert.Single(Lines) counts the messages of all of
    /// them together.
    /// </summary>
    readonly StringWriter m_err = new();
    string FilePath => Path.Combine(m_dir, "prefs.json");
    const string Saved = "{\"ints\": {\"version\": 2, \"lives\": 3}, \"strings\": {\"stars\": \"312\"}}";

    public ProgressFileTests() { Directory.CreateDirectory(m_dir); }

    /// <summary>
    /// The order matters: the copies are closed first, then the folders a test made read-only get
    /// their modes back, and then the tree can be deleted. An IOException in the delete is
    /// swallowed so that a leftover temporary folder does not fail a test.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in m_open) d.Dispose();
        foreach (var dir in Directory.GetDirectories(m_dir, "*", SearchOption.AllDirectories).Append(m_dir))
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(m_dir, true); } catch (IOException) { }
    }

    FilePrefs Open(string path = null)
    {
        var p = new FilePrefs(path ?? FilePath, m_err);
        m_open.Add(p);
        return p;
    }

    /// <summary>The file as the next start of the game reads it, once every copy opened so far is closed.</summary>
    FilePrefs Reopen(string path = null)
    {
        foreach (var d in m_open) d.Dispose();
        return Open(path);
    }

    /// <summary>
    /// Dropping empty entries removes the piece after the final line break, so one written message
    /// counts as one line.
    /// </summary>
    string[] Lines => m_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Names in the test folder apart from the given ones.</summary>
    string[] Others(params string[] known) =>
        Directory.GetFileSystemEntries(m_dir).Select(Path.GetFileName).Except(known).OrderBy(n => n).ToArray();

    /// <summary>
    /// The object at the path must keep its type, gain no neighbours and cause one message, even
    /// though Save is called twice; a second message from the second Save would fail Assert.Single.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("link to a fifo")]
    [InlineData("/dev/null")]
    [InlineData("/dev/zero")]
    public async Task WhatIsNotARegularFileIsNeitherReadNorMovedNorReplaced(string what)
    {
        // path is what FilePrefs opens and looked is the object whose type must survive. They
        // differ for the link, where path is the link and looked the FIFO it points to.
        string path = FilePath, looked = FilePath;
        switch (what)
        {
            case "fifo": UnixFiles.MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "link to a fifo":
                looked = Path.Combine(m_dir, "pipe");
                UnixFiles.MakeFifo(looked);
                File.CreateSymbolicLink(path, looked);
                break;
            // The devices are the system's own and lie outside the test folder, which is why the
            // folder listing at the end leaves them out.
            default: path = looked = what; break;
        }
        // Taken before FilePrefs touches the path, to be compared with the type after the saves.
        string type = UnixFiles.Type(looked);

        // A FIFO opened for reading waits for a writer: the constructor must come back on its own.
        var p = await Task.Run(() => Open(path)).WaitAsync(TimeSpan.FromSeconds(20));
        p.SetInt("lives", 1);
        p.Save();
        p.Save();

        Assert.False(p.SavesProgress);
        var line = Assert.Single(Lines);
        Assert.Contains("is not a regular file", line);
        Assert.Contains("without saving", line);
        Assert.Equal(type, UnixFiles.Type(looked));
        foreach (var beside in new[] { ".corrupt", ".tmp" })
            Assert.False(File.Exists(looked + beside) || File.Exists(path + beside), looked + beside);
        if (what != "/dev/null" && what != "/dev/zero")
            Assert.Equal(what == "link to a fifo" ? new[] { "pipe", "prefs.json" } : new[] { "prefs.json" }, Others());
    }

    [Fact]
    public void AHugeFileIsMovedAsideWithoutBeingReadWhole()
    {
        // 4L << 30 is 4,294,967,296 bytes; with a plain int the shift would give 0. SetLength
        // writes no data, so a file system with sparse files stores next to nothing.
        using (var fs = File.Create(FilePath)) fs.SetLength(4L << 30);
        var p = Open();
        // Moving the huge file aside frees the name, so saving stays possible, unlike in the cases
        // where the file has to stay where it is.
        Assert.True(p.SavesProgress);
        var line = Assert.Single(Lines);
        Assert.Contains("larger than", line);
        Assert.Contains("moved aside", line);
        Assert.Equal(4L << 30, new FileInfo(FilePath + ".corrupt").Length);
    }

    [Fact]
    public void AByteOrderMarkIsRead()
    {
        // EF BB BF is the UTF-8 byte order mark, placed before otherwise valid text. The file must
        // be accepted as it stands: values read, no message, no copy moved aside.
        File.WriteAllBytes(FilePath, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(Encoding.UTF8.GetBytes(Saved)).ToArray());
        var p = Open();
        Assert.Equal(3, p.GetInt("lives"));
        Assert.Equal("312", p.GetString("stars"));
        Assert.Empty(Lines);
        Assert.Equal(new[] { "prefs.json" }, Others());
    }

    /// <summary>
    /// The first free name is taken: ".corrupt" without a number, then ".corrupt.1" and so on. With
    /// three earlier copies the names up to ".corrupt.2" are in use, so the file goes to
    /// ".corrupt.3" and the older copies keep their text.
    /// </summary>
    [Theory]
    [InlineData(0, "prefs.json.corrupt")]
    [InlineData(1, "prefs.json.corrupt.1")]
    [InlineData(3, "prefs.json.corrupt.3")]
    public void EveryUnreadableFileIsKeptUnderANewName(int earlier, string expected)
    {
        var copies = Enumerable.Range(0, earlier).Select(n => FilePath + ".corrupt" + (n == 0 ? "" : "." + n)).ToList();
        for (int n = 0; n < earlier; n++) File.WriteAllText(copies[n], "earlier copy " + n);
        File.WriteAllText(FilePath, "{ not json");

        var p = Open();
        var line = Assert.Single(Lines);
        Assert.Contains($"moved aside to '{Path.Combine(m_dir, expected)}'", line);
        Assert.Equal("{ not json", File.ReadAllText(Path.Combine(m_dir, expected)));
        for (int n = 0; n < earlier; n++) Assert.Equal("earlier copy " + n, File.ReadAllText(copies[n]));

        // Once the bad file is out of the way a save must work at the old path, which the reopened
        // copy proves by reading 2.
        p.SetInt("lives", 2);
        p.Save();
        Assert.Equal(2, Reopen().GetInt("lives"));
    }

    [Fact]
    public void WhenEveryNameForACopyIsTakenTheUnreadableFileIsNeverOverwritten()
    {
        File.WriteAllText(FilePath, "{ not json");
        // Takes every name from ".corrupt" to ".corrupt." followed by MaxCopiesAside - 1, leaving
        // none to move the file to.
        for (int n = 0; n < FilePrefs.MaxCopiesAside; n++) File.WriteAllText(FilePath + ".corrupt" + (n == 0 ? "" : "." + n), "copy " + n);
        var p = Open();
        p.SetInt("lives", 2);
        p.Save();

        Assert.False(p.SavesProgress);
        Assert.Contains("nor moved aside", Assert.Single(Lines));
        Assert.Equal("{ not json", File.ReadAllText(FilePath));
        Assert.Equal("copy 0", File.ReadAllText(FilePath + ".corrupt"));
        Assert.Equal($"copy {FilePrefs.MaxCopiesAside - 1}", File.ReadAllText($"{FilePath}.corrupt.{FilePrefs.MaxCopiesAside - 1}"));
        // The copies plus prefs.json itself: the refused save left no temporary file and no extra
        // copy behind.
        Assert.Equal(FilePrefs.MaxCopiesAside + 1, Directory.GetFiles(m_dir).Length);
    }

    [PermissionsFact]
    public void AnUnreadableFileThatCannotBeMovedAsideIsNeverOverwritten()
    {
        File.WriteAllText(FilePath, "{ not json");
        // Renaming an entry needs write permission on its folder, so the file can still be read
        // and found bad but not moved. Root could move it all the same, hence PermissionsFact.
        File.SetUnixFileMode(m_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var p = Open();
        p.SetInt("lives", 2);
        p.Save();

        Assert.False(p.SavesProgress);
        var line = Assert.Single(Lines);
        Assert.Contains("nor moved aside", line);
        Assert.Equal("{ not json", File.ReadAllText(FilePath));
        Assert.Equal(new[] { "prefs.json" }, Others());
    }

    [PermissionsFact]
    public void AFileThePlayerMayNotReadIsLeftAsItIs()
    {
        File.WriteAllText(FilePath, Saved);
        // Here the folder stays writable, so a rename would succeed; the file must stay put all
        // the same, since not being allowed to read it does not show that its content is bad.
        File.SetUnixFileMode(FilePath, UnixFileMode.None);
        var p = Open();
        p.SetInt("lives", 2);
        p.Save();

        Assert.False(p.SavesProgress);
        Assert.Contains("left as it is", Assert.Single(Lines));
        // Read permission is given back so that the test itself can compare the content.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead);
        Assert.Equal(Saved, File.ReadAllText(FilePath));
        Assert.Equal(new[] { "prefs.json" }, Others());
    }

    [Fact]
    public void AProgressFileThatIsALinkIsWrittenThroughAndStaysALink()
    {
        string real = Path.Combine(m_dir, "real", "progress.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real));
        File.WriteAllText(real, Saved);
        // A relative target is resolved from the link's own folder, so this leads to
        // real/progress.json under m_dir.
        File.CreateSymbolicLink(FilePath, Path.Combine("real", "progress.json"));

        var p = Open();
        Assert.Equal(3, p.GetInt("lives"));
        p.SetInt("lives", 4);
        p.Save();

        // LinkTarget returns the stored text and is null for an ordinary file, so a save that put
        // a new file in place of the link would fail here. The listings below also show that no
        // temporary file stays beside the target or the link.
        Assert.Equal(Path.Combine("real", "progress.json"), new FileInfo(FilePath).LinkTarget);
        Assert.Equal(4, Reopen(real).GetInt("lives"));
        Assert.Equal(new[] { "progress.json" }, Directory.GetFileSystemEntries(Path.GetDirectoryName(real)).Select(Path.GetFileName));
        Assert.Equal(new[] { "prefs.json", "real" }, Others());
        Assert.Empty(Lines);
    }

    [Fact]
    public void APlantedTemporaryLinkIsNotFollowed()
    {
        string victim = Path.Combine(m_dir, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        // The link occupies the ".tmp" name beside the progress file. A save must neither write
        // through it into the victim nor remove it, and must still store the new value without a
        // message.
        File.CreateSymbolicLink(FilePath + ".tmp", victim);

        var p = Open();
        p.SetInt("lives", 4);
        p.Save();
        p.Save();

        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Equal(victim, new FileInfo(FilePath + ".tmp").LinkTarget);
        Assert.Equal(4, Reopen().GetInt("lives"));
        Assert.Equal(new[] { "prefs.json", "prefs.json.tmp", "victim.txt" }, Others());
        Assert.Empty(Lines);
    }

    /// <summary>
    /// Mode 444 denies writing even to the owner, yet the save has to succeed and leave that mode
    /// on the file.
    /// </summary>
    [Theory]
    [InlineData("444")]
    [InlineData("600")]
    [InlineData("640")]
    public void TheFilesModeSurvivesASave(string octal)
    {
        // UnixFileMode uses the usual permission bits, so the parsed number converts directly:
        // "640" is 416, which is owner read and write plus group read.
        var mode = (UnixFileMode)Convert.ToInt32(octal, 8);
        File.WriteAllText(FilePath, Saved);
        File.SetUnixFileMode(FilePath, mode);

        var p = Open();
        p.SetInt("lives", 4);
        p.Save();

        Assert.Equal(mode, File.GetUnixFileMode(FilePath));
        Assert.Equal(4, Reopen().GetInt("lives"));
        Assert.Empty(Lines);
    }

    [Fact]
    public void ASecondCopySaysSoOnceAndDoesNotSaveWhileTheFirstRuns()
    {
        File.WriteAllText(FilePath, Saved);
        var first = Open();
        // Both copies live in this process, so the lock must keep out a second instance and not
        // just a second process. The refused copy still reads the saved values.
        var second = Open();
        Assert.True(first.SavesProgress);
        Assert.False(second.SavesProgress);
        Assert.Equal(3, second.GetInt("lives"));

        second.SetInt("lives", 0);
        second.Save();
        second.Save();
        Assert.Equal(Saved, File.ReadAllText(FilePath));
        var line = Assert.Single(Lines);
        Assert.Contains("in use by another copy", line);

        first.SetInt("lives", 4);
        first.Save();
        // Closing the first copy frees the file for the next start.
        var next = Reopen();
        Assert.True(next.SavesProgress);
        Assert.Equal(4, next.GetInt("lives"));
        Assert.Single(Lines);
    }

    [Fact]
    public void AKilledCopyLeavesNoLockBehind()
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Kiv.dll");
        // The frame count is large enough that the game does not end by itself during the test, so
        // it is still holding the file when it is killed.
        var start = new ProcessStartInfo("dotnet", new[] { program, "--headless", "--step", "0.016", "--frames", "100000000", "--prefs", FilePath, "--assets", GameHarness.FindAssets() })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The output handlers run on other threads, one stream beside the other, so each append
        // takes the lock. Both streams are read all the time to keep the child from stalling on a
        // full pipe.
        var said = new StringBuilder();
        using var other = Process.Start(start);
        other.OutputDataReceived += (_, e) => { lock (said) said.AppendLine(e.Data); };
        other.ErrorDataReceived += (_, e) => { lock (said) said.AppendLine(e.Data); };
        other.BeginOutputReadLine();
        other.BeginErrorReadLine();
        try
        {
            // The game saves once on its first start; after that it holds the lock.
            var wait = Stopwatch.StartNew();
            while (!File.Exists(FilePath) && !other.HasExited && wait.Elapsed.TotalSeconds < 60) Thread.Sleep(20);
            // An early exit fails with the child's own output instead of a puzzling failure of the
            // lock check below.
            if (other.HasExited) Assert.Fail("the other copy ended: " + said);
            Assert.False(Open().SavesProgress);
            Assert.Contains("in use by another copy", Assert.Single(Lines));
        }
        finally
        {
            // Kill gives the game no chance to clean up. The wait makes sure the process is gone,
            // and its hold on the file with it, before the next open.
            other.Kill();
            other.WaitForExit();
        }
        // The refused copy opened above is still undisposed, so this also shows that a refused
        // copy does not hold the file.
        var next = Open();
        Assert.True(next.SavesProgress);
        next.SetInt("lives", 1);
        next.Save();
        Assert.Equal(1, Reopen().GetInt("lives"));
    }
}
