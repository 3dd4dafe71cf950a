// Paths are built with the mutable SKPath calls, which this Skia version marks obsolete.
#pragma warning disable CS0618

using System.Buffers.Binary;
using System.Text;
using SkiaSharp;
using static Kiv.AssetGen.Ink;

namespace Kiv.AssetGen;

// The program's icon: the hero standing before a tower door on a tile of the tower's brick, written as
// Icons/kiv-N.png for the window and the Linux menu, kiv.ico for Windows and kiv.icns for macOS.
// One composition drawn at every size, so the small entries are not a blurred big one.
public static class IconGen
{
    public static readonly int[] PngSizes = { 48, 128, 256 };
    public static readonly int[] IcoSizes = { 16, 32, 48, 256 };
    // PNG-coded entries only: the older icns kinds hold raw pixels.
    public static readonly (string Kind, int Size)[] IcnsEntries =
        { ("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256) };

    const float Design = 256;

    public static void Generate(string assetsDir)
    {
        string dir = Path.Combine(assetsDir, "Icons");
        Directory.CreateDirectory(dir);
        using var art = new Art();
        var png = new Dictionary<int, byte[]>();
        byte[] At(int size) => png.TryGetValue(size, out var b) ? b : png[size] = Draw(art, size);

        foreach (int s in PngSizes) File.WriteAllBytes(Path.Combine(dir, $"kiv-{s}.png"), At(s));
        File.WriteAllBytes(Path.Combine(dir, "kiv.ico"), Ico(IcoSizes.Select(s => (s, At(s))).ToList()));
        File.WriteAllBytes(Path.Combine(dir, "kiv.icns"), Icns(IcnsEntries.Select(e => (e.Kind, At(e.Size))).ToList()));
        Console.WriteLine($"IconGen: {PngSizes.Length} PNGs, kiv.ico and kiv.icns written to {dir}");
    }

    // The hero and the door as the game draws them, kept as pictures to be scaled into each size.
    sealed class Art : IDisposable
    {
        public readonly SKImage Hero = Render("hero/stop");
        public readonly SKImage Door = Render("platform/door");

        static SKImage Render(string path)
        {
            var t = TextureGen.All().Single(x => x.Path == path);
            using var pic = new Pic(t.Width, t.Height);
            t.Draw(pic);
            using var bmp = Platform.Snapshot(pic);
            return SKImage.FromBitmap(bmp);
        }

        public void Dispose() { Hero.Dispose(); Door.Dispose(); }
    }

    static byte[] Draw(Art art, int size)
    {
        using var pic = new Pic(size, size);
        var c = pic.C;
        c.Scale(size / Design);
        // Below 48 px the outline and the brick joints would swallow the figure.
        bool small = size < 48;
        using var tile = RRect(8, 8, 240, 240, 52);
        using (var p = FillPaint(Grey)) { p.Shader = Vertical(8, 248, Rgb(112, 86, 70), Rgb(70, 54, 46)); c.DrawPath(tile, p); }
        if (!small) Bricks(c, tile);
        Gloss(c, tile, 0.22f);
        Outline(c, tile, small ? 14 : 8);

        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        c.Save();
        c.ClipPath(tile, SKClipOperation.Intersect, true);
        using (var floor = FillPaint(Umber)) c.DrawRect(8, 206, 240, 42, floor);
        c.DrawImage(art.Door, new SKRect(116, 70, 252, 206), sampling);
        c.Restore();
        // The hero's frame has air around him: his feet meet the floor line at 160 of 200.
        c.DrawImage(art.Hero, new SKRect(-36, 14, 204, 254), sampling);
        return pic.Png();
    }

    // Staggered brick joints over the tile, faint so that the figures stay in front.
    static void Bricks(SKCanvas c, SKPath tile)
    {
        c.Save();
        c.ClipPath(tile, SKClipOperation.Intersect, true);
        using var joint = StrokePaint(Black.Alpha(0.22f), 3);
        const float h = 40, w = 80;
        for (int row = 0; row * h < 256; row++)
        {
            float y = 8 + row * h;
            c.DrawLine(0, y, 256, y, joint);
            for (float x = row % 2 == 0 ? 0 : w / 2; x < 256; x += w) c.DrawLine(x, y, x, y + h, joint);
        }
        c.Restore();
    }

    // ICONDIR, one ICONDIRENTRY per size, then the PNGs; a width or height of 256 is written as 0.
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return s.ToArray();
    }

    // "icns" and the whole length, then per entry its kind and length (both counting their 8-byte
    // header) and the PNG; lengths are big-endian.
    public static byte[] Icns(IReadOnlyList<(string Kind, byte[] Png)> entries)
    {
        int total = 8 + entries.Sum(e => 8 + e.Png.Length);
        var b = new byte[total];
        Encoding.ASCII.GetBytes("icns", b.AsSpan(0));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(4), total);
        int at = 8;
        foreach (var (kind, png) in entries)
        {
            Encoding.ASCII.GetBytes(kind, b.AsSpan(at));
            BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(b, at + 8);
            at += 8 + png.Length;
        }
        return b;
    }
}
