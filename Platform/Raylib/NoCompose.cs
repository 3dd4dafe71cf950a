using System.Runtime.InteropServices;

namespace Kiv.Platform.RaylibBackend;

/// <summary>
/// The game reads keys, never typed text, so on X11 it needs no compose table (the dead keys and
/// sequences that make accented letters out of several presses). Opening the window parses the
/// locale's own table twice, some 300 KB of text and ten-odd milliseconds before the first frame; an
/// empty one costs nothing. A table the player named himself is left alone.
/// </summary>
static partial class NoCompose
{
    const string Variable = "XCOMPOSEFILE";

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        // The process's own environment, where the X library looks; .NET's copy would not reach it.
        try { setenv(Variable, "/dev/null", 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
