using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Ui.Fitting;

namespace Zephyrine.Game.Diagnostics;

/// <summary>
/// Counts, on a drawn frame, the controls the player cannot reach because something lies over
/// them: the buttons and toggles of the open dialog on top, of the HUD and of the tip panel that
/// lie under an overlay of another layer (the ad banner, a medium rectangle), and those of the HUD
/// that lie under another piece of it (the tip panel over the gear, say). Read after the frame's
/// layout; allocates nothing.
/// </summary>
public static class ControlCoverage
{
    private static readonly List<Selectable> Controls = new();

    static ControlCoverage() => Runtime.RegisterPermanentStaticReset(static () => Controls.Clear());

    /// <summary>The covered controls of this frame; 0 on a frame that is not drawn.</summary>
    public static int Count()
    {
        if (!Application.IsDrawing) return 0;
        int covered = 0;
        var top = Dialog.Topmost;
        if (top != null && !top.IsDestroyed) covered += CountIn(top.SceneObject, hud: false);
        var stage = GameManager.Current?.GameStageUi;
        if (stage != null && !stage.IsDestroyed) covered += CountIn(stage.SceneObject, hud: true);
        return covered;
    }

    private static int CountIn(SceneObject root, bool hud)
    {
        Controls.Clear();
        root.GetComponentsInChildren(Controls);
        int covered = 0;
        for (int i = 0; i < Controls.Count; i++)
        {
            var control = Controls[i];
            if (!control.IsActiveAndEnabled || !control.Interactable) continue;
            var rect = control.GetComponent<RectTransform>();
            if (rect == null) continue;
            // A row of a list scrolled out of its view is not there to be reached; only its shown part counts.
            if (!Shown(rect.ScreenRect, control.Transform, out var shown)) continue;
            if (IsCovered(shown, control.Transform, hud)) covered++;
        }
        Controls.Clear();
        return covered;
    }

    private static bool IsCovered(Rect control, Transform at, bool hud)
    {
        for (int i = 0; i < FreeArea.OverlayCount; i++)
            if (FreeArea.TryGetOverlay(i, out var overlay) && FreeArea.Overlap(control, overlay)) return true;
        if (!hud) return false;
        for (int i = 0; i < FreeArea.BandCount; i++)
        {
            if (!FreeArea.TryGetBand(i, out var band, out var piece) || IsWithin(at, piece.Transform)) continue;
            if (FreeArea.Overlap(control, band)) return true;
        }
        return false;
    }

    /// <summary>The part of a control its masks leave visible; false when they hide it all.</summary>
    private static bool Shown(Rect control, Transform at, out Rect shown)
    {
        shown = control;
        for (var t = at.Parent; t != null; t = t.Parent)
        {
            var mask = t.SceneObject.GetComponent<RectMask>();
            var view = mask != null && mask.Enabled ? t.SceneObject.GetComponent<RectTransform>() : null;
            if (view == null) continue;
            var v = view.ScreenRect;
            float x0 = Math.Max(shown.X, v.X), y0 = Math.Max(shown.Y, v.Y);
            float x1 = Math.Min(shown.XMax, v.XMax), y1 = Math.Min(shown.YMax, v.YMax);
            if (x1 <= x0 || y1 <= y0) return false;
            shown = new Rect(x0, y0, x1 - x0, y1 - y0);
        }
        return true;
    }

    private static bool IsWithin(Transform child, Transform parent)
    {
        for (var t = child; t != null; t = t.Parent)
            if (t == parent) return true;
        return false;
    }
}
