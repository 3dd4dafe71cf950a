using System.Numerics;
using Kiv.Platform;

namespace Kiv;

/// <summary>
/// The game: every drawing resource, the level database, the saved progress, the map, the level,
/// the popups and their stack, the application state, the frame and the drawing calls.
/// </summary>
public sealed class KivGame
{
    public float m_time;
    public float m_elapsed;

    // Window, client, safe area and canvas
    public float m_windowRatio;
    public float m_windowWidth;
    public float m_windowHeight;
    public float m_clientRatio;
    public Rec2 m_rcClient;
    public Rec2 m_rcSafe;
    public Rec2 m_rcGame;
    public float m_scaleClientToGame;
    /// <summary>
    /// The canvas's pixel size in its targets: the device pixels of the client, at most the canvas's own
    /// units. A small window fills only the pixels it shows; the canvas units stay what is laid out.
    /// </summary>
    public int m_canvasPixelWidth, m_canvasPixelHeight;
    public IRenderTarget m_rt;
    /// <summary>The whole window in canvas units: the canvas and the bars of a wider window beside it.</summary>
    public Rec2 m_rcWindow;

    /// <summary>
    /// While set, drawing goes straight into the window in the canvas's own units, carried on past its
    /// edges into the bars: the wall there and whatever the bars hold.
    /// </summary>
    public bool m_drawToWindow;
    /// <summary>Drawing space of the canvas to the window's, as the frame is laid over its middle.</summary>
    public Matrix4x4 m_canvasToWindow = Matrix4x4.Identity;
    /// <summary>What the bars are drawn through: the canvas's place in the window, enlarged with the picture during a zoom.</summary>
    public Matrix4x4 m_barMatrix = Matrix4x4.Identity;
    /// <summary>The picture a zoom enlarged, kept for the bars of a wider window until the frame is shown.</summary>
    IRenderTarget m_zoomed;

    public Color m_colorClear;
    public Color m_colorBright;
    public Color m_colorDark;

    public IMaterial m_materialBrush;
    public IMaterial m_materialErase;
    public IMaterial m_materialTexture24;
    public IMaterial m_materialTexture32;
    public IMaterial m_materialOpacityTexture32;
    public IMaterial m_materialTintTexture32;
    public IMaterial m_materialColorTexture32;
    public IMaterial m_materialOneTexture32;
    public IMaterial m_materialFrame;

    public Matrix4x4 m_matrix;

    public KivMesh m_mesh, m_meshGround, m_meshText, m_meshFrame;
    public KivFont m_font;

    public KivLibSprite m_lib_game_a, m_lib_game_add, m_lib_game_b, m_lib_game_button, m_lib_game_buy, m_lib_game_close, m_lib_game_daily, m_lib_game_equal, m_lib_game_floor, m_lib_game_font, m_lib_game_frame_border, m_lib_game_frame_corner, m_lib_game_frame_border2, m_lib_game_frame_corner2, m_lib_game_hint, m_lib_game_home, m_lib_game_label, m_lib_game_label2, m_lib_game_locked, m_lib_game_locker, m_lib_game_menu, m_lib_game_music, m_lib_game_no, m_lib_game_pad_south, m_lib_game_pad_east, m_lib_game_pad_west, m_lib_game_pad_north, m_lib_game_pad_lb, m_lib_game_pad_rb, m_lib_game_pad_start, m_lib_game_play, m_lib_game_policy, m_lib_game_restart, m_lib_game_setting, m_lib_game_sound, m_lib_game_unlocked, m_lib_game_web, m_lib_guard_stop, m_lib_guard_run, m_lib_guard_arrow_move, m_lib_guard_arrow_turn, m_lib_hero, m_lib_item_chest, m_lib_item_chest2, m_lib_item_diamond, m_lib_item_diamond2, m_lib_item_key, m_lib_item_life, m_lib_item_life2, m_lib_item_star, m_lib_item_star2, m_lib_monster_back, m_lib_monster_dir, m_lib_platform_back, m_lib_platform_door, m_lib_platform_ground, m_lib_platform_ladder, m_lib_platform_slab_off, m_lib_platform_slab_on, m_lib_platform_spike, m_lib_platform_tunnel, m_lib_platform_tunnel2, m_lib_icon_door, m_lib_icon_guard, m_lib_icon_monster, m_lib_icon_tunnel, m_lib_platform_wall;
    /// <summary>The "!" over a monster that has the hero in its line.</summary>
    public KivLibSprite m_lib_monster_mark;

    public KivSprite m_spriteNo, m_spriteFrameBorder, m_spriteFrameCorner, m_spriteFrameBorder2, m_spriteFrameCorner2;
    public KivSprite m_spriteButton, m_spriteLifeOn, m_spriteLifeOff, m_spriteLocker, m_spriteKey, m_spriteBuy;

    public IAudioClip m_soundFail, m_soundSlab, m_soundStar, m_soundSuccess;
    public KivSfx m_sfx = new();

    public List<KivDb> m_db;

    public KivPopupResult m_result;
    public KivPopupShopLife m_shopLife;
    public KivPopupShopLocker m_shopLocker;
    public KivPopupSetting m_setting;
    public KivPopupMsg m_message;
    public KivPopupCard m_card;
    public KivPopupQuit m_quit;
    public KivFocus m_focus;
    /// <summary>Popups opened so far: a popup closed and opened again in one frame is still a new one.</summary>
    public int m_popupsOpened;
    public KivFirstSteps m_firstSteps;
    public KivNotice m_notice = new();
    public KivShown m_shown = new();
    public List<KivPopup> m_popups;

    public KivSave m_save;
    public KivMap m_map;
    public KivLevel m_level;
    public KivDaily m_daily = new();
    public KivWall m_wall;

    public int m_state;
    public float m_timeState;

    static IPlatform P => G.m_platform;

    public KivGame()
    {
        m_colorClear = new Color(0, 0, 0, 0);
        m_colorBright = new Color(1, 1, 1, 0.7f);
        m_colorDark = new Color(0, 0, 0, 0.7f);
        m_db = new List<KivDb>();
        m_popups = new List<KivPopup>();
        m_firstSteps = new KivFirstSteps(this);
    }

