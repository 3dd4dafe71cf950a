/*
 * Returns the same moment on every read until a caller assigns another.
 */
namespace Kiv.Platform.Headless;

public sealed class FixedClock : IClock
{
    public DateTime Now { get; set; } = new DateTime(2026, 1, 1, 12, 34, 56, 789);
}
