namespace Kiv.Platform;

/// <summary>Thrown at start-up when something the game cannot run without is missing or broken.</summary>
public sealed class FatalStartupException : Exception
{
    public FatalStartupException(string message) : base(message) { }
}
