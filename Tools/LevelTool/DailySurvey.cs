using System.Diagnostics;
using System.Globalization;

namespace Kiv.LevelTool;

/// <summary>
/// Every date of a range written as the game's worker writes it and put through the check the game applies
/// to what comes back, each timed alone on one thread: the slowest dates, the median and the total. More jobs
/// split the dates between copies of the tool, one thread each: threads of one process share its collector
/// and would slow each other's dates, two or three times over.
/// </summary>
public static class DailySurvey
{
    public const int SLOWEST_SHOWN = 10;
    public const int JOBS_MAX = 64;

    /// <summary>One date: its time alone, the layouts it drew, the puzzles made of nearest layouts, and what the check found.</summary>
    public sealed record Day(int Date, double Seconds, int Layouts, int Settled, string Problem);

    public static Day Run(int date, IReadOnlyCollection<string> shipped)
    {
        var g = new KivGenerator();
        var watch = Stopwatch.StartNew();
        var levels = g.Daily(date, shipped);
        string text = levels == null ? null : KivGenerator.WriteDaily(date, levels);
        double seconds = watch.Elapsed.TotalSeconds;
        KivDaily.Read(text, out string problem);
        return new Day(date, seconds, g.m_tries, g.m_settled, problem);
    }

    /// <summary>The dates of the range, every <paramref name="parts"/>-th from the <paramref name="part"/>-th.</summary>
    public static List<int> Dates(int from, int to, int part = 0, int parts = 1)
    {
        var dates = new List<int>();
        int i = 0;
        for (int d = from; d != KivDaily.DATE_NONE && d <= to; d = KivDaily.AddDays(d, 1), i++)
            if (i % parts == part) dates.Add(d);
        return dates;
    }

    /// <summary>Writes the dates of one part in this process, a line each, after a first untimed date that warms the code up.</summary>
    public static List<Day> RunPart(List<int> dates, IReadOnlyCollection<string> shipped, TextWriter lines)
    {
        var days = new List<Day>();
        if (dates.Count == 0) return days;
        Run(dates[0], shipped);
        foreach (int date in dates)
        {
            var day = Run(date, shipped);
            days.Add(day);
            lines?.WriteLine(Line(day));
        }
        return days;
    }

    static string Line(Day d) =>
        string.Create(CultureInfo.InvariantCulture, $"{d.Date} {d.Seconds:0.000000} {d.Layouts} {d.Settled} {d.Problem ?? "-"}");

    static Day ParseLine(string line)
    {
        var f = line.Split(' ', 5);
        if (f.Length != 5) return null;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(f[0], NumberStyles.None, inv, out int date) || !double.TryParse(f[1], NumberStyles.Float, inv, out double s)
            || !int.TryParse(f[2], NumberStyles.None, inv, out int layouts) || !int.TryParse(f[3], NumberStyles.None, inv, out int settled))
            return null;
        return new Day(date, s, layouts, settled, f[4] == "-" ? null : f[4]);
    }

    /// <summary>The parts written by <paramref name="jobs"/> copies of the tool at once, each reading the same database.</summary>
    public static List<Day> RunJobs(string db, int from, int to, int jobs, TextWriter stderr)
    {
        var procs = new List<Process>();
        for (int k = 0; k < jobs; k++)
        {
            var psi = Self("daily", db, "--survey", "--from", KivDaily.Text(from), "--to", KivDaily.Text(to), "--part", $"{k}/{jobs}");
            procs.Add(Process.Start(psi));
        }
        var outputs = procs.Select(p => p.StandardOutput.ReadToEndAsync()).ToList();
        var errors = procs.Select(p => p.StandardError.ReadToEndAsync()).ToList();
        var days = new List<Day>();
        for (int k = 0; k < jobs; k++)
        {
            procs[k].WaitForExit();
            foreach (var line in outputs[k].Result.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                if (ParseLine(line) is Day d) days.Add(d);
            if (procs[k].ExitCode != 0)
            {
                stderr.Write(errors[k].Result);
                return null;
            }
            procs[k].Dispose();
        }
        return days;
    }

    /// <summary>This tool again: its own program, or the dotnet host with its assembly when it runs under one.</summary>
    static ProcessStartInfo Self(params string[] args)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!string.Equals(Path.GetFileNameWithoutExtension(host), "LevelTool", StringComparison.OrdinalIgnoreCase))
        {
            if (!string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase)) psi.FileName = "dotnet";
            psi.ArgumentList.Add(typeof(DailySurvey).Assembly.Location);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>The slowest dates, the median and the total; 1 when a date found no layout or failed the check.</summary>
    public static int Report(List<Day> days, int from, int to, int jobs, TextWriter stdout)
    {
        var inv = CultureInfo.InvariantCulture;
        days = days.OrderBy(d => d.Date).ToList();
        stdout.WriteLine(string.Create(inv,
            $"daily --survey: {days.Count} dates from {KivDaily.Text(from)} to {KivDaily.Text(to)}, each written alone on one thread ({jobs} job{(jobs == 1 ? "" : "s")})"));
        if (days.Count == 0) return 0;
        stdout.WriteLine("slowest:");
        foreach (var d in days.OrderByDescending(d => d.Seconds).ThenBy(d => d.Date).Take(SLOWEST_SHOWN))
            stdout.WriteLine(string.Create(inv, $"  {KivDaily.Text(d.Date)}  {d.Seconds:0.000} s  {d.Layouts} layouts"));
        var most = days.OrderByDescending(d => d.Layouts).ThenBy(d => d.Date).First();
        var times = days.Select(d => d.Seconds).Order().ToList();
        stdout.WriteLine(string.Create(inv,
            $"most layouts: {KivDaily.Text(most.Date)}, {most.Layouts} (a day makes do with its nearest layouts after {KivGenerator.DAY_LAYOUTS})"));
        int settled = days.Count(d => d.Settled > 0);
        stdout.WriteLine(string.Create(inv,
            $"median {times[times.Count / 2]:0.000} s, slowest {times[^1]:0.000} s, total {times.Sum():0.0} s; {settled} date{(settled == 1 ? "" : "s")} made a puzzle of its nearest layouts"));
        var failed = days.Where(d => d.Problem != null).ToList();
        foreach (var d in failed) stdout.WriteLine($"{KivDaily.Text(d.Date)}: {d.Problem}");
        stdout.WriteLine(failed.Count == 0 ? "every date passed the check" : $"{failed.Count} date(s) failed");
        return failed.Count == 0 ? 0 : 1;
    }
}
