namespace Kiv;

/// <summary>
/// What a search with a budget keeps in reserve: of the layouts that end on every sequence and win on some,
/// the few whose wins come nearest the plan, the earlier one first among equals. When the budget runs out
/// before a layout meets every target, the puzzle is made from the best of these, so a day's work has a
/// ceiling and the reserve, counted in layouts and scored in whole numbers, is the same on every machine.
/// </summary>
public sealed class KivNearMisses
{
    public const int KEPT = 8;

    readonly List<(int score, char[][] rows)> m_kept = new();

    public int Count => m_kept.Count;

    /// <summary>The layouts kept, nearest first, as they were drawn.</summary>
    public IEnumerable<char[][]> Layouts => m_kept.Select(k => k.rows);

    public void Clear() => m_kept.Clear();

    /// <summary>
    /// How far the wins lie from what the plan asks: two for each winning sequence short of the range or
    /// beyond it, one more when some row's choice decides nothing. Zero for wins the plan takes.
    /// </summary>
    public static int Score(KivGenerator.Plan plan, ulong wins)
    {
        int count = System.Numerics.BitOperations.PopCount(wins);
        int off = count < plan.m_winMin ? plan.m_winMin - count : count > plan.m_winMax ? count - plan.m_winMax : 0;
        return 2 * off + (KivGenerator.EveryChoiceMatters(plan, wins) ? 0 : 1);
    }

    /// <summary>Keeps a copy of the layout when it is among the nearest so far.</summary>
    public void Offer(int score, char[][] rows)
    {
        if (m_kept.Count == KEPT && score >= m_kept[^1].score) return;
        int at = m_kept.Count;
        while (at > 0 && m_kept[at - 1].score > score) at--;
        var copy = new char[rows.Length][];
        for (int r = 0; r < rows.Length; r++) copy[r] = (char[])rows[r].Clone();
        m_kept.Insert(at, (score, copy));
        if (m_kept.Count > KEPT) m_kept.RemoveAt(KEPT);
    }
}
