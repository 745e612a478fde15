using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Tests.Audio;

namespace Zephyrine.Game.Tests.UIToolkit;

/// <summary>A dialog with a canvas and no animator: it goes away at once.</summary>
public sealed class PlainDialog : Dialog
{
    public static SceneObject Build()
    {
        var root = UIFactory.Canvas(nameof(PlainDialog));
        var backdrop = UIFactory.Image("Backdrop", root.Transform, new System.Numerics.Vector2(0.5f, 0.5f), default, default, Color.Black.WithAlpha(0.5f));
        backdrop.RectTransform.Stretch();
        backdrop.RaycastTarget = true;
        root.AddComponent<PlainDialog>();
        return root;
    }
}

/// <summary>A second and third plain dialog, for stacking.</summary>
public sealed class OtherDialog : Dialog
{
    public static SceneObject Build()
    {
        var root = UIFactory.Canvas(nameof(OtherDialog));
        root.AddComponent<OtherDialog>();
        return root;
    }
}

public sealed class ThirdDialog : Dialog
{
    public static SceneObject Build()
    {
        var root = UIFactory.Canvas(nameof(ThirdDialog));
        root.AddComponent<ThirdDialog>();
        return root;
    }
}

/// <summary>A dialog built on the game's frame: close button and the Show/Hide animator.</summary>
public sealed class AnimatedDialog : Dialog
{
    public static SceneObject Build()
    {
        var frame = DialogLook.Frame(nameof(AnimatedDialog), new System.Numerics.Vector2(400, 300));
        frame.AddDialog<AnimatedDialog>();
        return frame.Root;
    }
}

/// <summary>
/// The audio fixture (sound points, the audio manager, recorded analytics) plus the clip holder and
/// a dialog manager, with the test dialogs registered beside the game's own.
/// </summary>
public sealed class DialogFixture : IDisposable
{
    public DialogFixture()
    {
        Audio = new AudioFixture();
        var clips = new SceneObject("Clips");
        clips.AddComponent<AudioClipHelper>();
        Scenes.ActiveScene.Add(clips);
        var obj = new SceneObject("Dialogs");
        Manager = obj.AddComponent<DialogManager>();
        Scenes.ActiveScene.Add(obj);
        RestaurantDialogs.Register();
        DialogTemplates.Register<PlainDialog>(PlainDialog.Build);
        DialogTemplates.Register<OtherDialog>(OtherDialog.Build);
        DialogTemplates.Register<ThirdDialog>(ThirdDialog.Build);
        DialogTemplates.Register<AnimatedDialog>(AnimatedDialog.Build);
        World.Step();
    }

    public AudioFixture Audio { get; }
    public TestWorld World => Audio.World;
    public DialogManager Manager { get; }
    public List<string> Events => Audio.Analytics.Events;

    public T Open<T>() where T : Dialog
    {
        var dialog = Manager.GetDialog<T>()!;
        dialog.Activate();
        return dialog;
    }

    /// <summary>Holds a key down for one frame, then lets it go.</summary>
    public void Press(Key key) => Press(key, () => World.Step(2));

    /// <summary>Holds a key down for the first frame <paramref name="step"/> runs, then lets it go.</summary>
    public static void Press(Key key, Action step)
    {
        var source = new KeySource(key);
        Input.AddSource(source);
        step();
        Input.RemoveSource(source);
    }

    /// <summary>Down in the first frame, up in every one after.</summary>
    private sealed class KeySource(Key key) : IInputSource
    {
        private int _frames;

        public void Apply(InputState state, float deltaTime) => state.SetKey(key, _frames++ == 0);
    }

    public void Dispose() => Audio.Dispose();
}