    /// <summary>
    /// Every sprite library by name (its field without "m_lib_"): the picture, its size and its pivot in
    /// canvas units, -1 for a pivot on the picture's edge. The asset generator places its previews by it too.
    /// </summary>
    public static readonly (string name, string path, float width, float height, float pivotX, float pivotY)[] LIB_SIZES =
    {
        ("game_a", "game/a", 96, 96, 48, 48),
        ("game_add", "game/add", 64, 64, 32, 32),
        ("game_b", "game/b", 96, 96, 48, 48),
        ("game_button", "game/label2", 256, 128, 128, 64),
        ("game_buy", "game/buy", 128, 128, 64, 64),
        ("game_close", "game/close", 128, 128, 64, 64),
        ("game_daily", "game/daily", 128, 128, 64, 64),
        ("game_equal", "game/equal", 64, 64, 32, 32),
        ("game_floor", "game/floor", 128, 128, 64, 64),
        ("game_font", "game/font", 512, 512, -1, -1),
        ("game_frame_border", "game/frame_border", 32, 32, 16, 16),
        ("game_frame_corner", "game/frame_corner", 32, 32, 16, 16),
        ("game_frame_border2", "game/frame_border2", 32, 32, 16, 16),
        ("game_frame_corner2", "game/frame_corner2", 32, 32, 16, 16),
        ("game_hint", "game/hint", 128, 128, 64, 64),
        ("game_home", "game/home", 128, 128, 64, 64),
        ("game_label", "game/label", 300, 128, 150, 64),
        ("game_label2", "game/label2", 300, 128, 150, 64),
        ("game_locked", "game/locked", 128, 128, 64, 64),
        ("game_locker", "game/locker", 128, 128, 64, 64),
        ("game_menu", "game/menu", 128, 128, 64, 64),
        ("game_music", "game/music", 128, 128, 64, 64),
        ("game_no", "game/no", 128, 128, 64, 64),
        ("game_pad_south", "game/pad_south", 64, 64, 32, 32),
        ("game_pad_east", "game/pad_east", 64, 64, 32, 32),
        ("game_pad_west", "game/pad_west", 64, 64, 32, 32),
        ("game_pad_north", "game/pad_north", 64, 64, 32, 32),
        ("game_pad_lb", "game/pad_lb", 96, 64, 48, 32),
        ("game_pad_rb", "game/pad_rb", 96, 64, 48, 32),
        ("game_pad_start", "game/pad_start", 96, 64, 48, 32),
        ("game_play", "game/play", 128, 128, 64, 64),
        ("game_policy", "game/policy", 128, 128, 64, 64),
        ("game_restart", "game/restart", 128, 128, 64, 64),
        ("game_setting", "game/setting", 128, 128, 64, 64),
        ("game_sound", "game/sound", 128, 128, 64, 64),
        ("game_unlocked", "game/unlocked", 128, 128, 64, 64),
        ("game_web", "game/web", 128, 128, 64, 64),
        ("guard_stop", "guard/stop", 200, 200, 100, -1),
        ("guard_run", "guard/stop", 200, 200, 100, -1),
        ("guard_arrow_move", "guard/arrow_move", 128, 64, 64, 64),
        ("guard_arrow_turn", "guard/arrow_turn", 48, 48, 24, 24),
        ("hero", "hero/stop", 200, 200, 100, -1),
        ("item_chest", "item/chest", 128, 128, 64, 64),
        ("item_chest2", "item/chest2", 128, 128, 64, 64),
        ("item_diamond", "item/diamond", 128, 128, 64, 64),
        ("item_diamond2", "item/diamond2", 128, 128, 64, 64),
        ("item_key", "item/key", 128, 64, 64, 32),
        ("item_life", "item/life", 128, 128, 64, 64),
        ("item_life2", "item/life2", 128, 128, 64, 64),
        ("item_star", "item/star", 128, 128, 64, 64),
        ("item_star2", "item/star2", 128, 128, 64, 64),
        ("monster_back", "monster/back", 96, 192, 48, 192),
        ("monster_dir", "monster/dir", 48, 96, 24, 48),
        ("monster_mark", "monster/mark", 64, 96, 32, 96),
        ("platform_back", "platform/back", 1024, 1820, -1, -1),
        ("platform_door", "platform/door", 128, 128, 64, 128),
        ("platform_ground", "platform/ground", 512, 256, -1, -1),
        ("platform_ladder", "platform/ladder", 128, 128, -1, -1),
        ("platform_slab_off", "platform/slab_off", 64, 64, 32, 32),
        ("platform_slab_on", "platform/slab_on", 64, 64, 32, 32),
        ("platform_spike", "platform/spike", 128, 64, 64, 128),
        ("platform_tunnel", "platform/tunnel", 128, 256, 64, 256),
        ("platform_tunnel2", "platform/tunnel2", 128, 128, 64, 128),
        ("icon_door", "platform/icon_door", 96, 96, 48, 48),
        ("icon_guard", "platform/icon_guard", 96, 96, 48, 48),
        ("icon_monster", "platform/icon_monster", 96, 96, 48, 48),
        ("icon_tunnel", "platform/icon_tunnel", 96, 96, 48, 48),
        ("platform_wall", "platform/wall", KivWall.CELL_WIDTH, KivWall.CELL_HEIGHT, -1, -1),
    };

    static KivLibSprite Lib(string name)
    {
        foreach (var l in LIB_SIZES)
            if (l.name == name) return new KivLibSprite(l.path, l.width, l.height, l.pivotX, l.pivotY);
        throw new ArgumentException("no sprite library " + name);
    }

    // ---- Start-up --------------------------------------------------------------------------------

