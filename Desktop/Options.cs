/*
 * Turns the command line into an Options object that Program.Main reads once at start-up. Parse
 * walks the arguments from left to right, and its local functions fetch and check the values that
 * follow an option. The field defaults double as "not given", so the checks keep a typed value
 * from being mistaken for one. When an option is repeated, the last one wins. The first bad
 * argument ends parsing with an ArgumentException, which Main prints as one line before returning
 * 2.
 */
using System.Globalization;
using System.Reflection;
using Kiv.Platform;

namespace Kiv.Desktop;

/// <summary>The program's command line.</summary>
public sealed class Options
{
    /// <summary>
    /// A headless run uses these even without --window; a windowed one only when WindowGiven is
    /// set.
    /// </summary>
    public int Width = 540, Height = 960;
    /// <summary>Whether --window forced the size; otherwise the window fits the screen, or is where it was left.</summary>
    public bool WindowGiven;
    /// <summary>
    /// 0 means no limit was given; --frames accepts nothing below 1, so it cannot be typed.
    /// </summary>
    public int Frames;
    /// <summary>
    /// 0 means real time. With any other value Main also turns vsync off, whatever NoVsync says.
    /// </summary>
    public float Step;
    public string Screenshot;
    /// <summary>
    /// Null makes Main use FilePrefs.DefaultPath().
    /// </summary>
    public string Prefs;
    public string Script;
    public bool Headless;
    public bool Bench;
    /// <summary>
    /// Counted from 1, with 0 for none. GameHooks waits for the map state and then passes Level - 1
    /// to LoadLevel.
    /// </summary>
    public int Level;
    /// <summary>
    /// Main hands this to KivDaily.s_fixedDate whether or not --date was given, so the default must
    /// stay the "no date" value.
    /// </summary>
    public int Date = KivDaily.DATE_NONE;
    public string Scene;
    public bool Help;
    public bool Version;
    public bool NoVsync;
    /// <summary>
    /// Null makes Main search with AssetStore.FindRoot().
    /// </summary>
    public string Assets;
    public bool ReducedMotion;
    /// <summary>This run's music and effects volumes, 0 to 100; -1 keeps the stored ones.</summary>
    public int MusicVolume = -1, EffectsVolume = -1;
    /// <summary>The text size for this run (<see cref="KivTextSize"/>), or -1 for the stored one.</summary>
    public int TextSize = -1;
    /// <summary>The language for this run, or null for the stored one (else the system's).</summary>
    public string Language;

