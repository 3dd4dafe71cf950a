/*
 * Gives the game its shared constants, the single set of global service objects and the small
 * helpers that the other classes call statically. InitApp has to run first: it stores the platform
 * and audio source, seeds the random generator and builds the game and its input, and InitGame
 * then initialises the game; KivCamera makes these calls from OnCreate and OnStart. The
 * render-target and texture helpers reach the graphics and resources through m_platform, and the
 * Rand overloads draw from m_random, so they fail before InitApp. The number, text and byte
 * helpers keep no state, and the readers advance an offset the caller owns.
 */
using System.Globalization;
using Kiv.Platform;

namespace Kiv;

/// <summary>Game-wide constants, enumerations, global objects and small helpers.</summary>
public static class G
{
    // Angles
    public const float PI = 3.1415927f;
    public const float RAD_0 = 0f, RAD_45 = 0.7853982f, RAD_90 = 1.5707964f, RAD_135 = 2.3561945f, RAD_180 = 3.1415927f;
    public const float RAD_225 = 3.9269907f, RAD_270 = 4.712389f, RAD_315 = 5.497787f, RAD_360 = 6.2831855f;
    public const float RAD_120 = 2.0943952f, RAD_240 = 4.1887903f;
    public static readonly float RAD_1 = BitConverter.Int32BitsToSingle(0x3C8EFA34);
    public static readonly float DEG_TO_RAD = BitConverter.Int32BitsToSingle(0x3C8EFA34);
    public static readonly float RAD_TO_DEG = BitConverter.Int32BitsToSingle(0x42652EE6);
    /// <summary>
    /// Down is a quarter turn and up three quarters, so angles grow clockwise on a canvas whose y
    /// runs downward.
    /// </summary>
    public const float ANGLE_LEFT = 3.1415927f, ANGLE_RIGHT = 0f, ANGLE_UP = 4.712389f, ANGLE_DOWN = 1.5707964f;

    // Canvas and layout
    public const float DEFAULT_WIDTH = 1024f;
    public const float DEFAULT_HEIGHT = 1820f;
    /// <summary>
    /// This is 9/16 exactly, while 1024 / 1820 is about 0.5626, so it is not interchangeable with
    /// the quotient of the two sizes above.
    /// </summary>
    public const float DEFAULT_RATIO = 0.5625f;
    public const int COL_COUNT = 8;
    /// <summary>
    /// Eight columns of 128 fill the default width of 1024, so COL_COUNT, ITEM_WIDTH and
    /// DEFAULT_WIDTH have to change together, and ITEM_WIDTH_HALF with them.
    /// </summary>
    public const float ITEM_WIDTH = 128f;
    public const float ITEM_WIDTH_HALF = 64f;
    public const float ITEM_HEIGHT = 256f;
    public const float LEVEL_Y = 700f;
    public const float HERO_Y = 476f;
    public const float HERO_SPEED = 450f;
    public const float HERO_DURATION = 0.6f;
    public const float CHOICE_Y = 700f;
    public const float HUD_PERLIN = 10f;
    public const float ZOOM_DELAY = 1f;
    public const int SOLUTION_MAXCALL = 128;
    public const float SWIPE_DISTANCE = 150f;
    /// <summary>
    /// 30 degrees, in radians.
    /// </summary>
    public const float SWIPE_ANGLE = 0.5235988f;
    public const int STATS_REQUESTSIZE = 96;
    public const int LIVES_MAX = 5;
    public const int LIVES_DIAMONDS = 3;
    public const float MAP_Y = 700f;
    public const float MAP_SPACE = 450f;
    public const float MAP_HEIGHT = 180f;
    public const float MAP_MAX = 7600f;
    public const int FLOOR_COUNT = 20;
    public const int FLOORLEVEL_COUNT = 3;
    /// <summary>
    /// Written out, not derived: 20 floors of 3 levels make 60, and 60 levels of 3 stars make the
    /// 180 of STAR_COUNT. Changing one factor means changing the products by hand.
    /// </summary>
    public const int LEVEL_COUNT = 60;
    public const int STAR_COUNTPERLEVEL = 3;
    public const int STAR_COUNT = 180;
    public const int STAR_DIAMONDS = 2;
    public const int STAR_NEEDCOUNT = 9;
    public const float FONT_SCALE = 1.6f;
    public const float FONT_SCALE_BUTTON_1 = 0.8f;
    public const float FONT_SCALE_BUTTON_2 = 1f;
    public const float FONT_SCALE_BUTTON_3 = 1.2f;
    public const int SAVEGAME_VERSION = 2;

