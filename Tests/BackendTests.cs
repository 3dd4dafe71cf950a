/*
 * Checks the asset store, the headless backend and the frame runner from the outside. The store
 * tests write real files into a temporary folder and read them back through the store, while the
 * backend tests put generated bytes in memory over the game's own assets. The runner tests step
 * frames by hand and compare what a recording hook saw in each. Warnings go to string writers, so
 * a test can assert the exact text or that nothing was written.
 */
using System.Text;
using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>Silent 16-bit mono PCM, just enough WAV for the loaders.</summary>
static class Wav
{
    /// <summary>
    /// The samples need no writing, since a new array is all zeros and zero is silence in signed
    /// 16-bit PCM. The cast drops a partial sample before doubling, so data stays even: 0.5 s at
    /// 22050 gives 11025 samples, 22050 data bytes and 22094 bytes with the 44-byte header.
    /// </summary>
    public static byte[] Silence(float seconds, int rate = 22050)
    {
        int data = (int)(seconds * rate) * 2;
        var b = new byte[44 + data];
        void Text(int o, string s) => Encoding.ASCII.GetBytes(s).CopyTo(b, o);
        void Int(int o, int v) => BitConverter.GetBytes(v).CopyTo(b, o);
        void Short(int o, short v) => BitConverter.GetBytes(v).CopyTo(b, o);
        // The RIFF size leaves out its own first 8 bytes, hence 36 + data rather than 44 + data.
        Text(0, "RIFF"); Int(4, 36 + data); Text(8, "WAVE");
        // A 16-byte format chunk: PCM (1), one channel, the sample rate, bytes per second (rate *
        // 2), 2 bytes per sample frame, 16 bits. The rate, the two byte figures and the bit depth
        // must agree if one changes.
        Text(12, "fmt "); Int(16, 16); Short(20, 1); Short(22, 1); Int(24, rate); Int(28, rate * 2); Short(32, 2); Short(34, 16);
        Text(36, "data"); Int(40, data);
        return b;
    }
}

