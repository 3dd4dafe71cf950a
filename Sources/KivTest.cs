/*
 * Searches a puzzle for a way out by simulating the hero's walk on copied rows and cells. Snapshot
 * takes the live state; Play then picks a ladder and hands the walk to Run on a fresh KivTest, and
 * Run calls Play again wherever the hero arrives on a row with a choice, so the two recurse depth
 * first until one branch returns true. Guards step once per ladder or tunnel taken, not per cell
 * walked. Branches share no rows or cells, but they do share the level's call counter, which caps
 * the search.
 */
namespace Kiv;

/// <summary>
/// A copy of one puzzle for the solution search: the rules of play cell by cell instead of frame by frame.
/// Every branch of the search plays on a copy of its own.
/// </summary>
public class KivTest
{
    public List<KivTestRow> m_rows = new();
    public KivTestRow m_row;
    public int m_hero;
    public int m_exit;

    static KivLevel Level => G.m_game?.m_level;

    /// <summary>Copies the live puzzle as it stands now, the hero where he is.</summary>
    public void Snapshot(KivPuzzle puzzle)
    {
        m_rows.Clear();
        for (int i = 0; i < puzzle.m_rows.Count; i++)
        {
            // Two passes: a tunnel's partner may lie in a later row, so each row must be in m_rows
            // before Finalize looks partners up.
            var row = new KivTestRow { m_test = this };
            m_rows.Add(row);
            row.Snapshot(puzzle.m_rows[i]);
        }
        for (int i = 0; i < puzzle.m_rows.Count; i++) m_rows[i].Finalize(puzzle.m_rows[i]);
        var level = Level;
        var heroRow = level?.m_row;
        // A hero who is on no row, or on a row of another puzzle, is taken to start at row 0.
        int index = heroRow != null && heroRow.m_puzzle == puzzle ? heroRow.m_indexInPuzzle : 0;
        m_row = index < m_rows.Count ? m_rows[index] : null;
        // The live position is in canvas units; dividing by the cell width and dropping the
        // fraction gives the column, so 2.7 cells in is column 2.
        m_hero = level != null ? (int)(level.m_posHero / G.ITEM_WIDTH) : puzzle.m_heroCol;
        m_exit = puzzle.m_exitCol;
        Init();
    }

    public void CopyFrom(KivTest test)
    {
        m_rows.Clear();
        for (int i = 0; i < test.m_rows.Count; i++)
        {
            var row = new KivTestRow { m_test = this };
            m_rows.Add(row);
            row.CopyFrom(test.m_rows[i]);
        }
        for (int i = 0; i < test.m_rows.Count; i++) m_rows[i].FinalizeFrom(test.m_rows[i]);
        // The current row is found again by index, since test.m_row belongs to the source and
        // walking on it would change the source's cells.
        int index = test.m_row != null ? test.m_row.m_index : 0;
        m_row = index >= 0 && index < m_rows.Count ? m_rows[index] : null;
        m_hero = test.m_hero;
        m_exit = test.m_exit;
        Init();
    }

    public void Init()
    {
        for (int i = 0; i < m_rows.Count; i++) m_rows[i].m_next = i + 1 < m_rows.Count ? m_rows[i + 1] : null;
    }

    /// <summary>Tries the ladders of the current row, A first: path 0 only A, 1 only B, anything else both.</summary>
    public bool Play(bool recursive, int playOnlyThisPath)
    {
        var level = Level;
        if (level != null)
        {
            // The counter is not reset here and runs on through the whole recursion. Past the cap
            // each branch returns false, so false can also mean the search gave up.
            if (level.m_solutionPlayCallCount > G.SOLUTION_MAXCALL)
            {
                G.m_platform?.Log.Log("BUG");
                return false;
            }
            level.m_solutionPlayCallCount++;
        }
        if (m_row == null) return false;
        // Run changes the test it walks on, so it gets a copy and this one stays as it was. That
        // lets ladder B start from the same state as A: CopyFrom rebuilds t's rows, wiping out
        // what A's walk did.
        var t = new KivTest();
        if (m_row.m_hasChoice)
        {
            if (playOnlyThisPath != 1)
            {
                t.CopyFrom(this);
                if (t.Run(m_row.m_choiceA, recursive)) return true;
                if (playOnlyThisPath == 0) return false;
            }
            t.CopyFrom(this);
            return t.Run(m_row.m_choiceB, recursive);
        }
        // Without a choice the walk heads for the exit's column, whatever row the hero is on, and
        // playOnlyThisPath has no effect.
        t.CopyFrom(this);
        return t.Run(m_exit, recursive);
    }

