/*
 * Reads and writes PNG files for tests without an image library. Read collects the compressed data
 * chunks, unpacks them and undoes each row's filter, giving RGBA with the top row first. Encode
 * and WriteCompact go the other way: they ask a callback for each pixel, put a filter byte before
 * each row, compress the rows and let Container wrap them in chunks. The two differ in filter,
 * channels and compression level.
 */
using System.IO.Compression;

namespace Kiv.Tests;

/// <summary>Just enough PNG for tests: 8-bit RGB or RGBA, non-interlaced.</summary>
public static class Png
{
    public sealed class Image
    {
        public int Width, Height;
        public byte[] Rgba; // top row first
        public (int r, int g, int b, int a) At(int x, int y)
        {
            // Four bytes a pixel, row after row. An x outside the row can land in a neighbouring
            // row instead of throwing.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static Image Read(string path)
    {
        byte[] d = File.ReadAllBytes(path);
        // The chunks begin after the 8-byte signature.
        int pos = 8, w = 0, h = 0, colorType = 0;
        // One compressed stream may be split over several IDAT chunks, so they are joined before
        // unpacking.
        using var idat = new MemoryStream();
        while (pos < d.Length)
        {
            int n = (d[pos] << 24) | (d[pos + 1] << 16) | (d[pos + 2] << 8) | d[pos + 3];
            string kind = System.Text.Encoding.ASCII.GetString(d, pos + 4, 4);
            if (kind == "IHDR")
            {
                w = (d[pos + 8] << 24) | (d[pos + 9] << 16) | (d[pos + 10] << 8) | d[pos + 11];
                h = (d[pos + 12] << 24) | (d[pos + 13] << 16) | (d[pos + 14] << 8) | d[pos + 15];
                colorType = d[pos + 17];
            }
            else if (kind == "IDAT") idat.Write(d, pos + 8, n);
            // Length, kind and checksum take 4 bytes each around n bytes of data: IHDR with n = 13
            // moves pos from 8 to 33.
            pos += 12 + n;
        }
        int bpp = colorType == 6 ? 4 : colorType == 2 ? 3 : throw new InvalidDataException("unsupported PNG colour type " + colorType);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] r = raw.ToArray();
        int stride = w * bpp;
        // All zeros, as the filters expect above the first row. Afterwards the two buffers swap
        // roles after each row.
        var prev = new byte[stride];
        var line = new byte[stride];
        var img = new Image { Width = w, Height = h, Rgba = new byte[w * h * 4] };
        int i = 0;
        for (int y = 0; y < h; y++)
        {
            byte f = r[i++];
            Array.Copy(r, i, line, 0, stride);
            i += stride;
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above left, counted in whole pixels, with 0 outside the picture.
                // The left byte is already decoded, so x must run upwards.
                int a = x >= bpp ? line[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                int p = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps at 256, as the filters require: 250 + 10 gives 4.
                line[x] = (byte)(line[x] + p);
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                img.Rgba[o] = line[x * bpp];
                img.Rgba[o + 1] = line[x * bpp + 1];
                img.Rgba[o + 2] = line[x * bpp + 2];
                img.Rgba[o + 3] = bpp == 4 ? line[x * bpp + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return img;
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, so c is taken.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public static void Write(string path, int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> pixel) =>
        File.WriteAllBytes(path, Encode(w, h, pixel));

    public static byte[] Encode(int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> pixel)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Filter 0: the row follows as it is.
            raw.WriteByte(0);
            for (int x = 0; x < w; x++)
            {
                var p = pixel(x, y);
                raw.WriteByte(p.r); raw.WriteByte(p.g); raw.WriteByte(p.b); raw.WriteByte(p.a);
            }
        }
        using var zs = new MemoryStream();
        // Closing z writes the end of the compressed data, so it must happen before zs is read;
        // true keeps zs open.
        using (var z = new ZLibStream(zs, CompressionLevel.Fastest, true)) raw.WriteTo(z);
        return Container(w, h, 6, zs.ToArray());
    }

    /// <summary>Opaque RGB, each row stored as the difference from its left neighbour and packed hard: for reference pictures kept in the repository.</summary>
    public static void WriteCompact(string path, int w, int h, Func<int, int, (byte r, byte g, byte b)> pixel)
    {
        using var raw = new MemoryStream();
        var prev = new byte[3];
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte(1);
            // The first pixel has no left neighbour and is stored as its difference from 0.
            Array.Clear(prev);
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = pixel(x, y);
                // Differences wrap too: 3 after 250 is stored as 9, and Read gets 250 + 9 = 259,
                // which is 3 again.
                raw.WriteByte((byte)(r - prev[0])); raw.WriteByte((byte)(g - prev[1])); raw.WriteByte((byte)(b - prev[2]));
                prev[0] = r; prev[1] = g; prev[2] = b;
            }
        }
        using var zs = new MemoryStream();
        using (var z = new ZLibStream(zs, CompressionLevel.SmallestSize, true)) raw.WriteTo(z);
        File.WriteAllBytes(path, Container(w, h, 2, zs.ToArray()));
    }

    /// <summary>The file around compressed rows: 8 bits a channel, colour type 6 (RGBA) or 2 (RGB).</summary>
    static byte[] Container(int w, int h, byte colourType, byte[] idat)
    {
        using var f = new MemoryStream();
        f.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        // The last three bytes stay 0: standard compression, standard filters, no interlacing.
        Be(ihdr, 0, w); Be(ihdr, 4, h); ihdr[8] = 8; ihdr[9] = colourType;
        Chunk(f, "IHDR", ihdr);
        Chunk(f, "IDAT", idat);
        Chunk(f, "IEND", Array.Empty<byte>());
        return f.ToArray();
    }

    /// <summary>
    /// PNG numbers are big-endian, highest byte first.
    /// </summary>
    static void Be(byte[] b, int o, int v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    static void Chunk(Stream s, string kind, byte[] data)
    {
        var len = new byte[4]; Be(len, 0, data.Length);
        s.Write(len);
        // The checksum covers the kind and the data but not the length, so those two are joined
        // first.
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(kind).CopyTo(body, 0);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4]; Be(crc, 0, (int)Crc(body));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG asks for, worked out bit by bit without a table.
    /// </summary>
    static uint Crc(byte[] b)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte x in b)
        {
            c ^= x;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
