/*
 * Checks how BehaviourTreeLoader turns JSON into a BehaviourTree and what it does with bad data.
 * The main test runs one tree from JSON and its twin built in code, then compares their answers,
 * journals and values read. The others feed in broken data and expect an empty tree with a message
 * that names the place. TryParse hands its errors back to the caller, while Parse and LoadResource
 * are checked through the error log of a TestWorld, which therefore has to exist before they are
 * called.
 */
using Zephyrine.Engine.AI;

namespace Zephyrine.Engine.Tests.AI;

using Sequence = Zephyrine.Engine.AI.Sequence;
// The tree's own names win over the tween Sequence and the task library's types.
using TaskStatus = Zephyrine.Engine.AI.TaskStatus;

public class BehaviourTreeLoaderTests
{
    /// <summary>
    /// Scripted gets a factory because each one made has to write to the caller's journal. The
    /// stock nodes need no entry here, since a new TaskRegistry knows them already.
    /// </summary>
    private static TaskRegistry Registry(List<string> journal) => new TaskRegistry()
        .Register("Scripted", () => new Scripted { Journal = journal })
        .Register<WriteNumber>()
        .Register<ReadNumber>();

    /// <summary>
    /// Must stay the same, node for node, as ServeInCode. The lower-case "seconds" is deliberate
    /// input too: it has to reach Wait's Seconds, so parameter names match whatever their case.
    /// </summary>
    private const string ServeJson = """
        {
          "name": "Serve",
          // comments and trailing commas are fine in tree data
          "variables": { "X": { "type": "int" } },
          "root": {
            "type": "Repeater", "params": { "Count": 2 },
            "child": {
              "type": "Sequence",
              "children": [
                { "type": "Selector", "children": [
                    { "type": "Scripted", "params": { "Id": "a", "Script": "F" } },
                    { "type": "Scripted", "params": { "Id": "b", "Script": "RS" } },
                ] },
                { "type": "Inverter", "child": { "type": "Scripted", "params": { "Id": "c", "Script": "F" } } },
                { "type": "Wait", "params": { "seconds": 0.2 } },
                { "type": "WriteNumber", "bind": { "Out": "X" }, "params": { "Value": 7 } },
                { "type": "ReadNumber", "bind": { "In": "X" } }
              ]
            }
          }
        }
        """;

    /// <summary>
    /// The writer and the reader both ask the blackboard for "X" and so share one variable, as the
    /// two "bind" entries do in the JSON.
    /// </summary>
    private static BehaviourTree ServeInCode(List<string> j)
    {
        var blackboard = new Blackboard();
        var root = new Repeater(new Sequence(
            new Selector(new Scripted(j, "a", "F"), new Scripted(j, "b", "RS")),
            new Inverter(new Scripted(j, "c", "F")),
            new Wait(0.2f),
            new WriteNumber { Out = blackboard.Get<int>("X"), Value = 7 },
            new ReadNumber { In = blackboard.Get<int>("X") }), count: 2);
        return new BehaviourTree(root, blackboard, "Serve");
    }

    private static (List<TaskStatus> Answers, List<string> Journal, List<int> Seen) Run(BehaviourTree tree, List<string> journal)
    {
        // ToList makes the twelve ticks happen here. Without it the lazy query would not tick the
        // tree until the answers were compared, and the journal would still be empty if looked at
        // first.
        var answers = Enumerable.Range(0, 12).Select(_ => tree.Tick(0.1f)).ToList();
        return (answers, journal, tree.Find<ReadNumber>()!.Seen);
    }

