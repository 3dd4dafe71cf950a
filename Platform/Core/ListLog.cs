namespace Kiv.Platform.Headless;

public sealed class ListLog : ILog
{
    public readonly List<string> Lines = new();
    public void Log(string line) => Lines.Add(line);
}
