using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Config;

/// <summary>General settings of the game, read from Resources/GameConfig.json (defaults when it is missing).</summary>
public sealed class GameConfig : ScriptableSingleton<GameConfig>
{
    /// <summary>Address of the privacy-policy page (deployment setting "privacyPolicyUrl").</summary>
    public string URLPrivacyPolicy = DeploymentSettings.Get("privacyPolicyUrl") ?? "";

    /// <summary>Address of the game's store page (deployment setting "storePageUrl").</summary>
    public string GooglePlayURL = DeploymentSettings.Get("storePageUrl") ?? "";

    /// <summary>Where feedback mail goes (deployment setting "supportEmail").</summary>
    public string SupportEmail = DeploymentSettings.Get("supportEmail") ?? "";

    public string FeedbackSubject = "Suggestion about Zephyrine";
    public string FeedbackBody = "Hello Zephyrine Team, \n";
    public string? BundleVersionCode;

    /// <summary>Appended to the device id at guest login.</summary>
    public string DebugUserString = "+ab1";

    public int LevelFixedRewardCoin = 10;
    public int LevelFixedRewardActionPoint = 1;
    public int DailyChallengeFixedRewardCoin = 20;
    public int DailyChallengeFixedActionPoint = 2;
    public int ReviveCoinPrice = 60;
    public int SavingPotMaxCoin = 480;
    public int LevelFixedRewardSavingPotCoin = 30;
    public int StartValidLevel_EndLogic = 5;
    public int ReviveAddTime = 60;

    /// <summary>"Zephyrine\t\n0.1.0.{BundleVersionCode}".</summary>
    public static string GetVersionInfo() => Application.ProductName + "\t\n" + Application.Version + "." + Instance.BundleVersionCode;
}
