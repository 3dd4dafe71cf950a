using System.Buffers.Binary;
using System.Text;

namespace Kiv.ReleaseTool;

/// <summary>One file of a release archive as the checks see it: its path under the top folder, whether it
/// may be run, its first bytes, and for a single-file program the files bundled inside it.</summary>
public sealed record Entry(string Path, bool Executable, byte[] Head, IReadOnlyList<Entry>? Bundled = null);

/// <summary>What a release archive must hold for each system, and whether an archive does.</summary>
public static class Layout
{
    public static readonly string[] Rids = { "linux-x64", "win-x64", "osx-x64", "osx-arm64" };

    /// <summary>The archive's top folder, named like the archive.</summary>
    public static string Folder(string version, string rid) => $"kiv-{version}-{rid}";

    public static string ArchiveName(string version, string rid) =>
        Folder(version, rid) + (rid.StartsWith("linux-", StringComparison.Ordinal) ? ".tar.gz" : ".zip");

    /// <summary>The program a player starts: one file holding the runtime, the game and Raylib's native library.</summary>
    public static string ProgramPath(string rid) => rid switch
    {
        "win-x64" => "Kiv.exe",
        _ when rid.StartsWith("osx-", StringComparison.Ordinal) => "Kiv.app/Contents/MacOS/Kiv",
        _ => "Kiv",
    };

    /// <summary>Raylib's native library as it is named inside the program.</summary>
    public static string RaylibLibrary(string rid) => rid switch
    {
        "win-x64" => "raylib.dll",
        _ when rid.StartsWith("osx-", StringComparison.Ordinal) => "libraylib.dylib",
        _ => "libraylib.so",
    };

    /// <summary>The about and privacy pages, beside the program.</summary>
    public static string PagesDir(string rid) => rid.StartsWith("osx-", StringComparison.Ordinal) ? "Kiv.app/Contents/MacOS/" : "";

    public static string AssetsDir(string rid) => rid.StartsWith("osx-", StringComparison.Ordinal) ? "Kiv.app/Contents/Resources/Assets/" : "Assets/";

