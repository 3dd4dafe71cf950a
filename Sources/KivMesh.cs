using Kiv.Platform;
namespace Kiv;
// Placeholder until the real class lands; members match what KivGame calls.
public class KivMesh
{
    public IMesh m_mesh, m_meshFlip, m_meshCustom;
    public bool m_custom;
    public void Create() { }
    public void CreateGround() { }
    public void UpdateNow() { }
    public void ResetGroundUV() { }
    public void SetGroundUV(int col, int tex) { }
    public void CreateFrame(Rec2 rc) { }
    public bool BeginCustomUV(KivSprite sprite) => false;
    public void EndCustomUV() { m_custom = false; }
}
