namespace Kiv.Platform;

/// <summary>What the runner does when a frame of the game throws.</summary>
public enum FrameFaults
{
    /// <summary>The exception leaves the runner: tests and tools want to see it.</summary>
    Stop,
    /// <summary>One line on the error writer and the next frame runs; a player's game goes on.</summary>
    Continue,
}
