using Zephyrine.Engine;
using Zephyrine.Game.Config;

namespace Zephyrine.Game.Online;

/// <summary>
/// How the game talks to its server, from the deployment settings (<see cref="SettingsTable"/>):
/// "netConnectTimeout", "openUserServiceStub", "aesKey", "ipInfoHost1", "ipInfoHost2" and
/// "pushPollSeconds". The server's address and the game id are in <see cref="Configs"/>.
/// </summary>
public sealed class NetworkSetting
{
    private static NetworkSetting? _instance;

    public int NetConnectTimeout = 30;
    public bool OpenUserServiceStub = true;
    public float PushPollSeconds = 15f;
    internal string? AesKey;
    public string IpInfoHost1 = "";
    public string IpInfoHost2 = "";

    /// <summary>Why online features are off, or null when the server can be used.</summary>
    public string? OfflineReason { get; private set; }

    private bool _offlineNoted;

    public static NetworkSetting Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = new NetworkSetting();
            _instance.Load();
            Runtime.RegisterStaticReset(static () => _instance = null);
            return _instance;
        }
    }

    /// <summary>True when a server, a valid key and the switch allow online play; otherwise says why once in the log.</summary>
    public bool IsOnline
    {
        get
        {
            if (OfflineReason == null) return true;
            if (!_offlineNoted)
            {
                _offlineNoted = true;
                Log.Info("Online features are off (" + OfflineReason + "); the game plays offline");
            }
            return false;
        }
    }

    private void Load()
    {
        NetConnectTimeout = DeploymentSettings.GetInt("netConnectTimeout");
        OpenUserServiceStub = DeploymentSettings.IsOn("openUserServiceStub");
        PushPollSeconds = DeploymentSettings.GetInt("pushPollSeconds");
        AesKey = DeploymentSettings.Get("aesKey");
        IpInfoHost1 = DeploymentSettings.Get("ipInfoHost1") ?? "";
        IpInfoHost2 = DeploymentSettings.Get("ipInfoHost2") ?? "";
        if (!OpenUserServiceStub) OfflineReason = "the user service is switched off";
        else if (!Configs.HasServer) OfflineReason = "no game server is configured";
        else if (AesKey == null) OfflineReason = "no payload key is configured";
        else if (!PayloadCipher.IsValidKey(AesKey)) OfflineReason = "the payload key is not 32 characters";
    }
}
