using Kiv.Desktop;
using Kiv.Platform;
using Xunit;

namespace Kiv.Tests;

/// <summary>Once a screen has drawn a frame or two, its later frames allocate nothing and make no buffer, text included.</summary>
[Collection("game")]
public class FrameCostTests
{
    // The level shows its HUD's texts while it plays (in the bars of a wide window), the popups their words,
    // and so do level 1's first steps and the cards before a level; the zoom on a lost level shows none.
    public static TheoryData<string, bool> Screens => new()
    {
        { "map", true }, { "level", true }, { "pause", true }, { "settings", true }, { "life shop", true },
        { "message", true }, { "bench", true }, { "first steps", true }, { "card", true },
        { "failure zoom", false }, { "failure", true }, { "success", true }, { "floor shop", true },
        { "map focus", true }, { "popup focus", true }, { "wide level", true }, { "wide zoom", false },
        { "climb", true }, { "monster alert", false }, { "cheer", true },
        { "star pop", true }, { "star flight", true }, { "wide star flight", true }, { "diamond flight", true },
        { "lock opening", true }, { "guard warning", true },
        { "map end", true }, { "chest room", true }, { "wide night level", true },
        { "settings in the system's language", true }, { "pseudo level", true },
    };

    /// <summary>Opens the screen and returns one frame of it.</summary>
    static Action Open(GameHarness h, string screen)
    {
        var g = h.Game;
        switch (screen)
        {
            case "wide zoom":
                // Level 10 lost at its second ladder, held halfway through the zoom on the culprit.
                g.LoadLevel(9);
                h.Frames(30);
                g.m_level.Move(g.m_level.m_row.m_choiceB);
                h.FramesUntil(() => g.m_level.IsInputReady() || g.m_level.IsFail());
                if (!g.m_level.IsFail()) g.m_level.Move(g.m_level.m_row.m_choiceB);
                h.FramesUntil(() => g.m_level.IsFail());
                return () =>
                {
                    g.m_level.m_timeState = g.m_level.m_time - 0.6f;
                    h.Frame();
                };
            case "level":
            case "pause":
            case "wide level":
                g.LoadLevel(33);
                h.Frames(30);
                if (screen == "pause") g.ShowResult(G.RESULT_PAUSE);
                break;
            case "failure zoom":
            case "failure":
                // Spikes on the way to ladder B: the zoom frames them, then the popup says so.
                g.m_db = KivDb.Cut(LevelFixture.Text("#..$~.#. =......."));
                g.LoadLevel(0);
                h.Frame();
                h.PressKey(Key.B);
                h.FramesUntil(() => g.m_level.IsFail());
                if (screen == "failure") h.FramesUntil(g.HasPopup);
                // The zoom held halfway, before the popup that follows it after a second.
                else return () =>
                {
                    g.m_level.m_timeState = g.m_level.m_time - 0.5f;
                    h.Frame();
                };
                break;
            case "climb":
                // Held at points all along a ladder's descent, breathing monsters in view.
                g.LoadLevel(33);
                h.Frames(30);
                g.m_level.Move(g.m_level.m_row.m_choiceA);
                h.FramesUntil(() => g.m_level.m_timeFloor != 0);
                int step = 0;
                return () =>
                {
                    g.m_level.m_timeFloor = g.m_level.m_time - 0.5f * (step++ % 10) / 10;
                    h.Frame();
                };
            case "monster alert":
            case "cheer":
                // Caught landing in front of a monster, in his defeat under its mark; or at the chest, cheering.
                g.m_db = KivDb.Cut(LevelFixture.Text(screen == "cheer" ? "$#....#. ..=....." : "$#....#. )...#.#. ....=..."));
                g.LoadLevel(0);
                h.Frame();
                h.PressKey(Key.A);
                h.FramesUntil(() => g.m_level.IsFail() || g.m_level.m_timeSuccess > 0);
                int held = 0;
                return () =>
                {
                    // Each pose played through again and again, before the popup that follows it.
                    if (screen == "cheer") g.m_level.m_timeSuccess = g.m_level.m_time;
                    else g.m_level.m_timeState = g.m_level.m_time - 0.3f;
                    if (held++ % 12 == 0) g.m_level.m_spriteHero.Play(screen == "cheer" ? KivHeroMoves.CHEER : KivHeroMoves.DEFEAT);
                    h.Frame();
                };
            case "success":
                g.LoadLevel(0);
                h.Frame();
                g.ShowResult(G.RESULT_SUCCESS);
                break;
            case "star pop":
            case "star flight":
            case "wide star flight":
            {
                // The star taken on the way to ladder A, held at one moment of its pop or its flight.
                g.m_db = KivDb.Cut(LevelFixture.Text("$*#...#. .#....#. .=......"));
                g.LoadLevel(0);
                h.Frame();
                h.PressKey(Key.A);
                h.FramesUntil(() => g.m_level.m_stars[0]);
                float age = screen == "star pop" ? 0.1f : 0.5f;
                return () =>
                {
                    g.m_level.m_starFlight.m_start[0] = g.m_level.m_time - age;
                    h.Frame();
                };
            }
            case "diamond flight":
                // Every star, so two diamonds; the first held on its way to the counter.
                g.LoadLevel(0);
                h.Frame();
                for (int i = 0; i < 3; i++) g.m_level.m_stars[i] = true;
                g.ShowResult(G.RESULT_SUCCESS);
                return () =>
                {
                    g.m_result.m_time = 0.3f;
                    h.Frame();
                };
            case "lock opening":
                g.m_map.m_lockOpen.Opened(1);
                h.Frame();
                return () =>
                {
                    g.m_map.m_lockOpen.m_timeStart = g.m_time - 0.4f;
                    h.Frame();
                };
            case "guard warning":
            {
                // Level 13's guards warned by the hero's walk to ladder A, held where he set off.
                g.LoadLevel(12);
                h.FramesUntil(() => g.m_level.IsInputReady());
                h.PressKey(Key.A);
                float from = g.m_level.m_posHero;
                return () =>
                {
                    g.m_level.m_posHero = from;
                    h.Frame();
                };
            }
            case "floor shop": g.ShowLockerShop(); break;
            // The tower's base and the last group's floors.
            case "map end": g.m_map.m_offset = G.MAP_MAX; break;
            // The hero on the chest row: the room's pieces over, under and behind its strip.
            case "chest room":
                g.m_db = KivDb.Cut(LevelFixture.Text("$#....#. .=......"));
                g.LoadLevel(0);
                h.Frames(2);
                g.m_level.m_row = g.m_level.m_puzzles[^1].m_rows[0];
                break;
            // A tinted look, its bars too.
            case "wide night level":
                g.LoadLevel(36);
                h.Frames(30);
                break;
            // The ring drawn, on a door and on a popup's button.
            case "map focus": h.PressKey(Key.Tab); break;
            case "popup focus": g.ShowLifeShop(); h.Frame(); h.PressKey(Key.Tab); h.PressKey(Key.Up); break;
            case "first steps":
                g.LoadLevel(0);
                h.Frames(30);
                break;
            case "card":
                h.Backend.App.Tutorial = true;
                g.LoadLevel(33);
                break;
            case "settings": g.ShowSetting(); break;
            // The settings ask every frame which language is chosen; the system's answer must cost nothing.
            case "settings in the system's language":
                KivLanguage.s_system = "de_DE.UTF-8";
                g.ApplyLanguage();
                g.ShowSetting();
                break;
            case "pseudo level":
                g.m_languageRun = KivPseudo.CODE;
                g.ApplyLanguage();
                g.LoadLevel(33);
                h.Frames(30);
                break;
            case "life shop": g.ShowLifeShop(); break;
            case "message": g.ShowMessage("The tower is taller than it looks from the ground."); break;
            case "bench":
                return () =>
                {
                    h.Frame();
                    G.SetRT(G.CreateRT());
                    BenchScene.Draw(g);
                    g.RenderNow();
                };
        }
        return h.Frame;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void AFrameAllocatesNothingAndMakesNoBuffer(string screen, bool text)
    {
        try { FrameCost(screen, text); }
        finally { KivLanguage.s_system = null; }
    }

    static void FrameCost(string screen, bool text)
    {
        var h = screen.StartsWith("wide", StringComparison.Ordinal) ? new GameHarness(1920, 1080) : new GameHarness();
        h.Frames(2);
        var frame = Open(h, screen);
        for (int i = 0; i < 30; i++) frame();

        var font = h.Game.m_lib_game_font.m_anims[0].m_textures[0].Name;
        Assert.Equal(text, h.Record(frame).Any(d => d.Texture == font));

        // The runtime may allocate now and then on this thread (tiering up hot methods), so the best of a
        // few bursts is taken: an allocation in a frame would show in every one.
        long best = long.MaxValue;
        int buffers = h.Graphics.BuffersCreated, meshes = h.Graphics.MeshesCreated;
        for (int k = 0; k < 5; k++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) frame();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        Assert.Equal(buffers, h.Graphics.BuffersCreated);
        Assert.Equal(meshes, h.Graphics.MeshesCreated);
    }
}

/// <summary>The bench line's device figures, from a fixture that makes and draws a known number of meshes a frame.</summary>
public class BenchLineTests
{
    sealed class MeshHooks : IFrameHooks
    {
        public int Draws, NewMeshesUntil;
        IPlatform m_platform;
        IMaterial m_material;
        IMesh m_triangle;
        int m_frame;
        static readonly System.Numerics.Vector3[] s_corners = { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0) };
        static readonly int[] s_order = { 0, 1, 2 };

