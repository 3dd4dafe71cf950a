namespace Kiv;

/// <summary>
/// Which monsters of the hero's row have him in their line: their own cell and every cell on the side they
/// look to, all of the row, as the rules have it. A monster starts the moment he comes into its line, by
/// walking, landing, coming out of a tunnel or a slab turning it round; m_count then grows by one and
/// m_started holds until the next update, for whatever answers the start (its sound).
/// </summary>
public sealed class KivMonsterAlert
{
    /// <summary>Starts since the game began; only ever grows.</summary>
    public int m_count;
    /// <summary>A monster started in the last update.</summary>
    public bool m_started;

    KivRow m_row;
    readonly KivItem[] m_seen = new KivItem[G.COL_COUNT];
    readonly float[] m_since = new float[G.COL_COUNT];
    int m_seenCount;

    /// <summary>Whether the monster has the hero, at x on its row, in its line.</summary>
    public static bool Watches(KivItem monster, float heroX)
    {
        int col = monster.GetCol();
        if ((int)(heroX / G.ITEM_WIDTH) == col) return true;
        float centre = col * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF;
        return monster.m_flag ? heroX > centre : heroX < centre;
    }

    /// <summary>A new attempt: nobody has seen him.</summary>
    public void Clear()
    {
        m_row = null;
        m_seenCount = 0;
        m_started = false;
    }

    /// <summary>How many monsters see him now, and the i-th of them.</summary>
    public int Count => m_seenCount;
    public KivItem Seen(int i) => m_seen[i];

    /// <summary>When the monster started, on the level's clock; -1 while it has not seen him.</summary>
    public float Since(KivItem monster)
    {
        for (int i = 0; i < m_seenCount; i++)
            if (m_seen[i] == monster) return m_since[i];
        return -1;
    }

    /// <summary>Run once a frame after the level's rules.</summary>
    public void Update(KivLevel lv)
    {
        m_started = false;
        var row = lv.m_row;
        // Sightings belong to the row he stands on; between rows and inside a tunnel he is in no line.
        if (row != m_row)
        {
            m_row = row;
            m_seenCount = 0;
        }
        if (row == null || lv.IsLoading() || lv.m_timeTeleport != 0 || lv.m_timeFloor != 0) return;
        var enemies = row.m_enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var monster = enemies[i];
            if (!monster.IsMonster()) continue;
            int k = IndexOf(monster);
            bool sees = Watches(monster, lv.m_posHero);
            if (sees && k < 0 && m_seenCount < m_seen.Length)
            {
                m_seen[m_seenCount] = monster;
                m_since[m_seenCount] = lv.m_time;
                m_seenCount++;
                m_count++;
                m_started = true;
            }
            else if (!sees && k >= 0)
            {
                m_seenCount--;
                m_seen[k] = m_seen[m_seenCount];
                m_since[k] = m_since[m_seenCount];
            }
        }
    }

    int IndexOf(KivItem monster)
    {
        for (int i = 0; i < m_seenCount; i++)
            if (m_seen[i] == monster) return i;
        return -1;
    }
}
