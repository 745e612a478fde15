namespace Zephyrine.Game;

/// <summary>The ad-loading dialog as the wait for a rewarded ad sees it: open it, ask whether it is still open, close it.</summary>
public interface IAdLoadingDialog
{
    bool IsOpen { get; }
    void Open();
    void Close();
}

/// <summary>
/// Stands in for the ad-loading dialog where none is built: it is open from <see cref="Open"/>
/// until <see cref="Close"/>, so the wait runs all its checks.
/// </summary>
public sealed class HeadlessAdLoadingDialog : IAdLoadingDialog
{
    public bool IsOpen { get; private set; }
    public void Open() => IsOpen = true;
    public void Close() => IsOpen = false;
}
