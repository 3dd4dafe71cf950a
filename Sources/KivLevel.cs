using System.Text;
using Kiv.Platform;

namespace Kiv;

/// <summary>The lines of one level as the database holds them, comments and empty lines left out.</summary>
public class KivDb
{
    public int m_count;
    public List<string> m_lines = new();
    public int m_index;
    /// <summary>1-based line of the file for each kept line, so that the checker can name it.</summary>
    public List<int> m_lineNumbers = new();

    public bool IsEnd() => m_index >= m_count;

    public bool IsClone(KivDb db)
    {
        if (db == null || db.m_count != m_count || db.m_lines.Count != m_lines.Count) return false;
        for (int i = 0; i < m_lines.Count; i++)
            if (db.m_lines[i] != m_lines[i]) return false;
        return true;
    }

    void Add(string line, int lineNumber)
    {
        m_lines.Add(line);
        m_lineNumbers.Add(lineNumber);
        m_count++;
    }

    /// <summary>Cuts the database text into levels: "++" starts the next one, "+" closes a puzzle.</summary>
    public static List<KivDb> Cut(string text)
    {
        var levels = new List<KivDb>();
        var current = new KivDb();
        levels.Add(current);
        if (text == null) return levels;
        var lines = text.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length >= 2 && line[0] == '/' && line[1] == '/') continue;
            if (line == "++")
            {
                current = new KivDb();
                levels.Add(current);
            }
            else if (line.Length >= 1) current.Add(line, i + 1);
        }
        return levels;
    }
}

/// <summary>One attempt at one puzzle: when it began and ended, and the ladders chosen (false A, true B).</summary>
public class KivPuzzleStats
{
    public int m_index;
    public float m_timeStart;
    public float m_timeEnd;
    public List<bool> m_choices = new();

    public KivPuzzleStats(int index)
    {
        m_index = index;
    }

    public void Reset()
    {
        m_timeStart = 0;
        m_timeEnd = 0;
        m_choices.Clear();
    }
}

/// <summary>The level being played: its puzzles, the hero, the guards' steps, the rules and the screen.</summary>
public class KivLevel
{
    public KivGame m_game;

    public KivSprite m_spriteSetting, m_spriteMenu, m_spriteChoiceA, m_spriteChoiceB, m_spriteBack, m_spriteGround;
    /// <summary>The look of the floor the level is on, or the daily levels' own.</summary>
    public KivLook m_look = KivLook.ALL[KivLook.DAY];
    public KivChestRoom m_chestRoom;
    // The chest row's line this frame, NaN while it is off the screen.
    float m_chestLine = float.NaN;
    public KivSprite m_spriteLadder, m_spriteSpike, m_spriteStar, m_spriteChest, m_spriteChest2, m_spriteTunnel, m_spriteTunnel2;
    public KivSprite m_spriteDoor, m_spriteSlabOff, m_spriteSlabOn, m_spriteSlabDoor, m_spriteSlabGuard, m_spriteSlabMonster, m_spriteSlabTunnel;
    public KivSprite m_spriteHero, m_spriteGuardStop, m_spriteGuardRun, m_spriteGuardArrowMove, m_spriteGuardArrowTurn;
    public KivSprite m_spriteMonsterBack, m_spriteMonsterDir;
    public KivSprite m_spriteHint;

    public Rec2 m_rcSetting, m_rcMenu, m_rcChoiceA, m_rcChoiceB, m_rcHint;
    public Color m_colorBack;

    public List<KivPuzzle> m_puzzles = new();
    public int m_rowCount;

    public KivPuzzleStats[] m_curPlayStats;
    public List<KivPuzzleStats> m_allPlayStats = new();
    public int m_iCurPlayStats;

    public float m_time;
    public int m_state;
    public int m_statePrevious;
    public float m_timeState;
    public int m_humanLevel;
    /// <summary>The daily tower's level (0 to 2) this is, or -1 for a level of the tower.</summary>
    public int m_daily = -1;
    /// <summary>The date a daily level was opened on; its win is booked there even after midnight.</summary>
    public int m_dailyDate = KivDaily.DATE_NONE;
    public bool[] m_stars = new bool[G.STAR_COUNTPERLEVEL];
    public KivRow m_row;
    public float m_progress;
    public float m_timeTeleport;
    public KivRow m_teleportRow;
    public float m_teleportDistance;
    public float m_teleportDuration;
    public float m_teleportScroll;
    public KivItem m_teleportLastTunnel;
    public float m_timeFloor;
    public float m_floorDuration;
    public float m_floorDistance;
    public float m_floorScroll;
    public bool m_floorExit;
    public float m_posHero;
    public float m_target;
    public float m_targetDir;
    public bool m_moving;
    public bool m_movingGuards;
    public int m_solutionPlayCallCount;
    public float m_zoomPos;
    /// <summary>Where the last frame's zoom drew the canvas.</summary>
    public Rec2 m_zoomRect;
    public float m_timeSuccess;

    public KivHud m_hud;
    /// <summary>Which monsters see the hero now; its count grows each time one starts.</summary>
    public KivMonsterAlert m_monsterAlert = new();
    public KivMonsterLook m_monsterLook;
    public KivStarFlight m_starFlight;
    public KivGuardCue m_guardCue;
    public KivHint m_hint = new();
    /// <summary>Why the last failure happened and which cell did it, until the next attempt.</summary>
    public KivFailure m_failure = new();
    /// <summary>The ladder the hint lit, 0 for A and 1 for B, until the next choice; -1 for none.</summary>
    public int m_hintChoice = -1;
    public float m_timeHint;

    public static string HINT_NO_WAY => KivText.Get("hint.no_way");
    public static string HINT_NO_DIAMOND => KivText.Get("hint.no_diamond");
    public static string HINT_TOO_BIG => KivText.Get("hint.too_big");

    /// <summary>Where the success run ends, in front of the chest, and where its zoom centres.</summary>
    const float SUCCESS_X = 700, CHEST_ZOOM_X = 832;
    const float EXIT_DISTANCE = 384;
    const float TELEPORT_SHORT = 0.2f;
    const int STATS_RUN = 4;
    const int STATS_MAXPUZZLES = 5;

