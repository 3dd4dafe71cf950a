/*
 * Turns textures already written to disk into a handful of PNG pictures for checking by eye.
 * Render runs first: it decodes the textures it is given into s_tex, which the methods composing
 * here then read by path. Level, Map and Popup place pictures by library name through Put, which
 * takes size and pivot from Lib, while Sheet and Strip lay bitmaps out in a grid without pivots.
 * Each of these five makes its own surface, paints from back to front and hands it to Save as its
 * last step.
 */
using SkiaSharp;

namespace Kiv.AssetGen;

// Checking aid, not shipped: composes the written textures the way the game places them
// (pivot rule: the pivot lands on the point, mirrored pictures mirror the pivot) into a level
// screen, two map floors with the header, a popup, and a contact sheet of every texture.
static class Preview
{
    /// <summary>
    /// Keyed by texture path without folder root or extension, such as "platform/back". Render
    /// fills it before anything is composed, and a path missing from it throws at the lookup.
    /// </summary>
    static Dictionary<string, SKBitmap> s_tex;

    /// <summary>
    /// The order of paths is the order of cells in the sheet and the strips. A path listed twice
    /// throws while the dictionary is built.
    /// </summary>
    public static void Render(string texRoot, string outDir, List<string> paths)
    {
        Directory.CreateDirectory(outDir);
        s_tex = paths.ToDictionary(p => p, p => Decode(Path.Combine(texRoot, p + ".png")));
        Level(Path.Combine(outDir, "level.png"));
        Map(Path.Combine(outDir, "map.png"));
        Popup(Path.Combine(outDir, "popup.png"));
        Sheet(Path.Combine(outDir, "sheet.png"), paths);
        // Strip sizes its cells by the largest frame, and Max throws on an empty list, so at least
        // one path must start with the prefix.
        Strip(Path.Combine(outDir, "hero.png"), paths.Where(p => p.StartsWith("hero/")).ToList(), 7);
        Strip(Path.Combine(outDir, "guard.png"), paths.Where(p => p.StartsWith("guard/")).ToList(), 7);
        FigureStrips.Climb(texRoot, Path.Combine(outDir, "climb.png"));
        FigureStrips.Monster(texRoot, Path.Combine(outDir, "monster.png"));
        Strip(Path.Combine(outDir, "small.png"), paths.Where(p => p.StartsWith("game/") || p.StartsWith("item/")).ToList(), 9);
        Console.WriteLine($"TextureGen: previews written to {outDir}");
    }

    /// <summary>
    /// A written texture as Skia should compose it. The shipped ones hold premultiplied colour, which a
    /// plain decode would take for straight alpha and darken at every soft edge; their stored bytes are
    /// kept as they are and marked premultiplied instead, so nothing is rounded on the way.
    /// </summary>
    internal static SKBitmap Decode(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        // Without the marker chunk the file holds straight alpha, which the ordinary decode
        // handles.
        if (!Kiv.Platform.AssetHeaders.IsPremultipliedPng(bytes)) return SKBitmap.Decode(bytes);
        using var codec = SKCodec.Create(new SKMemoryStream(bytes));
        // The codec is asked for the unpremultiplied form so that it copies the stored numbers
        // without converting them, while the bitmap that receives them is labelled Premul. For
        // example, colour 200 at alpha 128 is stored as 100; taken as straight alpha it would be
        // multiplied once more and come out near 50.
        var stored = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bmp = new SKBitmap(stored.WithAlphaType(SKAlphaType.Premul));
        var result = codec.GetPixels(stored, bmp.GetPixels());
        // A partly read picture also counts as a failure here, so a damaged file stops the run
        // with its name instead of giving a half-empty preview.
        if (result != SKCodecResult.Success) throw new InvalidDataException($"{file}: {result}");
        return bmp;
    }

    static readonly SKSamplingOptions Linear = new(SKFilterMode.Linear, SKMipmapMode.None);

    // The game's sprite libraries by name, which give every picture its size and pivot.
    static readonly Dictionary<string, (string path, float w, float h, float px, float py)> Lib =
        KivGame.LIB_SIZES.ToDictionary(l => l.name, l => (l.path, l.width, l.height, l.pivotX, l.pivotY));

