/*
 * Translates enum values and bools into the text that the events put in their parameters. Each Of
 * overload picks a table by the argument's type and hands it to Get, which throws for a value the
 * table lacks. LevelScene and bool have no table: a scene's text comes from its member name, so
 * renaming a LevelScene member changes what is reported. The tables are filled once, when the
 * class is initialised, and are not changed afterwards.
 */
using Kirvane.Game.Ads;
using Kirvane.Game.Analytics.Events;
using Kirvane.Game.Persistence.Enums;

namespace Kirvane.Game.Analytics;

/// <summary>The analytics backend's strings for the game's enumerations, letter for letter.</summary>
public static class WireNames
{
    /// <summary>
    /// The texts are written out instead of being derived from member names, so renaming a member
    /// in code leaves the reported text alone.
    /// </summary>
    private static readonly Dictionary<LevelDiffType, string> LevelDiff = new()
    {
        [LevelDiffType.None] = "none", [LevelDiffType.Easy] = "easy", [LevelDiffType.Normal] = "normal", [LevelDiffType.Hard] = "hard",
    };

    /// <summary>
    /// There is no "none" here: LevelType starts at Level, so an unset field is sent as "level".
    /// </summary>
    private static readonly Dictionary<LevelType, string> Level = new() { [LevelType.Level] = "level", [LevelType.Trader] = "trader" };

    private static readonly Dictionary<GameResultType, string> GameResult = new()
    {
        [GameResultType.None] = "none", [GameResultType.Win] = "win", [GameResultType.Lose] = "lose", [GameResultType.Leave] = "leave",
    };

    /// <summary>
    /// The two-digit prefix follows the number in the member's name, not its value:
    /// Step1_DataDistributor is 3 but is sent as "01_data_distributor", and Step7_AdManager is 8
    /// but is sent as "07_ad_manager".
    /// </summary>
    private static readonly Dictionary<TechnicalStepType, string> TechnicalStep = new()
    {
        [TechnicalStepType.None] = "none",
        [TechnicalStepType.Step2_TimerDistributor] = "02_timer_distributor",
        [TechnicalStepType.Step1_DataDistributor] = "01_data_distributor",
        [TechnicalStepType.Step3_LevelChanger] = "03_level_changer",
        [TechnicalStepType.Step4_InitialSceneBuilder] = "04_initial_scene_builder",
        [TechnicalStepType.Step5_AnalyticsManager] = "05_analytics_manager",
        [TechnicalStepType.Step7_AdManager] = "07_ad_manager",
    };

    /// <summary>
    /// The prefixes give an order that differs from the enum's. AbilityHint is 1 but goes out as
    /// "05_ability_hint", and SwipeHint is 2 but goes out as "01_swipe_hint", so the text cannot be
    /// computed from the value.
    /// </summary>
    private static readonly Dictionary<TutorialStepType, string> TutorialStep = new()
    {
        [TutorialStepType.None] = "none",
        [TutorialStepType.AbilityHint] = "05_ability_hint",
        [TutorialStepType.SwipeHint] = "01_swipe_hint",
        [TutorialStepType.BarrelSlashHint] = "03_barrel_slash_hint",
        [TutorialStepType.GoToExitHint] = "02_go_to_exit_hint",
        [TutorialStepType.SlashBulletHint] = "04_slash_bullet_hint",
        [TutorialStepType.ArmorSliceHint] = "06_armor_slice_hint",
    };

    private static readonly Dictionary<RateUsShowReasonType, string> RateUsReason = new()
    {
        [RateUsShowReasonType.None] = "none", [RateUsShowReasonType.NewVersion] = "new_version", [RateUsShowReasonType.NewPlayer] = "new_player",
    };

    // The sci-fi skin has no name on the backend yet; "sci_fi" follows the others so an unlock is never lost.
    private static readonly Dictionary<KatanaType, string> Skin = new()
    {
        [KatanaType.Standart] = "standart", [KatanaType.Acid] = "acid", [KatanaType.Blood] = "blood", [KatanaType.Fire] = "fire",
        [KatanaType.Ice] = "ice", [KatanaType.SciFi] = "sci_fi", [KatanaType.StarWarsLight] = "star_wars_light",
        [KatanaType.StarWarsDark] = "star_wars_dark", [KatanaType.Violet] = "violet",
    };

