/*
 * Finds a program's vertex and fragment sources in the asset store and decodes each as UTF-8. Read
 * runs Stage once per kind, vertex first, and a stage that is missing or unreadable is reported to
 * the store and makes the result false.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Kiv.Platform;

/// <summary>The two stages of a shader program as text; what is wrong is kept in the store under the program's path.</summary>
public static class ShaderSource
{
    const int MAX_STAGE_BYTES = 1 << 20;

    /// <summary>
    /// On false, vertex and its text may still be set, because the fragment stage can fail after
    /// the vertex stage passed.
    /// </summary>
    public static bool Read(AssetStore assets, string path,
        [NotNullWhen(true)] out AssetSource? vertex, out string vertexText,
        [NotNullWhen(true)] out AssetSource? fragment, out string fragmentText)
    {
        // Set up front because a failed vertex stage short-circuits the && and the fragment call
        // never assigns them.
        fragment = null;
        fragmentText = "";
        return Stage(assets, path, AssetKind.VertexShader, out vertex, out vertexText)
            && Stage(assets, path, AssetKind.FragmentShader, out fragment, out fragmentText);
    }

    static bool Stage(AssetStore assets, string path, AssetKind kind, [NotNullWhen(true)] out AssetSource? source, out string text)
    {
        text = "";
        source = assets.Find(path, kind);
        if (source == null)
        {
            assets.Report(path, $"'{Path.Combine(assets.Root, path + AssetStore.Extensions(kind)[0])}' is missing");
            return false;
        }
        byte[]? bytes = source.TryRead(MAX_STAGE_BYTES, out string problem);
        if (bytes == null)
        {
            assets.Report(path, problem);
            source = null;
            return false;
        }
        text = Encoding.UTF8.GetString(bytes);
        return true;
    }
}
