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

    public void RefreshSelf()
    {
        var self = LeaderBoardService.Instance.PlayerRankAndScore();
        _selfRankTMP?.text = self is { } s ? string.Create(CultureInfo.InvariantCulture, $"#{s.Rank}") : "-";
        _selfScoreTMP?.text = self is { } t ? t.Score.ToString(CultureInfo.InvariantCulture) : string.Empty;
    }

    public static UILeaderBoardPanel Build(RectTransform parent)
    {
        var size = new Vector2(300, 300);
        var back = UIFactory.Panel(PanelName, parent, MainScreenArt.Load("Panels/LeftContentBgSprite_1.png", new Vector4(60)), size);
        var rt = back.rectTransform;
        rt.Place(new Vector2(0, 0.5f), new Vector2(24, 60), size);
        back.raycastTarget = false;
        var panel = rt.Add<UILeaderBoardPanel>();
        var icon = UIFactory.Image("LeaderBoardIcon", rt, MainScreenArt.Load("Icons/icon_leaderboard.png"));
        icon.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(96, 96));
        icon.raycastTarget = false;
        var title = UIFactory.Label("LeaderBoardTitle", rt, "Weekly", 34, TextAlignment.MiddleCenter, Color.White);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(260, 44));
        title.raycastTarget = false;
        panel._selfRankTMP = UIFactory.Label("SelfRank", rt, "-", 46, TextAlignment.MiddleCenter, new Color(1f, 0.86f, 0.3f));
        panel._selfRankTMP.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(260, 56));
        panel._selfRankTMP.raycastTarget = false;
        panel._selfScoreTMP = UIFactory.Label("SelfScore", rt, string.Empty, 30, TextAlignment.MiddleCenter, Color.White);
        panel._selfScoreTMP.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(260, 40));
        panel._selfScoreTMP.raycastTarget = false;
        return panel;
    }
}
