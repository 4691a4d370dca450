/*
 * Shows a small popup for one chest with a star count, a progress bar and a title that depends on
 * whether the chest is open. Build creates it hidden and InitContent hides it again.
 * ShowChestDetail fills in the values, places the popup, then activates and animates it. From then
 * on Update watches for a primary release and hides the popup unless the release falls on it or on
 * the chest panel.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Input;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen.Chapter;

/// <summary>The popup of a chest: the chapter's stars (uncapped) against the need; a tap elsewhere than on it or the panel closes it.</summary>
public sealed class ChestDetailContent : Behaviour
{
    public const string ContentName = "ChestDetailContent";
    public const string OpenAnim = "ChestDetailsOpenAnim";

    public ProgressBar? _starProgress;
    public Text? _starProgressText;
    public RectTransform? _chapterChestPanelRectTransform;
    public Animator? _animator;
    public Text? _titleText;

    public const string ClosedTitle = "Stars needed";
    public const string OpenedTitle = "Chest opened";

    /// <summary>
    /// Filled by InitContent; Update falls back to the component's own transform while it is null.
    /// </summary>
    private RectTransform? _rectTransform;

    public bool IsShown => gameObject.activeSelf;

    public string ProgressText => _starProgressText?.text ?? string.Empty;

    public void InitContent()
    {
        _rectTransform = (RectTransform)transform;
        gameObject.SetActive(false);
    }

    public void ShowChestDetail(ChapterBoxInfo info, int chapterStar, int chestIndex, Vector3 position)
    {
        _starProgressText?.text = ChapterChestPanel.Fraction(chapterStar, info.BoxNeedStar);
        // A need of zero or less counts as full, which avoids dividing by zero. The cast keeps the
        // fraction, so 7 of 10 gives 0.7 and not 0, and 12 of 10 is passed on as 1.2.
        _starProgress?.SetProgress(info.BoxNeedStar <= 0 ? 1f : (float)chapterStar / info.BoxNeedStar, false);

        // Stars over the need say nothing is needed any more once the chest is open.
        var opened = GameService.Instance.UserData?.IsOpenedChapterChest(info.Chapter, chestIndex) ?? false;
        // With no user data loaded the chest counts as closed.
        _titleText?.text = opened ? OpenedTitle : ClosedTitle;
        transform.position = position;
        // The opening clip starts at scale 0.6, so a popup shown again mid-clip could still be
        // small. Full scale is restored before the screen check so that it works with the final
        // size.
        transform.localScale = Vector3.One;
        ((RectTransform)transform).KeepInsideScreen(UIManager.Instance.MainCamera);
        gameObject.SetActive(true);
        _animator?.Play(OpenAnim);
        // The index counts from 0 but the event from 1, so the first chest is reported as 1.
        QovEventTrackHelper.Get(QovEventNameConstant.ShowBoxInfo).ShowBoxInfo(chestIndex + 1).Send();
    }

    public void HideChestDetail() => gameObject.SetActive(false);

    protected override void Update()
    {
        var input = World.Input;
        if (!input.WasReleased(PointerButton.Primary))
            return;
        var camera = UIManager.Instance.MainCamera;
        // The pointer is converted first because both rectangle tests below expect a point in the
        // camera's screen space.
        var point = camera.RendererToScreen(input.PointerPosition);
        var rect = _rectTransform ?? (RectTransform)transform;
        if (camera.RectangleContainsScreenPoint(rect, point))
            return;
        // A tap on the chest row is left alone, so the release that picks a chest does not also
        // close its popup here.
        if (_chapterChestPanelRectTransform is { } panel && camera.RectangleContainsScreenPoint(panel, point))
            return;
        HideChestDetail();
    }

    public static ChestDetailContent Build(Transform parent, RectTransform chestPanel)
    {
        var popup = UIFactory.Image(ContentName, parent, DialogArt.Load(MapChestItem.ArtFolder + "Panels/panel_popup.png", new Vector4(30, 30, 30, 30)));
        popup.type = Spotters.Engine.UI.ImageType.Sliced;
        var rt = popup.rectTransform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        // With the pivot at the top centre, the position given to ShowChestDetail is the middle of
        // the top edge and the popup hangs below it.
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(300, 150);
        var item = rt.Add<ChestDetailContent>();
        item._chapterChestPanelRectTransform = chestPanel;
        var title = UIFactory.Label("Title", rt, ClosedTitle, 28, TextAlignment.MiddleCenter, new Color(0.35f, 0.2f, 0.1f));
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(280, 40));
        item._titleText = title;
        item._starProgress = MapChestItem.Bar(rt, new Vector2(0, -20), new Vector2(240, 40));
        item._starProgressText = UIFactory.Label("StarProgressText", rt, string.Empty, 28, TextAlignment.MiddleCenter, Color.White);
        item._starProgressText.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -20), new Vector2(240, 40));
        var animator = rt.Add<Animator>();
        // Grows the popup from 0.6 to full size in 0.2 seconds.
        animator.AddState(new AnimationClip(OpenAnim, 0.2f).Track(string.Empty, AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 0.6f, 0.2f, 1f)));
        item._animator = animator;
        rt.gameObject.SetActive(false);
        return item;
    }
}
