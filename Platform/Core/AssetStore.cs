namespace Kiv.Platform;

/// <summary>
/// Assets by path without extension, in layers: bytes put in memory come first, then the folders laid
/// over the root (the last laid first), then the root. A path missing from every layer is reported
/// once, naming the root, so that the same message serves every backend and every kind.
/// </summary>
public sealed class AssetStore
{
    readonly List<string> m_folders = new();
    readonly Dictionary<string, byte[]> m_memory = new();
    readonly HashSet<string> m_warned = new();
    readonly Dictionary<string, string> m_problems = new();
    readonly TextWriter m_err;

    public AssetStore(string root, TextWriter? err = null)
    {
        Root = root;
        m_err = err ?? Console.Error;
        m_folders.Add(root);
    }

    /// <summary>The bottom folder, the one the program was pointed at.</summary>
    public string Root { get; }

    /// <summary>
    /// The folder "Assets" beside the program (in a macOS bundle, in its Resources), or the nearest one above
    /// the working folder.
    /// </summary>
    public static string FindRoot()
    {
        string beside = System.IO.Path.Combine(AppContext.BaseDirectory, "Assets");
        if (Directory.Exists(beside)) return beside;
        if (OperatingSystem.IsMacOS())
        {
            string bundle = System.IO.Path.GetFullPath(System.IO.Path.Combine(AppContext.BaseDirectory, "..", "Resources", "Assets"));
            if (Directory.Exists(bundle)) return bundle;
        }
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            string p = System.IO.Path.Combine(d.FullName, "Assets");
            if (Directory.Exists(p)) return p;
        }
        return beside;
    }

    public static IReadOnlyList<string> Extensions(AssetKind kind) => kind switch
    {
        AssetKind.Texture => s_texture,
        AssetKind.Audio => s_audio,
        AssetKind.Text => s_text,
        AssetKind.VertexShader => s_vertex,
        _ => s_fragment,
    };

    static readonly string[] s_texture = { ".png" };
    static readonly string[] s_audio = { ".wav", ".ogg" };
    static readonly string[] s_text = { "", ".txt", ".bytes" };
    static readonly string[] s_vertex = { ".vert" };
    static readonly string[] s_fragment = { ".frag" };

    static string Word(AssetKind kind) => kind switch
    {
        AssetKind.Texture => "texture",
        AssetKind.Audio => "sound",
        AssetKind.Text => "text",
        _ => "shader",
    };

    /// <summary>Looks in this folder before the ones already there.</summary>
    public AssetStore Overlay(string folder)
    {
        m_folders.Insert(0, folder);
        return this;
    }

    /// <summary>
    /// Holds an asset in memory above every folder. The extension names its format (".png", ".wav"); a text
    /// needs none.
    /// </summary>
    public AssetStore Put(string path, byte[] bytes, string extension = "")
    {
        m_memory[path + extension] = bytes;
        return this;
    }

    /// <summary>The asset, or null without a word. Paths that climb out of the assets folder are refused.</summary>
    public AssetSource? Find(string path, AssetKind kind)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..") || System.IO.Path.IsPathRooted(path)) return null;
        var extensions = Extensions(kind);
        foreach (var ext in extensions)
            if (m_memory.TryGetValue(path + ext, out var bytes)) return new AssetSource(path, ext, null, bytes);
        foreach (var folder in m_folders)
            foreach (var ext in extensions)
            {
                string f = System.IO.Path.Combine(folder, path + ext);
                // A folder where the file should be is found too, so that reading it says what it is.
                if (File.Exists(f) || Directory.Exists(f)) return new AssetSource(path, ext, f, null);
            }
        return null;
    }

    /// <summary>The asset, or null after one warning line per missing path.</summary>
    public AssetSource? Load(string path, AssetKind kind)
    {
        var found = Find(path, kind);
        if (found == null) Warn(MissingMessage(path, kind));
        return found;
    }

    /// <summary>Keeps why an asset could not be used, for the caller that cannot run without it.</summary>
    public void Report(string path, string problem)
    {
        lock (m_problems) m_problems[path] = problem;
    }

    /// <summary>
    /// Why the last load of this path gave nothing, naming the file or folder looked in; a path never
    /// reported is taken for missing.
    /// </summary>
    public string Problem(string path)
    {
        lock (m_problems)
            if (m_problems.TryGetValue(path, out var p)) return p;
        return $"'{System.IO.Path.Combine(Root, path)}' is missing";
    }

    /// <summary>The one text by which every backend names a missing asset.</summary>
    public string MissingMessage(string path, AssetKind kind)
    {
        var extensions = Extensions(kind);
        string name = extensions.Count == 1 ? path + extensions[0] : path;
        return $"missing {Word(kind)} '{name}' in '{Root}'";
    }

    /// <summary>Writes a warning once; the same line again is dropped.</summary>
    public void Warn(string message)
    {
        lock (m_warned)
        {
            if (m_warned.Add(message)) m_err.WriteLine("warning: " + message);
        }
    }
}
