namespace Kiv;
// Placeholder until the real class lands; members match what KivGame calls.
public class KivSave
{
    public bool m_optionSound = true, m_optionMusic = true;
    public int m_lives = 5;
    public void Deserialize() { G.m_game.UpdateAudio(); }
}
