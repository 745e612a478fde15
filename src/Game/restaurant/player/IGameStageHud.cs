namespace Zephyrine.Game.Restaurant.Player;

/// <summary>
/// What the player's side of the restaurant asks of the in-game HUD (the component the restaurant
/// controller holds as <see cref="GameManager.GameStageUi"/>): the wallet's shake when money is
/// short, and whether the loading cover is up.
/// </summary>
public interface IGameStageHud
{
    /// <summary>Shakes the wallet display; called at most every 0.3 s while the player lacks money on a pad.</summary>
    void NotEnoughMoney();

    /// <summary>The loading cover is shown; the unlock guide waits before it flies the camera.</summary>
    bool IsLoadingPageShown { get; }

    /// <summary>Shows, for this frame, the ring that fills over <paramref name="world"/> before a video starts.</summary>
    void ShowVideoCountdown(System.Numerics.Vector3 world, string reward, float progress);
}
