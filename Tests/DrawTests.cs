/*
 * Checks what the game's drawing methods send to the graphics layer. A test builds a GameHarness,
 * runs draw calls inside Record and inspects the returned records: shader, colour, texture
 * coordinates, matrix and vertices. Positions come back in world units, which small formulas turn
 * into canvas units, 1024 across, with y growing downwards. The harness has to exist before Sprite
 * or FontFixture.Install is called, because they work on the current game.
 */
using System.Numerics;
using Kiv.Platform;
using Xunit;

namespace Kiv.Tests;

/// <summary>
/// G.m_game is static, so tests that replace it must not overlap; xunit runs the classes of one
/// collection one after another.
/// </summary>
[Collection("game")]
public class DrawTests
{
    /// <summary>
    /// The position is the sprite's centre in canvas units. The library entry is read from G.m_game
    /// at the time of the call, so the sprite belongs to the harness built last.
    /// </summary>
    static KivSprite Sprite(float x = 400, float y = 400)
    {
        var s = new KivSprite(G.m_game.m_lib_game_close);
        s.Set(x, y);
        return s;
    }

    // hasColour false ignores the colour arguments.
    [Theory]
    [InlineData(false, 0f, 0f, 0f, 0f, G.DRAW_STD, 1f, "KIV/Texture32", 1f, 1f, 1f, 1f)]
    [InlineData(false, 0f, 0f, 0f, 0f, G.DRAW_STD, 0.5f, "KIV/OpacityTexture32", 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(false, 0f, 0f, 0f, 0f, G.DRAW_COLOR, 0.5f, "KIV/OpacityTexture32", 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(false, 0f, 0f, 0f, 0f, G.DRAW_ONE, 0.5f, "KIV/OneTexture32", 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(false, 0f, 0f, 0f, 0f, G.DRAW_ONE, 1f, "KIV/OneTexture32", 1f, 1f, 1f, 1f)]
    [InlineData(true, 1f, 0f, 0f, 0.5f, G.DRAW_STD, 0.5f, "KIV/TintTexture32", 0.25f, 0f, 0f, 0.25f)]
    [InlineData(true, 1f, 0f, 0f, 0.5f, G.DRAW_STD, 1f, "KIV/TintTexture32", 0.5f, 0f, 0f, 0.5f)]
    [InlineData(true, 1f, 0.5f, 1f, 1f, G.DRAW_ONE, 1f, "KIV/TintTexture32", 1f, 0.5f, 1f, 1f)] // a colour wins over DRAW_ONE
    [InlineData(true, 1f, 0f, 0f, 0.5f, G.DRAW_COLOR, 0.5f, "KIV/ColorTexture32", 0.25f, 0f, 0f, 0.25f)]
    public void TheColourModeAndOpacityPickTheMaterial(bool hasColour, float r, float g, float b, float a, int draw, float opacity,
        string shader, float er, float eg, float eb, float ea)
    {
        // A colour selects the tint material, or the colour material under DRAW_COLOR. Without
        // one, DRAW_ONE selects its own material at any opacity tested, and the other modes choose
        // by whether opacity is below 1. Colours are premultiplied: red 1 with alpha 0.5 at
        // opacity 0.5 gives 1 * 0.5 * 0.5 = 0.25 for both red and alpha.
        var h = new GameHarness();
        var game = h.Game;
        var s = Sprite();
        Color? colour = hasColour ? new Color(r, g, b, a) : null;
        var d = Assert.Single(h.Record(() => game.Draw(s, -1, colour, draw, opacity)));
        Assert.Equal(shader, d.Shader);
        Assert.Equal(new Color(er, eg, eb, ea), d.Color);
        Assert.Equal("Textures/game/close", d.Texture);
        // Faded draws give their material back white; a tint stays until the next coloured draw.
        var material = shader switch
        {
            "KIV/OpacityTexture32" => game.m_materialOpacityTexture32,
            "KIV/OneTexture32" => game.m_materialOneTexture32,
            "KIV/TintTexture32" => game.m_materialTintTexture32,
            "KIV/ColorTexture32" => game.m_materialColorTexture32,
            _ => game.m_materialTexture32,
        };
        // The record holds the colour at the moment of the draw, so it can differ from the
        // material afterwards: an uncoloured draw at opacity 0.5 is recorded as 0.5 while its
        // material is white again.
        Assert.Equal(hasColour ? d.Color : Color.White, material.Color);
    }

    [Fact]
    public void NothingIsDrawnForANullHiddenTransparentOrOffCanvasSprite()
    {
        var h = new GameHarness();
        var g = h.Game;
        var hidden = Sprite();
        hidden.m_visible = false;
        var off = Sprite(-200, 400); // 128 wide around its centre: right edge at -136
        var draws = h.Record(() =>
        {
            g.Draw(null);
            g.Draw(hidden);
            g.Draw(Sprite(), -1, null, G.DRAW_STD, 0);
            g.Draw(off);
            g.DrawScale(off, -1, 4); // scaled about its centre it reaches back onto the canvas
        });
        // One record from five calls. At four times its size the sprite is 512 wide around -200,
        // so it spans -456 to 56 and crosses the canvas's left edge at 0.
        var d = Assert.Single(draws);
        Assert.Equal(-200 - 256, (d.World(0).X / g.m_windowRatio + 1) * 512, 2);
    }

    [Fact]
    public void AMirroredSpriteUsesTheMirroredQuadWithoutBuildingAnything()
    {
        var h = new GameHarness();
        var g = h.Game;
        var s = Sprite();
        // Counted after the harness and the sprite exist, so the later comparison covers just the
        // flip and the two draws: both quads must have been built by then.
        int created = h.Graphics.MeshesCreated;
        var draws = h.Record(() =>
        {
            g.Draw(s);
            s.Flip(true);
            g.Draw(s);
        });
        Assert.Equal(new Vector2(0, 1), draws[0].Uvs[0]);
        Assert.Equal(new Vector2(1, 1), draws[1].Uvs[0]);
        Assert.Equal(created, h.Graphics.MeshesCreated);
    }

    [Fact]
    public void FxZeroWobblesWithTheSpritesOwnIdAndMinusOneStaysPut()
    {
        var h = new GameHarness();
        var g = h.Game;
        var s = Sprite();
        g.m_time = 12.3f;
        // The noise is clamped at its ends, where two ids can rest on one offset; find a moment where they part.
        while (g.Perlin(s.m_id).Equals(g.Perlin(s.m_id + 1))) g.m_time += 0.37f;
        var draws = h.Record(() =>
        {
            g.DrawFx(s);
            g.Draw(s, s.m_id);
            g.Draw(s, s.m_id + 1);
            g.Draw(s, -1);
        });
        Assert.Equal(draws[0].Matrix, draws[1].Matrix);
        Assert.NotEqual(draws[0].Matrix, draws[2].Matrix);
        // UpdateMatrix leaves its result in the shared m_matrix, so each expected matrix has to be
        // compared before the next call overwrites it.
        g.UpdateMatrix(s.m_rc, 0);
        Assert.Equal(g.m_matrix, draws[3].Matrix);
        // m_time has not moved since the draws, so Perlin returns the offset that DrawFx used.
        // Rec2 is a struct, so shifting rc leaves the sprite's own rectangle alone.
        var off = g.Perlin(s.m_id);
        var rc = s.m_rc;
        rc.x += off.x;
        rc.y += off.y;
        g.UpdateMatrix(rc, 0);
        Assert.Equal(g.m_matrix, draws[0].Matrix);
        Assert.InRange(off.x, -10, 10);
        Assert.InRange(off.y, -10, 10);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.7f, 1f, 0f, 0f, 0f, 0.7f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 0.5f, 0.25f, 0.25f, 0.25f, 0.5f)]
    [InlineData(0.2f, 0.4f, 0.6f, 1f, 1f, 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData(1f, 1f, 1f, 0.5f, 0.5f, 0.25f, 0.25f, 0.25f, 0.25f)]
    public void DrawRectPremultipliesTheBrushColour(float r, float g, float b, float a, float opacity, float er, float eg, float eb, float ea)
    {
        var h = new GameHarness();
        // Each colour channel is multiplied by alpha and opacity, and alpha by opacity. White with
        // alpha 0.5 at opacity 0.5 becomes 0.25 in all four channels; grey 0.5 with alpha 1 at
        // that opacity becomes 0.25 with alpha 0.5.
        var d = Assert.Single(h.Record(() => h.Game.DrawRect(new Color(r, g, b, a), new Rec2(10, 10, 100, 100), opacity)));
        Assert.Equal("KIV/Brush", d.Shader);
        Assert.Equal(er, d.Color.r, 6);
        Assert.Equal(eg, d.Color.g, 6);
        Assert.Equal(eb, d.Color.b, 6);
        Assert.Equal(ea, d.Color.a, 6);
    }

    [Fact]
    public void DrawTextCentresTheMeasuredLineAndSkipsEmptyBlankOrOffCanvasText()
    {
        var h = new GameHarness();
        var g = h.Game;
        var font = FontFixture.Install(FontFixture.Metrics());
        float w = 0, blank = 0, outside = 0, empty = -1;
        var draws = h.Record(() =>
        {
            // The return value is the measured width, not a sign that something was drawn: two
            // blanks return 39 without a record, while empty and off-canvas text return 0.
            empty = g.DrawText("", 500, 500);
            blank = g.DrawText("  ", 500, 500);
            outside = g.DrawText("AB", 500, -28); // bottom edge at -1
            w = g.DrawText("AB", 500, 500, 1, -1, new Color(0, 1, 0, 1));
        });
        Assert.Equal(0, empty);
        Assert.Equal(39, blank);
        Assert.Equal(0, outside);
        Assert.Equal(57, w);
        var d = Assert.Single(draws);
        Assert.Equal(new Color(0, 1, 0, 1), d.Color);
        // Centred by its measured 57 units: the line starts at 471.5 and, one spacing short, ends at 525.5.
        float Cx(int i) => (d.World(i).X / g.m_windowRatio + 1) * 512;
        Assert.Equal(471.5f, Cx(0), 3);
        Assert.Equal(525.5f, Cx(5), 3);
        // World y runs from 1 at the top downwards, hence the 1 - Y. The line is 54 high and
        // centred on 500, so its top is at 500 - 27 = 473.
        Assert.Equal(473, (1 - d.World(0).Y) * g.m_rcGame.height / 2, 3);
        Assert.Equal(new Vec2(57, 54), font.GetTextSize("AB"));
    }

    [Fact]
    public void AFrameCaptionIsLargeWhiteTextInTheMiddleOfTheHeader()
    {
        var h = new GameHarness();
        var g = h.Game;
        FontFixture.Install(FontFixture.Metrics());
        var draws = h.Record(() => g.DrawFrame(new Rec2(112, 400, 800, 600), "AB"));
        // The frame itself is the first draw and the caption the second. White is passed as a
        // colour, so the caption uses the tint shader instead of the plain one.
        Assert.Equal(2, draws.Count);
        var caption = draws[1];
        Assert.Equal((Color.White, "KIV/TintTexture32"), (caption.Color, caption.Shader));
        float top = (1 - caption.World(0).Y) * g.m_rcGame.height / 2;
        Assert.Equal(480 - 54 * 1.6f / 2, top, 3);
    }

    [Theory]
    [InlineData(-128f, true)]
    [InlineData(-129f, false)]
    [InlineData(64f, true)] // added to the canvas height
    [InlineData(65f, false)]
    public void GroundStripsAreCulledByTheRowBelowWhatTheyDraw(float y, bool drawn)
    {
        var h = new GameHarness();
        var g = h.Game;
        // The canvas height is known once the harness runs and cannot stand in an attribute, so
        // positive values are offsets below the bottom edge. Both limits are inclusive: a strip is
        // drawn from -128 up to the height plus 64.
        if (y > 0) y += g.m_rcGame.height;
        var sprite = new KivSprite(g.m_lib_platform_ground);
        var draws = h.Record(() => g.DrawGround(sprite, y));
        Assert.Equal(drawn ? 1 : 0, draws.Count);
        if (drawn) Assert.Equal("KIV/Texture32", draws[0].Shader);
    }

    [Fact]
    public void AGroundStripCoversSixtyFourUnitsEitherSideOfItsRowInEightColumns()
    {
        var h = new GameHarness();
        var g = h.Game;
        var sprite = new KivSprite(g.m_lib_platform_ground);
        var draws = h.Record(() =>
        {
            g.DrawGround(sprite, 32);
            g.DrawGround(sprite, 32, 1);
            g.DrawGround(sprite, 32, 0.5f);
        });
        var d = draws[0];
        // Eight quads of four vertices, each 128 wide. Vertices 12 and 13 are the left and right
        // edge of the fourth quad, at 3 * 128 = 384 and 512; vertex 29 is the right edge of the
        // last.
        Assert.Equal(32, d.Vertices.Length);
        float Cy(int i) => (1 - d.World(i).Y) * g.m_rcGame.height / 2;
        float Cx(int i) => (d.World(i).X / g.m_windowRatio + 1) * 512;
        Assert.Equal(-32, Cy(0), 3);
        Assert.Equal(96, Cy(2), 3);
        Assert.Equal(384, Cx(12), 3);
        Assert.Equal(512, Cx(13), 3);
        Assert.Equal(1024, Cx(29), 3);
        // Giving an opacity selects the opacity material even when it is 1; leaving the argument
        // out uses the plain one.
        Assert.Equal(("KIV/OpacityTexture32", Color.White), (draws[1].Shader, draws[1].Color));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), draws[2].Color);
    }

    [Fact]
    public void SpriteAndGroundDrawsAllocateNothing()
    {
        var h = new GameHarness();
        var g = h.Game;
        var s = Sprite();
        var ground = new KivSprite(g.m_lib_platform_ground);
        var tint = new Color(1, 0.5f, 0.25f, 0.8f);
        void Burst()
        {
            for (int i = 0; i < 50; i++)
            {
                // Alternating the flip sends both the normal and the mirrored quad through the
                // draw calls that follow.
                s.Flip((i & 1) == 0);
                g.Draw(s);
                g.DrawFx(s, 0, 0.5f);
                g.DrawTint(s, tint, i);
                g.DrawColor(s, tint);
                g.DrawOne(s);
                g.DrawScale(s, -1, 1.5f);
                g.DrawGround(ground, 300);
                g.DrawRect(tint, new Rec2(0, 0, 10, 10), 0.5f);
                s.UpdateAnim();
            }
        }
        // The runtime itself may allocate now and then on this thread (tiering up hot methods), so the
        // best of a few bursts is taken: an allocation in the drawing code would show in every one.
        long best = long.MaxValue;
        for (int k = 0; k < 5; k++)
        {
            // The counter is cumulative and covers this thread alone, so each burst is measured as
            // a difference. Burst is called directly, outside Record, to keep the collecting of
            // records out of the count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Burst();
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
    }
}
