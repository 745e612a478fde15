/*
 * Turns analytics calls into a list of strings that tests can compare. Creating the recorder
 * registers it as a back end and disposing it clears the back ends, so it is meant to live in a
 * using statement around the code under test.
 */
using Zephyrine.Game.Analytics;

namespace Zephyrine.Game.Tests.Shell;

/// <summary>An analytics back end that remembers every event name it was given.</summary>
public sealed class RecordingStatic : IStatic, IDisposable
{
    public List<string> Events { get; } = new();

    public RecordingStatic() => IStaticDelegate.AddBackend(this);

    /// <summary>
    /// The list of events stays readable after this. The clearing call names no single back end, so
    /// recorders should not overlap.
    /// </summary>
    public void Dispose() => IStaticDelegate.ClearBackends();

    public void LogEvent(string name) => Events.Add(name);
    public void LogEvent(string name, string parameterName, int value) => Events.Add($"{name}({parameterName}={value})");
    public void LogEvent(string name, string parameterName, string value) => Events.Add($"{name}({parameterName}={value})");
    /// <summary>
    /// The parameters are dropped here, while the overloads with one parameter keep it, as in
    /// "Buy(id=3)".
    /// </summary>
    public void LogEvent(string name, StaticParameter[] parameters) => Events.Add(name);
    public void BeginStage(string stageId) => Events.Add("BeginStage " + stageId);
    public void CompletedStage(string stageId) => Events.Add("CompletedStage " + stageId);
    public void FailedStage(string stageId, string cause) => Events.Add("FailedStage " + stageId);
    public void LevelUp(int level) => Events.Add("LevelUp " + level);
    public void SetAccount(string accountId) => Events.Add("SetAccount " + accountId);
}