    public KivLevel()
    {
        m_rcChoiceA = new Rec2(0, 636, 128, 320);
        m_rcChoiceB = new Rec2(0, 636, 128, 320);
        m_colorBack = new Color(55 / 255f, 54 / 255f, 53 / 255f, 1);
        m_curPlayStats = new KivPuzzleStats[STATS_RUN];
        for (int i = 0; i < STATS_RUN; i++) m_curPlayStats[i] = new KivPuzzleStats(i);
        m_game = G.m_game;
        var g = m_game;
        m_spriteSetting = new KivSprite(g.m_lib_game_setting, 1);
        m_spriteMenu = new KivSprite(g.m_lib_game_menu, 1);
        m_spriteChoiceA = new KivSprite(g.m_lib_game_a, 1);
        m_spriteChoiceB = new KivSprite(g.m_lib_game_b, 1);
        m_spriteBack = new KivSprite(g.m_lib_platform_back, 1);
        m_spriteGround = new KivSprite(g.m_lib_platform_ground, 1);
        m_spriteLadder = new KivSprite(g.m_lib_platform_ladder, 1);
        m_spriteSpike = new KivSprite(g.m_lib_platform_spike, 1);
        m_spriteStar = new KivSprite(g.m_lib_item_star, 0.5f);
        m_spriteChest = new KivSprite(g.m_lib_item_chest, 1);
        m_spriteChest2 = new KivSprite(g.m_lib_item_chest2, 1);
        m_spriteTunnel = new KivSprite(g.m_lib_platform_tunnel, 1);
        m_spriteTunnel2 = new KivSprite(g.m_lib_platform_tunnel2, 1);
        m_spriteDoor = new KivSprite(g.m_lib_platform_door, 1);
        m_spriteSlabOff = new KivSprite(g.m_lib_platform_slab_off, 1);
        m_spriteSlabOn = new KivSprite(g.m_lib_platform_slab_on, 1);
        m_spriteSlabDoor = new KivSprite(g.m_lib_icon_door, 1);
        m_spriteSlabGuard = new KivSprite(g.m_lib_icon_guard, 1);
        m_spriteSlabMonster = new KivSprite(g.m_lib_icon_monster, 1);
        m_spriteSlabTunnel = new KivSprite(g.m_lib_icon_tunnel, 1);
        m_spriteHero = new KivSprite(g.m_lib_hero, 1);
        m_spriteGuardStop = new KivSprite(g.m_lib_guard_stop, 1);
        m_spriteGuardRun = new KivSprite(g.m_lib_guard_run, 1);
        m_spriteGuardArrowMove = new KivSprite(g.m_lib_guard_arrow_move, 1);
        m_spriteGuardArrowTurn = new KivSprite(g.m_lib_guard_arrow_turn, 1);
        m_spriteMonsterBack = new KivSprite(g.m_lib_monster_back, 1);
        m_spriteMonsterDir = new KivSprite(g.m_lib_monster_dir, 1);
        m_spriteHint = new KivSprite(g.m_lib_game_hint, 1);
        m_spriteChest2.Flip(true);
        m_monsterLook = new KivMonsterLook(g);
        m_hud = new KivHud(this);
        m_starFlight = new KivStarFlight(this);
        m_guardCue = new KivGuardCue(this);
        m_chestRoom = new KivChestRoom(g);
        m_state = G.STATE_LEVEL_NONE;
        m_statePrevious = G.STATE_LEVEL_NONE;
        m_time = 0;
    }

    // ---- Loading ---------------------------------------------------------------------------------

    /// <summary>
    /// Builds a level from the database. A level the database does not hold is not opened: the level
    /// keeps what it had and the game goes back to the map.
    /// </summary>
    public void Load(int level)
    {
        var dbs = m_game.m_db;
        if (dbs == null || level < 0 || level >= dbs.Count || dbs[level] == null)
        {
            m_game.ToState(G.STATE_APP_MAP);
            return;
        }
        Build(dbs[level]);
        m_look = KivLook.ForLevel(level);
        m_daily = -1;
        m_dailyDate = KivDaily.DATE_NONE;
        m_humanLevel = level + 1;
        ToState(G.STATE_LEVEL_LOAD);
    }

    /// <summary>
    /// Builds level <paramref name="index"/> of the daily tower of <paramref name="date"/>. It counts on from the
    /// tower's sixty, so nothing that keeps a tally per level of the tower, or gives the first floor for free,
    /// takes it for one of them.
    /// </summary>
    public void LoadDaily(KivDb db, int date, int index)
    {
        if (db == null)
        {
            m_game.ToState(G.STATE_APP_MAP);
            return;
        }
        Build(db);
        m_look = KivLook.Daily;
        m_daily = index;
        m_dailyDate = date;
        m_humanLevel = G.LEVEL_COUNT + 1 + index;
        ToState(G.STATE_LEVEL_LOAD);
    }

    void Build(KivDb db)
    {
        m_allPlayStats.Clear();
        m_puzzles.Clear();
        m_chainRows.Clear();
        m_rowCount = 0;
        db.m_index = 0;
        if (db.m_count > 0)
        {
            while (db.m_index < db.m_count)
            {
                var puzzle = new KivPuzzle(m_puzzles.Count);
                puzzle.Load(db);
                // A puzzle without rows ("+" after "+") would break the chain of rows; it is left out.
                if (puzzle.m_rows.Count == 0) continue;
                m_puzzles.Add(puzzle);
                if (m_puzzles.Count > 1) LinkTwoLastPuzzles();
            }
        }
        if (m_puzzles.Count > 0) m_puzzles[^1].GetLastRow().m_isLastOfLevel = true;
        var chest = new KivPuzzle(m_puzzles.Count);
        m_puzzles.Add(chest);
        chest.LoadChest();
        if (m_puzzles.Count > 1) LinkTwoLastPuzzles();

        float y = 0;
        for (var row = GetFirstRow(); row != null; row = row.m_next)
        {
            m_chainRows.Add(row);
            row.m_y = y;
            y += row.m_hasChoice ? G.ITEM_HEIGHT : EXIT_DISTANCE;
        }
        // The ground strips the level will show are built now rather than in the middle of play.
        GetGroundStrip(GroundPattern(TILE_STD, -1));
        GetGroundStrip(GroundPattern(TILE_CHEST, -1));
        GetGroundStrip(GroundPattern(TILE_FILL, -1));
        for (int i = 0; i < m_puzzles.Count; i++) GetGroundStrip(GroundPattern(TILE_STD, m_puzzles[i].m_exitCol));
    }

    public void LinkTwoLastPuzzles()
    {
        if (m_puzzles.Count < 2) return;
        var a = m_puzzles[^2].GetLastRow();
        var b = m_puzzles[^1].m_rows.Count > 0 ? m_puzzles[^1].m_rows[0] : null;
        if (a == null || b == null) return;
        a.m_next = b;
        b.m_previous = a;
    }

    public KivRow GetFirstRow() => m_puzzles.Count > 0 && m_puzzles[0].m_rows.Count > 0 ? m_puzzles[0].m_rows[0] : null;

    // ---- States ----------------------------------------------------------------------------------

