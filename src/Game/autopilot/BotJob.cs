using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Autopilot;

/// <summary>What the bot is doing.</summary>
public enum BotWork
{
    /// <summary>Nothing worth doing: wait behind the register.</summary>
    Idle,
    /// <summary>Stand behind the register: customers pay, the pile is collected.</summary>
    Register,
    /// <summary>Stand on an unlock pad until it is bought (or the money runs out).</summary>
    Pad,
    /// <summary>Take items from a machine.</summary>
    Fetch,
    /// <summary>Put food on its counter.</summary>
    Deliver,
    /// <summary>Give raw materials to a food machine.</summary>
    Feed,
    /// <summary>Take dirty plates from a table.</summary>
    TakePlates,
    /// <summary>Put plates into a washer.</summary>
    WashPlates,
    /// <summary>Throw away what nothing takes.</summary>
    Trash,
}

/// <summary>How an errand of the bot ended.</summary>
public enum BotJobEnd
{
    Running,
    /// <summary>What it waited for happened.</summary>
    Done,
    /// <summary>Nothing changed for a while after arriving.</summary>
    Stalled,
    /// <summary>It took longer than an errand of its kind may.</summary>
    TimedOut,
    /// <summary>It got stuck on the way and gave up.</summary>
    Stuck,
    /// <summary>Its station or pad went away (bought, hidden).</summary>
    TargetGone,
}

/// <summary>
/// One errand of the bot: where to stand and what to wait for there. The bot reuses the object
/// for a later errand, so whoever keeps one beyond its events copies what it needs.
/// </summary>
public sealed class BotJob
{
    public BotWork Work;

    /// <summary>The station, register or pad of the errand (none for the trash can and idling).</summary>
    public Component? Target;

    /// <summary>The spot to stand on.</summary>
    public Vector3 StandAt;

    /// <summary>For fetching: the food and how many of it to hold before leaving.</summary>
    public int FoodID;
    public int Number;

    public double StartedAt;
    public double ArrivedAt = -1;
    public double ProgressAt;
    public int Progress;

    /// <summary>Times the bot found itself stuck on this errand; at four it gives the errand up.</summary>
    public int StuckCount;

    public bool Arrived => ArrivedAt >= 0;

    /// <summary>How the errand ended (<see cref="BotJobEnd.Running"/> while it runs).</summary>
    public BotJobEnd End;

    /// <summary>Makes this object a fresh errand.</summary>
    internal BotJob Reset(BotWork work, Component? target, Vector3 spot)
    {
        Work = work;
        Target = target;
        StandAt = spot;
        FoodID = Number = Progress = StuckCount = 0;
        StartedAt = ProgressAt = 0;
        ArrivedAt = -1;
        End = BotJobEnd.Running;
        return this;
    }

    public override string ToString() =>
        Target == null ? Work.ToString() : $"{Work} {Target.Name}" + (FoodID != 0 ? $" food {FoodID} x{Number}" : "");
}
