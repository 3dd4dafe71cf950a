using System.Buffers.Binary;

namespace Kiv.Platform;

/// <summary>
/// A PCM WAV file read by code that believes none of its header: every chunk must lie inside the
/// file, the format must be one a mixer can play, and the samples must fit the cap the caller
/// gives. What passes is handed to the audio library as a clean copy with an exact header.
/// </summary>
public sealed class WavFile
{
    /// <summary>An effect is played whole from memory; a few seconds of CD sound is well under this.</summary>
    public const int MAX_EFFECT_BYTES = 8 << 20;
    /// <summary>Music is streamed, but its file is still read whole; ten minutes of CD sound fit.</summary>
    public const int MAX_MUSIC_BYTES = 112 << 20;

    const int FORMAT_PCM = 1, FORMAT_FLOAT = 3, FORMAT_EXTENSIBLE = 0xFFFE;

    public int Format { get; private init; }
    public int Channels { get; private init; }
    public int SampleRate { get; private init; }
    public int BitsPerSample { get; private init; }
    public int BlockAlign => Channels * BitsPerSample / 8;
    /// <summary>Where the samples start in the bytes parsed, and how many bytes they take.</summary>
    public int DataOffset { get; private init; }
    public int DataLength { get; private init; }

    public int FrameCount => DataLength / BlockAlign;
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The file's parts, or null with the reason in one short phrase.</summary>
    public static WavFile? Parse(ReadOnlySpan<byte> d, int maxDataBytes, out string error)
    {
        error = "";
        if (d.Length < 12 || !Tag(d, 0, "RIFF") || !Tag(d, 8, "WAVE"))
        {
            error = "not a WAV file";
            return null;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        // The RIFF size is ignored: the file's own length is the only bound that cannot lie.
        long pos = 12;
        while (pos + 8 <= d.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.Slice((int)pos + 4, 4));
            long body = pos + 8;
            long room = d.Length - body;
            bool isData = Tag(d, (int)pos, "data");
            if (Tag(d, (int)pos, "fmt "))
            {
                if (size < 16 || size > room)
                {
                    error = "its format chunk is cut short";
                    return null;
                }
                var f = d.Slice((int)body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FORMAT_EXTENSIBLE && size >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(d.Slice((int)body + 24, 2));
                haveFormat = true;
            }
            else if (isData)
            {
                if (!haveFormat)
                {
                    error = "its samples come before their format";
                    return null;
                }
                string? bad = CheckFormat(format, channels, rate, bits);
                if (bad != null)
                {
                    error = bad;
                    return null;
                }
                if (size > room)
                {
                    error = $"its header claims {size} bytes of sound but the file holds {room}";
                    return null;
                }
                if (size > maxDataBytes)
                {
                    error = $"its {size} bytes of sound are more than the {maxDataBytes >> 20} MB a clip may take";
                    return null;
                }
                int block = channels * bits / 8;
                int length = (int)size - (int)size % block;
                if (length == 0)
                {
                    error = "it holds no sound";
                    return null;
                }
                return new WavFile
                {
                    Format = format, Channels = channels, SampleRate = rate, BitsPerSample = bits,
                    DataOffset = (int)body, DataLength = length,
                };
            }
            else if (size > room)
            {
                error = "a chunk runs past the end of the file";
                return null;
            }
            // Chunks are padded to an even length.
            pos = body + size + (size & 1);
        }
        error = haveFormat ? "it has no samples" : "it has no format chunk";
        return null;
    }

    static string? CheckFormat(int format, int channels, int rate, int bits)
    {
        bool pcm = format == FORMAT_PCM && bits is 8 or 16 or 24 or 32;
        bool flt = format == FORMAT_FLOAT && bits == 32;
        if (!pcm && !flt) return $"its sample format ({format}, {bits} bits) is not plain PCM";
        if (channels is < 1 or > 2) return $"it has {channels} channels (1 or 2 play)";
        if (rate is < 1000 or > 384000) return $"its sample rate {rate} is out of range";
        return null;
    }

    static bool Tag(ReadOnlySpan<byte> d, int at, string tag) =>
        d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];

    /// <summary>A minimal WAV of the same samples with an exact 44-byte header.</summary>
    public byte[] ToClean(ReadOnlySpan<byte> source)
    {
        var o = new byte[44 + DataLength];
        var s = o.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + DataLength);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)Format);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * BlockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)BlockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)BitsPerSample);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], DataLength);
        source.Slice(DataOffset, DataLength).CopyTo(s[44..]);
        return o;
    }
}
