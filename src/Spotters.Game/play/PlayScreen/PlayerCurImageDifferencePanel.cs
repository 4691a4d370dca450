using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>The row of the picture in play: one toggle per difference, ticked by a flying tick when the player finds it.</summary>
public sealed class PlayerCurImageDifferencePanel : Behaviour
{
    public static readonly Vector2 ToggleSize = new(44, 44);

    public DifferenceToggle? _differenceTogglePrefab;

    private readonly List<DifferenceToggle> _differenceToggles = [];
    private LevelRoundImageInfo? _imageInfo;

    public IReadOnlyList<DifferenceToggle> Toggles => _differenceToggles;

    public int ShownCount => _differenceToggles.Count(t => t.gameObject.activeSelf);

    public void Init(LevelRoundImageInfo? slot)
    {
        _imageInfo = slot;
        _differenceTogglePrefab?.gameObject.SetActive(false);
        var count = slot?.DifferencePointNum ?? 0;
        foreach (var toggle in _differenceToggles)
            toggle.Clear();
        for (var i = 0; i < _differenceToggles.Count; i++)
            _differenceToggles[i].gameObject.SetActive(i < count);
        while (_differenceToggles.Count < count && _differenceTogglePrefab is not null)
        {
            var toggle = Objects.Instantiate(_differenceTogglePrefab.gameObject, transform, worldPositionStays: false).GetComponent<DifferenceToggle>()!;
            toggle.gameObject.SetActive(true);
            toggle.Clear();
            _differenceToggles.Add(toggle);
        }
    }

    /// <summary>Toggle k takes the slot's k-th chosen difference and shows the daily-challenge prop placed on it.</summary>
    public void DelayInitData()
    {
        if (_imageInfo is not { } slot)
            return;
        var ids = DataManager.Instance.GetImageRandomDifferencePointInfos(slot, false);
        var game = GameService.Instance;
        for (var k = 0; k < _differenceToggles.Count; k++)
        {
            var toggle = _differenceToggles[k];
            if (k >= ids.Count)
            {
                toggle.gameObject.SetActive(false);
                continue;
            }

            toggle.InitDifferenceToggle(slot.ImageId, ids[k]);
            toggle.gameObject.SetActive(true);
            toggle.Prepare();
            toggle.RefreshCucolorisProp(game.GetPropIdInDifferencePoint(ids[k]), true);
        }
    }

    /// <summary>Ticks the toggle of the find with its flight from <paramref name="originPos"/>; <paramref name="animTime"/>
    /// is the flight's length (0 when the row has no such toggle).</summary>
    public void OnPlayerFindDifference(int imageId, int differenceId, Vector3 originPos, out float animTime)
    {
        animTime = 0f;
        if (ToggleOf(imageId, differenceId) is not { } toggle)
            return;
        toggle.SetDifferenceToggle(true);
        var isLast = GameService.Instance.PlayerCurImageComplementaryList is not { IsEmptyListA: false };
        toggle.PlayDifferenceToggleAnim(originPos, isLast, out animTime);
    }

    /// <summary>World position of the toggle of that difference; zero when none.</summary>
    public Vector3 GetDifferencePointPos(int imageId, int differenceId) => ToggleOf(imageId, differenceId)?.transform.position ?? Vector3.Zero;

    // A loop, not List.Find: its lambda captured the ids at every find.
    private DifferenceToggle? ToggleOf(int imageId, int differenceId)
    {
        foreach (var toggle in _differenceToggles)
        {
            if (toggle.ImageId == imageId && toggle.DifferencePointId == differenceId)
                return toggle;
        }

        return null;
    }

    /// <summary>Every toggle shows <paramref name="propId"/>, ticked with its outlined prop (to check the prop art).</summary>
    public void DebugPropOutline(int propId)
    {
        foreach (var toggle in _differenceToggles)
        {
            toggle.RefreshCucolorisProp(propId, false);
            toggle.SetDifferenceToggle(true);
            toggle.PropCheckmark?.gameObject.SetActive(true);
        }
    }

    /// <summary>The row with its hidden toggle template, laid out left to right.</summary>
    public static PlayerCurImageDifferencePanel Create(RectTransform parent)
    {
        var rt = UIFactory.Element("PlayerCurImageDifferencePanel", parent);
        rt.Place(new Vector2(0.5f, 1f), new Vector2(0, -52), new Vector2(700, 64));
        var row = rt.Add<HorizontalLayoutGroup>();
        row.spacing = 14;
        row.childAlignment = Engine.Typography.TextAlignment.MiddleCenter;
        var panel = rt.Add<PlayerCurImageDifferencePanel>();
        var template = DifferenceToggle.Create(rt, ToggleSize);
        template.gameObject.name = "DifferenceToggleTemplate";
        template.gameObject.SetActive(false);
        panel._differenceTogglePrefab = template;
        return panel;
    }
}
