using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kiv.AssetGen;

// Draws every texture of the game (except the font atlas) into Assets/Textures/<path>.png,
// one canvas unit to one pixel. Set KIV_TEXTURE_PREVIEW to a folder to also get a composed
// level screen, a map floor and a contact sheet there, for checking placement by eye.
public static class TextureGen
{
    public static void Generate(string assetsDir)
    {
        string root = Path.Combine(assetsDir, "Textures");
        int count = 0;
        foreach (var t in All())
        {
            using var pic = new Pic(t.Width, t.Height);
            t.Draw(pic);
            string file = Path.Combine(root, t.Path + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file));
            pic.Save(file);
            count++;
        }
        Console.WriteLine($"TextureGen: {count} textures written to {root}");

        string preview = Environment.GetEnvironmentVariable("KIV_TEXTURE_PREVIEW");
        if (!string.IsNullOrEmpty(preview)) Preview.Render(root, preview, All().Select(t => t.Path).ToList());
    }

    internal record Tex(string Path, int Width, int Height, Action<Pic> Draw);

    internal static IEnumerable<Tex> All() =>
        Buttons.All().Concat(Ui.All()).Concat(Items.All()).Concat(Platform.All()).Concat(Figures.All())
            .Concat(HeroMoves.All()).Concat(MonsterMoves.All())
            .Concat(Looks.All()).Concat(ChestRoom.All()).Concat(TowerBase.All());
}

// One texture being drawn: a premultiplied Skia surface, saved as straight-alpha RGBA PNG.
sealed class Pic : IDisposable
{
    public readonly int W, H;
    readonly SKSurface m_surface;

    public Pic(int w, int h)
    {
        W = w; H = h;
        m_surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        m_surface.Canvas.Clear(SKColors.Transparent);
    }

    public SKCanvas C => m_surface.Canvas;

    public byte[] Pixels()
    {
        var info = new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul);
        var data = new byte[W * H * 4];
        using var bmp = new SKBitmap(info);
        m_surface.ReadPixels(info, bmp.GetPixels(), W * 4, 0, 0);
        Marshal.Copy(bmp.GetPixels(), data, 0, data.Length);
        return data;
    }

    public void SetPixels(byte[] data)
    {
        var info = new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bmp = new SKBitmap(info);
        Marshal.Copy(data, 0, bmp.GetPixels(), data.Length);
        C.Clear(SKColors.Transparent);
        using var img = SKImage.FromBitmap(bmp);
        C.DrawImage(img, 0, 0, SKSamplingOptions.Default, null);
    }

    // Stone and wood grain: scales the colour of every drawn pixel by a smooth noise, optionally
    // tiling every `period` pixels so that atlas tiles still join.
    public void Grain(float amount, float cell, uint seed, int period = 0, SKRectI? area = null)
    {
        var px = Pixels();
        var r = area ?? new SKRectI(0, 0, W, H);
        int cells = period > 0 ? Math.Max(1, (int)MathF.Round(period / cell)) : 1 << 20;
        float step = period > 0 ? period / (float)cells : cell;
        for (int y = r.Top; y < r.Bottom; y++)
        for (int x = r.Left; x < r.Right; x++)
        {
            int i = (y * W + x) * 4;
            if (px[i + 3] == 0) continue;
            float n = Noise.Value(x / step, y / step, cells, seed) * 0.65f
                      + Noise.Value(x / step * 3, y / step * 3, cells * 3, seed + 7) * 0.35f;
            float f = 1 + (n - 0.5f) * 2 * amount;
            for (int k = 0; k < 3; k++) px[i + k] = (byte)Math.Clamp(px[i + k] * f, 0, px[i + 3]);
        }
        SetPixels(px);
    }

    // The game's textures are stored premultiplied; a window icon goes to the system, which wants straight alpha.
    public void Save(string file) => File.WriteAllBytes(file, Png(premultiplied: true));

    public byte[] Png(bool premultiplied = false)
    {
        var px = Pixels();
        Unpremultiply(px);
        Bleed(px, W, H);
        if (premultiplied) PremultipliedPng.Premultiply(px);
        var info = new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        Marshal.Copy(px, 0, bmp.GetPixels(), px.Length);
        using var pix = bmp.PeekPixels();
        using var png = pix.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9));
        return premultiplied ? PremultipliedPng.Mark(png.ToArray()) : png.ToArray();
    }

    static void Unpremultiply(byte[] px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a == 0 || a == 255) continue;
            for (int k = 0; k < 3; k++) px[i + k] = (byte)Math.Min(255, (px[i + k] * 255 + a / 2) / a);
        }
    }

    // Fully transparent pixels take the colour of their drawn neighbours, so filtering at the
    // edge of a sprite does not pull in black fringes.
    static void Bleed(byte[] px, int w, int h)
    {
        var known = new bool[w * h];
        for (int i = 0; i < w * h; i++) known[i] = px[i * 4 + 3] > 0;
        for (int pass = 0; pass < 6; pass++)
        {
            var next = (bool[])known.Clone();
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (known[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int xx = x + dx, yy = y + dy;
                    if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                    int j = yy * w + xx;
                    if (!known[j]) continue;
                    r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; n++;
                }
                if (n == 0) continue;
                px[i * 4] = (byte)(r / n); px[i * 4 + 1] = (byte)(g / n); px[i * 4 + 2] = (byte)(b / n);
                next[i] = true;
            }
            known = next;
        }
    }

    public void Dispose() => m_surface.Dispose();
}
