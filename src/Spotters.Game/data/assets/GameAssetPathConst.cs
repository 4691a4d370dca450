/*
 * Builds the project paths under which content tables, settings assets, textures and materials are
 * looked up. Fixed paths are compile-time constants joined from two private folder prefixes, and
 * paths that depend on an id or a name come from small methods. ShippedCsvPaths gathers the table
 * constants into one list for callers that handle them together. Nothing here touches the disk or
 * checks that a path exists.
 */
using System.Globalization;

namespace Spotters.Game.Data.Assets;

/// <summary>The project paths of the content tables, settings assets, textures and materials.</summary>
public static class GameAssetPathConst
{
    public const string UIEffectVariantCollection = "Assets/GameResources/Shaders/UIEffectTMPShader/UIEffectShaderVariants.shadervariants";

    /// <summary>
    /// A new table needs its constant here and an entry in ShippedCsvPaths, because that list is
    /// written by hand.
    /// </summary>
    public const string GuideLevelInfoCSVPath = CsvFolder + "GuideLevelInfo.csv";
    public const string GuideImageInfoCSVPath = CsvFolder + "GuideImageInfo.csv";
    public const string ChapterBoxCSVPath = CsvFolder + "ChapterBox.csv";
    /// <summary>
    /// The file is UserLevel.csv, without the "Info" of the constant; several tables below differ
    /// from their constants in the same way, so search by value when tracing a file.
    /// </summary>
    public const string UserLevelInfoCSVPath = CsvFolder + "UserLevel.csv";
    public const string LeaderBoardRobotInfoCSVPath = CsvFolder + "RankRobot.csv";
    public const string LeaderBoardRobotNameCSVPath = CsvFolder + "RobotName.csv";
    public const string RobotGroupCSVPath = CsvFolder + "RobotGroup.csv";
    public const string RankRewardCSVPath = CsvFolder + "rank_reward.csv";
    public const string DailyChallengeCSVPath = CsvFolder + "Daily_Challenge.csv";
    public const string DailyBonusCSVPath = CsvFolder + "Daily_Bonus.csv";
    public const string FacebookUserInfoCSVPath = CsvFolder + "FacebookUserInfo.csv";
    public const string LimitChallengeRewardCSVPath = CsvFolder + "Limit_Challenge_Reward.csv";

    /// <summary>The rewards every shipped table names; the downloaded "rewardinfo" adds to it and replaces its rows.</summary>
    public const string RewardInfoCSVPath = CsvFolder + "RewardInfo.csv";

    public const string DialogSettingPath = ViewSettingsFolder + "DialogSetting.asset";
    public const string ImageSettingPath = ViewSettingsFolder + "ImageSetting.asset";
    public const string CommonSettingPath = ViewSettingsFolder + "CommonSpriteSetting.asset";
    public const string ColorSettingPath = ViewSettingsFolder + "ColorSetting.asset";
    public const string AudioSettingPath = ViewSettingsFolder + "AudioSetting.asset";
    public const string HorCutSceneSpriteAsPath = ViewSettingsFolder + "HorCutSceneSpriteAs.asset";
    public const string VerCutSceneSpriteAsPath = ViewSettingsFolder + "VerCutSceneSpriteAs.asset";
    public const string MaterialSettingPath = ViewSettingsFolder + "MaterialSetting.asset";
    public const string ObjectPoolPath = ViewSettingsFolder + "StartUpPoolConfig.asset";
    public const string LocalizationSettingPath = ViewSettingsFolder + "LocalizationSetting.asset";
    public const string DailyChallengePropRandomRangeSettingPath = ViewSettingsFolder + "DailyChallengePropRandomRangeSetting.asset";
    public const string PropIconOutlineSettingPath = ViewSettingsFolder + "PropIconOutlineSetting.asset";
    public const string PriorityImageSettingPath = ViewSettingsFolder + "PriorityImageSetting.asset";
    /// <summary>
    /// Inside this class the simple name AnimationCurveSetting means this string, not the settings
    /// class of the same namespace.
    /// </summary>
    public const string AnimationCurveSetting = ViewSettingsFolder + "AnimationCurveSetting.asset";

    /// <summary>
    /// Both prefixes must keep their trailing slash, since the constants above append the bare file
    /// name.
    /// </summary>
    private const string CsvFolder = "Assets/GameResources/CSV/Main/";
    private const string ViewSettingsFolder = "Assets/GameResources/ScriptableObjects/ViewSettings/";

    /// <summary>The thirteen shipped content tables.</summary>
    public static IReadOnlyList<string> ShippedCsvPaths { get; } =
    [
        GuideLevelInfoCSVPath, GuideImageInfoCSVPath, ChapterBoxCSVPath, UserLevelInfoCSVPath, LeaderBoardRobotInfoCSVPath,
        LeaderBoardRobotNameCSVPath, RobotGroupCSVPath, RankRewardCSVPath, DailyChallengeCSVPath, DailyBonusCSVPath,
        FacebookUserInfoCSVPath, LimitChallengeRewardCSVPath, RewardInfoCSVPath,
    ];

    /// <summary>A built-in avatar, ids 0 to 9.</summary>
    public static string GetPlayerHeadTexturePath(int playerHeadId) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameResources/Textures/PlayerHead/{0}.png", playerHeadId);

    /// <summary>
    /// Takes the path below the Materials folder without its extension, so "UI/Grey" gives
    /// "Assets/GameResources/Materials/UI/Grey.mat".
    /// </summary>
    public static string GetMaterialPath(string materialPath) => "Assets/GameResources/Materials/" + materialPath + ".mat";

    /// <summary>
    /// Each image id has its own folder and picture 0 in it is the level image: id 42 gives
    /// ".../LevelTextures/42/0.png".
    /// </summary>
    public static string GetLevelImageTexturePath(int imageId) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameResources/Textures/LevelTextures/{0}/0.png", imageId);

    /// <summary>
    /// Image 42 with difference 3 gives ".../LevelTextures/42/3.png"; difference 0 would give the
    /// level image's own path, so difference ids must start above 0.
    /// </summary>
    public static string GetLevelDifferenceImageTexturePath(int imageId, int differenceId) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/GameResources/Textures/LevelTextures/{0}/{1}.png", imageId, differenceId);
}