    private static readonly Dictionary<AdType, string> Ad = new()
    {
        [AdType.None] = "none", [AdType.Banner] = "banner", [AdType.Interstitial] = "interstitial", [AdType.Rewarded] = "rewarded",
        [AdType.InterstitialRewarded] = "interstitial_rewarded",
    };

    /// <summary>
    /// The texts do not all split at capitals: BonusSoftOnMainMenu is "bonus_soft_on_mainmenu", in
    /// one word, while Revive1 is "revive_1". Generating them from member names would change the
    /// first one.
    /// </summary>
    private static readonly Dictionary<AdPlacement, string> Placement = new()
    {
        [AdPlacement.None] = "none", [AdPlacement.LevelFinish] = "level_finish", [AdPlacement.PlayerDeath] = "player_death",
        [AdPlacement.Revive1] = "revive_1", [AdPlacement.Revive2] = "revive_2", [AdPlacement.BonusSoftOnFinish] = "bonus_soft_on_finish",
        [AdPlacement.RerollItemsOnMerchant] = "reroll_items_on_merchant", [AdPlacement.BonusItemsOnMerchant] = "bonus_items_on_merchant",
        [AdPlacement.BonusSoftOnMainMenu] = "bonus_soft_on_mainmenu", [AdPlacement.BonusSoftOnShop] = "bonus_soft_on_shop",
    };

    /// <summary>
    /// The three video ad events have separate result tables because their enums share numbers with
    /// different meanings: 1 is "success" here, "start" in Started and "watched" in Watch.
    /// </summary>
    private static readonly Dictionary<VideoAdsAvailableEventResultType, string> Available = new()
    {
        [VideoAdsAvailableEventResultType.None] = "none", [VideoAdsAvailableEventResultType.Success] = "success",
        [VideoAdsAvailableEventResultType.NotAvailable] = "not_available",
    };

    private static readonly Dictionary<VideoAdsStartedEventResultType, string> Started = new()
    {
        [VideoAdsStartedEventResultType.None] = "none", [VideoAdsStartedEventResultType.Start] = "start",
        [VideoAdsStartedEventResultType.Cancel] = "cancel",
    };

    private static readonly Dictionary<VideoAdsWatchEventResultType, string> Watch = new()
    {
        [VideoAdsWatchEventResultType.None] = "none", [VideoAdsWatchEventResultType.Watched] = "watched",
        [VideoAdsWatchEventResultType.Clicked] = "clicked", [VideoAdsWatchEventResultType.Canceled] = "canceled",
    };

    /// <summary>
    /// The overloads are chosen at compile time by the argument's enum type, so a new enum needs
    /// both a table and an overload of its own.
    /// </summary>
    public static string Of(LevelDiffType v) => Get(LevelDiff, v);

    public static string Of(LevelType v) => Get(Level, v);

    public static string Of(GameResultType v) => Get(GameResult, v);

    public static string Of(TechnicalStepType v) => Get(TechnicalStep, v);

    public static string Of(TutorialStepType v) => Get(TutorialStep, v);

    public static string Of(RateUsShowReasonType v) => Get(RateUsReason, v);

    /// <summary>
    /// The text is sent as spelled in the table, "standart" included; changing the spelling would
    /// split one skin's data under two names.
    /// </summary>
    public static string Of(KatanaType v) => Get(Skin, v);

    public static string Of(AdType v) => Get(Ad, v);

    public static string Of(AdPlacement v) => Get(Placement, v);

    public static string Of(VideoAdsAvailableEventResultType v) => Get(Available, v);

    public static string Of(VideoAdsStartedEventResultType v) => Get(Started, v);

    public static string Of(VideoAdsWatchEventResultType v) => Get(Watch, v);

    /// <summary>The level name on the wire: the scene's name in lower case.</summary>
    public static string Of(LevelScene v) => v.ToString().ToLowerInvariant();

    /// <summary>
    /// Written out by hand because bool.ToString() gives "True" and "False" with a capital.
    /// </summary>
    public static string Of(bool v) => v ? "true" : "false";

    /// <summary>
    /// Fails loudly instead of sending a made-up name. An undefined value such as (LevelDiffType)99
    /// throws with the message "LevelDiffType.99 has no wire name", so a member added to an enum
    /// must also be added to its table before it is reported.
    /// </summary>
    private static string Get<TEnum>(Dictionary<TEnum, string> table, TEnum value)
        where TEnum : struct, Enum =>
        table.TryGetValue(value, out var s) ? s : throw new KeyNotFoundException($"{typeof(TEnum).Name}.{value} has no wire name");
}
