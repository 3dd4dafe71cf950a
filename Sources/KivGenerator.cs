using System.Text;

namespace Kiv;

/// <summary>
/// Searches random layouts for puzzles that teach one idea at a time and grow harder floor by floor,
/// keeping only the cells that change which choices win. Seeded, so the same call writes the same levels.
/// </summary>
public sealed class KivGenerator
{
    /// <summary>What a floor teaches and which cells its puzzles may use.</summary>
    public sealed record Floor(int Number, string Theme, string NewItems, string OldItems, string Required);

    /// <summary>The targets of one puzzle.</summary>
    public sealed class Plan
    {
        public int m_floor, m_level, m_puzzle;
        public bool m_intro;
        public double m_difficulty;
        public int m_choiceRows;
        public int m_winMin, m_winMax;
        public double m_winTarget;
        public double m_starShare;
        public double m_lateShare;
        public string m_palette;
        public string[] m_required;
        public int m_start = -1;
        public int m_exitMax = 7;
    }

    public const int SEED = 20240;

    // Cell groups: the mechanics a player learns, one floor each, then all together.
    public const string SPIKES = "~", MONSTERS = "()", DOORS = "_|D", GUARDS = "<>", GUARD_SLABS = "G",
        MONSTER_SLABS = "M", TUNNELS = "1", CLOSED_TUNNELS = "0T";

    public static readonly Floor[] Floors = BuildFloors();

    static Floor[] BuildFloors()
    {
        var f = new List<Floor>
        {
            new(1, "ladders and stars, then spikes", "~", "", "~"),
            new(2, "stars off the easy path", "~", "", "~"),
            new(3, "monsters looking left and right", "()", "~", "()"),
            new(4, "doors and door slabs", "_|D", "~()", "D"),
            new(5, "guards stepping, turning and stepping back", "<>", "~()_|D", "<>"),
            new(6, "guard slabs", "G<>", "~()_|D", "G"),
            new(7, "monster slabs", "M()", "~<>G_|D", "M"),
            new(8, "tunnels", "1", "~()<>_|DGM", "1"),
            new(9, "closed tunnel ends and tunnel slabs", "0T", "~()<>_|DGM1", "T"),
        };
        string all = "~()_|D<>GM10T";
        for (int n = 10; n <= 20; n++) f.Add(new(n, n < 20 ? "everything together" : "everything together, one way through", all, "", ""));
        return f.ToArray();
    }

    /// <summary>The mechanics a puzzle's cells use, in the order the floors teach them.</summary>
    public static List<string> Mechanics(IEnumerable<string> rows)
    {
        string text = string.Concat(rows);
        var names = new List<string>();
        void Add(string chars, string name)
        {
            if (text.IndexOfAny(chars.ToCharArray()) >= 0) names.Add(name);
        }
        Add("~", "spikes");
        Add("()", "monsters");
        Add("_|", "doors");
        Add("D", "door slabs");
        Add("<>", "guards");
        Add("G", "guard slabs");
        Add("M", "monster slabs");
        Add("01", "tunnels");
        Add("0", "closed ends");
        Add("T", "tunnel slabs");
        return names;
    }

    // ---- Targets ---------------------------------------------------------------------------------

    /// <summary>
    /// The share of winning sequences of every puzzle on the first four floors, level by level. A hazard that
    /// no slab moves blocks the same walks whatever came before, so such a puzzle lets every sequence win or
    /// at most half of them, a quarter, an eighth; a share of 1 is a puzzle without hazards, where the star
    /// alone is the reason to choose. Doors with their slabs (floor 4) give three in four. Level 11 is made by
    /// hand; its row is what it measures.
    /// </summary>
    public static readonly double[][] EarlyShares =
    {
        new[] { 1.0, 1.0, 1.0 }, new[] { 1.0, 0.5, 0.5 }, new[] { 1.0, 0.5, 0.25 },
        new[] { 1.0, 0.5, 0.5 }, new[] { 0.5, 0.5, 0.5 }, new[] { 1.0, 0.5, 0.25 },
        new[] { 1.0, 0.5, 0.5 }, new[] { 0.5, 0.5, 0.5 }, new[] { 1.0, 0.5, 0.25 },
        new[] { 0.75, 0.75, 0.5 }, new[] { 0.75, 0.5, 0.375 }, new[] { 0.75, 0.5, 0.5 },
    };

