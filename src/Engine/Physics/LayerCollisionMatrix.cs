namespace Zephyrine.Engine;

/// <summary>
/// Which pairs of layers (0 to 31) interact. Layers that ignore each other neither block nor
/// report triggers. Every pair interacts until told otherwise.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] _masks = new uint[32];

    public LayerCollisionMatrix() => Reset();

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        Check(a);
        Check(b);
        if (ignore)
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
        else
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        Check(a);
        Check(b);
        return (_masks[a] & (1u << b)) == 0;
    }

    /// <summary>True when colliders on these layers block each other and report triggers.</summary>
    public bool Interact(int a, int b) => (_masks[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>Every layer interacts with every layer again.</summary>
    public void Reset() => Array.Fill(_masks, uint.MaxValue);

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
    }
}