    public void Init()
    {
        var gfx = P.Graphics;
        m_rt = gfx.ActiveRT;

        m_materialBrush = CreateMaterial("KIV/Brush", new Color(1, 1, 1, 1));
        m_materialErase = CreateMaterial("KIV/Erase", new Color(0, 0, 0, 1));
        m_materialTexture24 = CreateMaterial("KIV/Texture24", Color.White);
        m_materialTexture32 = CreateMaterial("KIV/Texture32", Color.White);
        m_materialOpacityTexture32 = CreateMaterial("KIV/OpacityTexture32", Color.White);
        m_materialTintTexture32 = CreateMaterial("KIV/TintTexture32", Color.White);
        m_materialColorTexture32 = CreateMaterial("KIV/ColorTexture32", Color.White);
        m_materialOneTexture32 = CreateMaterial("KIV/OneTexture32", Color.White);
        m_materialFrame = CreateMaterial("KIV/Frame", Color.White);

        m_matrix = Matrix4x4.Identity;

        m_mesh = new KivMesh();
        m_mesh.Create();
        m_meshGround = new KivMesh();
        m_meshGround.CreateGround();
        m_meshText = new KivMesh();
        m_meshFrame = new KivMesh();

        m_lib_game_a = Lib("game_a");
        m_lib_game_add = Lib("game_add");
        m_lib_game_b = Lib("game_b");
        m_lib_game_button = Lib("game_button");
        m_lib_game_buy = Lib("game_buy");
        m_lib_game_close = Lib("game_close");
        m_lib_game_equal = Lib("game_equal");
        m_lib_game_floor = Lib("game_floor");
        m_lib_game_font = Lib("game_font");
        m_lib_game_frame_border = Lib("game_frame_border");
        m_lib_game_frame_corner = Lib("game_frame_corner");
        m_lib_game_frame_border2 = Lib("game_frame_border2");
        m_lib_game_frame_corner2 = Lib("game_frame_corner2");
        m_lib_game_home = Lib("game_home");
        m_lib_game_label = Lib("game_label");
        m_lib_game_label2 = Lib("game_label2");
        m_lib_game_locked = Lib("game_locked");
        m_lib_game_daily = Lib("game_daily");
        m_lib_game_locker = Lib("game_locker");
        m_lib_game_menu = Lib("game_menu");
        m_lib_game_music = Lib("game_music");
        m_lib_game_no = Lib("game_no");
        m_lib_game_pad_south = Lib("game_pad_south");
        m_lib_game_pad_east = Lib("game_pad_east");
        m_lib_game_pad_west = Lib("game_pad_west");
        m_lib_game_pad_north = Lib("game_pad_north");
        m_lib_game_pad_lb = Lib("game_pad_lb");
        m_lib_game_pad_rb = Lib("game_pad_rb");
        m_lib_game_pad_start = Lib("game_pad_start");
        m_lib_game_play = Lib("game_play");
        m_lib_game_policy = Lib("game_policy");
        m_lib_game_restart = Lib("game_restart");
        m_lib_game_setting = Lib("game_setting");
        m_lib_game_hint = Lib("game_hint");
        m_lib_game_sound = Lib("game_sound");
        m_lib_game_unlocked = Lib("game_unlocked");
        m_lib_game_web = Lib("game_web");
        m_lib_guard_stop = Lib("guard_stop");
        m_lib_guard_run = Lib("guard_run");
        m_lib_guard_run.AddAnim("guard/run", "run", 12, 20, false, false);
        m_lib_guard_arrow_move = Lib("guard_arrow_move");
        m_lib_guard_arrow_turn = Lib("guard_arrow_turn");
        m_lib_hero = Lib("hero");
        m_lib_hero.AddAnim("hero/run", "run", 12, 20, false, false);
        m_lib_hero.AddAnim("hero/fall", "fall", 6, 12, false, false);
        KivHeroMoves.AddAnims(m_lib_hero);
        m_lib_item_chest = Lib("item_chest");
        m_lib_item_chest2 = Lib("item_chest2");
        m_lib_item_diamond = Lib("item_diamond");
        m_lib_item_diamond2 = Lib("item_diamond2");
        m_lib_item_key = Lib("item_key");
        m_lib_item_life = Lib("item_life");
        m_lib_item_life2 = Lib("item_life2");
        m_lib_item_star = Lib("item_star");
        m_lib_item_star2 = Lib("item_star2");
        m_lib_monster_back = Lib("monster_back");
        m_lib_monster_dir = Lib("monster_dir");
        KivMonsterLook.AddFrames(m_lib_monster_back, m_lib_monster_dir);
        m_lib_monster_mark = Lib("monster_mark");
        m_lib_platform_back = Lib("platform_back");
        m_lib_platform_door = Lib("platform_door");
        m_lib_platform_ground = Lib("platform_ground");
        m_lib_platform_ladder = Lib("platform_ladder");
        m_lib_platform_slab_off = Lib("platform_slab_off");
        m_lib_platform_slab_on = Lib("platform_slab_on");
        m_lib_platform_spike = Lib("platform_spike");
        m_lib_platform_tunnel = Lib("platform_tunnel");
        m_lib_platform_tunnel2 = Lib("platform_tunnel2");
        m_lib_icon_door = Lib("icon_door");
        m_lib_icon_guard = Lib("icon_guard");
        m_lib_icon_monster = Lib("icon_monster");
        m_lib_icon_tunnel = Lib("icon_tunnel");
        m_lib_platform_wall = Lib("platform_wall");

        var fontDesc = P.Resources.LoadText("Text/font");
        if (fontDesc == null) G.Fatal("font description: " + P.Resources.Problem("Text/font"));
        P.Resources.Unload(fontDesc);
        m_font = new KivFont();
        m_font.Load(1);

        m_spriteNo = new KivSprite(m_lib_game_no, 1);
        m_spriteFrameBorder = new KivSprite(m_lib_game_frame_border, 1);
        m_spriteFrameCorner = new KivSprite(m_lib_game_frame_corner, 1);
        m_spriteFrameBorder2 = new KivSprite(m_lib_game_frame_border2, 1);
        m_spriteFrameCorner2 = new KivSprite(m_lib_game_frame_corner2, 1);
        m_spriteButton = new KivSprite(m_lib_game_button, 1);
        m_spriteLifeOn = new KivSprite(m_lib_item_life, 0.75f);
        m_spriteLifeOff = new KivSprite(m_lib_item_life2, 0.75f);
        m_spriteLocker = new KivSprite(m_lib_game_locker, 0.75f);
        m_spriteKey = new KivSprite(m_lib_item_key, 0.75f);
        m_spriteBuy = new KivSprite(m_lib_game_buy, 0.75f);

        m_soundFail = P.Resources.LoadAudio("Audio/fail");
        m_soundSlab = P.Resources.LoadAudio("Audio/slab");
        m_soundStar = P.Resources.LoadAudio("Audio/star");
        m_soundSuccess = P.Resources.LoadAudio("Audio/success");
        m_sfx.Load(P.Resources);

        var db = P.Resources.LoadText("Text/db");
        if (db == null) G.Fatal("level database: " + P.Resources.Problem("Text/db"));
        string text = db.Text.Replace("\r", "");
        P.Resources.Unload(db);
        m_db = KivDb.Cut(text);
        var problems = KivDbCheck.Check(m_db);
        if (problems.Count > 0) G.Fatal("level database 'Text/db': " + problems[0]);
        // English until the progress says which language to speak: it is every other table's fallback.
        m_languageRun = KivLanguage.s_run;
        KivText.Start();

        m_save = new KivSave();
        m_wall = new KivWall();
        m_map = new KivMap();
        m_level = new KivLevel();
        m_result = new KivPopupResult();
        m_shopLife = new KivPopupShopLife();
        m_shopLocker = new KivPopupShopLocker();
        m_setting = new KivPopupSetting();
        m_message = new KivPopupMsg();
        m_card = new KivPopupCard();
        m_quit = new KivPopupQuit();
        m_focus = new KivFocus(this);

        UpdateResolution();

        m_time = 0;
        m_state = G.STATE_APP_NONE;
        m_timeState = 0;

        m_save.Deserialize();
    }

