using Zephyrine.Engine;

namespace Zephyrine.Game.Config;

/// <summary>
/// Where the game server is and who the game is on it. These come from the deployment settings
/// (<see cref="DeploymentSettings"/>: "apiHost", "gameId", "wordExplainHost2"), read once per run;
/// unset, the game runs offline.
/// </summary>
public static class Configs
{
    private static Values? _values;

    /// <summary>Base address of the game server, or "" when none is set. Only http and https addresses are taken.</summary>
    public static string apiHost => Current.ApiHost;

    /// <summary>The game's id on the server; 0 when not set.</summary>
    public static int gameId => Current.GameId;

    /// <summary>Base address of the word-explanation service, or "" when none is set.</summary>
    public static string wordExplainHost2 => Current.WordExplainHost2;

    /// <summary>Whether a game server is configured.</summary>
    public static bool HasServer => apiHost.Length > 0;

    private static Values Current
    {
        get
        {
            if (_values != null) return _values;
            _values = new Values(Address("apiHost"), DeploymentSettings.GetInt("gameId") ?? 0, Address("wordExplainHost2"));
            Runtime.RegisterStaticReset(static () => _values = null);
            return _values;
        }
    }

    private static string Address(string name)
    {
        var text = DeploymentSettings.Get(name);
        if (text == null) return "";
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)) return text;
        Log.Error($"Deployment setting '{name}' is not an http or https address and is ignored");
        return "";
    }

    private sealed record Values(string ApiHost, int GameId, string WordExplainHost2);
}
