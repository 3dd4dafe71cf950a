using System.Formats.Tar;
using System.IO.Compression;

namespace Kiv.ReleaseTool;

/// <summary>
/// Writes a folder as a .tar.gz or .zip with the folder itself on top, keeping the files' Unix modes, and
/// reads an archive back as entries under that top folder. No zip or tar program is needed.
/// </summary>
public static class Archive
{
    const int HeadBytes = 64 * 1024;
    const int UserExecute = 0x40;

    public static void Write(string folder, string archive)
    {
        folder = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        File.Delete(archive);
        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var file = File.Create(archive);
            using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
            TarFile.CreateFromDirectory(folder, gz, includeBaseDirectory: true);
        }
        else if (archive.EndsWith(".zip", StringComparison.Ordinal)) WriteZip(folder, archive);
        else throw new ArgumentException($"'{archive}': a release archive ends in .tar.gz or .zip");
    }

    // A zip keeps a file's Unix mode in the high half of its external attributes, which is how an unpacked
    // macOS bundle keeps its program runnable; the mode is set whole here, file type included, rather
    // than left to what the runtime fills in.
    static void WriteZip(string folder, string archive)
    {
        string top = Path.GetFileName(folder);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string name = top + "/" + Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/');
            var entry = zip.CreateEntryFromFile(path, name, CompressionLevel.SmallestSize);
            int mode = OperatingSystem.IsWindows() ? 0x1A4 : (int)File.GetUnixFileMode(path);
            entry.ExternalAttributes = (0x8000 | mode) << 16;
        }
    }

    /// <summary>
    /// The archive's top folder and its files under it; a file outside the top folder is an error. A native
    /// file is read whole, for the files bundled inside it.
    /// </summary>
    public static (string Top, List<Entry> Entries) Read(string archive)
    {
        var files = new List<(string Name, bool Exec, byte[] Head, IReadOnlyList<Entry>? Bundled)>();
        if (archive.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var file = File.OpenRead(archive);
            using var gz = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gz);
            while (tar.GetNextEntry() is { } e)
                if (e.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                    files.Add(ReadEntry(e.Name, (e.Mode & UnixFileMode.UserExecute) != 0, e.DataStream));
        }
        else
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries)
            {
                if (e.FullName.EndsWith('/')) continue;
                using var s = e.Open();
                files.Add(ReadEntry(e.FullName, ((e.ExternalAttributes >> 16) & UserExecute) != 0, s));
            }
        }
        if (files.Count == 0) throw new InvalidDataException($"'{archive}' holds no files");
        string top = files[0].Name.Split('/')[0];
        var entries = new List<Entry>();
        foreach (var (name, exec, head, bundled) in files)
        {
            if (!name.StartsWith(top + "/", StringComparison.Ordinal))
                throw new InvalidDataException($"'{archive}': {name} lies outside the top folder {top}/");
            entries.Add(new Entry(name[(top.Length + 1)..], exec, head, bundled));
        }
        return (top, entries);
    }

    static (string, bool, byte[], IReadOnlyList<Entry>?) ReadEntry(string name, bool exec, Stream? data)
    {
        byte[] head = Head(data);
        if (data == null || Layout.Machine(head) == null) return (name, exec, head, null);
        var whole = new MemoryStream();
        whole.Write(head);
        data.CopyTo(whole);
        return (name, exec, head, Bundle.Read(whole.GetBuffer().AsSpan(0, (int)whole.Length)));
    }

    static byte[] Head(Stream? s)
    {
        if (s == null) return Array.Empty<byte>();
        var buf = new byte[HeadBytes];
        int n = 0, r;
        while (n < buf.Length && (r = s.Read(buf, n, buf.Length - n)) > 0) n += r;
        return buf[..n];
    }
}
