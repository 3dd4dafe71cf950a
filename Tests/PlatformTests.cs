/*
 * Tests of the platform layer in three groups: input scripts and key buffers, the preferences
 * file, and the check on addresses before a browser opens them. The script tests parse lines and
 * then apply them frame by frame to a fresh RawInput, comparing what each frame saw. The
 * preferences tests write real files in a temporary folder and read them back through a second
 * FilePrefs, so that only what reached the disk counts.
 */
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>
/// A script keeps held buttons, stick and focus from one frame to the next, so the tests apply the
/// frames in rising order from 0 and skip none.
/// </summary>
public class ScriptTests
{
    [Fact]
    public void CommandsParseAndAClickPressesForOneFrame()
    {
        // The two commands for frame 1 stand near the end on purpose: the script has to order
        // commands by frame, whatever their order in the file.
        var s = Script.Parse(new[]
        {
            "# a comment", "", "at 2 click 10 20   # trailing comment", "at 5 back", "at 6 resize 600 1000",
            "at 7 screenshot shots/a.png", "at 1 press 1 2", "at 1 move 3 4", "at 9 quit",
        }, "s");
        // Nine lines give seven commands, since the comment and the blank line drop out. The click
        // counts once, though it acts on two frames.
        Assert.Equal(new[] { 1, 1, 2, 5, 6, 7, 9 }, s.Commands.Select(c => c.Frame));
        var held = new List<bool>();
        var back = new List<bool>();
        var others = new List<ScriptCommand>();
        for (int f = 0; f < 10; f++)
        {
            var raw = new RawInput();
            // Input commands are written into raw; resize, screenshot and quit are added to the
            // list for the caller to carry out. The list is not emptied between frames, so it ends
            // with all three in order.
            s.Apply(f, ref raw, others);
            held.Add(raw.MouseHeld);
            back.Add(raw.BackPressed);
        }
        // pressed at 1, the click presses again at 2 and lets go at 3
        Assert.Equal(new[] { false, true, true, false, false, false, false, false, false, false }, held);
        Assert.Equal(5, back.IndexOf(true));
        Assert.Equal(new[] { ScriptAction.Resize, ScriptAction.Screenshot, ScriptAction.Quit }, others.Select(c => c.Action));
        // Frame 9, the last one applied, is also the frame of the last command.
        Assert.True(s.Finished);
    }

    [Fact]
    public void PadButtonsLastTheirFrameTheStickIsHeldAndShiftTabIsAKeyOfItsOwn()
    {
        var s = Script.Parse(new[] { "at 1 pad south", "at 1 pad LB", "at 2 stick 0.5 -1", "at 2 key Shift+Tab", "at 4 stick 0 0" }, "s");
        var rows = new List<(PadButton pressed, float x, float y, bool backTab)>();
        var others = new List<ScriptCommand>();
        for (int f = 0; f < 5; f++)
        {
            // A real pad's buttons and scroll are overruled as the keys are.
            var raw = new RawInput { PadPressed = PadButton.East, PadHeld = PadButton.East, PadScroll = 1 };
            s.Apply(f, ref raw, others);
            Assert.Equal(PadButton.None, raw.PadHeld);
            Assert.Equal(0, raw.PadScroll);
            rows.Add((raw.PadPressed, raw.StickX, raw.StickY, raw.Keys.Contains(Key.BackTab)));
        }
        // Both buttons of frame 1 arrive together as flags and are gone at frame 2. The stick set
        // at frame 2 still reads 0.5, -1 at frame 3, until frame 4 centres it. LB is another name
        // for LeftShoulder.
        Assert.Equal(new[]
        {
            (PadButton.None, 0f, 0f, false), (PadButton.South | PadButton.LeftShoulder, 0f, 0f, false), (PadButton.None, 0.5f, -1f, true),
            (PadButton.None, 0.5f, -1f, false), (PadButton.None, 0f, 0f, false),
        }, rows);
    }

