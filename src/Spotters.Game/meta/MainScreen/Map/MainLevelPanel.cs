using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;
using Spotters.Game.UI;

namespace Spotters.Game.Meta.MainScreen.Map;

/// <summary>
/// The scrolling strip of level buttons and chapter roadblocks. Every button is built once at opening and kept;
/// the strip centres the current level and reports which chapter is in the middle.
/// </summary>
public sealed class MainLevelPanel : Behaviour
{
    public const float ScrollSpeed = 1000f;
    public const float ScrollDuration = 1f;

    public SuperScrollRect? _levelItemsScrollRect;
    public RectTransform? _levelItemContainer;
    public LevelItemPosContent? _levelItemPosContent;

    private readonly List<LevelItem> _levelItems = [];
    private Dictionary<int, RoadblockItem> _chapterKeyItems = [];
    private Action? _onHideLevelInfoItem;
    private Action<LevelItem, int>? _onShowLevelInfoItem;
    private int _curCenterChapterId;

    public event Action<int>? onCenterChapterChanged;

    public IReadOnlyList<LevelItem> LevelItems => _levelItems;

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);

        // The template's table is not the copy's: each map keeps its own roadblocks.
        _chapterKeyItems = [];
    }

    public int CurCenterChapterId => _curCenterChapterId;

    private RectTransform Content => _levelItemsScrollRect?.content ?? throw new InvalidOperationException("the map has no strip");

    private float ViewportWidth => _levelItemsScrollRect?.viewRect.rect.width ?? 0;

    public void Init(Action<LevelItem, int>? onShowLevelInfoItem, Action? onHideLevelInfoItem)
    {
        _onHideLevelInfoItem = onHideLevelInfoItem;
        _onShowLevelInfoItem = onShowLevelInfoItem;
        if (_levelItemsScrollRect is { } scroll)
        {
            scroll.SetOnlyValueChangedListener(OnLevelItemsValueChanged);
            scroll.onBeginDrag = () => _onHideLevelInfoItem?.Invoke();
            scroll.onEndDrag = OnLevelItemsEndDrag;
        }

        var data = DataManager.Instance;
        var levels = data.LevelInfos.Values.OrderBy(l => l.LevelID).ToList();
        var maxChapter = Math.Min(data.MaxChapter, DataManager.MapChapterCount);
        _levelItemPosContent?.Layout(levels, maxChapter);
        var container = _levelItemContainer ?? Content;
        Content.sizeDelta = Content.sizeDelta with { X = _levelItemPosContent?.StripWidth ?? 0 };
        for (var c = 1; c <= maxChapter; c++)
        {
            var roadblock = RoadblockItem.Build(container, c);
            roadblock.InitRoadblockItem(c);
            roadblock.RectTransform.anchoredPosition = _levelItemPosContent?.GetLevelChapterItemPos(c) ?? Vector2.Zero;
            _chapterKeyItems[c] = roadblock;
        }

        foreach (var level in levels)
        {
            var item = LevelItem.Build(container, level.LevelID);
            item.gameObject.SetActive(true);
            item.Init(level, onShowLevelInfoItem, onHideLevelInfoItem);
            item.RectTransform.anchoredPosition = _levelItemPosContent?.GetLevelItemPos(level.LevelID) ?? Vector2.Zero;
            _levelItems.Add(item);
        }

        CenterCurLevelImmediately();

        // The view swallows its first report, so the opening's centred chapter is raised here.
        if (_levelItemsScrollRect is { } view)
            OnLevelItemsValueChanged(view.normalizedPosition);
    }

    /// <summary>
    /// Levels and chapters that arrived after the map was built get their buttons and roadblocks; the whole strip is
    /// laid out again and the view keeps the same level in the middle.
    /// </summary>
    public void GrowToLevels()
    {
        var data = DataManager.Instance;
        var levels = data.LevelInfos.Values.OrderBy(l => l.LevelID).ToList();
        var maxChapter = Math.Min(data.MaxChapter, DataManager.MapChapterCount);
        var middle = _levelItems.Count == 0 ? null : _levelItems[Math.Clamp((int)MathF.Floor(Math.Clamp(_levelItemsScrollRect?.normalizedPosition.X ?? 0, 0, 1) * (_levelItems.Count - 1)), 0, _levelItems.Count - 1)];
        _levelItemPosContent?.Layout(levels, maxChapter);
        var container = _levelItemContainer ?? Content;
        Content.sizeDelta = Content.sizeDelta with { X = _levelItemPosContent?.StripWidth ?? 0 };
        for (var c = 1; c <= maxChapter; c++)
        {
            if (!_chapterKeyItems.TryGetValue(c, out var roadblock))
            {
                roadblock = RoadblockItem.Build(container, c);
                roadblock.InitRoadblockItem(c);
                _chapterKeyItems[c] = roadblock;
            }

            roadblock.RectTransform.anchoredPosition = _levelItemPosContent?.GetLevelChapterItemPos(c) ?? Vector2.Zero;
        }

        foreach (var level in levels)
        {
            var index = level.LevelID - 1;
            if (index < 0)
                continue;
            LevelItem item;
            if (index < _levelItems.Count)
            {
                item = _levelItems[index];
            }
            else
            {
                if (index > _levelItems.Count)
                {
                    Log.Error($"[MainLevelPanel] level {level.LevelID} follows a gap after level {_levelItems.Count}; not shown");
                    continue;
                }

                item = LevelItem.Build(container, level.LevelID);
                item.gameObject.SetActive(true);
                _levelItems.Add(item);
            }

            item.Init(level, _onShowLevelInfoItem, _onHideLevelInfoItem);
            item.RectTransform.anchoredPosition = _levelItemPosContent?.GetLevelItemPos(level.LevelID) ?? Vector2.Zero;
        }

        if (middle is not null)
            ScrollLevelItemImmediately(middle);
    }

    public LevelItem? GetLevelItem(int levelId) => levelId <= 0 || levelId > _levelItems.Count ? null : _levelItems[levelId - 1];

    public RoadblockItem? GetChapterKeyItem(int chapter) => _chapterKeyItems.GetValueOrDefault(chapter);

    /// <summary>Whether the chapter's roadblock lies wholly inside the visible part of the strip.</summary>
    public bool IsChapterKeyItemInScrollView(int chapter) => GetChapterKeyItem(chapter) is { } item && IsInView(item.RectTransform);

    /// <summary>Whether the left edge of the chapter (its previous roadblock, or the strip's start) is on screen.</summary>
    public bool IsChapterCloudInScrollView(int chapter) =>
        chapter >= 2 && chapter <= DataManager.MapChapterCount && GetChapterKeyItem(chapter - 1) is { } item && IsInView(item.RectTransform);

    private bool IsInView(RectTransform rt)
    {
        var x = Content.anchoredPosition.X + rt.anchoredPosition.X;
        var half = rt.rect.width / 2;
        return x - half >= 0 && x + half <= ViewportWidth;
    }

    /// <summary>Content x that brings <paramref name="target"/> to the middle of the view, kept inside the strip's ends.</summary>
    public float GetMoveTargetX(Transform target)
    {
        var x = ((RectTransform)target).anchoredPosition.X;
        var min = Math.Min(0, ViewportWidth - Content.sizeDelta.X);
        return Math.Clamp((ViewportWidth / 2) - x, min, 0);
    }

    public void CenterCurLevelImmediately()
    {
        var id = GameService.Instance.UserData?.CurLevelId ?? 0;
        if (_levelItems.Find(i => i.LevelId == id) is { } item)
            ScrollLevelItemImmediately(item);
    }

    public void ScrollLevelItem(LevelItem item)
    {
        Content.KillTweens();
        Content.TweenAnchorPosX(GetMoveTargetX(item.transform), ScrollDuration).SetTarget(Content);
    }

    public void ScrollLevelItemImmediately(LevelItem item)
    {
        Content.KillTweens();
        Content.anchoredPosition = Content.anchoredPosition with { X = GetMoveTargetX(item.transform) };
    }

    /// <summary>Scrolls to the level at 1000 units a second (at most a second), then runs <paramref name="callback"/>.</summary>
    public void ScrollLevelItem(int levelId, Action? callback)
    {
        if (GetLevelItem(levelId) is not { } item)
        {
            callback?.Invoke();
            return;
        }

        Content.KillTweens();
        var target = GetMoveTargetX(item.transform);
        var seconds = ScrollSeconds(Content.anchoredPosition.X, target);
        Content.TweenAnchorPosX(target, seconds).SetEase(Ease.Linear).SetTarget(Content).OnComplete(() => callback?.Invoke());
    }

    public static float ScrollSeconds(float from, float to) => MathF.Min(MathF.Abs(from - to) / ScrollSpeed, ScrollDuration);

    /// <summary>Refreshes every button's look.</summary>
    public void OnPassLevel(int levelId)
    {
        foreach (var item in _levelItems)
            item.RefreshLevel();
    }

    /// <summary>A drag released over a level acts as a press on it: the popup shows when the level can be entered.</summary>
    private void OnLevelItemsEndDrag(PointerEventData eventData)
    {
        foreach (var hit in EventSystemUtils.GetRayCastAll(eventData))
        {
            if (hit.gameObject.GetComponentInParent<LevelItem>() is not { } item)
                continue;
            // The hit area's own press handler, not the button's: a release must not leave the button pressed.
            item._enterButton?.GetComponent<LevelItemHitArea>()?.OnPointerDown(eventData);
            return;
        }
    }

    private void OnLevelItemsValueChanged(Vector2 normalizedPosition)
    {
        if (_levelItems.Count == 0)
            return;
        var n = Math.Clamp(normalizedPosition.X, 0, 1);
        var i = (int)MathF.Floor(n * (_levelItems.Count - 1));
        var chapter = _levelItems[i].Info?.Chapter ?? 1;
        if (chapter == _curCenterChapterId)
            return;
        _curCenterChapterId = chapter;
        onCenterChapterChanged?.Invoke(chapter);
    }

    /// <summary>The map filling <paramref name="parent"/>: a horizontal scroll view whose strip is anchored at its left edge.</summary>
    public static MainLevelPanel Build(Transform parent)
    {
        var scroll = UIFactory.ScrollView<SuperScrollRect>("MainLevelPanel", parent, new Vector2(1920, 1080));
        scroll.rectTransform.Stretch();
        scroll.vertical = false;
        scroll.movementType = MovementType.Clamped;
        var content = scroll.content!;
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(1920, 0);
        content.anchoredPosition = Vector2.Zero;
        var panel = scroll.rectTransform.Add<MainLevelPanel>();
        panel._levelItemsScrollRect = scroll;
        panel._levelItemContainer = content;
        panel._levelItemPosContent = content.Add<LevelItemPosContent>();
        return panel;
    }
}
