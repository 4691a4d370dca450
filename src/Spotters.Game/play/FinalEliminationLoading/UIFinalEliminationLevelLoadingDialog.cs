/*
 * Runs the waiting screen between choosing a knockout level and playing it. OnInit takes the view
 * model and passes it to Init, which sets how many cards must report, starts the cards and sends
 * the tracking event. Each card calls LoadingFinished when its search ends, and the call that
 * brings the counter to zero starts ClosingRoutine, which closes the dialog and enters play. The
 * close button is the other way out: it stops the routines and cancels the level. The delayed
 * steps share one routine group, so a single StopGroup ends them together.
 */
using System.Collections;

using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Binding;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.FinalEliminationLoading;

/// <summary>
/// The knockout match screen: one card per player of the level's group, the opponents joining one by one while the
/// pictures download; when all have joined it hands over to the play screen. Its close button abandons the level.
/// </summary>
public sealed class UIFinalEliminationLevelLoadingDialog : DialogBase
{
    public const string FINAL_ELIMINATION_LOADING_GROUP_ID = "final_elimination_level_loading";
    public const string CloseAnimState = "FinalEliminationLevelLoadingDialogCloseAnim";
    /// <summary>
    /// The shortest and longest search time in seconds, handed to the cards as the range for their
    /// random draw; a card for the player ignores the draw and reports without a wait.
    /// </summary>
    public const float MinLoadTime = 1f;
    public const float MaxLoadTime = 3.5f;
    public const float MagnifyingDelay = 0.5f;
    public const float CloseDelay = 0.5f;
    /// <summary>
    /// ClosingRoutine waits this long after starting the close state, so it has to cover the length
    /// of that clip or the dialog vanishes in the middle of it.
    /// </summary>
    public const float CloseAnimTime = 0.37f;

    public UIButtonPro? m_BtnPro_CloseButton;
    public HorizontalLayoutGroup? m_GGroup_FinalEliminationPlayerContent;
    public Text? m_Txt_CountTime;
    public PlayerItem[] _playerItems = [];
    public Animator? _dialogAnimator;
    public RectTransform? _magnifyingTrans;

    private int _enterLevelId;
#pragma warning disable CS0414 // kept as the screen's count-down start; this screen shows none
    private int _countTime = 3;
#pragma warning restore CS0414
    /// <summary>
    /// Cards that have yet to report. Init sets it before starting the first card and
    /// LoadingFinished counts it down; reaching exactly zero starts the handover.
    /// </summary>
    private int _waitLoadPlayerNum;
    private string _from = string.Empty;
    /// <summary>
    /// Set when the player abandons the level, so that a card whose search ends afterwards can no
    /// longer start the handover.
    /// </summary>
    private bool _dialogClosed;
    private Tween? _magnifyingTweener;

    public int EnterLevelId => _enterLevelId;

    public int WaitLoadPlayerNum => _waitLoadPlayerNum;

    public bool DialogClosed => _dialogClosed;

    public bool Magnifying => _magnifyingTweener is { IsActive: true };

    /// <summary>
    /// The numbers are positions in the bind tool's component list, so the order there and the
    /// order here have to change together.
    /// </summary>
    protected override void GetBindComponents(GameObject go)
    {
        base.GetBindComponents(go);
        if (go.GetComponent<ComponentAutoBindTool>() is not { } bind)
            return;
        m_BtnPro_CloseButton = bind.GetBindComponent<UIButtonPro>(0);
        m_GGroup_FinalEliminationPlayerContent = bind.GetBindComponent<HorizontalLayoutGroup>(1);
        m_Txt_CountTime = bind.GetBindComponent<Text>(2);
    }

