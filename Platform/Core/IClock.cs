/*
 * Supplies the time through the backend, so headless runs use a fixed clock.
 */
namespace Kiv.Platform;

public interface IClock
{
    DateTime Now { get; }
}
