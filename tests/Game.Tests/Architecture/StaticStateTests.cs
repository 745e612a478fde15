using System.Reflection;
using System.Runtime.Loader;
using Lanthorn;
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Tests.Autopilot;
using Zephyrine.Game.Tests.UIToolkit;

namespace Zephyrine.Game.Tests.Architecture;

/// <summary>
/// Every mutable static of the engine and the game is back to its fresh-start value once the
/// runtime is reset, as each test resets it: a static that keeps a value across the reset makes a
/// test pass or fail with the order the tests run in.
/// </summary>
public sealed class StaticStateTests
{
    /// <summary>
    /// Statics that may keep what they hold across a reset: process-wide caches that never change
    /// what the game does. Each with the reason it is safe.
    /// </summary>
    internal static readonly Dictionary<string, string> AllowList = new(StringComparer.Ordinal)
    {
        ["Runtime.StaticResets"] = "the resets themselves; what they leave behind is what this test checks",
        ["Transform.ParentChanges"] = "a version that only grows: caches compare it for a change, never for its value",
        ["Lifecycle.CallbackCache"] = "which callbacks each component type overrides, found by reflection",
        ["BehaviourTreeLoader.ParamMembers"] = "the parameter members of each node type, found by reflection",
        ["Node.SharedMembers"] = "the shared-variable members of each node type, found by reflection",
        ["SceneElementManager.InjectionTables"] = "the injected fields of each component type, found by reflection",
        ["TableFormat.Formats"] = "the column layout of each design-table row type, found by reflection",
        ["DeclaredCommands._all"] = "the terminal commands declared in the code, found by reflection",
        ["TaskRegistry.Default"] = "node types of the code by name; the staff's tasks join it once for the process",
        ["StaffTasks._registered"] = "says the staff's tasks are in TaskRegistry.Default, which keeps them",
        ["GameSounds.Made"] = "clips synthesised from code on first use: the same samples every time, and slow to make",
        ["TextLayout.WrapCache"] = "wraps by text, size and width under the current measurer, which clears it when it changes",
        ["OrderTexts.Shared"] = "bubble lines formatted by line, number and food name: the same text whoever asks",
        ["RestaurantUI.CountTexts"] = "interned \"have/capacity\" texts, the same in every language",
    };

    [Fact]
    public void Two_minutes_of_the_restaurant_leave_every_static_as_a_fresh_start_found_it()
    {
        // The check runs on its own copy of the engine and the game, so what the other tests of
        // this process did to the statics neither hides a leak nor shows one.
        var context = new FreshCopies();
        try
        {
            var probe = context.LoadFromAssemblyPath(typeof(StaticStateTests).Assembly.Location)
                .GetType(typeof(StaticStateProbe).FullName!, throwOnError: true)!
                .GetMethod(nameof(StaticStateProbe.Run), BindingFlags.Public | BindingFlags.Static)!;
            string[] result;
            using (context.EnterContextualReflection())
            {
                try { result = (string[])probe.Invoke(null, null)!; }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                    throw;
                }
            }
            Assert.True(result.Length == 0,
                $"{result.Length} static(s) differ from a fresh start after the runtime was reset:\n  " + string.Join("\n  ", result) +
                "\nGive each a reset (Runtime.RegisterPermanentStaticReset from the class's static constructor, or a line in a reset it" +
                " already has), or, for a process-wide cache that never changes what the game does, add it to StaticStateTests.AllowList with the reason.");
        }
        finally { context.Unload(); }
    }

    /// <summary>A load context with its own copies of the engine, the game and these tests; everything else is shared.</summary>
    private sealed class FreshCopies() : AssemblyLoadContext("fresh statics", isCollectible: true)
    {
        private static readonly string[] Own = { "Zephyrine.Engine", "Zephyrine.Game", "Zephyrine.Engine.Desktop", "Zephyrine.Game.Tests" };

        protected override Assembly? Load(AssemblyName name)
        {
            if (!Own.Contains(name.Name)) return null;
            return LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"));
        }
    }
}

/// <summary>The check itself, run inside the fresh copies: what differs from the fresh start, one line a static.</summary>
internal static class StaticStateProbe
{
    private const int Minutes = 2;

