namespace Zephyrine.Testing;

/// <summary>Where the repository is, found from the test's output folder.</summary>
public static class Repository
{
    /// <summary>The folder holding Zephyrine.sln.</summary>
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zephyrine.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("no Zephyrine.sln above " + AppContext.BaseDirectory);
        }
    }
}
