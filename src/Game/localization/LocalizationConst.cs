namespace Vexa.Localizetion;

/// <summary>The keys of the text tables the game's code looks up (labels carry theirs in their components).</summary>
public static class LocalizationConst
{
    // Common.
    public const string LOADING = "loading";
    public const string VIDEO_NOT_READY = "video_not_ready";
    public const string OK = "ok";
    public const string NOT_OPEN_YET = "not_open_yet";

    // Restaurant: HUD.
    public const string HUD_STAGE = "hud_stage";
    public const string HUD_TAKE_REST = "hud_take_rest";

    // Restaurant: pads and their tips (the tip keys are the design tables' TipTag values).
    public const string PAD_UNLOCK = "pad_unlock";
    public const string PAD_LEVEL_UP = "pad_level_up";
    public const string TIP_COLAMACHINE = "Tip_ColaMachine";
    public const string TIP_COLACOUNTER = "Tip_ColaCounter";
    public const string TIP_TABLE = "Tip_Table";
    public const string TIP_WASHER = "Tip_Washer";
    public const string TIP_STAFFLEVEL = "Tip_StaffLevel";
    public const string TIP_REGISTER = "Tip_Register";
    public const string VIDEO_COUNTDOWN = "video_countdown";
    public const string TIP_WATCHADPAD = "Tip_WatchAdPad";
    public const string TIP_FOODMACHINE = "Tip_FoodMachine";
    public const string TIP_LEVELUPSTATION = "Tip_LevelUpStation";
    public const string TIP_HIRESTAFF = "Tip_HireStaff";

    // Restaurant: the carrier and the customers.
    public const string CARRIER_MAX = "carrier_max";
    public const string CUSTOMER_GIVE_UP = "customer_give_up";
    public const string CUSTOMER_CHECKOUT = "customer_checkout";
    public const string CUSTOMER_LINE_UP = "customer_line_up";
    public const string CUSTOMER_CLEAN_TABLE = "customer_clean_table";
    public const string CUSTOMER_NEED_MORE = "customer_need_more";
    public const string CUSTOMER_TALK_1 = "customer_talk_1";
    public const string CUSTOMER_TALK_2 = "customer_talk_2";
    public const string CUSTOMER_TALK_3 = "customer_talk_3";
    public const string CUSTOMER_TALK_4 = "customer_talk_4";

    /// <summary>The talk lines in the order of <c>TextConst.NormalCustomerTalk</c>.</summary>
    public static readonly string[] CUSTOMER_TALK = { CUSTOMER_TALK_1, CUSTOMER_TALK_2, CUSTOMER_TALK_3, CUSTOMER_TALK_4 };

    /// <summary>A food's name as shown to the player: this prefix and the catalogue's FoodName ("food_Cola").</summary>
    public const string FOOD_PREFIX = "food_";

    // Guidance: the first-move hint, the pads' station names and the tip panel's keys.
    public const string GUIDE_WALK = "guide_walk";
    public const string PAD_NAME_MACHINE = "pad_name_machine";
    public const string PAD_NAME_COUNTER = "pad_name_counter";
    public const string PAD_NAME_TABLE = "pad_name_table";
    public const string PAD_NAME_SINK = "pad_name_sink";
    public const string PAD_NAME_STAFF = "pad_name_staff";
    public const string PAD_NAME_TRAINING = "pad_name_training";
    public const string TIP_CLOSE_KEYS = "tip_close_keys";
    public const string BUBBLE_COUNT = "bubble_count";
}
