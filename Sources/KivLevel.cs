namespace Kiv;
// Placeholder until the real class lands; members match what KivGame calls.
public class KivDb
{
    public int m_count;
    public List<string> m_lines = new();
    public int m_index;
    public static List<KivDb> Cut(string text) => new() { new KivDb() };
}
public class KivLevel
{
    public int m_humanLevel;
    public bool[] m_stars = new bool[3];
    public int GetStarCount() => (m_stars[0] ? 1 : 0) + (m_stars[1] ? 1 : 0) + (m_stars[2] ? 1 : 0);
    public void Restart(bool level) { G.m_game.ClosePopup(false); }
    public void Load(int level) { }
    public void UpdateResolution() { }
    public void OnTime() { }
    public void OnUpdate() { }
    public void OnDraw() { }
}
