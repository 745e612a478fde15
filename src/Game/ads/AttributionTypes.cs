/*
 * Holds the names used in attribution data and events, and a hidden button switch that marks the
 * install as non-organic. The record and the constants are plain data and the switch does not use
 * them. The switch hooks its handler to the button in Awake, restarts its count in OnEnable and
 * calls SDKManager once enough clicks have come in.
 */
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Ads;

/// <summary>The keys of the attribution answer, as a record.</summary>
public sealed record AFData
{
    /// <summary>
    /// These property names equal keys of the conversion JSON, such as install_time and
    /// media_source, so a mapping by name holds only while the spelling stays the same.
    /// </summary>
    public string install_time { get; init; } = "";
    public string af_status { get; init; } = "";
    public string is_first_launch { get; init; } = "";
    public string af_referrer_customer_id { get; init; } = "";
    public string af_referrer_uid { get; init; } = "";
    public string media_source { get; init; } = "";
}

/// <summary>The attribution service's published standard in-app event and parameter names.</summary>
public static class AFInAppEvents
{
    public const string LEVEL_ACHIEVED = "af_level_achieved";
    public const string ADD_PAYMENT_INFO = "af_add_payment_info";
    public const string ADD_TO_CART = "af_add_to_cart";
    public const string ADD_TO_WISH_LIST = "af_add_to_wishlist";
    public const string COMPLETE_REGISTRATION = "af_complete_registration";
    public const string TUTORIAL_COMPLETION = "af_tutorial_completion";
    public const string INITIATED_CHECKOUT = "af_initiated_checkout";
    public const string PURCHASE = "af_purchase";
    public const string RATE = "af_rate";
    public const string SEARCH = "af_search";
    public const string SPENT_CREDIT = "af_spent_credits";
    public const string ACHIEVEMENT_UNLOCKED = "af_achievement_unlocked";
    public const string CONTENT_VIEW = "af_content_view";
    public const string SHARE = "af_share";
    public const string INVITE = "af_invite";
    public const string LOGIN = "af_login";
    public const string RE_ENGAGE = "af_re_engage";
    public const string UPDATE = "af_update";
    public const string OPENED_FROM_PUSH_NOTIFICATION = "af_opened_from_push_notification";

    /// <summary>
    /// From here on the names are for the values sent along with an event, not for events
    /// themselves.
    /// </summary>
    public const string LEVEL = "af_level";
    public const string SCORE = "af_score";
    public const string SUCCESS = "af_success";
    public const string PRICE = "af_price";
    public const string CONTENT_TYPE = "af_content_type";
    public const string CONTENT_ID = "af_content_id";
    public const string CURRENCY = "af_currency";
    public const string QUANTITY = "af_quantity";
    public const string REGISTRATION_METHOD = "af_registration_method";
    public const string DESCRIPTION = "af_description";
    public const string REVENUE = "af_revenue";
}

/// <summary>
/// A hidden switch on a button: from its eighth click on (counted since it was last enabled) every
/// click tells the attribution layer that this install is not organic.
/// </summary>
public sealed class OrganicInstallExtra : Component
{
    public const int ClicksNeeded = 8;

    public int clickCount;
    public Button? btn;
    /// <summary>
    /// Holds the delegate that Awake added so that OnDestroy removes the same one; null means Awake
    /// has not run and there is nothing to remove.
    /// </summary>
    private Action? _onClick;

    protected override void Awake()
    {
        btn = GetComponent<Button>();
        _onClick = OnClickSelf;
        // On an object without a Button nothing is hooked up and the component stays idle.
        btn?.OnClick.AddListener(_onClick);
    }

    /// <summary>
    /// The listener stays from Awake to OnDestroy; disabling the component does not remove it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_onClick != null) btn?.OnClick.RemoveListener(_onClick);
    }

    /// <summary>
    /// Seven clicks followed by a disable and an enable count for nothing: eight new ones are
    /// needed.
    /// </summary>
    protected override void OnEnable()
    {
        clickCount = 0;
        LDebug.Log("OrganicInstallExtra", "OrganicInstallExtra enabled");
    }

    private void OnClickSelf()
    {
        clickCount++;
        LDebug.Log("OrganicInstallExtra", string.Format(System.Globalization.CultureInfo.InvariantCulture, "OrganicInstallExtra OnClickSelf,clickCount:{0}", clickCount));
        if (clickCount >= ClicksNeeded) SDKManager.SetAppsFlyerNonOrganicInstall();
    }
}
