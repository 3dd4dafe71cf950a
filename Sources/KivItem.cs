namespace Kiv;

/// <summary>One cell of a row: its kind, its live state, and for guards the step they will take next.</summary>
public class KivItem
{
    public KivRow m_row;
    public int m_type;
    public int m_slab;
    public int m_col;
    public KivItem m_next;
    public KivItem m_tunnel;
    public bool m_initFlag = true;
    public KivSprite m_sprite;
    public bool m_flag;
    public int m_dc;
    public bool m_predictFlag;
    public bool m_predictFlipped;
    public bool m_predictMoved;
    public float m_drawGuardY;
    public float m_timeBlink;
    public float m_timeDoor;
    public float m_doorBeg;
    public float m_doorEnd;
    public bool m_alerted;

    /// <summary>Door offsets below the row line: fully open and shut.</summary>
    public const float DOOR_OPEN = 128, DOOR_CLOSED = 8;

    static float Now => G.m_game?.m_level?.m_time ?? 0;

    /// <summary>The database's cell alphabet: each character's item kind, slab kind and starting flag.</summary>
    public static readonly (char cell, int type, int slab, bool initFlag)[] ALPHABET =
    {
        ('#', G.ITEM_LADDER, G.SLAB_NONE, true),
        ('$', G.ITEM_HERO, G.SLAB_NONE, true),
        ('(', G.ITEM_MONSTER, G.SLAB_MONSTER, false),
        (')', G.ITEM_MONSTER, G.SLAB_MONSTER, true),
        ('*', G.ITEM_STAR, G.SLAB_NONE, true),
        ('0', G.ITEM_TUNNEL, G.SLAB_TUNNEL, false),
        ('1', G.ITEM_TUNNEL, G.SLAB_TUNNEL, true),
        ('<', G.ITEM_GUARD, G.SLAB_GUARD, false),
        ('>', G.ITEM_GUARD, G.SLAB_GUARD, true),
        ('=', G.ITEM_EXIT, G.SLAB_NONE, true),
        ('@', G.ITEM_CHEST, G.SLAB_NONE, true),
        ('D', G.ITEM_SLAB, G.SLAB_DOOR, true),
        ('G', G.ITEM_SLAB, G.SLAB_GUARD, true),
        ('M', G.ITEM_SLAB, G.SLAB_MONSTER, true),
        ('T', G.ITEM_SLAB, G.SLAB_TUNNEL, true),
        ('_', G.ITEM_DOOR, G.SLAB_DOOR, true),
        ('|', G.ITEM_DOOR, G.SLAB_DOOR, false),
        ('~', G.ITEM_SPIKE, G.SLAB_NONE, true),
    };

    /// <summary>How the database writes an empty cell; any character outside the alphabet reads as one.</summary>
    public const char EMPTY = '.';

    /// <summary>Item kind, slab kind and starting flag of a cell character.</summary>
    public static (int type, int slab, bool initFlag) Kind(char c)
    {
        int i = c < s_alphabetIndex.Length ? s_alphabetIndex[c] : -1;
        if (i < 0) return (G.ITEM_NONE, G.SLAB_NONE, true);
        var a = ALPHABET[i];
        return (a.type, a.slab, a.initFlag);
    }

    // Where each character of the alphabet stands in it, -1 for the rest: the generator reads cells by the million.
    static readonly sbyte[] s_alphabetIndex = BuildAlphabetIndex();

    static sbyte[] BuildAlphabetIndex()
    {
        var index = new sbyte[128];
        Array.Fill(index, (sbyte)-1);
        for (int i = ALPHABET.Length - 1; i >= 0; i--) index[ALPHABET[i].cell] = (sbyte)i;
        return index;
    }

    /// <summary>Whether the database's alphabet holds the character, the empty cell included.</summary>
    public static bool IsKnown(char c)
    {
        return c == EMPTY || (c < s_alphabetIndex.Length && s_alphabetIndex[c] >= 0);
    }

    /// <summary>The character the database writes for an item of this kind, slab kind and starting flag.</summary>
    public static char Cell(int type, int slab, bool initFlag)
    {
        for (int i = 0; i < ALPHABET.Length; i++)
        {
            var a = ALPHABET[i];
            if (a.type == type && a.slab == slab && a.initFlag == initFlag) return a.cell;
        }
        return EMPTY;
    }

    public void Load(int col, char c)
    {
        m_col = col;
        var (type, slab, initFlag) = Kind(c);
        Set(type, slab, initFlag, SpriteOf(G.m_game?.m_level, type, slab));
    }

    /// <summary>The level's shared sprite that draws an item of this kind; none for the hero's start, the exit and empty cells.</summary>
    static KivSprite SpriteOf(KivLevel lv, int type, int slab)
    {
        if (lv == null) return null;
        switch (type)
        {
            case G.ITEM_LADDER: return lv.m_spriteLadder;
            case G.ITEM_MONSTER: return lv.m_spriteMonsterBack;
            case G.ITEM_STAR: return lv.m_spriteStar;
            case G.ITEM_TUNNEL: return lv.m_spriteTunnel;
            case G.ITEM_GUARD: return lv.m_spriteGuardStop;
            case G.ITEM_CHEST: return lv.m_spriteChest;
            case G.ITEM_DOOR: return lv.m_spriteDoor;
            case G.ITEM_SPIKE: return lv.m_spriteSpike;
            case G.ITEM_SLAB:
                switch (slab)
                {
                    case G.SLAB_DOOR: return lv.m_spriteSlabDoor;
                    case G.SLAB_GUARD: return lv.m_spriteSlabGuard;
                    case G.SLAB_MONSTER: return lv.m_spriteSlabMonster;
                    case G.SLAB_TUNNEL: return lv.m_spriteSlabTunnel;
                }
                return null;
            default: return null;
        }
    }

