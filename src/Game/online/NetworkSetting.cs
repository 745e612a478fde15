using Zephyrine.Engine;
using Zephyrine.Game.Config;

namespace Zephyrine.Game.Online;

/// <summary>
/// How the game talks to its server, from the deployment settings: "netConnectTimeout" (seconds,
/// 30 by default), "openUserServiceStub" (true by default: use the server when one is set),
/// "aesKey" (the 32-character payload key), "ipInfoHost1" and "ipInfoHost2" (the two
/// IP-information services) and "pushPollSeconds" (how often pushed messages are fetched,
/// 15 by default). The server's address and the game id are in <see cref="Configs"/>.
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
        NetConnectTimeout = DeploymentSettings.GetInt("netConnectTimeout") is int t && t > 0 ? t : 30;
        OpenUserServiceStub = !string.Equals(DeploymentSettings.Get("openUserServiceStub"), "false", StringComparison.OrdinalIgnoreCase);
        PushPollSeconds = DeploymentSettings.GetInt("pushPollSeconds") is int p && p > 0 ? p : 15f;
        AesKey = DeploymentSettings.Get("aesKey");
        IpInfoHost1 = Address("ipInfoHost1");
        IpInfoHost2 = Address("ipInfoHost2");
        if (!OpenUserServiceStub) OfflineReason = "the user service is switched off";
        else if (!Configs.HasServer) OfflineReason = "no game server is configured";
        else if (AesKey == null) OfflineReason = "no payload key is configured";
        else if (!PayloadCipher.IsValidKey(AesKey)) OfflineReason = "the payload key is not 32 characters";
    }

    private static string Address(string name)
    {
        var text = DeploymentSettings.Get(name);
        if (text == null) return "";
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)) return text;
        Log.Warning($"Deployment setting '{name}' is not an http or https address and is ignored");
        return "";
    }
}
