using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Pools;

/// <summary>One configured pool: its id, the template its objects are made from, and how many are made in advance.</summary>
public sealed class ObjectPoolInfo
{
    public string ID = "";
    public Template? Template;
    public int InitialCapacity;

    public ObjectPoolInfo() { }

    public ObjectPoolInfo(string id, Template? template, int initialCapacity)
    {
        ID = id;
        Template = template;
        InitialCapacity = initialCapacity;
    }
}