    /// <summary>
    /// Draws a library picture so that its pivot lands on x, y. The library entry sets size and
    /// pivot even when tex names another picture, which is then stretched to that size. An unknown
    /// library name throws.
    /// </summary>
    static void Put(SKCanvas c, string lib, float x, float y, bool flip = false, float scale = 1, string tex = null)
    {
        var (path, w, h, px, py) = Lib[lib];
        // A pivot of -1 lies on the picture's edge.
        px = Math.Max(px, 0);
        py = Math.Max(py, 0);
        var bmp = s_tex[tex ?? path];
        // Mirroring moves the pivot to w - px from the left edge. With w 100, px 30 and x 200, the
        // plain picture starts at 170 and the mirrored one at 130.
        float left = flip ? x - scale * (w - px) : x - scale * px;
        float top = y - scale * py;
        var dst = new SKRect(left, top, left + w * scale, top + h * scale);
        using var img = SKImage.FromBitmap(bmp);
        c.Save();
        // Mirrors about the middle of dst, so the picture turns over inside the rectangle already
        // worked out. Scaling by -1 alone would mirror about x = 0 and throw it off the canvas.
        if (flip) { c.Translate(dst.MidX, 0); c.Scale(-1, 1); c.Translate(-dst.MidX, 0); }
        c.DrawImage(img, dst, Linear);
        c.Restore();
    }

    /// <summary>
    /// Lays one row of eight 128 pixel tiles across the 1024 pixel canvas. y is the middle of the
    /// row, so its top edge is y - 64; tiles needs at least eight entries.
    /// </summary>
    static void Ground(SKCanvas c, float y, int[] tiles, float opacity = 1)
    {
        using var img = SKImage.FromBitmap(s_tex["platform/ground"]);
        using var p = new SKPaint { Color = SKColors.White.WithAlpha((byte)(opacity * 255)) };
        for (int k = 0; k < 8; k++)
        {
            int t = tiles[k];
            // The atlas has four tiles to a row. Tile 5 is column 1, row 1, so it is cut from 128,
            // 128 to 256, 256.
            var src = new SKRect(t % 4 * 128, t / 4 * 128, t % 4 * 128 + 128, t / 4 * 128 + 128);
            c.DrawImage(img, src, new SKRect(k * 128, y - 64, k * 128 + 128, y + 64), Linear, p);
        }
    }

    /// <summary>
    /// Gives a new array on each call, so a caller may change single entries without touching
    /// another row.
    /// </summary>
    static int[] Tiles(int t) => Enumerable.Repeat(t, 8).ToArray();

    static void Level(string file)
    {
        using var surf = SKSurface.Create(new SKImageInfo(1024, 1820));
        var c = surf.Canvas;
        c.Clear(new SKColor(55, 54, 53));
        using (var img = SKImage.FromBitmap(s_tex["platform/back"])) c.DrawImage(img, 0, 0, Linear, null);
        // Middle lines of the ground rows, as Ground expects them. Things standing on a row are
        // placed from the same values, where R - 64 is the top of the tiles.
        float[] R = [188, 444, 700, 956, 1340];
        // Ground: choice rows keep tile 0, the puzzle's last row opens its exit in column 5.
        Ground(c, R[0], Tiles(0));
        Ground(c, R[1], Tiles(0));
        Ground(c, R[2], Tiles(0));
        // Tile 3 needs its matching neighbours: tile 5 on its left and tile 4 on its right, the
        // same pairing the map floors use at their ends.
        var last = Tiles(0); last[5] = 3; last[4] = 5; last[6] = 4;
        Ground(c, R[3], last);
        Ground(c, R[4], Tiles(1));
        // Middle of a column, so Col(3) is 448. The ladders use k * 128 instead, the column's left
        // edge.
        float Col(int k) => k * 128 + 64;
        // Ladders.
        foreach (var (r, k) in new[] { (0, 1), (0, 6), (1, 2), (1, 5), (2, 0), (2, 4) }) Put(c, "platform_ladder", k * 128, R[r] - 68);
        // Items.
        Put(c, "item_star", Col(3), R[0] - 110, false, 0.5f);
        Put(c, "monster_back", Col(7), R[0] - 64);
        Put(c, "monster_dir", Col(7) - 32, R[0] - 155, true);
        Put(c, "monster_back", Col(4), R[1] - 64);
        Put(c, "monster_dir", Col(4) + 32, R[1] - 155);
        Put(c, "platform_slab_on", Col(0), R[1] - 64);
        Put(c, "icon_door", Col(0), R[1] - 145);
        Put(c, "platform_slab_off", Col(7), R[1] - 64);
        Put(c, "platform_spike", Col(6), R[2] + 4);
        Put(c, "platform_tunnel", Col(1), R[3] - 64);
        Put(c, "platform_tunnel", Col(7), R[2] - 64);
        Put(c, "platform_tunnel2", Col(7), R[2] - 64);
        Put(c, "platform_slab_on", Col(3), R[3] - 64);
        Put(c, "icon_guard", Col(3), R[3] - 145);
        Put(c, "platform_slab_on", Col(2), R[2] - 64);
        Put(c, "icon_tunnel", Col(2), R[2] - 145);
        Put(c, "platform_slab_on", Col(6), R[0] - 64);
        Put(c, "icon_monster", Col(6), R[0] - 145);
        Put(c, "item_chest", Col(6), R[4] - 118);
        Put(c, "item_chest2", Col(2), R[4] - 118, true);
        Put(c, "item_star", Col(4), R[4] - 110, false, 0.5f);
        // Guards, the hero, then the doors over them.
        Put(c, "guard_stop", Col(5), R[2] - 226, true);
        // The size and pivot come from guard_stop and only the picture is the running frame, so
        // both poses stand on the same point.
        Put(c, "guard_stop", Col(2), R[3] - 226, tex: "guard/run03");
        Put(c, "guard_stop", Col(0), R[0] - 226);
        Put(c, "hero", 300, 476, tex: "hero/run02");
        Put(c, "platform_door", Col(6), R[3] + 8 - 60);
        Put(c, "platform_door", Col(4), R[3] + 128 - 60);
        Put(c, "platform_door", Col(5), R[1] + 8 - 60);
        // Arrows of the guards in the hero's puzzle.
        Put(c, "guard_arrow_move", Col(5) - 128, R[2] - 226 + 164, true);
        Put(c, "guard_arrow_turn", Col(0) - 56, R[0] - 226 + 130);
        Put(c, "guard_arrow_move", Col(2) + 128, R[3] - 226 + 164);
        // Filler below the chest row.
        for (float y = R[4] + 128; y < 1820 + 64; y += 128) Ground(c, y, Tiles(2));
        Put(c, "game_setting", 72, 72);
        Put(c, "game_menu", 1024 - 72, 72);
        Put(c, "game_a", Col(0), 700);
        Put(c, "game_b", Col(4), 700);
        Save(surf, file);
    }

