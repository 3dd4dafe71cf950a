using System.Reflection;
using System.Reflection.PortableExecutable;

namespace Kiv.Tests;

/// <summary>The program a release build leaves in the repository starts as a released one does.</summary>
public class BuiltProgramTests
{
    static string Built()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kiv.slnx"))) return Path.Combine(d.FullName, "Desktop", "bin", "Release", "net10.0");
        return null;
    }

    [Fact]
    public void AReleaseBuildsAssembliesCarryCodeCompiledAhead()
    {
        string config = typeof(BuiltProgramTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration;
        string dir = Built();
        if (config != "Release" || dir == null || !Directory.Exists(dir)) return;
        // Without it the first frame waits some 60 ms for the JIT to compile the game's start.
        foreach (var name in new[] { "Kiv.dll", "Kiv.Game.dll", "Kiv.Platform.dll", "Kiv.Platform.Raylib.dll" })
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(dir, name)));
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{name} holds IL only");
        }
    }
}
