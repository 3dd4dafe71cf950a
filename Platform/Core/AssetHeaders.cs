namespace Kiv.Platform;

/// <summary>What can be told from an asset's first bytes without decoding it.</summary>
public static class AssetHeaders
{
    /// <summary>Width and height from a PNG header; (0, 0) when it is not one.</summary>
    public static (int, int) PngSize(ReadOnlySpan<byte> b)
    {
        if (b.Length < 24 || b[12] != 'I' || b[13] != 'H') return (0, 0);
        int w = (b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19];
        int h = (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23];
        return (w, h);
    }

    /// <summary>Length in seconds of PCM WAV data; 0 when it cannot tell.</summary>
    public static float WavLength(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || d[0] != 'R' || d[8] != 'W') return 0;
        int pos = 12, byteRate = 0;
        while (pos + 8 <= d.Length)
        {
            int size = BitConverter.ToInt32(d.Slice(pos + 4, 4));
            if (size < 0) return 0;
            if (d[pos] == 'f' && d[pos + 1] == 'm' && size >= 12 && pos + 20 <= d.Length) byteRate = BitConverter.ToInt32(d.Slice(pos + 16, 4));
            if (d[pos] == 'd' && d[pos + 1] == 'a' && d[pos + 2] == 't') return byteRate > 0 ? (float)size / byteRate : 0;
            pos += 8 + size + (size & 1);
        }
        return 0;
    }
}
