using System.Numerics;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

[Collection("game")]
public class LevelScreenTests
{
    readonly LevelFixture f = new();

    List<DrawRecord> RecordFrame() => f.H.Record(() => f.H.Frame());

    static bool Is(DrawRecord d, string texture) => d.Texture != null && d.Texture.StartsWith("Textures/" + texture);

    /// <summary>Canvas centre of a quad drawn through the game's matrix.</summary>
    Vector2 Centre(DrawRecord d)
    {
        var g = f.Game;
        return new Vector2((d.Matrix.M41 / g.m_windowRatio + 1) * g.m_rcGame.width / 2, (1 - d.Matrix.M42) * g.m_rcGame.height / 2);
    }

    static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;

    Vector2 Size(DrawRecord d)
    {
        var g = f.Game;
        return new Vector2(d.Matrix.M11 * g.m_rcGame.width / (2 * g.m_windowRatio), d.Matrix.M22 * g.m_rcGame.height / 2);
    }

    [Fact]
    public void AStepDrawsEachGuardOnceAndOnlyTheHerosPuzzleWalks()
    {
        f.Load("$#....#. .#..<.#. ......=. + $>#..#.. ..=.....");
        var stepping = f.Item(0, 1, 4);
        var other = f.Item(1, 0, 1);

        f.Click('B');
        var walk = RecordFrame();
        Assert.Equal(2, walk.Count(d => Is(d, "guard/stop")));
        Assert.Single(walk, d => Is(d, "guard/arrow_move"));

        f.FramesWhile(() => !f.Level.m_movingGuards);
        int frames = 0;
        bool ran = false;
        while (f.Level.m_movingGuards)
        {
            var draws = RecordFrame();
            if (!f.Level.m_movingGuards) break;
            var guards = draws.Where(d => Is(d, "guard/stop") || Is(d, "guard/run")).ToList();
            Assert.Equal(2, guards.Count);
            // The stepping guard at the height the standing pass noted for him, the other puzzle's guard where he stands.
            Assert.Single(guards, d => Near(Centre(d).Y, stepping.m_drawGuardY + 100));
            float otherY = G.LEVEL_Y - f.Level.m_row.m_y - f.Level.m_floorScroll + other.m_row.m_y - 226 + 100;
            Assert.Single(guards, d => Is(d, "guard/stop") && Near(Centre(d).X, 192) && Near(Centre(d).Y, otherY));
            ran |= guards.Any(d => Is(d, "guard/run"));
            Assert.DoesNotContain(draws, d => Is(d, "guard/arrow"));
            frames++;
        }
        Assert.InRange(frames, 30, 37);
        Assert.True(ran);
        Assert.Equal(-1, stepping.m_dc);
        Assert.Equal(0, other.m_dc);
        Assert.Single(RecordFrame(), d => Is(d, "guard/arrow_move"));
    }

    [Fact]
    public void TheHeroVanishesIntoATunnelUntilHeComesOutOfTheOtherEnd()
    {
        f.Load("$.1.#.#. #....1#. ...=....");
        f.Click('A');
        var before = RecordFrame();
        Assert.Single(before, d => Is(d, "hero/"));
        f.FramesWhile(() => f.Level.m_timeTeleport == 0);
        int hidden = 0;
        while (f.Level.m_timeTeleport != 0)
        {
            var draws = RecordFrame();
            if (f.Level.m_timeTeleport == 0) Assert.Single(draws, d => Is(d, "hero/"));
            else
            {
                Assert.DoesNotContain(draws, d => Is(d, "hero/"));
                hidden++;
            }
        }
        Assert.InRange(hidden, 34, 37);
        Assert.Single(RecordFrame(), d => Is(d, "hero/"));
    }

    [Fact]
    public void TheChestOpensAFifthOfASecondAfterTheHeroStopsAndStaysOpen()
    {
        f.Load("$#....#. ..=.....");
        f.Play("A");
        f.FramesWhile(() => f.Level.m_timeSuccess == 0);
        float stopped = f.Level.m_timeSuccess;
        // The chest of the chest row, in column 6; the success popup shows a chest of its own.
        List<string> Chest() => RecordFrame().Where(d => Is(d, "item/chest") && Near(Centre(d).X, 6 * 128 + 64)).Select(d => d.Texture).ToList();
        while (!f.Game.HasPopup())
        {
            var chest = Chest();
            bool open = f.Level.m_timeSuccess == -1 || f.Level.m_time - stopped > 0.2f;
            Assert.Equal(new[] { open ? "Textures/item/chest2" : "Textures/item/chest" }, chest);
            if (!open) Assert.True(f.Level.m_time - stopped <= 0.2f + 0.001f);
        }
        Assert.Equal(new[] { "Textures/item/chest2" }, Chest());
    }

