namespace Kiv;

/// <summary>
/// One puzzle played cell by cell instead of frame by frame. It follows the rules of the level screen,
/// not the level's own solution search: a slab or a tunnel under a standing hero acts in the first frame
/// of his walk, a tunnel needs both ends open, and the cell he lands on is tested after the guards'
/// slabs. The generator weighs thousands of layouts a second with it, and the hint asks it which ladder
/// still leads on.
/// </summary>
public class KivBoard
{
    public const int COLS = 8;

    public int m_rows;
    public char[] m_cells;
    public int[] m_type;
    public int[] m_slab;
    public bool[] m_initFlag;
    public int[] m_partner;
    /// <summary>The guards' cells, the first m_guardCount of them.</summary>
    public int[] m_guards;
    public int m_guardCount;
    /// <summary>Per row the cells of its monsters and guards, the first m_enemyCount[row] of them.</summary>
    public int[][] m_enemies;
    public int[] m_enemyCount;
    public int[] m_choiceA, m_choiceB;
    public int m_start, m_exit;

    public int ChoiceRows => m_rows - 1;

    public KivBoard(IReadOnlyList<string> rows)
    {
        Size(rows.Count);
        for (int r = 0; r < m_rows; r++)
            for (int c = 0; c < COLS; c++) m_cells[r * COLS + c] = c < rows[r].Length ? rows[r][c] : KivItem.EMPTY;
        Read();
    }

    /// <summary>A board of rows being edited in place, as the generator's pruning does.</summary>
    public KivBoard(char[][] rows) => Load(rows);

    /// <summary>
    /// Becomes the board of other rows. The generator reads a board for every layout it draws and every cell
    /// it prunes, so the arrays stay as long as the number of rows does.
    /// </summary>
    public void Load(char[][] rows)
    {
        if (m_cells == null || rows.Length != m_rows) Size(rows.Length);
        for (int r = 0; r < m_rows; r++)
            for (int c = 0; c < COLS; c++) m_cells[r * COLS + c] = c < rows[r].Length ? rows[r][c] : KivItem.EMPTY;
        Read();
    }

    void Size(int rows)
    {
        m_rows = rows;
        int n = rows * COLS;
        m_cells = new char[n];
        m_type = new int[n];
        m_slab = new int[n];
        m_initFlag = new bool[n];
        m_partner = new int[n];
        m_guards = new int[n];
        m_enemies = new int[rows][];
        for (int r = 0; r < rows; r++) m_enemies[r] = new int[COLS];
        m_enemyCount = new int[rows];
        m_choiceA = new int[rows];
        m_choiceB = new int[rows];
    }

    void Read()
    {
        m_start = m_exit = -1;
        m_guardCount = 0;
        int firstTunnel = -1;
        for (int r = 0; r < m_rows; r++)
        {
            m_choiceA[r] = m_choiceB[r] = -1;
            m_enemyCount[r] = 0;
            for (int c = 0; c < COLS; c++)
            {
                int i = r * COLS + c;
                m_partner[i] = -1;
                (m_type[i], m_slab[i], m_initFlag[i]) = KivItem.Kind(m_cells[i]);
                switch (m_type[i])
                {
                    case G.ITEM_LADDER:
                        if (m_choiceA[r] == -1) m_choiceA[r] = c; else m_choiceB[r] = c;
                        break;
                    case G.ITEM_HERO: if (r == 0) m_start = c; break;
                    case G.ITEM_EXIT: m_exit = c; break;
                    case G.ITEM_MONSTER: m_enemies[r][m_enemyCount[r]++] = i; break;
                    case G.ITEM_GUARD: m_enemies[r][m_enemyCount[r]++] = i; m_guards[m_guardCount++] = i; break;
                    case G.ITEM_TUNNEL:
                        if (firstTunnel < 0) firstTunnel = i;
                        else { m_partner[i] = firstTunnel; m_partner[firstTunnel] = i; }
                        break;
                }
            }
        }
    }

