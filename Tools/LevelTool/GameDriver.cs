using System.Text;
using Kiv.Platform;
using Kiv.Platform.Headless;

namespace Kiv.LevelTool;

/// <summary>The game's hooks without its drawing: nothing here looks at pictures, and the check runs three times quicker.</summary>
sealed class ToolHooks : KivCamera
{
    public override void OnPostRender() { }
}

/// <summary>How one run through a puzzle ended.</summary>
public enum Outcome { Win, Fail, TooLong, Stuck }

/// <summary>One run: the choices made (false A, true B), how it ended, whether the star was taken.</summary>
public sealed class Attempt
{
    public List<bool> m_choices = new();
    public Outcome m_outcome;
    public bool m_star;
    /// <summary>The solver's answer at each choice this run met first, by the choices that led there.</summary>
    public List<(string path, bool solvable, bool gaveUp)> m_solver = new();
    public int m_frames;

    public string Text => Letters(m_choices);

    public static string Letters(IEnumerable<bool> choices)
    {
        var sb = new StringBuilder();
        foreach (bool b in choices) sb.Append(b ? 'B' : 'A');
        return sb.Length == 0 ? "-" : sb.ToString();
    }
}

/// <summary>
/// The real game started on the headless backend, and the level it plays driven by clicks on the choice
/// buttons, frame by frame. The game's objects are global, so one driver lives at a time.
/// </summary>
public sealed class GameDriver
{
    public const float SEARCH_STEP = 0.035f;
    public const float PLAY_STEP = 1f / 60;
    /// <summary>Game time after which a run that neither wins nor fails is taken for a loop.</summary>
    const float RUN_LIMIT = 90f;

    public readonly HeadlessBackend m_backend;
    public readonly FrameRunner m_runner;
    readonly RunOptions m_options;
    readonly ToolHooks m_hooks = new();
    /// <summary>Frames run since the level was loaded; the desktop program loads it in its frame 0.</summary>
    public int m_framesSinceLoad;
    /// <summary>Clicks as the desktop program's script reads them, when recording.</summary>
    public List<(int frame, int x, int y)> m_clicks;

    public static string AssetsRoot() => Path.Combine(AppContext.BaseDirectory, "Assets");

    public GameDriver(string dbText, int width = 540, int height = 960)
    {
        m_backend = new HeadlessBackend(AssetsRoot(), TextWriter.Null);
        m_backend.Assets.Put("Text/db", Encoding.UTF8.GetBytes(dbText));
        m_backend.Window.Width = width;
        m_backend.Window.Height = height;
        m_options = new RunOptions { Step = SEARCH_STEP, Out = TextWriter.Null, Err = TextWriter.Null };
        m_runner = new FrameRunner(m_backend, m_hooks, m_options);
        m_runner.Start();
        Frame(); // the first frame opens the map
    }

    public KivLevel Level => G.m_game.m_level;
    public float Step { get => m_options.Step; set => m_options.Step = value; }

    public void Frame()
    {
        m_runner.Step();
        m_framesSinceLoad++;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void LoadLevel(int level)
    {
        G.m_game.ClosePopup(true);
        G.m_game.LoadLevel(level);
        m_framesSinceLoad = 0;
    }

    (float x, float y) ToWindow(float cx, float cy)
    {
        var g = G.m_game;
        return (cx / g.m_scaleClientToGame + g.m_rcClient.x, cy / g.m_scaleClientToGame + g.m_rcClient.y);
    }

    /// <summary>Press in one frame, release in the next, on the centre of the rectangle: the click is seen on release.</summary>
    public void Click(Rec2 rc)
    {
        var (x, y) = ToWindow(rc.CenterX(), rc.CenterY());
        m_clicks?.Add((m_framesSinceLoad + 1, (int)x, (int)y));
        m_backend.PointerX = (int)x;
        m_backend.PointerY = (int)y;
        m_backend.PointerHeld = true;
        Frame();
        m_backend.PointerHeld = false;
        Frame();
    }

    /// <summary>Puts the hero back on the start of the puzzle, as a retry from the failure popup does.</summary>
    public void Retry(int puzzle)
    {
        var level = Level;
        level.m_row = level.m_puzzles[puzzle].m_rows[0];
        level.Restart(false);
    }

    /// <summary>
    /// Plays the hero's current puzzle from where he stands: the given choices first, then ladder A at every
    /// further choice up to maxChoices. Ends when he reaches the next puzzle (or the chest), fails, or loops.
    /// With askSolver the solver is asked at every choice past the given ones, before the click.
    /// </summary>
    public Attempt Play(int puzzle, IReadOnlyList<bool> choices, int maxChoices, bool askSolver = false)
    {
        var level = Level;
        var a = new Attempt();
        float start = level.m_time;
        int frames = 0;
        while (true)
        {
            if (level.m_row != null && level.m_row.m_puzzle.m_index > puzzle)
            {
                a.m_outcome = Outcome.Win;
                break;
            }
            if (level.IsFail())
            {
                a.m_outcome = Outcome.Fail;
                break;
            }
            if (level.m_time - start > RUN_LIMIT)
            {
                a.m_outcome = Outcome.Stuck;
                break;
            }
            if (level.IsInputReady() && level.m_row.m_hasChoice)
            {
                int k = a.m_choices.Count;
                if (k >= maxChoices)
                {
                    a.m_outcome = Outcome.TooLong;
                    break;
                }
                bool b = k < choices.Count && choices[k];
                if (askSolver && k >= choices.Count)
                {
                    bool solvable = level.HasSolution(-1);
                    bool gaveUp = level.m_solutionPlayCallCount > G.SOLUTION_MAXCALL;
                    a.m_solver.Add((Attempt.Letters(a.m_choices), solvable, gaveUp));
                }
                a.m_choices.Add(b);
                Click(b ? level.m_rcChoiceB : level.m_rcChoiceA);
                frames += 2;
                continue;
            }
            Frame();
            frames++;
        }
        a.m_star = puzzle < level.m_stars.Length && level.m_stars[puzzle];
        a.m_frames = frames;
        return a;
    }

    /// <summary>Runs frames until the level's result shows after the chest; false when it never does.</summary>
    public bool FinishLevel()
    {
        var level = Level;
        for (int i = 0; i < 2000; i++)
        {
            if (level.IsSuccess() && G.m_game.HasPopup()) return true;
            if (level.IsFail()) return false;
            Frame();
        }
        return false;
    }
}