    /// <summary>
    /// A plain verbatim string: line breaks and indentation print as they stand, and nothing is
    /// filled in. Ranges, level counts and language codes are typed by hand, so a change to the
    /// constants or lists that Parse checks against has to be repeated here.
    /// </summary>
    public const string Usage =
@"Usage: Kiv [options]
  --window WxH       window size in pixels, not remembered (each side 64 to 16384, as for a script's resize;
                     smaller in the same shape where it does not fit the screen; default: as the window
                     was left, else the largest 9:16 window that fits the screen)
  --frames N         quit after N frames
  --step S           advance the game clock by S seconds per frame instead of real time
  --screenshot PATH  write the last frame as a PNG when the program ends; its folder, as that of a script's
                     screenshot, must exist (the program makes none, and a missing one stops it at start)
  --prefs PATH       keep progress and options in this file instead of the default one
  --script PATH      scripted input, one command a line:
                       at F press|move|release|click X Y   (window pixels from the top-left)
                       at F back | at F resize W H | at F screenshot PATH | at F quit
                       at F key NAME        (A B H P R 1 2 Left Right Up Down PageUp PageDown
                                             Home End Enter Space Escape F11 Tab Shift+Tab; pressed
                                             and released)
                       at F pad BUTTON      (a gamepad button, pressed and released: south east west
                                             north start select lb rb up down left right)
                       at F stick X Y       (the left stick, each axis -1 to 1, y down; held until
                                             the next stick command)
                       at F wheel DY        (notches; negative turns the wheel towards you, deeper floors)
                       at F focus on|off    (off: the window in the background; the game stands still)
                       at F texts           (print what frame F shows: each text with the box it is laid
                                             out in, and each target a click or key reaches; the
                                             one the keys' focus is on ends with 'focus')
                       tutorial on          (as the first line: the cards about new things stop play
                                             as they do for a player; without it they never show)
  --level N          open level N (1 to 60) right after start-up
  --date YYYY-MM-DD  play the daily tower of this date (2000-01-01 to 2999-12-31) instead of today's; only
                     the last 60 days up to today pay diamonds, each once
  --text-size SIZE   normal, large or larger: draw every text at this size for this run, not remembered
                     (default: the size chosen in the settings)
  --lang CODE        speak this language for this run, not remembered: en de fr es it pt-BR pl ru tr ja
                     zh-Hans, or pseudo (English made longer and accented, to find texts that do not fit)
                     (default: the language chosen in the settings, else the system's, else English)
  --headless         run without a window; nothing is drawn to the screen
  --bench            print frame statistics at the end
  --scene bench      draw a fixed test scene of 300 sprites and 20 texts instead of the game
  --no-vsync         do not wait for the display between frames
  --reduced-motion   keep the picture still for this run (no zoom, eases, pulses or sway), as the settings'
                     REDUCED MOTION does; the stored setting is left as it is
  --volume M,E       music and effects volumes for this run, 0 to 100 each (0 is silent); the stored ones
                     are left as they are
  --assets DIR       load the game's data from DIR instead of the Assets folder beside the program
  --version          show the program's version
  --help             show this text";

    /// <summary>"Kiv 1.0.0": the build's version without the source revision the SDK appends after '+'.</summary>
    public static string VersionLine()
    {
        var asm = typeof(Options).Assembly;
        // Falls back from the informational version to the assembly version and then to "", so
        // that v is never null when it is searched below.
        string v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? asm.GetName().Version?.ToString() ?? "";
        int plus = v.IndexOf('+');
        // "1.0.0+abc" has its plus at 5 and gives "Kiv 1.0.0"; with no plus, IndexOf returns -1
        // and the whole text is kept.
        return "Kiv " + (plus >= 0 ? v[..plus] : v);
    }

    /// <summary>Parses the arguments; a bad one throws ArgumentException with a one-line reason.</summary>
    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Kept apart from args[i] because Value moves i on, while the error messages must
            // still name the option.
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"option {a} needs a value");
                // Advances the loop's own index, so the value is not read again as an option. The
                // next argument is taken as it is, even one that starts with "--". Call it once
                // per value, since each call consumes an argument.
                return args[++i];
            }
            int Int(string v, int min, int max)
            {
                // NumberStyles.None allows digits only, so "+5", "-5", " 5" and "" are refused, as
                // is a number too large for an int. The invariant culture keeps the result the
                // same on every system. Both bounds are included.
                if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
                    throw new ArgumentException($"bad value '{v}' for {a}: expected a whole number from {min} to {max}");
                return n;
            }
            // A path that names a folder would only fail later, after the game has run.
            string FilePath()
            {
                string v = Value();
                if (v.Length == 0) throw new ArgumentException($"option {a} needs a file path, not an empty one");
                // A path where nothing exists yet passes, as a new progress file or screenshot
                // needs. Whether a script is there is left to its loading.
                if (Directory.Exists(v)) throw new ArgumentException($"{a}: '{v}' is a folder, not a file");
                return v;
            }
            switch (a)
            {
                // Parsing goes on after this flag, so "--help --frames 0" reports the bad frame
                // count instead of showing the help. With both --help and --version, Main answers
                // --help.
                case "--help": case "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--window":
                {
                    string v = Value();
                    var parts = v.Split('x', 'X');
                    // "540" gives one part and "540x960x2" three, both refused here. "540x" gives
                    // two, and its empty second part is refused by Int.
                    if (parts.Length != 2) throw new ArgumentException($"bad value '{v}' for --window: expected WxH, e.g. 540x960");
                    o.Width = Int(parts[0], WindowSize.Min, WindowSize.Max);
                    o.Height = Int(parts[1], WindowSize.Min, WindowSize.Max);
                    o.WindowGiven = true;
                    break;
                }
                case "--frames": o.Frames = Int(Value(), 1, int.MaxValue); break;
                case "--step":
                {
                    string v = Value();
                    // Written as !(s > 0) so that NaN is refused too, since every comparison with
                    // it is false; infinity fails s > 1. "0.02" and "2e-2" both pass, while "0,02"
                    // does not parse.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !(s > 0) || s > 1)
                        throw new ArgumentException($"bad value '{v}' for --step: expected seconds above 0 and at most 1");
                    o.Step = s;
                    break;
                }
                case "--screenshot":
                {
                    o.Screenshot = FilePath();
                    // Asked now because the picture is written only when the program ends, and a
                    // bad target would otherwise cost the whole run. Null means no problem.
                    string why = OutputFile.Problem(o.Screenshot);
                    if (why != null) throw new ArgumentException($"--screenshot: {why}");
                    break;
                }
                case "--prefs": o.Prefs = FilePath(); break;
                case "--script": o.Script = FilePath(); break;
                // The upper bound is a constant; GameHooks.OnStart checks the number again against
                // the level database actually loaded.
                case "--level": o.Level = Int(Value(), 1, G.LEVEL_COUNT); break;
                // No check follows here, so refusing a bad date is up to ParseOption. Main catches
                // only ArgumentException around Parse, so the refusal must be of that type to end
                // as a one-line message.
                case "--date": o.Date = KivDaily.ParseOption(Value()); break;
                case "--text-size":
                {
                    string v = Value();
                    o.TextSize = KivTextSize.Parse(v);
                    // A negative result must not get through: -1 in TextSize means "use the stored
                    // size", so a typo would pass unnoticed.
                    if (o.TextSize < 0) throw new ArgumentException($"bad value '{v}' for --text-size: expected {string.Join(", ", KivTextSize.NAMES)}");
                    break;
                }
                case "--lang":
                {
                    string v = Value();
                    o.Language = KivLanguage.Known(v);
                    // Null has to stop here for the same reason: in Language it stands for the
                    // stored choice.
                    if (o.Language == null) throw new ArgumentException($"bad value '{v}' for --lang: expected {string.Join(", ", KivLanguage.CODES)} or {KivPseudo.CODE}");
                    break;
                }
                case "--headless": o.Headless = true; break;
                case "--bench": o.Bench = true; break;
                case "--no-vsync": o.NoVsync = true; break;
                case "--reduced-motion": o.ReducedMotion = true; break;
                case "--volume":
                {
                    string v = Value();
                    var parts = v.Split(',');
                    // "50,100" sets music to 50 and effects to 100. Both parts are required, so
                    // one volume cannot be set alone.
                    if (parts.Length != 2) throw new ArgumentException($"bad value '{v}' for --volume: expected MUSIC,EFFECTS, e.g. 50,100");
                    o.MusicVolume = Int(parts[0], 0, KivSave.VOLUME_MAX);
                    o.EffectsVolume = Int(parts[1], 0, KivSave.VOLUME_MAX);
                    break;
                }
                case "--assets":
                    // Uses Value rather than FilePath, which refuses folders. The empty path is
                    // tested first to get its own message, as Directory.Exists is false for it as
                    // well.
                    o.Assets = Value();
                    if (o.Assets.Length == 0) throw new ArgumentException("option --assets needs a folder, not an empty path");
                    if (!Directory.Exists(o.Assets)) throw new ArgumentException($"--assets: no folder '{o.Assets}'");
                    break;
                case "--scene":
                {
                    string v = Value();
                    // The comparison is exact, and Main looks for the same word to choose
                    // BenchHooks over GameHooks.
                    if (v != "bench") throw new ArgumentException($"unknown scene '{v}' (known: bench)");
                    o.Scene = v;
                    break;
                }
                // Also catches stray words, other letter case such as "--Bench", and the joined
                // form "--frames=10", since a value must be a separate argument.
                default: throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        return o;
    }
}
