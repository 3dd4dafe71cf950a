/*
 * Lets the game open a web address through its platform.
 */
namespace Kiv.Platform;

public interface IBrowser
{
    void OpenUrl(string url);
}