    public static string[] Run()
    {
        var fields = StaticFields.Find(new[] { typeof(Runtime).Assembly, typeof(GameManager).Assembly });
        var (fresh, freshResets) = SnapshotOfAFreshStart(fields);
        var findings = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // A second minute catches the resets that run once only: registered once (by a static
        // constructor, say), they clear the first minute's state and are gone for the second.
        for (int minute = 1; minute <= Minutes; minute++)
        {
            PlayAMinute();
            var (after, resets) = SnapshotOfAFreshStart(fields);
            foreach (var field in fields)
            {
                string name = StaticFields.Name(field);
                if (fresh[name] == after[name] || findings.ContainsKey(name)) continue;
                if (StaticStateTests.AllowList.ContainsKey(name) || StaticStateTests.AllowList.ContainsKey(StaticFields.DefinitionName(field))) continue;
                findings[name] = $"{name}: fresh {Excerpt(fresh[name], after[name])}, after reset {Excerpt(after[name], fresh[name])}"
                    + (minute > 1 ? $" (only after minute {minute}: its reset ran once)" : "");
            }
            // The fresh start ran every static constructor (reading the fields does): a reset one of
            // them registered for the next reset only is missing now, whatever its statics hold.
            foreach (var lost in Missing(freshResets, resets))
                findings.TryAdd(lost, $"{lost}: registered as the class was set up, this reset ran at the first reset of the runtime and never again");
        }
        var names = fields.SelectMany(f => new[] { StaticFields.Name(f), StaticFields.DefinitionName(f) }).ToHashSet();
        foreach (var entry in StaticStateTests.AllowList.Keys.Where(k => !names.Contains(k)))
            findings[entry] = $"{entry}: on the allow-list, but there is no such mutable static";
        return findings.Values.ToArray();
    }

    /// <summary>Every static's value right after a test's start of the runtime, and the resets then registered.</summary>
    private static (Dictionary<string, string> Values, List<string> Resets) SnapshotOfAFreshStart(List<FieldInfo> fields)
    {
        using var world = new TestWorld();
        var values = StaticFields.Snapshot(fields);
        return (values, RegisteredResets());
    }

    /// <summary>The methods the runtime will call at its next reset, each named by its class.</summary>
    private static List<string> RegisteredResets()
    {
        var list = (System.Collections.IEnumerable)typeof(Runtime).GetField("StaticResets", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        return list.Cast<System.Runtime.CompilerServices.ITuple>().Select(entry => Describe(((Delegate)entry[0]!).Method)).ToList();
    }

    /// <summary>A lambda is named by the class it was written in.</summary>
    private static string Describe(MethodInfo method)
    {
        var owner = method.DeclaringType!;
        while (owner.Name.StartsWith('<') && owner.DeclaringType != null) owner = owner.DeclaringType;
        return StaticFields.TypeName(owner) + " (reset " + method.Name + ")";
    }

    /// <summary>What <paramref name="before"/> holds more often than <paramref name="now"/>.</summary>
    private static IEnumerable<string> Missing(List<string> before, List<string> now)
    {
        var left = now.GroupBy(x => x).ToDictionary(g => g.Key, g => g.Count());
        foreach (var reset in before)
        {
            if (left.TryGetValue(reset, out int n) && n > 0) left[reset] = n - 1;
            else yield return reset;
        }
    }

    /// <summary>
    /// A minute of the shipped game from a fresh install: the start screen, the restaurant and the
    /// bot at work, with the settings and the developer terminal opened and closed on the way.
    /// Stepped by frames, so a menu left open (the game paused) cannot stall it.
    /// </summary>
    private static void PlayAMinute()
    {
        using var run = new AutopilotRun(draws: true);
        DeveloperTools.Override = true;
        run.World.StepSeconds(30f, AutopilotRun.Frame);
        if (GameManager.Current == null) throw new InvalidOperationException("the restaurant was not up after 30 seconds");
        DialogFixture.Press(Key.Escape, () => run.World.Step(30));
        if (DialogManager.ListActiveDialog.Count == 0) throw new InvalidOperationException("Escape opened no settings");
        DialogFixture.Press(Key.Escape, () => run.World.Step(30));
        DialogFixture.Press(Key.BackQuote, () => run.World.Step(30));
        if (Terminal.TerminalStateType != TerminalState.Open) throw new InvalidOperationException("the terminal did not open");
        DialogFixture.Press(Key.BackQuote, () => run.World.Step(30));
        run.World.StepSeconds(28f, AutopilotRun.Frame);
    }

    /// <summary>The part of <paramref name="text"/> around its first difference from <paramref name="other"/>.</summary>
    internal static string Excerpt(string text, string other, int width = 160)
    {
        if (text.Length <= width) return text;
        int at = 0;
        while (at < text.Length && at < other.Length && text[at] == other[at]) at++;
        int start = Math.Max(0, Math.Min(at - width / 4, text.Length - width));
        return (start > 0 ? "…" : "") + text.Substring(start, width) + (start + width < text.Length ? "…" : "");
    }
}
