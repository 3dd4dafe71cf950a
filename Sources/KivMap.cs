namespace Kiv;
// Placeholder until the real class lands; members match what KivGame calls.
public class KivMap
{
    public void UpdateResolution() { }
    public void OnTime() { }
    public void OnUpdate() { }
    public void OnDraw() { }
}