    static readonly Vector2[] TileUv = { new(0, 1), new(0.25f, 1), new(0.5f, 1), new(0.75f, 1), new(0, 0.5f), new(0.25f, 0.5f) };

    static string Tiles(DrawRecord d) => string.Concat(Enumerable.Range(0, 8).Select(k => Array.IndexOf(TileUv, d.Uvs[4 * k])));

    [Theory]
    [InlineData(0, "34000000")]
    [InlineData(3, "00534000")]
    [InlineData(7, "00000053")]
    public void TheGroundShowsTheExitBetweenItsNeighboursThenTheChestRowAndFillerToTheBottom(int exitCol, string exitTiles)
    {
        var last = new string('.', 8).ToCharArray();
        last[exitCol] = '=';
        f.Load("$#....#. " + new string(last));
        var grounds = RecordFrame().Where(d => Is(d, "platform/ground")).Select(d => (MathF.Round(Centre(d).Y - 64, 2), Tiles(d))).ToList();
        Assert.Equal(new[]
        {
            (700f, "00000000"), (956f, exitTiles), (1340f, "11111111"),
            (1468f, "22222222"), (1596f, "22222222"), (1724f, "22222222"), (1852f, "22222222"),
        }, grounds);
    }

    [Theory]
    // Seconds after the failure, and how far the view has gone towards twice its size.
    [InlineData(0.75f, 0.5f)]
    [InlineData(2f, 1f)]
    public void AFailureZoomsOnTheEnemyThatSawHim(float after, float k)
    {
        f.Load("$#....#. >...#.#. ....=...");
        f.Click('A');
        f.FramesWhile(() => !f.IsOver);
        float failed = f.Level.m_timeState;
        f.FramesWhile(() => f.Level.m_time - failed < after - 0.001f);
        var zoom = RecordFrame().Last(d => d.Shader == "KIV/Texture24" && d.Target != "window");
        // The culprit's column at x 192 keeps its place while the picture doubles about it.
        float h = f.Game.m_rcGame.height;
        var target = new Rec2(-192, -612, 2048, 2 * h);
        float t = G.Clamp((f.Level.m_time - failed) / 1.5f);
        float kk = G.Smooth(G.RAD_270 + G.PI * t, 0, 1);
        Assert.Equal(k, kk, 1);
        var expected = new Rec2(kk * target.x, kk * target.y, 1024 + kk * (target.width - 1024), h + kk * (target.height - h));
        Assert.Equal(expected.CenterX(), Centre(zoom).X, 1);
        Assert.Equal(expected.CenterY(), Centre(zoom).Y, 1);
        Assert.Equal(expected.width, Size(zoom).X, 1);
        Assert.Equal(expected.height, Size(zoom).Y, 1);
    }

    [Fact]
    public void OnATallWindowTheFailZoomKeepsTheHerosRowOnScreen()
    {
        f.H.Backend.Resize(1080, 2400);
        f.H.Frame();
        f.Load("$#....#. >...#.#. ....=...");
        f.Click('A');
        f.FramesWhile(() => !f.IsOver);
        float failed = f.Level.m_timeState;
        f.FramesWhile(() => f.Level.m_time - failed < 2f);
        var zoom = RecordFrame().Last(d => d.Shader == "KIV/Texture24" && d.Target != "window");
        Assert.Equal(2275, f.Game.m_rcGame.height);
        // Twice the canvas, its top at -612: the row at 700 lands at 788, where it sits on the short canvas too.
        Assert.Equal(-612 + 2275, Centre(zoom).Y, 1);
        Assert.Equal(2 * 2275, Size(zoom).Y, 1);
    }

    [Theory]
    // guard row; the arrow; its centre x; mirrored
    [InlineData(".>......", "guard/arrow_move", 320f, false)]
    [InlineData(".<......", "guard/arrow_move", 64f, true)]
    [InlineData("<)......", "guard/arrow_turn", 8f, false)]
    [InlineData(")>).....", "guard/arrow_turn", 248f, true)]
    public void AGuardsArrowPointsAtTheCellHeStepsIntoOrTheSideHeTurnsTo(string row, string arrow, float x, bool mirrored)
    {
        f.Load("$#....#. " + row + " ....=...");
        var d = Assert.Single(RecordFrame(), d => Is(d, "guard/arrow"));
        Assert.StartsWith("Textures/" + arrow, d.Texture);
        Assert.Equal(x, Centre(d).X, 2);
        // The row lies at 956, its guards' feet 226 above it.
        Assert.Equal(arrow.EndsWith("move") ? 956 - 226 + 132 : 956 - 226 + 130, Centre(d).Y, 2);
        Assert.Equal(mirrored ? 1f : 0f, d.Uvs[0].X);
    }