    void Set(int type, int slab, bool initFlag, KivSprite sprite)
    {
        m_type = type;
        m_slab = slab;
        m_initFlag = initFlag;
        m_sprite = sprite;
    }

    public void Restart()
    {
        m_flag = m_initFlag;
        m_dc = 0;
        m_predictFlag = true;
        m_predictFlipped = false;
        m_predictMoved = false;
        m_drawGuardY = 0;
        m_timeBlink = 0;
        m_timeDoor = 0;
        m_doorBeg = 0;
        m_doorEnd = m_type == G.ITEM_DOOR && m_initFlag ? DOOR_OPEN : DOOR_CLOSED;
        m_alerted = false;
    }

    public bool IsHero() => m_type == G.ITEM_HERO;
    public bool IsExit() => m_type == G.ITEM_EXIT;
    public bool IsStar() => m_type == G.ITEM_STAR;
    public bool IsSpike() => m_type == G.ITEM_SPIKE;
    public bool IsLadder() => m_type == G.ITEM_LADDER;
    public bool IsTunnel() => m_type == G.ITEM_TUNNEL;
    public bool IsDoor() => m_type == G.ITEM_DOOR;
    public bool IsMonster() => m_type == G.ITEM_MONSTER;
    public bool IsGuard() => m_type == G.ITEM_GUARD;
    public bool IsSlab() => m_type == G.ITEM_SLAB;

    /// <summary>A tunnel carries the hero only when both of its ends are open.</summary>
    public bool IsTunnelOpened() => IsTunnel() && m_flag && m_tunnel != null && m_tunnel.m_flag;

    public bool IsDoorOpened() => IsDoor() && m_flag;

    public int GetCol() => m_col + m_dc;

    public bool HasAccess() => IsDoor() ? m_flag : !IsSpike();

    public void Signal()
    {
        float now = Now;
        m_timeBlink = now;
        if (IsDoor())
        {
            // The slide starts from where the last one was heading, not from where the door is drawn.
            m_timeDoor = now;
            m_doorBeg = m_doorEnd;
            m_doorEnd = m_flag ? DOOR_OPEN : DOOR_CLOSED;
            KivSfx.Door(m_flag);
        }
    }

    public void Toggle() => m_flag = !m_flag;
    public void Disable() => m_flag = false;

    public float GetGuardFrom() => GetCol() * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF;
    public float GetGuardTo() => (GetCol() + (m_flag ? 1 : -1)) * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF;

    /// <summary>A guard may step into a cell unless an exit, a monster, a spike or a closed door holds it.</summary>
    bool IsPassable(int col)
    {
        if (col < 0 || col >= G.COL_COUNT || m_row == null) return false;
        var item = m_row.m_items[col];
        if (item == null) return true;
        return !(item.IsExit() || item.IsMonster() || item.IsSpike() || (item.IsDoor() && !item.m_flag));
    }

    public void PredictGuard()
    {
        if (!IsGuard()) return;
        int c = GetCol();
        int d = m_flag ? 1 : -1;
        var here = m_row != null && c >= 0 && c < G.COL_COUNT ? m_row.m_items[c] : null;
        if (here != null && (here.IsSpike() || (here.IsDoor() && !here.m_flag)))
        {
            // A door shut on him: he turns where he stands until it opens again.
            m_predictFlag = !m_flag;
            m_predictFlipped = true;
            m_predictMoved = false;
            return;
        }
        if (IsPassable(c + d))
        {
            m_predictFlag = m_flag;
            m_predictFlipped = false;
            m_predictMoved = true;
            return;
        }
        m_predictFlag = !m_flag;
        m_predictFlipped = true;
        m_predictMoved = IsPassable(c - d);
    }

    /// <summary>True in the hidden quarters of the 2 s blink after a slab toggled this item.</summary>
    public bool UpdateBlink()
    {
        if (m_timeBlink == 0) return false;
        float t = Now - m_timeBlink;
        if (t > 2)
        {
            m_timeBlink = 0;
            return false;
        }
        float f = t - MathF.Truncate(t);
        int u = (int)(f * 100);
        return u % 25 > 12;
    }

    /// <summary>The door's offset below its row line; a slide takes 0.5 s and eases in and out.</summary>
    public float GetDoorY()
    {
        if (m_timeDoor == 0) return m_doorEnd;
        float t = 2 * (Now - m_timeDoor);
        float angle = t < 0 ? G.RAD_270 : t > 1 ? G.RAD_270 + G.PI : G.RAD_270 + G.PI * t;
        return G.Smooth(angle, m_doorBeg, m_doorEnd);
    }
}
