/*
 * Stands in for a browser by appending each URL to a list in call order, opening nothing.
 */
namespace Kiv.Platform.Headless;

public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();
    public void OpenUrl(string url) => Opened.Add(url);
}
