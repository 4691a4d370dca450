/*
 * Builds one marker per level of the day from a template and keeps them by level id. Init must run
 * before the lookups and RefreshLevelItems, which work on that dictionary alone. A refresh rereads
 * the progress for existing markers but adds none, so a changed level list needs Init.
 */
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.Services;

namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>The markers of today's levels, placed from the map's position table.</summary>
public sealed class TimedChallengeLevelPanel : Behaviour
{
    public GameObject? _levelItemTemplate;
    public RectTransform? _levelItemContainer;
    public LevelItemPosContent? _levelItemPosContent;

    private readonly Dictionary<int, TimeChallengeLevelItem> _levelItems = [];

    public IReadOnlyDictionary<int, TimeChallengeLevelItem> LevelItems => _levelItems;

    public void Init()
    {
        _levelItems.Clear();
        var levels = GameService.Instance.UserData?.TimedChallengeData.TimedChallengeInfo?.LevelInfos;
        // Missing level data, template or container leaves the lookup empty, so GetLevelItem would
        // throw for any id.
        if (levels is null || _levelItemTemplate is null || _levelItemContainer is null)
            return;
        foreach (var level in levels)
        {
            var go = Objects.Instantiate(_levelItemTemplate, _levelItemContainer, worldPositionStays: false);
            // The copy must show even when the template itself is kept inactive.
            go.SetActive(true);
            var item = go.GetComponent<TimeChallengeLevelItem>()!;
            item.Init(level);
            var rt = (RectTransform)go.transform;
            // Without a position table the marker sits at the anchor origin.
            rt.anchoredPosition = _levelItemPosContent?.GetLevelItemPos(level.LevelID) ?? System.Numerics.Vector2.Zero;
            _levelItems[level.LevelID] = item;
        }
    }

    /// <summary>The marker of <paramref name="levelId"/>; every id of today's levels has one.</summary>
    public TimeChallengeLevelItem GetLevelItem(int levelId) => _levelItems[levelId];

    /// <summary>
    /// On false the item is null despite its non-nullable type, so check the result first.
    /// </summary>
    public bool TryGetLevelItem(int levelId, out TimeChallengeLevelItem item) => _levelItems.TryGetValue(levelId, out item!);

    public void RefreshLevelItems()
    {
        foreach (var item in _levelItems.Values)
            item.RefreshItem();
    }
}
