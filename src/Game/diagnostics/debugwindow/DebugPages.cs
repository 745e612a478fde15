/*
 * Draws the tabs of a debug window in immediate mode: a page gives its title and draws its content
 * anew on each Draw call. The player page shows the name of the current language, and the
 * advertisement page turns button presses straight into calls on the ad module or the loading
 * dialog.
 */
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Localization;

namespace Zephyrine.Game.Diagnostics.DebugWindow;

/// <summary>One tab of the debug window.</summary>
public interface IDebugPage
{
    string Title { get; }
    void Draw();
}

public sealed class DebugLevel : IDebugPage
{
    public string Title => "Level";
    public void Draw() { }
}

/// <summary>The player's settings: the language in use.</summary>
public sealed class DebugPlayer : IDebugPage
{
    public string Title => "Player";
    private string _glyphsOf = "";

    public void Draw()
    {
        var name = LocalizationManager.Instance.Model.CurrentLanguage?.LanguageName ?? "";
        // Compares objects, not characters, so an unchanged name costs no glyph request on later
        // draws; an equal name in a new string object only brings one more request.
        if (!ReferenceEquals(name, _glyphsOf))
        {
            Gui.RequestGlyphs(name);
            _glyphsOf = name;
        }
        Gui.BeginHorizontal();
        Gui.Label("language:");
        Gui.Label(name);
        Gui.EndHorizontal();
    }
}

/// <summary>Buttons that try the advertisements with the placement "test".</summary>
public sealed class DebugAD : IDebugPage
{
    public const string Placement = "test";
    public string Title => "AD";

    public void Draw()
    {
        if (Gui.Button("ShowBanner", 0, 40)) ADMudule.ShowBanner();
        if (Gui.Button("HideBanner", 0, 40)) ADMudule.HideBanner();
        if (Gui.Button("ShowInterstitial", 0, 40)) ADMudule.ShowInterstitialAds(Placement, null);
        if (Gui.Button("ShowRewarded", 0, 40)) ADMudule.ShowRewardedAd(Placement, null);
        if (Gui.Button("Show waiting ad dialog", 0, 40)) OpenWaitingAdDialog();
    }

    /// <summary>Opens the game's one ad-loading dialog (the pooled one), unless it is open already.</summary>
    private static void OpenWaitingAdDialog()
    {
        // With no manager or no such dialog the button does nothing, and a dialog already open is
        // not activated a second time.
        var dialog = DialogManager.Instance?.GetDialog<ADLoadingDialog>();
        if (dialog != null && !dialog.IsOpen) dialog.Activate();
    }
}

public sealed class DebugGoldenKey : IDebugPage
{
    public string Title => "GoldenKey";
    public void Draw() { }
}