    public IMaterial CreateMaterial(string shader, Color color)
    {
        var s = P.Graphics.FindShader(shader);
        if (s == null) G.Fatal($"shader program '{shader}': " + P.Resources.Problem("Shaders/" + shader));
        var m = P.Graphics.CreateMaterial(s);
        m.Color = color;
        return m;
    }

    // ---- The frame -------------------------------------------------------------------------------

    public void OnUpdate()
    {
        float step = P.App.DeltaTime;
        if (step > 0.035f) step = 0.035f;
        if (step < 0) step = 0;
        m_time += step;
        m_elapsed = step;

        if (m_state == G.STATE_APP_LEVEL) m_level.OnTime();
        else if (m_state == G.STATE_APP_MAP) m_map.OnTime();

        if (HasPopup()) GetPopup().OnTime();

        if ((int)P.Window.Width != (int)m_windowWidth || (int)P.Window.Height != (int)m_windowHeight || P.Window.PixelWidth != m_pixelWidth) UpdateResolution();

        G.m_input.OnUpdate();
        m_focus.OnUpdate();

        if (m_state == G.STATE_APP_LEVEL) m_level.OnUpdate();
        else if (m_state == G.STATE_APP_MAP)
        {
            m_map.OnUpdate();
            G.ReadLevelMusic();
        }
        else
        {
            m_state = G.STATE_APP_MAP;
            m_timeState = m_time;
            PlayMapMusic();
        }

        if (HasPopup()) GetPopup().OnUpdate();
        m_focus.AfterUpdate();
        m_notice.OnUpdate(this);
        m_sfx.AfterUpdate(this);

        P.Window.Cursor = G.m_input.IsHover() ? Cursor.Hand : Cursor.Arrow;
    }

    // ---- Language ---------------------------------------------------------------------------------

    /// <summary>A language for this run alone (the command line's), or null; a language the player then picks takes over.</summary>
    public string m_languageRun;

    /// <summary>The language the run, the progress or the system asks for; English is spoken instead while its table is missing.</summary>
    public string Language => KivLanguage.Choose(m_languageRun, m_save?.m_language, KivLanguage.s_system);

    /// <summary>Speaks the language the run, the progress or the system asks for, laying out again what shows words.</summary>
    public void ApplyLanguage()
    {
        string code = Language;
        if (code == KivText.Language) return;
        KivText.Use(code);
        // Its letters first: the layouts below measure with them.
        m_font?.UseLanguage(KivText.Language);
        m_map?.m_layerLocked.Forget();
        m_setting?.OnResolution();
    }

    // ---- Text size -------------------------------------------------------------------------------

    /// <summary>A text size for this run alone (the command line's), or -1; a size the player then picks takes over.</summary>
    public int m_textSizeRun = -1;
    int m_textSizeSaved = -1;

    /// <summary>The text size the frame is drawn at.</summary>
    public int TextSize => m_textSizeRun >= 0 ? m_textSizeRun : m_save.m_textSize;

    /// <summary>Takes a new size at once: the texts are measured anew and the pictures kept with texts in them drawn again.</summary>
    void ApplyTextSize()
    {
        if (m_textSizeSaved >= 0 && m_save.m_textSize != m_textSizeSaved) m_textSizeRun = -1;
        m_textSizeSaved = m_save.m_textSize;
        float size = KivTextSize.Scale(TextSize);
        if (m_font == null || size == m_font.m_size) return;
        m_font.m_size = size;
        m_map?.m_layerLocked.Forget();
        // The settings lay out their rows by the lines' height.
        m_setting?.OnResolution();
    }

    public void OnFrameRender()
    {
        if (!P.Graphics.HasMainCamera) return;
        ApplyTextSize();
        // Drawn straight into the window, the frame's own first clear is the only one it needs.
        P.Graphics.WindowCovered = CoversWindow();
        G.SetRT(CreateFrameRT());
        m_shown.Clear();
        OnDraw();
        var log = G.m_log;
        for (int i = 0; i < log.Count; i++) m_font.Draw(log[i], 0, 40 * i, Color.White, -1, -1, 1);
        RenderNow();
    }

    /// <summary>
    /// The target the frame is drawn into first. A level's end enlarges that picture up to twice over, so
    /// then it is drawn at the canvas's full units, and the enlarged one keeps the detail a window of
    /// fewer pixels than units can show; the enlargement itself lands in a target of the window's pixels.
    /// </summary>
    IRenderTarget CreateFrameRT()
    {
        bool zooms = m_state == G.STATE_APP_LEVEL && (m_level.IsFail() || m_level.IsSuccess());
        if (zooms) return P.Graphics.GetTemporaryRT((int)m_rcGame.width, (int)m_rcGame.height);
        return DrawsStraight() ? m_rt : G.CreateRT();
    }

    /// <summary>
    /// Whether the canvas has the window's own pixels, one for one: a portrait window at most 1024 pixels
    /// wide, laid out for its present size. Its frame is drawn straight into the window then, which
    /// spares a target as large as the window and the copy of it.
    /// </summary>
    bool DrawsStraight()
    {
        var win = P.Window;
        return P.Graphics.DrawsStraight && m_rcClient.x <= 0 && (int)win.Width == (int)m_windowWidth && (int)win.Height == (int)m_windowHeight
            && win.PixelWidth == m_canvasPixelWidth && win.PixelHeight == m_canvasPixelHeight;
    }

    public void OnDraw()
    {
        if (m_state == G.STATE_APP_LEVEL) m_level.OnDraw();
        else if (m_state == G.STATE_APP_MAP) m_map.OnDraw();
        for (int i = 0; i < m_popups.Count; i++)
        {
            DrawRect(m_colorBright, m_rcGame, 1);
            DrawRect(m_colorDark, m_rcGame, 1);
            m_shown.BeginLayer();
            m_panel = m_popups[i].Inside;
            m_popups[i].OnDraw();
            m_panel = default;
        }
        m_focus?.Draw();
    }

