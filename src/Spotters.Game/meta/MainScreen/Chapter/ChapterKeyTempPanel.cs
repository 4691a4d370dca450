using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.Services;

namespace Spotters.Game.Meta.MainScreen.Chapter;

/// <summary>Stands in for a roadblock that is out of view while its key flies in: it shows, takes the key, pulses and leaves.</summary>
public sealed class ChapterKeyTempPanel : Behaviour
{
    public const string PanelName = "ChapterKeyTempPanel";
    public const string ShowAnim = "ChapterKeyTempPanelShowAnim";
    public const string UnlockAnim = "ChapterKeyTempPanelUnlockAnim";
    public const string ExitAnim = "ChapterkeyTempPanelExitAnim";
    public const float PulseStepSeconds = 1f / 15;
    public const float UnlockSeconds = 0.5f;
    public const float ExitSeconds = 1f / 3;

    public RoadblockItem? _roadblockItem;
    public Animator? _animator;
    public RectTransform? _keyContent;
    public RectTransform[] _keyArray = [];
    public int keyNum;

    public RoadblockItem? RoadblockItem => _roadblockItem;

    /// <summary>True while its roadblock shows.</summary>
    public bool IsShown => _roadblockItem?.gameObject.activeSelf ?? false;

    public void HideChapterKeyPanel() => _roadblockItem?.gameObject.SetActive(false);

    /// <summary>Shows chapter <paramref name="chapterIndex"/>'s roadblock with one key less than it now has.</summary>
    public void PlayShowAnim(int chapterIndex)
    {
        keyNum = GameService.Instance.UserData?.ChapterData.GetChapterChestData(chapterIndex).ChapterKey ?? 0;
        if (_roadblockItem is { } roadblock)
        {
            roadblock.gameObject.SetActive(true);
            roadblock.InitRoadblockItem(chapterIndex);

            // An earlier unlock left the lock shrunk to nothing and the open gate grown: every flight starts closed.
            roadblock.ResetLockLook();
            roadblock.RefreshKeys(keyNum - 1);
        }

        _animator?.Play(ShowAnim);
    }

    /// <summary>World position of landing point <paramref name="chapterKeyIndex"/> (1..3), else the origin.</summary>
    public Vector3 GetChapterKeyPos(int chapterKeyIndex) =>
        chapterKeyIndex >= 1 && chapterKeyIndex <= _keyArray.Length ? _keyArray[chapterKeyIndex - 1].position : Vector3.Zero;

    /// <summary>The key has landed: the row shows it, pulses, and the panel leaves (opening first for the third key).</summary>
    public void PlayHideAnim(int chapterKeyIndex)
    {
        _roadblockItem?.RefreshKeys(keyNum);
        if (_keyContent is not { } row)
        {
            World.Routines.Run(PlayExitAnim(chapterKeyIndex == 3));
            return;
        }

        row.KillTweens();
        Tweens.Sequence()
            .Append(row.TweenScale(0.9f, PulseStepSeconds).SetEase(Ease.Linear))
            .Append(row.TweenScale(1.02f, PulseStepSeconds).SetEase(Ease.Linear))
            .Append(row.TweenScale(0.98f, PulseStepSeconds).SetEase(Ease.Linear))
            .Append(row.TweenScale(1f, PulseStepSeconds).SetEase(Ease.Linear))
            .SetTarget(row)
            .OnComplete(() => World.Routines.Run(PlayExitAnim(chapterKeyIndex == 3)));
    }

    public IEnumerator PlayExitAnim(bool unlock)
    {
        if (unlock && this.Alive())
        {
            _animator?.Play(UnlockAnim);
            yield return new WaitForSeconds(UnlockSeconds);
        }

        // The screen may have gone meanwhile.
        if (!this.Alive())
            yield break;
        _animator?.Play(ExitAnim);
        yield return new WaitForSeconds(ExitSeconds);
        if (this.Alive())
            HideChapterKeyPanel();
    }

    /// <summary>The panel over the map's right side; its roadblock is hidden until a key needs it.</summary>
    public static ChapterKeyTempPanel Build(Transform parent)
    {
        var rt = UIFactory.Element(PanelName, parent);
        rt.Place(new Vector2(1, 0.5f), new Vector2(-260, 40), new Vector2(200, 300));
        var panel = rt.Add<ChapterKeyTempPanel>();
        var roadblock = RoadblockItem.Build(rt, "TempRoadblock", withTitle: false);
        roadblock.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 300));
        roadblock.RectTransform.Add<CanvasGroup>();
        panel._roadblockItem = roadblock;
        panel._keyContent = roadblock._keyContent;
        panel._keyArray = [roadblock._key1!, roadblock._key2!, roadblock._key3!];
        var animator = rt.Add<Animator>();
        animator.AddState(new AnimationClip(ShowAnim, 0.25f)
            .Track("TempRoadblock", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 0.3f, 0.25f, 1f))
            .Track("TempRoadblock", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 0, 0.15f, 1f)));
        animator.AddState(new AnimationClip(UnlockAnim, UnlockSeconds)
            .Track("TempRoadblock/Lock", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, 0.25f, 0f))
            .Track("TempRoadblock/Lock", AnimatedProperty.Active, AnimationCurve.Linear(0, 1, 0.25f, 0))
            .Track("TempRoadblock/KeyContent", AnimatedProperty.Active, AnimationCurve.Linear(0, 1, 0.25f, 0))
            .Track("TempRoadblock/Unlock", AnimatedProperty.Active, AnimationCurve.Linear(0, 0, 0.25f, 1))
            .Track("TempRoadblock/Unlock", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0.25f, 0.4f, UnlockSeconds, 1f)));
        animator.AddState(new AnimationClip(ExitAnim, ExitSeconds)
            .Track("TempRoadblock", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 1f, ExitSeconds, 0f))
            .Track("TempRoadblock", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, ExitSeconds, 0.6f)));
        panel._animator = animator;
        roadblock.gameObject.SetActive(false);
        return panel;
    }
}
