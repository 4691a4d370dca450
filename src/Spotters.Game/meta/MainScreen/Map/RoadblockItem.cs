using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Services;

namespace Spotters.Game.Meta.MainScreen.Map;

/// <summary>The gate at the end of a chapter: a lock with three key slots that opens once the chapter's three chests are open.</summary>
public sealed class RoadblockItem : Behaviour
{
    public const string NamePrefix = "Roadblock";

    public Image? _lock;
    public Text? _chapterText;
    public Image[] _keys = [];

    public int ChapterId { get; private set; }

    public RectTransform RectTransform => (RectTransform)transform;

    public void InitRoadblockItem(int chapter)
    {
        ChapterId = chapter;
        _chapterText?.text = string.Create(CultureInfo.InvariantCulture, $"Chapter {chapter}");
        RefreshKeys();
    }

    private int Keys => GameService.Instance.UserData?.ChapterData.GetChapterChestData(ChapterId).ChapterKey ?? 0;

    private bool Unlocked => (GameService.Instance.UserData?.ChapterData.MaxUnlockChapterId ?? 1) > ChapterId;

    /// <summary>Shows the chapter's key count and the lock's state.</summary>
    public void RefreshKeys()
    {
        var keys = Keys;
        for (var i = 0; i < _keys.Length; i++)
            _keys[i].sprite = LevelItem.Art(i < keys ? "Icons/icon_key.png" : "Icons/icon_key_empty.png");
        _lock?.sprite = LevelItem.Art(Unlocked ? "Map/roadblock_unlock.png" : "Map/roadblock_lock.png");
    }

    public void PlayUnlock()
    {
        RefreshKeys();
        this.KillTweens(true);
        Tweens.Sequence()
            .Append(transform.TweenScale(1.2f, 0.25f))
            .Append(transform.TweenScale(1f, 0.25f))
            .SetTarget(this);
    }

    /// <summary>World position of key slot <paramref name="keyIndex"/> (1..3).</summary>
    public Vector3 GetChapterKeyPos(int keyIndex) =>
        keyIndex >= 1 && keyIndex <= _keys.Length ? _keys[keyIndex - 1].transform.position : transform.position;

    public static RoadblockItem Build(Transform parent, int chapter)
    {
        var rt = UIFactory.Element(NamePrefix + chapter.ToString(CultureInfo.InvariantCulture), parent);
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(200, 300);
        var item = rt.Add<RoadblockItem>();
        item._lock = UIFactory.Image("Lock", rt, LevelItem.Art("Map/roadblock_lock.png"));
        item._lock.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 10), new Vector2(160, 160));
        item._lock.raycastTarget = false;
        item._chapterText = UIFactory.Label("ChapterText", rt, string.Empty, 30, TextAlignment.MiddleCenter, Color.White);
        item._chapterText.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 120), new Vector2(200, 40));
        var keys = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            var key = UIFactory.Image("Key" + (i + 1).ToString(CultureInfo.InvariantCulture), rt, LevelItem.Art("Icons/icon_key_empty.png"));
            key.rectTransform.Place(new Vector2(0.5f), new Vector2((i - 1) * 50, -110), new Vector2(44, 44));
            key.raycastTarget = false;
            keys.Add(key);
        }

        item._keys = [.. keys];
        return item;
    }
}
