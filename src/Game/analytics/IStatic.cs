/*
 * Defines the neutral event calls an analytics back end answers and the typed name and value pair
 * they can carry; IStaticDelegate passes each call on to every back end in its list.
 */
namespace Zephyrine.Game.Analytics;

public enum StaticParameterType
{
    Int = 0,
    String = 1,
}

/// <summary>One named parameter of an analytics event.</summary>
public sealed class StaticParameter
{
    public StaticParameter(string name, string value)
    {
        Name = name;
        StringValue = value;
        Type = StaticParameterType.String;
    }

    public StaticParameter(string name, int value)
    {
        Name = name;
        IntValue = value;
        Type = StaticParameterType.Int;
    }

    public string Name;
    public string StringValue = "";
    public int IntValue;
    /// <summary>
    /// Set by the constructor used, it tells which of StringValue and IntValue holds the value; the
    /// other keeps its initial value.
    /// </summary>
    public StaticParameterType Type;
}

/// <summary>One analytics back end: adapts the neutral event call to what its service takes.</summary>
public interface IStatic
{
    void LogEvent(string name);
    void LogEvent(string name, string parameterName, int value);
    void LogEvent(string name, string parameterName, string value);
    void LogEvent(string name, StaticParameter[] parameters);
    void BeginStage(string stageId);
    void CompletedStage(string stageId);
    void FailedStage(string stageId, string cause);
    void LevelUp(int level);
    void SetAccount(string accountId);
}
