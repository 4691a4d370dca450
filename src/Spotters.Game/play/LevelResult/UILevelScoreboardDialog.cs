/*
 * Presents the outcome of a finished level and lets the player go on, retry or leave. OnInit
 * passes the view model to InitDialog, which fills in texts, sprites, stars and scores, hides what
 * will fade in, and starts either the win or the loss routine. That routine plays the score items
 * one after another and unlocks the buttons as its last step. Both buttons end in CloseDialog;
 * ContinueLevel and NextLevelId hold the player's choice. OnRecycle stops the routine and drops
 * the click handlers.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.LevelResult;

/// <summary>
/// The level scoreboard: trophy, stars, each round's score, the win bonus and the level total, with Continue (next
/// level after a win) or Retry (the same level after a loss) and a close button.
/// </summary>
public sealed class UILevelScoreboardDialog : DialogBase
{
    public const string SuccAnimState = "UILevelScoreboardDialogSuccAnim";
    public const string FailAnimState = "UILevelScoreboardDialogFailAnim";
    /// <summary>
    /// Delay between the starts of neighbouring score items. It is longer than ScoreItem.CountTime
    /// (0.1 s) but shorter than its fade, so the fades overlap.
    /// </summary>
    public const float Step = 0.1333f;

    public ScoreItem[] _scoreItems = [];
    public UIButtonPro? _continueButton;
    public CanvasGroup? _continueGroup;
    public Text? _continueText;
    public UIButtonPro? _closeButton;
    public CanvasGroup? _closeGroup;
    public Image[] _stars = [];
    public Image[] _starBgs = [];
    public RectTransform? _winDecoration;
    public RectTransform? _loseDecoration;
    public RectTransform? _winTitle;
    public Image? _characterImage;
    public Image? _trophy;
    public Image? _trophyOutline;
    public Image? _trophyOutline2;
    public Image? _trophyStar;
    public Animator? _animator;

    /// <summary>
    /// Set by InitDialog before PlaceScoreItems reads it to decide which round items show.
    /// </summary>
    private int _roundCount;
    private int _getStarNum;
    private Routine? _routine;

    /// <summary>
    /// Turns true only in the continue button's handler, for Retry as well as Continue; closing
    /// does not set it.
    /// </summary>
    public bool ContinueLevel { get; private set; }

    public int NextLevelId { get; private set; }

    /// <summary>True once both buttons react.</summary>
    public bool ButtonsEnabled => _continueButton is { interactable: true } && _closeButton is { interactable: true };

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // User data of another type, or null, sets nothing up: no handlers are attached and no
        // routine starts.
        if (userData is LevelScoreboardViewModel model)
            InitDialog(model.LevelId, model.Result);
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        // Stopping the routine keeps it from animating items or enabling buttons after the dialog
        // has been recycled.
        _routine?.Stop();
        _routine = null;
        if (_continueButton is not null)
            _continueButton.onClick = null;
        if (_closeButton is not null)
            _closeButton.onClick = null;
    }

    public void InitDialog(int levelId, CompetitionResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var won = result.SelfPlayerWin;
        var audio = UIConfigService.Instance.AudioSettings;
        if (won)
            AudioService.Instance.PlayOneShot(audio.SuccessLevelCelebrateAudioClip, audio.SuccessLevelCelebrateAudioClipVolumeScale);
        else
            AudioService.Instance.PlayOneShot(audio.LevelFailAudioClip, audio.LevelFailVolumeScale);
        if (_continueText is not null)
            _continueText.text = won ? "Continue" : "Retry";

        var scoreboard = ScoreboardService.Instance;
        _getStarNum = scoreboard.PlayerStarNum;
        // With more stars than images the whole block is skipped, leaving the images and their
        // backgrounds as they were.
        if (_getStarNum <= _stars.Length)
        {
            for (var i = 0; i < _stars.Length; i++)
            {
                // With 2 stars out of 3, images 0 and 1 are active and only background 2 shows, so
                // each slot has either its star or its background.
                _stars[i].gameObject.SetActive(i < _getStarNum);
                // Scale zero keeps an earned star invisible until PlaySuccAnim scales it up in its
                // turn.
                _stars[i].transform.localScale = Vector3.Zero;
                if (i < _starBgs.Length)
                    _starBgs[i].gameObject.SetActive(i >= _getStarNum);
            }
        }

        var level = DataManager.Instance.GetLevelInfo(levelId);
        // When the level has no info, it is treated as a single round, and the trophy is chosen as
        // for a final elimination level.
        _roundCount = level?.LevelRoundCount ?? 1;
        SetTrophy((int)(level?.LevelType ?? LevelType.FinalElimination), _roundCount);
        _winDecoration?.gameObject.SetActive(won);
        _winTitle?.gameObject.SetActive(won);
        _loseDecoration?.gameObject.SetActive(!won);
        if (_characterImage is not null)
            _characterImage.sprite = DialogArt.Load(UIConfigService.Instance.CommonSpriteSetting.GetSprite(won ? "character_4" : "character_1").Path);

        var self = scoreboard.GetPlayerScoreboardInfo(CharacterData.SelfPlayerId);
        // Needs _roundCount, and must run before the routine starts, because the active flags set
        // here decide which items PlayScoreAnim plays.
        PlaceScoreItems(levelId, self);

        // Starts as the current level, so leaving by the close button keeps this value.
        NextLevelId = levelId;
        if (_continueButton is not null)
        {
            // Stays locked until EnableButtons runs at the end of the routine, so a click cannot
            // cut the animation short.
            _continueButton.interactable = false;
            _continueButton.onClick = () =>
            {
                ContinueLevel = true;
                // After winning level 7 this gives 8; after losing it, 7 again. It is set before
                // CloseDialog, so the choice is in place when the dialog closes.
                NextLevelId = won ? levelId + 1 : levelId;
                CloseDialog();
            };
        }

        if (_closeButton is not null)
        {
            _closeButton.interactable = false;
            _closeButton.onClick = CloseDialog;
        }

        // Hidden before the routine starts, since the items and button groups are brought from
        // alpha 0 to 1 during it.
        foreach (var item in _scoreItems)
            item.SetAlpha(0);
        SetGroupAlpha(_continueGroup, 0);
        SetGroupAlpha(_closeGroup, 0);
        _routine = StartCoroutine(won ? PlaySuccAnim() : PlayFailAnim());

        QovEventTrackHelper.Get(QovEventNameConstant.ShowLevelSettlement)
            .ShowLevelSettlement(won ? "success" : "fail", CompetitionService.Instance.CompetitionInfo)
            .WithLevelScore(_scoreItems.Length > 4 ? _scoreItems[4].Score : 0)
            .WithLevelStar(_getStarNum)
            .WithFinishTimes(UserDataAccess.Current?.GetLevelPassNum(levelId) ?? 0)
            .WithFinishImageId(scoreboard.SelfPlayerFinishImageIdList)
            .WithChallengeWay(GameService.Instance.ChallengeWay)
            .WithStatus("playing")
            .Send();
    }

    /// <summary>The round items shown for the rounds played, moved together when there are fewer than three.</summary>
    private void PlaceScoreItems(int levelId, PlayerScoreboardInfo? self)
    {
        // The layout is fixed: items 0 to 2 are rounds, 3 is the win bonus and 4 the total. With
        // fewer than five, no item is scored or moved.
        if (_scoreItems.Length < 5)
            return;
        for (var r = 0; r < 3; r++)
        {
            var shown = r < _roundCount;
            _scoreItems[r].SetActive(shown);
            // Rounds are counted from zero. A missing scoreboard entry shows 0 rather than leaving
            // the text unset.
            if (shown)
                _scoreItems[r].SetScore(self?.GetLevelRoundTotalScore(levelId, r) ?? 0);
        }

        // A single round sits at -121, about midway between the two-round places of -93 and
        // -149.35. Three rounds keep the positions they already have.
        if (_roundCount == 1)
            _scoreItems[0].SetPosition(15.7f, -121f);
        else if (_roundCount == 2)
        {
            _scoreItems[0].SetPosition(15.7f, -93f);
            _scoreItems[1].SetPosition(15.7f, -149.35f);
        }

        _scoreItems[3].SetScore(self?.GetFirstFinishedLevelWinScore(levelId) ?? 0);
        _scoreItems[4].SetScore(self?.GetLevelTotalScore(levelId) ?? 0);
    }

    /// <summary>
    /// Picks all trophy sprites by the same level type and round count so that the layers match.
    /// Each image is optional, and a missing one is skipped.
    /// </summary>
    private void SetTrophy(int levelType, int roundCount)
    {
        var sprites = UIConfigService.Instance.CommonSpriteSetting;
        var materials = UIConfigService.Instance.MaterialSetting;
        if (_trophy is not null)
        {
            _trophy.sprite = DialogArt.Load(sprites.GetTrophySprite(levelType, roundCount).Path);
            _trophy.SetMaterial(materials.UiEffectAddMaterial);
        }

        if (_trophyOutline is not null)
        {
            _trophyOutline.sprite = DialogArt.Load(sprites.GetTrophyOutlineSprite(levelType, roundCount).Path);
            _trophyOutline.SetMaterial(materials.UiEffectFastBlurMaterial);
        }

        if (_trophyOutline2 is not null)
            _trophyOutline2.sprite = DialogArt.Load(sprites.GetTrophyOutline2Sprite(levelType, roundCount).Path);
        if (_trophyStar is not null)
        {
            _trophyStar.sprite = DialogArt.Load(sprites.GetTrophyStarSprite(levelType, roundCount).Path);
            _trophyStar.SetMaterial(materials.UiEffectFastBlurMaterial);
        }
    }

    /// <summary>Ends the level's competition, closes, and brings the map's music back.</summary>
    private void CloseDialog()
    {
        // Both buttons lead here; once the dialog is closed, a further call must not exit the
        // level or restart the music again.
        if (isClosed)
            return;
        GameService.Instance.ExitLevelGame();
        Close();
        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayBackgroundMusic(audio.MainBGM, audio.MainBGMVolumeScale);
    }

    private IEnumerator PlaySuccAnim()
    {
        _animator?.PlayAnimationState(SuccAnimState);
        for (var i = 0; i < _getStarNum && i < _stars.Length; i++)
        {
            Tweens.Sequence()
                .Append(_stars[i].transform.TweenScale(1.5f, 1f / 6))
                .Append(_stars[i].transform.TweenScale(0.945f, 0.2667f))
                .SetTarget(_stars[i].transform);
            // Shorter than one star's pop of about 0.433 s (1/6 + 0.2667), so the next star starts
            // while the previous one is still settling.
            yield return new WaitForSeconds(0.2667f);
        }

        // The last star still needs about 0.167 s to settle, so this pause covers that and leaves
        // a short rest before the scores. With no stars it is the only wait.
        yield return new WaitForSeconds(0.6f);
        yield return PlayScoreAnim();
        yield return PlayButtonAnim();
        EnableButtons();
    }

    private IEnumerator PlayFailAnim()
    {
        _animator?.PlayAnimationState(FailAnimState);
        yield return new WaitForSeconds(Step);
        // The close button becomes visible before the scores play, but does not react until
        // EnableButtons.
        SetGroupAlpha(_closeGroup, 1);
        yield return PlayScoreAnim();
        SetGroupAlpha(_continueGroup, 1);
        yield return new WaitForSeconds(Step);
        EnableButtons();
    }

    private IEnumerator PlayScoreAnim()
    {
        // Inactive round items are passed over so they cost no delay: a one-round level plays
        // items 0, 3 and 4 and takes about 0.4 s.
        foreach (var item in _scoreItems.Where(i => i.gameObject.activeSelf))
        {
            // Returns at once while the item animates by itself; only the Step wait spaces the
            // items, so the last pulse is still running when this routine ends.
            item.PlayScoreAnim();
            yield return new WaitForSeconds(Step);
        }
    }

    private IEnumerator PlayButtonAnim()
    {
        const float grow = 0.2333f;
        _continueGroup?.TweenFade(1f, grow).SetTarget(_continueGroup);
        Pulse();
        yield return new WaitForSeconds(grow);
        _closeGroup?.TweenFade(1f, grow).SetTarget(_closeGroup);
        Pulse();
        // Outlasts the close button's fade (0.2333 s) and the second pulse (0.5 s), so the buttons
        // unlock only once both are done, about 0.97 s after this routine began.
        yield return new WaitForSeconds(0.7333f);

        void Pulse()
        {
            if (_continueButton is null)
                return;
            Tweens.Sequence()
                .Append(_continueButton.transform.TweenScale(1.06f, grow))
                .Append(_continueButton.transform.TweenScale(1f, 0.2667f))
                .SetTarget(_continueButton.transform);
        }
    }

    /// <summary>
    /// Last step of both the win and the loss routine; from here on ButtonsEnabled is true,
    /// provided both buttons exist.
    /// </summary>
    private void EnableButtons()
    {
        if (_continueButton is not null)
            _continueButton.interactable = true;
        if (_closeButton is not null)
            _closeButton.interactable = true;
    }

    private static void SetGroupAlpha(CanvasGroup? group, float alpha)
    {
        if (group is not null)
            group.alpha = alpha;
    }
}

/// <summary>What the level scoreboard is opened with.</summary>
public sealed record LevelScoreboardViewModel(int LevelId, CompetitionResult Result);
