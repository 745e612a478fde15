/*
 * Carries the account's calls (guest login, game config, address lookup, name and profile updates)
 * behind one abstract class, either to the game server or to answers made up on this machine. The
 * server variant writes its bodies with ServerJson, sends them through NetworkManager and turns
 * each reply into a record, or into null with a false flag. The offline variant invokes the
 * callback before the call returns, so a caller must have its own state ready before calling. Name
 * and profile updates pass through two separate queues, each with one request under way at a time.
 */
using System.Net;
using System.Net.Sockets;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Online.Models;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Online;

/// <summary>The server calls of the account, each completing later (or at once, offline).</summary>
public abstract class AbstractUserService
{
    public abstract void GuestLogin(Action<User?, bool> onCompleted);
    public abstract void FetchGameConfig(Action<GameConfigs?, bool> onCompleted);
    public abstract void FetchIPInfo1(Action<IPInfo?, bool> onCompleted);
    public abstract void FetchIPInfo2(Action<IPInfo?, bool> onCompleted);
    public abstract void UpdateUserInfo(Action<bool>? onCompleted, string userName, string avatarURL);
    public abstract void UpdateUserProfile(string profile);

    /// <summary>
    /// Reads storage on each call, so a stored type that changes while a login is under way shows
    /// up in the completed user.
    /// </summary>
    public UserType GetUserType() => (UserType)PlayerDataStorage.GetUserType();

    /// <summary>
    /// IsFetchFormService starts as false and only a login answered by the server sets it to true,
    /// which tells a server record from a local one.
    /// </summary>
    protected User NewUser() => new() { IsFetchFormService = false, Type = GetUserType() };
}

/// <summary>The account on the game server, through <see cref="NetworkManager"/>.</summary>
public sealed class UserServiceStub : AbstractUserService
{
    public const string LoginPath = "auth/signinD";
    public const string GameConfigPath = "game/config2";
    public const string UserInfoPath = "/user/info";
    public const string UpdateProfilePath = "/user/updateUserProfile";
    public const string ReferPath = "/user/refer/set";
    public const string PushTokenPath = "user/firebaseUserToken";
    public const string IpInfoPath = "/json";

    /// <summary>
    /// Looked up at each use, since the manager can come and go. When there is none, the caller
    /// gets the exception and its callback is not invoked.
    /// </summary>
    private static NetworkManager Net => NetworkManager.Instance ?? throw new InvalidOperationException("NetworkManager is not available");

    public override void GuestLogin(Action<User?, bool> onCompleted)
    {
        var user = NewUser();
        user.device_id = Application.DeviceUniqueIdentifier + GameConfig.Instance.DebugUserString;
        var ipGroup = App.Instance.LocalUser.IpGroup;
        // City and country are sent only when an address lookup has already given a valid result;
        // otherwise they keep the defaults of a new User.
        if (ipGroup.HaveValidIp())
        {
            var ip = ipGroup.GetValidIp()!;
            user.city = ip.city;
            user.country = ip.country;
        }
        Net.Post(LoginPath, ServerJson.Write(user), (err, text) =>
        {
            if (err)
            {
                onCompleted(null, false);
                return;
            }
            var answer = ServerJson.Read<User>(text, "GuestLogin");
            if (answer == null)
            {
                onCompleted(null, false);
                return;
            }
            LDebug.Log("UserServiceStub", "Guest login succeeded");
            // The server's record replaces the one that was sent, so the values known only on this
            // side are set again here: its source, the stored user type and the local login time,
            // which overwrites any last_login in the answer.
            answer.IsFetchFormService = true;
            answer.Type = GetUserType();
            answer.last_login = Clock.LocalNow;
            onCompleted(answer, true);
        });
    }

    public override void FetchGameConfig(Action<GameConfigs?, bool> onCompleted)
    {
        Net.Get(GameConfigPath, (err, text) =>
        {
            LDebug.Log("FetchGameConfig", err ? "failed: the game server " + text : "answer of " + (text?.Length ?? 0) + " characters");
            // Success depends on the record, not just on the request: an empty or unreadable
            // answer makes Read return null, and the callback gets (null, false) just as after a
            // failed request.
            var config = err ? null : ServerJson.Read<GameConfigs>(text, "FetchGameConfig");
            onCompleted(config, config != null);
        });
    }

    public override void FetchIPInfo1(Action<IPInfo?, bool> onCompleted) => FetchIp(NetworkSetting.Instance.IpInfoHost1, "ip info 1", onCompleted);

    public override void FetchIPInfo2(Action<IPInfo?, bool> onCompleted) => FetchIp(NetworkSetting.Instance.IpInfoHost2, "ip info 2", onCompleted);

    private static void FetchIp(string host, string name, Action<IPInfo?, bool> onCompleted)
    {
        // An unset host completes as failed before the call returns and needs no network manager.
        if (host.Length == 0)
        {
            LDebug.Log("UserServiceStub", "No address is set for " + name);
            onCompleted(null, false);
            return;
        }
        // Trimming avoids a doubled slash: "host" and "host/" both become "host/json".
        Net.Get(host.TrimEnd('/') + IpInfoPath, (err, text) =>
        {
            var info = err ? null : ServerJson.Read<IPInfo>(text, name);
            LDebug.Log("UserServiceStub", info != null ? name + " is:" + Zephyrine.Engine.Log.Outside(text) : name + " failed: " + (err ? Zephyrine.Engine.Log.Outside(text) : "unreadable answer"));
            onCompleted(info, info != null);
        }, isRealUrl: true);
    }