    // Enumerations
    public const int STATE_APP_NONE = 0, STATE_APP_MAP = 1, STATE_APP_LEVEL = 2;
    public const int STATE_MAP_READY = 0;
    public const int STATE_LEVEL_NONE = 0, STATE_LEVEL_LOAD = 1, STATE_LEVEL_PLAY = 2, STATE_LEVEL_FAIL = 3, STATE_LEVEL_SUCCESS = 4;
    public const int STATE_RESULT_READY = 0;
    public const int STATE_SHOP_READY = 0;
    public const int STATE_SETTING_READY = 0;
    public const int STATE_MSG_READY = 0;
    public const int RESULT_PAUSE = 0, RESULT_SUCCESS = 1, RESULT_FAIL = 2;
    public const int ITEM_NONE = 0, ITEM_STAR = 1, ITEM_DOOR = 2, ITEM_CHEST = 3, ITEM_EXIT = 4, ITEM_GUARD = 5, ITEM_HERO = 6;
    public const int ITEM_LADDER = 7, ITEM_MONSTER = 8, ITEM_SLAB = 9, ITEM_SPIKE = 10, ITEM_TUNNEL = 11;
    /// <summary>
    /// KivBoard.Toggle compares this value on a fired slab with the one stored for each door,
    /// guard, monster and tunnel, and flips the flag of those that are equal.
    /// </summary>
    public const int SLAB_NONE = 0, SLAB_DOOR = 1, SLAB_GUARD = 2, SLAB_MONSTER = 3, SLAB_TUNNEL = 4;
    public const int MESH_STD = 0, MESH_GROUND = 1, MESH_TEXT = 2, MESH_FRAME = 3;
    public const int DRAW_STD = 0, DRAW_ONE = 1, DRAW_COLOR = 2;
    public const int READING_NEAR = 0, READING_CENTER = 1, READING_FAR = 2;
    public const int UV_STD = 0, UV_RECT = 1, UV_RECTROT = 2, UV_PACK = 3;
    public const int CONTROLLER_NONE = 0, CONTROLLER_MOUSE = 1, CONTROLLER_TOUCH = 2;
    public const int KEY_NONE = 0, KEY_DOWN = 1, KEY_UP = 2, KEY_PUSH = 3;

    // Global objects, filled by InitApp
    public static IPlatform m_platform;
    public static bool m_mouseCaps;
    public static bool m_touchCaps;
    public static int m_controller;
    public static Random m_random;
    public static IAudioSource m_audio;
    public static IAudioClip m_clipMap;
    public static IAudioClip m_clipLevel;
    public static List<string> m_log;
    public static KivGame m_game;
    public static KivInput m_input;
    /// <summary>
    /// Keyed by the path without its "Textures/" prefix. A null value records a texture that did
    /// not load.
    /// </summary>
    public static Dictionary<string, ITexture> m_textures;

    /// <summary>The maker's web site, a build setting the program sets before start-up; empty when the build names none.</summary>
    public static string s_webSite = "";
    public const string PRIVACY_PAGE = "/legal/privacy-policy/";
    /// <summary>The pages that come with the program, opened when there is no web site to send the player to.</summary>
    public const string ABOUT_FILE = "about.html", PRIVACY_FILE = "privacy.html";
    /// <summary>Where those pages are: beside the program unless the program finds them elsewhere.</summary>
    public static string s_pagesFolder = AppContext.BaseDirectory;

    // ---- Start-up -------------------------------------------------------------------------------

