namespace Zephyrine.Game;

/// <summary>What the game knows of the local player's account.</summary>
public sealed class LocalUserData
{
    public long UserId;
    public string Token = "";
    public bool IsLoggedIn;
    /// <summary>The player's last generated invite link.</summary>
    public string AppsFlyShareLink = "";
}

/// <summary>
/// The account service. Until the server layer is configured it works offline: a guest login
/// completes at once as an offline user.
/// </summary>
public sealed class LocalUserSystem : TuskSystem
{
    public override void Init() => LDebug.Log("LocalUserSystem", "Init");

    public override void Destroy() => LDebug.Log("LocalUserSystem", "Destroy");

    /// <summary>Logs the device in as a guest; without a server the offline user is used and the callback runs at once.</summary>
    public void GuestLogin(Action onCompleted)
    {
        // Offline there is no server profile to adopt; reading the flag loads (or stores) the local one.
        if (!TuskProfile.IsInit()) LDebug.Log("LocalUserSystem", "Local profile not initialised; no server profile offline");
        if (App.HasInstance) StaticModule.LoginDayCheck(App.Instance.Model.GetCurrentDay());
        onCompleted();
    }

    public void FetchIpInfo(Action onCompleted) => onCompleted();

    public void FetchGameConfig(Action onCompleted) => onCompleted();

    /// <summary>Sends the player's profile (a JSON object) to the server; without the online layer it is only noted in the log.</summary>
    public void UpdateUserProfile(string json) =>
        Zephyrine.Engine.Log.Debug("LocalUserSystem: the profile (" + json.Length + " characters) would be sent to the server");
}
