using Zephyrine.Engine;

namespace Zephyrine.Game.Analytics;

/// <summary>
/// Fans every analytics call out to the back ends, in list order, on the caller's thread. The
/// list starts as the four SDK back ends; a test or tool may add or clear back ends, and such a
/// change (and a closed hub) lasts until the runtime is reset.
/// </summary>
public static class IStaticDelegate
{
    private static readonly List<IStatic> _statics = DefaultBackends();
    private static bool _isOpen = true;

    static IStaticDelegate() => Runtime.RegisterPermanentStaticReset(RestoreDefaults);

    /// <summary>False: every operation returns without doing anything.</summary>
    public static bool IsOpen
    {
        get => _isOpen;
        set
        {
            _isOpen = value;
        }
    }

    /// <summary>The back ends events go to, in order.</summary>
    public static IReadOnlyList<IStatic> Statics => _statics;

    /// <summary>The back ends of the shipped game, in the order they hear each event.</summary>
    public static List<IStatic> DefaultBackends() => new()
    {
        new FireBaseStatic(),
        new TalkingDataStatic(),
        new FaceBookStatic(),
        new AppsFlyerStatic(),
    };

    public static void AddBackend(IStatic backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        _statics.Add(backend);
    }

    /// <summary>Removes every back end, the shipped ones included, until the runtime is reset.</summary>
    public static void ClearBackends()
    {
        _statics.Clear();
    }

    /// <summary>Back to the shipped back ends, open.</summary>
    public static void RestoreDefaults()
    {
        _statics.Clear();
        _statics.AddRange(DefaultBackends());
        _isOpen = true;
    }

    public static void LogEvent(string name)
    {
        if (!_isOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].LogEvent(name);
    }

    public static void LogEvent(string name, string parameterName, int value)
    {
        if (!_isOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].LogEvent(name, parameterName, value);
    }

    public static void LogEvent(string name, string parameterName, string value)
    {
        if (!_isOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].LogEvent(name, parameterName, value);
    }

    public static void LogEvent(string name, StaticParameter[] parameters)
    {
        if (!_isOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].LogEvent(name, parameters);
    }

    public static void BeginStage(string stageId)
    {
        if (!_isOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].BeginStage(stageId);
    }

    public static void CompletedStage(string stageId)
    {
        if (!_isOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].CompletedStage(stageId);
    }

    public static void FailedStage(string stageId, string cause)
    {
        if (!_isOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].FailedStage(stageId, cause);
    }

    public static void LevelUp(int level)
    {
        if (!_isOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].LevelUp(level);
    }

    public static void SetAccount(string accountId)
    {
        if (!_isOpen) return;
        for (int i = 0; i < _statics.Count; i++) _statics[i].SetAccount(accountId);
    }
}
