/*
 * Shows one chapter's gate on the map strip, locked or open, with a row of up to three keys. Build
 * makes the node tree and the unlock clip in the closed look; InitRoadblockItem then ties it to a
 * chapter, picks the look from the chest data and listens for key changes. Later key events reach
 * RefreshKeys, which switches keys and empty slots only. Lock and open gate change through
 * PlayUnlock, ResetLockLook or another InitRoadblockItem.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Store;
using Spotters.Game.Services;

namespace Spotters.Game.Meta.MainScreen.Map;

/// <summary>
/// The gate at the end of a chapter: a lock with three key slots that opens once the chapter's three chests are open.
/// The lock or the open gate is chosen when the map is built; during a run the opening is its animation.
/// </summary>
public sealed class RoadblockItem : Behaviour
{
    public const string NamePrefix = "Roadblock";
    public const string UnlockAnim = "RoadblockItemUnlockAnim";
    public const float UnlockAnimSeconds = 0.6f;

    public RectTransform? _key1;
    public RectTransform? _key2;
    public RectTransform? _key3;
    /// <summary>
    /// Slot i lies under key i + 1, and RefreshKeys shows one or the other.
    /// </summary>
    public RectTransform[] _keyEmpty = [];
    public RectTransform? _lock;
    public RectTransform? _unlock;
    public Animator? _animator;
    public RectTransform? _keyContent;
    public Text? _chapterText;

    private int _chapterIndex;
    /// <summary>
    /// Looked up by InitRoadblockItem and read again at each key event. While it is null the gate
    /// counts as locked with no keys.
    /// </summary>
    private ChapterChestData? _chapterChestData;
    /// <summary>
    /// The user data listened to, kept so the handler comes off the same object it was put on.
    /// </summary>
    private UserData? _subscribedTo;

    public int ChapterId => _chapterIndex;

    public RectTransform RectTransform => (RectTransform)transform;

    /// <summary>How many of the three keys show.</summary>
    public int ShownKeys => new[] { _key1, _key2, _key3 }.Count(k => k?.gameObject.activeSelf == true);

    public void InitRoadblockItem(int chapterIndex)
    {
        // Switched off before the parts are set, so that the unlock clip, which drives the same
        // Active states, does not write over the look chosen below.
        _animator?.enabled = false;
        _chapterIndex = chapterIndex;
        _chapterChestData = GameService.Instance.UserData?.ChapterData.GetChapterChestData(chapterIndex);
        _chapterText?.text = string.Create(CultureInfo.InvariantCulture, $"Chapter {chapterIndex}");
        // Needs _chapterChestData from the lines above; called earlier, it would show the keys of
        // the chapter set before.
        RefreshKeys();
        var unlocked = _chapterChestData?.ChapterUnlock ?? false;
        _lock?.gameObject.SetActive(!unlocked);
        _keyContent?.gameObject.SetActive(!unlocked);
        _unlock?.gameObject.SetActive(unlocked);
        // Set up again (the stand-in panel does so at every key), it still listens once.
        Unsubscribe();
        if (GameService.Instance.UserData is { } user)
        {
            user.OnChapterKeyNumChanged += OnChapterKeyNumChanged;
            _subscribedTo = user;
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        _subscribedTo?.OnChapterKeyNumChanged -= OnChapterKeyNumChanged;
        _subscribedTo = null;
    }

    private void OnChapterKeyNumChanged(int chapter)
    {
        // The event is raised with a chapter number, and each gate answers only to its own: a key
        // for chapter 2 leaves the gate of chapter 1 as it is.
        if (chapter == _chapterIndex)
            RefreshKeys();
    }

    public void RefreshKeys() => RefreshKeys(_chapterChestData?.ChapterKey ?? 0);

    /// <summary>
    /// Shows the given count without touching the stored data. With keyNum 2, keys 1 and 2 show and
    /// only the empty slot at index 2 stays. Zero or less leaves three empty slots; three or more
    /// shows all the keys and no slot.
    /// </summary>
    public void RefreshKeys(int keyNum)
    {
        _key1?.gameObject.SetActive(keyNum > 0);
        _key2?.gameObject.SetActive(keyNum > 1);
        _key3?.gameObject.SetActive(keyNum > 2);
        for (var i = 0; i < _keyEmpty.Length; i++)
            _keyEmpty[i].gameObject.SetActive(i >= keyNum);
    }

    /// <summary>World position of key <paramref name="chapterKeyIndex"/> (1..3), else the origin.</summary>
    public Vector3 GetChapterKeyPos(int chapterKeyIndex) => chapterKeyIndex switch
    {
        1 => _key1?.position ?? Vector3.Zero,
        2 => _key2?.position ?? Vector3.Zero,
        3 => _key3?.position ?? Vector3.Zero,
        _ => Vector3.Zero,
    };

    /// <summary>The closed gate with its key row, at full size, as before any unlock played.</summary>
    public void ResetLockLook()
    {
        foreach (var part in new[] { _lock, _unlock, _keyContent })
        {
            // Tweens are stopped before the scale is set, or one still running would change it
            // again. The number of keys shown is left alone.
            part?.KillTweens();
            part?.localScale = Vector3.One;
        }

        _lock?.gameObject.SetActive(true);
        _keyContent?.gameObject.SetActive(true);
        _unlock?.gameObject.SetActive(false);
    }

    /// <summary>The barrier opens.</summary>
    public void PlayUnlock()
    {
        if (_animator is null)
            return;
        // The animator is off after Build and InitRoadblockItem, so it has to be enabled before it
        // can play. Only the look changes here; ChapterUnlock is not written.
        _animator.enabled = true;
        _animator.Play(UnlockAnim);
    }

    /// <summary>The gate's template: lock and open gate, the key row with empty slots and keys, the chapter's name.</summary>
    public static RoadblockItem Build(Transform parent, int chapter) => Build(parent, NamePrefix + chapter.ToString(CultureInfo.InvariantCulture), withTitle: true);

    /// <summary>
    /// Without a title _chapterText stays null, and InitRoadblockItem then skips the chapter's
    /// name.
    /// </summary>
    public static RoadblockItem Build(Transform parent, string name, bool withTitle)
    {
        var rt = UIFactory.Element(name, parent);
        // The same left-edge, mid-height anchor as the player's marker, so the positions from
        // LevelItemPosContent can be assigned directly.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(200, 300);
        var item = rt.Add<RoadblockItem>();
        item._lock = Picture(rt, "Lock", "Map/roadblock_lock.png", new Vector2(0, 10), new Vector2(160, 160));
        item._unlock = Picture(rt, "Unlock", "Map/roadblock_unlock.png", new Vector2(0, 10), new Vector2(160, 160));
        if (withTitle)
        {
            item._chapterText = UIFactory.Label("ChapterText", rt, string.Empty, 30, TextAlignment.MiddleCenter, Color.White);
            item._chapterText.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 120), new Vector2(200, 40));
        }

        item._keyContent = UIFactory.Element("KeyContent", rt);
        item._keyContent.Place(new Vector2(0.5f), new Vector2(0, -110), new Vector2(160, 50));
        var empty = new List<RectTransform>();
        var keys = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            // Centres at x = -50, 0 and 50. With pictures 44 wide the row runs from -72 to 72 and
            // fits the 160 of KeyContent. Each key shares the spot of its empty slot.
            var at = new Vector2((i - 1) * 50, 0);
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            empty.Add(Picture(item._keyContent, "KeyEmpty" + n, "Icons/icon_key_empty.png", at, new Vector2(44, 44)));
            keys.Add(Picture(item._keyContent, "Key" + n, "Icons/icon_key.png", at, new Vector2(44, 44)));
        }

        item._keyEmpty = [.. empty];
        (item._key1, item._key2, item._key3) = (keys[0], keys[1], keys[2]);

        // The lock shrinks away and the open gate grows in its place.
        var animator = rt.Add<Animator>();
        // The tracks find their parts by node name, so "Lock", "Unlock" and "KeyContent" must
        // match the names given above. Lock and key row go in the first 0.3 s; the open gate then
        // grows from 0.4 to full size by 0.6 s.
        animator.AddState(new AnimationClip(UnlockAnim, UnlockAnimSeconds)
            .Track("Lock", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, 0.3f, 0f))
            .Track("Lock", AnimatedProperty.Active, AnimationCurve.Linear(0, 1, 0.3f, 0))
            .Track("KeyContent", AnimatedProperty.Active, AnimationCurve.Linear(0, 1, 0.3f, 0))
            .Track("Unlock", AnimatedProperty.Active, AnimationCurve.Linear(0, 0, 0.3f, 1))
            .Track("Unlock", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0.3f, 0.4f, UnlockAnimSeconds, 1f)));
        animator.enabled = false;
        item._animator = animator;
        // The closed look is the starting state; InitRoadblockItem swaps it when the chapter is
        // already unlocked.
        item._unlock.gameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// Places a picture by its offset from the parent's centre and lets the pointer pass through
    /// it.
    /// </summary>
    private static RectTransform Picture(RectTransform parent, string name, string art, Vector2 at, Vector2 size)
    {
        var image = UIFactory.Image(name, parent, LevelItem.Art(art));
        image.rectTransform.Place(new Vector2(0.5f), at, size);
        image.raycastTarget = false;
        return image.rectTransform;
    }
}