    public static void InitApp(IPlatform platform, IAudioSource audio)
    {
        // Stored before anything else is built, because Gfx and the texture helpers read it from
        // here.
        m_platform = platform;
        // Keep the screen on and see a finger only as a touch.
        platform.Window.KeepAwake = true;
        platform.Input.SimulateMouseWithTouches = false;
        m_mouseCaps = platform.Input.MousePresent;
        m_touchCaps = platform.Input.TouchSupported;
        m_controller = CONTROLLER_MOUSE;
        m_textures = new Dictionary<string, ITexture>();
        // The clock is read four times, as milliseconds, seconds, minutes and hours.
        int ms = platform.Clock.Now.Millisecond;
        int s = platform.Clock.Now.Second;
        int mn = platform.Clock.Now.Minute;
        int h = platform.Clock.Now.Hour;
        // The seed is the millisecond of the day: 01:02:03.004 gives 4 + 3000 + 120000 + 3600000 =
        // 3723004. The largest sum, 86399999, fits an int.
        int seed = unchecked(ms + s * 1000 + mn * 60000 + h * 3600000);
        m_random = new Random(seed);
        m_log = new List<string>();
        m_clipMap = platform.Resources.LoadAudio("Audio/map");
        // Clearing the clip together with its flag lets ReadLevelMusic load it again after a new
        // InitApp.
        m_clipLevel = null;
        s_levelMusicRead = false;
        m_audio = audio;
        // The game must exist before the input, which takes it as an argument. Its Init waits for
        // InitGame.
        m_game = new KivGame();
        m_input = new KivInput(m_game);
    }

    public static void InitGame() => m_game.Init();

    /// <summary>
    /// Records that loading was attempted, not that it succeeded; a null m_clipLevel alone could
    /// not tell the two apart.
    /// </summary>
    static bool s_levelMusicRead;

    /// <summary>
    /// The levels' music, read once: in the frame after the first, since the map's music is the one the
    /// first screen plays and its 3 MB need not wait for the window; at the latest when a level opens.
    /// </summary>
    public static void ReadLevelMusic()
    {
        if (s_levelMusicRead) return;
        // Set before the load, so a load that throws is not repeated on later calls.
        s_levelMusicRead = true;
        m_clipLevel = m_platform.Resources.LoadAudio("Audio/level");
    }

    public static void Play(IAudioClip clip, float volume = 1)
    {
        // No sound is played while there is no game or save yet, when the effects volume is zero,
        // or when the platform supplied no audio source.
        var save = m_game?.m_save;
        if (save != null && save.m_effectsVolume > 0) m_audio?.PlayOneShot(clip, volume * save.EffectsGain);
    }

    /// <summary>Stops start-up with one line for the player; the program exits with code 2.</summary>
    public static void Fatal(string message) => throw new FatalStartupException(message);

    // ---- Render targets --------------------------------------------------------------------------

    static IGraphics Gfx => m_platform.Graphics;

    /// <summary>A target for the whole canvas, at the pixels it is shown at; drawing into it stays in canvas units.</summary>
    public static IRenderTarget CreateRT() =>
        Gfx.GetTemporaryRT(m_game.m_canvasPixelWidth, m_game.m_canvasPixelHeight);

    public static void ReleaseRT(IRenderTarget rt)
    {
        if (rt != null) Gfx.ReleaseTemporaryRT(rt);
    }

    /// <summary>
    /// Returns the target that was active, so a caller can keep it and pass it back to SetRT when
    /// its own drawing is done.
    /// </summary>
    public static IRenderTarget SetRT(IRenderTarget rt)
    {
        var previous = Gfx.ActiveRT;
        Gfx.ActiveRT = rt;
        return previous;
    }

    public static IRenderTarget GetRT() => Gfx.ActiveRT;
    /// <summary>
    /// The first flag clears depth and the second colour, as the variants below show by setting one
    /// at a time.
    /// </summary>
    public static void ClearRT() => Gfx.Clear(true, true, Color.Black);
    public static void ClearDepthRT() => Gfx.Clear(true, false, Color.Black);
    public static void ClearColorRT() => Gfx.Clear(false, true, Color.Black);
    public static void ClearColorRT(Color color) => Gfx.Clear(false, true, color);
    public static void ClearColor32RT() => Gfx.Clear(false, true, m_game.m_colorClear);

