/*
 * Checks the WAV reader against the real star effect, both untouched and with its bytes altered.
 * Each test loads the file afresh, hands the bytes and a size cap to WavFile.Parse, and then looks
 * at either the parsed layout or the null result with its error text. The altered cases depend on
 * fixed offsets in that file, so replacing star.wav with one laid out differently breaks them.
 */
using System.Buffers.Binary;
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>Sound files doctored from a real effect: the reader refuses every lie its header can tell.</summary>
public class WavFileTests
{
    /// <summary>
    /// Reads a new array on every call, which lets the doctoring lambdas write into it without
    /// affecting another case.
    /// </summary>
    static byte[] Star() => File.ReadAllBytes(Path.Combine(GameHarness.FindAssets(), "Audio", "star.wav"));

    // The effect's layout: RIFF header, a 16-byte "fmt " chunk at 12, "data" at 36 with its size at 40.
    const int DATA_SIZE_AT = 40;

    [Fact]
    public void ARealEffectParsesAndItsCleanCopyHoldsTheSameSamples()
    {
        byte[] star = Star();
        var wav = WavFile.Parse(star, WavFile.MAX_EFFECT_BYTES, out string error);
        Assert.True(wav != null, error);
        Assert.Equal((1, 1, 44100, 16), (wav.Format, wav.Channels, wav.SampleRate, wav.BitsPerSample));
        // 44 is the 12-byte RIFF header, 8 + 16 bytes of format chunk and the 8-byte data chunk
        // header.
        Assert.Equal(star.Length - 44, wav.DataLength);
        // Mono 16-bit sound takes two bytes a sample, so bytes / 2 / 44100 gives seconds, compared
        // to five decimals.
        Assert.Equal(wav.DataLength / 2 / 44100f, wav.Length, 5);

        byte[] clean = wav.ToClean(star);
        Assert.Equal(star, clean); // this file already has the plain header
        var again = WavFile.Parse(clean, WavFile.MAX_EFFECT_BYTES, out _);
        Assert.Equal(wav.DataLength, again!.DataLength);
    }

    /// <summary>
    /// Each row holds a case name, a change to the bytes and a fragment the error must contain. The
    /// cuts follow the layout: 16 bytes end before the format chunk's size, 30 leave 10 of its 16
    /// bytes, and 36 stop just before the data chunk.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Doctored => new()
    {
        { "data size 0x40000000", d => SetU32(d, DATA_SIZE_AT, 0x40000000), "claims 1073741824 bytes" },
        { "data size 0x7fffffff", d => SetU32(d, DATA_SIZE_AT, 0x7fffffff), "claims 2147483647 bytes" },
        { "data size 0xfffffff8 (-8)", d => SetU32(d, DATA_SIZE_AT, 0xfffffff8), "claims 4294967288 bytes" },
        { "data size 0x10000000", d => SetU32(d, DATA_SIZE_AT, 0x10000000), "claims 268435456 bytes" },
        { "cut after fmt", d => d[..16], "no format chunk" },
        { "cut inside fmt", d => d[..30], "format chunk is cut short" },
        { "cut inside the samples", d => d[..1000], "claims" },
        { "fmt size -8", d => SetU32(d, 16, 0xfffffff8), "format chunk is cut short" },
        { "fmt size 2", d => SetU32(d, 16, 2), "format chunk is cut short" },
        { "no fmt chunk", d => { d[12] = (byte)'j'; d[13] = (byte)'u'; d[14] = (byte)'n'; d[15] = (byte)'k'; return d; }, "before their format" },
        { "six channels", d => SetU16(d, 22, 6), "6 channels" },
        { "compressed format", d => SetU16(d, 20, 2), "not plain PCM" },
        { "12-bit samples", d => SetU16(d, 34, 12), "not plain PCM" },
        { "sample rate 0", d => SetU32(d, 24, 0), "sample rate 0" },
        { "no samples at all", d => d[..36], "no samples" },
        { "data size 0", d => SetU32(d, DATA_SIZE_AT, 0), "no sound" },
        { "not RIFF", d => { d[0] = (byte)'X'; return d; }, "not a WAV file" },
        { "empty file", d => Array.Empty<byte>(), "not a WAV file" },
    };

    [Theory]
    [MemberData(nameof(Doctored))]
    public void ADoctoredHeaderIsRefusedWithItsReason(string name, Func<byte[], byte[]> doctor, string reason)
    {
        var wav = WavFile.Parse(doctor(Star()), WavFile.MAX_EFFECT_BYTES, out string error);
        Assert.True(wav == null, name + " was accepted");
        // Matching the reason catches a header refused by the wrong check.
        Assert.Contains(reason, error);
    }

    [Fact]
    public void AClipLargerThanItsCapIsRefusedAndAnOddChunkIsSkipped()
    {
        var wav = WavFile.Parse(Star(), 1000, out string error);
        Assert.Null(wav);
        Assert.Contains("more than the", error);

        // An odd-sized chunk before the samples is padded to an even length and skipped.
        byte[] star = Star();
        // Twelve more bytes: an 8-byte chunk header, 3 bytes of content and 1 of padding.
        byte[] extra = new byte[star.Length + 12];
        star.AsSpan(0, 36).CopyTo(extra);
        "LIST"u8.CopyTo(extra.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(extra.AsSpan(40), 3);
        star.AsSpan(36).CopyTo(extra.AsSpan(48));
        var withList = WavFile.Parse(extra, WavFile.MAX_EFFECT_BYTES, out error);
        Assert.True(withList != null, error);
        // The data chunk now starts at 48, and its samples follow its 8-byte header, at 56.
        Assert.Equal(48 + 8, withList.DataOffset);
        Assert.Equal(star.AsSpan(44).ToArray(), withList.ToClean(extra).AsSpan(44).ToArray());
    }

    /// <summary>
    /// Writes in place and returns the same array, so a table row can be a single expression.
    /// </summary>
    static byte[] SetU32(byte[] d, int at, uint v) { BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(at), v); return d; }
    static byte[] SetU16(byte[] d, int at, ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(at), v); return d; }
}
