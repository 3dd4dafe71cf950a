using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

/// <summary>
/// A texture's mip levels made on the CPU, each half the last down to 1x1, laid one after another as the
/// device takes them in one upload. The software driver makes a chain through its blitter at tens of
/// milliseconds a texture; a box filter here costs a fraction of decoding the image, and runs on the
/// decoding workers for the shipped textures.
/// </summary>
public static class MipChain
{
    /// <summary>Levels of a full chain for a texture of this size, the full-size one included.</summary>
    public static int Count(int width, int height) => 1 + (int)Math.Log2(Math.Max(1, Math.Max(width, height)));

    /// <summary>Bytes of RGBA the whole chain takes.</summary>
    public static long Size(int width, int height)
    {
        long total = 0;
        for (int i = 0, levels = Count(width, height), w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        return total;
    }

    /// <summary>
    /// RGBA level 0 followed by every smaller level. Each texel averages the 2x2 it covers; premultiplied
    /// colours average without darkening edges. An odd last row or column is left to the level above.
    /// </summary>
    public static unsafe byte[] Build(byte[] rgba, int width, int height, out int levels)
    {
        levels = Count(width, height);
        var chain = new byte[Size(width, height)];
        Array.Copy(rgba, chain, (long)width * height * 4);
        fixed (byte* p = chain) Fill(p, width, height, levels);
        return chain;
    }

    /// <summary>
    /// Grows a decoded RGBA image's own buffer to hold its chain and fills the levels after the first, so
    /// that the upload takes the decoder's memory as it is. False (the image untouched) when it cannot grow.
    /// </summary>
    public static unsafe bool Grow(ref Image image)
    {
        if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Mipmaps != 1) return false;
        long size = Size(image.Width, image.Height);
        if (size > uint.MaxValue) return false;
        void* grown = Raylib.MemRealloc(image.Data, (uint)size);
        if (grown == null) return false;
        image.Data = grown;
        image.Mipmaps = Count(image.Width, image.Height);
        Fill((byte*)grown, image.Width, image.Height, image.Mipmaps);
        return true;
    }

    static unsafe void Fill(byte* chain, int width, int height, int levels)
    {
        long src = 0, dst = (long)width * height * 4;
        int sw = width, sh = height;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                byte* row0 = chain + src + (long)y0 * sw * 4, row1 = chain + src + (long)y1 * sw * 4;
                byte* o = chain + dst + (long)y * dw * 4;
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1) * 4, x1 = Math.Min(2 * x + 1, sw - 1) * 4;
                    for (int k = 0; k < 4; k++) o[x * 4 + k] = (byte)((row0[x0 + k] + row0[x1 + k] + row1[x0 + k] + row1[x1 + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += (long)dw * dh * 4;
            sw = dw;
            sh = dh;
        }
    }
}
