/*
 * Shows the chests of one chapter, refills them when the chapter changes and passes detail
 * requests on to the popup. Build creates a clipping frame, the moving panel inside it, three
 * chest items and the popup. Init fills the row at once, while PlayRefreshChapterChestAnim slides
 * the panel and refills it midway; both store the chapter in _curChapterIndex first, because
 * RefreshChest reads it from there.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen.Chapter;

/// <summary>The three chests of the centred chapter; a chapter change drops the panel out of view and back refilled.</summary>
public sealed class ChapterChestPanel : Behaviour
{
    public const string PanelName = "ChapterChestPanel";
    /// <summary>
    /// Length of each of the five swap steps, four moves and one pause, so a whole swap lasts
    /// 10/15, about 0.67 seconds.
    /// </summary>
    public const float SwapStepSeconds = 2f / 15;
    public const float SwapDipY = -8f;
    public const float SwapOutY = 160f;

    public MapChestItem[] _mapChestItems = [];
    public ChestDetailContent? _chestDetailContent;
    public RectTransform? _panelTrans;
    /// <summary>
    /// -1 means no chapter has been shown yet, which lets the first request through in both Init
    /// and the swap animation.
    /// </summary>
    public int _curChapterIndex = -1;

    private Sequence? _animSequence;

    public int CurChapterIndex => _curChapterIndex;

    public void Init(int chapterIndex)
    {
        if (_curChapterIndex == -1 || _curChapterIndex != chapterIndex)
        {
            _curChapterIndex = chapterIndex;
            RefreshChest(false);
        }

        // Runs even when the chapter is unchanged, so each Init also closes a popup left open.
        _chestDetailContent?.InitContent();
    }

    /// <summary>
    /// The form without parameters can be handed to the swap tween as its completion callback.
    /// </summary>
    public void RefreshChest() => RefreshChest(false);

    public void RefreshChest(bool progressAnim)
    {
        for (var i = 0; i < _mapChestItems.Length; i++)
            _mapChestItems[i].RefreshItem(_curChapterIndex, i, progressAnim);
    }

    public void RefreshChapterChestOpenState()
    {
        foreach (var chest in _mapChestItems)
            chest.RefreshChestOpenState();
    }

    /// <summary>Dips, drops out of view, refills with <paramref name="chapterIndex"/>'s chests and comes back.</summary>
    public void PlayRefreshChapterChestAnim(int chapterIndex)
    {
        if (_curChapterIndex != -1 && chapterIndex == _curChapterIndex)
            return;
        // Set before the tween starts, since the refill at the top of the move reads this field
        // and not the argument.
        _curChapterIndex = chapterIndex;
        // Finishes a running swap before the new one is stored. Its end handler clears
        // _animSequence, so firing after the assignment below would lose the new sequence.
        _animSequence?.Complete();
        var panel = _panelTrans ?? (RectTransform)transform;
        _animSequence = Tweens.Sequence()
            .Append(panel.TweenAnchorPosY(SwapDipY, SwapStepSeconds).SetEase(Ease.Linear))
            .Append(panel.TweenAnchorPosY(SwapOutY, SwapStepSeconds).SetEase(Ease.Linear).OnComplete(RefreshChest))
            .AppendInterval(SwapStepSeconds)
            .Append(panel.TweenAnchorPosY(SwapDipY, SwapStepSeconds).SetEase(Ease.Linear))
            .Append(panel.TweenAnchorPosY(0, SwapStepSeconds).SetEase(Ease.Linear))
            .SetTarget(this)
            .OnComplete(() => _animSequence = null);
    }

    public void ShowChestDetail(ChapterBoxInfo info, int chapterStar, int chestIndex, Vector3 position) =>
        _chestDetailContent?.ShowChestDetail(info, chapterStar, chestIndex, position);

    public void HideChestDetail() => _chestDetailContent?.HideChestDetail();

    /// <summary>The panel at the top left of the main screen: three chests in a row and the detail popup over them.</summary>
    public static ChapterChestPanel Build(Transform parent)
    {
        var frame = UIFactory.Element(PanelName + "Frame", parent);
        frame.Place(new Vector2(0, 1), new Vector2(30, -130), new Vector2(560, 210));
        frame.Add<RectClip>();
        var panelImage = UIFactory.Image(PanelName, frame, DialogArt.Load(MapChestItem.ArtFolder + "Panels/panel_inset.png", new Vector4(24, 24, 24, 24)), new Color(1, 1, 1, 0.85f));
        var rt = panelImage.rectTransform;
        // Stretched anchors with zero size delta make the panel fill its frame, and put its rest
        // position at y 0, where the swap ends.
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 1);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        var panel = rt.Add<ChapterChestPanel>();
        panel._panelTrans = rt;
        panel._mapChestItems = [.. Enumerable.Range(0, 3).Select(i => MapChestItem.Build(rt, panel, i))];
        // The popup hangs under the outer parent, so the frame's clipping does not cut it. The
        // frame is passed as the area where a tap leaves the popup open.
        panel._chestDetailContent = ChestDetailContent.Build(parent, frame);
        return panel;
    }

    internal static string Fraction(int value, int need) => string.Create(CultureInfo.InvariantCulture, $"{value}/{need}");
}