    /// <summary>
    /// Only the matching view model starts the screen; with other data no card is filled and no
    /// routine runs.
    /// </summary>
    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        if (userData is FinalEliminationLevelLoadingViewModel model)
            Init(model.LevelId, model.From);
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        // The routines belong to the world and not to this dialog, so they are stopped by group
        // id; otherwise a pending one could still start the magnifier or enter play after the
        // dialog was recycled.
        World.Routines.StopGroup(FINAL_ELIMINATION_LOADING_GROUP_ID);
        _magnifyingTweener?.Kill();
        _magnifyingTweener = null;
        if (m_BtnPro_CloseButton is not null)
            m_BtnPro_CloseButton.onClick = null;
    }

    public void Init(int levelId, string from)
    {
        _enterLevelId = levelId;
        _from = from ?? string.Empty;
        if (m_BtnPro_CloseButton is not null)
        {
            m_BtnPro_CloseButton.gameObject.SetActive(true);
            m_BtnPro_CloseButton.interactable = true;
            m_BtnPro_CloseButton.onClick = OnCloseButtonClicked;
        }

        // Without level info the number is 0, and the spacing below keeps the value it had.
        var playerNum = GameService.Instance.CurLevelInfo?.PlayerNum ?? 0;
        _waitLoadPlayerNum = playerNum;
        if (m_GGroup_FinalEliminationPlayerContent is not null && playerNum >= 2)
            m_GGroup_FinalEliminationPlayerContent.spacing = CardSpacing(playerNum);

        var groups = CompetitionService.Instance.CurLevelCompetitionGroups;
        // The cards are filled only when the level has exactly one group. The counter then becomes
        // the smallest of the level's player number, the group's seats and the cards: 4 players in
        // 4 seats with 3 cards wait for 3 reports.
        if (groups.Count == 1)
        {
            var group = groups[0];
            var seats = group.CharacterNum;
            if (seats > _playerItems.Length)
                Log.Error($"[UIFinalEliminationLevelLoadingDialog] {seats} players but {_playerItems.Length} cards; the rest are not shown");
            // Counted before any card reports, since the player's own card reports at once.
            _waitLoadPlayerNum = Math.Min(_waitLoadPlayerNum, Math.Min(seats, _playerItems.Length));
            // Sets every card both ways, so one that was hidden for a smaller group comes back for
            // a larger one.
            for (var i = 0; i < _playerItems.Length; i++)
                _playerItems[i].gameObject.SetActive(i < seats);
            for (var i = 0; i < seats && i < _playerItems.Length; i++)
            {
                var character = group.Characters[i];
                if (!character.Obsolete)
                    _playerItems[i].InitPlayerItem(character, MinLoadTime, MaxLoadTime, LoadingFinished);
            }
        }

        World.Routines.Run(MagnifyingRoutine(), FINAL_ELIMINATION_LOADING_GROUP_ID);
        QovEventTrackHelper.Get(QovEventNameConstant.ShowSimulatedPlayer).ShowSimulatedPlayer(_from, CompetitionService.Instance.CompetitionInfo).Send();
    }

    /// <summary>The horizontal gap between cards for a level of <paramref name="playerNum"/> players.</summary>
    public static float CardSpacing(int playerNum) => playerNum switch
    {
        2 => 106,
        3 => 68,
        _ => 28,
    };

    /// <summary>
    /// Called once by each card that finishes. With three cards the counter goes 3, 2, 1, 0 and
    /// only the third call passes the check below.
    /// </summary>
    public void LoadingFinished()
    {
        if (_dialogClosed)
            return;
        _waitLoadPlayerNum--;
        // Tests for exactly zero, so a further report would take the counter to -1 and return here
        // instead of starting a second handover.
        if (_waitLoadPlayerNum != 0)
            return;
        // From here the level is going to start, so the player can no longer abandon it during the
        // closing delay.
        if (m_BtnPro_CloseButton is not null)
            m_BtnPro_CloseButton.interactable = false;
        QovEventTrackHelper.Get(QovEventNameConstant.ShowLevelPlayingMethod).ShowLevelPlayingMethod(_from, CompetitionService.Instance.CompetitionInfo).Send();
        _magnifyingTweener?.Kill();
        _magnifyingTweener = null;
        World.Routines.Run(ClosingRoutine(), FINAL_ELIMINATION_LOADING_GROUP_ID);
    }

    private void OnCloseButtonClicked()
    {
        if (_dialogClosed)
            return;
        // The group is stopped and the flag set before the game service is told, so neither a
        // waiting routine nor a late card can carry on with a level that is being cancelled.
        World.Routines.StopGroup(FINAL_ELIMINATION_LOADING_GROUP_ID);
        _dialogClosed = true;
        GameService.Instance.CancelEnterGame(_from);
        Close();
    }

    /// <summary>
    /// Starts the magnifier after half a second, circling around its parent's position; without a
    /// magnifier or a parent it ends with no tween.
    /// </summary>
    private IEnumerator MagnifyingRoutine()
    {
        yield return new WaitForSeconds(MagnifyingDelay);
        if (_magnifyingTrans is null || _magnifyingTrans.parent is not { } parent)
            yield break;
        _magnifyingTweener = MatchCards.CircleMagnifier(_magnifyingTrans, parent.position);
    }

    /// <summary>
    /// Play begins about 0.87 seconds after the last card has joined: 0.5 to let the full row be
    /// seen, then 0.37 for the close clip.
    /// </summary>
    private IEnumerator ClosingRoutine()
    {
        yield return new WaitForSeconds(CloseDelay);
        _dialogAnimator?.PlayAnimationState(CloseAnimState);
        yield return new WaitForSeconds(CloseAnimTime);
        // OnRecycle stops the group this routine runs in, so EnterPlay has to follow Close without
        // a yield between them, or it might not be reached.
        Close();
        MatchScreens.EnterPlay();
    }
}
