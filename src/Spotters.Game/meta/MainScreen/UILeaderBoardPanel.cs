/*
 * Shows the player's own rank and score in a small frame that can be hidden and shown. Build lays
 * out the frame and keeps the two labels that change; RefreshSelf fills them by asking the
 * leaderboard service. Nothing here listens for changes, so the texts are as old as the last call
 * to RefreshSelf, ShowLeaderBoardPanel or LocateSelfPlayer.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.MainScreen.Panels;

namespace Spotters.Game.Meta.MainScreen;

/// <summary>The main screen's leaderboard panel: for now its frame with the player's own rank and score; its list
/// arrives with the leaderboard screens.</summary>
public sealed class UILeaderBoardPanel : Behaviour
{
    public const string PanelName = "LeaderBoardPanel";

    public Text? _selfRankTMP;
    public Text? _selfScoreTMP;

    /// <summary>How often the list was scrolled to the player's entry.</summary>
    public int LocateCount { get; private set; }

    /// <summary>
    /// Counts the call and rereads the player's values; it scrolls nothing and leaves a hidden
    /// panel hidden.
    /// </summary>
    public void LocateSelfPlayer()
    {
        LocateCount++;
        RefreshSelf();
    }

    public void HideLeaderBoardPanel() => gameObject.SetActive(false);

    public void ShowLeaderBoardPanel()
    {
        gameObject.SetActive(true);
        RefreshSelf();
    }

    /// <summary>
    /// With no entry for the player the rank reads "-" and the score is blank, the same look Build
    /// starts with. Rank 12 reads "#12" in any system language, because the invariant culture
    /// formats it.
    /// </summary>
    public void RefreshSelf()
    {
        var self = LeaderBoardService.Instance.PlayerRankAndScore();
        _selfRankTMP?.text = self is { } s ? string.Create(CultureInfo.InvariantCulture, $"#{s.Rank}") : "-";
        _selfScoreTMP?.text = self is { } t ? t.Score.ToString(CultureInfo.InvariantCulture) : string.Empty;
    }

    public static UILeaderBoardPanel Build(RectTransform parent)
    {
        var size = new Vector2(340, 170);
        var back = UIFactory.Panel(PanelName, parent, MainScreenArt.Load("Panels/LeftContentBgSprite_1.png", new Vector4(60)), size);
        var rt = back.rectTransform;
        rt.Place(Vector2.Zero, new Vector2(30, 30), size);
        back.raycastTarget = false;
        var panel = rt.Add<UILeaderBoardPanel>();
        var icon = UIFactory.Image("LeaderBoardIcon", rt, MainScreenArt.Load("Icons/icon_leaderboard.png"));
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(110, 110));
        icon.raycastTarget = false;
        // The box height follows the font, 44 + 12 = 56 for the rank, so a larger size needs the y
        // offsets checked against the neighbouring lines.
        Text Line(string name, string text, float y, float fontSize, Color color)
        {
            var label = UIFactory.Label(name, rt, text, fontSize, TextAlignment.MiddleCenter, color);
            label.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-20, y), new Vector2(180, fontSize + 12));
            label.raycastTarget = false;
            return label;
        }

        Line("LeaderBoardTitle", "Weekly", 48, 32, Color.White);
        panel._selfRankTMP = Line("SelfRank", "-", 0, 44, new Color(1f, 0.86f, 0.3f));
        panel._selfScoreTMP = Line("SelfScore", string.Empty, -48, 28, Color.White);
        return panel;
    }
}
