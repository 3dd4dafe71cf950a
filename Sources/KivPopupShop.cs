namespace Kiv;
// Placeholder until the real class lands; members match what KivGame calls.
public class KivPopupShop : KivPopup { }
public class KivPopupShopLife : KivPopupShop { }
public class KivPopupShopLocker : KivPopupShop { }
