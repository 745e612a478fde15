namespace Zephyrine.Engine.Tests;

/// <summary>
/// Finds and starts the test tools that run as child processes (tests/Engine.CrashProbe, tests/Engine.RenderProbe).
/// Each is built by a ProjectReference in Engine.Tests.csproj (ReferenceOutputAssembly=false) into its own bin
/// folder, and found by walking up to the repository root, in the configuration and framework of this test assembly.
/// </summary>
internal static class ChildProbe
{
    /// <summary>The dotnet host: set by the dotnet CLI for the processes it starts, `dotnet test` included.</summary>
    public static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    /// <summary>
    /// The probe's dll: tests/<paramref name="project"/>/bin/&lt;configuration&gt;/&lt;framework&gt;/<paramref name="assembly"/>,
    /// else the newest build of it there. The environment variable <paramref name="overrideVariable"/> may name the
    /// dll for other layouts.
    /// </summary>
    public static string Find(string project, string assembly, string overrideVariable)
    {
        string? overridden = Environment.GetEnvironmentVariable(overrideVariable);
        if (!string.IsNullOrEmpty(overridden))
        {
            Assert.True(File.Exists(overridden), $"{overrideVariable} names {overridden}, which does not exist");
            return overridden;
        }

        var outputDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = outputDir.Name;
        string configuration = outputDir.Parent?.Name ?? "Debug";

        string probeBin = Path.Combine(Repository.Root, "tests", project, "bin");
        string expected = Path.Combine(probeBin, configuration, framework, assembly);
        if (File.Exists(expected)) return expected;

        string? any = Directory.Exists(probeBin)
            ? Directory.GetFiles(probeBin, assembly, SearchOption.AllDirectories)
                .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        Assert.True(any != null, $"{project} is not built: expected {expected}");
        return any!;
    }
}
