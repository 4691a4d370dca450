/*
 * Holds the shared sprite references of a settings asset and hands them out so that a gap in the
 * asset shows as a placeholder image. The deserializer fills the public fields: two maps and one
 * nullable reference per named sprite. Callers read the matching property or a Get method, which
 * passes the stored reference through SettingsLookup.Sprite; that returns it unchanged when it has
 * a path, and otherwise logs the key once and returns a placeholder. The selecting methods at the
 * end read those same properties, so they share the fallback. Nothing is cached here, so a changed
 * field shows in the next read.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Spotters.Game.Data.Assets;

/// <summary>The shared sprites: a keyed map, the daily-challenge prop sprites ("prop_{id}") and the named sprites.</summary>
public sealed class CommonSpriteSetting
{
    /// <summary>
    /// Goes into each report as the first half of the once-only key, for example
    /// "CommonSpriteSetting/Trophy1", so the same sprite name missing from another setting is still
    /// logged separately.
    /// </summary>
    private const string Setting = nameof(CommonSpriteSetting);

    /// <summary>
    /// Starts empty, so an asset without this member makes GetSprite return placeholders instead of
    /// failing on null. Keys are case-sensitive.
    /// </summary>
    [JsonPropertyName("_commonSpriteDic")]
    public Dictionary<string, SpriteRef> _commonSpriteDic = new(StringComparer.Ordinal);

    /// <summary>
    /// GetPropSprite builds the keys from the bare number, so id 7 finds "prop_7" but not
    /// "prop_07".
    /// </summary>
    [JsonPropertyName("_propSpriteSettingDictionary")]
    public Dictionary<string, SpriteRef> _propSpriteSettingDictionary = new(StringComparer.Ordinal);

    /// <summary>
    /// Pattern for the named sprites: the field keeps the raw value, null when the asset omits it,
    /// under the JSON name without "Ref"; the property of that JSON name adds the fallback. A new
    /// sprite needs both halves. As public fields they are read only under options that include
    /// fields, as SettingsJson.Options does.
    /// </summary>
    [JsonPropertyName("SelfDifferenceToggleBg")]
    public SpriteRef? SelfDifferenceToggleBgRef;

    [JsonPropertyName("SelfDifferenceToggle")]
    public SpriteRef? SelfDifferenceToggleRef;

    [JsonPropertyName("OtherDifferenceToggleBg")]
    public SpriteRef? OtherDifferenceToggleBgRef;

    [JsonPropertyName("OtherDifferenceToggle")]
    public SpriteRef? OtherDifferenceToggleRef;

    [JsonPropertyName("TimeChallengeDifferenceToggleBg")]
    public SpriteRef? TimeChallengeDifferenceToggleBgRef;

    [JsonPropertyName("TimeChallengeDifferenceToggle")]
    public SpriteRef? TimeChallengeDifferenceToggleRef;

    [JsonPropertyName("OtherPlayerDifferencePanelBg")]
    public SpriteRef? OtherPlayerDifferencePanelBgRef;

    [JsonPropertyName("SelfPlayerDifferencePanelBg")]
    public SpriteRef? SelfPlayerDifferencePanelBgRef;

    [JsonPropertyName("SelfPlayerInfoBoxSprite")]
    public SpriteRef? SelfPlayerInfoBoxSpriteRef;

    [JsonPropertyName("OtherPlayerInfoBoxSprite")]
    public SpriteRef? OtherPlayerInfoBoxSpriteRef;

    [JsonPropertyName("SelfPlayerScoreInfoBoxSprite")]
    public SpriteRef? SelfPlayerScoreInfoBoxSpriteRef;

    [JsonPropertyName("OtherPlayerScoreInfoBoxSprite")]
    public SpriteRef? OtherPlayerScoreInfoBoxSpriteRef;

    [JsonPropertyName("RightContentBgSprite_1")]
    public SpriteRef? RightContentBgSprite_1Ref;

    [JsonPropertyName("RightContentBgSprite_2")]
    public SpriteRef? RightContentBgSprite_2Ref;

    [JsonPropertyName("LeftContentBgSprite_1")]
    public SpriteRef? LeftContentBgSprite_1Ref;

    [JsonPropertyName("LeftContentBgSprite_2")]
    public SpriteRef? LeftContentBgSprite_2Ref;

    [JsonPropertyName("LeftContentBgSprite_3")]
    public SpriteRef? LeftContentBgSprite_3Ref;

    [JsonPropertyName("LeftContentBgSprite_4")]
    public SpriteRef? LeftContentBgSprite_4Ref;

    /// <summary>
    /// GetShopCoinIcon also uses the first coin for ids outside 2 to 6, so a gap here shows for ids
    /// such as 0 or 9 too.
    /// </summary>
    [JsonPropertyName("ShopCoin1")]
    public SpriteRef? ShopCoin1Ref;

    [JsonPropertyName("ShopCoin2")]
    public SpriteRef? ShopCoin2Ref;

    [JsonPropertyName("ShopCoin3")]
    public SpriteRef? ShopCoin3Ref;

    [JsonPropertyName("ShopCoin4")]
    public SpriteRef? ShopCoin4Ref;

    [JsonPropertyName("ShopCoin5")]
    public SpriteRef? ShopCoin5Ref;

    [JsonPropertyName("ShopCoin6")]
    public SpriteRef? ShopCoin6Ref;

    [JsonPropertyName("LevelItemStarBg1")]
    public SpriteRef? LevelItemStarBg1Ref;

    [JsonPropertyName("LevelItemStarBg2")]
    public SpriteRef? LevelItemStarBg2Ref;

    /// <summary>
    /// Sprites exist for 2, 3, 4 and 8 players only, and no method here maps a player count to one,
    /// so the caller has to choose the property.
    /// </summary>
    [JsonPropertyName("TwoPlayerLevelSprite")]
    public SpriteRef? TwoPlayerLevelSpriteRef;

    [JsonPropertyName("ThreePlayerLevelSprite")]
    public SpriteRef? ThreePlayerLevelSpriteRef;

    [JsonPropertyName("FourPlayerLevelSprite")]
    public SpriteRef? FourPlayerLevelSpriteRef;

    [JsonPropertyName("EightPlayerLevelSprite")]
    public SpriteRef? EightPlayerLevelSpriteRef;

    /// <summary>
    /// GetTopThreeRankIcon reads the three rank sprites through their properties. A gap gives a
    /// placeholder there, so its null result means only that the rank is outside 1 to 3.
    /// </summary>
    [JsonPropertyName("Rank1Sprite")]
    public SpriteRef? Rank1SpriteRef;

    [JsonPropertyName("Rank2Sprite")]
    public SpriteRef? Rank2SpriteRef;

    [JsonPropertyName("Rank3Sprite")]
    public SpriteRef? Rank3SpriteRef;

    [JsonPropertyName("PassLevelSprite")]
    public SpriteRef? PassLevelSpriteRef;

    [JsonPropertyName("CurLevelSprite")]
    public SpriteRef? CurLevelSpriteRef;

    /// <summary>
    /// The digit is the slot that Pick chooses, not a number of rounds: 1 for level type 2, 2 for
    /// three rounds, 3 for the rest. The outline, star and small sets follow the same numbering.
    /// </summary>
    [JsonPropertyName("Trophy1")]
    public SpriteRef? Trophy1Ref;

    [JsonPropertyName("Trophy2")]
    public SpriteRef? Trophy2Ref;

    [JsonPropertyName("Trophy3")]
    public SpriteRef? Trophy3Ref;

    /// <summary>
    /// The JSON name has to match the asset letter for letter, "Traphy" included; under any other
    /// spelling the field stays null and the placeholder appears.
    /// </summary>
    [JsonPropertyName("Traphy1Outline")]
    public SpriteRef? Traphy1OutlineRef;

    [JsonPropertyName("Traphy2Outline")]
    public SpriteRef? Traphy2OutlineRef;

    [JsonPropertyName("Traphy3Outline")]
    public SpriteRef? Traphy3OutlineRef;

    [JsonPropertyName("Traphy1Outline2")]
    public SpriteRef? Traphy1Outline2Ref;

    [JsonPropertyName("Traphy2Outline2")]
    public SpriteRef? Traphy2Outline2Ref;

    [JsonPropertyName("Traphy3Outline2")]
    public SpriteRef? Traphy3Outline2Ref;

    [JsonPropertyName("Traphy1Star")]
    public SpriteRef? Traphy1StarRef;

    [JsonPropertyName("Traphy2Star")]
    public SpriteRef? Traphy2StarRef;

    [JsonPropertyName("Traphy3Star")]
    public SpriteRef? Traphy3StarRef;

    [JsonPropertyName("SmallTrophy1")]
    public SpriteRef? SmallTrophy1Ref;

    [JsonPropertyName("SmallTrophy2")]
    public SpriteRef? SmallTrophy2Ref;

    [JsonPropertyName("SmallTrophy3")]
    public SpriteRef? SmallTrophy3Ref;

    [JsonPropertyName("Three144")]
    public SpriteRef? Three144Ref;

    [JsonPropertyName("Two144")]
    public SpriteRef? Two144Ref;

    /// <summary>
    /// Starts with a small letter, unlike its two neighbours. SettingsJson.Options leaves name
    /// matching case-sensitive, so "One144" in the asset would not fill this field.
    /// </summary>
    [JsonPropertyName("one144")]
    public SpriteRef? one144Ref;

    [JsonPropertyName("DailyBgDark")]
    public SpriteRef? DailyBgDarkRef;

    [JsonPropertyName("DailyBgLight")]
    public SpriteRef? DailyBgLightRef;

    /// <summary>
    /// Independent of DailyBgDark: when this one is missing the result is a placeholder, not the
    /// plain dark background.
    /// </summary>
    [JsonPropertyName("DailyBgDark7")]
    public SpriteRef? DailyBgDark7Ref;

    [JsonPropertyName("DailyBgLight7")]
    public SpriteRef? DailyBgLight7Ref;

    /// <summary>
    /// Returns the live map, so changes made through it affect GetSprite. Lookups made directly on
    /// it skip the placeholder and the log line.
    /// </summary>
    [JsonIgnore]
    public Dictionary<string, SpriteRef> CommonSpriteDic => _commonSpriteDic;

    /// <summary>
    /// JsonIgnore is required because the field above already claims this JSON name, and
    /// System.Text.Json rejects a type in which two members share one. The result is never null;
    /// nameof keeps the logged key equal to the JSON name, so a log line can be searched for in the
    /// asset.
    /// </summary>
    [JsonIgnore]
    public SpriteRef SelfDifferenceToggleBg => SettingsLookup.Sprite(SelfDifferenceToggleBgRef, Setting, nameof(SelfDifferenceToggleBg));

    [JsonIgnore]
    public SpriteRef SelfDifferenceToggle => SettingsLookup.Sprite(SelfDifferenceToggleRef, Setting, nameof(SelfDifferenceToggle));

    [JsonIgnore]
    public SpriteRef OtherDifferenceToggleBg => SettingsLookup.Sprite(OtherDifferenceToggleBgRef, Setting, nameof(OtherDifferenceToggleBg));

    [JsonIgnore]
    public SpriteRef OtherDifferenceToggle => SettingsLookup.Sprite(OtherDifferenceToggleRef, Setting, nameof(OtherDifferenceToggle));

    [JsonIgnore]
    public SpriteRef TimeChallengeDifferenceToggleBg => SettingsLookup.Sprite(TimeChallengeDifferenceToggleBgRef, Setting, nameof(TimeChallengeDifferenceToggleBg));

    [JsonIgnore]
    public SpriteRef TimeChallengeDifferenceToggle => SettingsLookup.Sprite(TimeChallengeDifferenceToggleRef, Setting, nameof(TimeChallengeDifferenceToggle));

    /// <summary>
    /// Each read checks the field again. A missing sprite therefore gives a new placeholder per
    /// read, while SettingsLookup writes its log line only on the first.
    /// </summary>
    [JsonIgnore]
    public SpriteRef OtherPlayerDifferencePanelBg => SettingsLookup.Sprite(OtherPlayerDifferencePanelBgRef, Setting, nameof(OtherPlayerDifferencePanelBg));

    [JsonIgnore]
    public SpriteRef SelfPlayerDifferencePanelBg => SettingsLookup.Sprite(SelfPlayerDifferencePanelBgRef, Setting, nameof(SelfPlayerDifferencePanelBg));

    /// <summary>
    /// An empty string in the asset counts as missing, just like an absent member, because the
    /// lookup requires a non-empty path.
    /// </summary>
    [JsonIgnore]
    public SpriteRef SelfPlayerInfoBoxSprite => SettingsLookup.Sprite(SelfPlayerInfoBoxSpriteRef, Setting, nameof(SelfPlayerInfoBoxSprite));

    [JsonIgnore]
    public SpriteRef OtherPlayerInfoBoxSprite => SettingsLookup.Sprite(OtherPlayerInfoBoxSpriteRef, Setting, nameof(OtherPlayerInfoBoxSprite));

    [JsonIgnore]
    public SpriteRef SelfPlayerScoreInfoBoxSprite => SettingsLookup.Sprite(SelfPlayerScoreInfoBoxSpriteRef, Setting, nameof(SelfPlayerScoreInfoBoxSprite));

    [JsonIgnore]
    public SpriteRef OtherPlayerScoreInfoBoxSprite => SettingsLookup.Sprite(OtherPlayerScoreInfoBoxSpriteRef, Setting, nameof(OtherPlayerScoreInfoBoxSprite));

    /// <summary>
    /// Only the presence of a path is checked; the image file is not opened, so a path to a file
    /// that does not exist is returned as it stands.
    /// </summary>
    [JsonIgnore]
    public SpriteRef RightContentBgSprite_1 => SettingsLookup.Sprite(RightContentBgSprite_1Ref, Setting, nameof(RightContentBgSprite_1));

    [JsonIgnore]
    public SpriteRef RightContentBgSprite_2 => SettingsLookup.Sprite(RightContentBgSprite_2Ref, Setting, nameof(RightContentBgSprite_2));

    [JsonIgnore]
    public SpriteRef LeftContentBgSprite_1 => SettingsLookup.Sprite(LeftContentBgSprite_1Ref, Setting, nameof(LeftContentBgSprite_1));

    [JsonIgnore]
    public SpriteRef LeftContentBgSprite_2 => SettingsLookup.Sprite(LeftContentBgSprite_2Ref, Setting, nameof(LeftContentBgSprite_2));

    [JsonIgnore]
    public SpriteRef LeftContentBgSprite_3 => SettingsLookup.Sprite(LeftContentBgSprite_3Ref, Setting, nameof(LeftContentBgSprite_3));

    [JsonIgnore]
    public SpriteRef LeftContentBgSprite_4 => SettingsLookup.Sprite(LeftContentBgSprite_4Ref, Setting, nameof(LeftContentBgSprite_4));

    [JsonIgnore]
    public SpriteRef ShopCoin1 => SettingsLookup.Sprite(ShopCoin1Ref, Setting, nameof(ShopCoin1));

    [JsonIgnore]
    public SpriteRef ShopCoin2 => SettingsLookup.Sprite(ShopCoin2Ref, Setting, nameof(ShopCoin2));

    [JsonIgnore]
    public SpriteRef ShopCoin3 => SettingsLookup.Sprite(ShopCoin3Ref, Setting, nameof(ShopCoin3));

    [JsonIgnore]
    public SpriteRef ShopCoin4 => SettingsLookup.Sprite(ShopCoin4Ref, Setting, nameof(ShopCoin4));

    [JsonIgnore]
    public SpriteRef ShopCoin5 => SettingsLookup.Sprite(ShopCoin5Ref, Setting, nameof(ShopCoin5));

    [JsonIgnore]
    public SpriteRef ShopCoin6 => SettingsLookup.Sprite(ShopCoin6Ref, Setting, nameof(ShopCoin6));

    [JsonIgnore]
    public SpriteRef LevelItemStarBg1 => SettingsLookup.Sprite(LevelItemStarBg1Ref, Setting, nameof(LevelItemStarBg1));

    [JsonIgnore]
    public SpriteRef LevelItemStarBg2 => SettingsLookup.Sprite(LevelItemStarBg2Ref, Setting, nameof(LevelItemStarBg2));

    [JsonIgnore]
    public SpriteRef TwoPlayerLevelSprite => SettingsLookup.Sprite(TwoPlayerLevelSpriteRef, Setting, nameof(TwoPlayerLevelSprite));

    [JsonIgnore]
    public SpriteRef ThreePlayerLevelSprite => SettingsLookup.Sprite(ThreePlayerLevelSpriteRef, Setting, nameof(ThreePlayerLevelSprite));

    [JsonIgnore]
    public SpriteRef FourPlayerLevelSprite => SettingsLookup.Sprite(FourPlayerLevelSpriteRef, Setting, nameof(FourPlayerLevelSprite));

    [JsonIgnore]
    public SpriteRef EightPlayerLevelSprite => SettingsLookup.Sprite(EightPlayerLevelSpriteRef, Setting, nameof(EightPlayerLevelSprite));

    [JsonIgnore]
    public SpriteRef Rank1Sprite => SettingsLookup.Sprite(Rank1SpriteRef, Setting, nameof(Rank1Sprite));

    [JsonIgnore]
    public SpriteRef Rank2Sprite => SettingsLookup.Sprite(Rank2SpriteRef, Setting, nameof(Rank2Sprite));

    [JsonIgnore]
    public SpriteRef Rank3Sprite => SettingsLookup.Sprite(Rank3SpriteRef, Setting, nameof(Rank3Sprite));

    [JsonIgnore]
    public SpriteRef PassLevelSprite => SettingsLookup.Sprite(PassLevelSpriteRef, Setting, nameof(PassLevelSprite));

    [JsonIgnore]
    public SpriteRef CurLevelSprite => SettingsLookup.Sprite(CurLevelSpriteRef, Setting, nameof(CurLevelSprite));

    /// <summary>
    /// GetTrophySprite reads this together with Trophy2 and Trophy3 on each call, whichever one it
    /// returns.
    /// </summary>
    [JsonIgnore]
    public SpriteRef Trophy1 => SettingsLookup.Sprite(Trophy1Ref, Setting, nameof(Trophy1));

    [JsonIgnore]
    public SpriteRef Trophy2 => SettingsLookup.Sprite(Trophy2Ref, Setting, nameof(Trophy2));

    [JsonIgnore]
    public SpriteRef Trophy3 => SettingsLookup.Sprite(Trophy3Ref, Setting, nameof(Trophy3));

    /// <summary>
    /// A gap is logged under the asset's own spelling, "Traphy1Outline", so search for that form.
    /// </summary>
    [JsonIgnore]
    public SpriteRef Traphy1Outline => SettingsLookup.Sprite(Traphy1OutlineRef, Setting, nameof(Traphy1Outline));

    [JsonIgnore]
    public SpriteRef Traphy2Outline => SettingsLookup.Sprite(Traphy2OutlineRef, Setting, nameof(Traphy2Outline));

    [JsonIgnore]
    public SpriteRef Traphy3Outline => SettingsLookup.Sprite(Traphy3OutlineRef, Setting, nameof(Traphy3Outline));

    [JsonIgnore]
    public SpriteRef Traphy1Outline2 => SettingsLookup.Sprite(Traphy1Outline2Ref, Setting, nameof(Traphy1Outline2));

    [JsonIgnore]
    public SpriteRef Traphy2Outline2 => SettingsLookup.Sprite(Traphy2Outline2Ref, Setting, nameof(Traphy2Outline2));

    [JsonIgnore]
    public SpriteRef Traphy3Outline2 => SettingsLookup.Sprite(Traphy3Outline2Ref, Setting, nameof(Traphy3Outline2));

    [JsonIgnore]
    public SpriteRef Traphy1Star => SettingsLookup.Sprite(Traphy1StarRef, Setting, nameof(Traphy1Star));

    [JsonIgnore]
    public SpriteRef Traphy2Star => SettingsLookup.Sprite(Traphy2StarRef, Setting, nameof(Traphy2Star));

    [JsonIgnore]
    public SpriteRef Traphy3Star => SettingsLookup.Sprite(Traphy3StarRef, Setting, nameof(Traphy3Star));

    [JsonIgnore]
    public SpriteRef SmallTrophy1 => SettingsLookup.Sprite(SmallTrophy1Ref, Setting, nameof(SmallTrophy1));

    [JsonIgnore]
    public SpriteRef SmallTrophy2 => SettingsLookup.Sprite(SmallTrophy2Ref, Setting, nameof(SmallTrophy2));

    [JsonIgnore]
    public SpriteRef SmallTrophy3 => SettingsLookup.Sprite(SmallTrophy3Ref, Setting, nameof(SmallTrophy3));

    [JsonIgnore]
    public SpriteRef Three144 => SettingsLookup.Sprite(Three144Ref, Setting, nameof(Three144));

    [JsonIgnore]
    public SpriteRef Two144 => SettingsLookup.Sprite(Two144Ref, Setting, nameof(Two144));

    [JsonIgnore]
    public SpriteRef one144 => SettingsLookup.Sprite(one144Ref, Setting, nameof(one144));

    /// <summary>
    /// The caller picks between dark and light, and between the plain and the "7" pair; no method
    /// here does so.
    /// </summary>
    [JsonIgnore]
    public SpriteRef DailyBgDark => SettingsLookup.Sprite(DailyBgDarkRef, Setting, nameof(DailyBgDark));

    [JsonIgnore]
    public SpriteRef DailyBgLight => SettingsLookup.Sprite(DailyBgLightRef, Setting, nameof(DailyBgLight));

    [JsonIgnore]
    public SpriteRef DailyBgDark7 => SettingsLookup.Sprite(DailyBgDark7Ref, Setting, nameof(DailyBgDark7));

    [JsonIgnore]
    public SpriteRef DailyBgLight7 => SettingsLookup.Sprite(DailyBgLight7Ref, Setting, nameof(DailyBgLight7));

    /// <summary>
    /// For keys known only at run time. An unknown key gives a null default, which the lookup turns
    /// into a placeholder carrying that key; a null key throws in the dictionary.
    /// </summary>
    public SpriteRef GetSprite(string key) => SettingsLookup.Sprite(_commonSpriteDic.GetValueOrDefault(key), Setting, key);

    /// <summary>
    /// Looks only in the prop map and does not fall back to the common one. Any id is accepted, and
    /// one without an entry gives a placeholder.
    /// </summary>
    public SpriteRef GetPropSprite(int propId)
    {
        // The invariant culture keeps the key the same on every system, including the minus sign
        // of a negative id; 12 gives "prop_12".
        var key = string.Format(CultureInfo.InvariantCulture, "prop_{0}", propId);
        // Reported under the full key, such as "prop_12". GetSprite with that same text would
        // share the report, so only the first of the two gaps is logged.
        return SettingsLookup.Sprite(_propSpriteSettingDictionary.GetValueOrDefault(key), Setting, key);
    }

    /// <summary>2 to 6 give ShopCoin2 to ShopCoin6; any other id ShopCoin1.</summary>
    public SpriteRef GetShopCoinIcon(int coinId) => coinId switch
    {
        2 => ShopCoin2,
        3 => ShopCoin3,
        4 => ShopCoin4,
        5 => ShopCoin5,
        6 => ShopCoin6,
        _ => ShopCoin1,
    };

    /// <summary>Ranks 1 to 3; none for others.</summary>
    public SpriteRef? GetTopThreeRankIcon(int rank) => rank switch
    {
        1 => Rank1Sprite,
        2 => Rank2Sprite,
        3 => Rank3Sprite,
        _ => null,
    };

    /// <summary>A championship (2) gets the first trophy; otherwise three rounds the second, else the third.</summary>
    public SpriteRef GetTrophySprite(int levelType, int levelRoundNum) => Pick(levelType, levelRoundNum, Trophy1, Trophy2, Trophy3);

    /// <summary>
    /// The three properties are evaluated before Pick runs, so a missing small trophy is logged on
    /// the first call even if another one is returned.
    /// </summary>
    public SpriteRef GetSmallTrophySprite(int levelType, int levelRoundNum) => Pick(levelType, levelRoundNum, SmallTrophy1, SmallTrophy2, SmallTrophy3);

    /// <summary>
    /// Takes the same two arguments as GetTrophySprite; pass the same values to both, or the
    /// outline will belong to a different trophy.
    /// </summary>
    public SpriteRef GetTrophyOutlineSprite(int levelType, int levelRoundNum) => Pick(levelType, levelRoundNum, Traphy1Outline, Traphy2Outline, Traphy3Outline);

    /// <summary>
    /// Draws on the second outline set, which is separate from the first: a sprite missing here is
    /// not replaced by its counterpart there.
    /// </summary>
    public SpriteRef GetTrophyOutline2Sprite(int levelType, int levelRoundNum) => Pick(levelType, levelRoundNum, Traphy1Outline2, Traphy2Outline2, Traphy3Outline2);

    /// <summary>
    /// Stars are chosen by the same rule as the trophies, so a level of type 1 with three rounds
    /// gets the second star.
    /// </summary>
    public SpriteRef GetTrophyStarSprite(int levelType, int levelRoundNum) => Pick(levelType, levelRoundNum, Traphy1Star, Traphy2Star, Traphy3Star);

    /// <summary>
    /// The one place that holds the trophy rule, so a change here moves all five sets together. The
    /// type is tested first and outranks the rounds: type 2 with 3 rounds gives championship, type
    /// 1 with 3 rounds gives threeRounds, and type 1 with 2 rounds gives other. No value is
    /// rejected; unknown types and zero or negative rounds end in other.
    /// </summary>
    private static SpriteRef Pick(int levelType, int levelRoundNum, SpriteRef championship, SpriteRef threeRounds, SpriteRef other) =>
        levelType == 2 ? championship : levelRoundNum == 3 ? threeRounds : other;
}