    public void ToState(int state)
    {
        m_state = state;
        m_timeState = m_time;
        if (state == G.STATE_APP_LEVEL) PlayLevelMusic();
        else if (state == G.STATE_APP_MAP) PlayMapMusic();
    }

    /// <summary>Opens a level of the daily tower whose levels are ready; the date stays with the level.</summary>
    public void LoadDaily(int index)
    {
        if (!m_daily.IsReady() || index < 0 || index >= m_daily.m_db.Count) return;
        m_state = G.STATE_APP_LEVEL;
        m_timeState = m_time;
        PlayLevelMusic();
        m_level.LoadDaily(m_daily.m_db[index], m_daily.m_date, index);
        m_card.OpenBefore(m_daily.m_db[index]);
    }

    public void LoadLevel(int index)
    {
        // a level opened some other way ends a wait at the daily door
        m_map?.m_door.Cancel();
        m_state = G.STATE_APP_LEVEL;
        m_timeState = m_time;
        PlayLevelMusic();
        m_level.Load(index);
        // A level the database does not hold went back to the map.
        if (m_state == G.STATE_APP_LEVEL) m_card.OpenBefore(m_db[index]);
    }

    // ---- Popups ----------------------------------------------------------------------------------

    public bool HasPopup() => m_popups.Count > 0;
    public KivPopup GetPopup() => m_popups.Count > 0 ? m_popups[^1] : null;

    public void OpenPopup(KivPopup popup)
    {
        G.m_input.Reset();
        m_popupsOpened++;
        m_popups.Add(popup);
        popup.Init();
    }

    public void ClosePopup(bool all = false)
    {
        G.m_input.Reset();
        if (all) m_popups.Clear();
        else if (m_popups.Count > 0) m_popups.RemoveAt(m_popups.Count - 1);
    }

    public void ShowMessage(string text)
    {
        m_message.m_text = text;
        OpenPopup(m_message);
    }

    public void ShowSetting() => OpenPopup(m_setting);
    public void ShowLifeShop() => OpenPopup(m_shopLife);
    public void ShowLockerShop() => OpenPopup(m_shopLocker);

    public void ShowResult(int result)
    {
        m_result.m_result = result;
        OpenPopup(m_result);
    }

    // ---- Music -----------------------------------------------------------------------------------

    public void PlayMapMusic() => PlayMusic(G.m_clipMap);
    public void PlayLevelMusic()
    {
        G.ReadLevelMusic();
        PlayMusic(G.m_clipLevel);
    }

    void PlayMusic(IAudioClip clip)
    {
        var a = G.m_audio;
        if (a == null) return;
        a.Clip = clip;
        if (m_save != null && m_save.MusicOn) a.Play();
    }

    public void UpdateAudio()
    {
        var a = G.m_audio;
        if (a == null) return;
        a.Volume = m_save.MusicGain;
        if (m_save.MusicOn && !a.IsPlaying) a.Play();
        else if (!m_save.MusicOn && a.IsPlaying) a.Stop();
    }

    // ---- Window and canvas -----------------------------------------------------------------------

    int m_pixelWidth;

    public void UpdateResolution()
    {
        var win = P.Window;
        float width = win.Width, height = win.Height;
        m_windowWidth = width;
        m_windowHeight = height;
        m_windowRatio = width / height;
        var safe = win.SafeArea;
        Rec2 rcSafe;
        float canvasHeight;
        if (m_windowRatio > G.DEFAULT_RATIO)
        {
            float d = (int)(height * 0.5625f);
            m_rcClient = new Rec2((width - d) * 0.5f, 0, d, height);
            m_clientRatio = d / height;
            rcSafe = new Rec2(0, safe.y, d, safe.height);
            canvasHeight = 1820;
        }
        else
        {
            m_rcClient = new Rec2(0, 0, width, height);
            m_clientRatio = width / height;
            rcSafe = new Rec2(safe.x, safe.y, safe.width, safe.height);
            canvasHeight = (int)(1024 / m_clientRatio);
        }
        m_rcGame = new Rec2(0, 0, 1024, canvasHeight);
        m_scaleClientToGame = 1024 / m_rcClient.width;
        // A framebuffer larger than the window (a high-density screen) shows the client in more pixels.
        m_pixelWidth = win.PixelWidth;
        float px = width > 0 ? m_pixelWidth / width : 1, py = height > 0 ? win.PixelHeight / height : 1;
        m_canvasPixelWidth = Math.Clamp((int)MathF.Round(m_rcClient.width * px), 1, (int)m_rcGame.width);
        m_canvasPixelHeight = Math.Clamp((int)MathF.Round(m_rcClient.height * py), 1, (int)m_rcGame.height);
        P.Graphics.TextureScale = m_canvasPixelWidth / m_rcGame.width;
        float k = m_scaleClientToGame;
        m_rcSafe = new Rec2(rcSafe.x * k, rcSafe.y * k, rcSafe.width * k, rcSafe.height * k);
        // Across in the canvas's units; down in the units the canvas is stretched to the client's height by,
        // which the whole pixels of the client's width make a hair smaller than across.
        float ky = m_rcGame.height / m_rcClient.height;
        m_rcWindow = new Rec2(-m_rcClient.x * k, -m_rcClient.y * ky, width * k, height * ky);
        m_canvasToWindow = ScreenFromCanvas(m_rcClient);
        m_barMatrix = m_canvasToWindow;

        m_wall?.UpdateResolution();
        m_map?.UpdateResolution();
        m_level?.UpdateResolution();
        m_message?.UpdateResolution();
        m_card?.UpdateResolution();
        m_quit?.UpdateResolution();
        m_shopLife?.UpdateResolution();
        m_shopLocker?.UpdateResolution();
        m_setting?.UpdateResolution();
        m_result?.UpdateResolution();
    }

    public void ResetMatrix() => m_matrix = Matrix4x4.Identity;

    public void UpdateScreenMatrix(Rec2 rc)
    {
        float r = m_windowRatio, ww = m_windowWidth, wh = m_windowHeight;
        float cx = rc.x + rc.width * 0.5f, cy = rc.y + rc.height * 0.5f;
        var s = Matrix4x4.CreateScale(2 * r * rc.width / ww, 2 * rc.height / wh, 1);
        var t = Matrix4x4.CreateTranslation(r * (2 * cx / ww - 1), -(2 * cy / wh - 1), 0);
        m_matrix = s * t;
    }

