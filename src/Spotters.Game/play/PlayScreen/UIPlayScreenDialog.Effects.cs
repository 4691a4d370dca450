using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>The find display: rings and "+N" on the pictures, the row's flying tick, and the prop's flight.</summary>
public sealed partial class UIPlayScreenDialog
{
    public PlayerCurImageDifferencePanel? _playerCurImageDifferencePanel;

    public PlayerCurImageDifferencePanel? PlayerCurImageDifferencePanel => _playerCurImageDifferencePanel;

    /// <summary>Props that have landed on the daily-challenge hook, in order.</summary>
    public List<int> LandedProps { get; } = [];

    public float OnPlayerFindDifference(int imageId, int differenceId, int addScore, bool clickOriginDifferenceItem, int propId)
    {
        _baseDifferenceItem?.OnPlayerFindDifference(differenceId);
        _differenceItem?.OnPlayerFindDifference(differenceId);
        _playerLevelDifferencePanel?.OnFindDifference(imageId, differenceId);
        _promptPanel?.OnPlayerFindDifference(differenceId);
        guidePanel?.OnPlayerFindDifference(imageId, differenceId);

        var tapped = clickOriginDifferenceItem ? _baseDifferenceItem : _differenceItem;
        var point = tapped?.GetDifferenceItem(differenceId);
        var notice = point?.GetNoticePos() ?? Vector3.Zero;
        if (point is not null)
        {
            var anchor = point.GetAddScorePos();
            _addScorePanel?.ShowAddScoreAnimItem(anchor.X, anchor.Y, addScore);
            if (_addSorceEffect is not null)
            {
                _addSorceEffect.transform.position = notice;
                _addSorceEffect.Play();
            }
        }

        var animTime = 0f;
        _playerCurImageDifferencePanel?.OnPlayerFindDifference(imageId, differenceId, notice, out animTime);
        if (propId != 0 && _playerScreenEffectPanel is not null)
            FlyProp(_playerScreenEffectPanel, propId, notice);

        if (_curLevelType == LevelType.TimedChallenge && GameService.Instance.PlayerCurImageComplementaryList is { IsEmptyListA: true })
            StopCountdownForClearedPicture();
        return animTime;
    }

    // Its own method: the landing's closure captures the prop, and C# makes a closure where its captured variable
    // is declared, so in the find itself it was made at every find, prop or none.
    private void FlyProp(PlayerScreenEffectPanel effects, int propId, Vector3 from)
    {
        var target = _dailyChallengePanel?.DailyChallengeFlyPropTargetTrans.position ?? Vector3.Zero;
        effects.PlayFlyPropAnim(propId, target, from, () =>
        {
            LandedProps.Add(propId);
            _dailyChallengePanel?.PlayGetPropAnim(propId);
        });
    }

    /// <summary>The row shows the picture in play: toggles made for its count, then given its differences.</summary>
    private void RefreshCurImageRow(bool fill)
    {
        if (_playerCurImageDifferencePanel is null)
            return;
        _playerCurImageDifferencePanel.Init(GameService.Instance.CurLevelRoundImageInfo);
        if (fill)
            _playerCurImageDifferencePanel.DelayInitData();
    }

    /// <summary>The layers over the pictures: the row, the "+N" pop-ups and the find burst.</summary>
    internal static void AddPictureEffects(UIPlayScreenDialog dialog, RectTransform middle)
    {
        dialog._playerCurImageDifferencePanel = PlayScreen.PlayerCurImageDifferencePanel.Create(middle);
        dialog._addScorePanel = UIFactory.Element("AddScorePanel", middle).Stretch().Add<AddScorePanel>();
        var burst = UIFactory.Element("AddScoreEffect", middle);
        burst.Place(new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        dialog._addSorceEffect = PlayScreenEffectTemplates.Emitter(burst, PlayScreenArt.Sparkle, 18, 30f, 120f, 360f, 0.6f);
        dialog._addSorceEffect.gravity = new Vector2(0, -200);
        dialog._addSorceEffect.startColor = new Color(0.6f, 1f, 0.5f);
    }

    /// <summary>The effect layer over the whole screen.</summary>
    internal static void AddScreenEffects(UIPlayScreenDialog dialog, RectTransform content) =>
        dialog._playerScreenEffectPanel = UIFactory.Element("PlayerScreenEffectPanel", content).Stretch().Add<PlayerScreenEffectPanel>();
}
