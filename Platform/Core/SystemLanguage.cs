using System.Runtime.InteropServices;
using System.Text;

namespace Kiv.Platform;

/// <summary>
/// The language the user reads, as the system names it: a POSIX locale from the environment on Linux
/// ("de_DE.UTF-8"), the user's display language on Windows ("de-AT") and the first preferred language on
/// macOS ("zh-Hans-CN"). The program runs with invariant globalization, whose culture says nothing, so
/// Windows and macOS are asked directly. Null when nothing is known; the game then speaks English.
/// </summary>
public static class SystemLanguage
{
    public static string? Tag()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Windows();
            if (OperatingSystem.IsMacOS()) return MacOS() ?? FromEnvironment(Environment.GetEnvironmentVariable);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return null;
        }
        return FromEnvironment(Environment.GetEnvironmentVariable);
    }

    /// <summary>
    /// The locale for messages as POSIX orders it: LC_ALL over LC_MESSAGES over LANG, the first that is set
    /// and not empty deciding, "C" and "POSIX" included.
    /// </summary>
    public static string? FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = variable(name);
            if (!string.IsNullOrEmpty(value)) return value;
        }
        return null;
    }

    [DllImport("kernel32.dll")]
    static extern ushort GetUserDefaultUILanguage();

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    static extern int LCIDToLocaleName(uint locale, [Out] char[] name, int size, uint flags);

    static string? Windows()
    {
        var name = new char[85];
        int n = LCIDToLocaleName(GetUserDefaultUILanguage(), name, name.Length, 0);
        return n > 1 ? new string(name, 0, n - 1) : null;
    }

    const string CORE_FOUNDATION = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    const uint UTF8 = 0x08000100;

    [DllImport(CORE_FOUNDATION)]
    static extern IntPtr CFLocaleCopyPreferredLanguages();

    [DllImport(CORE_FOUNDATION)]
    static extern long CFArrayGetCount(IntPtr array);

    [DllImport(CORE_FOUNDATION)]
    static extern IntPtr CFArrayGetValueAtIndex(IntPtr array, long index);

    [DllImport(CORE_FOUNDATION)]
    static extern byte CFStringGetCString(IntPtr text, [Out] byte[] buffer, long size, uint encoding);

    [DllImport(CORE_FOUNDATION)]
    static extern void CFRelease(IntPtr value);

    static string? MacOS()
    {
        IntPtr languages = CFLocaleCopyPreferredLanguages();
        if (languages == IntPtr.Zero) return null;
        try
        {
            if (CFArrayGetCount(languages) < 1) return null;
            var buffer = new byte[128];
            if (CFStringGetCString(CFArrayGetValueAtIndex(languages, 0), buffer, buffer.Length, UTF8) == 0) return null;
            int end = Array.IndexOf(buffer, (byte)0);
            return Encoding.UTF8.GetString(buffer, 0, end < 0 ? buffer.Length : end);
        }
        finally { CFRelease(languages); }
    }
}