    public void ToState(int state)
    {
        m_statePrevious = m_state;
        m_state = state;
        m_timeState = m_time;
        if (state == G.STATE_LEVEL_LOAD) Restart(true);
        else if (state == G.STATE_LEVEL_SUCCESS)
        {
            m_zoomPos = CHEST_ZOOM_X;
            m_spriteHero.Flip(false);
            m_spriteHero.Play("run", -1);
        }
    }

    public void ToPreviousState() => ToState(m_statePrevious);

    public bool IsLoading() => m_state == G.STATE_LEVEL_LOAD;
    public bool IsFail() => m_state == G.STATE_LEVEL_FAIL;
    public bool IsSuccess() => m_state == G.STATE_LEVEL_SUCCESS;
    public bool IsPlaying() => m_state == G.STATE_LEVEL_PLAY && !m_game.HasPopup();
    public bool IsInputReady() => IsPlaying() && !m_moving;

    public int GetStarCount()
    {
        int n = 0;
        for (int i = 0; i < m_stars.Length; i++)
            if (m_stars[i]) n++;
        return n;
    }

    /// <summary>A new attempt: the whole level (true) or only the hero's puzzle, a retry (false).</summary>
    public void Restart(bool level)
    {
        if (level)
        {
            for (int i = 0; i < m_puzzles.Count; i++) m_puzzles[i].Restart();
            m_row = GetFirstRow();
            for (int i = 0; i < m_stars.Length; i++) m_stars[i] = false;
        }
        else if (m_row != null)
        {
            m_row = m_row.m_first;
            m_row.m_puzzle.Restart();
            SetStar(m_row.m_puzzle.m_index, false);
        }
        if (m_row == null) return;

        NextAllPlayStats();
        ResetCurPlayStats(level);

        m_timeSuccess = 0;
        m_progress = 0;
        m_timeTeleport = 0;
        m_teleportLastTunnel = null;
        m_timeFloor = 0;
        m_floorExit = false;
        // A move cut short by the restart leaves no scroll behind.
        m_teleportScroll = 0;
        m_floorScroll = 0;

        m_posHero = m_row.m_puzzle.m_heroCol * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF;
        m_targetDir = 0;
        m_spriteHero.Stop();
        m_spriteHero.Set(m_posHero, G.HERO_Y, m_row.m_puzzle.m_heroCol > m_row.m_choiceB);

        m_moving = false;
        m_movingGuards = false;
        m_hintChoice = -1;
        m_failure.Clear();
        m_monsterAlert.Clear();
        ShowChoiceButtons(true);
        m_game.ClosePopup(false);

        m_statePrevious = m_state;
        m_state = G.STATE_LEVEL_PLAY;
        m_timeState = m_time;
    }

    void SetStar(int index, bool taken)
    {
        if (index >= 0 && index < m_stars.Length) m_stars[index] = taken;
    }

    public void ShowChoiceButtons(bool visible)
    {
        if (visible)
        {
            m_rcChoiceA.x = m_row.m_choiceA * G.ITEM_WIDTH;
            m_rcChoiceB.x = m_row.m_choiceB * G.ITEM_WIDTH;
            m_spriteChoiceA.SetX(m_rcChoiceA.x + G.ITEM_WIDTH_HALF);
            m_spriteChoiceB.SetX(m_rcChoiceB.x + G.ITEM_WIDTH_HALF);
            m_spriteChoiceA.m_visible = true;
            m_spriteChoiceB.m_visible = true;
        }
        else
        {
            m_spriteChoiceA.m_visible = false;
            m_spriteChoiceB.m_visible = false;
        }
    }

    // ---- The frame -------------------------------------------------------------------------------

    public void OnTime() => m_time += m_game.m_elapsed;

    public void OnUpdate()
    {
        if (m_state == G.STATE_LEVEL_LOAD || m_row == null) return;
        float elapsed = m_game.m_elapsed;
        var input = G.m_input;

        if (m_state == G.STATE_LEVEL_FAIL && !m_game.HasPopup() && m_time - m_timeState > G.ZOOM_DELAY) OnFail();

        if (IsInputReady() && m_row.m_hasChoice)
        {
            if (input.IsClicked(m_rcChoiceA) || input.IsKey(Key.A, Key.Left, Key.Digit1))
            {
                AddPlayStats(0);
                Move(m_row.m_choiceA);
            }
            else if (input.IsClicked(m_rcChoiceB) || input.IsKey(Key.B, Key.Right, Key.Digit2))
            {
                AddPlayStats(1);
                Move(m_row.m_choiceB);
            }
            else if (input.IsClicked(m_rcHint) || input.IsKey(Key.H)) { KivSfx.Click(); AskHint(); }
        }

        if (m_state == G.STATE_LEVEL_SUCCESS) UpdateSuccessRun(elapsed);
        else
        {
            OnUpdateHero();
            m_spriteHero.SetX(m_posHero);
            m_spriteHero.UpdateAnim();
        }

        if (m_movingGuards) m_spriteGuardRun.UpdateAnim();

        m_teleportScroll = 0;
        if (m_timeTeleport != 0)
        {
            float p = G.Clamp((m_time - m_timeTeleport) / m_teleportDuration);
            m_progress = p;
            m_teleportScroll = G.Smooth(G.PI * p + G.RAD_270, 0, -m_teleportDistance);
            // Only the view jumps, halfway: the tunnel's time and the hero's way through it are the same.
            if (KivMotion.Reduced) m_teleportScroll = p < 0.5f ? 0 : -m_teleportDistance;
            if (p == 1)
            {
                m_moving = false;
                m_timeTeleport = 0;
                m_teleportDuration = 0;
                m_teleportScroll = 0;
                m_row = m_teleportRow;
                OnTeleport();
            }
        }

        m_floorScroll = 0;
        if (m_timeFloor != 0)
        {
            float p = G.Clamp((m_time - m_timeFloor) / m_floorDuration);
            m_progress = p;
            m_floorScroll = p * m_floorDistance;
            if (p == 1)
            {
                bool exit = m_floorExit;
                m_moving = false;
                m_timeFloor = 0;
                m_floorDuration = 0;
                m_floorDistance = 0;
                m_floorScroll = 0;
                m_floorExit = false;
                m_row = m_row.m_next;
                m_spriteHero.Stop();
                OnFloor(exit);
            }
        }

        KivHeroMoves.Update(this);
        m_monsterAlert.Update(this);
        if (m_monsterAlert.m_started) KivSfx.Alert();

        if (IsPlaying())
        {
            if (input.IsClicked(m_rcSetting)) { KivSfx.Click(); m_game.ShowSetting(); }
            else if (input.IsClicked(m_rcMenu) || input.IsKey(Key.P)) { KivSfx.Click(); m_game.ShowResult(G.RESULT_PAUSE); }
            // The free restart of the pause popup, without opening it.
            else if (input.IsKey(Key.R)) { KivSfx.Click(); m_game.m_result.Restart(); }
        }
    }