    // ---- One attempt ---------------------------------------------------------------------------

    public enum Stop { Choice, Win, Fail, Loop }

    /// <summary>The live part of an attempt: every flag, the guards' offsets and the hero.</summary>
    public sealed class Run
    {
        public bool[] m_flag;
        public int[] m_dc;
        public bool[] m_moved;
        public int m_row, m_col;
        public int m_lastTunnel = -1;
        public int m_moves;
        /// <summary>Cells in which a star would be taken on this attempt (walked through or landed on).</summary>
        public ulong m_touched;

        public Run Clone() => new()
        {
            m_flag = (bool[])m_flag.Clone(), m_dc = (int[])m_dc.Clone(), m_moved = (bool[])m_moved.Clone(),
            m_row = m_row, m_col = m_col, m_lastTunnel = m_lastTunnel, m_moves = m_moves, m_touched = m_touched,
        };

        /// <summary>Becomes a copy of an attempt on a board of the same size, without allocating.</summary>
        public void CopyFrom(Run other)
        {
            other.m_flag.AsSpan().CopyTo(m_flag);
            other.m_dc.AsSpan().CopyTo(m_dc);
            other.m_moved.AsSpan().CopyTo(m_moved);
            m_row = other.m_row;
            m_col = other.m_col;
            m_lastTunnel = other.m_lastTunnel;
            m_moves = other.m_moves;
            m_touched = other.m_touched;
        }
    }

    public Run Begin() => new()
    {
        m_flag = (bool[])m_initFlag.Clone(), m_dc = new int[m_cells.Length], m_moved = new bool[m_cells.Length],
        m_row = 0, m_col = m_start,
    };

    /// <summary>Starts an attempt anew in a run made for a board of the same size.</summary>
    public void Begin(Run run)
    {
        m_initFlag.AsSpan().CopyTo(run.m_flag);
        Array.Clear(run.m_dc);
        Array.Clear(run.m_moved);
        run.m_row = 0;
        run.m_col = m_start;
        run.m_lastTunnel = -1;
        run.m_moves = 0;
        run.m_touched = 0;
    }

    static int Sign(int v) => v > 0 ? 1 : v < 0 ? -1 : 0;

    bool IsClosedDoor(Run s, int i) => m_type[i] == G.ITEM_DOOR && !s.m_flag[i];

    bool IsSafe(Run s, int c)
    {
        var enemies = m_enemies[s.m_row];
        for (int k = 0; k < m_enemyCount[s.m_row]; k++)
        {
            int e = enemies[k];
            int ec = e % COLS + s.m_dc[e];
            if (ec == c) return false;
            if (s.m_flag[e] ? c > ec : c < ec) return false;
        }
        return true;
    }

    void Toggle(Run s, int slab)
    {
        for (int i = 0; i < m_cells.Length; i++)
        {
            int t = m_type[i];
            if ((t == G.ITEM_DOOR || t == G.ITEM_GUARD || t == G.ITEM_MONSTER || t == G.ITEM_TUNNEL) && m_slab[i] == slab) s.m_flag[i] = !s.m_flag[i];
        }
    }

    bool Fire(Run s, int i)
    {
        if (m_type[i] != G.ITEM_SLAB || !s.m_flag[i]) return false;
        Toggle(s, m_slab[i]);
        s.m_flag[i] = false;
        return true;
    }

    bool GuardPassable(Run s, int row, int col)
    {
        if (col < 0 || col >= COLS) return false;
        int i = row * COLS + col, t = m_type[i];
        return t != G.ITEM_EXIT && t != G.ITEM_MONSTER && t != G.ITEM_SPIKE && !IsClosedDoor(s, i);
    }

