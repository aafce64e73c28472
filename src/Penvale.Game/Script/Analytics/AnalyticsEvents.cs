/*
 * Holds the event names as string constants, with no logic of its own. The text is what identifies
 * an event, so changing a value changes the name reported, while renaming a constant does not.
 * AnalyticsEventData accepts any string as its name and checks none against this list, so a
 * mistyped literal still compiles.
 */
namespace Analytics;

/// <summary>Event names the game reports. Click and exposure events reach the platform as "click_" or
/// "exposure_" followed by their type, so a few names sent (such as "click_equip_personalization") have no constant.</summary>
public static class AnalyticsEvents
{
    public const string USER_LOGIN = "user_login";
    public const string USER_LOGOUT = "user_logout";
    public const string LEVEL_START = "level_start";
    public const string LEVEL_COMPLETE = "level_complete";
    public const string LEVEL_RESTART = "level_restart";
    public const string LEVEL_FAIL = "level_fail";
    /// <summary>
    /// An exposure name must equal the prefix plus the type passed: type "tutorial_tools" gives
    /// this value. The "_first" names are separate events with their own full type, here
    /// "tutorial_tools_first".
    /// </summary>
    public const string EXPOSURE_TUTORIAL_TOOLS = "exposure_tutorial_tools";
    public const string EXPOSURE_TUTORIAL_TOOLS_FIRST = "exposure_tutorial_tools_first";
    public const string EXPOSURE_CUSTOM_LEVEL = "exposure_custom_level";
    public const string EXPOSURE_CUSTOM_LEVEL_FIRST = "exposure_custom_level_first";
    /// <summary>
    /// Unlike the other exposure names here, this one has no "_first" partner.
    /// </summary>
    public const string EXPOSURE_SKIN_INTERFACE = "exposure_skin_interface";
    public const string EXPOSURE_PORTAL_LEVEL = "exposure_portal_level";
    public const string EXPOSURE_PORTAL_LEVEL_FIRST = "exposure_portal_level_first";
    public const string EXPOSURE_BOMB_LEVEL = "exposure_bomb_level";
    public const string EXPOSURE_BOMB_LEVEL_FIRST = "exposure_bomb_level_first";
    public const string EXPOSURE_DAZZLE_LEVEL = "exposure_dazzle_level";
    public const string EXPOSURE_DAZZLE_LEVEL_FIRST = "exposure_dazzle_level_first";
    /// <summary>
    /// Names built from a prefix and a type do not read these constants, so a changed value has to
    /// be matched by the type, such as "equip_box" for "click_equip_box".
    /// </summary>
    public const string CLICK_RETURN_MAIN_MENU = "click_return_main_menu";
    public const string CLICK_AD_REWARD_HINT = "click_ad_reward_hint";
    public const string CLICK_AD_REWARD_GOLD = "click_ad_reward_gold";
    public const string CLICK_AD_REWARD_INK = "click_ad_reward_ink";
    public const string CLICK_LEVEL_RESTART = "click_level_restart";
    public const string CLICK_EQUIP_DECORATION = "click_equip_decoration";
    public const string CLICK_EQUIP_BOX = "click_equip_box";
    public const string CLICK_SETTLEMENT_RETRY = "click_settlement_retry";
    public const string CLICK_SKIN_DRAW = "click_skin_draw";
    public const string CUSTOM_LEVEL_START_CREATE = "custom_level_start_create";
    public const string CUSTOM_LEVEL_PUBLISH = "custom_level_publish";
    public const string CUSTOM_LEVEL_PLAY = "custom_level_play";
    public const string PURCHASE_GOLD = "purchase_gold";
    /// <summary>
    /// Distinct from the "click_ad_reward_" names above: it lacks the click prefix, so a click type
    /// cannot produce it.
    /// </summary>
    public const string AD_REWARD = "ad_reward";
    public const string USE_HINT = "use_hint";
    public const string USE_DOUBLE_INK = "use_double_ink";
    public const string ACHIEVEMENT_LEVEL_MILESTONE = "achievement_level_milestone";
    public const string GOLD_EARNED = "gold_earned";
    public const string GOLD_SPENT = "gold_spent";
    public const string STAMINA_CONSUMED = "stamina_consumed";
    public const string STAMINA_RECOVERED = "stamina_recovered";
    public const string FEEDBACK_SUBMITTED = "feedback_submitted";
}
