namespace Kiv.Platform.RaylibBackend;

/// <summary>
/// A texture's mip levels made on the CPU, each half the last down to 1x1, laid one after another as the
/// device takes them in one upload. The software driver makes a chain through its blitter at tens of
/// milliseconds a texture; a box filter here costs a fraction of decoding the image.
/// </summary>
public static class MipChain
{
    /// <summary>Levels of a full chain for a texture of this size, the full-size one included.</summary>
    public static int Count(int width, int height) => 1 + (int)Math.Log2(Math.Max(1, Math.Max(width, height)));

    /// <summary>
    /// RGBA level 0 followed by every smaller level. Each texel averages the 2x2 it covers; premultiplied
    /// colours average without darkening edges. An odd last row or column is left to the level above.
    /// </summary>
    public static byte[] Build(byte[] rgba, int width, int height, out int levels)
    {
        levels = Count(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var chain = new byte[total];
        Array.Copy(rgba, chain, (long)width * height * 4);
        int src = 0, sw = width, sh = height, dst = width * height * 4;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4, c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
