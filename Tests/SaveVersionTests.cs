using System.Runtime.Versioning;
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>
/// The game started on a progress file another version wrote: an older one's is kept beside it before
/// a new game begins, a newer one's is never touched, and the player is told once in the window.
/// </summary>
[Collection("game")]
[SupportedOSPlatform("linux")]
public class SaveVersionTests : IDisposable
{
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "kiv-version-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter m_err = new();
    string FilePath => Path.Combine(m_dir, "prefs.json");

    public SaveVersionTests() { Directory.CreateDirectory(m_dir); }
    public void Dispose() { try { Directory.Delete(m_dir, true); } catch (IOException) { } }

    static string Saved(string version) =>
        "{\"ints\": {" + version + "\"diamonds\": 40, \"lives\": 2}, \"strings\": {\"stars\": \"333\", \"levels\": \"1111\"}}";

    /// <summary>The version as the file holds it, the name of its copy (null: none), copies of earlier starts already there.</summary>
    [Theory]
    [InlineData("", "prefs.json.v0", 0)]
    [InlineData("\"version\": 1, ", "prefs.json.v1", 0)]
    [InlineData("\"version\": 1, ", "prefs.json.v1", 2)]
    [InlineData("\"version\": -4, ", "prefs.json.v-4", 0)]
    [InlineData("\"version\": 3, ", null, 0)]
    [InlineData("\"version\": 2147483647, ", null, 0)]
    public void AnotherVersionsSaveIsNeverLost(string version, string copyName, int earlier)
    {
        string text = Saved(version);
        File.WriteAllText(FilePath, text);
        string Numbered(int n) => Path.Combine(m_dir, copyName + (n == 0 ? "" : "." + n));
        for (int n = 0; n < earlier; n++) File.WriteAllText(Numbered(n), "earlier " + n);
        string copy = copyName == null ? null : Numbered(earlier);

        using (var prefs = new FilePrefs(FilePath, m_err))
        {
            var h = Progress.Start(prefs);
            var game = h.Game;
            // A new game either way, and one message saying what became of the old one.
            Assert.Equal(0, game.m_save.m_diamonds);
            Assert.True(game.m_save.IsLevelLocked(1));
            Assert.Same(game.m_message, game.GetPopup());
            Assert.Equal(copy == null ? KivNotice.NEWER : KivNotice.OLDER, game.m_message.m_text);
            h.PressKey(Key.Enter);
            h.Frames(30);
            Assert.False(game.HasPopup());

            // Play that would save: a newer version's file takes none of it.
            game.m_save.m_diamonds = 9;
            game.m_save.Serialize();
            Assert.Equal(copy != null, prefs.SavesProgress);
        }

        if (copy == null)
        {
            Assert.Equal(text, File.ReadAllText(FilePath));
            Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(m_dir).Select(Path.GetFileName));
            Assert.Contains("newer version", m_err.ToString());
            return;
        }
        Assert.Equal(text, File.ReadAllText(copy));
        for (int n = 0; n < earlier; n++) Assert.Equal("earlier " + n, File.ReadAllText(Numbered(n)));
        Assert.Contains(copy, Assert.Single(m_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));

        // The next start reads the new game and has nothing to say.
        using (var again = new FilePrefs(FilePath, m_err))
        {
            var h = Progress.Start(again);
            Assert.Equal(9, h.Game.m_save.m_diamonds);
            Assert.False(h.Game.HasPopup());
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1920, 1080)]
    public void EveryProgressMessageFitsItsPanel(int width, int height)
    {
        var h = Progress.Start(width: width, height: height);
        foreach (var text in KivNotice.ALL)
        {
            h.Game.ShowMessage(text);
            h.Frame();
            Assert.True(h.Game.m_message.TextFits(), text);
            h.Game.ClosePopup();
        }
    }

    [Fact]
    public void AnUnreadableFileIsToldInTheWindowOnce()
    {
        File.WriteAllText(FilePath, "{ not json");
        using (var prefs = new FilePrefs(FilePath, m_err))
        {
            var h = Progress.Start(prefs);
            Assert.Equal(KivNotice.UNREADABLE, h.Game.m_message.m_text);
            Assert.Same(h.Game.m_message, h.Game.GetPopup());
        }
        using (var again = new FilePrefs(FilePath, m_err))
            Assert.False(Progress.Start(again).Game.HasPopup());
    }

    [Fact]
    public void ASecondCopyIsToldInTheWindowThatItWillNotSave()
    {
        File.WriteAllText(FilePath, Saved("\"version\": 1, "));
        using var first = new FilePrefs(FilePath, m_err);
        using var second = new FilePrefs(FilePath, m_err);
        var h = Progress.Start(second);
        Assert.Equal(KivNotice.IN_USE, h.Game.m_message.m_text);
        // Only the copy that holds the file may keep copies of it.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(m_dir).Select(Path.GetFileName));
    }
}