    /// <summary>
    /// Drawing space of the canvas to the window's, with the canvas covering rc (window pixels from the
    /// top-left): x in [-r, r] and y in [-1, 1] land on rc's edges.
    /// </summary>
    Matrix4x4 ScreenFromCanvas(Rec2 rc)
    {
        float r = m_windowRatio, ww = m_windowWidth, wh = m_windowHeight;
        return Matrix4x4.CreateScale(rc.width / ww, rc.height / wh, 1)
            * Matrix4x4.CreateTranslation(r * ((2 * rc.x + rc.width) / ww - 1), 1 - (2 * rc.y + rc.height) / wh, 0);
    }

    /// <summary>Drawing space of the canvas to itself with the whole canvas moved onto rc (canvas units), as a zoom draws it.</summary>
    public Matrix4x4 CanvasOnto(Rec2 rc)
    {
        float r = m_windowRatio, w = m_rcGame.width, h = m_rcGame.height;
        float cx = rc.x + rc.width * 0.5f, cy = rc.y + rc.height * 0.5f;
        return Matrix4x4.CreateScale(rc.width / w, rc.height / h, 1) * Matrix4x4.CreateTranslation(r * (2 * cx / w - 1), 1 - 2 * cy / h, 0);
    }

    public void UpdateMatrix(Rec2 rc, float angle)
    {
        float r = m_windowRatio, w = m_rcGame.width, h = m_rcGame.height;
        float cx = rc.x + rc.width * 0.5f, cy = rc.y + rc.height * 0.5f;
        // Row vectors: the rotation comes first, then the scale, then the move.
        var s = Matrix4x4.CreateScale(2 * r * rc.width / w, 2 * rc.height / h, 1);
        var t = Matrix4x4.CreateTranslation(r * (2 * cx / w - 1), 1 - 2 * cy / h, 0);
        if (angle == 0) m_matrix = s * t;
        else m_matrix = Matrix4x4.CreateRotationZ(angle * G.RAD_TO_DEG * (MathF.PI / 180f)) * s * t;
    }

    /// <summary>Window pixels with the origin bottom-left to canvas units; not clamped.</summary>
    public Vec2 WindowToGameCoords(float x, float y) =>
        new((x - m_rcClient.x) * m_scaleClientToGame, (m_windowHeight - y - m_rcClient.y) * m_scaleClientToGame);

    public void DrawPasses(IMaterial material, float opacity, int mesh, bool flip)
    {
        if (material == null) return;
        if (opacity != 1) material.Color = new Color(opacity, opacity, opacity, opacity);
        var gfx = P.Graphics;
        for (int pass = 0; pass < material.PassCount; pass++)
        {
            if (!material.SetPass(pass)) continue;
            IMesh m = mesh switch
            {
                G.MESH_STD => m_mesh.m_custom ? m_mesh.m_meshCustom : flip ? m_mesh.m_meshFlip : m_mesh.m_mesh,
                G.MESH_GROUND => m_meshGround.m_mesh,
                G.MESH_TEXT => m_meshText.m_mesh,
                G.MESH_FRAME => m_meshFrame.m_mesh,
                _ => null,
            };
            if (m != null) gfx.DrawMeshNow(m, m_drawToWindow ? m_matrix * m_barMatrix : m_matrix);
        }
        if (opacity != 1) material.Color = Color.White;
    }

    public void RenderNow()
    {
        var frame = G.SetRT(m_rt);
        P.Graphics.WindowCovered = CoversWindow();
        if (frame == m_rt) return;
        // A window wider than the canvas shows the tower's wall going on beside it.
        if (m_wall != null && m_rcClient.x > 0)
        {
            bool level = m_state == G.STATE_APP_LEVEL;
            m_wall.DrawBars(level ? m_level.m_spriteBack.m_rc.y : m_map.m_spriteBack.m_rc.y);
            if (m_zoomed != null) DrawZoomedIntoBars();
            if (level) m_level.m_hud.DrawInBars();
            if (level) m_level.m_starFlight.DrawInBars();
            m_wall.DrawBarWashes();
        }
        if (m_zoomed != null)
        {
            G.ReleaseRT(m_zoomed);
            m_zoomed = null;
            m_barMatrix = m_canvasToWindow;
        }
        // The frame holds the client's own pixels; laid on whole pixels they are copied one for one, where
        // the half pixel a wide window's centring can leave would blend each with its neighbour.
        var rc = m_rcClient;
        rc.x = MathF.Floor(rc.x);
        rc.y = MathF.Floor(rc.y);
        UpdateScreenMatrix(rc);
        m_materialTexture24.MainTexture = frame;
        DrawPasses(m_materialTexture24, 1, G.MESH_STD, false);
        m_materialTexture24.MainTexture = null;
        G.ReleaseRT(frame);
    }

    /// <summary>
    /// Whether this frame's bars and picture leave no pixel of the window undrawn: a portrait window is
    /// all canvas, a wider one has its wall beside it. A window resized since the layout was made is not.
    /// </summary>
    bool CoversWindow()
    {
        var win = P.Window;
        if ((int)win.Width != (int)m_windowWidth || (int)win.Height != (int)m_windowHeight) return false;
        return m_rcClient.x <= 0 || m_wall != null;
    }

    public void Erase(Color color) => DrawRect(color, m_rcGame, 1);

    /// <summary>
    /// Enlarges the picture drawn so far onto rc (canvas units). In a window wider than the canvas the bars
    /// take the same enlargement, and the picture goes on over them where it now reaches past the canvas,
    /// so the wall's bricks meet the canvas's at one size.
    /// </summary>
    public void Zoom(Rec2 rc)
    {
        var previous = G.SetRT(G.CreateRT());
        UpdateMatrix(rc, 0);
        m_materialTexture24.MainTexture = previous;
        DrawPasses(m_materialTexture24, 1, G.MESH_STD, false);
        m_materialTexture24.MainTexture = null;
        if (m_rcClient.x <= 0)
        {
            G.ReleaseRT(previous);
            return;
        }
        // A frame drawn twice without being shown keeps only its last zoom.
        G.ReleaseRT(m_zoomed);
        m_zoomed = previous;
        m_barMatrix = CanvasOnto(rc) * m_canvasToWindow;
    }