    public static void Release(IMesh obj)
    {
        if (obj != null) Gfx.DestroyMesh(obj);
    }

    // ---- Texture cache ---------------------------------------------------------------------------

    public static ITexture GetTexture(string path)
    {
        // A cached null is returned as it is, so a missing texture costs one load attempt and
        // callers must be ready for null.
        if (m_textures.TryGetValue(path, out var t)) return t;
        t = m_platform.Resources.LoadTexture("Textures/" + path);
        m_textures[path] = t; // a miss is cached too
        return t;
    }

    public static void ReleaseTexture(string path)
    {
        // The entry goes before the unload, so the next GetTexture loads afresh instead of handing
        // out the unloaded object. A path that was not cached is ignored.
        if (!m_textures.TryGetValue(path, out var t)) return;
        m_textures.Remove(path);
        if (t != null) m_platform.Resources.Unload(t);
    }

    // ---- Text layout ----------------------------------------------------------------------------

    public static void BreakText(KivBreakTextInfo info, string text, float maxRowWidth, float textScale = -1, int reading = READING_CENTER)
        => KivBreakTextInfo.Break(info, text, maxRowWidth, textScale, reading);

    // ---- Numbers ---------------------------------------------------------------------------------

    public static float Frac(float v) => v - MathF.Truncate(v);
    public static float Clamp(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Clamp(float v, float a, float b) => v < a ? a : v > b ? b : v;
    /// <summary>
    /// Unlike the other overloads, an out-of-range value becomes def and not the nearest bound:
    /// Clamp(5, 0, 3, 1) gives 1.
    /// </summary>
    public static float Clamp(float v, float a, float b, float def) => v < a || v > b ? def : v;
    public static int Clamp(int v, int a, int b) => v < a ? a : v > b ? b : v;
    /// <summary>
    /// s is not clamped, so values outside 0..1 extrapolate beyond a and b.
    /// </summary>
    public static float LerpFloat(float s, float a, float b) => (b - a) * s + a;
    /// <summary>
    /// The cast cuts the scaled difference towards zero, so b is reached only when s gets to 1:
    /// LerpInt(0.99f, 0, 10) gives 9, and LerpInt(0.99f, 10, 0) gives 1.
    /// </summary>
    public static int LerpInt(float s, int a, int b) => a + (int)((b - a) * s);

    /// <summary>
    /// Eases s along half a cosine wave before interpolating; doIN governs the half below 0.5 and
    /// doOUT the rest, and a half switched off stays linear. Both curves pass through 0.5 at s =
    /// 0.5, so mixed halves join without a jump. For s = 0.25 the eased value is about 0.146. Keep
    /// s within 0..1, since the wave turns back beyond it: 1.5 eases to 0.5.
    /// </summary>
    public static float Interp(float s, float a = 0, float b = 1, bool doIN = true, bool doOUT = true)
    {
        bool flag = s < 0.5f ? doIN : doOUT;
        if (flag) s = (MathF.Sin(s * 3.1415927f + 4.712389f) + 1) * 0.5f;
        return (b - a) * s + a;
    }

    /// <summary>
    /// Swings between a and b with a period of 2π in time, starting from the midpoint at time 0.
    /// </summary>
    public static float Smooth(float time, float a = 0, float b = 1) => (b - a) * (MathF.Sin(time) + 1) * 0.5f + a;

    /// <summary>
    /// Direction from the first point to the second, within -π..π, so straight up comes out as
    /// -π/2, one full turn below ANGLE_UP. Coincident points have no direction and give -1.
    /// </summary>
    public static float Angle(float x1, float y1, float x2, float y2)
    {
        if (x1 == x2 && y1 == y2) return -1;
        return MathF.Atan2(y2 - y1, x2 - x1);
    }

    /// <summary>
    /// Null, malformed or overflowing text gives 0. Surrounding blanks and a leading sign are
    /// accepted, so " -7 " gives -7, but "2.5" and "1,000" give 0.
    /// </summary>
    public static int ParseInt(string str)
    {
        if (str == null) return 0;
        return int.TryParse(str, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
            CultureInfo.InvariantCulture, out int v) ? v : 0;
    }

    /// <summary>
    /// The invariant culture fixes the point as decimal separator whatever the player's locale:
    /// "1.5e2" gives 150 and "0,5" gives 0.
    /// </summary>
    public static float ParseFloat(string str)
    {
        if (str == null) return 0;
        return float.TryParse(str, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0;
    }

    /// <summary>
    /// Yields 0 to count - 1; a negative count throws.
    /// </summary>
    public static int Rand(int count) => m_random.Next(count);

    /// <summary>
    /// Both ends are included and may come in either order: for (3, 1) a draw of 0.99 gives 1 +
    /// (long)(0.99 * 3) = 3. The long arithmetic keeps hi - lo + 1 from overflowing on wide ranges.
    /// Two int arguments choose this overload, a float among them the one below.
    /// </summary>
    public static int Rand(int a, int b)
    {
        int lo = Math.Min(a, b), hi = Math.Max(a, b);
        return (int)(lo + (long)(m_random.NextDouble() * ((long)hi - lo + 1)));
    }

    public static float Rand(float a, float b)
    {
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        return lo + (hi - lo) * (float)m_random.NextDouble();
    }

    public static int GetDigitCount(int value) => value < 10 ? 1 : value < 100 ? 2 : value < 1000 ? 3 : 4;

    /// <summary>
    /// Least significant digit first, so 305 gives 5, 0, 3. Meant for 0 to 9999, as GetDigitCount
    /// stops at four; zero gives a single 0.
    /// </summary>
    public static int[] GetDigits(int value)
    {
        int n = GetDigitCount(value);
        var d = new int[n];
        for (int i = 0; i < n; i++) { d[i] = value % 10; value /= 10; }
        return d;
    }

    // ---- Bytes -----------------------------------------------------------------------------------

    public static bool ReadBool(byte[] bytes, ref int offset) => bytes[offset++] != 0;
    public static int ReadUI8(byte[] bytes, ref int offset) => bytes[offset++];

    /// <summary>
    /// Low byte first: 0x34, 0x12 reads as 52 + 18 * 256 = 4660. The offset moves only after both
    /// bytes were read.
    /// </summary>
    public static int ReadUI16(byte[] bytes, ref int offset)
    {
        int v = bytes[offset] + bytes[offset + 1] * 256;
        offset += 2;
        return v;
    }

    /// <summary>
    /// Each byte becomes the character of the same code, with no UTF-8 decoding.
    /// </summary>
    public static string ReadLine(byte[] bytes, ref int offset)
    {
        var sb = new System.Text.StringBuilder();
        while (offset < bytes.Length && bytes[offset] != 13) sb.Append((char)bytes[offset++]);
        // Steps over the carriage return and the line feed after it. When the data ends without
        // them the offset lands past the array's length, so loops should test offset <
        // bytes.Length, not equality.
        offset += 2;
        return sb.ToString();
    }

    // ---- Log and web ----------------------------------------------------------------------------

    /// <summary>Nothing is drawn from the game's own log.</summary>
    public static void Log(string line) { }

    public static void OpenWeb() => m_platform?.Browser.OpenUrl(string.IsNullOrEmpty(s_webSite) ? ShippedPage(ABOUT_FILE) : s_webSite);

    public static void OpenPrivacy(string url = "")
    {
        // An explicit url wins, then the web site's privacy page, then the shipped file. The
        // site's trailing slash is trimmed because PRIVACY_PAGE brings its own.
        if (string.IsNullOrEmpty(url)) url = string.IsNullOrEmpty(s_webSite) ? ShippedPage(PRIVACY_FILE) : s_webSite.TrimEnd('/') + PRIVACY_PAGE;
        m_platform?.Browser.OpenUrl(url);
    }

    /// <summary>A page that came with the program, as a file:// address.</summary>
    public static string ShippedPage(string file) => new Uri(Path.GetFullPath(Path.Combine(s_pagesFolder ?? "", file))).AbsoluteUri;
}
