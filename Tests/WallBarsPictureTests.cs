using System.Diagnostics;
using Xunit.Abstractions;

namespace Kiv.Tests;

/// <summary>
/// The bars of a wide window drawn by the program come out as the pictures kept under Bars/, which the
/// wall made when it still drew its bricks and shade over the whole window. Only the bars are kept and
/// compared, up to their last column before the canvas: what the canvas shows is its own matter. Rows are
/// kept a few at the top and bottom, where the shade fades, and every twelfth between, so the pictures
/// stay small.
/// To make them again from another build: KIV_BARS_PROGRAM=that build's Kiv.dll, KIV_BARS_WRITE=a folder.
/// </summary>
[Collection("game")]
public class WallBarsPictureTests : IDisposable
{
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "kiv-bars-picture-" + Guid.NewGuid().ToString("N"));
    readonly ITestOutputHelper m_out;

    public WallBarsPictureTests(ITestOutputHelper output) { m_out = output; }

    public void Dispose() { try { Directory.Delete(m_dir, true); } catch (IOException) { } }

    static bool Kept(int y, int h) => y < 8 || y >= h - 8 || y % 12 == 0;

    /// <summary>The columns of both bars, left then right: the canvas covers from floor to ceiling of its edges in between.</summary>
    static int[] BarColumns(int w, int h)
    {
        int client = (int)(h * 0.5625f);
        float left = (w - client) * 0.5f;
        int inner = (int)MathF.Floor(left), outer = (int)MathF.Ceiling(left + client);
        return Enumerable.Range(0, inner).Concat(Enumerable.Range(outer, w - outer)).ToArray();
    }

    // The map as it opens, level 34 under its card (the washes over the bars) and level 34 without the
    // cards (the HUD and the keys' legend in the bars). The step is fixed and the prefs new, and nothing
    // in the bars follows the clock or the date. The windows are tall enough for the canvas to be drawn at
    // its own size: in a smaller one the sprites read their mip chains, and the bars' bricks and HUD with
    // them, which the pictures kept here predate.
    [KnownScreenTheory]
    [InlineData("map", 3840, 2160, 0, "at 19 screenshot SHOT")]
    [InlineData("map", 4000, 1900, 0, "at 19 screenshot SHOT")]
    [InlineData("card", 3840, 2160, 34, "tutorial on\nat 30 screenshot SHOT")]
    [InlineData("level", 3840, 2160, 34, "at 80 screenshot SHOT")]
    public void TheBarsLookAsTheyDidWhenTheWallCoveredTheWholeWindow(string scene, int w, int h, int level, string script)
    {
        Directory.CreateDirectory(m_dir);
        string shot = Path.Combine(m_dir, "shot.png"), scriptFile = Path.Combine(m_dir, "script.txt");
        File.WriteAllText(scriptFile, script.Replace("SHOT", shot) + "\n");
        string program = Environment.GetEnvironmentVariable("KIV_BARS_PROGRAM") ?? Path.Combine(AppContext.BaseDirectory, "Kiv.dll");
        var args = new List<string> { program, "--window", $"{w}x{h}", "--step", "0.016", "--frames", "82", "--script", scriptFile,
            "--prefs", Path.Combine(m_dir, "prefs.json") };
        if (level > 0) args.AddRange(new[] { "--level", level.ToString() });
        var start = new ProcessStartInfo("dotnet", args) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = VirtualDisplay.Another(w, h + 48);
        start.Environment.Remove("WAYLAND_DISPLAY");
        using (var p = Process.Start(start))
        {
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(120_000), "the program did not end");
            Assert.True(p.ExitCode == 0, err.Result);
        }
        var image = Png.Read(shot);
        Assert.Equal((w, h), (image.Width, image.Height));
        int[] columns = BarColumns(w, h);
        int[] rows = Enumerable.Range(0, h).Where(y => Kept(y, h)).ToArray();
        string name = $"{scene}-{w}x{h}.png";

        string write = Environment.GetEnvironmentVariable("KIV_BARS_WRITE");
        if (write != null)
        {
            Png.WriteCompact(Path.Combine(write, name), columns.Length, rows.Length, (x, y) =>
            {
                var (r, g, b, _) = image.At(columns[x], rows[y]);
                return ((byte)r, (byte)g, (byte)b);
            });
            return;
        }

        var want = Png.Read(Path.Combine(AppContext.BaseDirectory, "Bars", name));
        Assert.Equal((columns.Length, rows.Length), (want.Width, want.Height));
        int differing = 0, beyondOne = 0, largest = 0;
        for (int y = 0; y < rows.Length; y++)
        for (int x = 0; x < columns.Length; x++)
        {
            var (r, g, b, _) = image.At(columns[x], rows[y]);
            var (wr, wg, wb, _) = want.At(x, y);
            int d = Math.Max(Math.Abs(r - wr), Math.Max(Math.Abs(g - wg), Math.Abs(b - wb)));
            if (d > 0) differing++;
            if (d > 1) beyondOne++;
            largest = Math.Max(largest, d);
        }
        int compared = columns.Length * rows.Length;
        m_out.WriteLine($"{name}: {differing} of {compared} pixels differ, {beyondOne} by more than 1 level; the largest difference is {largest}");
        // The shade now darkens the bricks in their own pass, rounded once where it was rounded twice, and the
        // bricks' finer triangles move a texture read by a hair: a level either way, and two in a few pixels
        // on the mortar's edges. A shade or brick out of place differs by far more, over whole rows.
        Assert.True(largest <= 2 && beyondOne <= compared / 10_000,
            $"{name}: {differing} of {compared} pixels differ, {beyondOne} by more than 1 level; the largest difference is {largest}");
    }
}
