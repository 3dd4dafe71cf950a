namespace Kiv.Platform.Headless;

public sealed class RecordingBrowser : IBrowser
{
    public readonly List<string> Opened = new();
    public void OpenUrl(string url) => Opened.Add(url);
}
