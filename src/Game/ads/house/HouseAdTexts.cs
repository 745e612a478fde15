using Zephyrine.Engine;
using Zephyrine.Game.Localization;

namespace Zephyrine.Game.Ads.House;

/// <summary>
/// The ads' texts in the current language, looked up once and kept, so putting an ad up or
/// rotating a banner makes no new strings; a language change drops them (<see cref="Invalidate"/>).
/// </summary>
internal static class HouseAdTexts
{
    private static string[]? _titles, _bodies, _rewardIn;
    private static string? _mark, _playNow, _close, _skip, _rewardEarned;

    // The next runtime may run in another language.
    static HouseAdTexts() => Runtime.RegisterPermanentStaticReset(Invalidate);

    public static void Invalidate()
    {
        _titles = _bodies = _rewardIn = null;
        _mark = _playNow = _close = _skip = _rewardEarned = null;
    }

    private static string Get(string key) => LocalizationManager.Instance.GetTextByTag(key);

    public static string Title(int creative) => (_titles ??= HouseAdCreatives.All.Select(c => Get(c.TitleKey)).ToArray())[creative];
    public static string Body(int creative) => (_bodies ??= HouseAdCreatives.All.Select(c => Get(c.BodyKey)).ToArray())[creative];
    public static string Mark => _mark ??= Get("ads_mark");
    public static string PlayNow => _playNow ??= Get("ads_play_now");
    public static string Close => _close ??= Get("ads_close");
    public static string Skip => _skip ??= Get("ads_skip");
    public static string RewardEarned => _rewardEarned ??= Get("ads_reward_earned");

    /// <summary>"Reward in {0} s" for every whole second from 0 to <paramref name="seconds"/>.</summary>
    public static string RewardIn(int second, int seconds)
    {
        if (_rewardIn == null || _rewardIn.Length != seconds + 1)
        {
            _rewardIn = new string[seconds + 1];
            for (int i = 0; i <= seconds; i++) _rewardIn[i] = LocalizationManager.Instance.GetTextByTag("ads_reward_in", i);
        }
        return _rewardIn[Math.Clamp(second, 0, seconds)];
    }
}
