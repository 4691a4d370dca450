/*
 * Presents the result of a finished round and, where the match goes on, leads into the next one.
 * OnInit passes its view model to InitDialog, which fills the texts, builds one row per character,
 * sets the stars and starts the PlayAnim coroutine. PlayAnim reveals the columns, plays the
 * elimination and then stops, opens the bracket screen or counts down to the next round. Rows must
 * be built before PlayAnim starts, because it plays whatever _rows holds. OnRecycle stops the
 * coroutine and removes the head download handler.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.Social;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.RoundResult;

/// <summary>
/// The round scoreboard: the group's rows counting up column by column, the leaving character sliding off, the
/// round's stars; after a won round that is not the last it counts into the next round (knockout) or hands over
/// to the bracket screen (championship).
/// </summary>
public sealed class UILevelRoundScoreboardDialog : DialogBase
{
    public const float StartDelay = 0.25f;
    public const float ColumnCountTime = 0.52f;
    public const float ColumnWait = 0.68f;
    public const float EliminatedWait = 0.56f;
    public const float HandOverDelay = 0.5f;
    public const float CountDownShrink = 0.66f;

    public Text? _levelNumText;
    public Text? _roundText;
    public LevelRoundScoreboardItem? _rowTemplate;
    public RectTransform? _rowParent;
    public LevelRouondScorebooardStarItem[] _starItems = [];
    public RectTransform? _roundLabel;
    public Image? _roundImage;
    public Image? _countDownImage;

    /// <summary>The ring the count-down's digit stands in; shown with it.</summary>
    public RectTransform? _countDownRing;

    private readonly List<LevelRoundScoreboardItem> _rows = [];
    private LevelRoundScoreboardItem? _eliminatedRow;
    /// <summary>
    /// Holds the finished round's zero-based index plus one, which is the zero-based index of the
    /// next round.
    /// </summary>
    private int _roundIndex;
    private int _levelId;
    private LevelType _levelType;
    private Routine? _routine;

    /// <summary>
    /// Turns true once the columns and the elimination wait are over, also after a lost or last
    /// round; InitDialog sets it back to false.
    /// </summary>
    public bool ScoreAnimEnd { get; private set; }

    public IReadOnlyList<LevelRoundScoreboardItem> Rows => _rows;

    public int RowCount => _rows.Count;

    public LevelRoundScoreboardItem? EliminatedRow => _eliminatedRow;

    /// <summary>The count-down digit showing (3, 2, 1), 0 before and after it.</summary>
    public int CountDownShowing { get; private set; }

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // Any other user data leaves the dialog unfilled, and InitDialog can then be called
        // directly.
        if (userData is LevelRoundScoreboardViewModel model)
            InitDialog(model.LevelId, model.LevelRoundIndex, model.Result);
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        // Without this the coroutine could go on to start the next round from a recycled dialog.
        _routine?.Stop();
        _routine = null;
        // Checked first so that recycling does not reach for the service when there is no
        // instance.
        if (FacebookService.HasInstance)
            FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent -= OnHeadDownloaded;
    }

    public void InitDialog(int levelId, int roundIndex, CompetitionResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var audio = UIConfigService.Instance.AudioSettings;
        if (result.SelfPlayerWin)
            AudioService.Instance.PlayOneShot(audio.GetStarAudioClip, audio.GetStarVolumeScale);
        _levelId = levelId;
        _roundIndex = roundIndex + 1;
        var level = DataManager.Instance.GetLevelInfo(levelId);
        // An unknown level counts as FinalElimination here and as a single round below, so
        // PlayAnim ends after the scores and starts no further round.
        _levelType = level?.LevelType ?? LevelType.FinalElimination;
        _roundLabel?.gameObject.SetActive(false);
        _countDownImage?.gameObject.SetActive(false);
        _countDownRing?.gameObject.SetActive(false);
        if (_levelNumText is not null)
            _levelNumText.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", levelId);
        if (_roundText is not null)
            _roundText.text = string.Format(CultureInfo.InvariantCulture, "Results {0}", roundIndex + 1);
        ScoreAnimEnd = false;

        BuildRows(levelId, roundIndex, result);
        // Removing the handler before adding it keeps a single subscription when the dialog is
        // filled again.
        FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent -= OnHeadDownloaded;
        FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent += OnHeadDownloaded;

        var scoreboard = ScoreboardService.Instance;
        var roundCount = level?.LevelRoundCount ?? 1;
        var roundStars = result.SelfPlayerWin ? ScoreboardService.GetLevelRoundGetStarNum(roundIndex, roundCount) : 0;
        // The first argument already includes this round's stars; ResetStar subtracts them to find
        // the earlier ones.
        ResetStar(scoreboard.PlayerStarNum, roundStars);
        // Rounds count from 0, so with three rounds index 2 is the last.
        _routine = StartCoroutine(PlayAnim(roundIndex >= roundCount - 1, result));

        var self = scoreboard.GetPlayerScoreboardInfo(CharacterData.SelfPlayerId);
        QovEventTrackHelper.Get(QovEventNameConstant.ShowRoundSettlement)
            .ShowRoundSettlement(result.SelfPlayerWin ? "success" : "fail", CompetitionService.Instance.CompetitionInfo, roundStars, self?.GetLevelRoundTotalScore(levelId, roundIndex) ?? 0)
            .WithFinishTimes(UserDataAccess.Current?.GetLevelPassNum(levelId) ?? 0)
            .WithFinishImageId(scoreboard.SelfPlayerFinishImageIdList)
            .WithChallengeWay(GameService.Instance.ChallengeWay)
            .WithStatus("playing")
            .Send();
    }

    /// <summary>Shows the stars earned before this round, and flies in the ones this round earned.</summary>
    public void ResetStar(int starNum, int roundStarNum)
    {
        // With 2 stars in total and 1 from this round, earlier is 1: the first star shows filled,
        // the other two show empty, and the second is then flown in with animation index 0. A
        // negative or too large result leaves the stars untouched.
        var earlier = starNum - roundStarNum;
        if (earlier < 0 || earlier > _starItems.Length)
            return;
        for (var i = 0; i < _starItems.Length; i++)
        {
            _starItems[i].SetStarImgActive(i < earlier);
            _starItems[i].SetStarBgActive(i >= earlier);
        }

        // When the total exceeds the stars on show, the earlier ones are still set but none is
        // flown in.
        if (starNum > _starItems.Length)
            return;
        for (var i = earlier; i < starNum; i++)
            _starItems[i].PlayStarAnim(i - earlier);
    }

    private void BuildRows(int levelId, int roundIndex, CompetitionResult result)
    {
        foreach (var row in _rows)
            Objects.Destroy(row.gameObject);
        _rows.Clear();
        _eliminatedRow = null;
        // With no group or no template the list stays empty; PlayAnim still runs its full timing,
        // so the flow to the next round is kept.
        if (_rowTemplate is null || _rowParent is null || CompetitionService.Instance.PlayerCompetitionGroup is not { } group)
            return;
        var scoreboard = ScoreboardService.Instance;
        int Score(CharacterBase c) => scoreboard.GetPlayerScoreboardInfo(c.CharacterData.CharacterId)?.GetLevelRoundTotalScore(levelId, roundIndex) ?? 0;
        // Obsolete characters are left out, except the one eliminated by this result, who still
        // needs a row to slide off. The sort is stable, so equal scores keep the group's order yet
        // get different places.
        var characters = group.Characters.Where(c => !c.Obsolete || ReferenceEquals(c, result.EliminatedCharacter))
            .OrderByDescending(Score).ToList();
        for (var i = 0; i < characters.Count; i++)
        {
            var character = characters[i];
            var row = Objects.Instantiate(_rowTemplate.gameObject, _rowParent, worldPositionStays: false).GetComponent<LevelRoundScoreboardItem>()!;
            row.gameObject.name = "Row_" + i;
            // The template is inactive and so is its clone.
            row.gameObject.SetActive(true);
            row.Init(scoreboard.GetPlayerScoreboardInfo(character.CharacterData.CharacterId), levelId, roundIndex, character, i + 1);
            _rows.Add(row);
            // With no eliminated character nothing matches, _eliminatedRow stays null and no row
            // slides off.
            if (ReferenceEquals(character, result.EliminatedCharacter))
                _eliminatedRow = row;
        }
    }

    private void OnHeadDownloaded(int userId, string? snsId, ITexture? head)
    {
        foreach (var row in _rows)
            row.RefreshPlayerHead(userId, snsId, head);
    }

    private IEnumerator PlayAnim(bool lastRound, CompetitionResult result)
    {
        yield return new WaitForSeconds(StartDelay);
        // Listed in the order of reveal, with the total last so that it follows the sums it is
        // made of.
        Action<LevelRoundScoreboardItem, float>[] columns =
        [
            (r, d) => r.PlayDifferenceValueAnim(d),
            (r, d) => r.PlayBonusValueAnim(d),
            (r, d) => r.PlayPictureBonusValueAnim(d),
            (r, d) => r.PlayFirstValueAnim(d),
            (r, d) => r.PlayTotalValueAnim(d),
        ];
        foreach (var column in columns)
        {
            foreach (var row in _rows)
                column(row, ColumnCountTime);
            // The wait outlasts the 0.52 second count by 0.16, a short rest between columns. With
            // the start delay the five take about 0.25 + 5 * 0.68 = 3.65 seconds.
            yield return new WaitForSeconds(ColumnWait);
        }

        _eliminatedRow?.PlayEliminatedAnim();
        // Waits even when nobody leaves, so the timing stays the same. A leaving row needs 0.84
        // seconds and may still be sliding when ScoreAnimEnd turns true.
        yield return new WaitForSeconds(EliminatedWait);
        ScoreAnimEnd = true;
        // After a lost or last round the dialog stays open, and this routine starts nothing more.
        if (lastRound || !result.SelfPlayerWin)
            yield break;

        if (_levelType == LevelType.Championship)
        {
            yield return new WaitForSeconds(HandOverDelay);
            // No yield stands between closing and opening the bracket, so stopping the routine on
            // recycle cannot cut in between. The count-down's ending below relies on the same.
            Close();
            OpenBracket(_levelId, _roundIndex);
            yield break;
        }

        var sprites = UIConfigService.Instance.CommonSpriteSetting;
        // After the first round _roundIndex is 1 and the label shows two; any other value shows
        // three.
        if (_roundImage is not null)
            _roundImage.sprite = DialogArt.Load((_roundIndex == 1 ? sprites.Two144 : sprites.Three144).Path);
        _roundLabel?.gameObject.SetActive(true);
        var audio = UIConfigService.Instance.AudioSettings;
        SpriteRef[] digits = [sprites.Three144, sprites.Two144, sprites.one144];
        for (var n = 3; n >= 1; n--)
        {
            CountDownShowing = n;
            if (_countDownImage is not null)
            {
                _countDownImage.gameObject.SetActive(true);
                _countDownRing?.gameObject.SetActive(true);
                // Maps n = 3, 2, 1 to indexes 0, 1, 2.
                _countDownImage.sprite = DialogArt.Load(digits[3 - n].Path);
                _countDownImage.SetNativeSize();
                // The previous digit's tween left the scale at 0.66, so it is reset before
                // shrinking again. The shrink takes 0.68 of the digit's one second, and the digit
                // then rests at the small size.
                _countDownImage.transform.localScale = Vector3.One;
                _countDownImage.transform.TweenScale(CountDownShrink, ColumnWait).SetTarget(_countDownImage.transform);
            }

            AudioService.Instance.PlayOneShot(audio.LevelBeginCountDown321AudioClip, audio.LevelBeginCountDown321VolumeScale);
            yield return new WaitForSeconds(1f);
        }

        CountDownShowing = 0;
        AudioService.Instance.PlayOneShot(audio.LevelBeginCountDown0AudioClip, audio.LevelBeginCountDown0VolumeScale);
        Close();
        GameService.Instance.BeginNextLevelRound();
    }

    /// <summary>Opens the bracket screen between rounds; without one the next round starts at once so nothing waits.</summary>
    private static void OpenBracket(int levelId, int roundIndex)
    {
        var dialog = UIManager.Instance.ShowDialogSync(DialogID.DialogID_UIChampionshipLevelLoadingDialog, null);
        if (dialog is IChampionshipAdvance bracket)
            bracket.InitAdvance(levelId, roundIndex);
        else
        {
            // A dialog that opened but cannot advance the bracket is closed first, so it does not
            // stay over the new round; if none opened, the round simply starts.
            dialog?.Close();
            GameService.Instance.BeginNextLevelRound();
        }
    }
}

/// <summary>The bracket screen's between-rounds entry, as the round scoreboard hands over to it.</summary>
public interface IChampionshipAdvance
{
    /// <summary>
    /// The round scoreboard passes the zero-based index of the round about to start, not of the one
    /// just finished.
    /// </summary>
    void InitAdvance(int levelId, int levelRoundIndex);
}
