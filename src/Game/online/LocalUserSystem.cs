using System.Globalization;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Online.Models;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Online;

/// <summary>
/// The account steps of a start: the guest login (falling back to the offline user), the IP
/// look-ups and the server's game configuration; and the uploads of name, head icon, profile
/// and referrer.
/// </summary>
public sealed class LocalUserSystem : TuskSystem
{
    private AbstractUserService? _service;
    private string? _pendingReferUser;
    private const string OfflineReferLog = "SetReferUser not sent: the login fell back to the offline user";

    public Action? onGuestLoginCompleted;
    public Action? onFetchIpCompleted;
    public Action? onFetchGameConfigCompleted;

    public event Action OnUserNameChange = static () => { };
    public event Action OnUserHeadIconChange = static () => { };

    /// <summary>Raised after every completed login with the user (server or offline); the push layer listens.</summary>
    public event Action<User> LoginCompleted = static _ => { };

    /// <summary>The service in use: the server's when online is possible, else the offline one; chosen once.</summary>
    public AbstractUserService service => _service ??= NetworkSetting.Instance.IsOnline ? new UserServiceStub() : new UserServiceMockup();

    private static LocalUserData Data => App.Instance.LocalUser;

    public override void Init() => LDebug.Log("LocalUserSystem", "Init");

    public override void Destroy() => LDebug.Log("LocalUserSystem", "Destroy");

    public void GuestLogin(Action? onLoginCompleted)
    {
        onGuestLoginCompleted = onLoginCompleted;
        service.GuestLogin(GuestLoginCompleted);
    }

    private void GuestLoginCompleted(User? user, bool success)
    {
        StaticModule.LoginDayCheck(App.Instance.Model.GetCurrentDay());
        if (!success || user == null)
        {
            // The cause (no answer, HTTP 500, a payload key the server does not share) was said once as a warning.
            var cause = ServerStatus.LastCause;
            LDebug.Log("LocalUserSystem", "Guest login failed" + (cause != null ? " (the game server " + cause + ")" : "") + "; playing with the offline user");
            new UserServiceMockup().GuestLogin(GuestLoginCompleted);
            return;
        }
        Data.SetUser(user);
        var net = NetworkManager.Instance;
        if (net != null) net.user_token = user.IsFetchFormService ? user.token : "";
        onGuestLoginCompleted?.Invoke();
        StaticModule.SetAccount(user.user_id);
        SendPendingReferUser(user);
        LoginCompleted(user);
    }

    public void FetchIpInfo(Action? onFetchIpCompleted)
    {
        this.onFetchIpCompleted = onFetchIpCompleted;
        service.FetchIPInfo1(FetchIpInfo1Completed);
        service.FetchIPInfo2(FetchIpInfo2Completed);
    }

    private void FetchIpInfo1Completed(IPInfo? info, bool success)
    {
        if (success && info != null) Data.SetIpInfo1(info);
        onFetchIpCompleted?.Invoke();
    }

    private void FetchIpInfo2Completed(IPInfo? info, bool success)
    {
        if (success && info != null) Data.SetIpInfo2(info);
        onFetchIpCompleted?.Invoke();
    }

    public void FetchGameConfig(Action? onFetchGameConfigCompleted)
    {
        this.onFetchGameConfigCompleted = onFetchGameConfigCompleted;
        service.FetchGameConfig(FetchGameConfigCompleted);
    }

    private void FetchGameConfigCompleted(GameConfigs? config, bool success)
    {
        if (success && config != null) Data.SetNetGameConfig(config);
        onFetchGameConfigCompleted?.Invoke();
    }

    /// <summary>Sends the whole profile JSON to the server.</summary>
    public void UpdateProfile(string value) => service.UpdateUserProfile(value);

    /// <summary>The same as <see cref="UpdateProfile"/>; the tunable profile calls it after every change.</summary>
    public void UpdateUserProfile(string json) => UpdateProfile(json);

    /// <summary>
    /// Tells the server who referred this player; the answer is only logged. A referrer known
    /// before the guest login has completed is sent once it has (the server needs the login's token).
    /// </summary>
    public void SetReferUser(string user_id)
    {
        if (service is not UserServiceStub || NetworkManager.Instance is not { } net)
        {
            LDebug.LogWarning("LocalUserSystem", "SetReferUser not sent: no game server");
            return;
        }
        if (Data.User == null)
        {
            LDebug.Log("LocalUserSystem", "SetReferUser waits for the login");
            _pendingReferUser = user_id;
            return;
        }
        if (!Data.User.IsFetchFormService)
        {
            LDebug.LogWarning("LocalUserSystem", OfflineReferLog);
            return;
        }
        LDebug.Log("LocalUserSystem", "SetReferUser " + user_id);
        net.Post(UserServiceStub.ReferPath, ServerJson.Object(("refer_user", user_id)), static (err, text) =>
        {
            if (err) LDebug.Log("LocalUserSystem", "SetReferUser failed: the game server " + text);
            else LDebug.Log("LocalUserSystem", "SetReferUser done");
        });
    }

    private void SendPendingReferUser(User user)
    {
        if (_pendingReferUser is not { } pending) return;
        _pendingReferUser = null;
        if (user.IsFetchFormService) SetReferUser(pending);
        else LDebug.LogWarning("LocalUserSystem", OfflineReferLog);
    }

    public void SetUpdateHeadIcon(int index)
    {
        LDebug.Log("LocalUserSystem", "update head icon :" + index);
        var user = Data.User;
        if (user == null) return;
        user.avatar_url = index.ToString(CultureInfo.InvariantCulture);
        service.UpdateUserInfo(null, user.username ?? "", user.avatar_url);
        OnUserHeadIconChange();
    }

    public void SetUpdateUserName(string userName)
    {
        LDebug.Log("LocalUserSystem", "update user name :" + Zephyrine.Engine.Log.Outside(userName));
        var user = Data.User;
        if (user == null) return;
        user.username = userName;
        service.UpdateUserInfo(null, userName, user.avatar_url ?? "");
        OnUserNameChange();
    }
}
