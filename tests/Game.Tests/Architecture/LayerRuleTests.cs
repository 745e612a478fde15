/*
 * Applies LayerRule to the real Game sources, then shows with altered or made-up input that the
 * rule and the parser behind it notice what they should. The sources are read from disk once into
 * a static list that the tests share and do not change. Where a violation is needed, one entry is
 * replaced by a copy parsed from edited text in memory, so the files on disk stay as they are.
 */
namespace Zephyrine.Game.Tests.Architecture;

public sealed class LayerRuleTests
{
    private static readonly List<SourceFile> Sources = GameSources.ReadAll();

    [Fact]
    public void Every_file_keeps_the_one_way_rule_and_its_folder_namespace()
    {
        var problems = LayerRule.Check(Sources);
        Assert.True(problems.Count == 0, "the Game project breaks its layering:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Every_folder_has_a_layer_and_the_root_namespace_holds_little()
    {
        foreach (var folder in Sources.Select(static f => f.Folder).Distinct()) _ = LayerRule.LayerOf(folder);
        int root = Sources.Count(static f => f.Namespace == "Zephyrine.Game");
        // Strictly under a tenth: of 200 files, 19 may declare the root namespace but 20 may not.
        // Multiplying avoids the rounding of an integer division.
        Assert.True(root * 10 < Sources.Count, $"{root} of {Sources.Count} files are in the root namespace");
    }

    [Theory]
    [InlineData("ui/NumberDisplayer.cs", "using Zephyrine.Game.Restaurant;", "restaurant")]
    [InlineData("ui/dialogs/Dialog.cs", "using Zephyrine.Game.Restaurant.Hud;", "restaurant/hud")]
    [InlineData("shell/core/LDebug.cs", "using Zephyrine.Game.Config;", "config")]
    [InlineData("restaurant/CashRegister.cs", "using Zephyrine.Game.Diagnostics;", "diagnostics")]
    [InlineData("config/GameDataRecords.cs", "using static Zephyrine.Game.Scenery.RoomBuilder;", "scenery")]
    public void A_use_of_a_higher_layer_is_named(string file, string line, string target)
    {
        // Puts the forbidden using line on top of the file's real text. A path that matches no
        // source changes nothing, and the assertion below then fails, so a renamed file shows up
        // here.
        var sources = Sources.Select(f => f.Path != file ? f : GameSources.Parse(f.Path, line + "\n" + File.ReadAllText(Path.Combine(GameSources.GameFolder, file)))).ToList();
        var problems = LayerRule.Check(sources);
        // The space after the target keeps "restaurant" from also matching "restaurant/hud".
        Assert.Contains(problems, p => p.StartsWith(file, StringComparison.Ordinal) && p.Contains("from " + target + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_qualified_name_in_code_counts_but_one_in_a_comment_does_not()
    {
        var code = GameSources.Parse("ui/X.cs", "namespace Zephyrine.Game.Ui;\n// Zephyrine.Game.Restaurant.Customer\npublic class X { object? c = Zephyrine.Game.Scenery.RoomBuilder.Build; }");
        Assert.Equal(["X"], code.DeclaredTypes);
        // The name is kept whole, type and member included; LayerRule later drops segments from
        // its end until a known namespace is left.
        Assert.Equal(["Zephyrine.Game.Scenery.RoomBuilder.Build"], code.NamedNamespaces);
    }

    /// <summary>
    /// Folder and namespace are compared without regard to case, so DebugWindow fits debugwindow,
    /// but each segment must start with a capital, which rejects the lower-case restaurant. A
    /// framework namespace is accepted only in its listed folders.
    /// </summary>
    [Theory]
    [InlineData("restaurant/staff", "Zephyrine.Game.Restaurant.Staff", true)]
    [InlineData("diagnostics/debugwindow", "Zephyrine.Game.Diagnostics.DebugWindow", true)]
    [InlineData("restaurant/staff", "Zephyrine.Game.Restaurant", false)]
    [InlineData("restaurant", "Zephyrine.Game.restaurant", false)]
    [InlineData("ui/dialogs", "Pellmar.Dialog", true)]
    [InlineData("restaurant/settings", "Pellmar.Dialog", false)]
    [InlineData("", "Zephyrine.Game", true)]
    public void A_namespace_fits_its_folder_or_a_framework_placed_there(string folder, string ns, bool fits) =>
        Assert.Equal(fits, LayerRule.NamespaceFits(folder, ns));
}
