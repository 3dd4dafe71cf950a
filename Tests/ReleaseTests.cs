/*
 * Checks what a player downloads, mostly by building small fake files and running the release code
 * over them. The layout tests start from a complete set of files for one system, pack it, read the
 * archive back and compare the reported problems with the expected ones; the fault rows each
 * change one thing first. The icon tests parse the icon files beside the test assembly byte by
 * byte. The player tests render the README, compare its keys with those in the code, and run the
 * installer script under a throwaway home folder. The version test calls the program's Main inside
 * the test process. Tests that need repository files find them by walking up to the solution file.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using Kiv.Platform;
using Kiv.ReleaseTool;

namespace Kiv.Tests;

/// <summary>
/// The release archives' checks, run on small stand-ins of each system's layout written and read back
/// through the same archive code as a real release; and the icon files the archives carry.
/// </summary>
public class ReleaseLayoutTests : IDisposable
{
    /// <summary>
    /// Goes into folder names, archive names and the plist. The theory rows and the fault table
    /// spell out 1.2.3 themselves, so they have to change together with it.
    /// </summary>
    const string Version = "1.2.3";
    /// <summary>
    /// xUnit makes a new instance for each test case, so every theory row gets its own folder and
    /// cannot find an archive left by another row.
    /// </summary>
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "kiv-release-" + Guid.NewGuid().ToString("N"));
    public ReleaseLayoutTests() { Directory.CreateDirectory(m_dir); }
    /// <summary>
    /// An IOException while deleting is swallowed so that a file still in use does not fail a test
    /// that passed; other exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(m_dir, true); } catch (IOException) { } }

    // The first bytes of a native file for each machine: enough for the checks to tell them apart.
    static byte[] Native(string machine)
    {
        // Starts zero-filled, and 0x100 bytes are enough for the furthest field written below, the
        // PE machine number at 0x84.
        var b = new byte[0x100];
        switch (machine)
        {
            // ELF: byte 4 set to 2 means 64-bit, and the 16-bit machine field at offset 18 holds
            // 0x3E, x86-64.
            case "elf":
                b[0] = 0x7F; "ELF"u8.CopyTo(b.AsSpan(1)); b[4] = 2;
                BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(18), 0x3E);
                break;
            // PE: the number at 0x3C says where the "PE\0\0" signature starts. With 0x80 there,
            // the machine field follows the four signature bytes at 0x84, and 0x8664 means x86-64.
            case "pe":
                "MZ"u8.CopyTo(b); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(0x3C), 0x80);
                "PE\0\0"u8.CopyTo(b.AsSpan(0x80)); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(0x84), 0x8664);
                break;
            // Mach-O: the 64-bit magic number, then the CPU type at offset 4. Only "macho-arm64"
            // selects arm64; any other name that gets here, a misspelt one included, becomes
            // x86-64.
            default:
                BinaryPrimitives.WriteUInt32LittleEndian(b, 0xFEEDFACF);
                BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), machine == "macho-arm64" ? 0x0100000Cu : 0x01000007u);
                break;
        }
        return b;
    }

    /// <summary>
    /// Version and executable are parameters so that a fault row can spoil one and keep the other
    /// right. The values go in without XML escaping, so pass plain text.
    /// </summary>
    static string Plist(string version, string exe = "Kiv") =>
        $"<plist><dict><key>CFBundleExecutable</key><string>{exe}</string><key>CFBundleShortVersionString</key>" +
        $"<string>{version}</string><key>CFBundleIconFile</key><string>kiv.icns</string></dict></plist>";

    /// <summary>
    /// A single-file program as the .NET SDK writes one: the host (here just its first bytes), the marker
    /// with the manifest's offset before it, the files, and the manifest listing them.
    /// </summary>
    static byte[] SingleFile(byte[] host, IEnumerable<(string Path, byte[] Bytes)> inside)
    {
        // The manifest's offset is known only after all the files are written, so a zero is
        // written first and filled in at the end. With the 0x100-byte host from Native, that slot
        // is at 256 and the marker starts at 264.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(host);
        long slot = ms.Position;
        w.Write(0L);
        w.Write(Bundle.Marker);
        var placed = new List<(string Path, long Offset, long Size)>();
        // Offsets count from the start of the whole program, host included, and are taken just
        // before each file's bytes are written.
        foreach (var (path, bytes) in inside) { placed.Add((path, ms.Position, bytes.Length)); w.Write(bytes); }
        long manifest = ms.Position;
        // Order and widths matter, since Bundle.Read has to parse this. Write(string) puts a
        // length before the text, so "bundle-id" takes one byte holding 9 and then nine bytes.
        w.Write(6u); w.Write(0u); w.Write(placed.Count); w.Write("bundle-id");
        for (int i = 0; i < 5; i++) w.Write(0L);
        // Each entry is three 8-byte numbers and one byte, 25 bytes in all, followed by the
        // length-prefixed path.
        foreach (var (path, offset, size) in placed) { w.Write(offset); w.Write(size); w.Write(0L); w.Write((byte)1); w.Write(path); }
        // Goes back to fill the slot before the marker. ToArray returns the whole stream wherever
        // the position stands, so there is no need to seek to the end again.
        ms.Position = slot;
        w.Write(manifest);
        return ms.ToArray();
    }

    /// <summary>
    /// Turns a system's name into the machine name that Native takes. A name not listed gets the
    /// same answer as osx-x64.
    /// </summary>
    static string MachineName(string rid) => rid switch
    {
        "linux-x64" => "elf",
        "win-x64" => "pe",
        "osx-arm64" => "macho-arm64",
        _ => "macho-x64",
    };

    // The program with the game and Raylib's library inside, one of them replaced or left out.
    static byte[] Bundled(string rid, string raylibMachine = null, bool withRaylib = true)
    {
        // .NET assemblies are PE files on every system, so these two stay "pe" even inside a Linux
        // or macOS program, and a complete layout must still raise no problem. The order here is
        // the order the round-trip test expects back.
        var inside = new List<(string, byte[])> { ("Kiv.dll", Native("pe")), ("Raylib-cs.dll", Native("pe")) };
        // A null raylibMachine means the system's own machine; naming another one puts a foreign
        // library inside an otherwise correct program.
        if (withRaylib) inside.Add((Layout.RaylibLibrary(rid), Native(raylibMachine ?? MachineName(rid))));
        return SingleFile(Native(MachineName(rid)), inside);
    }

    // What the stand-ins ship under Assets; the archive must hold every one.
    static readonly string[] s_assets = { "Text/db", "Text/font", "Text/lang/en.txt", "Icons/kiv-48.png", "Icons/kiv-128.png", "Icons/kiv-256.png", "Textures/platform/back.png" };

    // A complete layout for the system, as the release script stages it.
    static Dictionary<string, byte[]> Complete(string rid)
    {
        // Keyed by the path inside the archive, with forward slashes, so that a fault row can
        // drop, move or replace a file by the name a player would see.
        var f = new Dictionary<string, byte[]>();
        // The pages and assets sit in different places on each system: about.html is at the top on
        // Linux but in Kiv.app/Contents/MacOS on macOS, where the assets go under
        // Kiv.app/Contents/Resources. One byte of content is enough for these files.
        foreach (var p in new[] { "README.txt", "licenses/font-OFL.txt", "licenses/font-cjk-OFL.txt", "licenses/raylib-zlib.txt", "licenses/dotnet-LICENSE.TXT",
                     "licenses/dotnet-THIRD-PARTY-NOTICES.TXT", Layout.PagesDir(rid) + "about.html", Layout.PagesDir(rid) + "privacy.html" }
                     .Concat(s_assets.Select(a => Layout.AssetsDir(rid) + a)))
            f[p] = "x"u8.ToArray();
        f[Layout.ProgramPath(rid)] = Bundled(rid);
        // Windows has no case because it needs nothing beyond the shared files and the program.
        switch (rid)
        {
            case "linux-x64":
                f["install.sh"] = "#!/bin/sh\n"u8.ToArray(); f["kiv.desktop"] = "[Desktop Entry]\n"u8.ToArray();
                break;
            case "osx-x64" or "osx-arm64":
                f["Kiv.app/Contents/Info.plist"] = System.Text.Encoding.UTF8.GetBytes(Plist(Version));
                f["Kiv.app/Contents/Resources/kiv.icns"] = "icns"u8.ToArray();
                break;
        }
        return f;
    }

    // Stages the files under kiv-VERSION-RID, packs them as the release does and lists the archive's problems.
    List<string> PackAndCheck(string rid, Dictionary<string, byte[]> files, params string[] notExecutable)
    {
        // The staged folder carries the same name the archive's top folder must have, which is
        // compared after reading back.
        string top = Path.Combine(m_dir, Layout.Folder(Version, rid));
        foreach (var (path, bytes) in files)
        {
            string full = Path.Combine(top, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full));
            File.WriteAllBytes(full, bytes);
            // 0x1ED is octal 755, which lets everyone run the file. The "Kiv" ending matches both
            // the Linux program and the one inside Kiv.app, but not Kiv.exe. A file in
            // notExecutable keeps the mode it was created with, which has no execute bit. Windows
            // has no such modes to set.
            if (!OperatingSystem.IsWindows() && (path == "install.sh" || path.EndsWith("Kiv")) && !notExecutable.Contains(path))
                File.SetUnixFileMode(full, (UnixFileMode)0x1ED);
        }
        // The archive is written beside the staged folder, not in it, so it cannot end up packing
        // itself.
        string archive = Path.Combine(m_dir, Layout.ArchiveName(Version, rid));
        Archive.Write(top, archive);
        var (folder, entries) = Archive.Read(archive);
        Assert.Equal(Layout.Folder(Version, rid), folder);
        // Faulty layouts must survive the round trip too: a file lost or added by packing fails
        // here, before it could pass for a problem the row expected.
        Assert.Equal(files.Count, entries.Count);
        return Layout.Problems(rid, Version, entries, s_assets);
    }

    /// <summary>
    /// The names are written out in full to pin the archive type for each system: tar.gz for Linux,
    /// zip for the others.
    /// </summary>
    [Theory]
    [InlineData("linux-x64", "kiv-1.2.3-linux-x64.tar.gz")]
    [InlineData("win-x64", "kiv-1.2.3-win-x64.zip")]
    [InlineData("osx-x64", "kiv-1.2.3-osx-x64.zip")]
    [InlineData("osx-arm64", "kiv-1.2.3-osx-arm64.zip")]
    public void ACompleteLayoutSurvivesItsArchiveUnfaulted(string rid, string name)
    {
        Assert.Equal(name, Layout.ArchiveName(Version, rid));
        var files = Complete(rid);
        Assert.Empty(PackAndCheck(rid, files));
        // Read a second time because PackAndCheck hands back only the problems, while the check
        // below needs the entries.
        var (_, entries) = Archive.Read(Path.Combine(m_dir, name));
        // Single throws if the program is absent or listed twice.
        var program = entries.Single(e => e.Path == Layout.ProgramPath(rid));
        Assert.Equal(new[] { "Kiv.dll", "Raylib-cs.dll", Layout.RaylibLibrary(rid) }, program.Bundled.Select(b => b.Path));
    }

    // Each change breaks a complete layout; every problem it should raise is listed, '|' between them.
    public static TheoryData<string, string, string> Faults => new()
    {
        // What a player would miss.
        { "linux-x64", "drop install.sh", "install.sh is missing" },
        { "linux-x64", "drop Assets/Icons/kiv-256.png", "Assets/Icons/kiv-256.png is missing" },
        { "win-x64", "drop licenses/dotnet-THIRD-PARTY-NOTICES.TXT", "licenses/dotnet-THIRD-PARTY-NOTICES.TXT is missing" },
        { "linux-x64", "drop licenses/font-cjk-OFL.txt", "licenses/font-cjk-OFL.txt is missing" },
        { "osx-arm64", "drop Kiv.app/Contents/Resources/kiv.icns", "Kiv.app/Contents/Resources/kiv.icns is missing" },
        // An asset the game ships that the publish step took into the program instead.
        { "win-x64", "drop Assets/Textures/platform/back.png", "Assets/Textures/platform/back.png is missing" },
        // The Assets beside the program, where a bundle does not look.
        { "osx-x64", "move Kiv.app/Contents/Resources/Assets/Text/db Kiv.app/Contents/MacOS/Assets/Text/db",
            "Kiv.app/Contents/Resources/Assets/Text/db is missing|Kiv.app/Contents/MacOS/Assets/Text/db does not belong" },
        // Another system's native code, of the program or of the Raylib library inside it.
        { "osx-arm64", "raylib macho-x64", "libraylib.dylib inside Kiv.app/Contents/MacOS/Kiv is Mach-O x86-64, not Mach-O arm64" },
        { "win-x64", "raylib elf", "raylib.dll inside Kiv.exe is ELF x86-64, not PE x86-64" },
        { "osx-x64", "native Kiv.app/Contents/MacOS/Kiv macho-arm64", "MacOS/Kiv is Mach-O arm64, not Mach-O x86-64" },
        { "linux-x64", "native Kiv pe", "Kiv is PE x86-64, not ELF x86-64" },
        { "win-x64", "text Kiv.exe", "Kiv.exe is not native code, PE x86-64 wanted" },
        // A program that needs the runtime's files beside it, or lacks Raylib.
        { "linux-x64", "native Kiv elf", "Kiv is not a single-file program" },
        { "linux-x64", "raylib none", "Kiv does not hold libraylib.so" },
        // A program that cannot be started once unpacked.
        { "linux-x64", "plain Kiv", "Kiv is not executable" },
        { "linux-x64", "plain install.sh", "install.sh is not executable" },
        { "osx-arm64", "plain Kiv.app/Contents/MacOS/Kiv", "Kiv.app/Contents/MacOS/Kiv is not executable" },
        // Files a player has to look past to find the program.
        { "linux-x64", "add libraylib.so", "libraylib.so does not belong" },
        { "win-x64", "add System.Private.CoreLib.dll", "System.Private.CoreLib.dll does not belong" },
        { "win-x64", "add licences/font-OFL.txt", "licences/font-OFL.txt does not belong" },
        { "osx-arm64", "add Kiv.app/Contents/MacOS/libraylib.dylib", "Kiv.app/Contents/MacOS/libraylib.dylib does not belong" },
        { "osx-x64", "add Assets/Text/db", "Assets/Text/db does not belong" },
        { "win-x64", "add Kiv.pdb", "Kiv.pdb is a debugging file" },
        { "linux-x64", "add createdump", "createdump is a debugging file" },
        { "osx-arm64", "add Kiv.app/Contents/MacOS/Kiv.Game.pdb", "Kiv.app/Contents/MacOS/Kiv.Game.pdb is a debugging file" },
        // The pages the globe and the shield open, and placeholders a player would be sent to.
        { "linux-x64", "drop about.html", "about.html is missing" },
        { "osx-arm64", "drop Kiv.app/Contents/MacOS/privacy.html", "Kiv.app/Contents/MacOS/privacy.html is missing" },
        { "osx-x64", "move Kiv.app/Contents/MacOS/about.html about.html", "Kiv.app/Contents/MacOS/about.html is missing|about.html does not belong" },
        { "win-x64", "placeholder privacy.html", "privacy.html holds the placeholder 'example'" },
        { "osx-arm64", "placeholder Kiv.app/Contents/Info.plist", "Info.plist holds the placeholder 'example'" },
        // A bundle that names another program or version.
        { "osx-x64", "plist 1.0.0 Kiv", "CFBundleShortVersionString is not '1.2.3'" },
        { "osx-arm64", "plist 1.2.3 Kiv.exe", "CFBundleExecutable is not 'Kiv'" },
    };

    /// <summary>
    /// A change is a verb and its arguments, split at spaces, so paths in the table cannot contain
    /// one. The move of Text/db into MacOS, for instance, must give two problems: the file missing
    /// from its place, and the file that does not belong where it went.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyLayoutIsNamed(string rid, string change, string expected)
    {
        var files = Complete(rid);
        var words = change.Split(' ');
        var plain = new List<string>();
        switch (words[0])
        {
            // Asserting the removal makes a mistyped path fail here instead of leaving the layout
            // complete.
            case "drop": Assert.True(files.Remove(words[1])); break;
            case "move": files[words[2]] = files[words[1]]; files.Remove(words[1]); break;
            // Puts in a bare header without marker or manifest. With the wrong machine, only the
            // machine is to be reported; with the right one, as in "native Kiv elf", the missing
            // bundle is.
            case "native": files[words[1]] = Native(words[2]); break;
            // Rebuilds the whole program around another library. "none" is never looked up as a
            // machine, because withRaylib is then false and Native is not called for the library.
            case "raylib": files[Layout.ProgramPath(rid)] = Bundled(rid, words[1], withRaylib: words[1] != "none"); break;
            case "text": files[words[1]] = "not a program"u8.ToArray(); break;
            // Leaves the files alone; the path goes to PackAndCheck, which then does not set its
            // execute bits.
            case "plain": plain.Add(words[1]); break;
            // TryAdd must succeed, or the row would be naming a file that the complete layout
            // already has.
            case "add": Assert.True(files.TryAdd(words[1], "x"u8.ToArray())); break;
            // Appended to the existing content, so nothing else about the file changes. The
            // capital in "Example" checks that the search ignores case, as the expected message
            // has it in lower case.
            case "placeholder": files[words[1]] = [.. files[words[1]], .. "<a href=\"https://Example.com/\">"u8.ToArray()]; break;
            case "plist": files["Kiv.app/Contents/Info.plist"] = System.Text.Encoding.UTF8.GetBytes(Plist(words[1], words[2])); break;
        }
        var problems = PackAndCheck(rid, files, plain.ToArray());
        var wanted = expected.Split('|');
        // Each expected text need only be part of a problem, so on its own this would let extra
        // problems through; comparing the counts next rules them out.
        foreach (var w in wanted) Assert.Contains(problems, p => p.Contains(w));
        Assert.Equal(wanted.Length, problems.Count);
    }

    [Fact]
    public void TheMarkerIsTheOneTheDotNetHostCarries()
    {
        // The program built beside the tests is a plain host: it carries the marker, with no bundle behind it.
        var host = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Kiv.exe" : "Kiv"));
        // IndexOf gives -1 when nothing is found. Zero is refused as well, since the host's own
        // first bytes must come before the marker.
        Assert.True(host.AsSpan().IndexOf(Bundle.Marker) > 0, "the built program's host has no bundle marker");
        Assert.Null(Bundle.Read(host));
    }

    [Fact]
    public void AnUnknownSystemIsRefused()
    {
        // The message has to list the supported systems, in this order, so that whoever mistypes
        // one sees the choices.
        var e = Assert.Throws<ArgumentException>(() => Layout.Required("linux-arm64"));
        Assert.Contains("linux-x64, win-x64, osx-x64, osx-arm64", e.Message);
    }

    static string IconDir => Path.Combine(AppContext.BaseDirectory, "Assets", "Icons");

    /// <summary>
    /// A PNG starts with an 8-byte signature, then the first chunk's 4-byte length and 4-byte type,
    /// so the big-endian width is at 16 and the height at 20. The pixels are not decoded.
    /// </summary>
    static (int w, int h) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), "an icon entry is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void TheWindowsIconHoldsItsSizesAsPngs()
    {
        // An ICO file has a 6-byte header (zero, type 1 for icons, the entry count), then 16 bytes
        // for each entry, all little-endian. The second entry therefore starts at 22.
        var ico = File.ReadAllBytes(Path.Combine(IconDir, "kiv.ico"));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            // The width is a single byte, which cannot hold 256, so the format writes 0 for it.
            int size = e[0] == 0 ? 256 : e[0];
            // The offset counts from the start of the file, not from the entry.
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
        // An ICNS file opens with its name and its total length, header included, in big-endian.
        // Blocks follow from byte 8, each with a 4-letter kind and its own length.
        var icns = File.ReadAllBytes(Path.Combine(IconDir, "kiv.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // ic13 and ic08 are both 256 pixels wide: ic13 is the double-resolution form of the 128
        // size, and ic08 the plain 256.
        var expected = new Dictionary<string, int> { ["ic11"] = 32, ["ic12"] = 64, ["ic07"] = 128, ["ic13"] = 256, ["ic08"] = 256 };
        var seen = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            string kind = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // A block's length includes its 8-byte header, so it must be more than 8 to hold any
            // image. This also keeps the loop moving forward: a zero length would never advance.
            Assert.True(length > 8 && at + length <= icns.Length, $"{kind} has a bad length");
            // A kind not in the table makes the lookup throw, which fails the test.
            Assert.Equal((expected[kind], expected[kind]), PngSize(icns.AsSpan(at + 8, length - 8)));
            seen.Add(kind);
            at += length;
        }
        // Both sides are sorted, so the order of blocks in the file is free, but a missing or
        // repeated kind fails.
        Assert.Equal(expected.Keys.Order(), seen.Order());
    }

    [Theory]
    [InlineData(48)]
    [InlineData(128)]
    [InlineData(256)]
    public void TheIconIsARoundedTileOnClearCorners(int size)
    {
        // Alpha is 0 in two opposite corners and 255 both in the centre and near the middle of the
        // top edge. For size 48 the last two are (24, 24) and (24, 3), so the tile has to reach
        // almost to the top.
        var img = Png.Read(Path.Combine(IconDir, $"kiv-{size}.png"));
        Assert.Equal((size, size), (img.Width, img.Height));
        Assert.Equal(0, img.At(0, 0).a);
        Assert.Equal(0, img.At(size - 1, size - 1).a);
        Assert.Equal(255, img.At(size / 2, size / 2).a);
        Assert.Equal(255, img.At(size / 2, size / 16).a);
    }
}

/// <summary>What a player reads and runs beside the program: the README of each archive and the Linux installer.</summary>
public class PlayerFilesTests : IDisposable
{
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "kiv-player-" + Guid.NewGuid().ToString("N"));
    public PlayerFilesTests() { Directory.CreateDirectory(m_dir); }
    public void Dispose() { try { Directory.Delete(m_dir, true); } catch (IOException) { } }

    /// <summary>
    /// Fills in the packaging template from the checkout with the release tool's own code. The full
    /// class name is needed because this method has the same name.
    /// </summary>
    static string Readme(string rid) =>
        Kiv.ReleaseTool.Readme.Render(File.ReadAllText(Path.Combine(Repo.Root(), "Tools", "packaging", "README.txt")), rid, "1.2.3");

    // The key column of a document's controls: README.txt's lines of keys, README.md's table.
    static List<string> KeyColumn(string document)
    {
        var column = new List<string>();
        if (document == "README.md")
        {
            string md = File.ReadAllText(Path.Combine(Repo.Root(), "README.md"));
            md = md[md.IndexOf("\n## Controls", StringComparison.Ordinal)..];
            // The search starts at 1 because the text now begins with the Controls heading itself,
            // which would match at 0. Another heading has to follow Controls, or the slice throws.
            md = md[..md.IndexOf("\n## ", 1, StringComparison.Ordinal)];
            // Skips the table's header and rule. A row starts with '|', so the split has an empty
            // first part and the keys, in the second column, are at index 2: "| x | **F11** |"
            // gives F11.
            foreach (var line in md.Split('\n').Where(l => l.StartsWith('|') && !l.StartsWith("|---") && !l.StartsWith("| Where")))
                column.Add(line.Split('|')[2].Replace("**", "").Trim());
            return column;
        }
        // Here the document is a system's name. The Windows text has CRLF line ends, which would
        // hide the headings searched for below.
        string text = Readme(document).ReplaceLineEndings("\n");
        int from = text.IndexOf("\nControls\n", StringComparison.Ordinal), to = text.IndexOf("\nYour progress\n", StringComparison.Ordinal);
        Assert.True(from > 0 && to > from, "README.txt has no Controls section before Your progress");
        // Takes lines indented by exactly two spaces, up to the next run of two or more spaces or
        // the line's end. "  Page Up, Page Down   text" gives "Page Up, Page Down"; a line
        // indented further is passed over.
        foreach (var line in text[from..to].Split('\n'))
            if (Regex.Match(line, @"^  (\S.*?)(?: {2,}|$)") is { Success: true } m) column.Add(m.Groups[1].Value);
        return column;
    }

    [Theory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-x64")]
    [InlineData("osx-arm64")]
    [InlineData("README.md")]
    public void EveryKeyTheGameAnswersIsNamedInThePlayersControls(string document)
    {
        // If two names parse to the same key, the later one in KeyNames.All wins, and that is the
        // name the documents must use.
        var names = new Dictionary<Key, string>();
        foreach (var n in KeyNames.All) { Assert.True(KeyNames.TryParse(n, out var k)); names[k] = n; }
        // Every Key value but None counts as answered by the game, so adding one fails this test
        // until it has a name and all the documents list it. A key without a name gets a text with
        // spaces, which cannot match because spaces are stripped from the documents' names.
        var handled = Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => names.TryGetValue(k, out var n) ? n : $"Key.{k} (no name)")
            .Append("Alt+Enter").ToList();

        // "Page Up, Page Down" and "F11 or Alt+Enter" name PageUp, PageDown, F11 and Alt+Enter.
        var named = KeyColumn(document).SelectMany(c => Regex.Split(c, ", | or ")).Select(k => k.Replace(" ", "")).ToHashSet();
        var missing = handled.Where(k => !named.Contains(k)).ToList();
        Assert.True(missing.Count == 0, $"{document} does not name {string.Join(", ", missing)}");
        // The mouse wheel may stand among the controls though it is not a key.
        var unknown = named.Where(k => !handled.Contains(k) && k != "wheel").ToList();
        Assert.True(unknown.Count == 0, $"{document} names keys the game does not answer: {string.Join(", ", unknown)}");
    }

    [Theory]
    [InlineData("linux-x64", "./Kiv --help", "./install.sh")]
    [InlineData("win-x64", "Kiv.exe --help", "Run anyway")]
    [InlineData("osx-x64", "/Applications/Kiv.app/Contents/MacOS/Kiv --help", "Privacy & Security, choose Open Anyway")]
    [InlineData("osx-arm64", "/Applications/Kiv.app/Contents/MacOS/Kiv --help", "Privacy & Security, choose Open Anyway")]
    public void EachReadmeTellsTheGamesStoryAndHowItStartsOnItsSystem(string rid, string command, string start)
    {
        string text = Readme(rid);
        // Sentences may wrap anywhere in the README, so they are sought with all white space
        // squeezed to single spaces. The command is sought in the unsqueezed text, so it must
        // stand on one line.
        string flat = Regex.Replace(text, @"\s+", " ");
        Assert.Contains(command, text);
        Assert.Contains(start, flat);
        Assert.Contains("down a tower of 60 levels, 20 floors of three", flat);
        Assert.Contains("where a row offers two ladders you pick A or B", flat);
        Assert.Contains("ends with a chest", flat);
        Assert.Contains("A key never spends a life or a diamond", flat);
        Assert.DoesNotContain("@", text);
        // Notepad wants CRLF; the others plain line ends.
        Assert.Equal(rid == "win-x64", text.Contains("\r\n"));
        // Counts the line feeds left once CRLF pairs are gone: none on Windows, so no mixed line
        // ends, and all of them elsewhere. "a\r\nb\n" has two in total but one left, and would
        // fail either way.
        Assert.Equal(rid == "win-x64" ? 0 : text.Split('\n').Length - 1, text.Replace("\r\n", "").Count(c => c == '\n'));
    }

    /// <summary>
    /// Hands the script to /bin/sh by path, so its first line and execute bit play no part. The
    /// arguments go as a list and need no quoting.
    /// </summary>
    static (int code, string output) Sh(string home, string script, params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("/bin/sh", new[] { script }.Concat(args))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        start.Environment["HOME"] = home;
        // These could send files outside the test's home folder if the machine running the tests
        // has them set.
        foreach (var v in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "DOTNET_BUNDLE_EXTRACT_BASE_DIR" }) start.Environment.Remove(v);
        using var p = System.Diagnostics.Process.Start(start);
        // Read before waiting, since a script blocked on a full output pipe would not exit. Errors
        // come after the normal output, whatever order they were written in.
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>
    /// Sorted by ordinal value so that two trees compare equal whatever order the file system lists
    /// them in. Empty folders do not show up.
    /// </summary>
    static string[] Files(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f)).Order(StringComparer.Ordinal).ToArray();

    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void InstallCopiesTheUnpackedGameAndUninstallTakesOutAllItMadeAndTheUnpackedLibrary()
    {
        // The Linux archive's top, with a stand-in program that says how it was started.
        string top = Path.Combine(m_dir, "kiv-1.2.3-linux-x64"), home = Path.Combine(m_dir, "home");
        foreach (var (path, text) in new[] { ("Kiv", "#!/bin/sh\necho \"kiv $*\"\n"), ("README.txt", "x"), ("licenses/font-OFL.txt", "x"),
                     ("Assets/Text/db", "x"), ("Assets/Icons/kiv-48.png", "48"), ("Assets/Icons/kiv-128.png", "128"), ("Assets/Icons/kiv-256.png", "256") })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(top, path)));
            File.WriteAllText(Path.Combine(top, path), text);
        }
        File.Copy(Path.Combine(Repo.Root(), "Tools", "packaging", "install.sh"), Path.Combine(top, "install.sh"));
        File.Copy(Path.Combine(Repo.Root(), "Tools", "packaging", "kiv.desktop"), Path.Combine(top, "kiv.desktop"));
        File.SetUnixFileMode(Path.Combine(top, "Kiv"), (UnixFileMode)0x1ED);
        File.SetUnixFileMode(Path.Combine(top, "install.sh"), (UnixFileMode)0x1ED);
        Directory.CreateDirectory(home);

        var (code, output) = Sh(home, Path.Combine(top, "install.sh"));
        Assert.True(code == 0, output);
        string game = Path.Combine(home, ".local", "share", "kiv");
        // The installed folder must hold the same files as the unpacked one, install.sh included,
        // because the uninstall below is run from there.
        Assert.Equal(Files(top), Files(game));
        // Standard error is part of the output compared, so the command must print nothing else.
        Assert.Equal($"kiv --help{Environment.NewLine}", Sh(home, Path.Combine(home, ".local", "bin", "kiv"), "--help").output);
        // The menu entry must name the program by its full path under this home, in quotes.
        Assert.Contains($"Exec=\"{game}/Kiv\"", File.ReadAllText(Path.Combine(home, ".local", "share", "applications", "kiv.desktop")));
        foreach (var n in new[] { 48, 128, 256 })
            Assert.Equal($"{n}", File.ReadAllText(Path.Combine(home, ".local", "share", "icons", "hicolor", $"{n}x{n}", "apps", "kiv.png")));

        // What the program unpacks at its first start, and the progress, which stays.
        Directory.CreateDirectory(Path.Combine(home, ".net", "Kiv", "abc"));
        File.WriteAllText(Path.Combine(home, ".net", "Kiv", "abc", "libraylib.so"), "x");
        Directory.CreateDirectory(Path.Combine(home, ".config", "Kiv"));
        File.WriteAllText(Path.Combine(home, ".config", "Kiv", "prefs.json"), "{}");

        (code, output) = Sh(home, Path.Combine(game, "install.sh"), "--uninstall");
        Assert.True(code == 0, output);
        // The installed script removes its own folder too, so only the player's progress is left.
        Assert.Equal(new[] { Path.Combine(".config", "Kiv", "prefs.json") }, Files(home));
        // Files does not show empty folders, so a leftover one has to be looked for by itself.
        Assert.False(Directory.Exists(Path.Combine(home, ".net")));
        Assert.False(Directory.Exists(Path.Combine(home, ".local", "bin")));
    }
}

/// <summary>A test that runs a shell script.</summary>
sealed class UnixFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs a test whose Skip is null and reports any other as skipped, with this text as the
    /// reason.
    /// </summary>
    public UnixFactAttribute() { Skip = OperatingSystem.IsWindows() ? "needs a Unix shell" : null; }
}

/// <summary>--version, which a player and the release check ask for.</summary>
[Collection("game")]
public class VersionTests
{
    [Fact]
    public void VersionPrintsTheBuildsVersionAlone()
    {
        // The folder is not created either, so the check at the end fails if Main writes its
        // progress file there.
        string prefs = Path.Combine(Path.GetTempPath(), "kiv-version-" + Guid.NewGuid().ToString("N"), "prefs.json");
        // Console.Out belongs to the whole process, so it is put back in a finally block even when
        // Main throws.
        var oldOut = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        int code;
        try { code = Kiv.Desktop.Program.Main(new[] { "--version", "--prefs", prefs }); }
        finally { Console.SetOut(oldOut); }

        Assert.Equal(0, code);
        // The expected version comes from the build's own property file, so a release needs no
        // change here. The first Version element counts; if there is none, the pattern check below
        // fails.
        string props = File.ReadAllText(Path.Combine(Repo.Root(), "Directory.Build.props"));
        string version = Regex.Match(props, "<Version>(.*?)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        // Only trailing white space is trimmed, so any other line the program printed would fail
        // the comparison.
        Assert.Equal($"Kiv {version}", output.ToString().TrimEnd());
        Assert.False(File.Exists(prefs), "--version opened the progress file");
    }
}

/// <summary>The checkout the tests were built from.</summary>
static class Repo
{
    /// <summary>
    /// Climbs from the test binaries until a folder holds Kiv.slnx. Above the drive's root the
    /// parent is null and the loop ends, so tests run from a copy outside the checkout get a clear
    /// exception instead of a wrong path.
    /// </summary>
    public static string Root()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kiv.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Kiv.slnx above the tests");
    }
}
