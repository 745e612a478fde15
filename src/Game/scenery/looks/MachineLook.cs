/*
 * Reads a production point each frame and turns its stock, ingredients and timer into a bar fill,
 * a lamp colour and a shake. Nothing is written back to the machine, and each visual part may be
 * left null.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>A machine's progress bar and status lamp, and a little shake while it works.</summary>
[DrawingOnly]
public sealed class MachineLook : Component
{
    private static readonly Color Working = Color.FromHex("7CD14E");
    private static readonly Color Full = Color.FromHex("F2C94C");
    private static readonly Color Waiting = Color.FromHex("9AA0A6");

    internal FoodProductPoint? _machine;
    internal SceneObject? _bar;
    internal Transform? _barFill;
    internal float _barWidth = 1f;
    internal ShapeRenderer? _lamp;
    internal Transform? _shaker;

    private float _time;

    protected override void Awake() => RestaurantLooks.FaceFront(_bar);

    protected override void Update()
    {
        var machine = _machine;
        if (machine == null) return;
        _time += Time.DeltaTime;
        bool full = machine.ProductNumber >= machine.MaxFoodPutNumber;
        // A full machine never counts as producing, even with ingredients ready; one that needs no
        // raw materials produces whenever it has room.
        bool producing = !full && (!machine.IsNeedRawMaterials || machine.IsIngredientsSufficient);
        // The speed acts as a duration: a timer of 1.5 against 3 gives 0.5. Zero or less gives 0,
        // which also hides the bar.
        float t = machine.ProductSpeed > 0 ? Math.Clamp(machine.ProductionTimer / machine.ProductSpeed, 0f, 1f) : 0f;
        if (_bar != null) RestaurantLooks.SetActive(_bar, producing && t > 0f);
        if (_barFill != null && producing) RestaurantLooks.Fill(_barFill, t, _barWidth);
        if (_lamp != null) _lamp.Color = producing ? Working : full ? Full : Waiting;
        // Only machines that use ingredients shake, by 0.02 radians (about 1.1 degrees) each way;
        // otherwise identity sets the part upright again.
        if (_shaker != null)
            _shaker.LocalRotation = producing && machine.IsNeedRawMaterials
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(_time * 28f) * 0.02f)
                : Quaternion.Identity;
    }
}
