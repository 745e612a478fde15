namespace Zephyrine.Game.Config;

/// <summary>How an unlock pad is paid: the <c>UnlockPointWay</c> column of the station and staff-level tables.</summary>
public enum UnlockPointWay
{
    Money = 0,
    WatchAD = 1,
}
