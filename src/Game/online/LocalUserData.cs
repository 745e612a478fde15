/*
 * Holds the account state that the login, IP and configuration steps deliver through the setters.
 * Only the token and the organic flag go to Storage; the rest lives in memory, so after a restart
 * Token can be filled while User is still null.
 */
using Zephyrine.Game.Config;
using Zephyrine.Game.Online.Models;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Online;

/// <summary>What the game knows of the local player's account; owned by the application root.</summary>
public sealed class LocalUserData
{
    /// <summary>
    /// NetworkManager reads the saved token under this key too, so changing it drops logins already
    /// stored.
    /// </summary>
    public const string TokenSaveID = "user_token";
    public const string OrganicInstallKey = "OrganicInstall";

    public LocalUserData()
    {
        Token = Storage.Instance.GetString(TokenSaveID, "");
    }

    /// <summary>The login token (never logged); kept under "user_token".</summary>
    public string Token { get; private set; }
    public IpInfoGroup IpGroup { get; } = new();
    public User? User { get; private set; }
    public GameConfigs? NetGameConfig { get; private set; }
    /// <summary>The player's invite link, set by the attribution layer.</summary>
    public string AppsFlyShareLink = "";

    public void SetUser(User user)
    {
        LDebug.Log("LocalUserData", "Receive local user data");
        User = user;
        // A user without a token overwrites the saved one with an empty string, and isLogin turns
        // false.
        SetToken(user.token ?? "");
        // The server's profile is taken only while no local one is initialised, so local progress
        // is not overwritten by a login.
        if (!TuskProfile.IsInit()) TuskProfile.UpdateLocalJsonData(user.profile ?? "");
    }

    public void SetToken(string value)
    {
        Token = value ?? "";
        Storage.Instance.SetString(TokenSaveID, Token);
    }

    public void SetNetGameConfig(GameConfigs config)
    {
        LDebug.Log("LocalUserData", "Receive NetGameConfig");
        NetGameConfig = config;
    }

    public void SetIpInfo1(IPInfo info)
    {
        LDebug.Log("LocalUserData", "Receive ip info 1");
        IpGroup.IPInfo_1 = info;
    }

    public void SetIpInfo2(IPInfo info)
    {
        LDebug.Log("LocalUserData", "Receive ip info 2");
        IpGroup.IPInfo_2 = info;
    }

    public bool isLogin() => !string.IsNullOrEmpty(Token);

    public bool IsFaceBookLogin() => User != null && !string.IsNullOrEmpty(User.facebook_id);

    public void SetIsOrganic(bool value) => Storage.Instance.SetInt(OrganicInstallKey, value ? 1 : 0);

    /// <summary>
    /// Defaults to 1, so an install counts as organic until SetIsOrganic(false) is stored.
    /// </summary>
    public bool GetIsOrganic() => Storage.Instance.GetInt(OrganicInstallKey, 1) == 1;
}
