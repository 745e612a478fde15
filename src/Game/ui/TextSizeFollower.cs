using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Ui;

/// <summary>
/// Draws every text under its object at the player's text size (<see cref="ComfortSettings.TextScale"/>):
/// each grows from the size it was made with, as far as its box still holds it, and never below its
/// own size. A text is fitted again when its words or its box change; at 100 % every text is left as made.
/// Put on the roots of the HUD and of every dialog; world labels keep their size.
/// </summary>
public sealed class TextSizeFollower : Component
{
    /// <summary>Frames between looks for texts added under the root (rows of a list, a dialog's late parts).</summary>
    private const int RescanFrames = 30;

    private sealed class Entry
    {
        public Text Text = null!;
        public float Base;
        public int BaseMax;
        public string? Value;
        public float BoxWidth, BoxHeight;
        public float Applied;
    }

    private readonly List<Entry> _entries = new();
    private readonly Dictionary<Text, Entry> _byText = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _found = new();
    private float _scale = 1f;
    private bool _applied;
    private int _rescanIn;
    private Action? _onChanged;
    private Predicate<Entry>? _removeGone;

    /// <summary>The scale the texts were last fitted to.</summary>
    public float Scale => _scale;

    protected override void OnEnable()
    {
        _onChanged ??= OnChanged;
        ComfortSettings.Changed += _onChanged;
        _rescanIn = 0;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_onChanged != null) ComfortSettings.Changed -= _onChanged;
    }

    private void OnChanged()
    {
        _rescanIn = 0;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Fits every text that changed since the last frame (all of them when the size changed).</summary>
    public void Apply()
    {
        float scale = ComfortSettings.TextScale;
        bool scaleChanged = scale != _scale;
        _scale = scale;
        if (scale == 1f && !_applied) return;
        if (scaleChanged || --_rescanIn <= 0)
        {
            _rescanIn = RescanFrames;
            Collect();
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Text.IsDestroyed) continue;
            Fit(e, scaleChanged);
        }
        _applied = scale != 1f;
    }

    private void Collect()
    {
        _found.Clear();
        SceneObject.GetComponentsInChildren(_found, includeInactive: true);
        for (int i = 0; i < _found.Count; i++)
        {
            var text = _found[i];
            if (_byText.ContainsKey(text)) continue;
            var entry = new Entry
            {
                Text = text,
                Base = text is SmartLocalizedText { UseBestFit: true } smart ? smart.MaxSize : text.FontSize,
                BaseMax = text is SmartLocalizedText best ? best.MaxSize : 0,
                Applied = -1f,
            };
            _byText[text] = entry;
            _entries.Add(entry);
        }
        _removeGone ??= e => e.Text.IsDestroyed && _byText.Remove(e.Text);
        _entries.RemoveAll(_removeGone);
    }

    private void Fit(Entry e, bool force)
    {
        var text = e.Text;
        var rect = text.SceneObject.GetComponent<RectTransform>();
        // A counter's digits change every few frames: it is fitted when the size or its box changes.
        string? value = text.ShowsNumber ? e.Value : text.Value;
        float w = 0f, h = 0f;
        if (rect != null)
        {
            var size = rect.Size;
            if (size.X <= 0f || size.Y <= 0f) size = rect.SizeDelta;
            w = size.X;
            h = size.Y;
        }
        if (!force && ReferenceEquals(value, e.Value) && w == e.BoxWidth && h == e.BoxHeight && text.FontSize == e.Applied) return;
        e.Value = value;
        e.BoxWidth = w;
        e.BoxHeight = h;

        if (text is SmartLocalizedText { UseBestFit: true } smart)
        {
            // Its own best fit keeps it in its box for every later text: it only needs the larger ceiling.
            smart.MaxSize = (int)MathF.Round(e.BaseMax * _scale);
            smart.FitBestSize();
            e.Applied = text.FontSize;
            return;
        }
        float target = MathF.Round(e.Base * _scale);
        float chosen = e.Base;
        if (target > e.Base && w > 0f && h > 0f)
        {
            string shown = text.ShowsNumber ? text.Number.ToString(System.Globalization.CultureInfo.InvariantCulture) : value ?? "";
            for (float f = target; f > e.Base; f -= 1f)
            {
                if (!Fits(text, shown, f, w, h)) continue;
                chosen = f;
                break;
            }
        }
        text.FontSize = chosen;
        e.Applied = chosen;
    }

    /// <summary>Whether <paramref name="value"/> at <paramref name="size"/> fits a box of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static bool Fits(Text text, string value, float size, float width, float height)
    {
        if (string.IsNullOrEmpty(value)) return size * 1.2f <= height + 0.5f;
        var measured = text.WordWrap ? TextLayout.WrapMeasured(value, size, width).Size : TextLayout.Measure(value, size);
        return measured.X <= width + 0.5f && measured.Y <= height + 0.5f;
    }
}
