using System.Globalization;
using System.Text;

namespace Kiv.Platform;

/// <summary>
/// Scripted input, one command a line: "at FRAME press|move|release|click X Y", "at FRAME back",
/// "at FRAME key NAME", "at FRAME wheel NOTCHES", "at FRAME focus on|off", "at FRAME resize W H",
/// "at FRAME screenshot PATH", "at FRAME texts", "at FRAME pad BUTTON", "at FRAME stick X Y", "at FRAME quit". '#' starts a comment; frames count from 0; X, Y are
/// window pixels from the top-left. A first line "tutorial on" lets the game stop play for its cards, as it does for
/// a player; without it a script keeps the timing it was written with.
/// </summary>
public sealed class Script
{
    public List<ScriptCommand> Commands { get; } = new();
    /// <summary>Whether the script's first line was "tutorial on".</summary>
    public bool Tutorial { get; private set; }
    int m_next;
    float m_x, m_y;
    bool m_held;
    bool m_unfocused;
    float m_stickX, m_stickY;
    int m_releaseAt = -1;

    /// <summary>Far beyond any real script; an endless device or a runaway generator stops here instead of filling memory.</summary>
    public const int MaxBytes = 64 << 20;

    public static Script Load(string path)
    {
        byte[]? bytes;
        try { bytes = FileKinds.ReadAtMost(path, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException($"{path}: cannot read the script ({e.Message})");
        }
        if (bytes == null) throw new ScriptException($"{path}: the script is larger than {MaxBytes} bytes");
        var lines = new List<string>();
        using (var reader = new StringReader(Encoding.UTF8.GetString(FileKinds.WithoutBom(bytes))))
            for (string? line; (line = reader.ReadLine()) != null;) lines.Add(line);
        var script = Parse(lines, path);
        // The folders are looked at where the script is read, so that a missing one stops the run before it starts.
        foreach (var c in script.Commands.Where(c => c.Action == ScriptAction.Screenshot).OrderBy(c => c.Line))
        {
            string? why = OutputFile.Problem(c.Path!);
            if (why != null) throw new ScriptException($"{path}:{c.Line}: screenshot: {why}");
        }
        return script;
    }

    public static Script Parse(IReadOnlyList<string> lines, string name)
    {
        var s = new Script();
        bool seenTutorial = false;
        for (int i = 0; i < lines.Count; i++)
        {
            string text = lines[i];
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var w = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string Fail(string why) => throw new ScriptException($"{name}:{i + 1}: {why}");
            if (w[0] == "tutorial")
            {
                if (w.Length != 2 || (w[1] != "on" && w[1] != "off")) Fail("tutorial takes 'on' or 'off'");
                // It says how the whole run plays, so nothing may come before it but comments.
                if (s.Commands.Count > 0 || seenTutorial) Fail("'tutorial' goes on the script's first line");
                s.Tutorial = w[1] == "on";
                seenTutorial = true;
                continue;
            }
            if (w[0] != "at" || w.Length < 3) Fail("expected 'at FRAME COMMAND ...'");
            if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame)) Fail($"bad frame number '{w[1]}'");
            int Num(int k)
            {
                if (k >= w.Length) Fail($"'{w[2]}' needs more numbers");
                if (!int.TryParse(w[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) Fail($"bad number '{w[k]}'");
                return v;
            }
            void Count(int n) { if (w.Length != n) Fail($"'{w[2]}' takes {n - 3} argument(s)"); }
            ScriptCommand cmd;
            switch (w[2])
            {
                case "press": Count(5); cmd = new(frame, ScriptAction.Press, Num(3), Num(4), null, i + 1); break;
                case "move": Count(5); cmd = new(frame, ScriptAction.Move, Num(3), Num(4), null, i + 1); break;
                case "release": Count(5); cmd = new(frame, ScriptAction.Release, Num(3), Num(4), null, i + 1); break;
                case "click": Count(5); cmd = new(frame, ScriptAction.Click, Num(3), Num(4), null, i + 1); break;
                case "back": Count(3); cmd = new(frame, ScriptAction.Back, 0, 0, null, i + 1); break;
                case "quit": Count(3); cmd = new(frame, ScriptAction.Quit, 0, 0, null, i + 1); break;
                case "resize":
                    Count(5);
                    cmd = new(frame, ScriptAction.Resize, Num(3), Num(4), null, i + 1);
                    if (!WindowSize.Fits(cmd.X, cmd.Y)) Fail($"resize needs a positive width and height from {WindowSize.Min} to {WindowSize.Max}");
                    break;
                case "screenshot": Count(4); cmd = new(frame, ScriptAction.Screenshot, 0, 0, w[3], i + 1); break;
                case "texts": Count(3); cmd = new(frame, ScriptAction.Texts, 0, 0, null, i + 1); break;
                case "key":
                    Count(4);
                    if (!KeyNames.TryParse(w[3], out var key)) Fail($"unknown key '{w[3]}' (keys: {string.Join(' ', KeyNames.All)})");
                    cmd = new(frame, ScriptAction.Key, (int)key, 0, null, i + 1);
                    break;
                case "wheel": Count(4); cmd = new(frame, ScriptAction.Wheel, Num(3), 0, null, i + 1); break;
                case "focus":
                    Count(4);
                    if (w[3] != "on" && w[3] != "off") Fail($"focus takes 'on' or 'off', not '{w[3]}'");
                    cmd = new(frame, ScriptAction.Focus, w[3] == "on" ? 1 : 0, 0, null, i + 1);
                    break;
                case "pad":
                    Count(4);
                    if (!PadNames.TryParse(w[3], out var button)) Fail($"unknown pad button '{w[3]}' (buttons: {string.Join(' ', PadNames.All)})");
                    cmd = new(frame, ScriptAction.Pad, (int)button, 0, null, i + 1);
                    break;
                case "stick":
                {
                    Count(5);
                    int Axis(int k)
                    {
                        if (!float.TryParse(w[k], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= -1 && v <= 1))
                            Fail($"a stick axis goes from -1 to 1, not '{w[k]}'");
                        return (int)MathF.Round(v * 1000);
                    }
                    cmd = new(frame, ScriptAction.Stick, Axis(3), Axis(4), null, i + 1);
                    break;
                }
                default: Fail($"unknown command '{w[2]}'"); continue;
            }
            s.Commands.Add(cmd);
        }
        // Commands run in frame order; equal frames keep the order of the file.
        var sorted = s.Commands.Select((c, k) => (c, k)).OrderBy(t => t.c.Frame).ThenBy(t => t.k).Select(t => t.c).ToList();
        s.Commands.Clear();
        s.Commands.AddRange(sorted);
        return s;
    }

    /// <summary>
    /// Applies this frame's pointer, key, wheel and focus commands to the raw sample in place of the
    /// devices, and hands back the others (resize before the frame, screenshot and quit after it) to the runner.
    /// </summary>
    public void Apply(int frame, ref RawInput raw, List<ScriptCommand> others)
    {
        raw.BackPressed = false;
        raw.Keys.Clear();
        raw.AltHeld = false;
        raw.Wheel = 0;
        raw.PadPressed = raw.PadHeld = PadButton.None;
        raw.PadScroll = 0;
        if (m_releaseAt == frame) { m_held = false; m_releaseAt = -1; }
        while (m_next < Commands.Count && Commands[m_next].Frame <= frame)
        {
            var c = Commands[m_next++];
            switch (c.Action)
            {
                case ScriptAction.Press: m_x = c.X; m_y = c.Y; m_held = true; break;
                case ScriptAction.Move: m_x = c.X; m_y = c.Y; break;
                case ScriptAction.Release: m_x = c.X; m_y = c.Y; m_held = false; break;
                case ScriptAction.Click: m_x = c.X; m_y = c.Y; m_held = true; m_releaseAt = frame + 1; break;
                case ScriptAction.Back: raw.BackPressed = true; break;
                case ScriptAction.Key:
                    raw.Keys.Add((Key)c.X);
                    // Escape is the back key, whichever way it is pressed.
                    if ((Key)c.X == Key.Escape) raw.BackPressed = true;
                    break;
                case ScriptAction.Wheel: raw.Wheel += c.X; break;
                case ScriptAction.Focus: m_unfocused = c.X == 0; break;
                case ScriptAction.Pad: raw.PadPressed |= (PadButton)c.X; break;
                case ScriptAction.Stick: m_stickX = c.X / 1000f; m_stickY = c.Y / 1000f; break;
                default: others.Add(c); break;
            }
        }
        raw.MouseX = m_x;
        raw.MouseY = m_y;
        raw.MouseHeld = m_held;
        raw.MousePresent = true;
        raw.Unfocused = m_unfocused;
        raw.StickX = m_stickX;
        raw.StickY = m_stickY;
    }

    public bool Finished => m_next >= Commands.Count && m_releaseAt < 0;
}
