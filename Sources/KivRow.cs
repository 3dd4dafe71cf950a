namespace Kiv;

/// <summary>One row of eight cells, linked to the rows before and after it across the whole level.</summary>
public class KivRow
{
    public KivPuzzle m_puzzle;
    public int m_index;
    public int m_indexInPuzzle;
    public float m_y;
    public KivRow m_first;
    public KivRow m_previous;
    public KivRow m_next;
    public KivItem[] m_items = new KivItem[G.COL_COUNT];
    public List<KivItem> m_enemies = new();
    public bool m_hasChoice;
    public int m_choiceA = -1;
    public int m_choiceB = -1;
    public bool m_isLastOfLevel;

    public KivRow()
    {
        // Never a null slot, even before loading.
        for (int c = 0; c < G.COL_COUNT; c++) m_items[c] = new KivItem { m_row = this };
    }

    public void Restart()
    {
        for (int c = 0; c < G.COL_COUNT; c++) m_items[c].Restart();
    }

    /// <summary>Reads the first eight characters of a row line; a short line reads as empty cells.</summary>
    public void Load(string line)
    {
        var level = G.m_game?.m_level;
        if (level != null) m_index = level.m_rowCount++;
        for (int c = 0; c < G.COL_COUNT; c++)
        {
            var item = new KivItem { m_row = this };
            m_items[c] = item;
            item.Load(c, line != null && c < line.Length ? line[c] : '.');
            if (c > 0) m_items[c - 1].m_next = item;
            if (item.IsLadder())
            {
                // A third ladder takes choice B.
                if (m_choiceA == -1) m_choiceA = c;
                else m_choiceB = c;
            }
            else if (item.IsHero()) { if (m_puzzle != null) m_puzzle.m_heroCol = c; }
            else if (item.IsExit()) { if (m_puzzle != null) m_puzzle.m_exitCol = c; }
            else if (item.IsMonster()) m_enemies.Add(item);
            else if (item.IsGuard())
            {
                m_enemies.Add(item);
                m_puzzle?.m_guards.Add(item);
            }
        }
    }
}
