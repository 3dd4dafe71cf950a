using System.Numerics;
using Kiv.Platform.Headless;

namespace Kiv.Tests;

/// <summary>A text as drawn: its characters without blanks, centre, scale and opacity, in canvas units.</summary>
public readonly record struct DrawnText(string Text, float X, float Y, float Scale, float Opacity);

/// <summary>A sprite as drawn: its texture path (without "Textures/"), canvas rectangle and opacity.</summary>
public readonly record struct DrawnSprite(string Texture, Rec2 Rc, float Opacity);

/// <summary>Reads one recorded frame back as the texts and sprites a player would see.</summary>
public static class Screen
{
    /// <summary>The draws of the next frame.</summary>
    public static List<DrawRecord> NextFrame(this GameHarness h) => h.Record(h.Frame);

    /// <summary>The draws of the top popup: everything after the last full-canvas wash.</summary>
    public static List<DrawRecord> TopPopup(this List<DrawRecord> draws)
    {
        int wash = draws.FindLastIndex(d => d.Shader == "KIV/Brush" && d.Color.r == 0 && MathF.Abs(d.Color.a - 0.7f) < 1e-4f);
        Assert.True(wash >= 0, "no popup is drawn");
        return draws.Skip(wash + 1).ToList();
    }

    static float CanvasX(float x) => (x / G.m_game.m_windowRatio + 1) * G.m_game.m_rcGame.width / 2;
    static float CanvasY(float y) => (1 - y) * G.m_game.m_rcGame.height / 2;

    public static List<DrawnText> Texts(this List<DrawRecord> draws)
    {
        var font = G.m_game.m_font;
        var page = font.m_pages[0];
        float tw = page.m_width, th = page.m_height;
        var result = new List<DrawnText>();
        foreach (var d in draws)
        {
            if (d.Shader != "KIV/TintTexture32" || d.Texture != "Textures/game/font" || d.Vertices == null) continue;
            var chars = new System.Text.StringBuilder();
            for (int q = 0; q < d.Vertices.Length / 4; q++)
            {
                var uv = d.Uvs[4 * q];
                var glyph = font.m_table.First(kv => kv.Value.page == 0 && MathF.Abs(kv.Value.x / tw - uv.X) < 1e-4f && MathF.Abs(1 - kv.Value.y / th - uv.Y) < 1e-4f);
                chars.Append(glyph.Key);
            }
            var a = d.World(0);
            var b = d.World(d.Vertices.Length - 2);
            float left = CanvasX(a.X), top = CanvasY(a.Y), right = CanvasX(b.X), bottom = CanvasY(b.Y);
            // The quads reach above and below the line by the page's room for accents.
            float scale = (bottom - top) / (KivFont.HEIGHT + page.m_above + page.m_below);
            float middle = top + scale * (page.m_above + KivFont.HEIGHT / 2);
            result.Add(new DrawnText(chars.ToString(), (left + right) / 2, middle, scale, d.Color.a));
        }
        return result;
    }

    public static List<DrawnSprite> Sprites(this List<DrawRecord> draws)
    {
        var result = new List<DrawnSprite>();
        foreach (var d in draws)
        {
            if (d.Texture == null || d.Texture == "Textures/game/font" || d.Vertices == null || d.Vertices.Length != 4) continue;
            var p0 = d.World(0);
            var p2 = d.World(2);
            float x0 = CanvasX(p0.X), y0 = CanvasY(p0.Y), x1 = CanvasX(p2.X), y1 = CanvasY(p2.Y);
            var rc = new Rec2(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
            float opacity = d.Shader == "KIV/OpacityTexture32" ? d.Color.a : 1;
            string tex = d.Texture.StartsWith("Textures/") ? d.Texture["Textures/".Length..] : d.Texture;
            result.Add(new DrawnSprite(tex, rc, opacity));
        }
        return result;
    }

    /// <summary>Plain rectangles filled with the brush (DrawRect), with their colour as the material had it.</summary>
    public static List<(Rec2 rc, Kiv.Platform.Color color)> Fills(this List<DrawRecord> draws)
    {
        var result = new List<(Rec2, Kiv.Platform.Color)>();
        foreach (var d in draws)
        {
            if (d.Shader != "KIV/Brush" || d.Vertices == null || d.Vertices.Length != 4) continue;
            var p0 = d.World(0);
            var p2 = d.World(2);
            float x0 = CanvasX(p0.X), y0 = CanvasY(p0.Y), x1 = CanvasX(p2.X), y1 = CanvasY(p2.Y);
            result.Add((new Rec2(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)), d.Color));
        }
        return result;
    }

    public static DrawnText Single(this List<DrawnText> texts, string text) => Assert.Single(texts, t => t.Text == text);

    /// <summary>The one text centred within a few units of (x, y).</summary>
    public static DrawnText At(this List<DrawnText> texts, float x, float y, float tolerance = 6) =>
        Assert.Single(texts, t => MathF.Abs(t.X - x) < tolerance && MathF.Abs(t.Y - y) < tolerance);

    public static void At(this DrawnText t, float x, float y, float scale, float tolerance = 6)
    {
        Assert.InRange(t.X, x - tolerance, x + tolerance);
        Assert.InRange(t.Y, y - tolerance, y + tolerance);
        Assert.Equal(scale, t.Scale, 2);
    }

    /// <summary>Sprites of this texture whose centre is (x, y), within a unit.</summary>
    public static List<DrawnSprite> At(this List<DrawnSprite> sprites, string texture, float x, float y) =>
        sprites.Where(s => s.Texture == texture && MathF.Abs(s.Rc.CenterX() - x) < 1 && MathF.Abs(s.Rc.CenterY() - y) < 1).ToList();
}