    /// <summary>The hero runs to the chest; the result shows 1 s after he stops.</summary>
    void UpdateSuccessRun(float elapsed)
    {
        if (m_posHero < SUCCESS_X)
        {
            m_posHero += elapsed * G.HERO_SPEED;
            if (m_posHero >= SUCCESS_X)
            {
                m_posHero = SUCCESS_X;
                m_spriteHero.SetX(SUCCESS_X);
                ArriveAtChest();
            }
            else
            {
                m_spriteHero.SetX(m_posHero);
                m_spriteHero.UpdateAnim();
            }
        }
        else if (m_timeSuccess == 0)
        {
            // He came down at or beyond the chest's spot: he stops where he is.
            ArriveAtChest();
        }
        else if (m_timeSuccess > 0 && m_time - m_timeSuccess > 1)
        {
            m_timeSuccess = -1;
            OnSuccess();
        }
    }

    void ArriveAtChest()
    {
        m_spriteHero.Play(KivHeroMoves.CHEER, -1);
        m_timeSuccess = m_time;
        KivSfx.Win(m_daily >= 0);
    }

    public void Move(int col)
    {
        m_hintChoice = -1;
        ShowChoiceButtons(false);
        m_guardCue.OnChoice();
        m_moving = true;
        m_target = col * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF;
        if (col == (int)(m_posHero / G.ITEM_WIDTH))
        {
            // He stands on the target's centre, so the next step passes it and he drops at once.
            m_targetDir = 1;
            var next = m_row.m_next;
            if (next == null || next.m_next == null) m_spriteHero.Play("fall", -1);
            else m_spriteHero.Stop();
            m_spriteHero.Flip(false);
        }
        else
        {
            m_targetDir = m_target < m_posHero ? -1 : 1;
            m_spriteHero.Play("run", -1);
            m_spriteHero.Flip(m_targetDir == -1);
        }
    }

    public bool HasCollision(float trg)
    {
        if (m_targetDir == -1) return m_posHero < trg;
        if (m_targetDir == 1) return m_posHero > trg;
        return false;
    }

    public void OnUpdateHero()
    {
        if (m_targetDir == 0) return;
        float prev = m_posHero;
        m_posHero += m_targetDir * m_game.m_elapsed * G.HERO_SPEED;
        if (HasCollision(m_target))
        {
            Scroll();
            return;
        }
        int c = G.Clamp((int)(m_posHero / G.ITEM_WIDTH), 0, G.COL_COUNT - 1);
        var item = m_row.m_items[c];
        float centre = c * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF;
        if (!IsSafe())
        {
            Fail();
            return;
        }
        if (item.IsStar() && item.m_flag)
        {
            if (HasCollision(centre)) TakeStar(item);
        }
        else if (item.IsDoor() && !item.m_flag)
        {
            m_posHero = prev;
            Fail(item);
        }
        else if (item.IsSpike())
        {
            m_posHero = prev;
            Fail(item);
        }
        else if (item.IsSlab())
        {
            if (m_row.m_puzzle.ToggleItems(item))
            {
                item.Disable();
                G.Play(m_game.m_soundSlab, 1);
            }
        }
        else if (item.IsTunnelOpened() && item != m_teleportLastTunnel && HasCollision(centre))
        {
            Teleport(item.m_tunnel);
        }
    }

    void TakeStar(KivItem item)
    {
        item.m_flag = false;
        SetStar(m_row.m_puzzle.m_index, true);
        // The hero's row is always drawn at the same height: the star lay above his column there.
        m_starFlight.Take(m_row.m_puzzle.m_index, item.GetCol() * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF, G.LEVEL_Y - 110);
        G.Play(m_game.m_soundStar, 1);
    }

    public void Scroll()
    {
        m_posHero = m_target;
        m_targetDir = 0;
        m_moving = true;
        m_spriteHero.Stop();
        if (m_row.m_next == null) return;
        m_timeFloor = m_time;
        m_floorDuration = G.HERO_DURATION;
        m_spriteHero.Play(KivHeroMoves.Descent(m_row), -1);
        if (m_row.m_hasChoice)
        {
            KivSfx.Climb();
            m_floorExit = false;
            m_floorDistance = G.ITEM_HEIGHT;
            MoveGuards();
        }
        else
        {
            m_floorExit = !m_row.m_puzzle.m_isChest;
            m_floorDistance = EXIT_DISTANCE;
        }
    }

    public void Teleport(KivItem tunnel)
    {
        m_targetDir = 0;
        m_posHero = tunnel.GetCol() * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF;
        m_moving = true;
        m_spriteHero.Stop();
        m_teleportLastTunnel = tunnel;
        m_timeTeleport = m_time;
        m_teleportRow = tunnel.m_row;
        m_teleportDistance = (m_row.m_index - tunnel.m_row.m_index) * G.ITEM_HEIGHT;
        m_teleportDuration = G.HERO_DURATION;
        KivSfx.Tunnel();
        MoveGuards();
        if (tunnel.m_row == m_row && !m_movingGuards) m_teleportDuration = TELEPORT_SHORT;
    }

    public void MoveGuards()
    {
        var guards = m_row.m_puzzle.m_guards;
        if (guards.Count == 0) return;
        KivSfx.GuardStep();
        for (int i = 0; i < guards.Count; i++)
        {
            var guard = guards[i];
            guard.PredictGuard();
            // The turn happens as the step begins.
            if (guard.m_predictFlipped) guard.m_flag = !guard.m_flag;
        }
        m_spriteGuardRun.Play("run", -1);
        m_movingGuards = true;
    }

    /// <summary>The guards end their step; true when one of them arrived on an active slab.</summary>
    public bool OnMoveGuards()
    {
        if (!m_movingGuards) return false;
        bool onSlab = false;
        var guards = m_row.m_puzzle.m_guards;
        for (int i = 0; i < guards.Count; i++)
        {
            var guard = guards[i];
            if (guard.m_predictMoved) guard.m_dc += guard.m_flag ? 1 : -1;
            guard.PredictGuard();
            var cell = GuardCell(guard);
            if (cell != null && cell.IsSlab() && cell.m_flag) onSlab = true;
        }
        m_movingGuards = false;
        m_spriteGuardRun.Stop();
        return onSlab;
    }

    static KivItem GuardCell(KivItem guard)
    {
        int c = guard.GetCol();
        return c >= 0 && c < G.COL_COUNT ? guard.m_row.m_items[c] : null;
    }

    public void OnMoveGuardsForSlabs()
    {
        var guards = m_row.m_puzzle.m_guards;
        for (int i = 0; i < guards.Count; i++)
        {
            var cell = GuardCell(guards[i]);
            if (m_row.m_puzzle.ToggleItems(cell)) cell.Disable();
        }
        G.Play(m_game.m_soundSlab, 1);
    }