    /// <summary>A native file's machine, as named in the checks: "ELF x86-64", "PE x86-64", "Mach-O arm64"...; null when it is none of these.</summary>
    public static string? Machine(byte[] head)
    {
        if (head.Length >= 20 && head[0] == 0x7F && head[1] == 'E' && head[2] == 'L' && head[3] == 'F')
            return head[4] == 2 && BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(18)) == 0x3E ? "ELF x86-64" : "ELF other";
        if (head.Length >= 0x40 && head[0] == 'M' && head[1] == 'Z')
        {
            int pe = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(0x3C));
            if (pe < 0 || pe + 6 > head.Length || Encoding.ASCII.GetString(head, pe, 4) != "PE\0\0") return "PE unknown";
            return BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(pe + 4)) == 0x8664 ? "PE x86-64" : "PE other";
        }
        if (head.Length >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(head) == 0xFEEDFACF)
            return BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4)) switch
            {
                0x01000007 => "Mach-O x86-64",
                0x0100000C => "Mach-O arm64",
                _ => "Mach-O other",
            };
        return null;
    }

    /// <summary>The machine a system's native files are built for.</summary>
    public static string MachineOf(string rid) => rid switch
    {
        "linux-x64" => "ELF x86-64",
        "win-x64" => "PE x86-64",
        "osx-x64" => "Mach-O x86-64",
        "osx-arm64" => "Mach-O arm64",
        _ => throw new ArgumentException($"no release for '{rid}' (known: {string.Join(", ", Rids)})"),
    };

    /// <summary>A file the archive must hold: its path, whether it must be executable and whether it is native code of the system.</summary>
    public sealed record Rule(string Path, bool Executable = false, bool Native = false);

    public static IReadOnlyList<Rule> Required(string rid)
    {
        MachineOf(rid);
        string assets = AssetsDir(rid);
        var rules = new List<Rule>
        {
            new(ProgramPath(rid), Executable: !rid.StartsWith("win-", StringComparison.Ordinal), Native: true),
            new("README.txt"),
            new("licenses/font-OFL.txt"),
            new("licenses/font-cjk-OFL.txt"),
            new("licenses/raylib-zlib.txt"),
            new("licenses/dotnet-LICENSE.TXT"),
            new("licenses/dotnet-THIRD-PARTY-NOTICES.TXT"),
            new(assets + "Text/db"),
            new(assets + "Text/font"),
            new(assets + "Text/lang/en.txt"),
            new(assets + "Icons/kiv-48.png"),
            new(PagesDir(rid) + "about.html"),
            new(PagesDir(rid) + "privacy.html"),
        };
        switch (rid)
        {
            case "linux-x64":
                rules.Add(new("install.sh", Executable: true));
                rules.Add(new("kiv.desktop"));
                rules.Add(new(assets + "Icons/kiv-128.png"));
                rules.Add(new(assets + "Icons/kiv-256.png"));
                break;
            case "osx-x64" or "osx-arm64":
                rules.Add(new("Kiv.app/Contents/Info.plist"));
                rules.Add(new("Kiv.app/Contents/Resources/kiv.icns"));
                break;
        }
        return rules;
    }

    /// <summary>What the program must carry inside itself: the game and Raylib's library for the system.</summary>
    public static IReadOnlyList<Rule> Bundled(string rid) => new Rule[] { new("Kiv.dll"), new("Raylib-cs.dll"), new(RaylibLibrary(rid), Native: true) };

    /// <summary>
    /// Everything the archive may hold: a file's path, or a folder's ending in '/'. At the top a player finds
    /// the program, its Assets (in the bundle on macOS), the licences, the README and the about and privacy
    /// pages beside the program; on Linux also the menu
    /// entry and the installer. Anything else, the runtime's files included, belongs inside the program.
    /// </summary>
    public static IReadOnlyList<string> Allowed(string rid) => rid switch
    {
        "linux-x64" => new[] { "Kiv", "Assets/", "licenses/", "README.txt", "kiv.desktop", "install.sh", "about.html", "privacy.html" },
        "win-x64" => new[] { "Kiv.exe", "Assets/", "licenses/", "README.txt", "about.html", "privacy.html" },
        _ => new[]
        {
            "Kiv.app/Contents/Info.plist", "Kiv.app/Contents/MacOS/Kiv", "Kiv.app/Contents/Resources/kiv.icns",
            "Kiv.app/Contents/MacOS/about.html", "Kiv.app/Contents/MacOS/privacy.html",
            "Kiv.app/Contents/Resources/Assets/", "licenses/", "README.txt",
        },
    };

    static bool IsAllowed(string rid, string path) =>
        Allowed(rid).Any(a => a.EndsWith('/') ? path.StartsWith(a, StringComparison.Ordinal) : path == a);

    /// <summary>
    /// What is wrong with an archive's entries for this system and version, one line each; none when it is
    /// complete. assets are the paths under Assets that the game ships, every one of which must be there.
    /// </summary>
    public static List<string> Problems(string rid, string version, IEnumerable<Entry> entries, IEnumerable<string> assets)
    {
        var byPath = new Dictionary<string, Entry>();
        foreach (var e in entries) byPath[e.Path] = e;
        string machine = MachineOf(rid);
        var problems = new List<string>();
        foreach (var rule in Required(rid).Concat(assets.Select(a => new Rule(AssetsDir(rid) + a))).DistinctBy(r => r.Path))
        {
            if (!byPath.TryGetValue(rule.Path, out var e)) { problems.Add($"{rule.Path} is missing"); continue; }
            if (rule.Executable && !e.Executable) problems.Add($"{rule.Path} is not executable");
            if (rule.Native && NativeProblem(rule.Path, e.Head, machine) is { } p) problems.Add(p);
        }
        foreach (var path in byPath.Keys.Order(StringComparer.Ordinal))
        {
            string name = path[(path.LastIndexOf('/') + 1)..];
            if (name.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase) || name is "createdump" or "createdump.exe")
                problems.Add($"{path} is a debugging file, which a player has no use for");
            else if (!IsAllowed(rid, path))
                problems.Add($"{path} does not belong in the archive: the runtime's files go inside the program");
        }
        if (byPath.TryGetValue(ProgramPath(rid), out var program) && Machine(program.Head) == machine)
        {
            if (program.Bundled == null) problems.Add($"{ProgramPath(rid)} is not a single-file program");
            else
            {
                var inside = new Dictionary<string, Entry>();
                foreach (var f in program.Bundled) inside.TryAdd(f.Path, f);
                foreach (var rule in Bundled(rid))
                {
                    if (!inside.TryGetValue(rule.Path, out var b)) problems.Add($"{ProgramPath(rid)} does not hold {rule.Path}");
                    else if (rule.Native && NativeProblem($"{rule.Path} inside {ProgramPath(rid)}", b.Head, machine) is { } p) problems.Add(p);
                }
            }
        }
        // A placeholder left in a page, the README or the bundle's description would send players to somebody else's site.
        foreach (var (path, e) in byPath.OrderBy(p => p.Key, StringComparer.Ordinal))
            if (IsText(e.Head) && Encoding.UTF8.GetString(e.Head).Contains("example", StringComparison.OrdinalIgnoreCase))
                problems.Add($"{path} holds the placeholder 'example'");
        if (byPath.TryGetValue("Kiv.app/Contents/Info.plist", out var plist))
        {
            string text = Encoding.UTF8.GetString(plist.Head);
            foreach (var (key, value) in new[] { ("CFBundleExecutable", "Kiv"), ("CFBundleShortVersionString", version), ("CFBundleIconFile", "kiv.icns") })
                if (!text.Contains($"<key>{key}</key>") || !PlistValue(text, key).Equals(value, StringComparison.Ordinal))
                    problems.Add($"Info.plist: {key} is not '{value}'");
        }
        return problems;
    }

    static bool IsText(byte[] head) => Machine(head) == null && Array.IndexOf(head, (byte)0) < 0;

    static string? NativeProblem(string what, byte[] head, string machine) => Machine(head) switch
    {
        null => $"{what} is not native code, {machine} wanted",
        var m when m != machine => $"{what} is {m}, not {machine}",
        _ => null,
    };

    // The string after <key>KEY</key>, or "" when there is none.
    static string PlistValue(string text, string key)
    {
        int k = text.IndexOf($"<key>{key}</key>", StringComparison.Ordinal);
        if (k < 0) return "";
        int s = text.IndexOf("<string>", k, StringComparison.Ordinal), e = text.IndexOf("</string>", k, StringComparison.Ordinal);
        return s < 0 || e < s ? "" : text[(s + 8)..e];
    }
}
