using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.MainScreen.Chapter;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Effects;

namespace Spotters.Game.Meta.MainScreen;

/// <summary>
/// The main screen's side of a level's end: the reward flights onto the map and counters, the chests, keys and clouds,
/// the marker's hop, the input cover and the season end while idle.
/// </summary>
public sealed partial class UIMainDialog
{
    public const float StarFlyInterval = 0.4f;

    public EffectAnimPanel? _effectAnimPanel;
    public RectTransform[] _flyStarContainers = [];
    public ChapterChestPanel? _chapterChestPanel;
    public ChapterKeyTempPanel? _chapterKeyTempPanel;
    public CloudPanel? _cloudPanel;

    /// <summary>Where coins and experience land until the counters take over these points.</summary>
    public RectTransform? _coinFlyTarget;
    public RectTransform? _expFlyTarget;

    private UserData? _subscribedUser;
    private Routine? _coverOwner;

    public ChapterChestPanel? ChapterChestPanel => _chapterChestPanel;

    public CloudPanel? CloudPanel => _cloudPanel;

    public ChapterKeyTempPanel? ChapterKeyTempPanel => _chapterKeyTempPanel;

    public LevelPlayerInfoItem? LevelPlayerInfoItem => _levelPlayerInfoItem;

    /// <summary>True while the full-screen cover swallows input.</summary>
    public bool IsCovered => _fullScreenMask?.gameObject.activeSelf ?? false;

    private void InitRewards()
    {
        LoadFlyItemTemplates();
        _chapterChestPanel?.Init(1);
        _levelPlayerInfoItem?.Init();

        // The map's buttons are built after the template: the marker goes over them, the clouds over everything.
        _levelPlayerInfoItem?.transform.SetAsLastSibling();
        PlaceClouds();

        _chapterKeyTempPanel?.HideChapterKeyPanel();
        if (_mainLevelPanel is { } map)
            map.onCenterChapterChanged += OnCenterChapterChanged;
        if (GameService.Instance.UserData is { } user)
        {
            _subscribedUser = user;
            user.OnChapterStarChanged += OnChapterStarChanged;
        }

        LeaderBoardService.Instance.onLeaderBoardEndEvent += OnLeaderBoardEnd;
        GameService.Instance.onOpenChapterChest += OnOpenChapterChest;
        GameService.Instance.onContentGrew += OnContentGrew;

        // The map reported its first centred chapter while it was built, before this subscription.
        if (_mainLevelPanel is { CurCenterChapterId: > 0 } built)
            _chapterChestPanel?.Init(built.CurCenterChapterId);
    }

    private void RecycleRewards()
    {
        _levelPlayerInfoItem?.OnRecycle();
        if (_mainLevelPanel is { } map)
            map.onCenterChapterChanged -= OnCenterChapterChanged;
        if (_subscribedUser is { } user)
            user.OnChapterStarChanged -= OnChapterStarChanged;
        _subscribedUser = null;
        LeaderBoardService.Instance.onLeaderBoardEndEvent -= OnLeaderBoardEnd;
        GameService.Instance.onOpenChapterChest -= OnOpenChapterChest;
        GameService.Instance.onContentGrew -= OnContentGrew;
        ReleaseCover();
    }

    /// <summary>The clouds go over everything, each at the start of its chapter in the map's layout.</summary>
    private void PlaceClouds()
    {
        if (_cloudPanel is not { } clouds)
            return;
        clouds.transform.SetAsLastSibling();
        if (_mainLevelPanel?._levelItemPosContent is { } layout)
        {
            for (var c = 1; c <= clouds._cloudPosXArray.Length; c++)
                clouds._cloudPosXArray[c - 1] = (int)layout.GetChapterStartX(c);
        }

        foreach (var (chapter, cloud) in clouds.Clouds)
        {
            if (chapter >= 1 && chapter <= clouds._cloudPosXArray.Length)
                ((RectTransform)cloud.transform).anchoredPosition = new Vector2(clouds._cloudPosXArray[chapter - 1], 0);
        }

        clouds.InitCloudPanel();
    }

    /// <summary>Levels arrived after start-up: the map shows them, the marker and the clouds follow the new layout.</summary>
    private void OnContentGrew()
    {
        if (_mainLevelPanel is not { } map)
            return;
        map.GrowToLevels();
        _levelPlayerInfoItem?.transform.SetAsLastSibling();
        PlaceClouds();
        RefreshPlayerInfoItemPos();
        _chapterChestPanel?.RefreshChest();
    }

    public void OnChapterStarChanged(int chapterId) => _chapterChestPanel?.RefreshChest(true);

    public void OnCenterChapterChanged(int centerChapterId) => _chapterChestPanel?.PlayRefreshChapterChestAnim(centerChapterId);

