namespace Kiv.Platform;

/// <summary>The frame loop's state as the game reads it: the step of this frame and whether to quit.</summary>
public sealed class AppState : IApplication
{
    public float DeltaTime { get; set; } = 1f / 60;
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}

/// <summary>The computer's local clock.</summary>
public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>The platform log as lines on a writer.</summary>
public sealed class WriterLog : ILog
{
    readonly TextWriter m_out;
    public WriterLog(TextWriter output) { m_out = output; }
    public void Log(string line) => m_out.WriteLine(line);
}
