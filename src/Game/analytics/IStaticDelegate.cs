namespace Zephyrine.Game;

/// <summary>Fans every analytics call out to the back ends, in list order.</summary>
public static class IStaticDelegate
{
    private static readonly List<IStatic> _statics = new();

    public static bool IsOpen { get; set; } = true;

    /// <summary>The back ends events go to, in order.</summary>
    public static IReadOnlyList<IStatic> Statics => _statics;

    public static void AddBackend(IStatic backend) => _statics.Add(backend);

    public static void ClearBackends() => _statics.Clear();

    public static void LogEvent(string name)
    {
        if (!IsOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].LogEvent(name);
    }

    public static void LogEvent(string name, string parameterName, int value)
    {
        if (!IsOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].LogEvent(name, parameterName, value);
    }

    public static void LogEvent(string name, string parameterName, string value)
    {
        if (!IsOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].LogEvent(name, parameterName, value);
    }

    public static void LogEvent(string name, StaticParameter[] parameters)
    {
        if (!IsOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].LogEvent(name, parameters);
    }

    public static void BeginStage(string stageId)
    {
        if (!IsOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].BeginStage(stageId);
    }

    public static void CompletedStage(string stageId)
    {
        if (!IsOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].CompletedStage(stageId);
    }

    public static void FailedStage(string stageId, string cause)
    {
        if (!IsOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].FailedStage(stageId, cause);
    }

    public static void LevelUp(int level)
    {
        if (!IsOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].LevelUp(level);
    }

    public static void SetAccount(string accountId)
    {
        if (!IsOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].SetAccount(accountId);
    }
}
