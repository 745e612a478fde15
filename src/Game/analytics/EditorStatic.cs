/*
 * Formats each analytics call as text and hands it straight to LDebug.Log under one shared tag,
 * keeping no state, so calls need no set-up or order and bypass the AnalyticsWriter queue.
 */
using System.Globalization;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Analytics;

/// <summary>The back end for running without SDKs: every call becomes one log line.</summary>
public sealed class EditorStatic : IStatic
{
    public const string Tag = "IStatic";

    public void LogEvent(string name) => LDebug.Log(Tag, name);

    /// <summary>
    /// The invariant culture keeps the number's form independent of the machine's locale: ("buy",
    /// "count", -3) gives "name:buy parameter:count int value:-3".
    /// </summary>
    public void LogEvent(string name, string parameterName, int value) =>
        LDebug.Log(Tag, string.Format(CultureInfo.InvariantCulture, "name:{0} parameter:{1} int value:{2}", name, parameterName, value));

    /// <summary>
    /// Plain concatenation, so a null value leaves nothing after "string value:" instead of
    /// throwing.
    /// </summary>
    public void LogEvent(string name, string parameterName, string value) =>
        LDebug.Log(Tag, "name:" + name + " parameter:" + parameterName + " string value:" + value);

    /// <summary>
    /// Logs how many parameters came, not their names or values; a null array counts as 0, while
    /// null elements, which FileStatic skips, are counted.
    /// </summary>
    public void LogEvent(string name, StaticParameter[] parameters) =>
        LDebug.Log(Tag, string.Format(CultureInfo.InvariantCulture, "name:{0} parameter length:{1} ", name, parameters?.Length ?? 0));

    public void BeginStage(string stageId) => LDebug.Log(Tag, "BeginStage " + stageId);

    public void CompletedStage(string stageId) => LDebug.Log(Tag, "CompletedStage " + stageId);

    public void FailedStage(string stageId, string cause) => LDebug.Log(Tag, "FailedStage " + stageId);

    public void LevelUp(int level) => LDebug.Log(Tag, string.Format(CultureInfo.InvariantCulture, "LevelUp {0}", level));

    public void SetAccount(string accountId) => LDebug.Log(Tag, "SetAccount " + accountId);
}
