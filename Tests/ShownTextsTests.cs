/*
 * Tests the report that a script's "texts" command prints by playing the game from it. Each run
 * writes a script to a temporary folder, calls the program's Main in this process with the console
 * redirected, and hands back the exit code and both streams. Reports then sorts the output into
 * one entry per reported frame. The scenario needs its two runs in order: the first reports the
 * map, and the second clicks where that report put the door of level 1. The same scenario is
 * played headless and in a window.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kiv.Tests;

/// <summary>A script's "texts" command: what a frame showed, in words, headless and in a real window.</summary>
[Collection("game")]
public class ShownTextsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the headless and window tests get separate
    /// folders, while the two runs inside one test share a folder and its prefs path.
    /// </summary>
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "kiv-texts-" + Guid.NewGuid().ToString("N"));
    public ShownTextsTests() { Directory.CreateDirectory(m_dir); }
    public void Dispose() { try { Directory.Delete(m_dir, true); } catch (IOException) { } }

    static readonly Regex s_head = new(@"^texts (\d+) (map|level) (\S+)$");
    /// <summary>
    /// Two rectangles, the second after "in", then the words. Positions may be negative, sizes may
    /// not. The greedy last group runs to the final quote, so quotes within a text survive.
    /// </summary>
    static readonly Regex s_text = new(@"^text (-?[\d.]+) (-?[\d.]+) ([\d.]+) ([\d.]+) in (-?[\d.]+) (-?[\d.]+) ([\d.]+) ([\d.]+) ""(.*)""$");
    static readonly Regex s_target = new(@"^target ([a-z0-9-]+) (-?[\d.]+) (-?[\d.]+) ([\d.]+) ([\d.]+)( off)?$");

    /// <summary>The frames' reports from a run's output: per frame its head and lines, every line in one of the three forms.</summary>
    static List<(string head, List<string> lines)> Reports(string output)
    {
        var reports = new List<(string, List<string>)>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // A text or target line joins the last head seen, so one printed before any head
            // throws on the empty list. Other lines are skipped ahead of the first head but fail
            // the test after it.
            if (s_head.IsMatch(line)) reports.Add((line, new List<string>()));
            else if (s_text.IsMatch(line) || s_target.IsMatch(line)) reports[^1].Item2.Add(line);
            else if (reports.Count > 0) Assert.Fail($"not a line of the texts report: '{line}'");
        }
        return reports;
    }

    static float[] Numbers(Match m, int from, int count) =>
        Enumerable.Range(from, count).Select(i => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The window pixel in the middle of a target, for a click on it; the canvas fills a 540x960 window at half scale.</summary>
    static string ClickOn(List<string> lines, string name, int frame)
    {
        var m = lines.Select(l => s_target.Match(l)).First(m => m.Success && m.Groups[1].Value == name);
        var r = Numbers(m, 2, 4);
        // A target at 100, 200 sized 80 by 60 has its middle at 140, 230, which halves to a click
        // at 70 115; fractions are cut off.
        return $"at {frame} click {(int)((r[0] + r[2] / 2) / 2)} {(int)((r[1] + r[3] / 2) / 2)}";
    }

    (int code, string output, string err) Run(bool headless, params string[] script)
    {
        string path = Path.Combine(m_dir, "play.txt");
        File.WriteAllLines(path, script);
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var output = new StringWriter();
        var err = new StringWriter();
        Console.SetOut(output);
        Console.SetError(err);
        try
        {
            var args = new List<string> { "--window", "540x960", "--step", "0.016", "--frames", "400", "--script", path, "--prefs", Path.Combine(m_dir, "prefs.json") };
            if (headless) args.Add("--headless");
            else args.Add("--no-vsync");
            // The tuple is filled left to right, so both writers are read only after Main has
            // returned.
            return (Kiv.Desktop.Program.Main(args.ToArray()), output.ToString(), err.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// In the second run 190 steps of 0.016, about three seconds, pass between the click and the
    /// first report, and 29 between key P and the second.
    /// </summary>
    void ThePlayersWayReadsOffTheReports(bool headless)
    {
        // The map, then level 1 opened by a click on its door as the first report gives it.
        var (code, output, err) = Run(headless, "at 5 texts", "at 5 quit");
        Assert.True(code == 0, err);
        var map = Assert.Single(Reports(output));
        Assert.Equal("texts 5 map none", map.head);
        // The space after the name keeps level-1 from matching level-10.
        Assert.Contains(map.lines, l => l.StartsWith("target level-1 ", StringComparison.Ordinal) && !l.EndsWith(" off", StringComparison.Ordinal));
        Assert.Contains(map.lines, l => l.StartsWith("target level-2 ", StringComparison.Ordinal) && l.EndsWith(" off", StringComparison.Ordinal));
        foreach (var name in new[] { "daily", "lives", "setting" }) Assert.Contains(map.lines, l => l.StartsWith($"target {name} ", StringComparison.Ordinal));
        Assert.Contains(map.lines, l => l.EndsWith(" \"5\"", StringComparison.Ordinal));

        (code, output, err) = Run(headless, ClickOn(map.lines, "level-1", 10), "at 200 texts", "at 201 key P", "at 230 texts", "at 230 quit");
        Assert.True(code == 0, err);
        var reports = Reports(output);
        Assert.Equal(2, reports.Count);
        Assert.Equal("texts 200 level none", reports[0].head);
        foreach (var name in new[] { "choice-a", "choice-b", "hint", "menu", "setting" })
            Assert.Contains(reports[0].lines, l => l.StartsWith($"target {name} ", StringComparison.Ordinal));
        Assert.Equal("texts 230 level pause", reports[1].head);
        foreach (var label in new[] { "PAUSE", "RETRY PUZZLE", "HOME", "RESTART", "LEVEL", "PLAY" })
            Assert.Contains(reports[1].lines, l => l.EndsWith($" \"{label}\"", StringComparison.Ordinal));
        // Under a popup only the popup's buttons are there to press.
        Assert.DoesNotContain(reports[1].lines, l => l.StartsWith("target menu ", StringComparison.Ordinal));
        Assert.Contains(reports[1].lines, l => l.StartsWith("target play ", StringComparison.Ordinal));
    }

    [Fact]
    public void HeadlessTheReportsLeadThroughTheGame() => ThePlayersWayReadsOffTheReports(true);

    [WindowFact]
    public void InARealWindowTheReportsLeadThroughTheGame()
    {
        GameHarness.NeedDisplay();
        ThePlayersWayReadsOffTheReports(false);
    }
}
