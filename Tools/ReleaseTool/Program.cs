// Packs and checks the release archives; Tools/release.sh drives it.
//   pack FOLDER ARCHIVE           write FOLDER (its name on top) as a .tar.gz or .zip
//   check ARCHIVE RID VERSION     list what the archive must hold for RID and fail on what it lacks
namespace Kiv.ReleaseTool;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            switch (args)
            {
                case ["pack", var folder, var archive]:
                    Archive.Write(folder, archive);
                    return 0;
                case ["check", var archive, var rid, var version]:
                    return Check(archive, rid, version);
                default:
                    Console.Error.WriteLine("usage: ReleaseTool pack FOLDER ARCHIVE | check ARCHIVE RID VERSION");
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("release: " + e.Message);
            return 1;
        }
    }

    static int Check(string archive, string rid, string version)
    {
        var (top, entries) = Archive.Read(archive);
        var problems = Layout.Problems(rid, version, entries);
        if (top != Layout.Folder(version, rid)) problems.Insert(0, $"the top folder is {top}/, not {Layout.Folder(version, rid)}/");
        string name = Path.GetFileName(archive);
        foreach (var p in problems) Console.Error.WriteLine($"release: {name}: {p}");
        if (problems.Count > 0) return 1;
        Console.WriteLine($"release: {name}: {entries.Count} files, the {Layout.Required(rid).Count} required ones in place, native code {Layout.MachineOf(rid)}");
        return 0;
    }
}
