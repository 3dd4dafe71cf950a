/*
 * Computes repeatable 2D gradient noise from a shuffled table built once, when the type is
 * initialised. Perlin finds the grid cell around the point, hashes its four corners through the
 * table, gets each corner's contribution from Grad and blends them by the Fade weights. The
 * pattern repeats every 256 units on both axes, because cell coordinates are masked to 8 bits.
 */
namespace Kiv.Platform;

/// <summary>Classic 2D gradient noise mapped to [0, 1]; a fixed permutation so every run wobbles alike.</summary>
public static class Noise
{
    static readonly byte[] s_perm = BuildPermutation();

    static byte[] BuildPermutation()
    {
        var p = new byte[512];
        var src = new byte[256];
        for (int i = 0; i < 256; i++) src[i] = (byte)i;
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (src[i], src[j]) = (src[j], src[i]);
        }
        // The shuffled values are stored twice so that the largest index Perlin forms, 255 + 255 +
        // 1 = 511, needs no wrapping.
        for (int i = 0; i < 512; i++) p[i] = src[i & 255];
        return p;
    }

    static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    static float Grad(int hash, float x, float y)
    {
        switch (hash & 7)
        {
            case 0: return x + y;
            case 1: return -x + y;
            case 2: return x - y;
            case 3: return -x - y;
            case 4: return x;
            case 5: return -x;
            case 6: return y;
            default: return -y;
        }
    }

    /// <summary>Smooth noise at (x, y), about 0.5 on average, within [0, 1].</summary>
    public static float Perlin(float x, float y)
    {
        // Floor, not a bare cast, keeps negatives continuous: x = -0.25 gives cell -1 and xf =
        // 0.75, and the mask then turns -1 into 255.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        xi &= 255; yi &= 255;
        float u = Fade(xf), v = Fade(yf);
        int aa = s_perm[s_perm[xi] + yi], ab = s_perm[s_perm[xi] + yi + 1];
        int ba = s_perm[s_perm[xi + 1] + yi], bb = s_perm[s_perm[xi + 1] + yi + 1];
        float x1 = Lerp(Grad(aa, xf, yf), Grad(ba, xf - 1, yf), u);
        float x2 = Lerp(Grad(ab, xf, yf - 1), Grad(bb, xf - 1, yf - 1), u);
        float n = Lerp(x1, x2, v); // within about [-1, 1]
        float r = (n + 1) * 0.5f;
        return r < 0 ? 0 : r > 1 ? 1 : r;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
