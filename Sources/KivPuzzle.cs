namespace Kiv;

/// <summary>A short stack of rows that the hero crosses from his start cell to its exit.</summary>
public class KivPuzzle
{
    public int m_index;
    public List<KivRow> m_rows = new();
    public int m_heroCol = -1;
    public int m_exitCol = -1;
    public bool m_isChest;
    public List<KivItem> m_guards = new();

    public const string CHEST_ROW = "......@.";

    public KivPuzzle(int index)
    {
        m_index = index;
    }

    public KivRow GetLastRow() => m_rows.Count > 0 ? m_rows[^1] : null;

    public void Restart()
    {
        for (int i = 0; i < m_rows.Count; i++) m_rows[i].Restart();
        UpdateGuardArrows();
    }

    public void UpdateGuardArrows()
    {
        for (int i = 0; i < m_rows.Count; i++)
        {
            var items = m_rows[i].m_items;
            for (int c = 0; c < G.COL_COUNT; c++) items[c].PredictGuard();
        }
    }

    /// <summary>Every matching door, guard, monster or tunnel of the puzzle, in every row, flips and blinks.</summary>
    public void ToggleItems(int slab)
    {
        for (int i = 0; i < m_rows.Count; i++)
        {
            var items = m_rows[i].m_items;
            for (int c = 0; c < G.COL_COUNT; c++)
            {
                var item = items[c];
                if ((item.IsDoor() || item.IsGuard() || item.IsMonster() || item.IsTunnel()) && item.m_slab == slab)
                {
                    item.Toggle();
                    item.Signal();
                }
            }
        }
    }

    /// <summary>Fires an active slab; the caller uses it up when this returns true.</summary>
    public bool ToggleItems(KivItem slab)
    {
        if (slab == null || !slab.IsSlab() || !slab.m_flag) return false;
        ToggleItems(slab.m_slab);
        UpdateGuardArrows();
        return true;
    }

    /// <summary>Reads rows up to the next "+" line or the end of the level.</summary>
    public void Load(KivDb db)
    {
        int count = 0;
        while (!db.IsEnd())
        {
            string line = db.m_lines[db.m_index];
            if (line == "+")
            {
                db.m_index++;
                break;
            }
            var row = new KivRow { m_puzzle = this, m_indexInPuzzle = count };
            if (m_rows.Count == 0) row.m_first = row;
            else
            {
                var previous = m_rows[^1];
                row.m_first = m_rows[0];
                row.m_previous = previous;
                previous.m_next = row;
            }
            m_rows.Add(row);
            row.Load(line);
            db.m_index++;
            count++;
        }
        for (int i = 0; i < m_rows.Count - 1; i++) m_rows[i].m_hasChoice = true;

        // The first tunnel found is the partner of every later one, and the last one found is its partner.
        KivItem first = null;
        for (int i = 0; i < m_rows.Count; i++)
        {
            var items = m_rows[i].m_items;
            for (int c = 0; c < G.COL_COUNT; c++)
            {
                if (!items[c].IsTunnel()) continue;
                if (first == null) first = items[c];
                else
                {
                    items[c].m_tunnel = first;
                    first.m_tunnel = items[c];
                }
            }
        }
    }

    public void LoadChest()
    {
        var row = new KivRow { m_puzzle = this };
        m_rows.Add(row);
        row.m_first = row;
        row.Load(CHEST_ROW);
        m_heroCol = 3;
        m_isChest = true;
    }
}