    // Each update carries the whole value (name and icon together, the whole profile). Sent side by side, a later
    // one could reach the server first and then be overwritten by the earlier, so each kind goes one at a time.
    private readonly InOrder _userInfo = new();
    /// <summary>
    /// A separate queue, so a profile update does not wait for a name update.
    /// </summary>
    private readonly InOrder _profile = new();

    public override void UpdateUserInfo(Action<bool>? onCompleted, string userName, string avatarURL)
    {
        // The body is built now, so an update that has to wait still sends the values of its own
        // call.
        _userInfo.Post(UserInfoPath, ServerJson.Object(("username", userName), ("avatar_url", avatarURL)), (err, _) => onCompleted?.Invoke(!err));
    }

    public override void UpdateUserProfile(string profile)
    {
        _profile.Post(UpdateProfilePath, ServerJson.Object(("profile", profile)), static (err, text) =>
            LDebug.Log("UserServiceStub", err ? "updateUserProfile err: the game server " + text : "updateUserProfile :" + Zephyrine.Engine.Log.Outside(text)));
    }

    /// <summary>Posts to one path one at a time: the next is sent when the one before it has completed.</summary>
    private sealed class InOrder
    {
        private readonly Queue<(string Path, string Body, Action<bool, string?> Done)> _waiting = new();
        /// <summary>
        /// True from the moment an update is taken off the queue until SendNext finds the queue
        /// empty. There is no lock, so posts and completions must come on the same thread.
        /// </summary>
        private bool _sending;

        public void Post(string path, string body, Action<bool, string?> done)
        {
            _ = Net; // without a network manager the caller hears of it at once, as before
            _waiting.Enqueue((path, body, done));
            if (!_sending) SendNext();
        }

        private void SendNext()
        {
            // Posting A and then B sends A and leaves B waiting; A's completion takes B, and B's
            // completion finds nothing, which clears the flag so that the next Post sends at once.
            _sending = _waiting.TryDequeue(out var next);
            if (!_sending) return;
            if (NetworkManager.Instance is not { } net)
            {
                // The network went away with updates still waiting: each completes as failed, once.
                _sending = false;
                // Copied and cleared before any callback runs, because a callback may post again
                // and changing the queue while it is being enumerated would throw.
                var left = _waiting.ToArray();
                _waiting.Clear();
                next.Done(true, "NetworkManager is not available");
                foreach (var (_, _, done) in left) done(true, "NetworkManager is not available");
                return;
            }
            net.Post(next.Path, next.Body, (err, text) =>
            {
                // The flag is still set while Done runs, so an update posted from inside it only
                // joins the queue and is sent by the SendNext below. The finally keeps the queue
                // moving when Done throws; without it the flag would stay set and later updates
                // would wait forever.
                try { next.Done(err, text); }
                finally { SendNext(); }
            });
        }
    }
}

/// <summary>The offline account: every call completes at once, on the caller's stack.</summary>
public sealed class UserServiceMockup : AbstractUserService
{
    public const string MockupLoginName = "MockupLoginName";

    public override void GuestLogin(Action<User?, bool> onCompleted)
    {
        var user = NewUser();
        user.device_id = Application.DeviceUniqueIdentifier;
        user.username = MockupLoginName;
        onCompleted(user, true);
    }

    public override void FetchGameConfig(Action<GameConfigs?, bool> onCompleted) => onCompleted(new GameConfigs { canRedeem = false }, true);

    public override void FetchIPInfo1(Action<IPInfo?, bool> onCompleted) => onCompleted(new IPInfo { ip = LocalAddress() }, true);

    public override void FetchIPInfo2(Action<IPInfo?, bool> onCompleted) => onCompleted(new IPInfo { ip = LocalAddress() }, true);

    /// <summary>
    /// Reports success although nothing is sent, so callers carry on as they would after a server
    /// update.
    /// </summary>
    public override void UpdateUserInfo(Action<bool>? onCompleted, string userName, string avatarURL) => onCompleted?.Invoke(true);

    public override void UpdateUserProfile(string profile) =>
        Zephyrine.Engine.Log.Debug("UserServiceMockup: the profile (" + profile.Length + " characters) would be sent to the server; offline it stays on this device");

    /// <summary>The last IPv4 or IPv6 address of this machine's own host name, or "" when it has none.</summary>
    private static string LocalAddress()
    {
        try
        {
            string last = "";
            // Each match overwrites the one before: for an IPv4 address followed by an IPv6 one,
            // the IPv6 text is returned. The lookup runs on the caller's thread, and a failed one
            // gives "".
            foreach (var address in Dns.GetHostAddresses(Dns.GetHostName()))
                if (address.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6) last = address.ToString();
            return last;
        }
        catch (SocketException) { return ""; }
    }
}
