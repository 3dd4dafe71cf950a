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
    public void Load(int level) { }
    public void UpdateResolution() { }
    public void OnTime() { }
    public void OnUpdate() { }
    public void OnDraw() { }
}
