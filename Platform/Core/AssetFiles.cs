namespace Kiv.Platform;

/// <summary>Finds asset files by path without extension, and warns once per missing path.</summary>
public sealed class AssetFiles
{
    public readonly string Root;
    readonly HashSet<string> m_warned = new();
    readonly TextWriter m_err;

    public static readonly string[] TextureExtensions = { ".png" };
    public static readonly string[] AudioExtensions = { ".wav", ".ogg" };
    public static readonly string[] TextExtensions = { "", ".txt", ".bytes" };
    public static readonly string[] ShaderStages = { ".vert", ".frag" };

    public AssetFiles(string root, TextWriter err = null)
    {
        Root = root;
        m_err = err ?? Console.Error;
    }

    /// <summary>The folder "Assets" beside the program, or the nearest one above the working folder.</summary>
    public static string FindRoot()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "Assets");
        if (Directory.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            string p = Path.Combine(d.FullName, "Assets");
            if (Directory.Exists(p)) return p;
        }
        return beside;
    }

    /// <summary>The file for an asset path, or null. Paths that climb out of the assets folder are refused.</summary>
    public string Resolve(string path, string[] extensions)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..") || Path.IsPathRooted(path)) return null;
        foreach (var ext in extensions)
        {
            string f = Path.Combine(Root, path + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void WarnMissing(string kind, string path)
    {
        lock (m_warned)
        {
            if (m_warned.Add(kind + ":" + path)) m_err.WriteLine($"warning: missing {kind} '{path}'");
        }
    }
}
