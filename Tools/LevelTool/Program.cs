/*
 * Runs one command of the level tool and turns its result into an exit code: 0 when all went well,
 * 1 when the levels or the search failed, 2 for bad arguments or a file that cannot be read or
 * written. Run parses the arguments into a Call, reads and cuts the database where the command
 * needs one, and hands both to the command's method. The commands that play start the game only
 * after its start-up checker has passed the database. They share one GameDriver per command, so
 * levels are loaded and surveyed one after another, and whatever uses a survey by replaying it
 * must do so while its level is still loaded.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kiv.LevelTool;

/// <summary>Checks, solves and measures the level database by playing it in the real game; writes it too.</summary>
public static class Program
{
    public const string DEFAULT_DB = "Assets/Text/db";

    public const string USAGE =
@"usage: LevelTool COMMAND [DB] [options]     (DB defaults to Assets/Text/db)
  check [DB]                    the game's start-up checker, the content rules, unknown cells, and every puzzle played
  solve [DB] [--level N]        every winning sequence of choices per puzzle, those taking the star, the solver's view, the hint
        --level N --script      print a click script that plays level N through, stars taken, for the desktop program
        [--shots DIR]           ... with screenshots into DIR
  stats [DB]                    choice rows, winning and star sequences and mechanics per level and floor
  generate [DB]                 write the sixty levels from the seeded generator
  daily [DB] [--date YYYY-MM-DD] the daily tower of a date (default today) in the database format, none equal to a puzzle of DB
        [--bench]               time five days from that date, median and slowest, beside the tower's search for the same targets
  daily [DB] --survey --from YYYY-MM-DD --to YYYY-MM-DD [--jobs N]
                                write every date of the range, each alone on one thread, and put it through the game's check:
                                the slowest dates, the median and the total; N copies of the tool share the dates
                                (dates from 2000-01-01 to 2999-12-31; --part K/N is how a copy is told its share)";

    public static int Main(string[] args)
    {
        // Level files are outside input: what the tool quotes of them cannot drive the terminal.
        Kiv.Platform.EscapingWriter.Install();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>
    /// The parsed command line. The defaults stand for an option that was not given, and Parse
    /// compares against them when it checks which options go together.
    /// </summary>
    sealed class Call
    {
        public string m_command;
        public string m_db = DEFAULT_DB;
        /// <summary>
        /// Counted from 0, while the command line and the messages count from 1; -1 means no level
        /// was named, which solve takes as all of them.
        /// </summary>
        public int m_level = -1;
        public bool m_script;
        public string m_shots;
        public int m_date = KivDaily.DATE_NONE;
        public bool m_bench;
        public bool m_survey;
        public int m_from = KivDaily.DATE_NONE, m_to = KivDaily.DATE_NONE;
        public int m_jobs = 1;
        /// <summary>A copy of the tool writing its share of a survey: part m_part of m_parts (0 when it is not one).</summary>
        public int m_part, m_parts;
    }

    /// <summary>
    /// Takes its writers as parameters and returns the exit code instead of ending the process. Bad
    /// arguments and an unreadable database print the reason and the usage to stderr and give 2.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        Call call;
        try { call = Parse(args); }
        catch (ArgumentException e)
        {
            stderr.WriteLine("LevelTool: " + e.Message);
            stderr.WriteLine(USAGE);
            return 2;
        }
        // Comes before the file is read because generate writes to that path, where no database
        // need exist yet.
        if (call.m_command == "generate") return Generate(call, stdout, stderr);
        string text;
        try { text = File.ReadAllText(call.m_db); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"LevelTool: cannot read the level database '{call.m_db}': {e.Message}");
            stderr.WriteLine(USAGE);
            return 2;
        }
        var db = KivDb.Cut(text);
        if (call.m_command == "daily") return Daily(db, call, stdout, stderr);
        // With 60 levels, --level 61 arrives as 60 and is refused, while the -1 of a call without
        // --level passes.
        if (call.m_level >= db.Count)
        {
            stderr.WriteLine($"LevelTool: --level {call.m_level + 1}: the database holds {db.Count} levels");
            stderr.WriteLine(USAGE);
            return 2;
        }
        // The last arm can only be stats: Parse admits five commands, and generate and daily have
        // returned above.
        return call.m_command switch
        {
            "check" => Check(text, db, stdout),
            "solve" => call.m_script ? Script(text, db, call, stdout, stderr) : Solve(text, db, call, stdout),
            _ => Stats(text, db, stdout),
        };
    }

    /// <summary>
    /// Expects the command first, then options in any order with at most one bare argument among
    /// them, the database path. An option given twice keeps its last value. Rules between options
    /// are checked after the loop, so their order on the command line does not matter.
    /// </summary>
    static Call Parse(string[] args)
    {
        if (args.Length == 0) throw new ArgumentException("no command");
        var call = new Call { m_command = args[0] };
        if (call.m_command is not ("check" or "solve" or "stats" or "generate" or "daily")) throw new ArgumentException($"unknown command '{args[0]}'");
        bool dbSeen = false;
        for (int i = 1; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index on, so the value is not read again as an argument.
            // Whatever follows the option is taken, even text that starts with two dashes.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"option {a} needs a value");
            switch (a)
            {
                // The guard ties the option to its command: given to another one it falls through
                // to the default case and is reported as unknown there.
                case "--level" when call.m_command == "solve":
                {
                    string v = Value();
                    // NumberStyles.None takes digits alone, with no sign, space or separator, and
                    // the invariant culture keeps the result the same on every machine. "3" is
                    // stored as 2.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                        throw new ArgumentException($"bad value '{v}' for --level: expected a level from 1");
                    call.m_level = n - 1;
                    break;
                }
                case "--script" when call.m_command == "solve": call.m_script = true; break;
                case "--date" when call.m_command == "daily": call.m_date = KivDaily.ParseOption(Value()); break;
                case "--bench" when call.m_command == "daily": call.m_bench = true; break;
                case "--survey" when call.m_command == "daily": call.m_survey = true; break;
                case "--from" when call.m_command == "daily": call.m_from = KivDaily.ParseOption(Value(), a); break;
                case "--to" when call.m_command == "daily": call.m_to = KivDaily.ParseOption(Value(), a); break;
                case "--jobs" when call.m_command == "daily":
                {
                    string v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > DailySurvey.JOBS_MAX)
                        throw new ArgumentException($"bad value '{v}' for --jobs: expected a whole number from 1 to {DailySurvey.JOBS_MAX}");
                    call.m_jobs = n;
                    break;
                }
                case "--part" when call.m_command == "daily":
                {
                    string v = Value();
                    var kn = v.Split('/');
                    // K counts from 0: 0/4 to 3/4 are the four shares of a survey, and 4/4 is
                    // refused. The sign in a negative K already fails the parse.
                    if (kn.Length != 2 || !int.TryParse(kn[0], NumberStyles.None, CultureInfo.InvariantCulture, out int k)
                        || !int.TryParse(kn[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > DailySurvey.JOBS_MAX || k >= n)
                        throw new ArgumentException($"bad value '{v}' for --part: expected K/N, K from 0 to N - 1");
                    call.m_part = k;
                    call.m_parts = n;
                    break;
                }
                case "--shots" when call.m_command == "solve": call.m_shots = Value(); break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unknown option '{a}' for {call.m_command}");
                    if (dbSeen) throw new ArgumentException($"one database only, not also '{a}'");
                    call.m_db = a;
                    dbSeen = true;
                    break;
            }
        }
        if (call.m_script && call.m_level < 0) throw new ArgumentException("--script needs --level N");
        // Each value is held against its default to tell whether its option was used; m_parts is
        // at least 1 once --part has been read.
        bool range = call.m_from != KivDaily.DATE_NONE || call.m_to != KivDaily.DATE_NONE || call.m_jobs != 1 || call.m_parts > 0;
        if (range && !call.m_survey) throw new ArgumentException("--from, --to, --jobs and --part go with --survey");
        if (call.m_survey)
        {
            if (call.m_bench || call.m_date != KivDaily.DATE_NONE) throw new ArgumentException("--survey takes --from and --to, not --date or --bench");
            if (call.m_from == KivDaily.DATE_NONE || call.m_to == KivDaily.DATE_NONE) throw new ArgumentException("--survey needs --from and --to");
            // Equal dates pass, giving a survey of a single day.
            if (call.m_from > call.m_to) throw new ArgumentException($"--from {KivDaily.Text(call.m_from)} lies after --to {KivDaily.Text(call.m_to)}");
        }
        if (call.m_shots != null && !call.m_script) throw new ArgumentException("--shots goes with --script");
        return call;
    }

    // ---- check ------------------------------------------------------------------------------------

    static int Check(string text, List<KivDb> db, TextWriter stdout)
    {
        var watch = Stopwatch.StartNew();
        var failures = new List<string>();
        // Kept apart from the other failures because it alone decides whether the levels can be
        // played; the content rules below are checked in either case.
        var startup = KivDbCheck.Check(db);
        failures.AddRange(startup);
        // A text that opens with the daily header is measured against the daily tower's number of
        // levels, so a file written by the daily command can be checked too.
        bool daily = text.StartsWith(KivGenerator.DAILY_HEADER, StringComparison.Ordinal);
        failures.AddRange(Content.Check(db, daily ? KivGenerator.DAILY_LEVELS : G.LEVEL_COUNT));
        failures.AddRange(KivDbCheck.UnknownCells(db));
        int played = 0;
        if (startup.Count == 0)
        {
            // The driver is given the text itself, so the game reads the database its own way and
            // not through the levels cut here.
            var driver = new GameDriver(text);
            // Levels beyond the game's number are not played; Content.Check has already reported
            // the wrong count.
            int levels = Math.Min(db.Count, G.LEVEL_COUNT);
            for (int level = 0; level < levels; level++)
            {
                failures.AddRange(CheckLevel(driver, level, out _));
                // Counts levels that were tried, including those that failed; the number is
                // printed only when nothing did.
                played++;
            }
        }
        else failures.Add("no puzzle played: the game refuses this database at start-up");
        foreach (var f in failures) stdout.WriteLine(f);
        stdout.WriteLine(failures.Count == 0
            ? $"check: {played} levels, every rule holds ({watch.Elapsed.TotalSeconds:0.0} s)"
            : $"check: {failures.Count} failure(s) ({watch.Elapsed.TotalSeconds:0.0} s)");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Judges each puzzle by its survey, then has LevelRun take the whole level from those surveys.
    /// The surveys go out to the caller as well, and are null when the level could not be loaded.
    /// </summary>
    static List<string> CheckLevel(GameDriver driver, int level, out List<PuzzleSurvey> surveys)
    {
        var failures = new List<string>();
        surveys = Survey(driver, level, confirm: true, failures);
        if (surveys == null) return failures;
        foreach (var s in surveys)
        {
            // The puzzle's other rules are skipped, since its runs were broken off by the error,
            // but the remaining puzzles are still judged.
            if (s.m_error != null) { failures.Add($"{s.Name}: the game failed while playing it: {s.m_error.GetType().Name}: {s.m_error.Message}"); continue; }
            // The star is looked at only when the puzzle can be won and its rows hold one, so an
            // unwinnable puzzle gets one message here and a missing star is left to Content.Check.
            if (!s.Winning.Any()) failures.Add($"{s.Name}: not winnable");
            else if (!s.Starred.Any() && s.m_rows.Any(r => r.Contains('*'))) failures.Add($"{s.Name}: star not reachable on a winning path");
            foreach (var m in s.m_stepMismatches) failures.Add($"{s.Name}: {m}");
            // Stuck is the driver's verdict on a run that went past its time limit without winning
            // or failing.
            foreach (var a in s.m_runs.Where(r => r.m_outcome == Outcome.Stuck))
                failures.Add($"{s.Name}: the run {a.Text} never ends");
        }
        // The run through the level builds on every puzzle's survey, so a single puzzle that broke
        // the game rules it out.
        if (surveys.All(s => s.m_error == null)) failures.AddRange(LevelRun.Run(driver, level, surveys).m_failures);
        return failures;
    }

    /// <summary>
    /// Loads the level and surveys its puzzles in order, leaving it loaded in the driver for the
    /// caller. A level that cannot be loaded adds a message to failures and gives null, so one bad
    /// level does not stop the rest; running out of memory is let through.
    /// </summary>
    static List<PuzzleSurvey> Survey(GameDriver driver, int level, bool confirm, List<string> failures)
    {
        try
        {
            driver.LoadLevel(level);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failures.Add($"level {level + 1}: the game cannot load it: {e.GetType().Name}: {e.Message}");
            return null;
        }
        int count = driver.Level.m_puzzles.Count - 1; // the chest puzzle closes every level
        var list = new List<PuzzleSurvey>();
        for (int p = 0; p < count; p++) list.Add(PuzzleSurvey.Run(driver, level, p, confirm));
        return list;
    }

    // ---- solve ------------------------------------------------------------------------------------

    static int Solve(string text, List<KivDb> db, Call call, TextWriter stdout)
    {
        var startup = KivDbCheck.Check(db);
        if (startup.Count > 0)
        {
            foreach (var f in startup) stdout.WriteLine(f);
            stdout.WriteLine("no puzzle played: the game refuses this database at start-up");
            return 1;
        }
        var driver = new GameDriver(text);
        // Turned false by a level that does not load, a game error, a step mismatch, a puzzle
        // without a win or a starred win, or a hint replay that goes astray. The other levels are
        // still solved and printed.
        bool ok = true;
        int disagreeing = 0, asked = 0;
        // One hint object serves all the choices; HintCheck copies the answer out of its fields
        // before asking the next one.
        var hint = new KivHint();
        (HintPoint point, PuzzleSurvey survey) slowest = default;
        var levels = call.m_level >= 0 ? new[] { call.m_level } : Enumerable.Range(0, Math.Min(db.Count, G.LEVEL_COUNT)).ToArray();
        foreach (int level in levels)
        {
            var failures = new List<string>();
            var surveys = Survey(driver, level, confirm: true, failures);
            foreach (var f in failures) stdout.WriteLine(f);
            if (surveys == null) { ok = false; continue; }
            foreach (var s in surveys)
            {
                if (s.m_error != null)
                {
                    stdout.WriteLine($"{s.Name}: the game failed while playing it: {s.m_error.Message}");
                    ok = false;
                    continue;
                }
                string wins = string.Join(" ", s.Winning.Select(a => a.Text));
                string stars = string.Join(" ", s.Starred.Select(a => a.Text));
                stdout.WriteLine($"{s.Name} ({s.m_choiceRows} choice rows): wins {s.m_wins} of {s.All}: {(wins == "" ? "none" : wins)}; " +
                                 $"with the star {s.m_stars}: {(stars == "" ? "none" : stars)}");
                // Without a way back each row is chosen on at most once, so a run with more
                // choices than choice rows must have returned to one: 4 rows and runs of 6
                // choices, for example.
                if (s.m_choices > s.m_choiceRows) stdout.WriteLine($"  a tunnel brings the hero back to a row with a choice: runs take up to {s.m_choices} choices");
                foreach (var m in s.m_stepMismatches) { stdout.WriteLine("  " + m); ok = false; }
                if (s.m_solverDisagreements.Count == 0) stdout.WriteLine("  solver agrees at every choice");
                else
                {
                    // Counted for the summary and printed, but ok stays as it is: a disagreement
                    // does not change the exit code.
                    disagreeing++;
                    stdout.WriteLine("  play and solver disagree " + string.Join("; ", s.m_solverDisagreements));
                }
                if (!s.Winning.Any() || !s.Starred.Any()) ok = false;
                var errors = new List<string>();
                // Replays the survey's runs up to each choice, so it has to come before the loop
                // loads another level.
                var points = HintCheck.Run(driver, s, hint, errors);
                foreach (var e in errors) { stdout.WriteLine("  " + e); ok = false; }
                // The empty path is the puzzle's first choice. It is missing when the replay did
                // not stop there or no run met a choice, and the line then says none.
                var first = points.FirstOrDefault(p => p.m_path.Length == 0);
                stdout.WriteLine("  hint: " + (first == null ? "none" : first.Says));
                foreach (var p in points)
                {
                    asked++;
                    // A tie keeps the earlier choice; the null test lets the first point in.
                    if (slowest.point == null || p.m_ms > slowest.point.m_ms) slowest = (p, s);
                }
            }
        }
        stdout.WriteLine($"solve: {disagreeing} puzzle(s) where play and solver disagree");
        if (slowest.point != null)
            stdout.WriteLine(FormattableString.Invariant(
                $"solve: the hint's slowest answer of {asked} choices took {slowest.point.m_ms:0.000} ms, {slowest.point.m_walks} walks ({slowest.point.Where(slowest.survey)})"));
        return ok ? 0 : 1;
    }

    /// <summary>A script for the desktop program that plays the level through, the star of every puzzle taken.</summary>
    static int Script(string text, List<KivDb> db, Call call, TextWriter stdout, TextWriter stderr)
    {
        var startup = KivDbCheck.Check(db);
        if (startup.Count > 0)
        {
            foreach (var f in startup) stdout.WriteLine(f);
            return 1;
        }
        var driver = new GameDriver(text);
        var failures = new List<string>();
        var surveys = Survey(driver, call.m_level, confirm: false, failures);
        // One puzzle without a win is enough to give up, because the script has to get through all
        // of them in a single run.
        if (surveys == null || surveys.Any(s => !s.Winning.Any()))
        {
            foreach (var f in failures) stdout.WriteLine(f);
            stderr.WriteLine($"LevelTool: level {call.m_level + 1} has a puzzle without a winning sequence");
            return 1;
        }
        // The search for the path, the recorded replay and the command line printed in the script
        // all use this step. Clicks are stored by frame number, so with another step they would
        // fall at other moments of the game.
        const float step = 0.016f;
        var run = LevelRun.Run(driver, call.m_level, surveys, step);
        // The path holds a list of choices for each puzzle passed; fewer lists than puzzles means
        // the run did not get through the level.
        if (run.m_path.Count != surveys.Count)
        {
            foreach (var f in run.m_failures) stdout.WriteLine(f);
            return 1;
        }
        // the run again from the start, the way the desktop program opens the level in its first frame
        driver.LoadLevel(call.m_level);
        driver.Step = step;
        // Recording starts only now, after the load has set the frame count to 0, so the clicks of
        // the survey and of the search run stay out of the script.
        driver.m_clicks = new();
        var shots = new List<(int frame, string name)>();
        for (int k = 0; k < run.m_path.Count; k++)
        {
            int before = driver.m_clicks.Count;
            var level = driver.Level;
            while (!(level.IsInputReady() && level.m_row.m_hasChoice)) driver.Frame();
            // Taken while the hero waits at the puzzle's first choice. Ready at frame 120, the
            // picture is marked 120 and the first click 121, so the picture shows the puzzle
            // untouched.
            shots.Add((driver.m_framesSinceLoad, $"level{call.m_level + 1}-puzzle{k + 1}.png"));
            // The limit equals the number of given choices, so Play clicks exactly this path at
            // most and does not go on with ladder A.
            driver.Play(k, run.m_path[k], run.m_path[k].Count);
        }
        driver.FinishLevel();
        driver.Frames(240); // the result counts its stars and diamonds in
        shots.Add((driver.m_framesSinceLoad, $"level{call.m_level + 1}-result.png"));
        var sb = new StringBuilder();
        string choices = string.Join(" ", run.m_path.Select((p, i) => $"{i + 1}{Attempt.Letters(p)}"));
        sb.Append($"# level {call.m_level + 1} played through with every star: {choices}\n");
        sb.Append($"# dotnet run --project Desktop -c Release -- --level {call.m_level + 1} --step {step.ToString(CultureInfo.InvariantCulture)} --script FILE\n");
        // Clicks, pictures and the final quit are gathered with their frames and sorted at the
        // end, since each kind is added in its own pass.
        var lines = new List<(int frame, string line)>();
        foreach (var (frame, x, y) in driver.m_clicks) lines.Add((frame, $"at {frame} click {x} {y}"));
        if (call.m_shots != null)
            foreach (var (frame, name) in shots) lines.Add((frame, $"at {frame} screenshot {Path.Combine(call.m_shots, name)}"));
        // One frame after the result picture, so the picture is taken before the program ends.
        lines.Add((driver.m_framesSinceLoad + 1, $"at {driver.m_framesSinceLoad + 1} quit"));
        // OrderBy is stable: lines of the same frame keep the order in which they were added,
        // clicks before pictures.
        foreach (var (_, line) in lines.OrderBy(l => l.frame)) sb.Append(line).Append('\n');
        stdout.Write(sb.ToString());
        return 0;
    }

    // ---- stats ------------------------------------------------------------------------------------

    static int Stats(string text, List<KivDb> db, TextWriter stdout)
    {
        var startup = KivDbCheck.Check(db);
        if (startup.Count > 0)
        {
            foreach (var f in startup) stdout.WriteLine(f);
            return 1;
        }
        var driver = new GameDriver(text);
        int levels = Math.Min(db.Count, G.LEVEL_COUNT);
        var all = new List<List<PuzzleSurvey>>();
        stdout.WriteLine("level floor | choice rows | wins / sequences     | star / sequences     | mechanics");
        for (int level = 0; level < levels; level++)
        {
            var failures = new List<string>();
            // A level that cannot be loaded leaves an empty list in its place. Without it the
            // later levels would move up in the list and be counted to the wrong floor.
            var surveys = Survey(driver, level, confirm: false, failures) ?? new List<PuzzleSurvey>();
            all.Add(surveys);
            string rows = string.Join(" ", surveys.Select(s => s.m_choiceRows.ToString()));
            string wins = string.Join(" ", surveys.Select(s => $"{s.m_wins}/{s.All}"));
            string stars = string.Join(" ", surveys.Select(s => $"{s.m_stars}/{s.All}"));
            var mech = KivGenerator.Mechanics(surveys.Where(s => s.m_rows != null).SelectMany(s => s.m_rows));
            // Three levels make a floor: level 6 has index 5, and 5 / 3 + 1 puts it on floor 2.
            stdout.WriteLine($"{level + 1,5} {level / 3 + 1,5} | {rows,-11} | {wins,-20} | {stars,-20} | {string.Join(", ", mech)}");
        }
        stdout.WriteLine();
        stdout.WriteLine("floor | choice rows | win share | star share | star harder | new mechanics");
        // The mechanics met on the floors so far, which lets each floor list just those it brings
        // in.
        var known = new HashSet<string>();
        // A last floor with fewer than three levels still gets its line: 4 levels give two floors.
        for (int f = 0; f * 3 < all.Count; f++)
        {
            var ps = all.Skip(f * 3).Take(3).SelectMany(x => x).Where(s => s.m_rows != null).ToList();
            // Average throws on an empty sequence, so a floor with no surveyed puzzle is left out.
            if (ps.Count == 0) continue;
            double rows = ps.Average(s => s.m_choiceRows);
            // The mean of the puzzles' own shares, each puzzle weighing the same: 1 of 8 and 4 of
            // 16 give 0.1875, not 5 of 24. The cast keeps the division from being cut to a whole
            // number.
            double win = ps.Average(s => (double)s.m_wins / s.All);
            double star = ps.Average(s => (double)s.m_stars / s.All);
            // Fewer starred wins than wins means that some way to the exit misses the star.
            int harder = ps.Count(s => s.m_stars < s.m_wins);
            // Add is true only the first time a mechanic is seen. The query runs when the line
            // below joins it, and must run just once: a second pass would find everything known
            // and come out empty.
            var mech = KivGenerator.Mechanics(ps.SelectMany(s => s.m_rows)).Where(m => known.Add(m));
            stdout.WriteLine($"{f + 1,5} | {rows,11:0.0} | {win,9:0.000} | {star,10:0.000} | {harder,5} of {ps.Count} | {string.Join(", ", mech)}");
        }
        return 0;
    }

    // ---- generate ---------------------------------------------------------------------------------

    static int Generate(Call call, TextWriter stdout, TextWriter stderr)
    {
        var watch = Stopwatch.StartNew();
        var g = new KivGenerator();
        var levels = g.Generate(stdout);
        // Nothing has been written at this point, so a failed search leaves an existing database
        // as it was.
        if (levels == null)
        {
            stderr.WriteLine("LevelTool: the generator found no layout for a puzzle");
            return 1;
        }
        try { File.WriteAllText(call.m_db, KivGenerator.Write(levels)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"LevelTool: cannot write '{call.m_db}': {e.Message}");
            return 2;
        }
        stdout.WriteLine($"generate: {levels.Count} levels written to {call.m_db} after {g.m_tries} layouts ({watch.Elapsed.TotalSeconds:0.0} s)");
        return 0;
    }

    // ---- daily ------------------------------------------------------------------------------------

    static int Daily(List<KivDb> db, Call call, TextWriter stdout, TextWriter stderr)
    {
        // Without --date the machine's local date is used, held within the first and last dates
        // the daily tower allows.
        int date = call.m_date != KivDaily.DATE_NONE ? call.m_date : Math.Clamp(KivDaily.ToDate(DateTime.Now), KivDaily.FIRST_DATE, KivDaily.LAST_DATE);
        // The puzzles of the database, handed to the generator so that the daily ones do not
        // repeat them.
        var shipped = KivGenerator.PuzzleKeys(db);
        if (call.m_survey) return Survey(call, shipped, stdout, stderr);
        if (call.m_bench) return DailyBench(date, shipped, stdout, stderr);
        string text = KivDaily.Generate(date, shipped);
        if (text == null)
        {
            stderr.WriteLine($"LevelTool: the generator found no layout for a puzzle of {date}");
            return 1;
        }
        stdout.Write(text);
        return 0;
    }

    /// <summary>
    /// Serves both sides of a survey: the call the user makes, which ends in a report, and the
    /// copies that RunJobs starts with --part, which print a line for each date for that call to
    /// read.
    /// </summary>
    static int Survey(Call call, List<string> shipped, TextWriter stdout, TextWriter stderr)
    {
        if (call.m_parts > 0)
        {
            // Returns 0 even when a date has a problem: the problem travels in the date's line and
            // Report judges it, whereas RunJobs takes any other code as a copy that broke down and
            // drops the survey.
            DailySurvey.RunPart(DailySurvey.Dates(call.m_from, call.m_to, call.m_part, call.m_parts), shipped, stdout);
            return 0;
        }
        // A single job works in this process and passes no writer, so only the report is printed.
        // With more, each copy reads the database again from its path.
        var days = call.m_jobs == 1
            ? DailySurvey.RunPart(DailySurvey.Dates(call.m_from, call.m_to), shipped, null)
            : DailySurvey.RunJobs(call.m_db, call.m_from, call.m_to, call.m_jobs, stderr);
        // Null comes from RunJobs alone, which has by then passed on what the failed copy wrote to
        // stderr.
        if (days == null)
        {
            stderr.WriteLine("LevelTool: a copy of the tool writing its share of the dates failed");
            return 1;
        }
        return DailySurvey.Report(days, call.m_from, call.m_to, call.m_jobs, stdout);
    }

    /// <summary>
    /// Five days from the date, each written once by the daily search and once by the tower's (the best of six
    /// layouts per puzzle), on this thread alone; the first day written once untimed warms the code up. Only
    /// days up to the last one a player can ask for are timed.
    /// </summary>
    static int DailyBench(int date, List<string> shipped, TextWriter stdout, TextWriter stderr)
    {
        const int DAYS = 5;
        KivDaily.Generate(date, shipped);
        var daily = new List<double>();
        var tower = new List<double>();
        for (int d = 0; d < DAYS; d++)
        {
            int day = KivDaily.AddDays(date, d);
            // Close to the last date fewer than five days are timed, and the summary prints how
            // many there were.
            if (day == KivDaily.DATE_NONE || day > KivDaily.LAST_DATE) break;
            var watch = Stopwatch.StartNew();
            // Each search gets a new generator, so the second does not start from the counts of
            // the first.
            var levels = new KivGenerator().Daily(day, shipped);
            daily.Add(watch.Elapsed.TotalSeconds);
            watch.Restart();
            var before = new KivGenerator().Daily(day, shipped, 6);
            tower.Add(watch.Elapsed.TotalSeconds);
            // Checked after both searches have been timed; a day that either cannot fill ends the
            // bench without a summary.
            if (levels == null || before == null)
            {
                stderr.WriteLine($"LevelTool: the generator found no layout for a puzzle of {day}");
                return 1;
            }
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{day}: daily {daily[^1]:0.000} s, the tower's search {tower[^1]:0.000} s"));
        }
        // Takes the middle of the sorted times: the third of 5, and of 4 the upper of the two in
        // the middle, without averaging them.
        static double Median(List<double> t) => t.Order().ElementAt(t.Count / 2);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"daily --bench: three levels in {Median(daily):0.000} s (median of {daily.Count} days, slowest {daily.Max():0.000} s); the tower's search {Median(tower):0.000} s (slowest {tower.Max():0.000} s)"));
        return 0;
    }
}
