using System.Numerics;
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Restaurant.Settings;

/// <summary>
/// How the restaurant reaches its settings: the gear at the top right of the HUD and Escape
/// pressed while no dialog is open. Also puts the scene's dialog manager in place.
/// </summary>
public static class SettingsMenu
{
    public const string GearIcon = "gear";

    /// <summary>The gear button on the HUD's canvas, and the dialog manager (made once per scene) that Escape goes through.</summary>
    public static Button AddGear(Scene scene, Transform hudRoot)
    {
        var manager = Runtime.Current.World.FindObjectOfType<DialogManager>();
        manager ??= scene.Add(new SceneObject("Dialogs")).AddComponent<DialogManager>();
        manager.EscapeWithoutDialog += Open;

        var gear = UIFactory.Button("Settings", hudRoot, new Vector2(1f, 1f), new Vector2(-52, -46), new Vector2(64, 64), Color.FromHex("3B2A1Fcc"), "");
        gear.GetComponent<Image>()!.Roundness = 0.5f;
        gear.SceneObject.AddComponent<KeepLabelsClear>();
        UIFactory.Image("Gear", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(46, 46), Color.White, Gear());
        gear.OnClick.AddListener(Open);
        return gear;
    }

    /// <summary>Opens the settings, unless they are open already.</summary>
    public static void Open()
    {
        if (!DialogManager.IsInited) return;
        var settings = DialogManager.Instance!.GetDialog<SettingsDialog>();
        if (settings != null && !settings.IsOpen) settings.Activate();
    }

    private static Sprite Gear()
    {
        var existing = Sprites.Get(GearIcon);
        if (existing != null) return existing;
        var light = Color.FromHex("FFF6E6");
        var sprite = new Sprite(GearIcon);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.44f;
            sprite.Line(light, new Vector2(0.5f, 0.5f) - d, new Vector2(0.5f, 0.5f) + d, 0.16f);
        }
        sprite.Circle(light, 0.5f, 0.5f, 0.34f).Circle(Color.FromHex("3B2A1F"), 0.5f, 0.5f, 0.14f);
        Sprites.Register(sprite);
        return sprite;
    }
}
