namespace Kiv;

/// <summary>
/// Which ladder of the hero's row still leads to his puzzle's exit, and which also keeps the puzzle's
/// star. Every way on is played out on a copy of the puzzle with the rules of the level screen, so the
/// answer is what play would do; the level being played is only read.
/// </summary>
public class KivHint
{
    public const int WAY_NONE = 0, WAY_WIN = 1, WAY_STAR = 2;
    /// <summary>Walks one answer may take; a puzzle that needs more gets no answer rather than a guess.</summary>
    public const int MAX_WALKS = 4000;

    /// <summary>The best each ladder leads to: nothing, the exit, or the exit with the star (any win once the star is his).</summary>
    public int m_wayA, m_wayB;
    public int m_walks;
    public bool m_gaveUp;

    KivBoard m_board;
    KivPuzzle m_boardPuzzle;
    ulong m_starMask;
    /// <summary>The cells whose flag or offset play can change: doors, guards, monsters, tunnels and slabs.</summary>
    int[] m_live = Array.Empty<int>();
    bool m_starTaken;
    int m_goal;
    readonly HashSet<KivBoard.Run> m_path;
    readonly Dictionary<KivBoard.Run, int> m_known;
    int m_cuts;

    public KivHint()
    {
        var alike = new Alike { m_hint = this };
        m_path = new HashSet<KivBoard.Run>(alike);
        m_known = new Dictionary<KivBoard.Run, int>(alike);
    }

    /// <summary>
    /// Answers for the hero waiting at a choice of his puzzle; false when there is no answer to give.
    /// With star false a way to the exit is enough, and the star is left out of the search.
    /// </summary>
    public bool Ask(KivLevel level, bool star = true)
    {
        m_wayA = m_wayB = WAY_NONE;
        m_walks = 0;
        m_gaveUp = false;
        var row = level.m_row;
        if (row == null || !row.m_hasChoice || row.m_puzzle.m_isChest) return false;
        var puzzle = row.m_puzzle;
        var s = Snapshot(level, puzzle);
        int index = puzzle.m_index;
        // The star's cells are tracked in one 64-bit mask; a puzzle too tall for it is searched without the star.
        m_starTaken = !star || m_starMask == 0 || (index < level.m_stars.Length && level.m_stars[index]);
        m_goal = m_starTaken ? WAY_WIN : WAY_STAR;
        m_path.Clear();
        m_known.Clear();
        m_cuts = 0;
        m_path.Add(s);
        m_wayA = Way(s, m_board.m_choiceA[s.m_row]);
        m_wayB = Way(s, m_board.m_choiceB[s.m_row]);
        return !m_gaveUp;
    }

    /// <summary>The ladder to show: 0 for A, 1 for B, -1 when neither leads on. A wins a tie.</summary>
    public int Choice()
    {
        if (m_wayA == WAY_NONE && m_wayB == WAY_NONE) return -1;
        return m_wayB > m_wayA ? 1 : 0;
    }

    /// <summary>The live puzzle in the model's terms: every flag, the guards' offsets, the hero and the tunnel he came out of.</summary>
    KivBoard.Run Snapshot(KivLevel level, KivPuzzle puzzle)
    {
        if (m_boardPuzzle != puzzle || m_board == null || m_board.m_rows != puzzle.m_rows.Count) Build(puzzle);
        var s = m_board.Begin();
        var rows = puzzle.m_rows;
        for (int r = 0; r < rows.Count; r++)
        {
            var items = rows[r].m_items;
            for (int c = 0; c < G.COL_COUNT; c++)
            {
                int i = r * KivBoard.COLS + c;
                s.m_flag[i] = items[c].m_flag;
                s.m_dc[i] = items[c].m_dc;
            }
        }
        s.m_row = level.m_row.m_indexInPuzzle;
        s.m_col = G.Clamp((int)(level.m_posHero / G.ITEM_WIDTH), 0, G.COL_COUNT - 1);
        var last = level.m_teleportLastTunnel;
        s.m_lastTunnel = last != null && last.m_row.m_puzzle == puzzle ? last.m_row.m_indexInPuzzle * KivBoard.COLS + last.m_col : -1;
        return s;
    }

