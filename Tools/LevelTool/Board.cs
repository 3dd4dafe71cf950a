namespace Kiv.LevelTool;

/// <summary>
/// The game's cell-by-cell play model, with every sequence of choices of a fresh puzzle for the
/// generator. The level tool's check plays the real level; this model only has to pick candidates that
/// the check will pass.
/// </summary>
public sealed class Board : KivBoard
{
    public Board(IReadOnlyList<string> rows) : base(rows) { }

    // ---- Every sequence of choices ---------------------------------------------------------------

    public sealed class Tree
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
    }

    public Tree Explore()
    {
        int n = ChoiceRows;
        var t = new Tree { m_touchWins = new int[m_cells.Length] };
        if (n < 0 || n > 6 || m_start < 0 || m_exit < 0) { t.m_unbounded = true; return t; }
        var result = new Stop[1 << n];
        var failAt = new int[1 << n];
        Explore(Begin(), 0, 0, n, t, result, failAt);
        for (int k = 0; k < 1 << n; k++)
        {
            if (result[k] == Stop.Win) { t.m_wins |= 1UL << k; t.m_winCount++; }
        }
        // A loss is late when the hero survives at least one more choice after the one that left no way out.
        for (int k = 0; k < 1 << n; k++)
        {
            if (result[k] == Stop.Win) continue;
            t.m_losses++;
            int doom = n;
            for (int len = 0; len <= n; len++)
            {
                ulong mask = len >= 6 ? ulong.MaxValue : (1UL << len) - 1;
                bool any = false;
                for (int j = 0; j < 1 << n && !any; j++)
                    if (result[j] == Stop.Win && ((ulong)j & mask) == ((ulong)k & mask)) any = true;
                if (!any) { doom = len; break; }
            }
            if (failAt[k] > doom) t.m_lateLosses++;
        }
        return t;
    }

    void Explore(Run s, int depth, int bits, int n, Tree t, Stop[] result, int[] failAt)
    {
        for (int b = 0; b < 2; b++)
        {
            var r = s.Clone();
            int target = b == 0 ? m_choiceA[r.m_row] : m_choiceB[r.m_row];
            int seq = bits | (b << depth);
            Stop stop = target < 0 ? Stop.Fail : Go(r, target);
            if (stop == Stop.Choice && depth + 1 >= n) { t.m_unbounded = true; stop = Stop.Fail; }
            if (stop == Stop.Loop) { t.m_unbounded = true; stop = Stop.Fail; }
            if (stop == Stop.Choice)
            {
                Explore(r, depth + 1, seq, n, t, result, failAt);
                continue;
            }
            // every full sequence that begins with this one ends the same way
            int free = n - depth - 1;
            for (int tail = 0; tail < 1 << free; tail++)
            {
                int k = seq | (tail << (depth + 1));
                result[k] = stop;
                failAt[k] = depth + 1;
                if (stop == Stop.Win)
                {
                    ulong touched = r.m_touched;
                    for (int i = 0; i < m_cells.Length; i++)
                        if ((touched >> i & 1) != 0) t.m_touchWins[i]++;
                }
            }
        }
    }
}
