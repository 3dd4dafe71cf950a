/*
 * Collects logged lines in memory, in call order, for reading back.
 */
namespace Kiv.Platform.Headless;

public sealed class ListLog : ILog
{
    public List<string> Lines { get; } = new();
    public void Log(string line) => Lines.Add(line);
}
