using SkiaSharp;

namespace Kiv.AssetGen;

// Checking aids, not shipped: the climb's frames over the rungs, and the monster's looks side by side.
static class FigureStrips
{
    // Each frame over the ladder's rungs where the game shows them at that frame's point of the descent, so
    // that a hand or a boot off its rung shows at a glance.
    public static void Climb(string texRoot, string file)
    {
        using var ladder = Preview.Decode(Path.Combine(texRoot, "platform/ladder.png"));
        int n = HeroMoves.ClimbFrames;
        const int cols = 4;
        using var surf = SKSurface.Create(new SKImageInfo(cols * 200, (n + cols - 1) / cols * 200));
        var c = surf.Canvas;
        c.Clear(new SKColor(70, 68, 66));
        using var ladderImg = SKImage.FromBitmap(ladder);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        for (int i = 0; i < n; i++)
        {
            float x0 = i % cols * 200, y0 = i / cols * 200, d = (i + 0.5f) * HeroMoves.ClimbCycle / n;
            c.Save();
            c.ClipRect(new SKRect(x0, y0, x0 + 200, y0 + 200));
            c.Translate(0, y0);
            // The ladder picture from 8 down repeats every five rungs; its rung 20.5 down is the one at FirstRung - d.
            float top = HeroMoves.FirstRung - d - 12.5f;
            while (top > 0) top -= 5 * HeroMoves.Rung;
            for (float y = top; y < 200; y += 5 * HeroMoves.Rung)
                c.DrawImage(ladderImg, new SKRect(24, 8, 104, 128), new SKRect(x0 + 60, y, x0 + 140, y + 120), sampling, null);
            using (var bmp = Preview.Decode(Path.Combine(texRoot, $"hero/climb{i:00}.png")))
            using (var img = SKImage.FromBitmap(bmp))
                c.DrawImage(img, x0, 0, sampling, null);
            c.Restore();
        }
        Save(surf, file);
    }

    // Idle, blinking, alerted, alerted looking left: the body on the floor line, the eye and the mark where the game puts them.
    public static void Monster(string texRoot, string file)
    {
        using var surf = SKSurface.Create(new SKImageInfo(4 * 160, 280));
        var c = surf.Canvas;
        c.Clear(new SKColor(70, 68, 66));
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        void Put(string tex, float x, float y, float w, float h, bool flip)
        {
            using var bmp = Preview.Decode(Path.Combine(texRoot, tex + ".png"));
            using var img = SKImage.FromBitmap(bmp);
            c.Save();
            c.Translate(x, y);
            if (flip) c.Scale(-1, 1);
            c.DrawImage(img, new SKRect(-w / 2, -h / 2, w / 2, h / 2), sampling, null);
            c.Restore();
        }
        var looks = new[] { ("monster/back", "monster/dir", false, false), ("monster/back", "monster/dir_shut", false, false),
            ("monster/alert", "monster/dir_alert", true, false), ("monster/alert", "monster/dir_alert", true, true) };
        for (int i = 0; i < looks.Length; i++)
        {
            var (body, eye, mark, left) = looks[i];
            float x = i * 160 + 80, floor = 250;
            using (var line = new SKPaint { Color = new SKColor(255, 255, 255, 60) }) c.DrawLine(i * 160, floor, i * 160 + 160, floor, line);
            Put(body, x, floor - 96, 96, 192, false);
            Put(eye, left ? x - 32 : x + 32, floor - 91, 48, 96, left);
            if (mark) Put("monster/mark", x, floor - 136 - 48, 64, 96, false);
        }
        Save(surf, file);
    }

    static void Save(SKSurface surf, string file)
    {
        using var snap = surf.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }
}
