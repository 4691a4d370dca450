using System.Text.Json.Serialization;
using Spotters.Engine.Rendering;

namespace Spotters.Game.Data.Assets;

/// <summary>
/// The game's colours. Self colours belong to the player's own entries and Other to the opponents'; the notice
/// colours tint the found marks and their two-colour blink. A new instance is all white except the two leaderboard
/// score colours, which are transparent black.
/// </summary>
public sealed class ColorSetting
{
    [JsonPropertyName("SelfPlayerScoreColor")]
    public Color SelfPlayerScoreColor = Color.White;

    [JsonPropertyName("OtherPlayerScoreColor")]
    public Color OtherPlayerScoreColor = Color.White;

    [JsonPropertyName("SelfPlayerNameColor")]
    public Color SelfPlayerNameColor = Color.White;

    [JsonPropertyName("OtherPlayerNameColor")]
    public Color OtherPlayerNameColor = Color.White;

    [JsonPropertyName("ChampionshipSelfPlayerNameColor")]
    public Color ChampionshipSelfPlayerNameColor = Color.White;

    [JsonPropertyName("ChampionshipOtherPlayerNameColor")]
    public Color ChampionshipOtherPlayerNameColor = Color.White;

    [JsonPropertyName("SelfPlayerScoreInfoTextColor")]
    public Color SelfPlayerScoreInfoTextColor = Color.White;

    [JsonPropertyName("OtherPlayerScoreInfoTextColor")]
    public Color OtherPlayerScoreInfoTextColor = Color.White;

    [JsonPropertyName("RectNoticeGreenColor")]
    public Color RectNoticeGreenColor = Color.White;

    [JsonPropertyName("CircleNoticeGreenColor")]
    public Color CircleNoticeGreenColor = Color.White;

    [JsonPropertyName("NoticeColorAnim1")]
    public Color NoticeColorAnim1 = Color.White;

    [JsonPropertyName("NoticeColorAnim2")]
    public Color NoticeColorAnim2 = Color.White;

    [JsonPropertyName("SelfPlayerLeaderBoardScoreColor")]
    public Color SelfPlayerLeaderBoardScoreColor = Color.Clear;

    [JsonPropertyName("OtherPlayerLeaderBoardScoreColor")]
    public Color OtherPlayerLeaderBoardScoreColor = Color.Clear;

    [JsonPropertyName("DailyChallengeActiveItemDescColor")]
    public Color DailyChallengeActiveItemDescColor = Color.White;

    [JsonPropertyName("DailyChallengeDisActiveItemDescColor")]
    public Color DailyChallengeDisActiveItemDescColor = Color.White;

    [JsonPropertyName("PropOutlineTopColor")]
    public Color PropOutlineTopColor = Color.White;

    [JsonPropertyName("PropOutlineBottomColor")]
    public Color PropOutlineBottomColor = Color.White;
}
