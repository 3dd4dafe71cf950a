using Kiv.Desktop;
using Kiv.Platform;
using Xunit;

namespace Kiv.Tests;

/// <summary>Once a screen has drawn a frame or two, its later frames allocate nothing and make no buffer, text included.</summary>
[Collection("game")]
public class FrameCostTests
{
    // The level's own screen shows no text while the hero walks; its pause popup does.
    public static TheoryData<string, bool> Screens => new()
    {
        { "map", true }, { "level", false }, { "pause", true }, { "settings", true }, { "life shop", true },
        { "message", true }, { "bench", true },
    };

    /// <summary>Opens the screen and returns one frame of it.</summary>
    static Action Open(GameHarness h, string screen)
    {
        var g = h.Game;
        switch (screen)
        {
            case "level":
            case "pause":
                g.LoadLevel(33);
                h.Frames(30);
                if (screen == "pause") g.ShowResult(G.RESULT_PAUSE);
                break;
            case "settings": g.ShowSetting(); break;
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
        var h = new GameHarness();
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