    [Theory]
    [InlineData("at 1 pad x", "unknown pad button 'x'")]
    [InlineData("at 1 stick 2 0", "a stick axis goes from -1 to 1, not '2'")]
    [InlineData("at 1 stick 0", "'stick' takes 2 argument(s)")]
    public void BadPadAndStickLinesSayWhy(string line, string why)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(new[] { line }, "s"));
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void KeysAndWheelLastTheirFrameFocusLastsAndTheDevicesAreOverruled()
    {
        var s = Script.Parse(new[]
        {
            "at 1 key a", "at 1 key PageDown", "at 1 wheel -2", "at 1 wheel 3", "at 2 key Escape", "at 3 focus off", "at 5 focus on",
        }, "s");
        var rows = new List<(string keys, bool back, float wheel, bool unfocused)>();
        var others = new List<ScriptCommand>();
        for (int f = 0; f < 6; f++)
        {
            // What the real devices said this frame: the script replaces it.
            var raw = new RawInput { Wheel = 5, AltHeld = true, Unfocused = true };
            raw.Keys.Add(Key.R);
            s.Apply(f, ref raw, others);
            var keys = string.Join(",", Enumerable.Range(0, raw.Keys.Count).Select(i => raw.Keys[i]));
            rows.Add((keys, raw.BackPressed, raw.Wheel, raw.Unfocused));
            Assert.False(raw.AltHeld);
        }
        // Wheel steps of one frame add up, -2 + 3 = 1, and the device's 5 is dropped, as is its R
        // key. Escape counts as a back press as well as a key. Focus lost at frame 3 stays lost
        // through frame 4 and returns at 5.
        Assert.Equal(new[]
        {
            ("", false, 0f, false), ("A,PageDown", false, 1f, false), ("Escape", true, 0f, false),
            ("", false, 0f, true), ("", false, 0f, true), ("", false, 0f, false),
        }, rows);
        // Keys, wheel and focus act through the raw input alone, so nothing is left for the
        // caller.
        Assert.Empty(others);
    }

    [Fact]
    public void AFramesKeysKeepTheirOrderOnceEachAndStopAtTheBuffersEnd()
    {
        // The second A and None are ignored, removing Enter closes the gap so that B moves to
        // index 1, and removing the absent P changes nothing. Reading at Count gives None.
        var k = new KeyPresses();
        k.Add(Key.A);
        k.Add(Key.Enter);
        k.Add(Key.A);
        k.Add(Key.None);
        k.Add(Key.B);
        k.Remove(Key.Enter);
        k.Remove(Key.P);
        Assert.Equal(new[] { Key.A, Key.B }, new[] { k[0], k[1] });
        Assert.Equal((2, Key.None), (k.Count, k[2]));

        k.Clear();
        // There are at least as many keys as the buffer has places. Those past Capacity are
        // dropped without an exception, and the first ones stay.
        foreach (var key in Enum.GetValues<Key>()) k.Add(key);
        Assert.Equal(KeyPresses.Capacity, k.Count);
        Assert.Equal(Key.A, k[0]);
        Assert.Equal(Key.None, k[KeyPresses.Capacity]);
    }

    [Fact]
    public void EveryKeyNameNamesItsOwnKey()
    {
        var keys = new List<Key>();
        foreach (var n in KeyNames.All)
        {
            Assert.True(KeyNames.TryParse(n, out var k), n);
            keys.Add(k);
        }
        // Both sides are sorted, so the names may be listed in any order, but each key except None
        // needs exactly one name. A new key without a name fails here.
        Assert.Equal(Enum.GetValues<Key>().Where(k => k != Key.None).OrderBy(k => k), keys.OrderBy(k => k));
        // Names are matched without regard to case, and None is refused because it stands for no
        // key.
        Assert.True(KeyNames.TryParse("pageup", out var p) && p == Key.PageUp);
        Assert.False(KeyNames.TryParse("None", out _));
    }

    [Theory]
    [InlineData("press 1 2", 1, "expected 'at FRAME COMMAND")]
    [InlineData("at x press 1 2", 1, "bad frame number")]
    [InlineData("at 3 jump", 1, "unknown command 'jump'")]
    [InlineData("at 3 press 1", 1, "takes 2 argument")]
    [InlineData("at 3 press 1 y", 1, "bad number 'y'")]
    [InlineData("at 3 resize 0 10", 1, "positive")]
    [InlineData("at 3 screenshot", 1, "takes 1 argument")]
    [InlineData("at 3 key", 1, "takes 1 argument")]
    [InlineData("at 3 key Q", 1, "unknown key 'Q' (keys: A B H P R 1 2 Left")]
    [InlineData("at 3 key A B", 1, "takes 1 argument")]
    [InlineData("at 3 wheel", 1, "takes 1 argument")]
    [InlineData("at 3 wheel down", 1, "bad number 'down'")]
    [InlineData("at 3 focus", 1, "takes 1 argument")]
    [InlineData("at 3 focus maybe", 1, "focus takes 'on' or 'off', not 'maybe'")]
    [InlineData("tutorial", 1, "tutorial takes 'on' or 'off'")]
    [InlineData("tutorial yes", 1, "tutorial takes 'on' or 'off'")]
    public void AMalformedLineNamesTheFileLineAndReason(string line, int lineNo, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => Script.Parse(new[] { line }, "my.script"));
        // The prefix is the name handed to Parse and the line number counted from 1.
        Assert.StartsWith($"my.script:{lineNo}: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    // Cards stop play, so only a script written for them may meet them: it says so before its first command.
    [Theory]
    [InlineData(false, "at 1 quit")]
    [InlineData(true, "tutorial on", "at 1 quit")]
    [InlineData(true, "# as a player meets the game", "", "tutorial on   # cards too", "at 1 quit")]
    [InlineData(false, "tutorial off", "at 1 quit")]
    [InlineData(true, "tutorial on")]
    public void AFirstLineTutorialOnLetsTheCardsShow(bool on, params string[] lines)
    {
        // Comments and blank lines may come before "tutorial on", as the third case shows: it only
        // has to precede the other statements. Without it the setting is off.
        var s = Script.Parse(lines, "s");
        Assert.Equal(on, s.Tutorial);
        // The tutorial line sets a property and is not a command, so a script of that line alone
        // is valid and has none.
        Assert.Equal(lines.Count(l => l.StartsWith("at ", StringComparison.Ordinal)), s.Commands.Count);
    }

    [Theory]
    [InlineData("at 1 quit", "tutorial on")]
    [InlineData("tutorial on", "tutorial on")]
    public void TutorialAnywhereButTheFirstLineIsRefused(string first, string second)
    {
        // Refused both after a command and after another tutorial line; the 2 in the message is
        // the line of the second statement.
        var e = Assert.Throws<ScriptException>(() => Script.Parse(new[] { first, second }, "my.script"));
        Assert.Equal("my.script:2: 'tutorial' goes on the script's first line", e.Message);
    }
}

