using Raylib_cs;

namespace Kiv.Platform.RaylibBackend;

/// <summary>
/// The shipped textures decoded on worker threads from the moment the window opens, so that the main thread
/// only uploads them when the game asks. Decoding and turning the rows run in native code; what reaches the
/// upload is the decoder's own buffer, never a managed copy. Only files stored premultiplied are taken; any
/// other picture, and one asked for before a worker got to it, goes the ordinary way.
/// </summary>
sealed class TexturePrefetch : IDisposable
{
    readonly Dictionary<string, Task<Image>> m_decoding = new();

    public TexturePrefetch(string folder, int maxBytes, string? except = null)
    {
        if (!Directory.Exists(folder)) return;
        // Pictures that only some players load (a language's font pages) are left for the one who asks.
        string? skip = except == null ? null : Path.GetFullPath(except) + Path.DirectorySeparatorChar;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories))
            {
                string key = Path.GetFullPath(file);
                if (skip != null && key.StartsWith(skip, StringComparison.Ordinal)) continue;
                m_decoding[key] = Task.Run(() => Decode(key, maxBytes));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>An empty image (no data) for anything that is not a premultiplied PNG or fails to decode.</summary>
    static unsafe Image Decode(string file, int maxBytes)
    {
        try
        {
            // Anything odd about the file is left for the ordinary load to find and report.
            if (new FileInfo(file).Length > maxBytes) return default;
            byte[] bytes = File.ReadAllBytes(file);
            if (!AssetHeaders.IsPremultipliedPng(bytes)) return default;
            Image img = Raylib.LoadImageFromMemory(".png", bytes);
            if (img.Data == null) return default;
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFlipVertical(ref img);
            MipChain.Grow(ref img);
            return img;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
    }

    /// <summary>The decoded image of this file, which the caller then owns; false when it has none.</summary>
    public unsafe bool TryTake(string file, out Image image)
    {
        image = default;
        Task<Image>? task;
        lock (m_decoding)
        {
            string key = Path.GetFullPath(file);
            if (!m_decoding.Remove(key, out task)) return false;
        }
        image = task.Result;
        return image.Data != null;
    }

    public unsafe void Dispose()
    {
        lock (m_decoding)
        {
            foreach (var task in m_decoding.Values)
            {
                var img = task.Result;
                if (img.Data != null) Raylib.UnloadImage(img);
            }
            m_decoding.Clear();
        }
    }
}
