using System.Numerics;
using Kiv.Platform;

namespace Kiv;

/// <summary>
/// A picture drawn at full strength into a target of the canvas's pixel size, then laid over the canvas at one
/// opacity, so that it fades as a whole: where its pieces overlap they do not darken each other, and
/// what is behind shows through only as much as through the rest. The target is kept from frame to
/// frame and made again only for a canvas of another size. Only the band the picture takes is cleared
/// and laid over, and a picture that has not changed is laid over again as it is, which spares the
/// frame clearing and filling a second canvas.
/// </summary>
public class KivLayer
{
    readonly KivGame m_game;
    IRenderTarget m_target;
    IRenderTarget m_previous;
    int m_width, m_height;
    bool m_kept;
    // The band of the canvas the picture takes, and the quad that lays that band of the target over it.
    Rec2 m_band;
    float m_bandCanvas;
    readonly KivMesh m_quad;
    static readonly Color s_nothing = new(0, 0, 0, 0);

    static IGraphics Gfx => G.m_platform.Graphics;

    public KivLayer(KivGame game)
    {
        m_game = game;
        m_quad = new KivMesh
        {
            m_vertices = new Vector3[] { new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0) },
            m_uvs = new Vector2[4],
            m_triangles = new int[6],
        };
        KivMesh.WriteQuadIndices(m_quad.m_triangles, 0);
    }

    /// <summary>The target, once one has been made.</summary>
    public IRenderTarget Target => m_target;

    /// <summary>Whether the target holds a whole picture, drawn since it was made, to be shown again.</summary>
    public bool HasPicture => m_kept && m_target != null;

    /// <summary>The band of the canvas the last picture takes.</summary>
    public Rec2 Band => m_band;

    /// <summary>Sends the drawing into the layer, with the band (canvas units) it will take cleared to nothing.</summary>
    public void Begin(Rec2 band)
    {
        var g = m_game;
        var game = g.m_rcGame;
        int w = g.m_canvasPixelWidth, h = g.m_canvasPixelHeight;
        m_kept = false;
        if (m_target == null || w != m_width || h != m_height)
        {
            Free();
            m_target = Gfx.CreateRenderTarget(w, h);
            m_width = w;
            m_height = h;
        }
        float top = MathF.Max(0, band.y), bottom = MathF.Min(game.height, band.Bottom());
        SetBand(new Rec2(0, top, game.width, MathF.Max(0, bottom - top)));
        m_previous = G.SetRT(m_target);
        var erase = g.m_materialErase;
        var colour = erase.Color;
        erase.Color = s_nothing;
        g.DrawMaterial(erase, m_band);
        erase.Color = colour;
    }

    void SetBand(Rec2 band)
    {
        float h = m_game.m_rcGame.height;
        if (band.y == m_band.y && band.height == m_band.height && band.width == m_band.width && h == m_bandCanvas) return;
        m_band = band;
        m_bandCanvas = h;
        float vTop = 1 - band.y / h, vBottom = 1 - band.Bottom() / h;
        var uv = m_quad.m_uvs;
        uv[0] = new Vector2(0, vTop);
        uv[1] = new Vector2(1, vTop);
        uv[2] = new Vector2(1, vBottom);
        uv[3] = new Vector2(0, vBottom);
        m_quad.UpdateNow();
    }

    /// <summary>Back to the canvas, and the layer over it at that opacity.</summary>
    public void End(float opacity)
    {
        G.SetRT(m_previous);
        m_previous = null;
        m_kept = true;
        Show(opacity);
    }

    /// <summary>The picture last drawn, over its band of the canvas at that opacity.</summary>
    public void Show(float opacity)
    {
        var g = m_game;
        if (m_target == null || m_band.height <= 0) return;
        g.UpdateMatrix(m_band, 0);
        var material = g.m_materialOpacityTexture32;
        material.MainTexture = m_target;
        var shared = g.m_meshGround;
        g.m_meshGround = m_quad;
        g.DrawPasses(material, opacity, G.MESH_GROUND, false);
        g.m_meshGround = shared;
        material.MainTexture = null;
    }

    /// <summary>The picture is out of date: the next frame draws it anew.</summary>
    public void Forget() => m_kept = false;

    /// <summary>Gives the target back; the next Begin makes one of the canvas's pixel size then.</summary>
    public void Free()
    {
        if (m_target != null) Gfx.DestroyRenderTarget(m_target);
        m_target = null;
        m_kept = false;
    }
}
