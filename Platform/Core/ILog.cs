/*
 * Takes log lines one by one; the headless backend keeps them readable.
 */
namespace Kiv.Platform;

public interface ILog
{
    void Log(string line);
}