    public static Plan MakePlan(int level, int puzzle)
    {
        int floor = level / 3 + 1, inFloor = level % 3;
        var fl = Floors[floor - 1];
        var p = new Plan { m_floor = floor, m_level = level, m_puzzle = puzzle };
        p.m_intro = floor >= 3 && floor <= 9 && inFloor == 0;
        double d = floor - 1 + inFloor / 3.0 + puzzle / 9.0;
        if (p.m_intro) d = Math.Max(0, d - 1.5);
        p.m_difficulty = d;
        double nd = d + 0.5 * puzzle;
        p.m_choiceRows = nd < 2.5 ? 2 : nd < 6.5 ? 3 : nd < 10.5 ? 4 : nd < 15 ? 5 : 6;
        // the first floor grows from two choice rows to three within each level
        if (floor == 1) p.m_choiceRows = puzzle >= 2 - inFloor ? 3 : 2;
        int all = 1 << p.m_choiceRows;
        // From floor 5 the share of winning sequences falls from where the fourth floor leaves it, three in
        // five, to one in sixty-four.
        double share = 0.6 * Math.Pow(1.0 / 64 / 0.6, Math.Clamp((d - 3) / 16.2, 0, 1));
        double wins = share * all;
        p.m_winTarget = wins;
        p.m_winMin = Math.Max(1, (int)Math.Round(wins * 0.7));
        p.m_winMax = Math.Min(all - 1, Math.Max(p.m_winMin, (int)Math.Round(wins * 1.4)));
        // Below the last floors a puzzle keeps two ways through so that the star can ask for the harder one.
        if (floor < 19 && p.m_winMin < 2) p.m_winMin = 2;
        if (p.m_winMax < p.m_winMin) p.m_winMax = p.m_winMin;
        if (floor == 20) p.m_winMin = p.m_winMax = 1;
        bool free = false;
        if (level < EarlyShares.Length)
        {
            double early = EarlyShares[level][puzzle];
            p.m_winTarget = early * all;
            p.m_winMin = p.m_winMax = (int)Math.Round(early * all);
            free = p.m_winMin == all;
        }
        p.m_starShare = floor == 1 ? 1.0 : floor == 2 ? 0.5 : 0.67;
        p.m_lateShare = d < 5 ? 0 : d < 11 ? 0.15 : 0.3;
        p.m_palette = free ? "" : p.m_intro || floor <= 3 ? fl.NewItems + (floor > 1 ? "~" : "") : fl.NewItems + fl.OldItems;
        var required = new List<string>();
        if (free) { p.m_required = required.ToArray(); return p; }
        if (fl.Required != "") required.Add(fl.Required);
        if (floor == 4) required.Add("_|");
        if (floor == 6 || floor == 5) required.Add("<>");
        if (floor == 7) required.Add("()");
        if (floor == 9 && p.m_intro) required.Add("0");
        p.m_required = required.ToArray();
        return p;
    }

    // ---- Search ----------------------------------------------------------------------------------

    readonly HashSet<string> m_seen = new();
    /// <summary>Puzzles made from a search's nearest layouts after its budget ran out.</summary>
    public int m_settled;
    readonly KivTreeScan m_scan = new();
    readonly KivBoard m_board = new(Array.Empty<char[]>());
    public int m_tries;

    public sealed class Result
    {
        public Plan m_plan;
        public string[] m_rows;
        public KivTree m_tree;
        public int m_starWins;
        public bool m_handmade;
    }

