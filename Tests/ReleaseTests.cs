using System.Buffers.Binary;
using System.Text.RegularExpressions;
using Kiv.ReleaseTool;

namespace Kiv.Tests;

/// <summary>
/// The release archives' checks, run on small stand-ins of each system's layout written and read back
/// through the same archive code as a real release; and the icon files the archives carry.
/// </summary>
public class ReleaseLayoutTests : IDisposable
{
    const string Version = "1.2.3";
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "kiv-release-" + Guid.NewGuid().ToString("N"));
    public ReleaseLayoutTests() { Directory.CreateDirectory(m_dir); }
    public void Dispose() { try { Directory.Delete(m_dir, true); } catch (IOException) { } }

    // The first bytes of a native file for each machine: enough for the checks to tell them apart.
    static byte[] Native(string machine)
    {
        var b = new byte[0x100];
        switch (machine)
        {
            case "elf":
                b[0] = 0x7F; "ELF"u8.CopyTo(b.AsSpan(1)); b[4] = 2;
                BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(18), 0x3E);
                break;
            case "pe":
                "MZ"u8.CopyTo(b); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(0x3C), 0x80);
                "PE\0\0"u8.CopyTo(b.AsSpan(0x80)); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(0x84), 0x8664);
                break;
            default:
                BinaryPrimitives.WriteUInt32LittleEndian(b, 0xFEEDFACF);
                BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), machine == "macho-arm64" ? 0x0100000Cu : 0x01000007u);
                break;
        }
        return b;
    }

    static string Plist(string version, string exe = "Kiv") =>
        $"<plist><dict><key>CFBundleExecutable</key><string>{exe}</string><key>CFBundleShortVersionString</key>" +
        $"<string>{version}</string><key>CFBundleIconFile</key><string>kiv.icns</string></dict></plist>";

    // A complete layout for the system, as the release script stages it; null contents are text.
    static Dictionary<string, byte[]> Complete(string rid)
    {
        bool mac = rid.StartsWith("osx-");
        string bin = mac ? "Kiv.app/Contents/MacOS/" : "", assets = mac ? "Kiv.app/Contents/Resources/Assets/" : "Assets/";
        var f = new Dictionary<string, byte[]>();
        foreach (var p in new[] { "README.txt", "licenses/font-OFL.txt", "licenses/raylib-zlib.txt", "licenses/dotnet-LICENSE.TXT",
                     "licenses/dotnet-THIRD-PARTY-NOTICES.TXT", bin + "Kiv.dll", bin + "Kiv.runtimeconfig.json", bin + "System.Private.CoreLib.dll",
                     assets + "Text/db", assets + "Text/font", assets + "Icons/kiv-48.png", assets + "Icons/kiv-128.png", assets + "Icons/kiv-256.png" })
            f[p] = "x"u8.ToArray();
        switch (rid)
        {
            case "linux-x64":
                f["Kiv"] = Native("elf"); f["libraylib.so"] = Native("elf");
                f["install.sh"] = "#!/bin/sh\n"u8.ToArray(); f["kiv.desktop"] = "[Desktop Entry]\n"u8.ToArray();
                break;
            case "win-x64":
                f["Kiv.exe"] = Native("pe"); f["raylib.dll"] = Native("pe");
                break;
            default:
                string m = rid == "osx-arm64" ? "macho-arm64" : "macho-x64";
                f[bin + "Kiv"] = Native(m); f[bin + "libraylib.dylib"] = Native(m);
                f["Kiv.app/Contents/Info.plist"] = System.Text.Encoding.UTF8.GetBytes(Plist(Version));
                f["Kiv.app/Contents/Resources/kiv.icns"] = "icns"u8.ToArray();
                break;
        }
        return f;
    }

    // Stages the files under kiv-VERSION-RID, packs them as the release does and lists the archive's problems.
    List<string> PackAndCheck(string rid, Dictionary<string, byte[]> files, params string[] notExecutable)
    {
        string top = Path.Combine(m_dir, Layout.Folder(Version, rid));
        foreach (var (path, bytes) in files)
        {
            string full = Path.Combine(top, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full));
            File.WriteAllBytes(full, bytes);
            if (!OperatingSystem.IsWindows() && (path == "install.sh" || path.EndsWith("Kiv")) && !notExecutable.Contains(path))
                File.SetUnixFileMode(full, (UnixFileMode)0x1ED);
        }
        string archive = Path.Combine(m_dir, Layout.ArchiveName(Version, rid));
        Archive.Write(top, archive);
        var (folder, entries) = Archive.Read(archive);
        Assert.Equal(Layout.Folder(Version, rid), folder);
        Assert.Equal(files.Count, entries.Count);
        return Layout.Problems(rid, Version, entries);
    }

    [Theory]
    [InlineData("linux-x64", "kiv-1.2.3-linux-x64.tar.gz")]
    [InlineData("win-x64", "kiv-1.2.3-win-x64.zip")]
    [InlineData("osx-x64", "kiv-1.2.3-osx-x64.zip")]
    [InlineData("osx-arm64", "kiv-1.2.3-osx-arm64.zip")]
    public void ACompleteLayoutSurvivesItsArchiveUnfaulted(string rid, string name)
    {
        Assert.Equal(name, Layout.ArchiveName(Version, rid));
        Assert.Empty(PackAndCheck(rid, Complete(rid)));
    }

    public static TheoryData<string, string, string> Faults => new()
    {
        // What a player would miss.
        { "linux-x64", "drop libraylib.so", "libraylib.so is missing" },
        { "linux-x64", "drop install.sh", "install.sh is missing" },
        { "linux-x64", "drop Assets/Icons/kiv-256.png", "Assets/Icons/kiv-256.png is missing" },
        { "win-x64", "drop licenses/dotnet-THIRD-PARTY-NOTICES.TXT", "licenses/dotnet-THIRD-PARTY-NOTICES.TXT is missing" },
        { "osx-arm64", "drop Kiv.app/Contents/Resources/kiv.icns", "Kiv.app/Contents/Resources/kiv.icns is missing" },
        // The Assets beside the program, where a bundle does not look.
        { "osx-x64", "move Kiv.app/Contents/Resources/Assets/Text/db Kiv.app/Contents/MacOS/Assets/Text/db", "Kiv.app/Contents/Resources/Assets/Text/db is missing" },
        // Another system's native code.
        { "osx-arm64", "native Kiv.app/Contents/MacOS/libraylib.dylib macho-x64", "libraylib.dylib is Mach-O x86-64, not Mach-O arm64" },
        { "osx-x64", "native Kiv.app/Contents/MacOS/Kiv macho-arm64", "MacOS/Kiv is Mach-O arm64, not Mach-O x86-64" },
        { "win-x64", "native raylib.dll elf", "raylib.dll is ELF x86-64, not PE x86-64" },
        { "linux-x64", "native Kiv pe", "Kiv is PE x86-64, not ELF x86-64" },
        { "win-x64", "text Kiv.exe", "Kiv.exe is not native code, PE x86-64 wanted" },
        // A program that cannot be started once unpacked.
        { "linux-x64", "plain Kiv", "Kiv is not executable" },
        { "linux-x64", "plain install.sh", "install.sh is not executable" },
        { "osx-arm64", "plain Kiv.app/Contents/MacOS/Kiv", "Kiv.app/Contents/MacOS/Kiv is not executable" },
        // A bundle that names another program or version.
        { "osx-x64", "plist 1.0.0 Kiv", "CFBundleShortVersionString is not '1.2.3'" },
        { "osx-arm64", "plist 1.2.3 Kiv.exe", "CFBundleExecutable is not 'Kiv'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyLayoutIsNamed(string rid, string change, string problem)
    {
        var files = Complete(rid);
        var words = change.Split(' ');
        var plain = new List<string>();
        switch (words[0])
        {
            case "drop": Assert.True(files.Remove(words[1])); break;
            case "move": files[words[2]] = files[words[1]]; files.Remove(words[1]); break;
            case "native": files[words[1]] = Native(words[2]); break;
            case "text": files[words[1]] = "not a program"u8.ToArray(); break;
            case "plain": plain.Add(words[1]); break;
            case "plist": files["Kiv.app/Contents/Info.plist"] = System.Text.Encoding.UTF8.GetBytes(Plist(words[1], words[2])); break;
        }
        var problems = PackAndCheck(rid, files, plain.ToArray());
        Assert.Contains(problems, p => p.Contains(problem));
        Assert.Single(problems);
    }

    [Fact]
    public void AnUnknownSystemIsRefused()
    {
        var e = Assert.Throws<ArgumentException>(() => Layout.Required("linux-arm64"));
        Assert.Contains("linux-x64, win-x64, osx-x64, osx-arm64", e.Message);
    }

    static string IconDir => Path.Combine(AppContext.BaseDirectory, "Assets", "Icons");

    static (int w, int h) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), "an icon entry is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void TheWindowsIconHoldsItsSizesAsPngs()
    {
        var ico = File.ReadAllBytes(Path.Combine(IconDir, "kiv.ico"));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            int size = e[0] == 0 ? 256 : e[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Assert.True(offset + length <= ico.Length, $"entry {size} runs past the file");
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
            sizes.Add(size);
        }
        Assert.Equal(new[] { 16, 32, 48, 256 }, sizes);
    }

    [Fact]
    public void TheMacIconHoldsItsKindsAtTheirSizes()
    {
        var icns = File.ReadAllBytes(Path.Combine(IconDir, "kiv.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var expected = new Dictionary<string, int> { ["ic11"] = 32, ["ic12"] = 64, ["ic07"] = 128, ["ic13"] = 256, ["ic08"] = 256 };
        var seen = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            string kind = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.True(length > 8 && at + length <= icns.Length, $"{kind} has a bad length");
            Assert.Equal((expected[kind], expected[kind]), PngSize(icns.AsSpan(at + 8, length - 8)));
            seen.Add(kind);
            at += length;
        }
        Assert.Equal(expected.Keys.Order(), seen.Order());
    }

    [Theory]
    [InlineData(48)]
    [InlineData(128)]
    [InlineData(256)]
    public void TheIconIsARoundedTileOnClearCorners(int size)
    {
        var img = Png.Read(Path.Combine(IconDir, $"kiv-{size}.png"));
        Assert.Equal((size, size), (img.Width, img.Height));
        Assert.Equal(0, img.At(0, 0).a);
        Assert.Equal(0, img.At(size - 1, size - 1).a);
        Assert.Equal(255, img.At(size / 2, size / 2).a);
        Assert.Equal(255, img.At(size / 2, size / 16).a);
    }
}

/// <summary>--version, which a player and the release check ask for.</summary>
[Collection("game")]
public class VersionTests
{
    [Fact]
    public void VersionPrintsTheBuildsVersionAlone()
    {
        string prefs = Path.Combine(Path.GetTempPath(), "kiv-version-" + Guid.NewGuid().ToString("N"), "prefs.json");
        var oldOut = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        int code;
        try { code = Kiv.Desktop.Program.Main(new[] { "--version", "--prefs", prefs }); }
        finally { Console.SetOut(oldOut); }

        Assert.Equal(0, code);
        string props = File.ReadAllText(Path.Combine(RepoRoot(), "Directory.Build.props"));
        string version = Regex.Match(props, "<Version>(.*?)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal($"Kiv {version}", output.ToString().TrimEnd());
        Assert.False(File.Exists(prefs), "--version opened the progress file");
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kiv.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Kiv.slnx above the tests");
    }
}