    static int Dir(int from, int to) => from < to ? 1 : from > to ? -1 : 0;

    /// <summary>Walks the hero to column trg and on, down ladders and through tunnels, until he is out or lost.</summary>
    public bool Run(int trg, bool recursive)
    {
        // trg gives the direction and the one ladder to take; other ladders are walked past. The
        // hero steps before a cell is looked at, so his starting cell is examined only when he is
        // already at trg and d is 0. With recursive false, the first ladder or open tunnel safely
        // reached counts as success.
        int d = Dir(m_hero, trg);
        while (true)
        {
            m_hero += d;
            // Passing trg does not stop the walk; a hero who finds no way off the row runs over
            // its edge and is lost.
            if (m_hero < 0 || m_hero >= G.COL_COUNT) return false;
            var item = m_row.m_items[m_hero];
            bool moved = false;
            if (item.m_type == G.ITEM_LADDER && item.m_col == trg)
            {
                if (!IsSafe(item)) return false;
                if (!recursive) return true;
                if (m_row.m_next == null) return false;
                m_row = m_row.m_next;
                moved = true;
            }
            else if (item.m_type == G.ITEM_TUNNEL && item.m_flag && item.m_tunnel != null)
            {
                // Entering the same tunnel twice on one path would go round for ever.
                if (item.m_passed) return false;
                if (!IsSafe(item)) return false;
                if (!recursive) return true;
                // The mark goes on the end entered, not on its partner, and CopyFrom carries it
                // into later branches.
                item.m_passed = true;
                m_row = item.m_tunnel.m_row;
                m_hero = item.m_tunnel.m_col;
                moved = true;
            }
            else if (item.m_type == G.ITEM_EXIT) return true;
            else
            {
                if (!IsSafe(item)) return false;
                if (item.m_flag)
                {
                    // Pressing a slab can turn a guard or monster of this row to face the hero, so
                    // the same cell is checked again.
                    Slab(item);
                    if (!IsSafe(item)) return false;
                }
                // Standing still on a cell that leads nowhere: no way on.
                if (d == 0) return false;
                continue;
            }

            if (moved)
            {
                // The order matters: guards step, the hero is checked against their new places,
                // then slabs under guards fire, and he is checked once more because those may have
                // turned a watcher or shut a door on him.
                bool fired = MoveGuards();
                var cell = m_row.m_items[m_hero];
                if (!IsSafe(cell)) return false;
                if (fired) MoveGuardsForSlabs();
                if (!IsSafe(cell)) return false;
                if (m_row.m_hasChoice) return Play(true, -1);
                if (m_hero == m_exit) return true;
                trg = m_exit;
                d = Dir(m_hero, trg);
            }
        }
    }

    /// <summary>
    /// Looks for watchers around m_hero in m_row, not around item, so both must be set first. A
    /// guard or monster sees its own cell and everything on the side it faces, doors or not: with
    /// m_col 2, m_dc 1 and m_flag true it stands at 3, so columns 3 and up are lost and 0 to 2 are
    /// not.
    /// </summary>
    public bool IsSafe(KivTestItem item)
    {
        if (item.m_type == G.ITEM_SPIKE || item.m_type == G.ITEM_MONSTER) return false;
        if (item.m_type == G.ITEM_DOOR && !item.m_flag) return false;
        int h = m_hero;
        var items = m_row.m_items;
        for (int c = 0; c < G.COL_COUNT; c++)
        {
            var e = items[c];
            if (e.m_type != G.ITEM_MONSTER && e.m_type != G.ITEM_GUARD) continue;
            int p = e.m_col + e.m_dc;
            if (p == h) return false;
            if (e.m_flag ? h > p : h < p) return false;
        }
        return true;
    }

