/*
 * Runs the whole program inside the test process by calling its Main with a command line, and
 * judges it by its exit code, its error and standard output, and the files it leaves. Run does the
 * calling and the capturing; 0 is a normal end and 2 a refused start. Since the game lives in the
 * same process, its last state can still be read through G.m_game after Main has returned.
 * Scripts, progress files and spoiled asset copies go into a folder made for each test. Console,
 * environment and language are shared by the whole process, so Run puts them back afterwards.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Kiv.Tests;

/// <summary>The program as a player starts it, on the headless backend.</summary>
[Collection("game")]
public class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and no
    /// progress carries over between cases.
    /// </summary>
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "kiv-program-" + Guid.NewGuid().ToString("N"));
    public ProgramTests() { Directory.CreateDirectory(m_dir); }
    /// <summary>
    /// A file that cannot be deleted leaves the folder behind instead of failing a test that has
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(m_dir, true); } catch (IOException) { } }

    /// <summary>The system's language the program finds; C.UTF-8, English, unless a test says otherwise.</summary>
    string m_systemLocale = "C.UTF-8";

    (int code, string err, string output) Run(params string[] args)
    {
        // The old writers and locale are kept for the finally block, which also runs when Main
        // throws. LC_ALL is fixed because the program takes its language from the system, and the
        // expected texts would otherwise depend on the machine. An unset LC_ALL reads as null, and
        // setting null removes it again.
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        var err = new StringWriter();
        var output = new StringWriter();
        Console.SetError(err);
        Console.SetOut(output);
        string oldLocale = Environment.GetEnvironmentVariable("LC_ALL");
        Environment.SetEnvironmentVariable("LC_ALL", m_systemLocale);
        // The tuple is evaluated from left to right, so Main has finished before the two outputs
        // are read.
        try { return (Kiv.Desktop.Program.Main(args), err.ToString(), output.ToString()); }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
            Environment.SetEnvironmentVariable("LC_ALL", oldLocale);
            // What the program took from its command line and the system is not the next game's.
            KivLanguage.s_system = null;
            KivLanguage.s_run = null;
        }
    }

    /// <summary>
    /// The path is only named here; nothing creates the file. That is why several tests can take
    /// its absence as proof that a refused start wrote no progress.
    /// </summary>
    string Prefs => Path.Combine(m_dir, "prefs.json");

    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--window", "540" }, "expected WxH")]
    [InlineData(new[] { "--frames", "-3" }, "bad value '-3' for --frames")]
    [InlineData(new[] { "--step", "fast" }, "bad value 'fast' for --step")]
    [InlineData(new[] { "--level", "61" }, "from 1 to 60")]
    [InlineData(new[] { "--frames" }, "needs a value")]
    [InlineData(new[] { "--scene", "x" }, "unknown scene")]
    [InlineData(new[] { "--prefs", "" }, "--prefs needs a file path")]
    [InlineData(new[] { "--script", "" }, "--script needs a file path")]
    [InlineData(new[] { "--screenshot", "" }, "--screenshot needs a file path")]
    [InlineData(new[] { "--assets", "" }, "--assets needs a folder")]
    [InlineData(new[] { "--volume", "50" }, "expected MUSIC,EFFECTS")]
    [InlineData(new[] { "--volume", "50,101" }, "bad value '101' for --volume: expected a whole number from 0 to 100")]
    [InlineData(new[] { "--volume", "-5,20" }, "bad value '-5' for --volume")]
    [InlineData(new[] { "--text-size", "huge" }, "bad value 'huge' for --text-size: expected normal, large, larger")]
    [InlineData(new[] { "--text-size", "1" }, "bad value '1' for --text-size")]
    [InlineData(new[] { "--text-size" }, "--text-size needs a value")]
    [InlineData(new[] { "--lang", "xx" }, "bad value 'xx' for --lang: expected en, de, fr, es, it, pt-BR, pl, ru, tr, ja, zh-Hans or pseudo")]
    [InlineData(new[] { "--lang" }, "--lang needs a value")]
    public void ABadCommandLineIsOneLineAndExitCode2(string[] args, string reason)
    {
        var (code, err, _) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(reason, err);
        // A stack trace or a second message would add lines and fail this.
        Assert.Single(err.Trim().Split('\n'));
    }

    /// <summary>The progress file is opened beside the window's making; every way out of a run lets it go.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunLetsGoOfTheProgressFileHoweverItEnds(bool startFails)
    {
        // An assets folder with nothing in it makes the start fail after the progress file has
        // come into play.
        string assets = startFails ? Directory.CreateDirectory(Path.Combine(m_dir, "empty")).FullName : GameHarness.FindAssets();
        var (code, err, _) = Run("--headless", "--frames", "1", "--prefs", Prefs, "--assets", assets);
        Assert.Equal(startFails ? 2 : 0, code);
        Assert.DoesNotContain("in use", err);
        // A new FilePrefs on the same path can save only if the run has let the file go. It is
        // disposed at the end of the test, before the folder is deleted.
        using var next = new Kiv.Platform.FilePrefs(Prefs, TextWriter.Null);
        Assert.True(next.SavesProgress);
    }

    [Theory]
    [InlineData("--prefs")]
    [InlineData("--script")]
    [InlineData("--screenshot")]
    public void AFolderGivenForAFileIsOneLineAndExitCode2(string option)
    {
        var (code, err, _) = Run("--headless", "--frames", "2", option, m_dir);
        Assert.Equal(2, code);
        Assert.Contains($"{option}: '{m_dir}' is a folder", Assert.Single(err.Trim().Split('\n')));
    }

    /// <summary>
    /// 63 and 16385 lie one outside the allowed range. The bad line is the second, after a valid
    /// click, so the message must say 2, and the missing progress file shows that the script was
    /// checked before the game began to save.
    /// </summary>
    [Theory]
    [InlineData("at 1 resize 99999 99999", "from 64 to 16384")]
    [InlineData("at 1 resize 32767 32767", "from 64 to 16384")]
    [InlineData("at 1 resize 540 16385", "from 64 to 16384")]
    [InlineData("at 1 resize 63 960", "from 64 to 16384")]
    [InlineData("at 1 resize -540 960", "from 64 to 16384")]
    public void AScriptThatCannotRunStopsStartUpWithOneLine(string line, string reason)
    {
        string script = Path.Combine(m_dir, "s.txt");
        File.WriteAllLines(script, new[] { "at 0 click 10 10", line });
        var (code, err, _) = Run("--headless", "--frames", "2", "--script", script, "--prefs", Prefs);
        Assert.Equal(2, code);
        var one = Assert.Single(err.Trim().Split('\n'));
        Assert.Contains("s.txt:2: ", one);
        Assert.Contains(reason, one);
        Assert.False(File.Exists(Prefs));
    }

    [Theory]
    [InlineData("option", "missing/deeper/x.png", "missing/deeper")]
    [InlineData("option", "file.txt/x.png", "file.txt")]
    [InlineData("script", "missing/deeper/x.png", "missing/deeper")]
    [InlineData("script", "file.txt/x.png", "file.txt")]
    public void AScreenshotIntoAFolderThatIsNotThereStopsStartUpWithOneLineAndMakesNone(string where, string shot, string folder)
    {
        // A plain file stands where a folder is needed, so file.txt/x.png has a parent that exists
        // but is no folder.
        File.WriteAllText(Path.Combine(m_dir, "file.txt"), "a file, not a folder");
        string path = Path.Combine(m_dir, shot), script = Path.Combine(m_dir, "s.txt");
        File.WriteAllLines(script, new[] { "at 0 click 10 10", $"at 1 screenshot {Path.Combine(m_dir, "here.png")}", $"at 1 screenshot {path}" });
        var (code, err, _) = where == "option"
            ? Run("--headless", "--frames", "2", "--screenshot", path, "--prefs", Prefs)
            : Run("--headless", "--frames", "2", "--script", script, "--prefs", Prefs);
        Assert.Equal(2, code);
        string line = Assert.Single(err.Trim().Split('\n'));
        Assert.Equal(where == "option" ? $"kiv: --screenshot: no folder '{Path.Combine(m_dir, folder)}' to write '{path}' into"
            : $"kiv: {script}:3: screenshot: no folder '{Path.Combine(m_dir, folder)}' to write '{path}' into", line);
        // The program may neither create the missing folders nor replace the file in the way.
        Assert.False(Directory.Exists(Path.Combine(m_dir, "missing")));
        Assert.True(File.Exists(Path.Combine(m_dir, "file.txt")));
        Assert.False(File.Exists(Prefs));
    }

    [Fact]
    public void AnEndlessScriptStopsStartUpWithOneLine()
    {
        // /dev/zero never ends, so the reader has to give up at a size limit rather than wait for
        // the end.
        var (code, err, _) = Run("--headless", "--frames", "2", "--script", "/dev/zero", "--prefs", Prefs);
        Assert.Equal(2, code);
        Assert.Contains("larger than", Assert.Single(err.Trim().Split('\n')));
    }

    [Fact]
    public void AScriptMayStartWithAByteOrderMarkAndResizeToTheWindowLimits()
    {
        string script = Path.Combine(m_dir, "bom.txt");
        // EF BB BF is the UTF-8 byte order mark, which must not become part of the first command.
        // Both limits are allowed for width and for height, and quit ends the run at frame 3 of
        // 100.
        File.WriteAllBytes(script, new byte[] { 0xEF, 0xBB, 0xBF }.Concat("at 1 resize 64 16384\nat 2 resize 16384 64\nat 3 quit\n"u8.ToArray()).ToArray());
        var (code, err, _) = Run("--headless", "--frames", "100", "--script", script, "--prefs", Prefs);
        Assert.Equal(0, code);
        Assert.Equal("", err);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/null")]
    [SupportedOSPlatform("linux")]
    public void AProgressPathThatIsNoRegularFileLetsTheGameRunWithoutSaving(string what)
    {
        string path = what;
        // The FIFO gets its path inside the call; /dev/null is used as it stands. Opening a FIFO
        // that nobody writes to can block, which is what the time check below is about.
        if (what == "fifo") UnixFiles.MakeFifo(path = Path.Combine(m_dir, "fifo"));
        string type = UnixFiles.Type(path);
        var sw = Stopwatch.StartNew();
        var (code, err, _) = Run("--headless", "--step", "0.016", "--frames", "30", "--prefs", path);
        Assert.Equal(0, code);
        Assert.True(sw.Elapsed.TotalSeconds < 60, "start-up waited on the progress path");
        Assert.Contains("is not a regular file", Assert.Single(err.Trim().Split('\n')));
        // The path must keep its type: the program may not put a regular file in its place or move
        // it aside as corrupt.
        Assert.Equal(type, UnixFiles.Type(path));
        Assert.False(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var (code, _, output) = Run("--help");
        Assert.Equal(0, code);
        foreach (var o in new[] { "--window", "--frames", "--step", "--screenshot", "--prefs", "--script", "--headless", "--bench", "--level", "--volume", "--reduced-motion" })
            Assert.Contains(o, output);
    }

    [Fact]
    public void HelpListsTheScriptCommandsForKeysWheelAndFocusWithEveryKeyName()
    {
        var (_, _, output) = Run("--help");
        foreach (var c in new[] { "at F key NAME", "at F wheel DY", "at F focus on|off" }) Assert.Contains(c, output);
        // The help is cut into whole words, so that a key's name found only inside a longer word
        // does not count as listed.
        var listed = output.Split(new[] { ' ', '\n', '\r', '(', ')', ';' }, StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in Kiv.Platform.KeyNames.All) Assert.Contains(name, listed);
    }

    [Fact]
    public void MusicSwitchedOffAndQuitWithEscapeIsStillOffAtTheNextStart()
    {
        // At 540x960 a canvas unit is 540/1024 of a pixel: the gear's centre (72, 1748) is (38, 922), and the
        // music icon of the settings popup, centred at (263, 503), is (139, 265). Escape closes the settings,
        // Escape again asks whether to quit, and Enter does.
        string script = Path.Combine(m_dir, "music.txt");
        // The 1000 frames are just an upper bound; the Enter at frame 25 ends the run.
        File.WriteAllLines(script, new[] { "at 5 click 38 922", "at 10 click 139 265", "at 15 key Escape", "at 20 key Escape", "at 25 key Enter" });
        var (code, err, _) = Run("--headless", "--window", "540x960", "--step", "0.016", "--frames", "1000", "--script", script, "--prefs", Prefs);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.False(G.m_game.m_save.MusicOn);

        (code, err, _) = Run("--headless", "--window", "540x960", "--step", "0.016", "--frames", "3", "--prefs", Prefs);
        // G.m_game is now the game of the second run, which had no script and so knows the switch
        // only from the progress file.
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.False(G.m_game.m_save.MusicOn);
        Assert.True(G.m_game.m_save.SoundOn);
        Assert.False(G.m_audio.IsPlaying);
    }

    [Fact]
    public void TextSizeOnTheCommandLineEnlargesThisRunAloneAndIsNotStored()
    {
        string script = Path.Combine(m_dir, "texts.txt");
        File.WriteAllLines(script, new[] { "at 5 texts", "at 6 quit" });
        // Runs the program once and returns the height of the door number, the fifth word of its
        // line: text, X, Y, W, H. The rectangle after "in" picks out the door, since other texts
        // may also read "1".
        float DoorNumberHeight(params string[] more)
        {
            var (code, err, output) = Run(new[] { "--headless", "--window", "360x640", "--step", "0.016", "--frames", "20", "--script", script, "--prefs", Prefs }.Concat(more).ToArray());
            Assert.Equal(0, code);
            Assert.Equal("", err);
            // Level 1's number on its door: text X Y W H in 340 492 160 160 "1"
            var line = output.Split('\n').Single(l => l.StartsWith("text ", StringComparison.Ordinal) && l.TrimEnd().EndsWith("in 340 492 160 160 \"1\"", StringComparison.Ordinal));
            return float.Parse(line.Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture);
        }
        float normal = DoorNumberHeight(), larger = DoorNumberHeight("--text-size", "larger");
        Assert.Equal(1.5f, larger / normal, 2);
        // A third run without the option, on the same progress file, must be back at the normal
        // height.
        Assert.Equal(normal, DoorNumberHeight());
        Assert.DoesNotContain("\"textSize\": 2", File.ReadAllText(Prefs));
    }

    [Fact]
    public void LangSpeaksTheLanguageForThisRunAloneWithEnglishForWhatItsTableLacks()
    {
        string assets = CopyAssets();
        // A German table of three texts: the rest is English's.
        File.WriteAllText(Path.Combine(assets, "Text", "lang", "de.txt"), "# fixture\nlanguage.name = Deutsch\nmap.daily = Täglich\ndate.day_month = {0}.{1}.\n");
        string script = Path.Combine(m_dir, "texts.txt");
        File.WriteAllLines(script, new[] { "at 5 texts", "at 6 quit" });
        // Runs the program and joins the texts drawn in the daily button. The button is found by
        // the position the finished game still holds, and each text is what stands between the
        // first and the last quote of its line.
        string Door(params string[] more)
        {
            var (code, err, output) = Run(new[] { "--headless", "--step", "0.016", "--frames", "20", "--script", script, "--prefs", Prefs, "--assets", assets, "--date", "2026-12-25" }.Concat(more).ToArray());
            Assert.Equal(0, code);
            Assert.Equal("", err);
            var r = G.m_game.m_map.m_rcDaily;
            return string.Join(" ", output.Split('\n').Where(l => l.StartsWith("text ", StringComparison.Ordinal) && l.Contains($" in {r.x:0} {r.y:0} ", StringComparison.Ordinal)).Select(l => l[(l.IndexOf('"') + 1)..l.LastIndexOf('"')]));
        }
        // The German pattern {0}.{1}. turns 25 December into 25.12., while English writes 12/25.
        // The table has no text for the rest of the button, so that comes from English.
        Assert.Equal("TÄGLICH 25.12. 0 x0", Door("--lang", "de"));
        Assert.Equal("[ĎÁÁÍÍĹÝ] 12/25 0 [X0ĀĒ]", Door("--lang", "pseudo"));
        Assert.Equal("DAILY 12/25 0 x0", Door());
        Assert.DoesNotContain("\"language\"", File.ReadAllText(Prefs));
        // Without --lang the system's language is spoken, when the game has its table.
        m_systemLocale = "de_AT.UTF-8";
        // de_AT has no table of its own name and falls back to German; Norwegian has none at all
        // and falls back to English.
        Assert.Equal("TÄGLICH 25.12. 0 x0", Door());
        m_systemLocale = "nb_NO.UTF-8";
        Assert.Equal("DAILY 12/25 0 x0", Door());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScriptMeetsTheCardsOnlyAfterAFirstLineTutorialOnAndThePromptsEitherWay(bool tutorial)
    {
        // Level 1's door on the map is (221, 300); on a card, the play button's centre (512, 1254) is (270, 661).
        string script = Path.Combine(m_dir, "cards.txt");
        // The first click enters level 1, and the second presses the card's play button if a card
        // is up. The texts command at 40 shows the state between the two, the one at 80 the state
        // after both.
        var lines = new List<string> { "at 10 click 221 300", "at 40 texts", "at 50 click 270 661", "at 80 texts", "at 81 quit" };
        if (tutorial) lines.Insert(0, "tutorial on");
        File.WriteAllLines(script, lines);
        var (code, err, output) = Run("--headless", "--window", "540x960", "--step", "0.016", "--frames", "200", "--script", script, "--prefs", Prefs);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        // Each dump begins with "texts " and its frame number, so after the split frames[0]
        // belongs to frame 40 and frames[1] to frame 80.
        var frames = output.Split("texts ", StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith(tutorial ? "40 level card" : "40 level none", frames[0]);
        Assert.Equal(tutorial, frames[0].Contains("\"STAR\"", StringComparison.Ordinal));
        Assert.Equal(!tutorial, frames[0].Contains("\"PICK A LADDER: A OR B\"", StringComparison.Ordinal));
        // Read, the card is gone for good and the prompt shows; unread, nothing was kept.
        Assert.StartsWith("80 level none", frames[1]);
        Assert.Contains("\"PICK A LADDER: A OR B\"", frames[1]);
        // One character stands for each of the ten cards; only the first has been seen, and only
        // when the tutorial was on.
        Assert.Equal(tutorial ? "1000000000" : "0000000000", string.Concat(G.m_game.m_save.m_cards.Select(c => c ? '1' : '0')));
    }

    [Fact]
    public void TheScriptedFirstLevelOfCiStillWinsWithEveryStarFromAFreshProgress()
    {
        // Copied beside the tests, so that the test runs from a copy of them too.
        var (code, err, _) = Run("--headless", "--window", "540x960", "--step", "0.016", "--frames", "2000",
            "--script", Path.Combine(AppContext.BaseDirectory, "play-level1.txt"), "--prefs", Prefs);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        var save = G.m_game.m_save;
        Assert.Equal(3, save.m_stars[0]);
        Assert.False(save.IsLevelLocked(1));
        // One diamond is for the win and one for taking all three stars.
        Assert.Equal(2, save.m_diamonds);
        Assert.Equal(G.STATE_APP_MAP, G.m_game.m_state);
    }

    [Fact]
    public void BackOnTheMapEndsTheProgramBeforeItsFrames()
    {
        string script = Path.Combine(m_dir, "back.txt");
        File.WriteAllLines(script, new[] { "at 5 back" });
        var sw = Stopwatch.StartNew();
        var (code, err, _) = Run("--headless", "--step", "0.016", "--frames", "1000000", "--script", script, "--prefs", Prefs);
        Assert.Equal(0, code);
        // Had the back key been ignored, the run would go on for a million frames; the time limit
        // tells the two apart.
        Assert.True(sw.Elapsed.TotalSeconds < 30, "the program ran on after the back key");
        Assert.DoesNotContain("error", err);
    }

    [Fact]
    public void AMalformedScriptNamesItsLine()
    {
        string script = Path.Combine(m_dir, "bad.txt");
        File.WriteAllLines(script, new[] { "at 5 back", "at 6 fly" });
        var (code, err, _) = Run("--headless", "--script", script, "--prefs", Prefs);
        Assert.Equal(2, code);
        Assert.Contains("bad.txt:2: unknown command 'fly'", err);
    }

    [Fact]
    public void WhatAFileQuotesIntoTheErrorLineCannotDriveTheTerminal()
    {
        string script = Path.Combine(m_dir, "esc.txt");
        // ESC [2J tells a terminal to clear the screen. The message has to show it as the visible
        // characters \x1b instead of passing the byte on.
        File.WriteAllText(script, "at 6 \u001b[2Jfly\n");
        var (code, err, _) = Run("--headless", "--script", script, "--prefs", Prefs);
        Assert.Equal(2, code);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("\\x1b[2Jfly", line);
        Assert.DoesNotContain('\u001b', err);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("an old version")]
    [InlineData("a spoiled value")]
    public void WarningsShowControlCharactersOfAPathEscaped(string what)
    {
        string dir = Path.Combine(m_dir, "\u001b[31mred\u0007");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, "prefs.json");
        // Each content makes the program warn about the file in a different way, and each warning
        // quotes the path, whose folder name holds an ESC and a BEL. The game still runs, so the
        // exit code is 0.
        File.WriteAllText(path, what switch
        {
            "not json" => "{ not json",
            "an old version" => "{\"ints\": {\"version\": 1}}",
            _ => "{\"ints\": {\"version\": 2, \"lives\": NaN}}",
        });
        var (code, err, _) = Run("--headless", "--frames", "2", "--prefs", path);
        Assert.Equal(0, code);
        Assert.Contains("\\x1b[31mred\\x07", err);
        Assert.DoesNotContain('\u001b', err);
        Assert.DoesNotContain('\u0007', err);
    }

    [Theory]
    [InlineData("\"diamonds\": 3000000000", "diamonds")]
    [InlineData("\"diamonds\": NaN", "diamonds")]
    [InlineData("\"lives\": \"5\"", "lives")]
    [InlineData("\"noMusic\": 1e308", "noMusic")]
    public void ASpoiledValueCostsTheGameThatValueAlone(string value, string key)
    {
        // The good entry for the key is left out and the spoiled one appended, so the key occurs
        // once. 3000000000 is above the largest int, 2147483647, "5" is a string, and NaN is not
        // even valid JSON; still the other values must be read.
        var ints = new[] { "\"version\": 2", "\"diamonds\": 6", "\"lives\": 1", "\"noMusic\": 1" }.Where(v => !v.Contains($"\"{key}\"")).Append(value);
        File.WriteAllText(Prefs, "{\"ints\": {" + string.Join(", ", ints) + "}, \"strings\": {\"stars\": \"3320\", \"levels\": \"1111\"}}");
        var (code, err, _) = Run("--headless", "--frames", "3", "--prefs", Prefs);
        Assert.Equal(0, code);
        Assert.Contains($"'{key}'", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        var save = G.m_game.m_save;
        // The stars string 3320 adds up to 8 and shows that the rest of the file survived. The
        // spoiled key falls back to its default: no diamonds, full lives, or music on.
        Assert.Equal(8, save.GetStarCount());
        Assert.False(save.IsLevelLocked(3));
        Assert.Equal(key == "diamonds" ? 0 : 6, save.m_diamonds);
        Assert.Equal(key == "lives" ? G.LIVES_MAX : 1, save.m_lives);
        Assert.Equal(key == "noMusic", save.MusicOn);
    }

    [Fact]
    public void HeadlessScreenshotSaysNoPictureExists()
    {
        var (code, err, _) = Run("--headless", "--frames", "3", "--screenshot", Path.Combine(m_dir, "x.png"), "--prefs", Prefs);
        Assert.Equal(0, code);
        Assert.Contains("no screenshot", err);
        Assert.False(File.Exists(Path.Combine(m_dir, "x.png")));
    }

    /// <summary>A whole copy of the game's assets to spoil.</summary>
    string CopyAssets()
    {
        // The folders are made first because File.Copy does not create them. It also refuses to
        // overwrite, so a test can call this only once.
        string assets = Path.Combine(m_dir, "assets");
        foreach (var dir in Directory.GetDirectories(GameHarness.FindAssets(), "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(assets, Path.GetRelativePath(GameHarness.FindAssets(), dir)));
        foreach (var f in Directory.GetFiles(GameHarness.FindAssets(), "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(assets, Path.GetRelativePath(GameHarness.FindAssets(), f)));
        return assets;
    }

    /// <summary>Spoils one asset file of a copy in the named way.</summary>
    static void Spoil(string file, string how)
    {
        // The file must already be there. "huge" only stretches it to 17 MB, 1 MB over the limit,
        // and keeps its first bytes. "pipe" works on Linux alone and "unreadable" not on Windows;
        // elsewhere they reach the default case and throw, so that a test cannot pass with an
        // unspoiled file.
        switch (how)
        {
            case "missing": File.Delete(file); break;
            case "folder": File.Delete(file); Directory.CreateDirectory(file); break;
            case "pipe" when OperatingSystem.IsLinux(): File.Delete(file); UnixFiles.MakeFifo(file); break;
            case "huge": using (var fs = File.OpenWrite(file)) fs.SetLength(17L << 20); break;
            case "unreadable" when !OperatingSystem.IsWindows(): File.SetUnixFileMode(file, UnixFileMode.None); break;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("Text/db", "missing", "level database", "is missing")]
    [InlineData("Text/font", "missing", "font description", "is missing")]
    [InlineData("Shaders/KIV/Frame.frag", "missing", "KIV/Frame", "is missing")]
    [InlineData("Text/db", "pipe", "level database", "is not a regular file")]
    [InlineData("Text/font", "folder", "font description", "is a folder, not a file")]
    [InlineData("Shaders/KIV/Brush.vert", "pipe", "KIV/Brush", "is not a regular file")]
    [InlineData("Text/db", "huge", "level database", "is larger than the 16 MB")]
    public void ABadStartUpAssetStopsWithOneLineNamingIt(string file, string how, string named, string reason)
    {
        string assets = CopyAssets();
        Spoil(Path.Combine(assets, file), how);
        File.WriteAllText(Prefs, "{\"ints\":{\"diamonds\":7}}");
        var (code, err, _) = Run("--headless", "--frames", "2", "--assets", assets, "--prefs", Prefs);
        Assert.Equal(2, code);
        // One line, no warning before it, naming the file in the folder given on the command line.
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
        Assert.Contains($"'{Path.Combine(assets, file)}' {reason}", line);
        // A start that fails on its assets must leave the progress exactly as it was.
        Assert.Equal("{\"ints\":{\"diamonds\":7}}", File.ReadAllText(Prefs));
    }

    [PermissionsTheory]
    [InlineData("Text/db", "level database")]
    [InlineData("Text/font", "font description")]
    [InlineData("Shaders/KIV/Erase.frag", "KIV/Erase")]
    public void AnUnreadableStartUpAssetStopsWithOneLineNamingIt(string file, string named)
    {
        string assets = CopyAssets();
        // With no permission bits left the file cannot be opened, but it can still be deleted
        // afterwards, since that depends on the rights of its folder.
        Spoil(Path.Combine(assets, file), "unreadable");
        var (code, err, _) = Run("--headless", "--frames", "2", "--assets", assets, "--prefs", Prefs);
        Assert.Equal(2, code);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
        Assert.Contains($"'{Path.Combine(assets, file)}' could not be read (permission denied)", line);
    }

    [Theory]
    [InlineData(0x7fffffffu)]
    [InlineData(0x40000000u)]
    [InlineData(0xfffffff8u)]
    public void ASoundWithALyingHeaderIsOneWarningAndTheGameRunsSilentOnIt(uint dataSize)
    {
        string assets = CopyAssets();
        string star = Path.Combine(assets, "Audio", "star.wav");
        byte[] wav = File.ReadAllBytes(star);
        // In a WAV file with the plain 44 byte header, offset 40 holds the size of the sound data.
        // The three sizes are far beyond what the file holds: 0x7fffffff is the largest int, and
        // 0xfffffff8 is 4294967288 unsigned but would be -8 if read as signed. The warning must
        // quote the unsigned number next to the true count, the file's length less 44.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(40), dataSize);
        File.WriteAllBytes(star, wav);
        var (code, err, _) = Run("--headless", "--frames", "30", "--level", "1", "--assets", assets, "--prefs", Prefs);
        Assert.Equal(0, code);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"warning: sound 'Audio/star' from '{star}' is refused: its header claims {dataSize} bytes of sound but the file holds {wav.Length - 44}; it stays silent", line);
    }

    [Fact]
    public void ABrokenLevelDatabaseStopsStartUpNamingTheLevel()
    {
        // This folder gets only the shaders, the font description and a database, with no textures
        // or sounds, so the level error has to come up without them.
        string assets = Path.Combine(m_dir, "assets2");
        Directory.CreateDirectory(Path.Combine(assets, "Text"));
        Directory.CreateDirectory(Path.Combine(assets, "Shaders"));
        foreach (var f in Directory.GetFiles(Path.Combine(GameHarness.FindAssets(), "Shaders"), "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(assets, Path.GetRelativePath(GameHarness.FindAssets(), f));
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(f, to);
        }
        File.Copy(Path.Combine(GameHarness.FindAssets(), "Text", "font"), Path.Combine(assets, "Text", "font"));
        // The first level's rows have eight characters, but the second level begins with a row of
        // six. The message must name level 2, counted from 1, not the line in the file.
        File.WriteAllText(Path.Combine(assets, "Text", "db"), "$.#...#.\n..=.....\n+\n++\n$.#...\n.=......\n");
        var (code, err, _) = Run("--headless", "--frames", "2", "--assets", assets, "--prefs", Prefs);
        Assert.Equal(2, code);
        Assert.Contains("level 2", err);
    }
}
