namespace Kiv;

/// <summary>
/// The winning sequences of a board and nothing else, on attempts kept from one call to the next. Most
/// layouts the generator draws are lost at the first look, and pruning asks once per cell whether the wins
/// stayed the same, so those two questions skip what <see cref="KivTree"/> measures for the layouts it keeps
/// (the cells the wins pass, the late losses) and stop as soon as the answer is known. The answers are the
/// ones KivTree gives: the two walk the same sequences through <see cref="KivBoard.Go"/>.
/// </summary>
public sealed class KivTreeScan
{
    KivBoard.Run[] m_runs = Array.Empty<KivBoard.Run>();
    KivBoard m_board;
    int m_n;
    ulong m_wins, m_expected;
    bool m_compare;

    /// <summary>The sequences that win (bit k as in <see cref="KivTree.m_wins"/>); false when one of them loops or outgrows the rows.</summary>
    public bool Wins(KivBoard board, out ulong wins)
    {
        bool bounded = Scan(board, false, 0);
        wins = m_wins;
        return bounded;
    }

    /// <summary>Whether every sequence ends and exactly <paramref name="expected"/> win; gives up at the first that differs.</summary>
    public bool WinsExactly(KivBoard board, ulong expected) => Scan(board, true, expected);

    bool Scan(KivBoard board, bool compare, ulong expected)
    {
        m_wins = 0;
        int n = board.ChoiceRows;
        // KivTree counts these boards as unbounded; n = 0 never comes from a layout, which always offers a choice
        if (n < 1 || n > 6 || board.m_start < 0 || board.m_exit < 0) return false;
        if (m_runs.Length != n + 1 || m_runs[0].m_flag.Length != board.m_cells.Length)
        {
            m_runs = new KivBoard.Run[n + 1];
            for (int i = 0; i <= n; i++) m_runs[i] = board.Begin();
        }
        m_board = board;
        m_n = n;
        m_compare = compare;
        m_expected = expected;
        board.Begin(m_runs[0]);
        bool ok = Walk(0, 0);
        m_board = null;
        return ok;
    }

    bool Walk(int depth, int bits)
    {
        var board = m_board;
        var s = m_runs[depth];
        var r = m_runs[depth + 1];
        for (int b = 0; b < 2; b++)
        {
            r.CopyFrom(s);
            int target = b == 0 ? board.m_choiceA[r.m_row] : board.m_choiceB[r.m_row];
            int seq = bits | (b << depth);
            var stop = target < 0 ? KivBoard.Stop.Fail : board.Go(r, target);
            if (stop == KivBoard.Stop.Loop || (stop == KivBoard.Stop.Choice && depth + 1 >= m_n)) return false;
            if (stop == KivBoard.Stop.Choice)
            {
                if (!Walk(depth + 1, seq)) return false;
                continue;
            }
            // every full sequence that begins with this one ends the same way
            ulong leaf = 0;
            int free = m_n - depth - 1;
            for (int tail = 0; tail < 1 << free; tail++) leaf |= 1UL << (seq | (tail << (depth + 1)));
            if (stop == KivBoard.Stop.Win) m_wins |= leaf;
            if (m_compare && (m_expected & leaf) != (stop == KivBoard.Stop.Win ? leaf : 0)) return false;
        }
        return true;
    }
}
