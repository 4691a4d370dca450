/*
 * Builds and drives the popup that invites the player into a running leaderboard season and counts
 * down its remaining time. BuildTemplate lays out the widgets and stores the time label and the
 * two buttons on the component. OnInit relies on those fields: it reports the showing, hooks up
 * the clicks and draws the first countdown, which OnUpdate then redraws periodically through
 * RefreshTime. Both buttons end in Close, but the go button first counts and reports an entry to
 * the leaderboard.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Meta.MainScreen.LeaderBoardPanel;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Tracker;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.LeaderBoard.Season;

/// <summary>Announces the season just created with the time it will run.</summary>
public sealed class UINewLeadboardDialog : DialogBase
{
    public const string CloseButtonName = "CloseButton";
    public const string GoButtonName = "GoButton";

    public Text? _timeTMP;
    public UIButtonPro? _closeButton;
    public UIButtonPro? _goButton;

    /// <summary>
    /// Seconds gathered since the last redraw; OnInit zeroes it so a reopened dialog starts a full
    /// period.
    /// </summary>
    private float _countdownAccumulator;

    public string TimeText => _timeTMP?.text ?? string.Empty;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Sent even when no user data is loaded, unlike the counted report below.
        QovEventTrackHelper.Get(QovEventNameConstant.ShowNewRank).ShowNewRank().Send();
        if (GameService.Instance.UserData is { } user)
        {
            // Raised before it is read, so the reported number includes this showing: a stored 0
            // is sent as 1.
            user.UmengEventData.ShowLeaderBoardOpenTimes += 1;
            TrackService.Instance.ShowLeaderBoardOpen(user.UmengEventData.ShowLeaderBoardOpenTimes);
        }

        // Assigned rather than added, so running OnInit again on the same dialog still leaves one
        // handler per button.
        _closeButton?.onClick = Close;
        _goButton?.onClick = OnGoClicked;
        _countdownAccumulator = 0;
        RefreshTime();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        _countdownAccumulator += elapseSeconds;
        if (_countdownAccumulator < UILeaderBoardPanel.CountdownPeriod)
            return;
        // Time beyond the period is dropped, not carried over. The text cannot drift from this,
        // because RefreshTime asks the service for the remaining time instead of counting down
        // itself.
        _countdownAccumulator = 0;
        RefreshTime();
    }

    private void OnGoClicked()
    {
        if (GameService.Instance.UserData is { } user)
        {
            user.UmengEventData.EnterLeaderBoardTimes += 1;
            TrackService.Instance.EnterLeaderBoard(user.UmengEventData.EnterLeaderBoardTimes);
        }

        Close();
    }

    private void RefreshTime()
    {
        var service = LeaderBoardService.Instance;
        // Without a local leaderboard there is no time to show, so the label keeps its previous
        // text.
        if (service.IsExistLocalLeaderBoard())
            UILeaderBoardPanel.ShowCountdown(_timeTMP, service.GetLeaderBoardRemainingTime());
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UINewLeadboardDialog>(parent, DialogID.DialogID_UINewLeadboardDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(900, 700)).rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);
        const string art = "Assets/GameResources/Art/";
        DialogTemplate.Ribbon(panel, 720);
        var title = UIFactory.Label("Title", panel, "New tournament", 54, TextAlignment.MiddleCenter, Color.White);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 15), new Vector2(680, 90));
        var trophy = UIFactory.Image("Trophy", panel, DialogArt.Load(art + "Trophies/Rank1Sprite.png"));
        trophy.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 140), new Vector2(180, 180));
        // The picture is decoration and must not take pointer hits.
        trophy.raycastTarget = false;
        var line = UIFactory.Label("Message", panel, "Win levels to climb the weekly leaderboard.\nThe best players win coins!", 32, TextAlignment.MiddleCenter, brown);
        line.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -20), new Vector2(820, 120));
        var clock = UIFactory.Image("Clock", panel, DialogArt.Load(art + "Icons/icon_clock.png"));
        clock.rectTransform.Place(new Vector2(0.5f), new Vector2(-180, -130), new Vector2(60, 60));
        // Created blank because the remaining time is only known at run time; RefreshTime fills it
        // from OnInit.
        dialog._timeTMP = UIFactory.Label("TimeText", panel, string.Empty, 42, TextAlignment.MiddleLeft, brown);
        dialog._timeTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(60, -130), new Vector2(400, 60));

        dialog._goButton = DialogTemplate.Button(panel, GoButtonName, "Go", new Vector2(320, 110));
        dialog._goButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(320, 110));
        var close = DialogTemplate.Button(panel, CloseButtonName, "X", new Vector2(96, 96), "Assets/GameResources/Art/Buttons/button_red_normal.png");
        close.rectTransform.Place(Vector2.One, new Vector2(20, 20), new Vector2(96, 96));
        dialog._closeButton = close;
        return dialog.gameObject;
    }
}
