using Kiv.Platform;
namespace Kiv;
// Placeholder until the real class lands; members match what KivGame calls.
public class KivAnimation { public string m_name = ""; }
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
    public KivAnimation m_anim;
    public KivSprite(KivLibSprite lib, float scale = 1) { m_lib = lib; }
    public ITexture GetFrame() => null;
    public void Center(Rec2 rc) { }
    public void Set(float x, float y) { m_x = x; m_y = y; }
    public void Set(float x, float y, bool flip) { m_x = x; m_y = y; m_flip = flip; }
    public void SetX(float x) { m_x = x; }
    public void SetX(float x, bool flip) { m_x = x; m_flip = flip; }
    public void SetY(float y) { m_y = y; }
    public void Flip(bool flip) { m_flip = flip; }
    public void Play(string name, float speed = -1) { }
    public void Stop() { }
    public void UpdateAnim() { }
}
