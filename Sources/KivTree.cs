namespace Kiv;

/// <summary>
/// Every sequence of choices of a fresh puzzle, played on the cell-by-cell model. The generator keeps a
/// layout only when these outcomes meet its targets; the level tool's check then plays the real level.
/// </summary>
public sealed class KivTree
{
    /// <summary>Bit k: the full sequence k (bit j of k = choice j, 1 for B) wins.</summary>
    public ulong m_wins;
    public int m_winCount;
    /// <summary>Per cell: how many full sequences both win and pass through it.</summary>
    public int[] m_touchWins;
    /// <summary>Full sequences that lose only some rows after the choice that doomed them.</summary>
    public int m_lateLosses;
    public int m_losses;
    /// <summary>Sequences that need more choices than the puzzle has rows, or never end.</summary>
    public bool m_unbounded;
    public int m_teleports;
    public int m_slabsFired;

    public static KivTree Explore(IReadOnlyList<string> rows) => Explore(new KivBoard(rows));

    public static KivTree Explore(KivBoard board)
    {
        int n = board.ChoiceRows;
        var t = new KivTree { m_touchWins = new int[board.m_cells.Length] };
        if (n < 0 || n > 6 || board.m_start < 0 || board.m_exit < 0) { t.m_unbounded = true; return t; }
        var result = new KivBoard.Stop[1 << n];
        var failAt = new int[1 << n];
        Explore(board, board.Begin(), 0, 0, n, t, result, failAt);
        for (int k = 0; k < 1 << n; k++)
        {
            if (result[k] == KivBoard.Stop.Win) { t.m_wins |= 1UL << k; t.m_winCount++; }
        }
        // A loss is late when the hero survives at least one more choice after the one that left no way out.
        for (int k = 0; k < 1 << n; k++)
        {
            if (result[k] == KivBoard.Stop.Win) continue;
            t.m_losses++;
            int doom = n;
            for (int len = 0; len <= n; len++)
            {
                ulong mask = len >= 6 ? ulong.MaxValue : (1UL << len) - 1;
                bool any = false;
                for (int j = 0; j < 1 << n && !any; j++)
                    if (result[j] == KivBoard.Stop.Win && ((ulong)j & mask) == ((ulong)k & mask)) any = true;
                if (!any) { doom = len; break; }
            }
            if (failAt[k] > doom) t.m_lateLosses++;
        }
        return t;
    }

    static void Explore(KivBoard board, KivBoard.Run s, int depth, int bits, int n, KivTree t, KivBoard.Stop[] result, int[] failAt)
    {
        for (int b = 0; b < 2; b++)
        {
            var r = s.Clone();
            int target = b == 0 ? board.m_choiceA[r.m_row] : board.m_choiceB[r.m_row];
            int seq = bits | (b << depth);
            var stop = target < 0 ? KivBoard.Stop.Fail : board.Go(r, target);
            if (stop == KivBoard.Stop.Choice && depth + 1 >= n) { t.m_unbounded = true; stop = KivBoard.Stop.Fail; }
            if (stop == KivBoard.Stop.Loop) { t.m_unbounded = true; stop = KivBoard.Stop.Fail; }
            if (stop == KivBoard.Stop.Choice)
            {
                Explore(board, r, depth + 1, seq, n, t, result, failAt);
                continue;
            }
            // every full sequence that begins with this one ends the same way
            int free = n - depth - 1;
            for (int tail = 0; tail < 1 << free; tail++)
            {
                int k = seq | (tail << (depth + 1));
                result[k] = stop;
                failAt[k] = depth + 1;
                if (stop == KivBoard.Stop.Win)
                {
                    ulong touched = r.m_touched;
                    for (int i = 0; i < board.m_cells.Length; i++)
                        if ((touched >> i & 1) != 0) t.m_touchWins[i]++;
                }
            }
        }
    }
}
