/*
 * Drives a customer's visible body from its game state, once a frame. Update measures the step
 * since the last frame, feeds the pose, picks something to look at and turns the body towards it.
 * Along the way it collects the foods the customer asks for, and once the customer has a chair it
 * lays those foods on the table. Enabling the component clears this memory, so a reused customer
 * starts fresh.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Scenery.Templates;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>
/// Makes a customer read at a glance: it walks with swinging limbs, faces the counter or the
/// register it waits at, and sits down to eat with what it ordered on the table. It only reads the
/// customer; it changes nothing the customer relies on.
/// </summary>
[DrawingOnly]
public sealed class CustomerLook : Component
{
    private static readonly int WalkHash = Animator.StringToHash("Walk");

    internal Customer? _customer;
    internal PersonPose? _pose;
    internal Transform? _facing;
    internal Animator? _animator;
    internal Transform? _meal;
    internal SceneObject[] _mealLooks = Array.Empty<SceneObject>();

    private Vector3 _last;
    /// <summary>
    /// Bit i stands for OrderFoods[i] and _mealLooks[i], so both must keep the same order; foods 0
    /// and 2 give 1 + 4 = 5. An int holds 32 such bits, after which the shift wraps round.
    /// </summary>
    private int _ordered;
    private bool _mealShown;

    /// <summary>
    /// Taking the current position as the last one makes the first step start from here, not from
    /// where the customer was before it was disabled.
    /// </summary>
    protected override void OnEnable()
    {
        _last = Transform.Position;
        _ordered = 0;
        ShowMeal(false);
        if (_facing != null) _facing.LocalRotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        var customer = _customer;
        if (customer == null) return;
        float dt = Time.DeltaTime;
        var position = Transform.Position;
        float dx = position.X - _last.X, dz = position.Z - _last.Z;
        // A jump (placed at the spawn point, back from the pool) is no step.
        float travelled = MathF.Min(0.5f, MathF.Sqrt(dx * dx + dz * dz));
        _last = position;

        bool walking = _animator != null && _animator.IsInState(WalkHash);
        var state = customer.CustomerState?.CurrentDestinationType ?? CustomerDestinationType.Null;
        var need = customer.CurrentNeedFood;
        int needIndex = need != null ? OrderIndex(need.FoodsData.FoodName) : -1;
        // Only the current need can be read, so each one is noted as it comes up; by mealtime the
        // earlier ones are still known.
        if (needIndex >= 0) _ordered |= 1 << needIndex;

        bool sitting = customer.IsEating || (state == CustomerDestinationType.EatPoint && !walking && customer.IsEatingNodeShown);
        if (_pose != null)
        {
            _pose.Walking = walking;
            _pose.Travelled = travelled;
            _pose.Sitting = sitting;
        }

        // Left at zero when no case below applies, which makes Face turn the body back to the
        // customer's own rotation.
        Vector3 look = default;
        var chair = sitting ? ChairOf(customer) : null;
        if (chair != null && customer.FoodTable != null) look = customer.FoodTable.Transform.Position - chair.Transform.Position;
        else if (!walking && state == CustomerDestinationType.TakeFoodTank && customer.VisitedCounter != null) look = customer.VisitedCounter.Transform.Position - position;
        else if (!walking && state == CustomerDestinationType.CashRegister && GameManager.Current?.CashRegister != null) look = GameManager.Current.CashRegister.Transform.Position - position;
        Face(look, dt);

        // Placed once per sitting, when the chair is first found; losing the chair hides the meal
        // again.
        if (chair != null && !_mealShown)
        {
            ShowMeal(true);
            if (_meal != null)
            {
                // If chair and table share one position, +Z is used, as normalizing a zero vector
                // gives NaN.
                var dir = look.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(look.X, 0f, look.Z)) : Vector3.UnitZ;
                var at = chair.Transform.Position + dir * 0.72f;
                _meal.Position = new Vector3(at.X, StationTemplates.TableTop, at.Z);
                _meal.Rotation = MathX.LookRotation(dir, Vector3.UnitY);
            }
        }
        else if (chair == null && _mealShown) ShowMeal(false);
    }

    /// <summary>
    /// Height is ignored, so the body stays upright. The turn eases in by dt * 8 of the remaining
    /// angle, and the cap at 1 stops a frame longer than 0.125 s from overshooting.
    /// </summary>
    private void Face(Vector3 look, float dt)
    {
        if (_facing == null) return;
        var target = look.X * look.X + look.Z * look.Z > 1e-4f
            ? MathX.LookRotation(new Vector3(look.X, 0f, look.Z), Vector3.UnitY)
            : Transform.Rotation;
        _facing.Rotation = Quaternion.Slerp(_facing.Rotation, target, MathF.Min(1f, dt * 8f));
    }

    private static Chair? ChairOf(Customer customer)
    {
        var table = customer.FoodTable;
        if (table == null) return null;
        var chairs = table.Chairs;
        for (int i = 0; i < chairs.Count; i++)
            if (chairs[i].EatCustomer == customer) return chairs[i];
        return null;
    }

    /// <summary>
    /// Returns -1 for a food outside the list, which the caller then leaves out of the meal.
    /// </summary>
    private static int OrderIndex(string foodName)
    {
        var foods = CustomerTemplates.OrderFoods;
        for (int i = 0; i < foods.Length; i++)
            if (string.Equals(foods[i], foodName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Reads _ordered only at the moment of the call, so a food noted while the meal is on show
    /// appears the next time it is laid.
    /// </summary>
    private void ShowMeal(bool value)
    {
        _mealShown = value;
        for (int i = 0; i < _mealLooks.Length; i++) RestaurantLooks.SetActive(_mealLooks[i], value && (_ordered & (1 << i)) != 0);
        if (_meal != null) RestaurantLooks.SetActive(_meal.SceneObject, value);
    }
}
