using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell.Pools;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// The washer takes dirty plates from carriers while it is not washing. When the carrier walks
/// away with plates left in it, it washes them (they go back to their pool) and is busy for 7 s.
/// </summary>
public sealed class Washer : Module
{
    public const string WaitWashedPlate = "WaitWashedPlate";

    /// <summary>Seconds every wash takes.</summary>
    public const float WashTime = 7f;

    /// <summary>Slots for plates waiting to be washed.</summary>
    public List<Transform> PlateNode = new();

    /// <summary>Plates waiting to be washed, first in first out.</summary>
    public readonly Queue<Transform> Plate = new();

    public bool IsWashing;

    private float _timer;

    internal Animator? _animator;
    internal ParticleEmitter? _particleNode;

    /// <summary>Seconds into the current wash.</summary>
    public float WashTimer => _timer;

    public override void OnInit(int moduleID, ResourceType type)
    {
        base.OnInit(moduleID, type);
        RestaurantUI.ReserveSlots(PlateNode);
    }

    /// <summary>Puts a carried plate on the slot whose index is the number of plates already waiting.</summary>
    public void AddPlate(Transform plate)
    {
        int index = Plate.Count;
        var slot = index < PlateNode.Count ? PlateNode[index] : PlateNode.Count > 0 ? PlateNode[^1] : Transform;
        plate.SetParent(slot, true);
        Plate.Enqueue(plate);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != Waiter.WaiterTag || Plate.Count < 1) return;
        _animator?.SetTrigger("Washer");
        if (_particleNode != null)
        {
            RestaurantUI.SetActive(_particleNode, true);
            _particleNode.Play();
        }
        IsWashing = true;
        var pools = PoolManager.Instance;
        while (Plate.Count > 0)
        {
            var plate = Plate.Dequeue();
            plate.DOKill();
            pools?.FreeObject(WaitWashedPlate, plate.SceneObject);
        }
    }

    protected override void Update()
    {
        if (!IsWashing) return;
        _timer += Time.DeltaTime;
        if (_timer <= WashTime) return;
        IsWashing = false;
        RestaurantUI.SetActive(_particleNode, false);
        _timer = 0f;
    }
}
