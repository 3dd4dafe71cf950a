namespace Kiv;
// Placeholder until the real class lands; members match what KivGame calls.
public class KivPopupSetting : KivPopup { }
