/*
 * Plain value types for canvas geometry: assigning one copies it, and a rectangle's far edges and
 * centre are worked out from its left, top and size on each call.
 */
namespace Kiv;

/// <summary>A point or vector on the canvas, y growing downwards.</summary>
public struct Vec2
{
    public float x, y;
    public static readonly Vec2 Zero = new(0, 0);
    public Vec2(float xx, float yy) { x = xx; y = yy; }
    public readonly float GetDistance(Vec2 v) => MathF.Sqrt((x - v.x) * (x - v.x) + (y - v.y) * (y - v.y));
    public override readonly string ToString() => $"({x}, {y})";
}

/// <summary>An axis-aligned rectangle; it holds its left and top edges, not its right and bottom ones.</summary>
public struct Rec2
{
    public float x, y, width, height;
    public static readonly Rec2 Zero = new(0, 0, 0, 0);

    public Rec2(float left, float top, float w, float h) { x = left; y = top; width = w; height = h; }
    public Rec2(KivSprite sprite) { this = sprite.m_rc; }

    public void Reset() { x = y = width = height = 0; }

    /// <summary>
    /// Moves the rectangle by its current size, so width and height must be set first: 40 x 20
    /// centred on (100, 50) gets left 80 and top 40.
    /// </summary>
    public void SetFromCenter(float xx, float yy)
    {
        x = xx - width * 0.5f;
        y = yy - height * 0.5f;
    }

    public void Set(KivSprite sprite) { this = sprite.m_rc; }

    public void Scale(float scale)
    {
        if (scale == 1) return;
        // The shift needs the old size, so it comes before the resize: x 10, width 100, scale 1.5
        // gives x -15, width 150, centre still 60.
        x -= (width * scale - width) * 0.5f;
        y -= (height * scale - height) * 0.5f;
        width *= scale;
        height *= scale;
    }

    public readonly float Right() => x + width;
    public readonly float Bottom() => y + height;
    public readonly Vec2 Center() => new(x + width * 0.5f, y + height * 0.5f);
    public readonly float CenterX() => x + width * 0.5f;
    public readonly float CenterY() => y + height * 0.5f;
    /// <summary>
    /// Right and bottom edges are outside, so rectangles sharing an edge don't both claim a point
    /// on it; zero size contains nothing.
    /// </summary>
    public readonly bool Contains(float xx, float yy) => xx >= x && xx < x + width && yy >= y && yy < y + height;
    public readonly bool Contains(Vec2 v) => Contains(v.x, v.y);
    public override readonly string ToString() => $"({x}, {y}, {width}, {height})";
}