public class PrefsFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each works in a folder of its own, which
    /// Dispose removes.
    /// </summary>
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "kiv-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Nothing here creates "sub" beforehand, so FilePrefs has to make the missing folders itself
    /// when a test starts by saving.
    /// </summary>
    string FilePath => Path.Combine(m_dir, "sub", "prefs.json");
    /// <summary>
    /// A folder that was never made or can't be removed raises an IOException, which must not fail
    /// the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(m_dir, true); } catch (IOException) { } }

    [Fact]
    public void ValuesSurviveASaveAndNoTemporaryFileIsLeft()
    {
        var p = new FilePrefs(FilePath, TextWriter.Null);
        p.SetInt("lives", 4);
        // A quote, a line break and a non-ASCII letter: characters that break a file written
        // without escaping or with the wrong encoding.
        p.SetString("stars", "3x\"\n\u00e9");
        p.Save();
        var q = new FilePrefs(FilePath, TextWriter.Null);
        Assert.Equal(4, q.GetInt("lives", 5));
        Assert.Equal("3x\"\n\u00e9", q.GetString("stars", ""));
        Assert.Equal(7, q.GetInt("missing", 7));
        Assert.Equal("d", q.GetString("missing", "d"));
        // The folder may hold only the finished file, so whatever a save writes on its way must be
        // gone by its end.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(Path.GetDirectoryName(FilePath)).Select(Path.GetFileName));
    }

    [Fact]
    public void AValueThatIsNotSavedIsGoneAtTheNextStart()
    {
        var p = new FilePrefs(FilePath, TextWriter.Null);
        p.SetInt("noSound", 1);
        p.Save();
        p.SetInt("noSound", 0);
        // The later 0 lived only in the first object's memory; a new reader finds the saved 1.
        Assert.Equal(1, new FilePrefs(FilePath, TextWriter.Null).GetInt("noSound"));
    }

    /// <summary>
    /// In order: bytes that are no JSON, an object cut short, an empty file, valid JSON whose root
    /// is an array, and an object missing the comma between its members.
    /// </summary>
    public static TheoryData<byte[]> BadFiles => new()
    {
        new byte[] { 0x13, 0x99, 0xFF, 0x00, 0x42, 0x7F, 0x80 },
        System.Text.Encoding.UTF8.GetBytes("{\"ints\": {\"lives\": 3"),
        System.Array.Empty<byte>(),
        System.Text.Encoding.UTF8.GetBytes("[1, 2, 3]"),
        System.Text.Encoding.UTF8.GetBytes("{\"ints\": {\"lives\": 3} \"strings\": {}}"),
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void AnUnreadableFileIsMovedAsideAndANewGameStarts(byte[] content)
    {
        // The bad file has to be there before FilePrefs is constructed, so the test makes the
        // folder itself.
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath));
        File.WriteAllBytes(FilePath, content);
        var err = new StringWriter();
        var p = new FilePrefs(FilePath, err);
        // Two of the files contain a legible "lives", yet nothing is salvaged from a file that
        // fails to parse as a whole.
        Assert.False(p.HasKey("lives"));
        Assert.False(File.Exists(FilePath));
        // The player's bytes are kept unchanged beside the old path.
        Assert.Equal(content, File.ReadAllBytes(FilePath + ".corrupt"));
        // Trim removes the last line break, so that one message gives exactly one line.
        var lines = err.ToString().Trim().Split('\n');
        Assert.Single(lines);
        Assert.Contains("moved aside", lines[0]);
        // The same object goes on working after the move and saves to the original path.
        p.SetInt("lives", 2);
        p.Save();
        Assert.Equal(2, new FilePrefs(FilePath, TextWriter.Null).GetInt("lives"));
    }
}

