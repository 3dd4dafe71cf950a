using System.Diagnostics;

namespace Kiv.Platform;

/// <summary>
/// Opens web pages with the desktop's own opener. Only http and https addresses are opened, and the game's
/// own pages (an .html file there is, by a file:// address); the address is passed as one argument, never
/// through a shell command line.
/// </summary>
public sealed class DesktopBrowser : IBrowser
{
    readonly TextWriter m_err;
    public DesktopBrowser(TextWriter? err = null) { m_err = err ?? Console.Error; }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) &&
        !string.IsNullOrEmpty(uri.Host);

    /// <summary>A file:// address of an .html file that exists: one of the pages that come with the game.</summary>
    public static bool IsLocalPage(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsFile &&
        uri.LocalPath.EndsWith(".html", StringComparison.OrdinalIgnoreCase) && File.Exists(uri.LocalPath);

    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url) && !IsLocalPage(url))
        {
            m_err.WriteLine($"warning: not opening '{url}': only http and https addresses and the game's own pages are opened");
            return;
        }
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
                psi = new ProcessStartInfo(new Uri(url).AbsoluteUri) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
            }
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            m_err.WriteLine($"warning: could not open '{url}' ({e.Message})");
        }
    }
}
