namespace Kiv.Platform;

/// <summary>
/// Where the window sits on the desktop, in screen pixels (its drawing area, without the frame the
/// system adds), and whether it fills its monitor. Kept in the progress store between runs.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen = false)
{
    /// <summary>
    /// What the system's panels and the window's title bar take off the monitor's height. The window
    /// library reports only the whole monitor, and a taskbar or top bar is rarely above 48 pixels.
    /// </summary>
    public const int PanelMargin = 48;
    /// <summary>The canvas's own size: a larger window would only magnify it.</summary>
    public const int MaxWidth = 1080, MaxHeight = 1920;
    /// <summary>Of the window's width, what must lie on a monitor, below a title bar still on it, to grab it back.</summary>
    public const int MinVisible = 64;
    /// <summary>
    /// A title bar's height, as a margin: some systems report the frame's top as the window's, so of the
    /// height a title bar and MinVisible more must lie above the monitor's bottom.
    /// </summary>
    public const int TitleBar = 32;

    /// <summary>The largest 9:16 window within 90 % of the monitor's usable area, centred on it.</summary>
    public static WindowPlacement Default(PixelRect monitor)
    {
        int usableHeight = Math.Max(0, monitor.height - PanelMargin);
        // Whole multiples of 9x16 keep the shape exact; below 8 of them a side would fall under the least window.
        int k = Math.Min(monitor.width * 9 / 10 / 9, usableHeight * 9 / 10 / 16);
        k = Math.Clamp(k, 8, MaxWidth / 9);
        return Centred(9 * k, 16 * k, monitor);
    }

    /// <summary>
    /// A size asked for on the command line, made smaller in the same shape where it would not fit the
    /// monitor's usable area: the player would otherwise see part of the canvas and never the rest.
    /// </summary>
    public static (int width, int height) Shrunk(int width, int height, PixelRect monitor)
    {
        long usableW = Math.Max(WindowSize.Min, monitor.width), usableH = Math.Max(WindowSize.Min, monitor.height - PanelMargin);
        if (width <= usableW && height <= usableH) return (width, height);
        double scale = Math.Min((double)usableW / width, (double)usableH / height);
        return (Math.Max(WindowSize.Min, (int)(width * scale)), Math.Max(WindowSize.Min, (int)(height * scale)));
    }

    /// <summary>A window of this size in the middle of the monitor, never above or left of it.</summary>
    public static WindowPlacement Centred(int width, int height, PixelRect monitor) =>
        new(monitor.x + Math.Max(0, (monitor.width - width) / 2), monitor.y + Math.Max(0, (monitor.height - height) / 2), width, height);

    /// <summary>
    /// The remembered placement where it can still be used: one whose title bar, or too little of whose
    /// width or height, lies on no monitor now is centred on the current monitor; one larger than its
    /// monitor (a smaller screen since) or of a size the program refuses gives way to the default.
    /// </summary>
    public static WindowPlacement Restore(WindowPlacement? saved, IReadOnlyList<PixelRect> monitors, int current)
    {
        PixelRect here = monitors[Math.Clamp(current, 0, monitors.Count - 1)];
        if (saved == null || !WindowSize.Fits(saved.Width, saved.Height)) return Default(here) with { Fullscreen = saved?.Fullscreen ?? false };
        PixelRect? on = null;
        foreach (var m in monitors)
            if (Holds(m, saved)) { on = m; break; }
        PixelRect target = on ?? here;
        if (saved.Width > target.width || saved.Height > target.height) return Default(target) with { Fullscreen = saved.Fullscreen };
        return on != null ? saved : Centred(saved.Width, saved.Height, target) with { Fullscreen = saved.Fullscreen };
    }

    static bool Holds(PixelRect m, WindowPlacement w)
    {
        // In long: the stored place may be any int, and a sum that wraps would land back on a monitor.
        long left = w.X, top = w.Y, right = left + w.Width, bottom = top + w.Height;
        long across = Math.Min(right, m.x + (long)m.width) - Math.Max(left, m.x);
        long down = Math.Min(bottom, m.y + (long)m.height) - top;
        return top >= m.y && across >= Math.Min(MinVisible, w.Width) && down >= Math.Min(TitleBar + MinVisible, w.Height);
    }

    const string KeyWidth = "windowWidth", KeyHeight = "windowHeight", KeyX = "windowX", KeyY = "windowY", KeyFullscreen = "windowFullscreen";

    /// <summary>The placement stored last, or null when none is (a first run, or progress started over).</summary>
    public static WindowPlacement? Read(IPrefs prefs)
    {
        if (!prefs.HasKey(KeyWidth) || !prefs.HasKey(KeyHeight)) return null;
        return new WindowPlacement(prefs.GetInt(KeyX), prefs.GetInt(KeyY), prefs.GetInt(KeyWidth), prefs.GetInt(KeyHeight), prefs.GetInt(KeyFullscreen) != 0);
    }

    /// <summary>Stores the placement; the caller saves the store.</summary>
    public void Write(IPrefs prefs)
    {
        prefs.SetInt(KeyX, X);
        prefs.SetInt(KeyY, Y);
        prefs.SetInt(KeyWidth, Width);
        prefs.SetInt(KeyHeight, Height);
        prefs.SetInt(KeyFullscreen, Fullscreen ? 1 : 0);
    }
}
