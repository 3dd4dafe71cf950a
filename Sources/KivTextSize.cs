namespace Kiv;

/// <summary>How much larger every text is drawn at each of the player's text sizes.</summary>
public static class KivTextSize
{
    public static float Scale(int size) => size switch { 1 => 1.25f, 2 => 1.5f, _ => 1f };
}
