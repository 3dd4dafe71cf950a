/*
 * Scales samples, with full scale at -1 to 1, to 16-bit integers in ToPcm16, and Encode puts a
 * 44-byte header before them.
 */
namespace Kiv.AssetGen.Audio;

// 16-bit PCM mono RIFF/WAVE.
public static class Wav
{
    public static short[] ToPcm16(double[] x)
    {
        var p = new short[x.Length];
        // Louder input saturates instead of wrapping round: 1.5 scales past the range and becomes
        // 32767.
        for (int i = 0; i < x.Length; i++)
            p[i] = (short)Math.Clamp(Math.Round(x[i] * 32767), -32768, 32767);
        return p;
    }

    public static byte[] Encode(short[] pcm, int rate)
    {
        int data = pcm.Length * 2;
        using var ms = new MemoryStream(44 + data);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // This size leaves out its own 8 bytes: 44 - 8 = 36.
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);         // PCM
        w.Write((short)1);         // mono
        w.Write(rate);
        w.Write(rate * 2);         // bytes per second
        w.Write((short)2);         // bytes per frame
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (short s in pcm) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }
}
