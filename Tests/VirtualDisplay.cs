using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kiv.Tests;

/// <summary>
/// The screen the real-window tests open their windows on: a virtual one of a known size, started once
/// for the whole run where Xvfb is installed, so that no test depends on the monitor of the machine it
/// runs on; else the display the tests were started under. Without either those tests skip.
/// </summary>
public static class VirtualDisplay
{
    /// <summary>The virtual screen: tall enough for the canvas's own size, as the placement tests expect.</summary>
    public const int Width = 1280, Height = 2400;

    const string Install = "install Xvfb (Debian and Ubuntu: apt install xvfb; Fedora: dnf install xorg-x11-server-Xvfb)";

    static readonly object s_lock = new();
    static bool s_started;
    static string s_problem;

    static string XvfbPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>Null when real windows can be opened; else the line a skipped test shows.</summary>
    public static string WhyNot()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (XvfbPath() != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "this test opens a real window and there is no display: " + Install;
    }

    /// <summary>Null when the screen is the virtual one of <see cref="Width"/> x <see cref="Height"/>; else why a test of placements on it would prove nothing.</summary>
    public static string WhyNoKnownScreen()
    {
        if (!OperatingSystem.IsLinux()) return "needs a virtual screen of a known size, made by Xvfb on Linux";
        return XvfbPath() != null ? null : "this test needs a screen of a known size: " + Install;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    static extern int unsetenv(string name);

    /// <summary>Makes the virtual screen the display of this process and of the processes it starts; once.</summary>
    public static void Ensure()
    {
        if (!OperatingSystem.IsLinux()) return;
        lock (s_lock)
        {
            if (s_problem != null) Assert.Fail(s_problem);
            if (s_started) return;
            string xvfb = XvfbPath();
            if (xvfb == null)
            {
                Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), WhyNot());
                s_started = true;
                return;
            }
            string display = Start(xvfb, Width, Height);
            if (display == null) Assert.Fail(s_problem = "Xvfb is installed but no virtual display could be started");
            // The window library reads the environment of the process, not the runtime's copy of it.
            setenv("DISPLAY", display, 1);
            unsetenv("WAYLAND_DISPLAY");
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            s_started = true;
        }
    }

    /// <summary>Another virtual screen of the given size for a program started as a child process, as ":N"; the test fails without Xvfb.</summary>
    public static string Another(int width, int height)
    {
        string xvfb = XvfbPath();
        Assert.True(xvfb != null, WhyNoKnownScreen());
        lock (s_lock)
        {
            string display = Start(xvfb, width, height);
            Assert.True(display != null, "no second virtual display could be started");
            return display;
        }
    }

    /// <summary>Starts Xvfb on a free display number; the display while it is listening, else null.</summary>
    static string Start(string xvfb, int width, int height)
    {
        for (int n = 117; n < 160; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            // A shell watches this process and takes the server down with it, even when the test run is killed.
            string script = $"\"$1\" :{n} -screen 0 {width}x{height}x24 -nolisten tcp -noreset >/dev/null 2>&1 & x=$!; " +
                            "while kill -0 \"$2\" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done; kill $x 2>/dev/null";
            var start = new ProcessStartInfo("/bin/sh", new[] { "-c", script, "sh", xvfb, Environment.ProcessId.ToString() })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            var server = Process.Start(start);
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed.TotalSeconds < 20 && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) break;
                Thread.Sleep(20);
            }
            if (server.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            return $":{n}";
        }
        return null;
    }
}

/// <summary>A test that opens a real window.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { Skip = VirtualDisplay.WhyNot(); }
}

/// <summary>A table of such cases.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() { Skip = VirtualDisplay.WhyNot(); }
}

/// <summary>A test of where windows land on a screen, which needs the virtual one of known size.</summary>
public sealed class KnownScreenFactAttribute : FactAttribute
{
    public KnownScreenFactAttribute() { Skip = VirtualDisplay.WhyNoKnownScreen(); }
}

/// <summary>A table of such cases.</summary>
public sealed class KnownScreenTheoryAttribute : TheoryAttribute
{
    public KnownScreenTheoryAttribute() { Skip = VirtualDisplay.WhyNoKnownScreen(); }
}
