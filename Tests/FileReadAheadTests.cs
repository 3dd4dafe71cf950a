using System.Runtime.Versioning;
using Kiv.Platform;

namespace Kiv.Tests;

/// <summary>What is read ahead of the window is handed out as the ordinary read would give it, or not at all.</summary>
public class FileReadAheadTests : IDisposable
{
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "kiv-readahead-" + Guid.NewGuid().ToString("N"));
    public FileReadAheadTests() { Directory.CreateDirectory(Path.Combine(m_dir, "Audio", "more")); }
    public void Dispose() { try { Directory.Delete(m_dir, true); } catch (IOException) { } }

    string At(string name) => Path.Combine(m_dir, "Audio", name);

    // name planted, name asked for, the size allowed at the ask, whether the bytes come back
    [Theory]
    [InlineData("map.wav", "map.wav", 100, true)]
    [InlineData("more/deep.wav", "more/deep.wav", 100, true)]
    [InlineData("map.wav", "map.wav", 9, false)]
    [InlineData("map.wav", "other.wav", 100, false)]
    [InlineData("link.wav", "link.wav", 100, true)]
    [InlineData("fifo.wav", "fifo.wav", 100, false)]
    [SupportedOSPlatform("linux")]
    public void APlainFileWithinItsSizeComesBackOnceAndAnythingElseIsLeftToTheOrdinaryRead(string planted, string asked, int maxBytes, bool given)
    {
        byte[] bytes = "0123456789"u8.ToArray();
        if (planted == "fifo.wav") UnixFiles.MakeFifo(At(planted));
        else if (planted == "link.wav")
        {
            File.WriteAllBytes(Path.Combine(m_dir, "elsewhere.wav"), bytes);
            File.CreateSymbolicLink(At(planted), Path.Combine(m_dir, "elsewhere.wav"));
        }
        else File.WriteAllBytes(At(planted), bytes);

        // A folder that is not there is passed over, as the Text folder may be.
        var ahead = new FileReadAhead(new[] { Path.Combine(m_dir, "Audio"), Path.Combine(m_dir, "Text") }, 1 << 20);
        byte[] got = ahead.Take(At(asked), maxBytes);

        if (given) Assert.Equal(bytes, got);
        else Assert.Null(got);
        Assert.Null(ahead.Take(At(asked), maxBytes));
    }
}
