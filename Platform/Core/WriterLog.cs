namespace Kiv.Platform;

/// <summary>The platform log as lines on a writer.</summary>
public sealed class WriterLog : ILog
{
    readonly TextWriter m_out;
    public WriterLog(TextWriter output) { m_out = output; }
    public void Log(string line) => m_out.WriteLine(line);
}