    /// <summary>
    /// A slab works once: its flag is cleared here and Toggle does not touch slabs, so it stays
    /// spent on this path.
    /// </summary>
    public bool Slab(KivTestItem slab)
    {
        if (slab == null || slab.m_type != G.ITEM_SLAB || !slab.m_flag) return false;
        Toggle(slab.m_slab);
        slab.m_flag = false;
        return true;
    }

    /// <summary>
    /// Acts on all rows, as a slab may drive things elsewhere in the puzzle. It flips rather than
    /// sets, so two slabs with the same number cancel out.
    /// </summary>
    public void Toggle(int slab)
    {
        for (int i = 0; i < m_rows.Count; i++)
        {
            var items = m_rows[i].m_items;
            for (int c = 0; c < G.COL_COUNT; c++)
            {
                var item = items[c];
                int t = item.m_type;
                if ((t == G.ITEM_DOOR || t == G.ITEM_GUARD || t == G.ITEM_MONSTER || t == G.ITEM_TUNNEL) && item.m_slab == slab)
                    item.m_flag = !item.m_flag;
            }
        }
    }

    /// <summary>One step of every guard of the puzzle; true when one of them stopped on an active slab.</summary>
    public bool MoveGuards()
    {
        // Slabs are reported here but not pressed, so all guards step with the doors as they stood
        // before any slab fires.
        bool onSlab = false;
        for (int i = 0; i < m_rows.Count; i++)
        {
            var items = m_rows[i].m_items;
            for (int c = 0; c < G.COL_COUNT; c++)
            {
                var guard = items[c];
                if (guard.m_type != G.ITEM_GUARD) continue;
                guard.MoveGuard();
                var cell = guard.GuardCell();
                if (cell != null && cell.m_type == G.ITEM_SLAB && cell.m_flag) onSlab = true;
            }
        }
        return onSlab;
    }

    /// <summary>
    /// Moves no guard; it presses the slab under each. Two guards on one slab fire it once, since
    /// the first clears its flag.
    /// </summary>
    public void MoveGuardsForSlabs()
    {
        for (int i = 0; i < m_rows.Count; i++)
        {
            var items = m_rows[i].m_items;
            for (int c = 0; c < G.COL_COUNT; c++)
                if (items[c].m_type == G.ITEM_GUARD) Slab(items[c].GuardCell());
        }
    }
}

public class KivTestRow
{
    public KivTest m_test;
    public KivTestItem[] m_items = new KivTestItem[G.COL_COUNT];
    public int m_index;
    public KivTestRow m_next;
    public bool m_hasChoice;
    public int m_choiceA = -1;
    public int m_choiceB = -1;

    void Begin(int index, bool hasChoice, int choiceA, int choiceB)
    {
        m_next = null;
        m_index = index;
        m_hasChoice = hasChoice;
        m_choiceA = choiceA;
        m_choiceB = choiceB;
        // New cells each time, so a reused row shares nothing with an earlier copy.
        for (int c = 0; c < G.COL_COUNT; c++) m_items[c] = new KivTestItem { m_row = this };
    }

    public void Snapshot(KivRow row)
    {
        Begin(row.m_indexInPuzzle, row.m_hasChoice, row.m_choiceA, row.m_choiceB);
        for (int c = 0; c < G.COL_COUNT; c++) m_items[c].Snapshot(row.m_items[c]);
    }

    public void Finalize(KivRow row)
    {
        for (int c = 0; c < G.COL_COUNT; c++) m_items[c].Finalize(row.m_items[c]);
    }

    public void CopyFrom(KivTestRow row)
    {
        Begin(row.m_index, row.m_hasChoice, row.m_choiceA, row.m_choiceB);
        for (int c = 0; c < G.COL_COUNT; c++) m_items[c].CopyFrom(row.m_items[c]);
    }