public class BrowserTests
{
    /// <summary>
    /// An address needs an http or https scheme. Null, empty and plain text give false and don't
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("https://example.com", true)]
    [InlineData("http://example.com/legal/privacy-policy/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com; rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebAddressesAreOpened(string url, bool opened)
    {
        Assert.Equal(opened, DesktopBrowser.IsWebAddress(url));
    }

    [Fact]
    public void OfLocalFilesOnlyAnHtmlPageThatExistsCountsAsTheGamesOwn()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kiv-pages-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "about.html"), "<p>about</p>");
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a page");
            // Uri builds the file address from the path and escapes it where needed.
            string Url(string name) => new Uri(Path.Combine(dir, name)).AbsoluteUri;
            Assert.True(DesktopBrowser.IsLocalPage(Url("about.html")));
            // Each refusal has its own cause: this page doesn't exist, the next two files aren't
            // HTML, and the last address isn't a local file.
            Assert.False(DesktopBrowser.IsLocalPage(Url("privacy.html")));
            Assert.False(DesktopBrowser.IsLocalPage(Url("notes.txt")));
            Assert.False(DesktopBrowser.IsLocalPage("file:///etc/passwd"));
            Assert.False(DesktopBrowser.IsLocalPage("https://kiv.test/about.html"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