    [Fact]
    public void A_tree_read_from_json_runs_the_same_as_one_built_in_code()
    {
        // One journal per tree, so that the two runs can be compared entry by entry.
        var codeJournal = new List<string>();
        var fromCode = Run(ServeInCode(codeJournal), codeJournal);

        var jsonJournal = new List<string>();
        // The JSON is passed as text, and the file name only labels the errors.
        var loaded = BehaviourTreeLoader.TryParse(ServeJson, "Serve.json", Registry(jsonJournal), out var errors);
        Assert.Empty(errors);
        var fromJson = Run(loaded, jsonJournal);

        Assert.Equal("Serve", loaded.Name);
        // One run takes four ticks: at the first b is Running, at the second b and c finish and
        // the wait starts, at the third 0.1 s have passed, and at the fourth 0.2 s have, so the
        // number is written and read.
        Assert.Equal(fromCode.Answers, fromJson.Answers);
        Assert.Equal(fromCode.Journal, fromJson.Journal);
        // Two runs of four ticks finish the repeater at the eighth tick; the tree then starts over.
        Assert.Equal(TaskStatus.Success, fromJson.Answers[7]);
        // Twelve ticks hold three runs of four: two for the finished repeater and one after the
        // restart, each reading 7 once.
        Assert.Equal(new[] { 7, 7, 7 }, fromJson.Seen);
    }

    [Fact]
    public void An_unknown_task_type_is_reported_with_file_and_node_and_the_tree_does_nothing()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Child positions in a node path count from zero, so the second child is /root/children/1.
        world.ExpectError("Behaviour tree 'AI/Staff.json': node /root/children/1 has unknown type 'Dance'");
        const string json = """{ "root": { "type": "Sequence", "children": [ { "type": "Wait" }, { "type": "Dance" } ] } }""";

        var tree = BehaviourTreeLoader.Parse(json, "AI/Staff.json", new TaskRegistry());