    void GuardsSetOff(Run s)
    {
        for (int k = 0; k < m_guardCount; k++)
        {
            int g = m_guards[k];
            int row = g / COLS, c = g % COLS + s.m_dc[g], d = s.m_flag[g] ? 1 : -1;
            int slot = row * COLS + c;
            if (m_type[slot] == G.ITEM_SPIKE || IsClosedDoor(s, slot)) { s.m_flag[g] = !s.m_flag[g]; s.m_moved[g] = false; }
            else if (GuardPassable(s, row, c + d)) s.m_moved[g] = true;
            else { s.m_flag[g] = !s.m_flag[g]; s.m_moved[g] = GuardPassable(s, row, c - d); }
        }
    }

    /// <summary>The end of the guards' step; true when one of them stands on an active slab.</summary>
    bool GuardsArrive(Run s)
    {
        bool noted = false;
        for (int k = 0; k < m_guardCount; k++)
        {
            int g = m_guards[k];
            if (s.m_moved[g]) s.m_dc[g] += s.m_flag[g] ? 1 : -1;
            int slot = g / COLS * COLS + g % COLS + s.m_dc[g];
            if (m_type[slot] == G.ITEM_SLAB && s.m_flag[slot]) noted = true;
        }
        return noted;
    }

    void GuardsFire(Run s)
    {
        for (int k = 0; k < m_guardCount; k++)
        {
            int g = m_guards[k];
            Fire(s, g / COLS * COLS + g % COLS + s.m_dc[g]);
        }
    }

    /// <summary>The hero sets off from where he stands towards column target; returns at the next choice or at the end.</summary>
    public Stop Go(Run s, int target)
    {
        while (true)
        {
            if (++s.m_moves > 64) return Stop.Loop;
            Stop stop = Walk(s, target, out bool arrived, out bool teleported);
            if (!arrived && !teleported) return stop;
            // the tunnel's end or the landing cell
            bool fired = GuardsArrive(s);
            if (!IsSafe(s, s.m_col)) return Stop.Fail;
            if (fired)
            {
                GuardsFire(s);
                if (!IsSafe(s, s.m_col)) return Stop.Fail;
            }
            int i = s.m_row * COLS + s.m_col;
            if (arrived)
            {
                s.m_touched |= 1UL << i;
                if (m_type[i] == G.ITEM_SPIKE || IsClosedDoor(s, i)) return Stop.Fail;
            }
            if (s.m_row < m_rows - 1) return Stop.Choice;
            target = m_exit;
        }
    }

    /// <summary>
    /// The walk and what ends it: a fall from a choice row (arrived, the guards are stepping), a tunnel
    /// (teleported, likewise), the fall through the exit (Win) or a failure.
    /// </summary>
    Stop Walk(Run s, int target, out bool arrived, out bool teleported)
    {
        arrived = teleported = false;
        if (target < 0) return Stop.Fail;
        int c = s.m_col, d = Sign(target - c);
        // Choosing the ladder he stands on, he drops at once and nothing is tested.
        while (d != 0)
        {
            int i = s.m_row * COLS + c;
            if (!IsSafe(s, c)) return Stop.Fail;
            if (c == target) break;
            s.m_touched |= 1UL << i;
            if (m_type[i] == G.ITEM_SPIKE || IsClosedDoor(s, i)) return Stop.Fail;
            if (Fire(s, i))
            {
                // he is still in the slab's cell for a few frames, in the new light
                if (!IsSafe(s, c)) return Stop.Fail;
            }
            else if (m_type[i] == G.ITEM_TUNNEL && i != s.m_lastTunnel && s.m_flag[i] && m_partner[i] >= 0 && s.m_flag[m_partner[i]])
            {
                int p = m_partner[i];
                s.m_lastTunnel = p;
                s.m_col = p % COLS;
                GuardsSetOff(s);
                s.m_row = p / COLS;
                teleported = true;
                return Stop.Choice;
            }
            c += d;
        }
        s.m_col = target;
        if (s.m_row == m_rows - 1) return Stop.Win;
        GuardsSetOff(s);
        s.m_row++;
        arrived = true;
        return Stop.Choice;
    }
}
