using System.Reflection.PortableExecutable;

namespace Outpost.Desktop.Tests.Shell;

/// <summary>The Release build of the program starts on code compiled ahead of time, in the usual output folder.</summary>
public sealed class ReadyToRunTests
{
    [Theory]
    [InlineData("Outpost.Desktop.dll")]
    [InlineData("Outpost.Game.dll")]
    [InlineData("Outpost.Host.dll")]
    [InlineData("Jitter2.dll")]
    [InlineData("Raylib-cs.dll")]
    [InlineData("System.CommandLine.dll")]
    public void The_release_output_holds_precompiled_code(string assembly)
    {
        // A Debug build is left to the JIT, for the debugger.
        if (!IsRelease) return;
        var path = Path.Combine(RepositoryRoot(), "src", "Outpost.Desktop", "bin", "Release", "net10.0", assembly);
        Assert.True(File.Exists(path), $"{path} is missing");
        using var pe = new PEReader(File.OpenRead(path));
        var cor = pe.PEHeaders.CorHeader;
        Assert.NotNull(cor);
        // A ReadyToRun image carries its native code's header beside the IL, which stays for the optimising recompile.
        Assert.True(cor.ManagedNativeHeaderDirectory.Size > 0, $"{assembly} has no ReadyToRun code");
    }

#if DEBUG
    private static readonly bool IsRelease = false;
#else
    private static readonly bool IsRelease = true;
#endif

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Outpost.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository was not found");
    }
}
