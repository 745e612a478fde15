namespace Zephyrine.Game;

/// <summary>What the game knows of the local player's account.</summary>
public sealed class LocalUserData
{
    public long UserId;
    public string Token = "";
    public bool IsLoggedIn;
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
    public void GuestLogin(Action onCompleted) => onCompleted();

    public void FetchIpInfo(Action onCompleted) => onCompleted();

    public void FetchGameConfig(Action onCompleted) => onCompleted();
}
