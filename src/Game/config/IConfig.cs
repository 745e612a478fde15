namespace Zephyrine.Game.Config;

/// <summary>A row of a design table, found by its integer id.</summary>
public interface IConfig
{
    int ID { get; }
}
