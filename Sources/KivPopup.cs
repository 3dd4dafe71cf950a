namespace Kiv;
// Placeholder until the real class lands; members match what KivGame calls.
public class KivPopup
{
    public float m_time;
    public void Init() { m_time = 0; OnResolution(); OnInit(); }
    public void UpdateResolution() => OnResolution();
    public void OnTime() { m_time += G.m_game.m_elapsed; }
    public virtual void OnResolution() { }
    public virtual void OnInit() { }
    public virtual bool OnUpdate() => true;
    public virtual void OnDraw() { }
}