    /// <summary>Levels made by hand before the generator, where they fit the climb.</summary>
    public static readonly Dictionary<int, string[][]> Handmade = new()
    {
        [10] = new[]
        {
            new[] { "$.#.D.#.", "..#..|#.", "..=..*.." },
            new[] { ".#$..D#.", ".#.*._#.", "~|....=." },
            new[] { "..#..*$#", ".#D.|..#", ".#|...#.", ".~..=..." },
        },
        [18] = new[]
        {
            new[] { "$.#.M#..", ").#*.#..", "..=...(." },
            new[] { "..$#.M#.", ")..#..#.", "...#*.#(", "...=.M.(" },
            new[] { ".#.$.)#.", "(#.*..#.", ".#M...#.", ")...=..." },
        },
        [25] = new[]
        {
            new[] { "$.#..1.#", "..#.~..#", "...~.=*1" },
            new[] { ".#.T*$#.", ".#0..~#.", ".#....#.", ".~.0=~.." },
            new[] { "..#.$#..", "#1..~.1#", "*...=..~" },
        },
    };

    public List<List<Result>> Generate(TextWriter log)
    {
        var levels = new List<List<Result>>();
        foreach (var hand in Handmade.Values)
            foreach (var rows in hand) m_seen.Add(string.Join("/", rows));
        for (int level = 0; level < G.LEVEL_COUNT; level++)
        {
            if (Handmade.TryGetValue(level, out var made))
            {
                levels.Add(made.Select((rows, p) => Measure(MakePlan(level, p), rows)).ToList());
                log.WriteLine($"level {level + 1}: made by hand");
                continue;
            }
            var rng = new Random(SEED + level * 7919);
            var puzzles = new List<Result>();
            int start = rng.Next(KivBoard.COLS);
            for (int puzzle = 0; puzzle < 3; puzzle++)
            {
                var plan = MakePlan(level, puzzle);
                plan.m_start = start;
                if (puzzle == 2) plan.m_exitMax = 4;
                var r = Search(plan, rng);
                if (r == null)
                {
                    log.WriteLine($"level {level + 1}, puzzle {puzzle + 1}: no layout found");
                    return null;
                }
                puzzles.Add(r);
                start = new KivBoard(r.m_rows).m_exit;
            }
            log.WriteLine($"level {level + 1}: " + string.Join("  ", puzzles.Select(r => $"{r.m_tree.m_winCount}/{1 << r.m_plan.m_choiceRows} star {r.m_starWins}")));
            levels.Add(puzzles);
        }
        return levels;
    }

