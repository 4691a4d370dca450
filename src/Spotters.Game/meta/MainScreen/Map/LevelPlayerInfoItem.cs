/*
 * Draws the player's marker above the map strip and keeps it in step with the user data. Build
 * makes the node tree; Init must follow to fill in head, level and name and to attach the handlers
 * that refresh them. From then on each change event leads to RefreshPlayerInfo or
 * RefreshPlayerHead, which read the current user data again instead of using the event's value.
 * OnRecycle and OnDestroy both detach the handlers. Movement is separate: ResetPos places the
 * marker at once, PlayPlayerInfoMoveAnim makes it hop.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.Social;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen.Map;

/// <summary>The player's marker on the map: head, level and name over the current level, with its current-level tag.</summary>
public sealed class LevelPlayerInfoItem : Behaviour
{
    public const string ItemName = "PlayerMarker";
    public const string CurLevelTagName = "CurLevelTag";
    public const float MoveDuration = 1f;
    public const float HopHalfDuration = 0.5f;

    public RawImage? _playerHead;
    public Text? _playerLevelTMP;
    public Text? _playerNameTMP;
    public RectTransform? _curLevelTag;
    public RectTransform? _loadingHeadTrans;

    private RectTransform? _rectTransform;
    /// <summary>
    /// The user data the handlers were attached to. It is kept so that Unsubscribe detaches from
    /// that same object even if GameService holds another one by then.
    /// </summary>
    private UserData? _subscribed;

    /// <summary>
    /// Looked up on first use, so IsMoving and the hop also work before Init has run.
    /// </summary>
    public RectTransform RectTransform => _rectTransform ??= (RectTransform)transform;

    /// <summary>True while a hop to another level runs.</summary>
    public bool IsMoving => Tweens.IsTweening(RectTransform);

    public void Init()
    {
        _rectTransform = (RectTransform)transform;
        RefreshPlayerInfo();
        // Detaching first makes Init repeatable; without it a second call would attach each
        // handler twice and every change would refresh twice.
        Unsubscribe();
        if (GameService.Instance.UserData is { } user)
        {
            _subscribed = user;
            user.OnPlayerLevelChanged += OnPlayerLevelChanged;
            user.OnPlayerHeadChanged += OnPlayerHeadChanged;
            user.OnPlayerNameChanged += OnPlayerNameChanged;
        }

        // Attached even when there is no user data, which is why Unsubscribe detaches it outside
        // its own null check.
        FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent += OnHeadDownloaded;
    }

    public void OnRecycle() => Unsubscribe();

    private void Unsubscribe()
    {
        if (_subscribed is { } user)
        {
            user.OnPlayerLevelChanged -= OnPlayerLevelChanged;
            user.OnPlayerHeadChanged -= OnPlayerHeadChanged;
            user.OnPlayerNameChanged -= OnPlayerNameChanged;
            _subscribed = null;
        }

        // Init calls this before anything is attached; removing a handler that is not there does
        // nothing.
        FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent -= OnHeadDownloaded;
    }

    protected override void OnDestroy() => Unsubscribe();

    private void OnPlayerLevelChanged(int level) => RefreshPlayerInfo();

    private void OnPlayerHeadChanged(int head) => RefreshPlayerHead();

    private void OnPlayerNameChanged(string name) => RefreshPlayerInfo();

    /// <summary>
    /// Downloads for other users arrive here too, so only the id that matches the player's own
    /// leads to a refresh. With no user data the id compared is null, and RefreshPlayerHead then
    /// returns without a change.
    /// </summary>
    private void OnHeadDownloaded(int userId, string snsId, ITexture head)
    {
        if (string.Equals(snsId, GameService.Instance.UserData?.FaceBookSnsId, StringComparison.Ordinal))
            RefreshPlayerHead();
    }

    /// <summary>
    /// The head is refreshed first and does its own check for user data. Without user data the two
    /// texts keep what they showed before; a null name becomes an empty text.
    /// </summary>
    public void RefreshPlayerInfo()
    {
        RefreshPlayerHead();
        if (GameService.Instance.UserData is not { } user)
            return;
        _playerLevelTMP?.text = user.PlayerLevel.ToString(CultureInfo.InvariantCulture);
        _playerNameTMP?.text = user.PlayerName ?? string.Empty;
    }

    public void RefreshPlayerHead()
    {
        if (GameService.Instance.UserData is not { } user)
            return;
        // RefreshHead fills the picture and reports through loading whether the waiting picture
        // should show in its place.
        DialogUtil.RefreshHead(_playerHead, user.PlayerHeadId, 0, user.FaceBookSnsId, out var loading);
        _loadingHeadTrans?.gameObject.SetActive(loading);
    }

    /// <summary>
    /// Takes a world position, unlike the hop below, which works in anchored strip coordinates.
    /// </summary>
    public void ResetPos(Vector3 worldPosition) => transform.position = worldPosition;

    public void ResetCurLevelTagActive(bool active) => _curLevelTag?.gameObject.SetActive(active);

    /// <summary>A hop in strip coordinates: x straight to the end in a second, y up to the control point and down again.</summary>
    public void PlayPlayerInfoMoveAnim(Vector2 beginPos, Vector2 controllerPos, Vector2 endPos)
    {
        var rt = RectTransform;
        // A hop still running is stopped first, or its tweens would go on writing the same
        // position as the new ones.
        rt.KillTweens();
        rt.anchoredPosition = beginPos;
        // The x tween and the y sequence run side by side, and the two halves of 0.5 s add up to
        // the 1 s of x, so both end together. From (480, 100) to (650, 150) with a control y of
        // 250, the marker is at (565, 250) after half a second. The control point's x is not used.
        // Both carry rt as target, the object IsMoving asks about.
        rt.TweenAnchorPosX(endPos.X, MoveDuration).SetEase(Ease.Linear).SetTarget(rt);
        Tweens.Sequence()
            .Append(rt.TweenAnchorPosY(controllerPos.Y, HopHalfDuration).SetEase(Ease.OutCubic))
            .Append(rt.TweenAnchorPosY(endPos.Y, HopHalfDuration).SetEase(Ease.InCubic))
            .SetTarget(rt);
    }

    /// <summary>The marker's template under the strip: a pin with the head, the level badge, the name and the tag.</summary>
    public static LevelPlayerInfoItem Build(Transform strip)
    {
        var pin = UIFactory.Image(ItemName, strip, LevelItem.Art("Map/player_marker.png"));
        var rt = pin.rectTransform;
        // Anchored to the strip's left edge at mid-height, so anchoredPosition is in strip
        // coordinates: x from the left edge, y up or down from the middle.
        rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(90, 110);
        // The marker sits over a level button, so none of its pictures may catch the pointer in
        // the button's place.
        pin.raycastTarget = false;
        var item = rt.Add<LevelPlayerInfoItem>();
        item._playerHead = UIFactory.RawImage("PlayerHead", rt, null);
        item._playerHead.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 12), new Vector2(70, 70));
        item._playerHead.raycastTarget = false;
        var loading = UIFactory.Image("LoadingHead", rt, LevelItem.Art("Avatars/avatar_loading.png"));
        loading.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 12), new Vector2(56, 56));
        loading.raycastTarget = false;
        item._loadingHeadTrans = loading.rectTransform;
        loading.gameObject.SetActive(false);
        var badge = UIFactory.Image("LevelBadge", rt, LevelItem.Art("Panels/badge_green.png"));
        badge.rectTransform.Place(new Vector2(1, 1), new Vector2(-4, -4), new Vector2(44, 44));
        badge.raycastTarget = false;
        item._playerLevelTMP = UIFactory.Label("PlayerLevel", badge.rectTransform, string.Empty, 26, TextAlignment.MiddleCenter, Color.White);
        item._playerLevelTMP.rectTransform.Stretch();
        item._playerNameTMP = UIFactory.Label("PlayerName", rt, string.Empty, 26, TextAlignment.MiddleCenter, Color.White);
        // The name is the player's own text; with rich text off, any markup in it shows as plain
        // characters.
        item._playerNameTMP.richText = false;
        item._playerNameTMP.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -22), new Vector2(220, 34));
        var tag = UIFactory.Image(CurLevelTagName, rt, LevelItem.Art("Map/tag_current.png"));
        tag.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 30), new Vector2(60, 40));
        tag.raycastTarget = false;
        item._curLevelTag = tag.rectTransform;
        return item;
    }
}
