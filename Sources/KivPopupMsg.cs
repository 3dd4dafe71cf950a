namespace Kiv;
// Placeholder until the real class lands; members match what KivGame calls.
public class KivPopupMsg : KivPopup { public string m_text = ""; }
