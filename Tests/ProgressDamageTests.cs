using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>
/// Progress files as hand edits, other programs, kills and links leave them: one spoiled value costs
/// that value alone, what the game writes it reads back, and no name of the file escapes its lock.
/// </summary>
[SupportedOSPlatform("linux")]
public class ProgressDamageTests : IDisposable
{
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "kiv-damage-" + Guid.NewGuid().ToString("N"));
    readonly List<IDisposable> m_open = new();
    readonly StringWriter m_err = new();
    string FilePath => Path.Combine(m_dir, "prefs.json");

    public ProgressDamageTests() { Directory.CreateDirectory(m_dir); }

    public void Dispose()
    {
        foreach (var d in m_open) d.Dispose();
        try { Directory.Delete(m_dir, true); } catch (IOException) { }
    }

    FilePrefs Open(string path = null)
    {
        var p = new FilePrefs(path ?? FilePath, m_err);
        m_open.Add(p);
        return p;
    }

    FilePrefs Reopen(string path = null)
    {
        foreach (var d in m_open) d.Dispose();
        m_open.Clear();
        return Open(path);
    }

    string[] Lines => m_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    static string File3(string diamonds, string stars = "\"312\"", string tail = "") =>
        "{\"ints\": {\"version\": 2, \"lives\": 3, \"diamonds\": " + diamonds + tail + "}, \"strings\": {\"stars\": " + stars + ", \"levels\": \"111\"}}";

    /// <summary>A progress file, the key it spoils (null when every key is read), and what diamonds reads as.</summary>
    public static TheoryData<string, string, int?> Spoiled => new()
    {
        { File3("3000000000"), "diamonds", null },
        { File3("-3000000000"), "diamonds", null },
        { File3("1e308"), "diamonds", null },
        { File3("1e400"), "diamonds", null },
        { File3("2.5"), "diamonds", null },
        { File3("\"2\""), "diamonds", null },
        { File3("null"), "diamonds", null },
        { File3("NaN"), "diamonds", null },
        { File3("-Infinity"), "diamonds", null },
        { File3("true"), "diamonds", null },
        { File3("[2]"), "diamonds", null },
        { File3("{\"n\": 2}"), "diamonds", null },
        { File3("+2"), "diamonds", null },
        { File3("0x10"), "diamonds", null },
        { File3("2", stars: "312"), "stars", 2 },
        { File3("2", stars: "null"), "stars", 2 },
        { File3("2", stars: "\"3\\q2\""), "stars", 2 },
        // Not JSON, but nothing in it is lost: read as it stands, the file copied aside all the same.
        { File3("2", tail: ","), null, 2 },
        { File3("2 // mine\n"), null, 2 },
        { File3("2 /* mine */"), null, 2 },
        // A whole number written with a point is still that number.
        { File3("2.0"), "", 2 },
        { File3("2e1"), "", 20 },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void ASpoiledValueTakesItsDefaultAndEveryOtherKeyIsKept(string text, string lost, int? diamonds)
    {
        File.WriteAllText(FilePath, text);
        var p = Open();

        Assert.True(p.SavesProgress);
        Assert.Equal(3, p.GetInt("lives"));
        Assert.Equal("111", p.GetString("levels"));
        Assert.Equal(2, p.GetInt("version"));
        if (lost != "stars") Assert.Equal("312", p.GetString("stars"));
        Assert.Equal(lost != "diamonds", p.HasKey("diamonds"));
        Assert.Equal(lost != "stars", p.HasKey("stars"));
        if (diamonds is int d) Assert.Equal(d, p.GetInt("diamonds"));
        if (lost == "")
        {
            Assert.Empty(Lines);
            Assert.False(File.Exists(FilePath + ".corrupt"));
        }
        else
        {
            // One line, naming the key where one is lost, and the file as it was kept once.
            var line = Assert.Single(Lines);
            if (lost != null) Assert.Contains($"'{lost}'", line);
            Assert.Contains(".corrupt'", line);
            Assert.Equal(text, File.ReadAllText(FilePath + ".corrupt"));
        }

        // What is written back reads again the same, and says nothing more.
        p.Save();
        var q = Reopen();
        foreach (var key in new[] { "version", "lives", "diamonds" }) Assert.Equal(p.GetInt(key, -7), q.GetInt(key, -7));
        foreach (var key in new[] { "stars", "levels" }) Assert.Equal(p.GetString(key, "none"), q.GetString(key, "none"));
        Assert.True(Lines.Length <= 1);
        Assert.False(File.Exists(FilePath + ".corrupt.1"));
    }

    [PermissionsFact]
    public void ASpoiledFileThatCannotBeCopiedIsNeverOverwritten()
    {
        string text = File3("NaN");
        File.WriteAllText(FilePath, text);
        File.SetUnixFileMode(m_dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var p = Open();
            Assert.False(p.SavesProgress);
            Assert.Equal(PrefsNews.NotSaving, p.News);
            Assert.Equal(3, p.GetInt("lives"));
            p.SetInt("lives", 1);
            p.Save();
            Assert.Equal(text, File.ReadAllText(FilePath));
            Assert.Contains("'diamonds'", Assert.Single(Lines));
        }
        finally { File.SetUnixFileMode(m_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    [Theory]
    [InlineData("{\"ints\": {\"lives\": 3")]
    [InlineData("{\"ints\": {\"lives\": 3}} trailing")]
    [InlineData("{\"ints\": {\"lives\" 3}}")]
    [InlineData("{\"ints\": {\"lives\": \"3}}")]
    [InlineData("{ints: {}}")]
    [InlineData("{\"ints\": {\"lives\": 3 4}}")]
    [InlineData("not json at all")]
    public void AFileWhoseShapeCannotBeFollowedIsMovedAsideWhole(string text)
    {
        File.WriteAllText(FilePath, text);
        var p = Open();
        Assert.False(p.HasKey("lives"));
        Assert.Contains("moved aside", Assert.Single(Lines));
        Assert.Equal(text, File.ReadAllText(FilePath + ".corrupt"));
        Assert.Equal(PrefsNews.StartedAfresh, p.News);
    }

    [Fact]
    public void TextNeedsNoEscapesAndNothingTheReaderWouldRefuseIsWritten()
    {
        // 200 KB of what an escaping writer turns into six bytes a character.
        string big = string.Concat(Enumerable.Repeat("+é<>&'ö中", 25_000));
        string odd = "tab\tline\nquote\"back\\slash\u0001bell\u0007 pair\U0001F600 half\ud800 end";
        var p = Open();
        p.SetString("big", big);
        p.SetString("odd", odd);
        p.SetString("key \"quoted\"\n", "x");
        p.Save();

        long size = new FileInfo(FilePath).Length;
        Assert.InRange(size, Encoding.UTF8.GetByteCount(big), Encoding.UTF8.GetByteCount(big) + 1000);
        var q = Reopen();
        Assert.Equal(big, q.GetString("big"));
        Assert.Equal(odd, q.GetString("odd"));
        Assert.Equal("x", q.GetString("key \"quoted\"\n"));
        Assert.Empty(Lines);

        // Past the reader's cap the file keeps what it held, and the game says so once.
        q.SetString("big", new string('x', FilePrefs.MaxBytes));
        q.Save();
        q.Save();
        Assert.Contains("not saved", Assert.Single(Lines));
        Assert.Equal(big, Reopen().GetString("big"));
    }

    [Fact]
    public void TemporaryFilesThatKilledSavesLeftAreRemovedAtTheNextStart()
    {
        File.WriteAllText(FilePath, File3("2"));
        var stale = new[] { ".tmp", ".tmp.1", ".tmp.99", ".tmp.150" }.Select(s => FilePath + s).ToList();
        foreach (var s in stale) File.WriteAllText(s, "{\"ints\": {\"ver");
        // Names that only look alike belong to someone else.
        var others = new[] { ".tmpx", ".tmp.1a", ".tmp." }.Select(s => FilePath + s).ToList();
        foreach (var s in others) File.WriteAllText(s, "mine");
        Directory.CreateDirectory(FilePath + ".tmp.2");

        var p = Open();
        for (int i = 0; i < 120; i++)
        {
            p.SetInt("diamonds", i);
            p.Save();
        }

        foreach (var s in stale) Assert.False(File.Exists(s), s);
        foreach (var s in others) Assert.Equal("mine", File.ReadAllText(s));
        Assert.True(Directory.Exists(FilePath + ".tmp.2"));
        Assert.Equal(119, Reopen().GetInt("diamonds"));
        Assert.Empty(Lines);
    }

    [Fact]
    public void AnotherCopysTemporaryFileIsLeftAlone()
    {
        File.WriteAllText(FilePath, File3("2"));
        var first = Open();
        File.WriteAllText(FilePath + ".tmp", "a save under way");
        var second = Open();
        Assert.False(second.SavesProgress);
        Assert.Equal("a save under way", File.ReadAllText(FilePath + ".tmp"));
        first.Dispose();
    }

    /// <summary>
    /// Copies of a saving loop killed at random moments. Most kills land inside a save, since the loop
    /// does nothing else; after any number of them the next start finds no temporary file and saves.
    /// </summary>
    [Fact]
    public async Task KillsDuringSavesLeaveNothingBehindAfterTheNextStart()
    {
        const int Workers = 4, KillsEach = 75;
        int leftBehind = 0;
        await Task.WhenAll(Enumerable.Range(0, Workers).Select(w => Task.Run(() =>
        {
            string file = Path.Combine(m_dir, $"w{w}", "prefs.json");
            Directory.CreateDirectory(Path.GetDirectoryName(file));
            var random = new Random(w);
            for (int k = 0; k < KillsEach; k++)
            {
                using var loop = SaveLoop.Start(file);
                Thread.Sleep(random.Next(0, 15));
                loop.Kill();
                loop.WaitForExit();
                if (File.Exists(file + ".tmp") || File.Exists(file + ".tmp.1")) Interlocked.Increment(ref leftBehind);
            }
            using var last = SaveLoop.Start(file);
            last.Kill();
            last.WaitForExit();
        })));

        for (int w = 0; w < Workers; w++)
        {
            string file = Path.Combine(m_dir, $"w{w}", "prefs.json");
            var p = Open(file);
            Assert.True(p.SavesProgress);
            p.SetInt("diamonds", 12345);
            p.Save();
            Assert.Equal(new[] { "prefs.json" }, Directory.GetFileSystemEntries(Path.GetDirectoryName(file)).Select(Path.GetFileName));
            Assert.Equal(12345, Reopen(file).GetInt("diamonds"));
        }
        Assert.Empty(Lines);
        // Proof that the kills did land in saves: otherwise this test shows nothing.
        Assert.True(leftBehind >= 30, $"only {leftBehind} of {Workers * KillsEach} kills left a temporary file");
    }

    [DllImport("libc", SetLastError = true)]
    static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    /// <summary>Another name for the progress file: (the way, whether it is opened first).</summary>
    public static TheoryData<string, bool> OtherNames => new()
    {
        { "linked folder", false }, { "linked folder", true },
        { "hard link", false }, { "hard link", true },
        { "dot-dot", false }, { "dot-dot", true },
        { "linked folder, file not written yet", false },
    };

    [Theory]
    [MemberData(nameof(OtherNames))]
    public void EveryNameOfOneFileMeetsTheSameLock(string way, bool aliasFirst)
    {
        string real = Path.Combine(m_dir, "real", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real));
        if (!way.Contains("not written")) File.WriteAllText(real, File3("2"));
        string alias;
        switch (way)
        {
            case "hard link":
                Directory.CreateDirectory(Path.Combine(m_dir, "other"));
                alias = Path.Combine(m_dir, "other", "prefs.json");
                Assert.Equal(0, link(real, alias));
                break;
            case "dot-dot":
                // Through a link and back up: "..", read as text, would lead somewhere else.
                Directory.CreateDirectory(Path.Combine(m_dir, "deep", "er"));
                Directory.CreateSymbolicLink(Path.Combine(m_dir, "hop"), Path.Combine(m_dir, "deep", "er"));
                File.Move(real, Path.Combine(m_dir, "deep", "prefs.json"));
                real = Path.Combine(m_dir, "deep", "prefs.json");
                alias = Path.Combine(m_dir, "hop") + "/../prefs.json";
                break;
            default:
                Directory.CreateSymbolicLink(Path.Combine(m_dir, "link"), Path.Combine(m_dir, "real"));
                alias = Path.Combine(m_dir, "link", "prefs.json");
                break;
        }
        var first = Open(aliasFirst ? alias : real);
        var second = Open(aliasFirst ? real : alias);
        Assert.True(first.SavesProgress);
        Assert.False(second.SavesProgress);
        Assert.Contains("in use by another copy", Assert.Single(Lines));
        Assert.Equal(PrefsNews.InUse, second.News);

        // Once the first copy is gone, the other name saves again.
        first.Dispose();
        second.Dispose();
        Assert.True(Open(alias).SavesProgress);
    }

    [Theory]
    [InlineData("plain words", "plain words")]
    [InlineData("two\nlines\n", "two\nlines\n")]
    [InlineData("crlf\r\nend", "crlf\r\nend")]
    [InlineData("tab\tkept", "tab\tkept")]
    [InlineData("\u001b[2Jclear", "\\x1b[2Jclear")]
    [InlineData("bell\u0007", "bell\\x07")]
    [InlineData("back\rover", "back\\x0dover")]
    [InlineData("ends in a return\r", "ends in a return\\x0d")]
    [InlineData("\u009bcsi", "\\x9bcsi")]
    public void NothingPrintedCanDriveTheTerminal(string text, string shown)
    {
        Assert.Equal(shown, EscapingWriter.Escape(text));
    }
}

/// <summary>A process that does nothing but save one progress file, to be killed in the middle of it.</summary>
static class SaveLoop
{
    public static Process Start(string file)
    {
        string self = Path.Combine(AppContext.BaseDirectory, "Kiv.Tests.dll");
        var p = Process.Start(new ProcessStartInfo("dotnet", new[] { self, "save-loop", file })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        });
        // Killed only once it saves, so that every kill can land in a save.
        string line = p.StandardOutput.ReadLine();
        if (line != "saving") throw new InvalidOperationException($"the saving loop said '{line}': {p.StandardError.ReadToEnd()}");
        return p;
    }

    /// <summary>The test assembly's own entry point, for <c>dotnet Kiv.Tests.dll save-loop FILE</c>.</summary>
    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "save-loop") return 2;
        using var p = new FilePrefs(args[1], Console.Error);
        p.SetInt("version", 2);
        p.SetString("stars", new string('3', 60));
        p.Save();
        Console.WriteLine("saving");
        Console.Out.Flush();
        for (int i = 0; ; i++)
        {
            p.SetInt("diamonds", i);
            p.Save();
        }
    }
}
