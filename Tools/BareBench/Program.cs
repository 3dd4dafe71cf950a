using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Kiv.BareBench;

// The game's bench scene drawn the plain way: raylib's own batch, one texture per sprite, into a
// canvas-sized target that is then scaled into the window, as the game does it; with --direct, straight
// into the window at its own pixels, the canvas's units scaled by the transform. A window wider than 9:16
// shows the canvas in its middle and the wall's bricks and shade in the bars beside it, as the game lays
// it out. Only the wall time counts; the picture is close to the game's, not the same.
public static class Program
{
    const int SPRITE_COUNT = 300, TEXT_COUNT = 20, GROUND_COUNT = 4, COLS = 20;
    const float CANVAS_WIDTH = 1024, LINE_HEIGHT = 54;
    // The game's portrait shape, and its canvas height in a window wider than that.
    const float CANVAS_RATIO = 0.5625f, WIDE_CANVAS_HEIGHT = 1820;
    // The wall atlas (Sources/KivWall.cs): a 512-texel brick tile, and the shade's cell under it. The map's
    // picture, which the bricks line up with, starts under its 180-unit header.
    const float BRICK_TILE = 512, SHADE_X = 248, SHADE_Y = 520, SHADE_CELL_WIDTH = 112, SHADE_CELL_HEIGHT = 224;
    public const float BRICK_ORIGIN_Y = 180;
    const float SHADE_WIDTH = 184, SHADE_OPACITY = 0.35f, SHADE_OPACITY_MAX = 0.75f;

    record Lib(string Path, float Width, float Height, int RunFrames = 0);

    static readonly Lib[] s_libs =
    {
        new("game/a", 96, 96), new("game/b", 96, 96), new("game/close", 128, 128), new("game/home", 128, 128),
        new("game/play", 128, 128), new("item/star", 128, 128), new("item/star2", 128, 128),
        new("item/diamond", 128, 128), new("item/chest", 128, 128), new("item/key", 128, 64),
        new("item/life", 128, 128), new("hero/stop", 200, 200, 12), new("guard/stop", 200, 200, 12),
        new("guard/stop", 200, 200), new("monster/back", 96, 192), new("monster/dir", 48, 96),
        new("platform/door", 128, 128), new("platform/spike", 128, 64), new("platform/tunnel", 128, 256),
        new("platform/slab_on", 64, 64), new("platform/ladder", 128, 128), new("platform/icon_guard", 96, 96),
        new("platform/icon_tunnel", 96, 96), new("game/locker", 128, 128),
    };

    record struct Glyph(float X, float Y, float W);

    /// <summary>Where the canvas lies in the window: its left edge and width in pixels, and its height in canvas units.</summary>
    public record struct Layout(float ClientX, float ClientWidth, float CanvasHeight)
    {
        public bool HasBars => ClientX > 0;
    }

    /// <summary>
    /// The game's layout: a window wider than 9:16 gets a 1024x1820 canvas over its whole height, a whole
    /// number of pixels wide, in its middle; a narrower one is all canvas, 1024 units across.
    /// </summary>
    public static Layout LayOut(int width, int height)
    {
        if ((float)width / height > CANVAS_RATIO)
        {
            float d = (int)(height * CANVAS_RATIO);
            return new Layout((width - d) * 0.5f, d, WIDE_CANVAS_HEIGHT);
        }
        // Cut down to whole units as the game does, from its ratio, not rounded.
        return new Layout(0, width, (int)(CANVAS_WIDTH / ((float)width / height)));
    }

