// Regenerates the committed art, sound and font files under Assets/.
// Usage: dotnet run --project Tools/AssetGen -c Release -- [all|textures|icons|audio|font] [--out DIR]
//        [--tables DIR] [--cjk-font FILE]   (the string tables the font is baked for; Noto Sans CJK Bold)
// Every generator is deterministic: the same sources give the same bytes.
namespace Kiv.AssetGen;

public static class Program
{
    public static int Main(string[] args)
    {
        string what = "all";
        string outDir = null, tables = null, cjkFont = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--tables" && i + 1 < args.Length) tables = args[++i];
            else if (args[i] == "--cjk-font" && i + 1 < args.Length) cjkFont = args[++i];
            else if (args[i] is "all" or "textures" or "icons" or "audio" or "font") what = args[i];
            else { Console.Error.WriteLine($"AssetGen: unknown argument '{args[i]}'"); return 2; }
        }
        outDir ??= FindAssets();
        if (outDir == null) { Console.Error.WriteLine("AssetGen: cannot find the Assets folder; pass --out DIR"); return 2; }
        if (what is "all" or "textures") TextureGen.Generate(outDir);
        if (what is "all" or "icons") IconGen.Generate(outDir);
        if (what is "all" or "font") FontGen.Generate(outDir, tables, cjkFont);
        if (what is "all" or "audio") AudioGen.Generate(outDir);
        return 0;
    }

    // Walks up from the working folder to the repository's Assets folder.
    static string FindAssets()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            string p = Path.Combine(d.FullName, "Assets");
            if (Directory.Exists(p) && File.Exists(Path.Combine(d.FullName, "Kiv.slnx"))) return p;
        }
        return null;
    }
}