    /// <summary>The guards' step ends and the hero's safety is tested before and after their slabs fire.</summary>
    bool EndGuardStep()
    {
        bool fired = OnMoveGuards();
        if (!IsSafe())
        {
            Fail();
            return false;
        }
        if (fired)
        {
            OnMoveGuardsForSlabs();
            if (!IsSafe())
            {
                Fail();
                return false;
            }
        }
        return true;
    }

    public void OnFloor(bool exit)
    {
        if (exit) KivSfx.Land();
        if (!EndGuardStep()) return;
        var item = m_row.m_items[HeroCol()];
        if (item.IsStar() && item.m_flag) TakeStar(item);
        else if (!item.HasAccess())
        {
            Fail(item);
            return;
        }
        if (m_row.m_hasChoice) ShowChoiceButtons(true);
        else if (m_row.m_next == null)
        {
            ToState(G.STATE_LEVEL_SUCCESS);
            return;
        }
        else Move(m_row.m_puzzle.m_exitCol);
        if (exit)
        {
            NextCurPlayStats();
            NextAllPlayStats();
        }
    }

    public void OnTeleport()
    {
        if (!EndGuardStep()) return;
        if (m_row.m_hasChoice) ShowChoiceButtons(true);
        else Move(m_row.m_puzzle.m_exitCol);
    }

    int HeroCol() => G.Clamp((int)(m_posHero / G.ITEM_WIDTH), 0, G.COL_COUNT - 1);

