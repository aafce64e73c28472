/*
 * Fixes the texts that analytics properties take, so that reporting code can share one spelling of
 * each. There is no state or logic here, and nothing checks that a value goes with the property
 * its prefix names. Being const, the values are copied into calling assemblies at compile time, so
 * an assembly built separately must be rebuilt after a change.
 */
namespace Analytics;

/// <summary>Property values: level modes and types, click, ad, exposure and purchase types, gold and stamina sources.</summary>
public static class AnalyticsValues
{
    public const string LEVEL_MODE_MAIN = "main";
    public const string LEVEL_MODE_PORTAL = "portal";
    public const string LEVEL_MODE_BOMB = "bomb";
    public const string LEVEL_MODE_DAZZLE = "dazzle";
    public const string LEVEL_MODE_CUSTOM = "custom";
    /// <summary>
    /// Same text as LEVEL_TYPE_TUTORIAL, so "tutorial" alone does not tell a mode from a type; the
    /// property carrying it does.
    /// </summary>
    public const string LEVEL_MODE_TUTORIAL = "tutorial";
    public const string LEVEL_TYPE_NORMAL = "normal";
    public const string LEVEL_TYPE_TUTORIAL = "tutorial";
    public const string LEVEL_TYPE_CUSTOM = "custom";
    public const string LEVEL_TYPE_ENDLESS = "endless";
    public const string CLICK_TYPE_RETURN_MAIN = "return_main_menu";
    public const string CLICK_TYPE_AD_HINT = "ad_reward_hint";
    public const string CLICK_TYPE_AD_GOLD = "ad_reward_gold";
    public const string CLICK_TYPE_AD_INK = "ad_reward_ink";
    public const string CLICK_TYPE_AD_STAMINA = "ad_reward_stamina";
    public const string CLICK_TYPE_RESTART = "level_restart";
    public const string CLICK_TYPE_EQUIP_DECORATION = "equip_decoration";
    public const string CLICK_TYPE_EQUIP_PERSONALIZATION = "equip_personalization";
    public const string CLICK_TYPE_EQUIP_BOX = "equip_box";
    public const string CLICK_TYPE_SETTLEMENT_RETRY = "settlement_retry";
    public const string CLICK_TYPE_SKIN_DRAW = "skin_draw";
    /// <summary>
    /// These four repeat the texts of the CLICK_TYPE_AD_ constants, so "ad_reward_hint" can be a
    /// click type or a reward type. They are separate literals: a change to one set does not reach
    /// the other.
    /// </summary>
    public const string AD_REWARD_TYPE_HINT = "ad_reward_hint";
    public const string AD_REWARD_TYPE_GOLD = "ad_reward_gold";
    public const string AD_REWARD_TYPE_INK = "ad_reward_ink";
    public const string AD_REWARD_TYPE_STAMINA = "ad_reward_stamina";
    public const string RESTART_REASON_FAILED = "failed";
    public const string RESTART_REASON_SCORE = "score";
    public const string EXPOSURE_TYPE_TUTORIAL_TOOLS = "tutorial_tools";
    public const string EXPOSURE_TYPE_CUSTOM_LEVEL = "custom_level";
    public const string EXPOSURE_TYPE_SKIN_INTERFACE = "skin_interface";
    public const string EXPOSURE_TYPE_PORTAL_LEVEL = "portal_level";
    public const string EXPOSURE_TYPE_BOMB_LEVEL = "bomb_level";
    public const string EXPOSURE_TYPE_DAZZLE_LEVEL = "dazzle_level";
    public const string PURCHASE_TYPE_GOLD = "gold_purchase";
    /// <summary>
    /// GOLD_EARN_AD_REWARD and STAMINA_RECOVER_AD_REWARD have this text too, so a count filtered by
    /// "ad_reward" alone would mix purchases, gold and stamina.
    /// </summary>
    public const string PURCHASE_TYPE_AD_REWARD = "ad_reward";
    public const string AD_TYPE_REWARD_VIDEO = "reward_video";
    public const string AD_TYPE_INTERSTITIAL = "interstitial";
    public const string AD_TYPE_BANNER = "banner";
    /// <summary>
    /// The four category texts match the field names of GoldSpentDetailData.
    /// </summary>
    public const string GOLD_CATEGORY_PROPS = "props";
    public const string GOLD_CATEGORY_SKINS = "skins";
    public const string GOLD_CATEGORY_STAMINA = "stamina";
    public const string GOLD_CATEGORY_CUSTOM_LEVEL = "custom_level_delivery";
    public const string GOLD_EARN_LEVEL_COMPLETE = "level_complete";
    public const string GOLD_EARN_AD_REWARD = "ad_reward";
    public const string GOLD_EARN_DAILY_BONUS = "daily_bonus";
    public const string GOLD_EARN_ACHIEVEMENT = "achievement";
    public const string GOLD_EARN_FEEDBACK = "feedback";
    public const string GOLD_EARN_LOTTERY = "lottery";
    public const string STAMINA_CONSUME_LEVEL_START = "level_start";
    public const string STAMINA_RECOVER_TIME = "time_recover";
    public const string STAMINA_RECOVER_PURCHASE = "purchase";
    public const string STAMINA_RECOVER_AD_REWARD = "ad_reward";
}
