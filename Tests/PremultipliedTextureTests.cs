using Kiv.Platform;
using Xunit;

namespace Kiv.Tests;

/// <summary>
/// The game's textures are stored premultiplied and marked so; the backend uploads a marked file as it
/// decodes and premultiplies any other. A missing mark would draw a shipped texture premultiplied twice,
/// darker at every soft edge; a false one would draw a straight picture too bright.
/// </summary>
public class PremultipliedTextureTests
{
    static byte[] Straight() => Png.Encode(4, 4, (x, y) => ((byte)255, (byte)255, (byte)255, (byte)128));

    static byte[] Marked()
    {
        byte[] png = Straight();
        // The chunk right after the header: length 0, name, CRC of the name.
        byte[] chunk = { 0, 0, 0, 0, (byte)'p', (byte)'m', (byte)'A', (byte)'l', 0xA7, 0x12, 0x74, 0xC4 };
        return png[..33].Concat(chunk).Concat(png[33..]).ToArray();
    }

    public static TheoryData<string, byte[], bool> Files => new()
    {
        { "marked", Marked(), true },
        { "straight PNG", Straight(), false },
        { "marked but cut before the chunk's name ends", Marked()[..40], false },
        { "not a PNG", "pmAl pmAl pmAl pmAl pmAl pmAl pmAl pmAl pmAl"u8.ToArray(), false },
        { "empty", Array.Empty<byte>(), false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TheMarkIsReadFromTheChunkAfterTheHeader(string what, byte[] bytes, bool premultiplied) =>
        Assert.True(AssetHeaders.IsPremultipliedPng(bytes) == premultiplied, what);

    [Fact]
    public void EveryShippedTextureIsMarkedAndNoIconIs()
    {
        string root = GameHarness.FindAssets();
        var textures = Directory.GetFiles(Path.Combine(root, "Textures"), "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(textures);
        Assert.All(textures, f => Assert.True(AssetHeaders.IsPremultipliedPng(File.ReadAllBytes(f)), f));
        // The system shows the window's icon with straight alpha.
        var icons = Directory.GetFiles(Path.Combine(root, "Icons"), "*.png");
        Assert.All(icons, f => Assert.False(AssetHeaders.IsPremultipliedPng(File.ReadAllBytes(f)), f));
    }
}