    public static int Main(string[] args)
    {
        int width = 540, height = 960, frames = 600;
        string assets = null, screenshot = null;
        // Tools/soak.sh's resizes ("at F resize W H"), with the canvas target made again at each new shape
        // as the game's pool does, unless --keep-target holds the first one for the whole run.
        var resizes = new Dictionary<int, (int w, int h)>();
        bool keepTarget = args.Contains("--keep-target"), direct = args.Contains("--direct");
        args = args.Where(a => a != "--keep-target" && a != "--direct").ToArray();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--window":
                    var wh = args[i + 1].Split('x');
                    width = int.Parse(wh[0]);
                    height = int.Parse(wh[1]);
                    break;
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--assets": assets = args[i + 1]; break;
                case "--screenshot": screenshot = args[i + 1]; break;
                case "--soak":
                    foreach (var line in File.ReadLines(args[i + 1]))
                    {
                        var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                        if (w.Length == 5 && w[0] == "at" && w[2] == "resize") resizes[int.Parse(w[1])] = (int.Parse(w[3]), int.Parse(w[4]));
                    }
                    break;
                default:
                    Console.Error.WriteLine($"barebench: unknown option '{args[i]}' (--window WxH, --frames N, --assets DIR, --screenshot FILE, --soak SCRIPT [--keep-target], --direct)");
                    return 2;
            }
        }
        assets ??= FindAssets();
        if (assets == null)
        {
            Console.Error.WriteLine("barebench: no Assets folder found; pass --assets DIR");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (resizes.Count > 0) Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "BareBench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("barebench: the window could not be opened");
            return 2;
        }

        var textures = new Dictionary<string, Texture2D>();
        Texture2D Load(string path)
        {
            if (!textures.TryGetValue(path, out var t))
            {
                t = Raylib.LoadTexture(Path.Combine(assets, "Textures", path + ".png"));
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                textures[path] = t;
            }
            return t;
        }

        var still = new Texture2D[s_libs.Length];
        var run = new Texture2D[s_libs.Length][];
        for (int k = 0; k < s_libs.Length; k++)
        {
            still[k] = Load(s_libs[k].Path);
            string folder = s_libs[k].Path.Split('/')[0];
            run[k] = Enumerable.Range(0, s_libs[k].RunFrames).Select(f => Load($"{folder}/run{f:00}")).ToArray();
        }
        var ground = Load("platform/ground");
        var fontTexture = Load("game/font");
        var (glyphs, glyphHeight, spaceWidth, spacing, atlasSize) = ReadFont(Path.Combine(assets, "Text", "font"));

        var wallTexture = Load("platform/wall");
        var layout = LayOut(width, height);
        float canvasHeight = layout.CanvasHeight;
        // Drawn straight into the window there is no target to make.
        RenderTexture2D target = default;
        if (!direct)
        {
            target = Raylib.LoadRenderTexture((int)CANVAS_WIDTH, (int)canvasHeight);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }

        string[] words = { "FLOOR", "LEVEL", "STARS", "LIVES", "GUARD", "CHEST", "SLABS", "DOORS", "TOWER", "SPIKE" };
        var texts = new string[TEXT_COUNT];
        for (int i = 0; i < TEXT_COUNT; i++)
            texts[i] = words[i % words.Length] + " " + (i + 1).ToString("00") + (i % 2 == 0 ? " OF 60" : " A+B");

        var clear = new Color(31, 26, 41, 255);
        var tint = Premultiplied(new Color(255, 204, 77, 230));
        var textTint = new Color(179, 230, 255, 255);
        var watch = Stopwatch.StartNew();
        var wall = new List<double>(frames);
        double last = 0;

        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            double now = watch.Elapsed.TotalMilliseconds;
            if (frame > 0) wall.Add(now - last);
            last = now;
            float t = (float)(now / 1000);
            if (resizes.TryGetValue(frame, out var size))
            {
                (width, height) = size;
                Raylib.SetWindowSize(width, height);
                layout = LayOut(width, height);
                if (direct) canvasHeight = layout.CanvasHeight;
                else if (!keepTarget)
                {
                    Raylib.UnloadRenderTexture(target);
                    canvasHeight = layout.CanvasHeight;
                    target = Raylib.LoadRenderTexture((int)CANVAS_WIDTH, (int)canvasHeight);
                    Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                }
            }

            Raylib.BeginDrawing();
            // The shipped textures hold premultiplied colour, as the game blends them.
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            if (direct)
            {
                // Canvas units onto the window's pixels, across and down each by its own scale, as the
                // game stretches its canvas over the client.
                Rlgl.PushMatrix();
                Rlgl.Translatef(layout.ClientX, 0, 0);
                Rlgl.Scalef(layout.ClientWidth / CANVAS_WIDTH, height / canvasHeight, 1);
                if (layout.HasBars)
                {
                    DrawBars(wallTexture, layout);
                    // The bars and the canvas between them cover the window, so only the canvas is cleared;
                    // the scissor keeps the clear and the sprites reaching past the canvas's sides off the bars.
                    // Pixels whose centres lie on the canvas, as the game's quad of it covers them.
                    int left = (int)MathF.Ceiling(layout.ClientX - 0.5f), right = (int)MathF.Ceiling(layout.ClientX + layout.ClientWidth - 0.5f);
                    Raylib.BeginScissorMode(left, 0, right - left, height);
                }
            }
            else Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(clear);

            float space = canvasHeight / GROUND_COUNT;
            for (int g = 0; g < GROUND_COUNT; g++)
            {
                var c = g == GROUND_COUNT - 1 ? Premultiplied(new Color(255, 255, 255, 128)) : Color.White;
                for (int col = 0; col < 8; col++)
                {
                    int tile = col % 6;
                    var src = new Rectangle(tile % 4 * 128, tile / 4 * 128, 128, 128);
                    Raylib.DrawTexturePro(ground, src, new Rectangle(col * 128, space * g + 128, 128, 128), Vector2.Zero, 0, c);
                }
            }

            float rowSpace = canvasHeight / (SPRITE_COUNT / COLS + 1);
            for (int i = 0; i < SPRITE_COUNT; i++)
            {
                int k = i % s_libs.Length;
                var lib = s_libs[k];
                float scale = 0.5f + (i % 4) * 0.125f;
                float x = (i % COLS + 0.5f) * (CANVAS_WIDTH / COLS) + MathF.Sin(t + i) * 12;
                float y = (i / COLS + 1) * rowSpace + MathF.Cos(t * 0.7f + i) * 8;
                var tex = lib.RunFrames > 0 ? run[k][(int)(t * 20) % lib.RunFrames] : still[k];
                float w = lib.Width * scale, h = lib.Height * scale;
                bool flip = i % 3 == 0;
                var src = new Rectangle(0, 0, flip ? -tex.Width : tex.Width, tex.Height);
                float angle = i % 17 == 5 ? 45 * (i % 8) : 0;
                var color = i % 10 == 7 ? tint : i % 4 == 1 ? Premultiplied(new Color(255, 255, 255, 128)) : Color.White;
                Raylib.DrawTexturePro(tex, src, new Rectangle(x, y, w, h), new Vector2(w / 2, h / 2), angle, color);
            }

            float textSpace = canvasHeight / (TEXT_COUNT + 1);
            for (int i = 0; i < TEXT_COUNT; i++)
            {
                float scale = (i % 3) switch { 0 => 1, 1 => 0.8f, _ => 1.6f };
                var color = i % 4 == 0 ? textTint : i % 5 == 0 ? Premultiplied(new Color(255, 255, 255, 153)) : Color.White;
                float k = LINE_HEIGHT / glyphHeight * scale;
                float widthSum = 0;
                foreach (char ch in texts[i])
                    widthSum += (ch == ' ' ? spaceWidth : glyphs.GetValueOrDefault(ch, glyphs['?']).W) * k + spacing * k;
                float pen = 256 + (i & 1) * 512 - widthSum / 2;
                float top = textSpace * (i + 1) - LINE_HEIGHT * scale / 2;
                foreach (char ch in texts[i])
                {
                    if (ch == ' ') { pen += (spaceWidth + spacing) * k; continue; }
                    var gl = glyphs.GetValueOrDefault(ch, glyphs['?']);
                    var src = new Rectangle(gl.X, gl.Y, gl.W, glyphHeight);
                    Raylib.DrawTexturePro(fontTexture, src, new Rectangle(pen, top, gl.W * k, LINE_HEIGHT * scale), Vector2.Zero, 0, color);
                    pen += (gl.W + spacing) * k;
                }
            }

            if (direct)
            {
                // The transform is applied as vertices go into the batch, so it can go before the batch is drawn.
                if (layout.HasBars) Raylib.EndScissorMode();
                Rlgl.PopMatrix();
            }
            else
            {
                Raylib.EndTextureMode();
                // The bars cover what the canvas leaves of the window; a portrait window is cleared first as before.
                if (layout.HasBars)
                {
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(layout.ClientX, 0, 0);
                    Rlgl.Scalef(layout.ClientWidth / CANVAS_WIDTH, height / layout.CanvasHeight, 1);
                    DrawBars(wallTexture, layout);
                    Rlgl.PopMatrix();
                }
                else Raylib.ClearBackground(new Color(55, 54, 53, 255));
                // A target's rows run bottom-up; the negative height turns it the right way round.
                var whole = new Rectangle(0, 0, CANVAS_WIDTH, -canvasHeight);
                Raylib.DrawTexturePro(target.Texture, whole, new Rectangle(layout.ClientX, 0, layout.ClientWidth, height), Vector2.Zero, 0, Color.White);
            }
            if (screenshot != null && frame == frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }
            Raylib.EndBlendMode();
            Raylib.EndDrawing();
        }

        if (!direct) Raylib.UnloadRenderTexture(target);
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        Raylib.CloseWindow();

        // The first frames load and warm up, as in the game's figures.
        var steady = wall.Skip(Math.Min(10, wall.Count / 2)).OrderBy(v => v).ToList();
        double median = steady.Count > 0 ? steady[(steady.Count - 1) / 2] : 0;
        Console.WriteLine($"barebench: frames {wall.Count + 1}, wall ms per frame median {median:0.000}");
        return 0;
    }

    /// <summary>
    /// The bars beside the canvas, in canvas units under the current transform: the brick tile in whole
    /// tiles from the canvas's left edge and the map picture's top, cut at the bars' edges, then the shade
    /// the game lays from each window edge to 184 units into the canvas, of which only the bar shows.
    /// </summary>
    static void DrawBars(Texture2D wall, Layout layout)
    {
        float bar = layout.ClientX * CANVAS_WIDTH / layout.ClientWidth;
        float bottom = layout.CanvasHeight;
        DrawBricks(wall, -bar, 0, bottom);
        DrawBricks(wall, CANVAS_WIDTH, CANVAS_WIDTH + bar, bottom);

        // The cell darkens towards its right; the left bar takes it mirrored.
        float shadeWidth = SHADE_WIDTH + bar;
        float opacity = MathF.Min(SHADE_OPACITY_MAX, SHADE_OPACITY * shadeWidth / SHADE_WIDTH);
        var fade = new Color(255, 255, 255, (int)MathF.Round(opacity * 255));
        float shown = SHADE_CELL_WIDTH * bar / shadeWidth;
        float cellRight = SHADE_X + SHADE_CELL_WIDTH;
        Raylib.DrawTexturePro(wall, new Rectangle(cellRight - shown, SHADE_Y, -shown, SHADE_CELL_HEIGHT), new Rectangle(-bar, 0, bar, bottom), Vector2.Zero, 0, Premultiplied(fade));
        Raylib.DrawTexturePro(wall, new Rectangle(cellRight - shown, SHADE_Y, shown, SHADE_CELL_HEIGHT), new Rectangle(CANVAS_WIDTH, 0, bar, bottom), Vector2.Zero, 0, Premultiplied(fade));
    }

    static void DrawBricks(Texture2D wall, float left, float right, float bottom)
    {
        const float t = BRICK_TILE;
        // Half a texel in from the tile's top and bottom, so filtering does not reach the cells under it.
        const float span = (BRICK_TILE - 1) / BRICK_TILE;
        float y0 = BRICK_ORIGIN_Y + MathF.Floor(-BRICK_ORIGIN_Y / t) * t;
        for (float y = y0; y < bottom; y += t)
        for (float x = MathF.Floor(left / t) * t; x < right; x += t)
        {
            float l = MathF.Max(x, left), r = MathF.Min(x + t, right);
            float top = MathF.Max(y, 0), b = MathF.Min(y + t, bottom);
            var src = new Rectangle(l - x, 0.5f + (top - y) * span, r - l, (b - top) * span);
            Raylib.DrawTexturePro(wall, src, new Rectangle(l, top, r - l, b - top), Vector2.Zero, 0, Color.White);
        }
    }

    /// <summary>A tint for premultiplied blending: the colour scaled by its own alpha.</summary>
    static Color Premultiplied(Color c) => new((byte)(c.R * c.A / 255), (byte)(c.G * c.A / 255), (byte)(c.B * c.A / 255), c.A);

    /// <summary>Glyph rectangles from the font description: an 11-byte header, then 8 bytes a glyph.</summary>
    static (Dictionary<char, Glyph>, float height, float space, float spacing, int atlas) ReadFont(string file)
    {
        byte[] d = File.ReadAllBytes(file);
        int U16(int o) => d[o] | d[o + 1] << 8;
        int atlas = U16(1);
        int height = d[5], space = d[6], spacing = d[7] - 128, count = U16(9);
        var glyphs = new Dictionary<char, Glyph>();
        for (int i = 0; i < count; i++)
        {
            int o = 11 + 8 * i;
            glyphs[(char)U16(o)] = new Glyph(U16(o + 3), U16(o + 5), d[o + 7]);
        }
        return (glyphs, height, space, spacing, atlas);
    }

    static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "Assets");
            if (Directory.Exists(Path.Combine(candidate, "Textures"))) return candidate;
        }
        return null;
    }
}