    public void OnOpenChapterChest() => _chapterChestPanel?.RefreshChapterChestOpenState();

    /// <summary>
    /// Shows the full-screen input cover. Shown from inside a routine (the level-end sequence), the cover belongs to it
    /// and comes off when that routine ends in any way (finished, stopped, its owner gone, or thrown), so a broken
    /// sequence cannot leave the screen dead.
    /// </summary>
    public void DisableFullScreenRaycast()
    {
        _fullScreenMask?.gameObject.SetActive(true);
        var routine = World.Routines.Current;
        if (ReferenceEquals(routine, _coverOwner))
            return;
        ReleaseCoverOwner();
        _coverOwner = routine;
        if (routine is not null)
            routine.Completed += OnCoverOwnerCompleted;
    }

    /// <summary>Hides the full-screen cover: input reaches the screen again.</summary>
    public void EnableFullScreenRaycast() => ReleaseCover();

    private void ReleaseCover()
    {
        ReleaseCoverOwner();
        _fullScreenMask?.gameObject.SetActive(false);
    }

    private void ReleaseCoverOwner()
    {
        if (_coverOwner is { } owner)
            owner.Completed -= OnCoverOwnerCompleted;
        _coverOwner = null;
    }

    private void OnCoverOwnerCompleted(Routine routine)
    {
        if (!ReferenceEquals(routine, _coverOwner))
            return;
        if (routine.Fault is not null || routine.WasStopped)
            Log.Warning("[UIMainDialog] the level-end sequence ended early; the cover comes off");
        ReleaseCover();
    }

    private Vector3 CoinFlyTargetPos => (_coinFlyTarget ?? _coinPanel?.CoinIcon ?? transform).position;

    private Vector3 ExpFlyTargetPos => (_expFlyTarget ?? _playerLevelContent?.LevelIconTransform ?? transform).position;

    /// <summary>Six experience icons fly from the played level's trophy to the player's level; <paramref name="exp"/> changes nothing shown.</summary>
    public void PlayAddExpAnim(int exp, int passLevelId)
    {
        if (_mainLevelPanel?.GetLevelItem(passLevelId) is not { } item)
            return;
        _effectAnimPanel?.PlayAddExpAnim(exp, item.GetFlyExpBeginPos(), ExpFlyTargetPos);
        _playerLevelContent?.PlayAddExpAnim();
    }

    /// <summary>Six coins fly to the coin counter; <see cref="_FlyCoinEnd"/> is false until the last has landed.</summary>
    public void PlayAddCoinAnim(int coinNum, Vector3 beginPos)
    {
        _FlyCoinEnd = false;
        _coinPanel?.PlayAddExpAnim();
        if (_effectAnimPanel is null)
        {
            _FlyCoinEnd = true;
            return;
        }

        // A later flight's start sets the flag false again; this landing then sets it true early, as the game always did.
        _effectAnimPanel.PlayAddCoinAnim(coinNum, beginPos, CoinFlyTargetPos, () => _FlyCoinEnd = true);
    }

    /// <summary>
    /// Star k of <paramref name="starIndexArray"/> (a slot 0..2) flies k × 0.4 s late from its slot's start point to
    /// that slot of the level's button; <paramref name="callback"/>(k) runs as it lands, exactly once per star.
    /// </summary>
    public void PlayFlyStarAnim(int[]? starIndexArray, int levelId, Action<int>? callback)
    {
        var item = _mainLevelPanel?.GetLevelItem(levelId);
        var stars = starIndexArray ?? [];
        for (var k = 0; k < stars.Length; k++)
        {
            var slot = stars[k];
            if (item is null || _effectAnimPanel is null)
            {
                callback?.Invoke(k);
                continue;
            }

            var from = slot >= 0 && slot < _flyStarContainers.Length ? _flyStarContainers[slot].position : item.GetStarWorldPos(slot);
            _effectAnimPanel.PlayFlyStarAnim(k, from, item.GetStarWorldPos(slot), k * StarFlyInterval, callback);
        }
    }

