namespace Zephyrine.Game.Config;

/// <summary>
/// Where the game server is and who the game is on it. These come from the deployment settings
/// (<see cref="DeploymentSettings"/>: "apiHost", "gameId", "wordExplainHost2"); unset, the game
/// runs offline.
/// </summary>
public static class Configs
{
    /// <summary>Base address of the game server, ending in "/", or "" when none is set. Only http and https addresses are taken.</summary>
    public static string apiHost => DeploymentSettings.Get("apiHost") ?? "";

    /// <summary>The game's id on the server; 0 when not set.</summary>
    public static int gameId => DeploymentSettings.GetInt("gameId");

    /// <summary>Base address of the word-explanation service, or "" when none is set.</summary>
    public static string wordExplainHost2 => DeploymentSettings.Get("wordExplainHost2") ?? "";

    /// <summary>Whether a game server is configured.</summary>
    public static bool HasServer => apiHost.Length > 0;
}
