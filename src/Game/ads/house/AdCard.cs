/*
 * Builds the card's UI elements once and refills them for whichever creative is shown. Build picks
 * sizes and anchors for the layout and creates the icon images up front; Show then applies a
 * creative's colours, icons and resting places and calls RefreshTexts. Animate has to be called
 * repeatedly after Show, since it moves the icons around the places and count that Show recorded.
 * RefreshTexts can also be called alone to read the texts again for the current creative.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Ads.House;

/// <summary>
/// The face of one house ad: a coloured card with the "Ad" mark, a headline, the dishes' icons,
/// a line of copy and a "Play now" button, laid out as a banner strip, a square or a full screen.
/// </summary>
internal sealed class AdCard
{
    public enum Layout { Strip, Square, FullScreen }

    private const int MaxIcons = 5;

    private readonly Layout _layout;
    private readonly Image _background;
    private readonly Text _title;
    /// <summary>
    /// Null except in the full-screen layout, so code that uses it needs a null check.
    /// </summary>
    private readonly Text? _body;
    private readonly Text _tag;
    private readonly Text _ctaLabel;
    private readonly Image _cta;
    private readonly Image[] _icons = new Image[MaxIcons];
    /// <summary>
    /// Resting place of each shown icon. Animate adds its offset to this and not to the current
    /// position, so the bobbing does not drift.
    /// </summary>
    private readonly Vector2[] _iconHome = new Vector2[MaxIcons];
    /// <summary>
    /// Needs at least one entry in HouseAdCreatives.All, or constructing a card throws.
    /// </summary>
    private HouseAdCreative _creative = HouseAdCreatives.All[0];
    private int _creativeIndex;
    private int _iconCount;
    private readonly float _iconSize;

    public RectTransform Root => _background.RectTransform;

    private AdCard(Layout layout, Image background, Text title, Text? body, Text tag, Image cta, Text ctaLabel, float iconSize)
    {
        _layout = layout;
        _background = background;
        _title = title;
        _body = body;
        _tag = tag;
        _cta = cta;
        _ctaLabel = ctaLabel;
        _iconSize = iconSize;
    }

    /// <summary>
    /// Texts stay empty and the icons stay stacked in the centre until Show is called.
    /// </summary>
    public static AdCard Build(Transform parent, Vector2 size, Layout layout, Action onCta)
    {
        var bg = UIFactory.Image("House Ad", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Color.White, roundness: layout == Layout.Strip ? 0.35f : 0.12f);
        // A strip's background is no raycast target, so it does not catch pointer input itself;
        // the backgrounds of the other layouts do.
        bg.RaycastTarget = layout != Layout.Strip;
        var t = bg.Transform;
        Text title, tag;
        Text? body = null;
        Button cta;
        float iconSize;
        switch (layout)
        {
            case Layout.Strip:
                tag = UIFactory.Text("Ad Mark", t, new Vector2(0f, 1f), new Vector2(22, -14), new Vector2(40, 22), "", 16f, Color.White);
                title = UIFactory.Text("Title", t, new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(380, 70), "", 26f, Color.White);
                cta = UIFactory.Button("Play Now", t, new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(140, 52), Color.White, "", 22f);
                iconSize = 62f;
                break;
            case Layout.Square:
                tag = UIFactory.Text("Ad Mark", t, new Vector2(0f, 1f), new Vector2(26, -14), new Vector2(44, 22), "", 16f, Color.White);
                title = UIFactory.Text("Title", t, new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(270, 56), "", 22f, Color.White);
                title.WordWrap = true;
                cta = UIFactory.Button("Play Now", t, new Vector2(0.5f, 0f), new Vector2(0, 34), new Vector2(170, 46), Color.White, "", 22f);
                iconSize = 56f;
                break;
            default:
                tag = UIFactory.Text("Ad Mark", t, new Vector2(0f, 1f), new Vector2(40, -28), new Vector2(60, 30), "", 22f, Color.White);
                title = UIFactory.Text("Title", t, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(800, 70), "", 50f, Color.White);
                body = UIFactory.Text("Body", t, new Vector2(0.5f, 0f), new Vector2(0, 165), new Vector2(760, 80), "", 28f, Color.White);
                body.WordWrap = true;
                cta = UIFactory.Button("Play Now", t, new Vector2(0.5f, 0f), new Vector2(0, 78), new Vector2(260, 66), Color.White, "", 30f);
                iconSize = 150f;
                break;
        }
        cta.OnClick.AddListener(onCta);
        var ctaLabel = UIFactory.Text("Label", cta.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, "", layout == Layout.FullScreen ? 30f : 22f, Color.FromHex("3A2A1E"));
        ctaLabel.RectTransform.Stretch();
        ctaLabel.OutlineColor = Color.Clear;
        var ctaImage = cta.SceneObject.GetComponent<Image>()!;
        var card = new AdCard(layout, bg, title, body, tag, ctaImage, ctaLabel, iconSize);
        for (int i = 0; i < MaxIcons; i++)
            card._icons[i] = UIFactory.Image("Icon " + i, t, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize), Color.White);
        return card;
    }

    public void Show(int creative)
    {
        // Out-of-range numbers do not throw: -1 shows the first creative, and a number past the
        // end shows the last.
        _creativeIndex = Math.Clamp(creative, 0, HouseAdCreatives.All.Length - 1);
        _creative = HouseAdCreatives.All[_creativeIndex];
        _background.Color = _creative.Background;
        _cta.Color = _creative.Accent;
        _tag.Color = _creative.Accent;
        _iconCount = Math.Min(MaxIcons, _creative.Icons.Length);
        // A strip shows at most 3 icons: a creative with 5 gives 3 there and 5 in the other
        // layouts. The rest are deactivated, and Animate then moves just the shown ones.
        int shown = _layout == Layout.Strip ? Math.Min(3, _iconCount) : _iconCount;
        for (int i = 0; i < MaxIcons; i++)
        {
            var icon = _icons[i];
            bool on = i < shown;
            icon.SceneObject.SetActive(on);
            if (!on) continue;
            icon.Sprite = GameIcons.For(_creative.Icons[i]);
            _iconHome[i] = IconPlace(i, shown);
            icon.RectTransform.AnchoredPosition = _iconHome[i];
        }
        _iconCount = shown;
        RefreshTexts();
    }

    /// <summary>
    /// Strip icons start at x = -304 and step 62 * 0.62 = 38.44, less than their width, so
    /// neighbours overlap. The other layouts centre the row: a square with 4 icons steps 58.8 and
    /// gives -88.2, -29.4, 29.4 and 88.2. Dividing by 2f keeps the half step that an even count
    /// needs.
    /// </summary>
    private Vector2 IconPlace(int i, int count)
    {
        switch (_layout)
        {
            case Layout.Strip:
                return new Vector2(-364 + 60 + i * (_iconSize * 0.62f), 0);
            case Layout.Square:
                return new Vector2((i - (count - 1) / 2f) * (_iconSize * 1.05f), 2);
            default:
                return new Vector2((i - (count - 1) / 2f) * (_iconSize * 1.15f), 20);
        }
    }

    /// <summary>The icons bob a little, each a step behind the last (unscaled time; nothing allocated).</summary>
    public void Animate()
    {
        float t = Time.UnscaledTime;
        float lift = _layout == Layout.FullScreen ? 10f : 4f;
        // One bob lasts 2π/3, about 2.1 seconds, and moves 10 units either way in full screen, 4
        // otherwise. The 0.9 phase step makes each icon reach its peak 0.3 seconds before the one
        // to its left.
        for (int i = 0; i < _iconCount; i++)
            _icons[i].RectTransform.AnchoredPosition = _iconHome[i] + new Vector2(0, lift * MathF.Sin(t * 3f + i * 0.9f));
    }

    /// <summary>
    /// Before Show has run, the index is 0 and the first creative's texts are used.
    /// </summary>
    public void RefreshTexts()
    {
        _title.Value = HouseAdTexts.Title(_creativeIndex);
        if (_body != null) _body.Value = HouseAdTexts.Body(_creativeIndex);
        _tag.Value = HouseAdTexts.Mark;
        _ctaLabel.Value = HouseAdTexts.PlayNow;
    }
}
