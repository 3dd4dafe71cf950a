namespace Kiv;

/// <summary>
/// The cards that tell what a new thing in the tower does: one per kind of cell a level can hold, in the order
/// the tower brings them in, and one more about the first steps that only "how to play" shows. The player's
/// cards read are kept in the progress as one flag per card, in this order, so a new card only ever goes last.
/// </summary>
public static class KivCard
{
    public const int STAR = 0, SPIKE = 1, MONSTER = 2, DOOR = 3, SLAB_DOOR = 4, GUARD = 5, SLAB_GUARD = 6,
        SLAB_MONSTER = 7, TUNNEL = 8, SLAB_TUNNEL = 9;
    /// <summary>The cards a level can open, and the flags the progress keeps.</summary>
    public const int COUNT = 10;
    /// <summary>Ladders and the chest, which level 1 shows by its prompts; a card in "how to play" only.</summary>
    public const int FIRST_STEPS = COUNT;
    public const int ALL = COUNT + 1;

    static readonly string[] s_keys = { "star", "spikes", "monster", "door", "door_slab", "guard", "guard_slab", "monster_slab", "tunnel", "tunnel_slab", "first_steps" };

    /// <summary>Each card's name, its caption.</summary>
    public static readonly string[] NAMES = KivText.List(s_keys.Select(k => "card." + k + ".name").ToArray());

    // Each says what the rules of the level do, no more: a slab fires once, whoever steps on it; monsters and
    // guards see their whole row on the side they face; guards step when the hero climbs down or goes through a tunnel.
    public static readonly string[] TEXTS = KivText.List(s_keys.Select(k => "card." + k + ".text").ToArray());

    /// <summary>The card of a cell kind, or -1 for one that needs none (ladders, the start, the exit, empty cells).</summary>
    public static int Of(int type, int slab)
    {
        switch (type)
        {
            case G.ITEM_STAR: return STAR;
            case G.ITEM_SPIKE: return SPIKE;
            case G.ITEM_MONSTER: return MONSTER;
            case G.ITEM_DOOR: return DOOR;
            case G.ITEM_GUARD: return GUARD;
            case G.ITEM_TUNNEL: return TUNNEL;
            case G.ITEM_SLAB:
                return slab switch
                {
                    G.SLAB_DOOR => SLAB_DOOR,
                    G.SLAB_GUARD => SLAB_GUARD,
                    G.SLAB_MONSTER => SLAB_MONSTER,
                    G.SLAB_TUNNEL => SLAB_TUNNEL,
                    _ => -1,
                };
            default: return -1;
        }
    }

    /// <summary>The cards of what a level's rows hold, bit c for card c, read from its database lines as the level reads them.</summary>
    public static int Mask(KivDb db)
    {
        int mask = 0;
        if (db == null) return mask;
        for (int i = 0; i < db.m_lines.Count; i++)
        {
            string line = db.m_lines[i];
            if (line == "+") continue;
            for (int c = 0; c < G.COL_COUNT && c < line.Length; c++)
            {
                var (type, slab, _) = KivItem.Kind(line[c]);
                int card = Of(type, slab);
                if (card >= 0) mask |= 1 << card;
            }
        }
        return mask;
    }

    /// <summary>Every card of a level the save has won counts as read: a player is never told what he has played.</summary>
    public static void SeeWon(KivSave save, List<KivDb> db)
    {
        if (db == null) return;
        for (int level = 0; level < G.LEVEL_COUNT && level < db.Count; level++)
        {
            if (!save.HasWon(level)) continue;
            int mask = Mask(db[level]);
            for (int c = 0; c < COUNT; c++)
                if ((mask & (1 << c)) != 0) save.m_cards[c] = true;
        }
    }
}