        // One bad child empties the whole tree: the valid Wait before it is not kept and run on
        // its own.
        Assert.True(tree.IsEmpty);
        Assert.Equal(TaskStatus.Failure, tree.Tick(0.1f));
        Assert.Single(world.Errors);
    }

    /// <summary>
    /// Each row pairs broken JSON with a piece of the message it must give. The rows go from the
    /// syntax and the top level through nodes and parameters to bindings and variables. Messages
    /// about parameters and bindings use .NET type names such as Single and Int32, but one about a
    /// variable's first value repeats the word from the file, such as int.
    /// </summary>
    [Theory]
    [InlineData("""{ "root": """, "is not valid JSON")]
    [InlineData("""[ 1 ]""", "must be a JSON object")]
    [InlineData("""{ "name": "x" }""", "has no \"root\" node")]
    [InlineData("""{ "root": { "type": "Wait" }, "extra": 1 }""", "unknown key 'extra' at the top")]
    [InlineData("""{ "root": { "params": {} } }""", "node /root has no \"type\"")]
    [InlineData("""{ "root": { "type": "Sequence", "chidren": [] } }""", "node /root (Sequence) has an unknown key 'chidren'")]
    [InlineData("""{ "root": { "type": "Sequence" } }""", "node /root (Sequence) needs a \"children\" array")]
    [InlineData("""{ "root": { "type": "Inverter", "children": [ { "type": "Idle" }, { "type": "Idle" } ] } }""", "node /root (Inverter) needs exactly one \"child\"")]
    [InlineData("""{ "root": { "type": "Repeater" } }""", "node /root (Repeater) needs exactly one \"child\"")]
    [InlineData("""{ "root": { "type": "Wait", "child": { "type": "Idle" } } }""", "node /root (Wait) is a task and cannot have children")]
    [InlineData("""{ "root": { "type": "Wait", "params": { "Secs": 1 } } }""", "node /root (Wait) has no parameter 'Secs'")]
    [InlineData("""{ "root": { "type": "Wait", "params": { "Name": "x" } } }""", "node /root (Wait) has no parameter 'Name'")]
    [InlineData("""{ "root": { "type": "Wait", "params": { "Seconds": "long" } } }""", "parameter 'Seconds' is not a Single")]
    [InlineData("""{ "root": { "type": "ReturnStatus", "params": { "Status": "Maybe" } } }""", "parameter 'Status' is not a TaskStatus")]
    [InlineData("""{ "root": { "type": "Wait", "bind": { "Seconds": "S" } } }""", "has no shared variable 'Seconds' to bind")]
    [InlineData("""{ "root": { "type": "ReadNumber", "bind": { "In": 3 } } }""", "the binding of 'In' must name a variable")]
    [InlineData("""{ "root": { "type": "ReadNumber", "params": { "In": 1 }, "bind": { "In": "X" } } }""", "'In' is given both a value and a binding")]
    [InlineData("""{ "variables": { "X": { "type": "string" } }, "root": { "type": "ReadNumber", "bind": { "In": "X" } } }""", "variable 'X' holds String, but 'In' needs Int32")]
    [InlineData("""{ "root": { "type": "Sequence", "children": [ { "type": "WriteNumber", "bind": { "Out": "X" } }, { "type": "Log", "bind": { "Message": "X" } } ] } }""", "has no shared variable 'Message' to bind")]
    [InlineData("""{ "variables": { "X": { "type": "Colour" } }, "root": { "type": "Idle" } }""", "variable 'X' has unknown type 'Colour'")]
    [InlineData("""{ "variables": { "X": { "type": "int" } }, "root": { "type": "ReadNumber", "bind": { "In": "Y" } } }""", "node /root (ReadNumber): 'In' is bound to variable 'Y', which \"variables\" does not declare")]
    [InlineData("""{ "variables": { "X": { "type": "int", "value": "many" } }, "root": { "type": "Idle" } }""", "variable 'X': value is not a int")]
    public void Broken_tree_data_is_reported_and_gives_an_empty_tree(string json, string expected)
    {
        var tree = BehaviourTreeLoader.TryParse(json, "broken.json", Registry(new List<string>()), out var errors);
        Assert.True(tree.IsEmpty);
        // One error containing the text is enough, so a row may raise others and the wording
        // around the piece may change.
        Assert.Contains(errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Declared_variables_give_first_values_and_a_value_for_a_shared_member_stays_private()
    {
        // X has a first value and Target has none. The second reader gets its 9 through "params",
        // not through a binding.
        const string json = """
            {
              "variables": { "X": { "type": "int", "value": 4 }, "Target": { "type": "Transform" } },
              "root": { "type": "Sequence", "children": [
                { "type": "ReadNumber", "name": "shared", "bind": { "In": "X" } },
                { "type": "ReadNumber", "name": "own", "params": { "In": 9 } }
              ] }
            }
            """;
        var tree = BehaviourTreeLoader.TryParse(json, "vars.json", Registry(new List<string>()), out var errors);
        Assert.Empty(errors);

        // Both readers have to succeed, or the Sequence would stop before the second one had read
        // anything.
        Assert.Equal(TaskStatus.Success, tree.Tick(0.1f));
        Assert.Equal(new[] { 4 }, tree.Find<ReadNumber>("shared")!.Seen);
        Assert.Equal(new[] { 9 }, tree.Find<ReadNumber>("own")!.Seen);
        // The 9 sits in a variable that belongs to this node alone, which is why the reader bound
        // to X still saw 4.
        Assert.False(tree.Find<ReadNumber>("own")!.In.IsShared);
        // A variable declared without a value still exists on the blackboard and has its type.
        Assert.Equal(typeof(Transform), tree.Blackboard.Find("Target")!.ValueType);
    }

    [Fact]
    public void A_missing_tree_file_is_reported_and_does_nothing()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("Behaviour tree 'AI/Nobody.json' was not found");
        // A missing file gives an empty tree and a logged error, not an exception, so the caller
        // needs no null check.
        var tree = BehaviourTreeLoader.LoadResource("AI/Nobody.json");
        Assert.True(tree.IsEmpty);
    }

    [Fact]
    public void The_default_registry_knows_every_stock_node()
    {
        var names = new[] { "Sequence", "Selector", "Parallel", "Inverter", "Repeater", "UntilFailure", "Succeeder", "Cooldown", "Wait", "Idle", "ReturnStatus", "Log" };
        // The name is passed as the failure message as well, so a missing node is named in the
        // test result.
        Assert.All(names, n => Assert.True(TaskRegistry.Default.Contains(n), n));
    }
}