/// <summary>Asset layers: memory over the folders laid on top over the root, for every kind of asset.</summary>
public class AssetStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own folder
    /// and no files leak between them.
    /// </summary>
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "kiv-assets-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter m_err = new();
    string Root => Path.Combine(m_dir, "root");
    string Over => Path.Combine(m_dir, "over");

    /// <summary>
    /// A failed clean-up, such as a file still open, must not turn a passing test into a failure.
    /// </summary>
    public void Dispose() { try { Directory.Delete(m_dir, true); } catch (IOException) { } }

    void Write(string folder, string file, string text)
    {
        string f = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(f));
        File.WriteAllText(f, text);
    }

    /// <summary>
    /// A missing asset reads as null, so a failed lookup shows up as a plain mismatch in
    /// Assert.Equal instead of a null dereference.
    /// </summary>
    static string Read(AssetSource a) => a == null ? null : Encoding.UTF8.GetString(a.TryRead(1 << 20, out _));

    /// <summary>
    /// Layers are added one at a time to the same store and the same path is looked up after each,
    /// so a result remembered from an earlier lookup would fail here.
    /// </summary>
    [Theory]
    [InlineData(AssetKind.Texture, "Textures/a", ".png")]
    [InlineData(AssetKind.Audio, "Audio/a", ".ogg")]
    [InlineData(AssetKind.Text, "Text/a", "")]
    [InlineData(AssetKind.Text, "Text/a", ".bytes")]
    [InlineData(AssetKind.VertexShader, "Shaders/a", ".vert")]
    [InlineData(AssetKind.FragmentShader, "Shaders/a", ".frag")]
    public void MemoryHidesTheOverlayWhichHidesTheRoot(AssetKind kind, string path, string ext)
    {
        Write(Root, path + ext, "root");
        var store = new AssetStore(Root, m_err);
        Assert.Equal("root", Read(store.Find(path, kind)));

        Write(Over, path + ext, "over");
        store.Overlay(Over);
        var found = store.Find(path, kind);
        Assert.Equal("over", Read(found));
        Assert.Equal(Path.Combine(Over, path + ext), found.File);

        store.Put(path, Encoding.UTF8.GetBytes("memory"), ext);
        found = store.Find(path, kind);
        Assert.Equal("memory", Read(found));
        // An asset held in memory has no file behind it, which tells it apart from the overlay's.
        Assert.Null(found.File);
        Assert.Equal(ext, found.Extension);
        Assert.Equal("", m_err.ToString());
    }

    [Fact]
    public void AnOverlayOnlyReplacesWhatItHolds()
    {
        Write(Root, "Text/a", "root a");
        Write(Root, "Text/b", "root b");
        Write(Over, "Text/b", "over b");
        var store = new AssetStore(Root, m_err).Overlay(Over);
        Assert.Equal("root a", Read(store.Find("Text/a", AssetKind.Text)));
        Assert.Equal("over b", Read(store.Find("Text/b", AssetKind.Text)));
        // An asset put in memory for another kind does not answer for this one.
        store.Put("Text/a", new byte[] { 1 }, ".png");
        Assert.Equal("root a", Read(store.Find("Text/a", AssetKind.Text)));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Text/../../outside")]
    [InlineData("")]
    public void PathsLeavingTheAssetsAreRefusedEvenWhenTheFileExists(string path)
    {
        // The file really exists where both climbing paths lead from the root, so null there means
        // refusal and not absence.
        Write(m_dir, "outside", "secret");
        Directory.CreateDirectory(Root);
        var store = new AssetStore(Path.Combine(m_dir, "root"), m_err);
        Assert.Null(store.Find(path, AssetKind.Text));
        // An absolute path needs its own check, because Path.Combine drops the root when its
        // second part is absolute.
        Assert.Null(store.Find(Path.Combine(m_dir, "outside"), AssetKind.Text));
    }

    [Fact]
    public void AMissingAssetIsOneWarningPerPathNamingTheFolderInUse()
    {
        Directory.CreateDirectory(Root);
        var store = new AssetStore(Root, m_err);
        // Find stays silent about a miss; only Load warns, and the loop below proves that repeats
        // add nothing.
        Assert.Null(store.Find("Text/none", AssetKind.Text));
        Assert.Equal("", m_err.ToString());
        for (int i = 0; i < 3; i++)
        {
            Assert.Null(store.Load("Text/none", AssetKind.Text));
            Assert.Null(store.Load("Textures/none", AssetKind.Texture));
        }
        Assert.Equal(new[]
        {
            $"warning: missing text 'Text/none' in '{Root}'",
            $"warning: missing texture 'Textures/none.png' in '{Root}'",
        }, m_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }
}

/// <summary>The headless backend over layered assets, and the runner that drives it.</summary>
[Collection("game")]
public class HeadlessBackendTests
{
    [Fact]
    public void AssetsPutInMemoryLoadAsEveryKind()
    {
        var err = new StringWriter();
        var b = new HeadlessBackend(GameHarness.FindAssets(), err);
        // Width and height differ so that swapping them would be noticed.
        b.Assets.Put("Textures/test/red", Png.Encode(24, 10, (x, y) => (255, 0, 0, 255)), ".png");
        b.Assets.Put("Audio/test/hush", Wav.Silence(0.5f), ".wav");
        b.Assets.Put("Text/db", Encoding.UTF8.GetBytes("not levels"));

        var t = b.Resources.LoadTexture("Textures/test/red");
        Assert.Equal(("Textures/test/red", 24, 10), (t.Name, t.Width, t.Height));
        Assert.Equal(0.5f, b.Resources.LoadAudio("Audio/test/hush").Length, 3);
        Assert.Equal("not levels", b.Resources.LoadText("Text/db").Text);
        // What was not put still comes from the folder.
        Assert.NotNull(b.Resources.LoadTexture("Textures/game/font"));
        Assert.Equal("", err.ToString());
    }

    [Fact]
    public void ADatabasePutInMemoryIsTheOneTheGamePlays()
    {
        string db = File.ReadAllText(Path.Combine(GameHarness.FindAssets(), "Text", "db"));
        // Cuts before the first separator line; the + 1 keeps the newline ending the level's last
        // row. "ab\n++\ncd" has its match at 2 and yields "ab\n".
        string firstLevel = db[..(db.IndexOf("\n++\n", StringComparison.Ordinal) + 1)];
        var h = new GameHarness(setup: b => b.Assets.Put("Text/db", Encoding.UTF8.GetBytes(firstLevel)));
        Assert.Single(h.Game.m_db);
    }

    [Fact]
    public void ADatabaseSavedWithAByteOrderMarkLoadsAsWithout()
    {
        byte[] db = File.ReadAllBytes(Path.Combine(GameHarness.FindAssets(), "Text", "db"));
        // EF BB BF is the UTF-8 byte order mark; left in, it would become an extra character ahead
        // of the first level.
        var h = new GameHarness(setup: b => b.Assets.Put("Text/db", [0xEF, 0xBB, 0xBF, .. db]));
        Assert.Equal(G.LEVEL_COUNT, h.Game.m_db.Count);
    }

    /// <summary>Records what the game would read in each frame.</summary>
    sealed class ProbeHooks : IFrameHooks
    {
        IPlatform m_platform;
        public readonly List<float> Steps = new();
        public readonly List<bool> Downs = new();
        public void OnCreate(IPlatform platform) => m_platform = platform;
        public void OnStart() { }
        /// <summary>
        /// Input and step are sampled here, inside the frame, since a button's down state lasts a
        /// single frame.
        /// </summary>
        public void OnUpdate()
        {
            Steps.Add(m_platform.App.DeltaTime);
            Downs.Add(m_platform.Input.GetMouseButtonDown(0));
        }
        public void OnPostRender() { }
    }

    [Fact]
    public void TheRunnerWritesTheFixedStepAndFillsTheInputEachFrame()
    {
        var b = new HeadlessBackend(GameHarness.FindAssets(), TextWriter.Null);
        var hooks = new ProbeHooks();
        var options = new RunOptions { Step = 0.02f, Out = TextWriter.Null, Err = TextWriter.Null };
        var runner = new FrameRunner(b, hooks, options);
        runner.Start();
        runner.Step();
        // The pointer changes between steps, so the press belongs to the second frame. The third
        // still holds it and must not report another press.
        b.PointerHeld = true;
        runner.Step();
        runner.Step();
        // Changed after the runner was built, so the runner has to read the step from the options
        // every frame.
        options.Step = 0.05f;
        b.PointerHeld = false;
        runner.Step();
        // Four entries for four Step calls also show that Start runs no update.
        Assert.Equal(new[] { 0.02f, 0.02f, 0.02f, 0.05f }, hooks.Steps);
        Assert.Equal(new[] { false, true, false, false }, hooks.Downs);
    }

    [Fact]
    public void WithoutAFixedStepTheStepIsTheRealTimeBetweenFrames()
    {
        var b = new HeadlessBackend(GameHarness.FindAssets(), TextWriter.Null);
        var hooks = new ProbeHooks();
        var runner = new FrameRunner(b, hooks, new RunOptions { Out = TextWriter.Null, Err = TextWriter.Null });
        runner.Start();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Thread.Sleep(30);
        runner.Step();
        Thread.Sleep(30);
        runner.Step();
        double elapsed = sw.Elapsed.TotalSeconds;
        // The bound sits 5 ms under the 30 ms sleep to allow for coarse timers.
        Assert.All(hooks.Steps, s => Assert.True(s >= 0.025f, $"step {s} shorter than the sleep"));
        // The stopwatch starts just after Start returns, so the steps may exceed it by a sliver,
        // which the extra millisecond covers.
        Assert.True(hooks.Steps.Sum() <= elapsed + 0.001, $"steps {hooks.Steps.Sum()} exceed the {elapsed} s that passed");
    }
}
