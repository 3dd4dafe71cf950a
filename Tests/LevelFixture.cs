namespace Kiv.Tests;

/// <summary>The real game with a level built from a test's own database text, played through its choice buttons.</summary>
public sealed class LevelFixture
{
    public readonly GameHarness H;
    public KivGame Game => H.Game;
    public KivLevel Level => H.Game.m_level;

    public LevelFixture(float step = 1f / 60)
    {
        H = new GameHarness(step: step);
        H.Frame();
    }

    /// <summary>On a game already started, in whatever window it has.</summary>
    public LevelFixture(GameHarness h) { H = h; }

    /// <summary>Rows separated by spaces or new lines, e.g. "$#....#. .#....#. .=......".</summary>
    public static string Text(string rows) => string.Join("\n", rows.Split(new[] { ' ', '\n' }, StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Loads level 0 of the given database text, as the map would.</summary>
    public LevelFixture Load(string rows, int index = 0)
    {
        Game.m_db = KivDb.Cut(Text(rows));
        Game.LoadLevel(index);
        return this;
    }

    public KivPuzzle Puzzle(int i) => Level.m_puzzles[i];
    public KivRow Row(int puzzle, int row) => Level.m_puzzles[puzzle].m_rows[row];
    public KivItem Item(int puzzle, int row, int col) => Level.m_puzzles[puzzle].m_rows[row].m_items[col];

    public int HeroCol => (int)(Level.m_posHero / G.ITEM_WIDTH);

    public List<string> Sounds => H.Backend.Audio.OneShots.ConvertAll(s => s.clip);

    public bool IsOver => Level.IsFail() || Level.IsSuccess();

    /// <summary>Runs frames until the hero waits for a choice, or the level has failed or been won.</summary>
    public void UntilReady(int maxFrames = 3000) =>
        H.FramesUntil(() => IsOver || (Level.IsInputReady() && Level.m_row.m_hasChoice), maxFrames);

    /// <summary>Clicks a choice button the way a player does: press, then release inside it.</summary>
    public void Click(char choice) => H.Click(choice == 'A' ? Level.m_rcChoiceA : Level.m_rcChoiceB);

    /// <summary>Plays "ABB..." one choice each time the hero waits, then runs on until he waits again or the level ends.</summary>
    public void Play(string choices)
    {
        foreach (char c in choices)
        {
            UntilReady();
            Assert.False(IsOver, $"the level ended before choice {c}");
            Click(c);
        }
        UntilReady();
    }

    /// <summary>Runs frames while the condition holds; returns how many were run.</summary>
    public int FramesWhile(Func<bool> condition, int maxFrames = 3000) => H.FramesUntil(() => !condition(), maxFrames);
}