    /// <summary>
    /// A chapter key flies to its roadblock, or to the stand-in panel when the roadblock is out of view; the routine ends
    /// when it has landed and, for the third key, once the next chapter's cloud is gone.
    /// </summary>
    public IEnumerator PlayGetKeyAnim(int levelId, Vector3 beginMovePos, int keyIndex)
    {
        var chapter = DataManager.Instance.GetLevelInfo(levelId)?.Chapter ?? 0;
        var roadblock = _mainLevelPanel?.GetChapterKeyItem(chapter);
        var landed = false;
        if (roadblock is not null && _mainLevelPanel!.IsChapterKeyItemInScrollView(chapter))
        {
            Fly(beginMovePos, roadblock.GetChapterKeyPos(keyIndex), () =>
            {
                landed = true;
                if (!roadblock.Alive())
                    return;
                roadblock.RefreshKeys();
                if (keyIndex == 3)
                    roadblock.PlayUnlock();
            });
        }
        else
        {
            roadblock?.RefreshKeys();
            var temp = _chapterKeyTempPanel;
            temp?.PlayShowAnim(chapter);
            Fly(beginMovePos, temp?.GetChapterKeyPos(keyIndex) ?? beginMovePos, () =>
            {
                landed = true;
                if (temp.Alive())
                    temp.PlayHideAnim(keyIndex);
            });
        }

        yield return new WaitUntil(() => landed);
        if (keyIndex == 3 && _cloudPanel.Alive() && _cloudPanel is { } clouds)
            yield return clouds.PlayUnlockChapterAnim(chapter + 1);
    }

    private void Fly(Vector3 from, Vector3 to, Action landed)
    {
        if (_effectAnimPanel is null)
            landed();
        else
            _effectAnimPanel.PlayFlyChapterKeyAnim(from, to, landed);
    }

    /// <summary>The marker hops from one level's anchor to the next's: x straight in a second, y over a point above both.</summary>
    public void PlayPlayerInfoMovePos(LevelItem? levelItem, LevelItem? nextLevelItem)
    {
        if (levelItem is null || nextLevelItem is null || _levelPlayerInfoItem is not { } marker)
            return;
        var a = levelItem.GetLevelPlayerInfoItemAnchoredPos();
        var b = nextLevelItem.GetLevelPlayerInfoItemAnchoredPos();
        var h = MathF.Abs(a.Y - b.Y) < 0.01f ? a.Y : MathF.Max(a.Y, b.Y);
        marker.RectTransform.anchoredPosition = a;
        marker.PlayPlayerInfoMoveAnim(a, new Vector2((a.X + b.X) / 2, h + 1), b);
    }

    public void ResetCurLevelTagActive(bool active) => _levelPlayerInfoItem?.ResetCurLevelTagActive(active);

    /// <summary>A season that ends while the player is on the map is settled at once; during play the level's end settles it.</summary>
    public void OnLeaderBoardEnd(int rank, int rewardNum)
    {
        var mode = GameService.Instance.UserData?.GameMode;
        if (string.Equals(mode, GameMode.PLAYING_MODE, StringComparison.Ordinal) || UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is not null)
            return;
        World.Routines.Run(SettleSeason());
    }

    private IEnumerator SettleSeason()
    {
        yield return GameService.Instance.ClaimLeaderBoardRewardIEnum();
        LeaderBoardService.Instance.CreateLeaderBoard();
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UINewLeadboardDialog, null);
        RefreshLeaderBoardPanel();
    }

    /// <summary>The reward side of the template: the flight layer, the star start points, the chests, the key stand-in and the clouds.</summary>
    private static void BuildRewards(UIMainDialog dialog, RectTransform content)
    {
        var strip = dialog._mainLevelPanel!._levelItemContainer!;
        dialog._cloudPanel = CloudPanel.Build(strip);
        dialog._levelPlayerInfoItem = LevelPlayerInfoItem.Build(strip);
        dialog._chapterChestPanel = ChapterChestPanel.Build(content);
        dialog._chapterKeyTempPanel = ChapterKeyTempPanel.Build(content);
        var stars = UIFactory.Element("FlyStarContainers", content);
        stars.Place(new Vector2(0.5f), new Vector2(0, 120), new Vector2(600, 200));
        dialog._flyStarContainers = [.. Enumerable.Range(0, 3).Select(i =>
        {
            var point = UIFactory.Element("FlyStarStart" + i, stars);
            point.Place(new Vector2(0.5f), new Vector2((i - 1) * 180, i == 1 ? 30 : 0), new Vector2(10, 10));
            return point;
        })];
        dialog._effectAnimPanel = UIFactory.Element("EffectAnimPanel", content).Stretch().Add<EffectAnimPanel>();
    }

    private void LoadFlyItemTemplates()
    {
        if (_effectAnimPanel is not { } panel)
            return;
        var assets = Data.Assets.AssetManager.Instance;
        panel._flyCoinPrefab ??= assets.LoadKept<GameObject>(FlyItemTemplates.FlyCoinItemPath);
        panel._flyExpPrefab ??= assets.LoadKept<GameObject>(FlyItemTemplates.FlyExpItemPath);
        panel._flyStarPrefab ??= assets.LoadKept<GameObject>(FlyItemTemplates.FlyStarItemPath);
        panel._flyKeyPrefab ??= assets.LoadKept<GameObject>(FlyItemTemplates.FlyKeyItemPath);
    }
}