    static void Map(string file)
    {
        using var surf = SKSurface.Create(new SKImageInfo(1024, 1300));
        var c = surf.Canvas;
        c.Clear(new SKColor(55, 54, 53));
        using (var img = SKImage.FromBitmap(s_tex["platform/back"])) c.DrawImage(img, 0, 180, Linear, null);
        int[] tiles = [3, 4, 0, 0, 0, 0, 5, 3];
        for (int f = 0; f < 3; f++)
        {
            // Gives 500, 950 and 1400. The canvas ends at 1300, so of the third floor only what
            // reaches well above its ground line is seen.
            float g = 700 + f * 450 - 200;
            bool locked = f == 2;
            float op = locked ? 0.2f : 1;
            Ground(c, g, tiles, op);
            for (int s = 0; s < 3; s++)
            {
                float cx = 340 + 192 * s + 80;
                using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(op * 255)) };
                // Put has no opacity, so the group is drawn into a layer that fades as one picture
                // at Restore. Fading each piece by itself would let the floor show through the
                // stars.
                c.SaveLayer(layer);
                Put(c, "game_floor", 228, g - 124);
                Put(c, locked || (f == 1 && s == 2) ? "game_locked" : "game_unlocked", cx, g - 128);
                // Runs through 0 to 3 so that different star counts appear: 0, 1, 2 on the first
                // floor, then 3, 0, 1. The left star lights from 1, the right from 2 and the top
                // one from 3, so a count of 2 leaves only the top one dark.
                int stars = (f * 3 + s) % 4;
                Put(c, stars > 2 ? "item_star" : "item_star2", cx, g - 288, false, 0.5f);
                Put(c, stars > 0 ? "item_star" : "item_star2", cx - 32, g - 224, false, 0.5f);
                Put(c, stars > 1 ? "item_star" : "item_star2", cx + 32, g - 224, false, 0.5f);
                c.Restore();
            }
            if (f == 2)
            {
                Put(c, "game_button", 512, g - 48 + 64);
                Put(c, "game_locker", 512, g + 16, false, 0.75f);
            }
        }
        // The header is painted after the floors so that it covers anything reaching into the top
        // 180 pixels. Its two 8 pixel lines lie over the lower end of the fill.
        using (var p = new SKPaint { Color = new SKColor(121, 77, 63) }) c.DrawRect(0, 0, 1024, 180, p);
        using (var p = new SKPaint { Color = new SKColor(200, 173, 146) }) c.DrawRect(0, 164, 1024, 8, p);
        using (var p = new SKPaint { Color = new SKColor(56, 45, 35) }) c.DrawRect(0, 172, 1024, 8, p);
        float e = 80;
        Put(c, "game_label2", 196, e); Put(c, "game_label", 512, e); Put(c, "game_label", 828, e);
        Put(c, "game_setting", 72, 1300 - 72);
        Save(surf, file);
    }

    static void Popup(string file)
    {
        using var surf = SKSurface.Create(new SKImageInfo(1024, 1200));
        var c = surf.Canvas;
        c.Clear(new SKColor(55, 54, 53));
        using (var img = SKImage.FromBitmap(s_tex["platform/back"])) c.DrawImage(img, 0, 0, Linear, null);
        // White goes on first, then black, each at about 70 percent, which leaves some 9 percent
        // of the backdrop. A grey of 55 becomes about 195 and then 59; in the other order it would
        // end light, near 183.
        using (var p = new SKPaint { Color = new SKColor(255, 255, 255, 178) }) c.DrawRect(0, 0, 1024, 1200, p);
        using (var p = new SKPaint { Color = new SKColor(0, 0, 0, 178) }) c.DrawRect(0, 0, 1024, 1200, p);
        // 175.5 centres the 673 wide frame on the 1024 canvas.
        var rc = new SKRect(175.5f, 100, 175.5f + 673, 100 + 900);
        Frame(c, rc);
        float body = rc.Top + 160;
        for (int i = 0; i < 5; i++) Put(c, i < 3 ? "item_life" : "item_life2", 320 + 96 * i, body + 120, false, 0.75f);
        Put(c, "game_button", 512, body + 230 + 64);
        Put(c, "item_life", 512, body + 230 + 64, false, 0.75f);
        // The x values are left edges; adding 64 puts the pivots at 320, 512 and 704, even about
        // the middle.
        foreach (var (n, x) in new[] { ("game_home", 256f), ("game_restart", 448f), ("game_play", 640f) }) Put(c, n, x + 64, body + 490 + 64);
        Put(c, "game_close", 784.5f, rc.Bottom + 64);
        Put(c, "item_star", 384, body + 660, false, 0.75f); Put(c, "item_star2", 512, body + 660, false, 0.75f);
        Put(c, "item_diamond", 640, body + 660, false, 0.75f); Put(c, "item_diamond2", 736, body + 660, false, 0.75f);
        Save(surf, file);
    }

    // The frame mesh's 18 quads: corners mirrored into place, borders stretched and turned.
    static void Frame(SKCanvas c, SKRect rc)
    {
        float x = rc.Left, y = rc.Top, w = rc.Width, h = rc.Height;
        // Both fills reach one pixel under the 32 pixel border pieces drawn later, so no gap shows
        // where they meet. The header fill, for instance, ends at y + 129 while its lower border
        // starts at y + 128.
        using (var p = new SKPaint { Color = Ui.HeaderFill }) c.DrawRect(x + 31, y + 31, w - 62, 98, p);
        using (var p = new SKPaint { Color = Ui.BodyFill }) c.DrawRect(x + 31, y + 191, w - 62, h - 222, p);
        void Box(float top, float height, string corner, string border)
        {
            // The corner picture is drawn for the top left and the border for the top edge. The
            // other corners and the bottom edge are mirrored from them, and the sides are the top
            // edge turned by -90 for the left and 90 for the right, which keeps the outer side
            // facing out.
            var cb = s_tex[corner]; var bb = s_tex[border];
            Piece(c, cb, new SKRect(x, top, x + 32, top + 32), false, false, 0);
            Piece(c, cb, new SKRect(x + w - 32, top, x + w, top + 32), true, false, 0);
            Piece(c, cb, new SKRect(x + w - 32, top + height - 32, x + w, top + height), true, true, 0);
            Piece(c, cb, new SKRect(x, top + height - 32, x + 32, top + height), false, true, 0);
            Piece(c, bb, new SKRect(x + 32, top, x + w - 32, top + 32), false, false, 0);
            Piece(c, bb, new SKRect(x + 32, top + height - 32, x + w - 32, top + height), false, true, 0);
            Piece(c, bb, new SKRect(x, top + 32, x + 32, top + height - 32), false, false, -90);
            Piece(c, bb, new SKRect(x + w - 32, top + 32, x + w, top + height - 32), false, false, 90);
        }
        // The header box takes the top 160 pixels and the body box the rest, so the two touch
        // without overlapping.
        Box(y, 160, "game/frame_corner", "game/frame_border");
        Box(y + 160, h - 160, "game/frame_corner2", "game/frame_border2");
    }

    /// <summary>
    /// Draws bmp over dst, mirrored or turned about the middle of dst. The rectangle is rebuilt
    /// around zero because the origin is moved there first.
    /// </summary>
    static void Piece(SKCanvas c, SKBitmap bmp, SKRect dst, bool fx, bool fy, float rot)
    {
        using var img = SKImage.FromBitmap(bmp);
        c.Save();
        c.Translate(dst.MidX, dst.MidY);
        if (rot != 0)
        {
            c.RotateDegrees(rot);
            // Width and height swap because the quarter turn swaps them back. A side 32 wide and
            // 96 high is drawn as 96 by 32 and covers the right area once turned; this holds only
            // for turns of 90 degrees either way.
            dst = new SKRect(-dst.Height / 2, -dst.Width / 2, dst.Height / 2, dst.Width / 2);
        }
        else dst = new SKRect(-dst.Width / 2, -dst.Height / 2, dst.Width / 2, dst.Height / 2);
        c.Scale(fx ? -1 : 1, fy ? -1 : 1);
        c.DrawImage(img, dst, Linear);
        c.Restore();
    }

    static void Sheet(string file, List<string> paths)
    {
        const int cell = 230, cols = 8;
        // Rounds up so that a last, partly filled row still gets its space: 17 paths in 8 columns
        // make 3 rows.
        int rows = (paths.Count + cols - 1) / cols;
        using var surf = SKSurface.Create(new SKImageInfo(cols * cell, rows * cell));
        var c = surf.Canvas;
        c.Clear(new SKColor(90, 88, 86));
        for (int i = 0; i < paths.Count; i++)
        {
            float x = i % cols * cell, y = i / cols * cell;
            for (int cy = 0; cy < 200; cy += 16)
            for (int cx = 0; cx < 200; cx += 16)
            {
                // The checkerboard shows through where a texture is transparent. Neighbouring
                // squares differ by 16 in cx or cy, which flips the parity.
                using var p = new SKPaint { Color = ((cx + cy) / 16 % 2 == 0) ? new SKColor(120, 118, 116) : new SKColor(100, 98, 96) };
                c.DrawRect(x + 15 + cx, y + 5 + cy, 16, 16, p);
            }
            var bmp = s_tex[paths[i]];
            // Fits the longer side to 200 and keeps the proportions, enlarging small textures too:
            // 400 by 100 is drawn at 200 by 50, and 50 by 50 at 200 by 200.
            float s = Math.Min(200f / bmp.Width, 200f / bmp.Height);
            using var img = SKImage.FromBitmap(bmp);
            c.DrawImage(img, new SKRect(x + 15, y + 5, x + 15 + bmp.Width * s, y + 5 + bmp.Height * s), Linear);
        }
        Save(surf, file);
    }

    // Frames side by side at full size on a mid grey, the floor line marked.
    static void Strip(string file, List<string> paths, int cols)
    {
        // The widest and the tallest frame may be different ones. Each frame sits unscaled at the
        // top left of its cell, so smaller ones leave space at the right and below.
        int cw = paths.Max(p => s_tex[p].Width), ch = paths.Max(p => s_tex[p].Height);
        int rows = (paths.Count + cols - 1) / cols;
        using var surf = SKSurface.Create(new SKImageInfo(cols * cw, rows * ch));
        var c = surf.Canvas;
        c.Clear(new SKColor(96, 94, 92));
        using var line = new SKPaint { Color = new SKColor(255, 255, 255, 60), StrokeWidth = 1 };
        for (int i = 0; i < paths.Count; i++)
        {
            float x = i % cols * cw, y = i / cols * ch;
            // The line is drawn only when the tallest frame is 200 high, at 160 from the cell's
            // top, and before the frame so that the figure covers it.
            if (ch == 200) c.DrawLine(x, y + 160, x + cw, y + 160, line);
            using var img = SKImage.FromBitmap(s_tex[paths[i]]);
            c.DrawImage(img, x, y, Linear, null);
        }
        Save(surf, file);
    }

    static void Save(SKSurface surf, string file)
    {
        // Takes the canvas as it stands now, so anything drawn later would be missing from the
        // file. A picture from an earlier run is overwritten.
        using var img = surf.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }
}