    /// <summary>The picture before its zoom, enlarged into the window as the canvas's copy of it is.</summary>
    void DrawZoomedIntoBars()
    {
        UpdateMatrix(m_rcGame, 0);
        m_materialTexture24.MainTexture = m_zoomed;
        m_drawToWindow = true;
        DrawPasses(m_materialTexture24, 1, G.MESH_STD, false);
        m_drawToWindow = false;
        m_materialTexture24.MainTexture = null;
    }

    /// <summary>Whether nothing of rc can show: off the canvas, or off the window while drawing into it.</summary>
    public bool IsOutside(Rec2 rc)
    {
        var area = m_drawToWindow ? m_rcWindow : m_rcGame;
        return rc.x > area.Right() || rc.y > area.Bottom() + 64 || rc.x + rc.width < area.x || rc.y + rc.height < area.y;
    }

    // ---- Drawing calls ---------------------------------------------------------------------------

    public void Draw(KivSprite sprite, int fx = -1, Color? color = null, int draw = G.DRAW_STD, float opacity = 1, bool text = false, float scale = 1)
    {
        if (sprite == null || opacity == 0 || !sprite.m_visible) return;
        var rc = sprite.m_rc;
        rc.Scale(scale);
        Vec2 offset = Vec2.Zero;
        if (fx != -1)
        {
            offset = Perlin(fx == 0 ? sprite.m_id : fx);
            rc.x += offset.x;
            rc.y += offset.y;
        }
        int mesh;
        if (text)
        {
            m_matrix = Matrix4x4.CreateTranslation(m_windowRatio * 2 * offset.x / m_rcGame.width, -2 * offset.y / m_rcGame.height, 0);
            mesh = G.MESH_TEXT;
        }
        else
        {
            if (IsOutside(rc)) return;
            UpdateMatrix(rc, sprite.m_angle);
            mesh = G.MESH_STD;
        }
        bool custom = m_mesh.BeginCustomUV(sprite);
        IMaterial material;
        float passOpacity;
        if (color.HasValue)
        {
            var c = color.Value;
            float a = opacity == 1 ? c.a : c.a * opacity;
            material = draw == G.DRAW_COLOR ? m_materialColorTexture32 : m_materialTintTexture32;
            material.Color = new Color(c.r * a, c.g * a, c.b * a, a);
            passOpacity = 1;
        }
        else if (draw == G.DRAW_ONE) { material = m_materialOneTexture32; passOpacity = opacity; }
        else if (opacity == 1) { material = m_materialTexture32; passOpacity = 1; }
        else { material = m_materialOpacityTexture32; passOpacity = opacity; }
        material.MainTexture = sprite.GetFrame();
        DrawPasses(material, passOpacity, mesh, sprite.m_flip);
        if (custom) m_mesh.EndCustomUV();
    }

    public void DrawBlend(KivSprite sprite, int fx = -1, float opacity = 1) => Draw(sprite, fx, null, G.DRAW_STD, opacity, false, 1);
    public void DrawFx(KivSprite sprite, int fx = 0, float opacity = 1) => Draw(sprite, fx, null, G.DRAW_STD, opacity, false, 1);
    public void DrawScale(KivSprite sprite, int fx = -1, float scale = 1, float opacity = 1) => Draw(sprite, fx, null, G.DRAW_STD, opacity, false, scale);
    public void DrawOne(KivSprite sprite, int fx = -1, float opacity = 1) => Draw(sprite, fx, null, G.DRAW_ONE, opacity, false, 1);
    public void DrawTint(KivSprite sprite, Color color, int fx = -1) => Draw(sprite, fx, color, G.DRAW_STD, 1, false, 1);
    public void DrawColor(KivSprite sprite, Color color, int fx = -1) => Draw(sprite, fx, color, G.DRAW_COLOR, 1, false, 1);

    public void DrawRect(Color color, Rec2 rc, float opacity = 1)
    {
        float a = opacity == 1 ? color.a : color.a * opacity;
        m_materialBrush.Color = a == 1 ? new Color(color.r, color.g, color.b, 1) : new Color(color.r * a, color.g * a, color.b * a, a);
        DrawMaterial(m_materialBrush, rc, 1);
    }

    public void DrawRectBorder(Color color, Rec2 rc, float opacity = 1)
    {
        DrawRect(color, new Rec2(rc.x, rc.y, rc.width, 2), opacity);
        DrawRect(color, new Rec2(rc.x, rc.Bottom() - 2, rc.width, 2), opacity);
        DrawRect(color, new Rec2(rc.x, rc.y, 2, rc.height), opacity);
        DrawRect(color, new Rec2(rc.Right() - 2, rc.y, 2, rc.height), opacity);
    }

    public void DrawMaterial(IMaterial material, Rec2 rc, float opacity = 1)
    {
        if (IsOutside(rc)) return;
        UpdateMatrix(rc, 0);
        DrawPasses(material, opacity, G.MESH_STD, false);
    }

    public void DrawGround(KivSprite sprite, float y) => DrawGround(sprite, y, m_materialTexture32, 1);
    public void DrawGround(KivSprite sprite, float y, float opacity) => DrawGround(sprite, y, m_materialOpacityTexture32, opacity);

    public void DrawGround(KivSprite sprite, float y, IMaterial material, float opacity)
    {
        var rc = new Rec2(0, y, m_rcGame.width, 128);
        if (IsOutside(rc)) return;
        UpdateMatrix(rc, 0);
        material.MainTexture = sprite?.GetFrame();
        DrawPasses(material, opacity, G.MESH_GROUND, false);
    }

    public void DrawFrame(Rec2 rc, string caption)
    {
        m_matrix = Matrix4x4.Identity;
        m_meshFrame.CreateFrame(rc);
        m_materialFrame.MainTexture = m_spriteFrameCorner.GetFrame();
        m_materialFrame.SetTexture("_Tex2", m_spriteFrameBorder.GetFrame());
        m_materialFrame.SetTexture("_Tex3", m_spriteFrameCorner2.GetFrame());
        m_materialFrame.SetTexture("_Tex4", m_spriteFrameBorder2.GetFrame());
        DrawPasses(m_materialFrame, 1, G.MESH_FRAME, false);
        if (!string.IsNullOrEmpty(caption)) DrawText(caption, rc.CenterX(), rc.y + 80, G.FONT_SCALE, -1, null, 1, new Rec2(rc.x, rc.y, rc.width, KivPopup.HEAD_HEIGHT));
    }

    /// <summary>Texts on a popup's light panel: white there would reach only 2:1, this brown over 6:1.</summary>
    public static readonly Color INK_ON_PANEL = new(58 / 255f, 34 / 255f, 22 / 255f, 1);
    // The light panel of the popup being drawn; empty outside popups.
    Rec2 m_panel;