    static Result Measure(Plan plan, string[] rows)
    {
        var tree = KivTree.Explore(rows);
        int star = 0;
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < KivBoard.COLS; c++)
                if (rows[r][c] == '*') star = tree.m_touchWins[r * KivBoard.COLS + c];
        return new Result { m_plan = plan, m_rows = rows, m_tree = tree, m_starWins = star, m_handmade = true };
    }

    /// <summary>Layouts a search draws before it gives up; the daily tower draws far fewer, see <see cref="DAY_LAYOUTS"/>.</summary>
    public const int SEARCH_LAYOUTS = 400000;

    /// <summary>
    /// Layouts that meet every target; of the first few, the one nearest the share of wins aimed at. Null after
    /// <paramref name="layouts"/> layouts without one; <paramref name="misses"/>, when given, keeps the nearest
    /// it saw for that case.
    /// </summary>
    Result Search(Plan plan, Random rng, int candidates = 6, int layouts = SEARCH_LAYOUTS, KivNearMisses misses = null)
    {
        Result best = null;
        double bestScore = double.MaxValue;
        int found = 0;
        string palette = plan.m_palette.Replace("0", "").Replace("1", "");
        for (int attempt = 0; attempt < layouts && found < candidates; attempt++)
        {
            m_tries++;
            var rows = Prune(plan, Layout(plan, palette, rng), rng, out var tree, misses);
            if (tree == null) continue;
            var r = Accept(plan, rows, tree, rng);
            if (r == null || m_seen.Contains(string.Join("/", r.m_rows))) continue;
            found++;
            if (candidates == 1) { best = r; break; }
            // near the aimed share, many losses that show only later, few cells
            double late = tree.m_losses > 0 ? (double)tree.m_lateLosses / tree.m_losses : 0;
            int items = r.m_rows.Sum(x => x.Count(ch => ch != '.' && ch != '#'));
            double score = 2 * Math.Abs(Math.Log(tree.m_winCount / plan.m_winTarget)) - late + 0.03 * items;
            if (score < bestScore) { bestScore = score; best = r; }
        }
        if (best != null) m_seen.Add(string.Join("/", best.m_rows));
        return best;
    }

    static char Pick(string palette, Random rng) => palette[rng.Next(palette.Length)];

    /// <summary>A random layout for the plan; <paramref name="palette"/> is the plan's without the tunnel ends, which go as a pair.</summary>
    char[][] Layout(Plan plan, string palette, Random rng)
    {
        int n = plan.m_choiceRows;
        // Most layouts are thrown away at once, so the arrays of one serve the next.
        if (m_layout.Length != n + 1)
        {
            m_layout = new char[n + 1][];
            for (int r = 0; r <= n; r++) m_layout[r] = new char[KivBoard.COLS];
            m_fixedCell = new bool[n + 1, KivBoard.COLS];
            m_landing = new bool[n + 1, KivBoard.COLS];
        }
        var cells = m_layout;
        var fixedCell = m_fixedCell;
        var landing = m_landing;
        Array.Clear(fixedCell);
        Array.Clear(landing);
        foreach (var row in cells) Array.Fill(row, '.');
        cells[0][plan.m_start] = '$';
        fixedCell[0, plan.m_start] = true;
        for (int r = 0; r < n; r++)
        {
            int a, b;
            do { a = rng.Next(KivBoard.COLS); } while (fixedCell[r, a]);
            do { b = rng.Next(KivBoard.COLS); } while (fixedCell[r, b] || b == a);
            cells[r][a] = cells[r][b] = '#';
            fixedCell[r, a] = fixedCell[r, b] = true;
        }
        int exit = rng.Next(plan.m_exitMax + 1);
        cells[n][exit] = '=';
        fixedCell[n, exit] = true;

        // The hero lands under the ladders he climbs down; a slab or tunnel there would act only when he
        // walks off it, which reads as a slip rather than a cause, so those cells keep other items.
        for (int r = 0; r < n; r++)
            for (int c = 0; c < KivBoard.COLS; c++)
                if (cells[r][c] == '#') landing[r + 1, c] = true;
        bool tunnels = plan.m_palette.Contains('1') || plan.m_palette.Contains('0');
        double busy = Math.Min(0.9, 0.2 + plan.m_difficulty / 22);
        for (int r = 0; r <= n; r++)
        {
            int k = 0;
            for (int j = 0; j < 4; j++) if (rng.NextDouble() < busy) k++;
            for (int j = 0; j < k && palette.Length > 0; j++)
            {
                int c = rng.Next(KivBoard.COLS);
                if (fixedCell[r, c] || cells[r][c] != '.') continue;
                char item = Pick(palette, rng);
                if (landing[r, c] && "DGMT".Contains(item)) continue;
                cells[r][c] = item;
            }
        }
        if (tunnels && rng.NextDouble() < 0.8)
        {
            char end = plan.m_palette.Contains('0') && (!plan.m_palette.Contains('1') || rng.Next(2) == 0) ? '0' : '1';
            for (int j = 0; j < 2; j++)
            {
                for (int tries = 0; tries < 20; tries++)
                {
                    int r = rng.Next(n + 1), c = rng.Next(KivBoard.COLS);
                    if (fixedCell[r, c] || landing[r, c]) continue;
                    cells[r][c] = end;
                    fixedCell[r, c] = true;
                    break;
                }
            }
        }
        return cells;
    }

    char[][] m_layout = Array.Empty<char[]>();
    bool[,] m_fixedCell, m_landing;

    static bool IsFixed(char ch) => ch == '.' || ch == '#' || ch == '$' || ch == '=' || ch == '*';

    /// <summary>
    /// Takes away, one at a time in random order, every cell whose loss changes no outcome. Pruning keeps the
    /// wins, so a layout whose wins already miss the plan could never be taken: it is spared the work, but the
    /// shuffle still draws its numbers, so that every later layout is the one it always was.
    /// </summary>
    string[] Prune(Plan plan, char[][] work, Random rng, out KivTree tree, KivNearMisses misses = null, bool strict = true)
    {
        tree = null;
        m_board.Load(work);
        if (!m_scan.Wins(m_board, out ulong wins) || wins == 0 || !PairedTunnels(work)) return null;
        misses?.Offer(KivNearMisses.Score(plan, wins), work);
        var cells = m_pruneCells;
        cells.Clear();
        for (int r = 0; r < work.Length; r++)
            for (int c = 0; c < KivBoard.COLS; c++)
                if (!IsFixed(work[r][c])) cells.Add((r, c));
        for (int i = cells.Count - 1; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (cells[i], cells[j]) = (cells[j], cells[i]);
        }
        if (strict && !WinsFit(plan, wins)) return null;
        Span<(int r, int c, char ch)> removed = stackalloc (int, int, char)[3];
        foreach (var (r, c) in cells)
        {
            char ch = work[r][c];
            if (ch == '.') continue;
            bool tunnel = ch == '0' || ch == '1';
            // a tunnel goes as a pair
            int count = 0;
            for (int rr = 0; rr < work.Length; rr++)
                for (int cc = 0; cc < KivBoard.COLS; cc++)
                    if ((rr == r && cc == c) || (tunnel && (work[rr][cc] == '0' || work[rr][cc] == '1')))
                    {
                        removed[count++] = (rr, cc, work[rr][cc]);
                        work[rr][cc] = '.';
                    }
            m_board.Load(work);
            if (!m_scan.WinsExactly(m_board, wins))
                for (int k = 0; k < count; k++) work[removed[k].r][removed[k].c] = removed[k].ch;
        }
        var pruned = work.Select(w => new string(w)).ToArray();
        tree = KivTree.Explore(pruned);
        return pruned;
    }

    readonly List<(int r, int c)> m_pruneCells = new();

    /// <summary>What a plan asks of the winning sequences alone: how many, and every row's choice deciding some of them.</summary>
    static bool WinsFit(Plan plan, ulong wins)
    {
        int count = System.Numerics.BitOperations.PopCount(wins);
        return count >= plan.m_winMin && count <= plan.m_winMax && EveryChoiceMatters(plan, wins);
    }

    /// <summary>Whether each row's choice decides some sequence somewhere, which the plans ask from the fifth floor on.</summary>
    public static bool EveryChoiceMatters(Plan plan, ulong wins)
    {
        int n = plan.m_choiceRows, all = 1 << n;
        for (int j = 0; j < n && plan.m_difficulty >= 4; j++)
        {
            bool matters = false;
            for (int k = 0; k < all && !matters; k++)
                if (((wins >> k) & 1) != ((wins >> (k ^ (1 << j))) & 1)) matters = true;
            if (!matters) return false;
        }
        return true;
    }

    static bool PairedTunnels(char[][] rows)
    {
        int n = 0;
        foreach (var row in rows)
            foreach (char ch in row)
                if (ch == '0' || ch == '1') n++;
        return n == 0 || n == 2;
    }

    /// <summary>The layout with its star when it meets the plan; not <paramref name="strict"/>, what it asks of the wins is left out.</summary>
    Result Accept(Plan plan, string[] rows, KivTree tree, Random rng, bool strict = true)
    {
        if (strict && !WinsFit(plan, tree.m_wins)) return null;
        foreach (var group in plan.m_required)
            if (!rows.Any(r => r.IndexOfAny(group.ToCharArray()) >= 0)) return null;
        if (string.Concat(rows).Count(ch => ch == '0' || ch == '1') is 1 or > 2) return null;
        if (strict && tree.m_losses > 0 && (double)tree.m_lateLosses / tree.m_losses < plan.m_lateShare) return null;
        // no row too crowded to read, and few slabs of a kind: one while a floor introduces it
        if (rows.Any(r => r.Count(ch => ch != '.' && ch != '#') > 4)) return null;
        int slabs = plan.m_intro ? 1 : 2;
        foreach (char slab in "DGMT")
            if (rows.Sum(r => r.Count(ch => ch == slab)) > slabs) return null;
        // the star: on some winning paths, in most puzzles not on all of them
        var candidates = new List<(int r, int c, int wins)>();
        int w = tree.m_winCount;
        int most = Math.Max(1, (int)Math.Floor(w * plan.m_starShare));
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < KivBoard.COLS; c++)
            {
                if (rows[r][c] != '.') continue;
                int s = tree.m_touchWins[r * KivBoard.COLS + c];
                if (s < 1 || s > most) continue;
                if (w >= 2 && s >= w) continue;
                candidates.Add((r, c, s));
            }
        if (candidates.Count == 0) return null;
        // On the first floor the star lies on the way most winning paths take; from then on, off it.
        List<(int r, int c, int wins)> pool;
        if (plan.m_floor == 1)
        {
            int top = candidates.Max(x => x.wins);
            pool = candidates.Where(x => x.wins == top).ToList();
        }
        else
        {
            int least = candidates.Min(x => x.wins);
            pool = candidates.Where(x => x.wins <= Math.Max(least, most / 2)).ToList();
        }
        var pick = pool[rng.Next(pool.Count)];
        var work = rows.Select(s => s.ToCharArray()).ToArray();
        work[pick.r][pick.c] = '*';
        return new Result { m_plan = plan, m_rows = work.Select(x => new string(x)).ToArray(), m_tree = tree, m_starWins = pick.wins };
    }

    // ---- The day's levels ------------------------------------------------------------------------

    public const int DAILY_LEVELS = 3;

    /// <summary>
    /// The layouts a day draws before its puzzles make do with the nearest they have seen, and the layouts each
    /// puzzle still draws once those are spent. A puzzle takes a layout in a few thousand, a day about 24,000 and
    /// no day of 2026 to 2035 more than 72,000, so all of those are written as they were before the ceiling; no
    /// day now draws more than about 89,000, which one core weighs in a quarter of a second.
    /// </summary>
    public const int DAY_LAYOUTS = 80000, PUZZLE_LAYOUTS = 1000;
    /// <summary>How a daily tower's text begins, which tells the level tool to expect three levels.</summary>
    public const string DAILY_HEADER = "// Kiv: the daily tower of ";

    /// <summary>
    /// The tower levels whose targets a day's levels take: one each from floors 10, 11 and 12, where every
    /// mechanic is in play, so the short tower climbs as a floor does.
    /// </summary>
    public static readonly int[] DailyPlans = { 27, 31, 35 };

    /// <summary>
    /// The three levels of a date (YYYYMMDD, also the seed), none of their puzzles equal to one in
    /// <paramref name="shipped"/> (keys from <see cref="PuzzleKeys"/>). Reads nothing but its arguments, so a
    /// worker thread may run it. The first layout that meets the targets is taken rather than the best of
    /// six, which keeps a day to a fraction of a second, and leaves the floating-point score out of what
    /// decides the layout: the same date writes the same levels on every machine. The day's layouts are
    /// counted, not timed, against <paramref name="dayLayouts"/>, for the same reason. More candidates search
    /// as the tower does, for comparison, without a ceiling.
    /// </summary>
    public List<List<Result>> Daily(int date, IEnumerable<string> shipped, int candidates = 1, int dayLayouts = DAY_LAYOUTS)
    {
        foreach (var key in shipped) m_seen.Add(key);
        var rng = new Random(date);
        int drawn = m_tries;
        var misses = new KivNearMisses();
        var levels = new List<List<Result>>();
        int start = rng.Next(KivBoard.COLS);
        for (int level = 0; level < DAILY_LEVELS; level++)
        {
            var puzzles = new List<Result>();
            for (int puzzle = 0; puzzle < 3; puzzle++)
            {
                // The plan's Math.Pow feeds only roundings that lie at least 0.01 from a half on these levels,
                // far beyond what one machine's last bit could move.
                var plan = MakePlan(DailyPlans[level], puzzle);
                plan.m_start = start;
                if (puzzle == 2) plan.m_exitMax = 4;
                Result r = null;
                if (candidates == 1)
                {
                    misses.Clear();
                    r = Search(plan, rng, 1, Math.Max(dayLayouts - (m_tries - drawn), PUZZLE_LAYOUTS), misses) ?? Settle(plan, misses, rng);
                }
                // a search that runs dry goes on from where the random stream stands, which every machine shares
                else for (int round = 0; r == null && round < 20; round++) r = Search(plan, rng, candidates);
                if (r == null) return null;
                puzzles.Add(r);
                start = new KivBoard(r.m_rows).m_exit;
            }
            levels.Add(puzzles);
        }
        return levels;
    }

    /// <summary>
    /// The puzzle made from the nearest layout a search kept once its budget ran out: pruned and given its star
    /// as any other, whatever its wins. Null when none of them makes a new puzzle.
    /// </summary>
    Result Settle(Plan plan, KivNearMisses misses, Random rng)
    {
        foreach (var layout in misses.Layouts)
        {
            var rows = Prune(plan, layout, rng, out var tree, strict: false);
            if (tree == null) continue;
            var r = Accept(plan, rows, tree, rng, strict: false);
            if (r == null || !m_seen.Add(string.Join("/", r.m_rows))) continue;
            m_settled++;
            return r;
        }
        return null;
    }

    /// <summary>One key per puzzle of a database, in the form the search compares layouts by.</summary>
    public static List<string> PuzzleKeys(IEnumerable<KivDb> db)
    {
        var keys = new List<string>();
        foreach (var level in db)
            foreach (var puzzle in KivDbCheck.Puzzles(level))
                keys.Add(string.Join("/", puzzle.rows.Select(l => l.text)));
        return keys;
    }

    public static string WriteDaily(int date, List<List<Result>> levels)
    {
        var sb = new StringBuilder();
        sb.Append(DAILY_HEADER).Append($"{date / 10000:0000}-{date / 100 % 100:00}-{date % 100:00}, three levels of three puzzles; the date is the seed.\n");
        for (int level = 0; level < levels.Count; level++)
        {
            if (level > 0) sb.Append("++\n");
            sb.Append($"// daily level {level + 1}\n");
            foreach (var r in levels[level])
            {
                foreach (var row in r.m_rows) sb.Append(row).Append('\n');
                sb.Append("+\n");
            }
        }
        return sb.ToString();
    }

    // ---- Output ----------------------------------------------------------------------------------

    public static string Write(List<List<Result>> levels)
    {
        var sb = new StringBuilder();
        sb.Append("// Kiv: sixty levels, twenty floors of three; each level is three puzzles and then the chest.\n");
        sb.Append($"// Written by the level tool's generator (seed {SEED}): dotnet run --project Tools/LevelTool -c Release -- generate\n");
        for (int level = 0; level < levels.Count; level++)
        {
            if (level > 0) sb.Append("++\n");
            var fl = Floors[level / 3];
            sb.Append($"// floor {fl.Number}: {fl.Theme} (level {level + 1}{(levels[level][0].m_handmade ? ", made by hand" : "")})\n");
            foreach (var r in levels[level])
            {
                foreach (var row in r.m_rows) sb.Append(row).Append('\n');
                sb.Append("+\n");
            }
        }
        return sb.ToString();
    }
}
