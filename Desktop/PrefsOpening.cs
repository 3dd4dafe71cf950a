using Kiv.Platform;

namespace Kiv.Desktop;

/// <summary>The progress file being opened on a worker; whatever way start-up ends, the file is let go.</summary>
sealed class PrefsOpening : IDisposable
{
    readonly Task<FilePrefs> m_opening;

    public PrefsOpening(Task<FilePrefs> opening) { m_opening = opening; }

    /// <summary>The opened file, once the worker is done with it.</summary>
    public FilePrefs File => m_opening.GetAwaiter().GetResult();

    public void Dispose() => File.Dispose();
}
