/*
 * Fills the target card from the current level and closes it after a fixed wait. OnInit chooses
 * the content, writes its texts and starts the close routine, whose handle is kept so that
 * OnRecycle can stop it.
 */
using System.Collections;
using System.Globalization;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;
using Spotters.Game.UI.Binding;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.ChampionshipTarget;

/// <summary>
/// The short card the play screen opens before the first picture: how many pictures and differences the level asks
/// for, or the time of a timed challenge. It has no button and closes itself.
/// </summary>
public sealed class UIChampionshipLevelTargetDialog : DialogBase
{
    public const float ShowTime = 3.2333333f;

    public Text? m_TMP_LevelRoundImageNum;
    public Text? m_TMP_DifferenceInPicNum;
    public RectTransform? _fightLevelContent;
    public RectTransform? _timedChallengeLevelContent;
    public Text? _timedChallengeDescTMP;
    public Text? _timedChallengeTimeTMP;

    private Routine? _closeRoutine;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        var game = GameService.Instance;
        // With no current level this is false, so the pictures-and-differences content shows with
        // its texts unchanged.
        var timed = game.CurLevelInfo?.LevelType == LevelType.TimedChallenge;
        _fightLevelContent?.gameObject.SetActive(!timed);
        _timedChallengeLevelContent?.gameObject.SetActive(timed);
        if (timed)
        {
            if (_timedChallengeTimeTMP is not null)
                _timedChallengeTimeTMP.text = string.Format(CultureInfo.InvariantCulture, "{0}s", game.CurTimedChallengeLevelTime);
        }
        else if (game.CurLevelInfo is { LevelRoundInfos.Count: > 0 } level)
        {
            // Reads the first round alone, and the difference count of its first picture: three
            // pictures whose first has 5 differences give "Pictures:3" and "Difference:5".
            var pictures = level.GetLevelRoundInfo(0).LevelRoundImageInfos;
            if (m_TMP_LevelRoundImageNum is not null)
                m_TMP_LevelRoundImageNum.text = string.Format(CultureInfo.InvariantCulture, "Pictures:{0}", pictures.Count);
            if (m_TMP_DifferenceInPicNum is not null && pictures.Count > 0)
                m_TMP_DifferenceInPicNum.text = string.Format(CultureInfo.InvariantCulture, "Difference:{0}", pictures[0].DifferencePointNum);
        }

        _closeRoutine = World.Routines.Run(CloseLater());
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        // Stops a pending wait, so it can't close the dialog during a later showing.
        _closeRoutine?.Stop();
        _closeRoutine = null;
    }

    protected override void GetBindComponents(GameObject go)
    {
        // Without the bind tool both labels stay unset, and OnInit skips them.
        if (go.GetComponent<ComponentAutoBindTool>() is not { } bind)
            return;
        // Indexes follow the order of the Bind calls in ChampionshipLevelTargetTemplate.Build.
        m_TMP_LevelRoundImageNum = bind.GetBindComponent<Text>(0);
        m_TMP_DifferenceInPicNum = bind.GetBindComponent<Text>(1);
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(ShowTime);
        // Cleared before Close, so an OnRecycle reached from there doesn't stop the routine that
        // is still running.
        _closeRoutine = null;
        // The dialog may have been destroyed during the wait.
        if (this.Alive())
            Close();
    }
}
