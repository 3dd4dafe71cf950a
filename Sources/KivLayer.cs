using Kiv.Platform;

namespace Kiv;

/// <summary>
/// A picture drawn at full strength into a target of the canvas's size, then laid over the canvas at one
/// opacity, so that it fades as a whole: where its pieces overlap they do not darken each other, and
/// what is behind shows through only as much as through the rest. The target is kept from frame to
/// frame and made again only for a canvas of another size.
/// </summary>
public class KivLayer
{
    readonly KivGame m_game;
    IRenderTarget m_target;
    IRenderTarget m_previous;
    int m_width, m_height;

    static IGraphics Gfx => G.m_platform.Graphics;

    public KivLayer(KivGame game) => m_game = game;

    /// <summary>The target, once one has been made.</summary>
    public IRenderTarget Target => m_target;

    /// <summary>Sends the drawing into the layer, cleared to nothing.</summary>
    public void Begin()
    {
        var game = m_game.m_rcGame;
        int w = (int)game.width, h = (int)game.height;
        if (m_target == null || w != m_width || h != m_height)
        {
            Free();
            m_target = Gfx.CreateRenderTarget(w, h);
            m_width = w;
            m_height = h;
        }
        m_previous = G.SetRT(m_target);
        G.ClearColor32RT();
    }

    /// <summary>Back to the canvas, and the layer over it at that opacity.</summary>
    public void End(float opacity)
    {
        var g = m_game;
        G.SetRT(m_previous);
        m_previous = null;
        g.UpdateMatrix(g.m_rcGame, 0);
        var material = g.m_materialOpacityTexture32;
        material.MainTexture = m_target;
        g.DrawPasses(material, opacity, G.MESH_STD, false);
        material.MainTexture = null;
    }

    /// <summary>Gives the target back; the next Begin makes one of the canvas's size then.</summary>
    public void Free()
    {
        if (m_target != null) Gfx.DestroyRenderTarget(m_target);
        m_target = null;
    }
}