    void Build(KivPuzzle puzzle)
    {
        var rows = new string[puzzle.m_rows.Count];
        var cells = new char[G.COL_COUNT];
        for (int r = 0; r < rows.Length; r++)
        {
            var items = puzzle.m_rows[r].m_items;
            for (int c = 0; c < G.COL_COUNT; c++) cells[c] = KivItem.Cell(items[c].m_type, items[c].m_slab, items[c].m_initFlag);
            rows[r] = new string(cells);
        }
        m_board = new KivBoard(rows);
        m_boardPuzzle = puzzle;
        m_starMask = 0;
        var live = new List<int>();
        for (int i = 0; i < m_board.m_cells.Length; i++)
        {
            int t = m_board.m_type[i];
            if (t == G.ITEM_DOOR || t == G.ITEM_GUARD || t == G.ITEM_MONSTER || t == G.ITEM_TUNNEL || t == G.ITEM_SLAB) live.Add(i);
        }
        m_live = live.ToArray();
        for (int i = 0; i < m_board.m_cells.Length; i++)
        {
            if (m_board.m_type[i] != G.ITEM_STAR) continue;
            if (i >= 64) { m_starMask = 0; break; }
            m_starMask |= 1UL << i;
        }
    }

    /// <summary>The best that walking from s to column target leads to, every later choice tried.</summary>
    int Way(KivBoard.Run s, int target)
    {
        if (target < 0 || m_gaveUp) return WAY_NONE;
        if (++m_walks > MAX_WALKS)
        {
            m_gaveUp = true;
            return WAY_NONE;
        }
        var r = s.Clone();
        // The model's loop guard counts the moves of one walk here, not of the whole attempt.
        r.m_moves = 0;
        var stop = m_board.Go(r, target);
        if (stop == KivBoard.Stop.Win) return m_starTaken || (r.m_touched & m_starMask) != 0 ? WAY_STAR : WAY_WIN;
        if (stop != KivBoard.Stop.Choice) return WAY_NONE;
        if (m_known.TryGetValue(r, out int known)) return known;
        // A tunnel may carry him back to a choice he already faced on this way, everything as it was:
        // going round again cannot lead anywhere the first time did not.
        if (!m_path.Add(r))
        {
            m_cuts++;
            return WAY_NONE;
        }
        int cuts = m_cuts;
        int best = Way(r, m_board.m_choiceA[r.m_row]);
        if (best < m_goal) best = Math.Max(best, Way(r, m_board.m_choiceB[r.m_row]));
        m_path.Remove(r);
        // Different ways often meet in the same state; what it leads to is kept, unless a loop was cut
        // short below it, since that answer depends on the way that came to it.
        if (m_cuts == cuts) m_known[r] = best;
        return best;
    }

    /// <summary>Two choices alike in all that decides what follows: the hero, the tunnel he left, every flag and offset, and the star.</summary>
    sealed class Alike : IEqualityComparer<KivBoard.Run>
    {
        public KivHint m_hint;

        bool Star(KivBoard.Run s) => !m_hint.m_starTaken && (s.m_touched & m_hint.m_starMask) != 0;

        public bool Equals(KivBoard.Run a, KivBoard.Run b)
        {
            if (a.m_row != b.m_row || a.m_col != b.m_col || a.m_lastTunnel != b.m_lastTunnel || Star(a) != Star(b)) return false;
            foreach (int i in m_hint.m_live)
                if (a.m_flag[i] != b.m_flag[i] || a.m_dc[i] != b.m_dc[i]) return false;
            return true;
        }

        public int GetHashCode(KivBoard.Run s)
        {
            var h = new HashCode();
            h.Add(s.m_row);
            h.Add(s.m_col);
            h.Add(s.m_lastTunnel);
            h.Add(Star(s));
            foreach (int i in m_hint.m_live)
            {
                h.Add(s.m_flag[i]);
                h.Add(s.m_dc[i]);
            }
            return h.ToHashCode();
        }
    }
}