        public void OnCreate(IPlatform platform) => m_platform = platform;

        public void OnStart()
        {
            var gfx = m_platform.Graphics;
            m_material = gfx.CreateMaterial(gfx.FindShader("KIV/Brush"));
            m_triangle = gfx.CreateMesh(s_corners, null, null, s_order, true);
        }

        public void OnUpdate() { }

        public void OnPostRender()
        {
            var gfx = m_platform.Graphics;
            // Until then a new mesh every frame, as geometry rebuilt instead of refilled would make.
            if (++m_frame <= NewMeshesUntil) gfx.DestroyMesh(gfx.CreateMesh(s_corners, null, null, s_order, true));
            else gfx.UpdateMesh(m_triangle, s_corners, null, null, s_order);
            m_material.SetPass(0);
            for (int i = 0; i < Draws; i++) gfx.DrawMeshNow(m_triangle, System.Numerics.Matrix4x4.Identity);
        }
    }

    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(7, int.MaxValue, 4)]
    // Meshes made only during the ten frames of warm-up do not count.
    [InlineData(5, 8, 0)]
    public void TheLineEndsWithWallTimeDrawCallsAndBuffersMadeAfterTheWarmUp(int draws, int newMeshesUntil, int buffers)
    {
        var backend = new Kiv.Platform.Headless.HeadlessBackend(GameHarness.FindAssets());
        var hooks = new MeshHooks { Draws = draws, NewMeshesUntil = newMeshesUntil };
        var output = new StringWriter();
        new FrameRunner(backend, hooks, new RunOptions { Frames = 40, Step = 1f / 60, Bench = true, Out = output }).Run();
        string line = output.ToString().Trim();
        var m = System.Text.RegularExpressions.Regex.Match(line,
            @"gc collections \d+, wall ms per frame median [0-9.]+, draw calls per frame median (\d+), buffers created per frame max (\d+) \(after warm-up\)$");
        Assert.True(m.Success, line);
        Assert.Equal(draws, int.Parse(m.Groups[1].Value));
        Assert.Equal(buffers, int.Parse(m.Groups[2].Value));
    }
}
