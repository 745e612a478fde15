using System.Xml.Linq;
using Zephyrine.Game.Ads;

namespace Zephyrine.Tests;

/// <summary>
/// The files tools/release.sh packs beside the game: what they name must be what the build makes
/// (the macOS bundle cannot be tried here, so its Info.plist is read as macOS would read it).
/// </summary>
public sealed class ReleaseFilesTests
{
    private static string ReleaseFile(string name) => Path.Combine(Zephyrine.Testing.Repository.Root, "tools", "release", name);

    /// <summary>The values of an Info.plist's top-level dictionary, by key (strings, arrays and dictionaries as elements).</summary>
    private static Dictionary<string, XElement> PlistValues(XElement dict)
    {
        var values = new Dictionary<string, XElement>();
        var children = dict.Elements().ToList();
        for (int i = 0; i + 1 < children.Count; i += 2)
        {
            Assert.Equal("key", children[i].Name.LocalName);
            values[children[i].Value] = children[i + 1];
        }
        return values;
    }

    [Fact]
    public void The_macos_bundle_names_the_built_executable_its_icon_and_the_invite_scheme()
    {
        var plist = PlistValues(XDocument.Load(ReleaseFile("Info.plist")).Root!.Element("dict")!);
        Assert.Equal(Path.GetFileNameWithoutExtension(GameProcess.GameDll), plist["CFBundleExecutable"].Value);
        Assert.EndsWith(".icns", plist["CFBundleIconFile"].Value, StringComparison.Ordinal);
        Assert.Equal("APPL", plist["CFBundlePackageType"].Value);
        Assert.Equal("@VERSION@", plist["CFBundleShortVersionString"].Value);
        var schemes = plist["CFBundleURLTypes"].Elements("dict").SelectMany(d => PlistValues(d)["CFBundleURLSchemes"].Elements("string")).Select(s => s.Value);
        Assert.Contains(LaunchAttribution.Scheme, schemes);
    }

    [Fact]
    public void The_desktop_entry_opens_invite_links_with_the_game()
    {
        var entry = File.ReadAllLines(ReleaseFile("zephyrine.desktop"))
            .Where(l => l.Contains('=', StringComparison.Ordinal))
            .ToDictionary(l => l[..l.IndexOf('=', StringComparison.Ordinal)], l => l[(l.IndexOf('=', StringComparison.Ordinal) + 1)..]);
        Assert.Equal("Game;Simulation;", entry["Categories"]);
        Assert.Contains($"x-scheme-handler/{LaunchAttribution.Scheme};", entry["MimeType"], StringComparison.Ordinal);
        // The link reaches the game as its first argument, where the command line looks for it.
        Assert.EndsWith(" %u", entry["Exec"], StringComparison.Ordinal);
        Assert.Equal("zephyrine", entry["Icon"]);
        foreach (var size in new[] { 48, 128, 256 })
            Assert.True(File.Exists(Path.Combine(GameProcess.ShippedResources, "Icons", $"zephyrine-{size}.png")), $"no {size} px icon beside the game");
    }

    [Fact]
    public void The_game_prints_its_built_version()
    {
        var (code, output, _) = GameProcess.Run(["--version"]);
        Assert.Equal(0, code);
        Assert.Equal($"Zephyrine {Zephyrine.Engine.Application.Version}", output.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+", Zephyrine.Engine.Application.Version);
    }
}
