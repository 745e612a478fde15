namespace Zephyrine.Game.Ads.House;

public enum HouseAdErrorCode
{
    /// <summary>The network had no ad to give.</summary>
    NoFill,
    /// <summary>Show was asked for an ad that is not loaded.</summary>
    AdNotReady,
    /// <summary>The loaded ad could not be put on screen.</summary>
    DisplayFailed,
    /// <summary>The unit id is unknown to the network or the network is not initialised.</summary>
    InvalidUnit,
}

/// <summary>Where a banner or MRec sits on the screen.</summary>
public enum HouseAdPosition { TopCenter, Centered, BottomCenter }

/// <summary>The events of one ad format; every handler gets the unit id.</summary>
public sealed class HouseAdEvents
{
    public event Action<string>? OnAdLoadedEvent;
    public event Action<string, HouseAdErrorCode>? OnAdLoadFailedEvent;
    public event Action<string>? OnAdDisplayedEvent;
    public event Action<string, HouseAdErrorCode>? OnAdDisplayFailedEvent;
    public event Action<string>? OnAdClickedEvent;
    public event Action<string>? OnAdHiddenEvent;
    public event Action<string>? OnAdReceivedRewardEvent;
    public event Action<string>? OnAdExpandedEvent;
    public event Action<string>? OnAdCollapsedEvent;

    internal void Loaded(string unit) => OnAdLoadedEvent?.Invoke(unit);
    internal void LoadFailed(string unit, HouseAdErrorCode code) => OnAdLoadFailedEvent?.Invoke(unit, code);
    internal void Displayed(string unit) => OnAdDisplayedEvent?.Invoke(unit);
    internal void DisplayFailed(string unit, HouseAdErrorCode code) => OnAdDisplayFailedEvent?.Invoke(unit, code);
    internal void Clicked(string unit) => OnAdClickedEvent?.Invoke(unit);
    internal void Hidden(string unit) => OnAdHiddenEvent?.Invoke(unit);
    internal void RewardReceived(string unit) => OnAdReceivedRewardEvent?.Invoke(unit);
    internal void Expanded(string unit) => OnAdExpandedEvent?.Invoke(unit);
    internal void Collapsed(string unit) => OnAdCollapsedEvent?.Invoke(unit);
}

/// <summary>The four kinds of ad the network serves.</summary>
public enum HouseAdFormat { Interstitial, Rewarded, Banner, MRec }
