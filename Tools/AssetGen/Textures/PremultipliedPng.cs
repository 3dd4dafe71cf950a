using System.Buffers.Binary;
using System.Text;

namespace Kiv.AssetGen;

// Textures are stored with their colour already multiplied by alpha, the way the game blends them, so
// the game uploads what it decodes without a pass over every pixel. A private chunk right after the
// header says so: a PNG without it (one laid over the assets by hand) still holds straight alpha.
static class PremultipliedPng
{
    // Ancillary, private, safe to copy: decoders that do not know it skip it.
    public const string CHUNK = "pmAl";

    /// <summary>Multiplies straight RGBA in place, rounding as the game did when it premultiplied at load.</summary>
    public static void Premultiply(byte[] px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            for (int k = 0; k < 3; k++) px[i + k] = (byte)((px[i + k] * a + 127) / 255);
        }
    }

    /// <summary>The PNG with the chunk inserted after its header.</summary>
    public static byte[] Mark(byte[] png)
    {
        const int AFTER_HEADER = 8 + 4 + 4 + 13 + 4;
        var chunk = new byte[12];
        Encoding.ASCII.GetBytes(CHUNK, chunk.AsSpan(4));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8), Crc(chunk.AsSpan(4, 4)));
        var marked = new byte[png.Length + chunk.Length];
        png.AsSpan(0, AFTER_HEADER).CopyTo(marked);
        chunk.CopyTo(marked, AFTER_HEADER);
        png.AsSpan(AFTER_HEADER).CopyTo(marked.AsSpan(AFTER_HEADER + chunk.Length));
        return marked;
    }

    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
