using System.Runtime.CompilerServices;

namespace Kiv.Tests;

/// <summary>
/// The tests read English texts, so the programs they start find the C.UTF-8 locale whatever the machine's language:
/// a test of the system's language sets its own.
/// </summary>
static class TestLocale
{
#pragma warning disable CA2255 // the test assembly is the program here
    [ModuleInitializer]
    internal static void SpeakEnglish()
    {
        Environment.SetEnvironmentVariable("LC_ALL", "C.UTF-8");
        Environment.SetEnvironmentVariable("LC_MESSAGES", null);
        Environment.SetEnvironmentVariable("LANG", "C.UTF-8");
    }
#pragma warning restore CA2255
}
