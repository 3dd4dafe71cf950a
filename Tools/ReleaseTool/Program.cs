// Packs and checks the release archives; Tools/release.sh drives it.
//   readme TEMPLATE RID VERSION OUT   write the player's README.txt for RID
//   pack FOLDER ARCHIVE               write FOLDER (its name on top) as a .tar.gz or .zip
//   check ARCHIVE RID VERSION ASSETS  fail on what the archive lacks for RID (every file under the
//                                     ASSETS folder included) and on what does not belong in it
namespace Kiv.ReleaseTool;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            switch (args)
            {
                case ["readme", var template, var rid, var version, var output]:
                    File.WriteAllText(output, Readme.Render(File.ReadAllText(template), rid, version));
                    return 0;
                case ["pack", var folder, var archive]:
                    Archive.Write(folder, archive);
                    return 0;
                case ["check", var archive, var rid, var version, var assets]:
                    return Check(archive, rid, version, assets);
                default:
                    Console.Error.WriteLine("usage: ReleaseTool readme TEMPLATE RID VERSION OUT | pack FOLDER ARCHIVE | check ARCHIVE RID VERSION ASSETS");
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("release: " + e.Message);
            return 1;
        }
    }

    static int Check(string archive, string rid, string version, string assets)
    {
        var (top, entries) = Archive.Read(archive);
        var shipped = Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(assets, f).Replace(Path.DirectorySeparatorChar, '/')).ToList();
        if (shipped.Count == 0) throw new ArgumentException($"'{assets}' holds no assets");
        var problems = Layout.Problems(rid, version, entries, shipped);
        if (top != Layout.Folder(version, rid)) problems.Insert(0, $"the top folder is {top}/, not {Layout.Folder(version, rid)}/");
        string name = Path.GetFileName(archive);
        foreach (var p in problems) Console.Error.WriteLine($"release: {name}: {p}");
        if (problems.Count > 0) return 1;
        int bundled = entries.Single(e => e.Path == Layout.ProgramPath(rid)).Bundled!.Count;
        Console.WriteLine($"release: {name}: {entries.Count} files, {Layout.Required(rid).Count} required ones and {shipped.Count} assets in place, " +
            $"{bundled} files inside {Layout.ProgramPath(rid)}, native code {Layout.MachineOf(rid)}");
        return 0;
    }
}
