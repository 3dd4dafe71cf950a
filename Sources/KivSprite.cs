using Kiv.Platform;
namespace Kiv;
// Placeholder until the real class lands; members match what KivGame calls.
public class KivAnimation { }
public class KivLibSprite
{
    public float m_width, m_height;
    public KivLibSprite(string path, float width, float height, float pivotX = -1, float pivotY = -1) { m_width = width; m_height = height; }
    public void AddAnim(string path, string name, int count, float speed, bool loopLastFrame = false, bool speedIsDuration = false) { }
}
public class KivSprite
{
    public KivLibSprite m_lib;
    public int m_id;
    public bool m_visible = true;
    public float m_x, m_y, m_angle;
    public bool m_flip;
    public Rec2 m_rc;
    public KivSprite(KivLibSprite lib, float scale = 1) { m_lib = lib; }
    public ITexture GetFrame() => null;
    public void Center(Rec2 rc) { }
    public void Set(float x, float y) { }
}