    /// <summary>The colour of a text at rc unless it asks for one: the panel's ink on a popup's panel, white elsewhere.</summary>
    public Color InkAt(Rec2 rc)
    {
        var p = m_panel;
        bool onPanel = p.width > 0 && rc.CenterX() >= p.x && rc.CenterX() <= p.Right() && rc.CenterY() >= p.y && rc.CenterY() <= p.Bottom();
        return onPanel ? INK_ON_PANEL : Color.White;
    }

    public static bool IsDark(Color c) => c.r + c.g + c.b < 1.5f;

    /// <param name="box">where the text is laid out, for what the frame shows; its own size when none is given.
    /// A text larger than its box (at a large text size) is shrunk to fit and kept inside it.</param>
    public float DrawText(string value, float x, float y, float scale = -1, int fx = -1, Color? color = null, float opacity = 1, Rec2? box = null)
    {
        var rc = FitText(value, x, y, ref scale, box);
        if (IsOutside(rc)) return 0;
        var ink = color ?? InkAt(rc);
        m_font.Draw(value, rc.x, rc.y, ink, scale, fx, opacity);
        m_shown.AddText(value, rc, box ?? rc, IsDark(ink));
        return rc.width;
    }

    /// <summary>Notes a text as DrawText would, without drawing it: its picture is kept from an earlier frame.</summary>
    public void ShowText(string value, float x, float y, float scale, Rec2 box)
    {
        var rc = FitText(value, x, y, ref scale, box);
        if (!IsOutside(rc)) m_shown.AddText(value, rc, box);
    }

    /// <summary>Where a text centred on x, y goes: shrunk to its box if larger, then moved in where it would cross an edge.</summary>
    Rec2 FitText(string value, float x, float y, ref float scale, Rec2? box)
    {
        var size = m_font.GetTextSize(value, scale);
        if (box is not Rec2 b) return new Rec2(x - size.x / 2, y - size.y / 2, size.x, size.y);
        float k = Math.Min(1, Math.Min(size.x > 0 ? b.width / size.x : 1, size.y > 0 ? b.height / size.y : 1));
        if (k < 1)
        {
            scale = (scale == -1 ? m_font.m_scale : scale) * k;
            size = m_font.GetTextSize(value, scale);
        }
        float left = G.Clamp(x - size.x / 2, b.x, Math.Max(b.x, b.Right() - size.x));
        float top = G.Clamp(y - size.y / 2, b.y, Math.Max(b.y, b.Bottom() - size.y));
        return new Rec2(left, top, size.x, size.y);
    }

    /// <summary>What the screen is, as the frame's texts name it.</summary>
    public string ScreenName => m_state == G.STATE_APP_LEVEL ? "level" : "map";

    /// <summary>The top popup's name, or "none".</summary>
    public string PopupName => HasPopup() ? GetPopup().Name : "none";

    public void DrawRetryButton(Rec2 rc)
    {
        m_spriteButton.Center(rc);
        Draw(m_spriteButton);
        var icon = m_save.m_lives < 1 ? m_spriteLifeOff : m_spriteLifeOn;
        icon.Center(rc);
        Draw(icon);
        // The retry button stands alone on its row: its long label may reach well past its sides.
        DrawLabel(LABEL_RETRY, null, rc, 0.8f, 96);
    }

    /// <summary>Retry takes the hero back to the start of his puzzle, for the life drawn on the button.</summary>
    public static string LABEL_RETRY => KivText.Get("result.retry");

    /// <summary>A button's label centred under it, on one line or, with a second, on two; both lines at one scale, the smaller that fits.</summary>
    /// <param name="side">how far the label may reach past each side of the button: less where buttons stand close</param>
    public void DrawLabel(string label, string label2, Rec2 button, float scale, float side = 32)
    {
        var box = LabelBox(button, label2 == null ? 1 : 2, side);
        float x = button.CenterX(), y = button.Bottom() + 32;
        if (label2 == null)
        {
            DrawText(label, x, y, scale, -1, null, 1, box);
            return;
        }
        float w = Math.Max(m_font.GetTextSize(label, scale).x, m_font.GetTextSize(label2, scale).x);
        float h = 2 * m_font.GetHeight(scale) + m_font.GetLineSpacing(scale);
        float k = Math.Min(1, Math.Min(box.width / w, box.height / h));
        scale *= k;
        float line = m_font.GetHeight(scale), first = Math.Max(y, box.y + line / 2);
        DrawText(label, x, first, scale, -1, null, 1, box);
        DrawText(label2, x, first + line + m_font.GetLineSpacing(scale), scale, -1, null, 1, box);
    }

    public void DrawFloorButton(float x, float y) => DrawIconButton(m_spriteLocker, KivText.Get("button.unlock"), x, y);
    public void DrawUnlockButton(float x, float y) => DrawIconButton(m_spriteKey, KivText.Get("button.unlock"), x, y);
    public void DrawBuyButton(float x, float y) => DrawIconButton(m_spriteBuy, KivText.Get("button.change"), x, y);

    void DrawIconButton(KivSprite icon, string label, float x, float y)
    {
        m_spriteButton.Set(x, y);
        Draw(m_spriteButton);
        icon.Set(x, y);
        Draw(icon);
        var button = m_spriteButton.m_rc;
        DrawText(label, x, y + 96, 1, -1, null, 1, new Rec2(button.x - 32, button.Bottom(), button.width + 64, 64));
    }

    /// <summary>The strip under a button that its label may take: a little wider than the button, 64 high, and 48 more for a second line.</summary>
    public static Rec2 LabelBox(Rec2 button, int lines = 1, float side = 32) => new(button.x - side, button.Bottom(), button.width + 2 * side, 64 + 48 * (lines - 1));

    public Vec2 Perlin(int id)
    {
        // The sway of buttons and decorations is the first thing reduced motion stills.
        if (KivMotion.Reduced) return Vec2.Zero;
        float a = (id * 0.42f + m_time) * 0.5f;
        float nx = G.Clamp(Noise.Perlin(a, 0));
        float ny = G.Clamp(Noise.Perlin(0, a));
        return new Vec2((2 * nx - 1) * G.HUD_PERLIN, (2 * ny - 1) * G.HUD_PERLIN);
    }

    public float Perlin() => Noise.Perlin(m_time * 0.5f, 0);
}