    [Fact]
    public void ButtonsAndArrowsShowOnlyWhileTheLevelTakesInput()
    {
        f.Load("$#....#. .>..#.#. ....=...");
        var play = RecordFrame();
        foreach (var t in new[] { "game/setting", "game/menu", "game/a", "game/b", "guard/arrow" })
            Assert.Single(play, d => Is(d, t));
        f.Game.ShowResult(G.RESULT_PAUSE);
        var paused = RecordFrame();
        foreach (var t in new[] { "game/setting", "game/menu", "game/a", "game/b", "guard/arrow" })
            Assert.DoesNotContain(paused, d => Is(d, t));
        f.Game.ClosePopup();
        f.Click('B');
        var walking = RecordFrame();
        Assert.DoesNotContain(walking, d => Is(d, "game/a") || Is(d, "game/b"));
        Assert.Single(walking, d => Is(d, "game/menu"));
    }

    [Fact]
    public void AFrameOfPlayAllocatesNothingAndBuildsNoMesh()
    {
        const string rows = "$#....#. #1...1#. ...<=... + ....$#.# .....=..";
        var g = f.Game;
        long bytes = 0;
        void Route(bool measure)
        {
            f.Load(rows);
            var lv = f.Level;
            var sounds = f.H.Backend.Audio.OneShots;
            void Until(Func<bool> done)
            {
                for (int i = 0; i < 400 && !done(); i++)
                {
                    int records = lv.m_allPlayStats.Count, played = sounds.Count, state = lv.m_state;
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    g.m_elapsed = 1f / 60;
                    lv.OnTime();
                    lv.OnUpdate();
                    G.SetRT(G.CreateRT());
                    lv.OnDraw();
                    g.RenderNow();
                    // Entering a puzzle makes its statistics record, once a puzzle and not every frame; an ending
                    // opens its popup, and the test's sound device notes each sound in a new string.
                    bool once = lv.m_allPlayStats.Count != records || sounds.Count != played || lv.m_state != state || g.HasPopup();
                    if (measure && !once) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }
            void UntilReady() => Until(() => lv.IsInputReady() && lv.m_row.m_hasChoice);
            // A walk, a climb with the guard stepping, a teleport, a climb, a walk and the fall through the exit.
            foreach (char c in "ABB")
            {
                UntilReady();
                lv.Move(c == 'A' ? lv.m_row.m_choiceA : lv.m_row.m_choiceB);
            }
            UntilReady();
            Assert.Same(f.Row(1, 0), lv.m_row);
            // A climb, the fall to the chest and the cheer there.
            lv.Move(lv.m_row.m_choiceA);
            Until(g.HasPopup);
            Assert.True(lv.IsSuccess());
            // Caught by a monster: its start and mark, his defeat, the zoom.
            f.Load("$#....#. )...#.#. ....=...");
            Until(() => lv.IsInputReady());
            lv.Move(lv.m_row.m_choiceA);
            Until(g.HasPopup);
            Assert.True(lv.IsFail());
        }
        // The first time round runs every piece of code once.
        Route(false);
        int meshes = f.H.Graphics.MeshesCreated;
        // The runtime may allocate now and then on this thread while it tiers hot methods up, so the best
        // of a few rounds is taken: an allocation in a frame would show in every one.
        long best = long.MaxValue;
        for (int k = 0; k < 3 && best != 0; k++)
        {
            bytes = 0;
            Route(true);
            best = Math.Min(best, bytes);
        }
        Assert.Equal(0, best);
        Assert.Equal(meshes, f.H.Graphics.MeshesCreated);
    }
}

[Collection("game")]
public class BackgroundTests
{
    static float Bottom(DrawRecord d, KivGame g)
    {
        // The quad's lower edge in canvas units.
        var p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(0, -0.5f, 0), d.Matrix);
        return (1 - p.Y) * g.m_rcGame.height / 2;
    }

    [Theory]
    [InlineData(540, 960, 1820)]
    [InlineData(1080, 2400, 2275)]
    public void TheWallPictureReachesTheBottomOfMapAndLevel(int w, int h, float expectedBottom)
    {
        var harness = new GameHarness(w, h);
        harness.Frames(2);
        var g = harness.Game;
        // The picture of the wall, or the bricks that go on below it.
        static bool IsWall(DrawRecord d) => d.Target != "window" && d.Shader == "KIV/Texture32" &&
            (d.Texture == "Textures/platform/back" || (d.Texture == "Textures/platform/wall" && d.Vertices.Length != 4));
        float WallBottom() => harness.Record(() => harness.Frame()).Where(IsWall).Max(d => Bottom(d, g));
        Assert.Equal(MathF.Max(expectedBottom, g.m_rcSafe.y + G.MAP_HEIGHT + 1820), WallBottom(), 1);
        g.LoadLevel(0);
        harness.Frame();
        Assert.Equal(expectedBottom, WallBottom(), 1);
    }
}