    public void FinalizeFrom(KivTestRow row)
    {
        for (int c = 0; c < G.COL_COUNT; c++) m_items[c].FinalizeFrom(row.m_items[c]);
    }
}

public class KivTestItem
{
    public KivTestRow m_row;
    public int m_type;
    public int m_slab;
    public int m_col;
    /// <summary>
    /// The other end, always a cell of the same KivTest; null when there is none, and Run then
    /// treats the tunnel as plain floor.
    /// </summary>
    public KivTestItem m_tunnel;
    public bool m_passed;
    /// <summary>
    /// Its meaning goes by type: a door or tunnel is open, a slab is still unpressed, a guard or
    /// monster faces right.
    /// </summary>
    public bool m_flag;
    /// <summary>
    /// Columns moved from m_col. A guard stays in its home slot of m_items while it walks, so its
    /// place is m_col + m_dc.
    /// </summary>
    public int m_dc;

    public void Snapshot(KivItem item)
    {
        m_type = item.m_type;
        m_slab = item.m_slab;
        m_col = item.m_col;
        m_flag = item.m_flag;
        m_dc = item.m_dc;
        m_passed = false;
    }

    /// <summary>Links a tunnel to its partner's copy, found by the partner's row in the puzzle and its column.</summary>
    public void Finalize(KivItem item)
    {
        var partner = item.m_tunnel;
        m_tunnel = partner != null ? Find(partner.m_row.m_indexInPuzzle, partner.m_col) : null;
    }

    public void CopyFrom(KivTestItem item)
    {
        m_type = item.m_type;
        m_slab = item.m_slab;
        m_col = item.m_col;
        m_flag = item.m_flag;
        m_dc = item.m_dc;
        m_passed = item.m_passed;
    }

    public void FinalizeFrom(KivTestItem item)
    {
        var partner = item.m_tunnel;
        m_tunnel = partner != null ? Find(partner.m_row.m_index, partner.m_col) : null;
    }

    /// <summary>
    /// Searches the rows of this cell's own test, which keeps a tunnel from leading into the puzzle
    /// or test it was copied from.
    /// </summary>
    KivTestItem Find(int rowIndex, int col)
    {
        var rows = m_row.m_test.m_rows;
        if (rowIndex < 0 || rowIndex >= rows.Count || col < 0 || col >= G.COL_COUNT) return null;
        return rows[rowIndex].m_items[col];
    }

    internal KivTestItem GuardCell()
    {
        int c = m_col + m_dc;
        return c >= 0 && c < G.COL_COUNT ? m_row.m_items[c] : null;
    }

    public bool IsGuardTrapped(int col) =>
        col >= 0 && col < G.COL_COUNT && m_row.m_items[col] is { m_type: G.ITEM_DOOR, m_flag: false };

    /// <summary>
    /// Judges by what each cell holds at home, so guards do not block one another; the row's ends,
    /// exits, monsters, spikes and shut doors do.
    /// </summary>
    public bool CanGuardMove(int col)
    {
        if (col < 0 || col >= G.COL_COUNT) return false;
        var item = m_row.m_items[col];
        int t = item.m_type;
        return t != G.ITEM_EXIT && t != G.ITEM_MONSTER && t != G.ITEM_SPIKE && !(t == G.ITEM_DOOR && !item.m_flag);
    }

    public void MoveGuard()
    {
        int c = m_col + m_dc;
        int a = m_flag ? 1 : -1;
        // A guard inside a shut door turns on the spot and takes no step.
        if (IsGuardTrapped(c))
        {
            m_flag = !m_flag;
            return;
        }
        if (CanGuardMove(c + a))
        {
            m_dc += a;
            return;
        }
        // Blocked ahead, the guard turns and steps back in the same move: at column 3 facing right
        // with a spike at 4, it ends at 2 facing left. If 2 is blocked too it stays at 3, but
        // still turned.
        m_flag = !m_flag;
        if (CanGuardMove(c - a)) m_dc -= a;
    }
}