    /// <summary>Every monster and guard of the row sees all of it in the way it looks, doors and spikes included.</summary>
    public bool IsSafe()
    {
        int h = (int)(m_posHero / G.ITEM_WIDTH);
        bool safe = true;
        var enemies = m_row.m_enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            int col = enemy.GetCol();
            float centre = col * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF;
            if (col == h)
            {
                enemy.m_alerted = true;
                enemy.m_flag = m_posHero > h * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF;
                safe = false;
            }
            else if (enemy.m_flag ? m_posHero > centre : m_posHero < centre)
            {
                enemy.m_alerted = true;
                safe = false;
            }
        }
        return safe;
    }

    /// <summary>The hero fails; an enemy that saw him is the culprit, else the cell he walked into or came down on.</summary>
    public void Fail(KivItem cell = null)
    {
        m_zoomPos = m_posHero;
        var enemies = m_row.m_enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (!enemies[i].m_alerted) continue;
            m_zoomPos = enemies[i].GetCol() * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF;
            cell = enemies[i];
            break;
        }
        m_failure.Set(cell, m_posHero);
        KivSfx.Failed(m_failure.m_cause);
        m_targetDir = 0;
        m_moving = false;
        m_spriteHero.Play(KivHeroMoves.DEFEAT, -1);
        G.Play(m_game.m_soundFail, 1);
        ToState(G.STATE_LEVEL_FAIL);
    }

    public void OnFail() => m_game.ShowResult(G.RESULT_FAIL);

    public void OnSuccess()
    {
        ShowChoiceButtons(false);
        m_game.ShowResult(G.RESULT_SUCCESS);
    }

    // ---- Play statistics -------------------------------------------------------------------------

    bool HasStats() => m_puzzles.Count <= STATS_MAXPUZZLES;

    public void NextAllPlayStats()
    {
        if (!HasStats()) return;
        if (m_allPlayStats.Count > 0) m_allPlayStats[^1].m_timeEnd = m_time;
        m_allPlayStats.Add(new KivPuzzleStats(m_row.m_puzzle.m_index) { m_timeStart = m_time });
    }

    public void ResetCurPlayStats(bool level)
    {
        if (!HasStats()) return;
        if (level)
        {
            m_iCurPlayStats = 0;
            for (int i = 0; i < STATS_RUN; i++) m_curPlayStats[i].Reset();
        }
        else if (m_iCurPlayStats < STATS_RUN) m_curPlayStats[m_iCurPlayStats].Reset();
        if (m_iCurPlayStats < STATS_RUN) m_curPlayStats[m_iCurPlayStats].m_timeStart = m_time;
    }

    public void NextCurPlayStats()
    {
        if (!HasStats()) return;
        if (m_iCurPlayStats < STATS_RUN) m_curPlayStats[m_iCurPlayStats].m_timeEnd = m_time;
        m_iCurPlayStats++;
        if (m_iCurPlayStats < STATS_RUN) m_curPlayStats[m_iCurPlayStats].m_timeStart = m_time;
    }

    public void AddPlayStats(int choice)
    {
        m_game.m_firstSteps.OnChoice();
        KivSfx.Choice();
        if (!HasStats()) return;
        bool b = choice == 1;
        if (m_iCurPlayStats < STATS_RUN) m_curPlayStats[m_iCurPlayStats].m_choices.Add(b);
        if (m_allPlayStats.Count > 0) m_allPlayStats[^1].m_choices.Add(b);
    }

    int LastRunRecord() => Math.Min(m_iCurPlayStats, STATS_RUN - 1);

    public float GetCurPlayStatsDuration()
    {
        float start = m_curPlayStats[0].m_timeStart;
        float end = m_curPlayStats[LastRunRecord()].m_timeEnd;
        return (end == 0 ? m_time : end) - start;
    }

    public string GetCurPlayStatsChoices()
    {
        var sb = new StringBuilder();
        sb.Append(m_humanLevel).Append(':');
        for (int i = 0; i <= LastRunRecord(); i++) AppendStats(sb, m_curPlayStats[i]);
        return sb.Append('=').ToString();
    }

    /// <summary>The history, leaving out a last record that holds no choice yet.</summary>
    int CountedAllPlayStats()
    {
        int n = m_allPlayStats.Count;
        if (n > 0 && m_allPlayStats[n - 1].m_choices.Count == 0) n--;
        return n;
    }

    public float GetAllPlayStatsDuration()
    {
        int n = CountedAllPlayStats();
        if (n == 0) return 0;
        float start = m_allPlayStats[0].m_timeStart;
        float end = m_allPlayStats[n - 1].m_timeEnd;
        return (end == 0 ? m_time : end) - start;
    }

    public string GetAllPlayStatsChoices(int maxSize)
    {
        var sb = new StringBuilder();
        sb.Append(m_humanLevel).Append(':');
        int n = CountedAllPlayStats();
        for (int i = 0; i < n; i++) AppendStats(sb, m_allPlayStats[i]);
        sb.Append('=');
        if (sb.Length > maxSize) sb.Length = Math.Max(0, maxSize - 1);
        return sb.ToString();
    }

    static void AppendStats(StringBuilder sb, KivPuzzleStats stats)
    {
        sb.Append(stats.m_index + 1);
        for (int i = 0; i < stats.m_choices.Count; i++) sb.Append(stats.m_choices[i] ? 'B' : 'A');
    }

    // ---- Solution search -------------------------------------------------------------------------

    /// <summary>Whether the hero can still reach his puzzle's exit; path 0 or 1 tries only ladder A or B first.</summary>
    public bool HasSolution(int path)
    {
        m_solutionPlayCallCount = 0;
        if (m_row == null) return false;
        var test = new KivTest();
        test.Snapshot(m_row.m_puzzle);
        return test.Play(true, path);
    }

    // ---- Hint ------------------------------------------------------------------------------------

    /// <summary>
    /// Lights the ladder that still leads on, when the choice buttons would take a click. A hint costs a
    /// diamond, written to the progress at once, except on the first floor; a lost puzzle costs nothing.
    /// </summary>
    public void AskHint()
    {
        if (!IsInputReady() || !m_row.m_hasChoice || m_hintChoice >= 0) return;
        if (!m_hint.Ask(this))
        {
            m_game.ShowMessage(HINT_TOO_BIG);
            return;
        }
        int choice = m_hint.Choice();
        if (choice < 0)
        {
            m_game.ShowMessage(HINT_NO_WAY);
            return;
        }
        if (!m_game.m_save.PayHint(m_humanLevel - 1, IsHintFree()))
        {
            m_game.ShowMessage(HINT_NO_DIAMOND);
            return;
        }
        m_hintChoice = choice;
        m_timeHint = m_time;
        KivSfx.Hint();
    }

    /// <summary>Hints cost nothing on the first floor; the daily levels count on past the tower's last.</summary>
    public bool IsHintFree() => (m_humanLevel - 1) / G.FLOORLEVEL_COUNT == 0;

    static readonly Color s_hintGlow = new(1, 0.86f, 0.3f, 1);

    /// <summary>A golden halo behind the lit ladder's button, swelling and fading twice a second.</summary>
    void DrawHintGlow()
    {
        var sprite = m_hintChoice == 0 ? m_spriteChoiceA : m_hintChoice == 1 ? m_spriteChoiceB : null;
        if (sprite == null || !sprite.m_visible) return;
        float p = KivMotion.Pulse(0.5f - 0.5f * MathF.Cos((m_time - m_timeHint) * 4 * G.PI));
        m_game.Draw(sprite, 0, s_hintGlow, G.DRAW_COLOR, 0.55f + 0.45f * p, false, 1.25f + 0.3f * p);
    }

    // ---- Screen ----------------------------------------------------------------------------------

    public void UpdateResolution()
    {
        var s = m_game.m_rcSafe;
        m_rcSetting = new Rec2(s.x + 8, s.y + 8, 128, 128);
        m_rcMenu = new Rec2(s.Right() - 8 - 128, s.y + 8, 128, 128);
        // Beside the menu button: the top corners hold nothing else on any window.
        m_rcHint = new Rec2(m_rcMenu.x - 8 - 128, s.y + 8, 128, 128);
        m_spriteSetting.Center(m_rcSetting);
        m_spriteMenu.Center(m_rcMenu);
        m_spriteHint.Center(m_rcHint);
        m_spriteChoiceA.SetY(G.CHOICE_Y);
        m_spriteChoiceB.SetY(G.CHOICE_Y);
        m_hud.UpdateResolution();
    }

    // A ground strip reaches 64 above and below its row's line.
    const float GROUND_HALF = 64;
    const int TILE_STD = 0, TILE_CHEST = 1, TILE_FILL = 2, TILE_EXIT = 3, TILE_EXIT_RIGHT = 4, TILE_EXIT_LEFT = 5;

    // One ground strip per tile pattern, built the first time it is needed: re-tiling the shared strip
    // would build a new platform mesh for every row of every frame.
    readonly Dictionary<int, KivMesh> m_groundStrips = new();

    static int GroundPattern(int all, int exitCol)
    {
        int tiles = 0;
        for (int c = 0; c < G.COL_COUNT; c++)
        {
            int t = all;
            if (exitCol >= 0)
            {
                if (c == exitCol) t = TILE_EXIT;
                else if (c == exitCol - 1) t = TILE_EXIT_LEFT;
                else if (c == exitCol + 1) t = TILE_EXIT_RIGHT;
            }
            tiles |= t << (3 * c);
        }
        return tiles;
    }

    KivMesh GetGroundStrip(int pattern)
    {
        if (m_groundStrips.TryGetValue(pattern, out var strip)) return strip;
        strip = new KivMesh();
        strip.CreateGround();
        strip.ResetGroundUV();
        for (int c = 0; c < G.COL_COUNT; c++) strip.SetGroundUV(c, (pattern >> (3 * c)) & 7);
        strip.UpdateNow();
        m_groundStrips[pattern] = strip;
        return strip;
    }

    /// <summary>A ground strip at row line y, tiled with the pattern, in the look's stone, drawn through the game's ground call.</summary>
    void DrawGround(int pattern, float y)
    {
        var g = m_game;
        var shared = g.m_meshGround;
        g.m_meshGround = GetGroundStrip(pattern);
        if (m_look.IsTinted)
        {
            var material = g.m_wall.m_materialStone;
            material.Color = m_look.m_ground;
            g.DrawGround(m_spriteGround, y, material, 1);
        }
        else g.DrawGround(m_spriteGround, y);
        g.m_meshGround = shared;
    }



    // A row's pieces reach from 320 above its line (a tunnel) to 128 below it (an open door).
    bool IsRowVisible(float r) => r + 128 >= 0 && r - 320 <= m_game.m_rcGame.height + 64;

    // Every row of the level in chain order, so that a frame finds the first row on screen without
    // walking down from the top of the level.
    readonly List<KivRow> m_chainRows = new();

    /// <summary>The first row whose pieces reach down onto the screen, or the level's last row when none does.</summary>
    KivRow FirstRowOnScreen(float y0)
    {
        var rows = m_chainRows;
        if (rows.Count == 0) return GetFirstRow();
        int lo = 0, hi = rows.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            float r = y0 + rows[mid].m_y;
            if (r + 128 >= 0) hi = mid;
            else lo = mid + 1;
        }
        return rows[lo];
    }

    // The passes over the cells of the rows on screen, in drawing order.
    const int PASS_LADDERS = 0, PASS_ITEMS = 1, PASS_PLATES = 2, PASS_STANDING_GUARDS = 3, PASS_STEPPING_GUARDS = 4,
        PASS_DOORS = 5, PASS_ARROWS = 6;

    public void OnDraw()
    {
        if (m_state == G.STATE_LEVEL_LOAD || m_row == null)
        {
            G.ClearColorRT(Color.Black);
            return;
        }
        if (m_spriteHero.m_y != G.HERO_Y) m_spriteHero.SetY(G.HERO_Y);
        G.ClearColorRT(m_colorBack);
        var wall = m_game.m_wall;
        wall.m_look = m_look;
        if (m_look.IsTinted) m_game.DrawTint(m_spriteBack, m_look.m_stone);
        else m_game.Draw(m_spriteBack);
        wall.DrawBelow(m_spriteBack.m_rc.y);

        // The hero's row stays at 700; a fall or a teleport slides the whole tower up.
        float y0 = G.LEVEL_Y - m_row.m_y - m_floorScroll - m_teleportScroll;
        DrawWallDecorations(y0);
        float fillFrom = DrawGroundStrips(y0);
        DrawCells(PASS_LADDERS, y0);
        DrawCells(PASS_ITEMS, y0);
        DrawCells(PASS_PLATES, y0);
        DrawCells(PASS_STANDING_GUARDS, y0);
        if (m_movingGuards) DrawCells(PASS_STEPPING_GUARDS, y0);
        // The hero vanishes into a tunnel until he comes out of the other end.
        if (m_timeTeleport == 0) m_game.Draw(m_spriteHero);
        // Doors close over the hero and the guards.
        DrawCells(PASS_DOORS, y0);
        // The next guard step is shown only while the hero's puzzle waits on the player.
        if (!m_movingGuards && IsPlaying()) DrawCells(PASS_ARROWS, y0);
        DrawFiller(fillFrom);
        if (!float.IsNaN(m_chestLine)) m_chestRoom.DrawUnder(m_chestLine, m_look);
        if (m_state == G.STATE_LEVEL_FAIL) m_failure.DrawMark(m_game, y0, m_time - m_timeState);
        m_monsterLook.DrawMarks(this, y0);
        if (m_state == G.STATE_LEVEL_FAIL || m_state == G.STATE_LEVEL_SUCCESS) DrawZoom();
        m_game.m_firstSteps.Draw(this);
        if (IsPlaying()) DrawButtons();
    }

    /// <summary>
    /// Windows and torches in the wall between the strips on screen, riding with the rows so that no strip
    /// or door ever covers them; above the first row the wall has the room of a puzzle's end.
    /// </summary>
    void DrawWallDecorations(float y0)
    {
        var wall = m_game.m_wall;
        float limit = m_game.m_rcGame.height;
        for (var row = FirstRowOnScreen(y0); row != null; row = row.m_next)
        {
            float bottom = y0 + row.m_y - GROUND_HALF;
            var above = row.m_previous;
            float top = above != null ? y0 + above.m_y + GROUND_HALF : bottom - KivWall.CELL_HEIGHT - 32;
            if (top > limit) break;
            wall.DrawLevelGap(top, bottom, row, row.m_index);
            if (row.m_puzzle.m_isChest) m_chestRoom.DrawWall(y0 + row.m_y, top, m_look);
        }
    }

    /// <summary>
    /// Ground strips down to the end of the puzzle that first passes below the screen; returns where the
    /// filler below the chest row begins.
    /// </summary>
    float DrawGroundStrips(float y0)
    {
        float limit = m_game.m_rcGame.height + 64;
        float c = y0;
        m_chestLine = float.NaN;
        if (c >= limit) return c;
        for (var row = FirstRowOnScreen(y0); row != null; row = row.m_next)
        {
            float r = y0 + row.m_y;
            // This strip and every one after it would be culled, and so would any filler below them.
            if (r > limit) return r;
            int all = TILE_STD, exitCol = -1;
            if (row.m_puzzle.m_isChest)
            {
                all = TILE_CHEST;
                c = r + 128;
            }
            else if (!row.m_hasChoice)
            {
                exitCol = row.m_puzzle.m_exitCol;
                c = r + 256;
            }
            // A strip lying wholly above the screen is culled anyway; its tiles need not be built.
            if (r >= -128) DrawGround(GroundPattern(all, exitCol), r);
            if (row.m_puzzle.m_isChest)
            {
                m_chestLine = r;
                m_chestRoom.DrawFloor(r);
            }
            if (c >= limit) break;
        }
        return c;
    }

    void DrawFiller(float c)
    {
        float limit = m_game.m_rcGame.height + 64;
        for (int fill = GroundPattern(TILE_FILL, -1); c < limit; c += 128) DrawGround(fill, c);
    }

    /// <summary>One pass over the cells of the rows on screen, top to bottom and left to right.</summary>
    void DrawCells(int pass, float y0)
    {
        float bottom = m_game.m_rcGame.height + 64;
        // Stepping guards and arrows belong to the hero's puzzle only.
        bool herosOnly = pass == PASS_STEPPING_GUARDS || pass == PASS_ARROWS;
        var heroPuzzle = m_row.m_puzzle;
        for (var row = FirstRowOnScreen(y0); row != null; row = row.m_next)
        {
            float r = y0 + row.m_y;
            if (r - 320 > bottom) break;
            if (!IsRowVisible(r) || (herosOnly && row.m_puzzle != heroPuzzle)) continue;
            var items = row.m_items;
            for (int col = 0; col < G.COL_COUNT; col++) DrawCell(pass, row, items[col], col, r);
        }
    }

    void DrawCell(int pass, KivRow row, KivItem item, int col, float r)
    {
        float x = col * G.ITEM_WIDTH + G.ITEM_WIDTH_HALF;
        switch (pass)
        {
            case PASS_LADDERS:
                if (!item.IsLadder()) return;
                m_spriteLadder.Set(col * G.ITEM_WIDTH, r - 68);
                m_game.Draw(m_spriteLadder);
                return;
            case PASS_ITEMS:
                if (item.m_sprite != null) DrawItem(row, item, x, r);
                return;
            case PASS_PLATES:
                if (!item.IsSlab()) return;
                var plate = item.m_flag ? m_spriteSlabOn : m_spriteSlabOff;
                plate.Set(x, r - 64);
                m_game.Draw(plate);
                return;
            case PASS_STANDING_GUARDS:
                if (item.IsGuard()) DrawStandingGuard(row, item, x, r - 226);
                return;
            case PASS_STEPPING_GUARDS:
                if (item.IsGuard()) DrawSteppingGuard(item);
                return;
            case PASS_DOORS:
                if (!item.IsDoor()) return;
                m_spriteDoor.Set(x, r + item.GetDoorY() - 60);
                m_game.Draw(m_spriteDoor);
                return;
            case PASS_ARROWS:
                if (item.IsGuard() && !item.UpdateBlink()) DrawGuardArrow(item, x, r - 226);
                return;
        }
    }

    /// <summary>Stars, chests, monsters, slab icons, spikes and tunnels; ladders, doors and guards have passes of their own.</summary>
    void DrawItem(KivRow row, KivItem item, float x, float r)
    {
        var g = m_game;
        var sprite = item.m_sprite;
        switch (item.m_type)
        {
            case G.ITEM_STAR:
                if (!item.m_flag) break;
                sprite.Set(x, r - 110);
                g.Draw(sprite, row.m_indexInPuzzle);
                break;
            case G.ITEM_CHEST:
            {
                bool open = m_timeSuccess == -1 || (m_timeSuccess > 0 && m_time - m_timeSuccess > 0.2f);
                var chest = open ? m_spriteChest2 : m_spriteChest;
                chest.Set(x, r - 118);
                g.Draw(chest);
                break;
            }
            case G.ITEM_MONSTER:
                m_monsterLook.Draw(this, item, x, r);
                break;
            case G.ITEM_SLAB:
                if (!item.m_flag) break;
                sprite.Set(x, r - 145);
                g.Draw(sprite, 0);
                break;
            case G.ITEM_SPIKE:
                sprite.Set(x, r + 4);
                g.Draw(sprite);
                break;
            case G.ITEM_TUNNEL:
                sprite.Set(x, r - 64);
                g.Draw(sprite);
                if (!item.m_flag)
                {
                    m_spriteTunnel2.Set(x, r - 64);
                    g.Draw(m_spriteTunnel2);
                }
                break;
        }
    }

    /// <summary>A guard standing with his picture's top at e; those of the hero's puzzle taking their step are left to the stepping pass.</summary>
    void DrawStandingGuard(KivRow row, KivItem guard, float x, float e)
    {
        if (m_movingGuards && row.m_puzzle == m_row.m_puzzle)
        {
            guard.m_drawGuardY = e;
            return;
        }
        if (row.m_puzzle == m_row.m_puzzle && m_guardCue.IsWarning())
        {
            m_guardCue.DrawCrouched(x + guard.m_dc * G.ITEM_WIDTH, e, !guard.m_flag);
            return;
        }
        m_spriteGuardStop.Set(x + guard.m_dc * G.ITEM_WIDTH, e, !guard.m_flag);
        m_game.Draw(m_spriteGuardStop);
    }

    /// <summary>Still for the first fifth of the move, turning if he must, then easing into the next column.</summary>
    void DrawSteppingGuard(KivItem guard)
    {
        float from = guard.GetGuardFrom();
        float p = m_progress;
        float q = (p - 0.2f) / 0.8f;
        if (p < 0.2f || q == 0)
        {
            if (IsPlaying() && guard.m_predictMoved)
            {
                m_guardCue.DrawLeaning(from, guard.m_drawGuardY, !(guard.m_flag ^ guard.m_predictFlipped), guard.m_flag);
                return;
            }
            m_spriteGuardStop.Set(from, guard.m_drawGuardY, !(guard.m_flag ^ guard.m_predictFlipped));
            m_game.Draw(m_spriteGuardStop);
        }
        else if (guard.m_predictMoved)
        {
            m_spriteGuardRun.Set(G.Smooth(G.PI * q + G.RAD_270, from, guard.GetGuardTo()), guard.m_drawGuardY, !guard.m_flag);
            m_game.Draw(m_spriteGuardRun);
        }
        else
        {
            m_spriteGuardStop.Set(from, guard.m_drawGuardY, !guard.m_flag);
            m_game.Draw(m_spriteGuardStop);
        }
    }

    /// <summary>Over the cell the guard steps into next, or on the side he turns to.</summary>
    void DrawGuardArrow(KivItem guard, float x, float e)
    {
        float gx = x + guard.m_dc * G.ITEM_WIDTH;
        bool right = guard.m_predictFlag;
        KivSprite arrow;
        if (guard.m_predictMoved)
        {
            arrow = m_spriteGuardArrowMove;
            arrow.Set(right ? gx + 128 : gx - 128, e + 164, !right);
        }
        else
        {
            arrow = m_spriteGuardArrowTurn;
            arrow.Set(right ? gx - 56 : gx + 56, e + 130, !right);
        }
        m_guardCue.DrawArrow(arrow);
    }

    void DrawButtons()
    {
        var g = m_game;
        g.Draw(m_spriteSetting);
        g.Draw(m_spriteMenu);
        g.Draw(m_spriteHint);
        m_hud.DrawOnCanvas();
        m_starFlight.Draw();
        DrawHintGlow();
        g.m_firstSteps.DrawPointers(this);
        g.Draw(m_spriteChoiceA, 0);
        g.Draw(m_spriteChoiceB, 0);
        var shown = g.m_shown;
        bool playing = IsPlaying(), choosing = IsInputReady() && m_row != null && m_row.m_hasChoice;
        shown.AddTarget("setting", m_rcSetting, playing);
        shown.AddTarget("menu", m_rcMenu, playing);
        shown.AddTarget("hint", m_rcHint, choosing);
        if (m_spriteChoiceA.m_visible) shown.AddTarget("choice-a", m_rcChoiceA, choosing);
        if (m_spriteChoiceB.m_visible) shown.AddTarget("choice-b", m_rcChoiceB, choosing);
    }

    /// <summary>Doubles the picture around the culprit (or the chest) over 1.5 s, keeping the screen covered.</summary>
    void DrawZoom()
    {
        var game = m_game.m_rcGame;
        float w = game.width, h = game.height, z = m_zoomPos;
        // Canvas y 612, just above the hero's row, keeps its place while the view doubles. That is
        // 2h * (604 / h - 0.5) on the 1820-high canvas; taller canvases keep the same point instead of
        // letting it drift down with their height, which would push the hero off the top.
        var t = new Rec2((2 * w - 1024) * (-z / 1024), -612, 2 * w, 2 * h);
        if (t.x > 0) t.x = 0;
        else if (t.Right() < 1024) t.x += 1024 - t.Right();
        if (t.y > 0) t.y = 0;
        else if (t.Bottom() < h) t.y += h - t.Bottom();
        float s = (m_time - m_timeState) / 1.5f;
        float angle = s < 0 ? G.RAD_270 : s > 1 ? G.RAD_270 + G.PI : G.RAD_270 + G.PI * s;
        float k = G.Smooth(angle, 0, 1);
        // Reduced motion cuts to the zoomed picture instead of flying into it.
        if (KivMotion.Reduced) k = s < 0 ? 0 : 1;
        var rc = new Rec2(game.x + k * (t.x - game.x), game.y + k * (t.y - game.y),
            game.width + k * (t.width - game.width), game.height + k * (t.height - game.height));
        m_zoomRect = rc;
        m_game.Zoom(rc);
    }
}
