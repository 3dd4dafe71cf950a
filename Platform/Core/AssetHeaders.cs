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

    /// <summary>
    /// Whether a PNG holds premultiplied colour, as the game's own textures do: they carry the private chunk
    /// "pmAl" right after the header. Without it a PNG holds straight alpha.
    /// </summary>
    public static bool IsPremultipliedPng(ReadOnlySpan<byte> b) =>
        PngSize(b) != (0, 0) && b.Length >= 41 && b[37] == 'p' && b[38] == 'm' && b[39] == 'A' && b[40] == 'l';
}
