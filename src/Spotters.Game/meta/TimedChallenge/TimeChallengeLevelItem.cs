/*
 * Shows a level's state by scaling two looks to 1 or 0: passed, or current but not yet passed; a
 * level that is neither has both at 0. Init stores the id, which RefreshItem then checks against
 * the player's progress. The two animations drive the same scales by tween and end in RefreshItem,
 * so the stored progress decides the final look.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;

namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>One level's marker on the timed-challenge map: its number in the not-passed and in the passed look.</summary>
public sealed class TimeChallengeLevelItem : Behaviour
{
    public Text? _levelIdTMP;
    public Text? _passLevelIdTMP;
    public RectTransform? _curLevelContainer;
    public RectTransform? _noPassTrans;
    public RectTransform? _passedTrans;
    public int _levelId;

    // The plain plate a later level shows under both looks.
    public Text? _lockedLevelIdTMP;

    public int LevelId => _levelId;

    /// <summary>
    /// Read from the scale, so the answer follows a running animation; at rest the scale is exactly
    /// 0 or 1.
    /// </summary>
    public bool ShowsPassed => _passedTrans is { } t && t.localScale.X > 0.5f;

    public bool ShowsNotPassed => _noPassTrans is { } t && t.localScale.X > 0.5f;

    public void Init(LevelInfo levelInfo)
    {
        _levelId = levelInfo.LevelID;
        var text = _levelId.ToString(CultureInfo.InvariantCulture);
        _levelIdTMP?.text = text;
        _passLevelIdTMP?.text = text;
        _lockedLevelIdTMP?.text = text;
        RefreshItem();
    }

    /// <summary>
    /// Passed wins over current: with CurLevelId 5 and level 5 already passed, only the passed look
    /// shows. Without player data both looks are hidden.
    /// </summary>
    public void RefreshItem()
    {
        var progress = GameService.Instance.UserData?.TimedChallengeData.TimedChallengeProgressData;
        var passed = progress?.HasPassed(_levelId) ?? false;
        var current = !passed && progress?.CurLevelId == _levelId;
        SetScale(_passedTrans, passed ? 1 : 0);
        SetScale(_noPassTrans, current ? 1 : 0);
    }

    public Vector3 GetCurLevelWorldPos() => (_curLevelContainer ?? transform).position;

    /// <summary>Where the player marker stands on this level, in the panel's space.</summary>
    public Vector2 GetLevelPlayerInfoItemAnchoredPos() =>
        (_curLevelContainer?.anchoredPosition ?? Vector2.Zero) + ((RectTransform)transform).anchoredPosition;

    /// <summary>
    /// Shrinks the not-passed look away, then pops in the passed one, overshooting to 1.2 and
    /// dipping to 0.9 before settling at 1. The pass must be in the progress data before the
    /// closing RefreshItem runs, or the marker drops the passed look again.
    /// </summary>
    public void PlayPassAnim()
    {
        if (_noPassTrans is not { } noPass || _passedTrans is not { } passed)
            return;
        // Earlier tweens on these transforms would keep writing the scales set below.
        noPass.KillTweens();
        passed.KillTweens();
        noPass.localScale = Vector3.One;
        passed.localScale = Vector3.Zero;
        Tweens.Sequence()
            .Append(noPass.TweenScale(1.2f, 1f / 6).SetEase(Ease.Linear))
            .AppendInterval(1f / 30)
            .Append(noPass.TweenScale(0f, 0.25f).SetEase(Ease.Linear))
            .Append(passed.TweenScale(1.2f, 0.25f).SetEase(Ease.Linear))
            .Append(passed.TweenScale(0.9f, 1f / 6).SetEase(Ease.Linear))
            .Append(passed.TweenScale(1f, 1f / 6).SetEase(Ease.Linear))
            .AppendCallback(RefreshItem)
            .SetTarget(this);
    }

    /// <summary>
    /// Both looks start hidden, and only the not-passed one pops in. It stays only if this is the
    /// current level when RefreshItem runs.
    /// </summary>
    public void PlayOngoingAnim()
    {
        if (_noPassTrans is not { } noPass || _passedTrans is not { } passed)
            return;
        noPass.KillTweens();
        passed.KillTweens();
        noPass.localScale = Vector3.Zero;
        passed.localScale = Vector3.Zero;
        Tweens.Sequence()
            .Append(noPass.TweenScale(1.2f, 0.25f).SetEase(Ease.Linear))
            .Append(noPass.TweenScale(0.9f, 1f / 6).SetEase(Ease.Linear))
            .Append(noPass.TweenScale(1f, 1f / 6).SetEase(Ease.Linear))
            .AppendCallback(RefreshItem)
            .SetTarget(this);
    }

    private static void SetScale(Transform? t, float scale)
    {
        if (t is not null)
            t.localScale = new Vector3(scale, scale, 1);
    }
}
