using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>Which layout the layout step chose.</summary>
public enum PlayScreenAdaptiveMode
{
    /// <summary>The template's layout.</summary>
    Mode_1 = 0,

    /// <summary>The wide-screen layout: the columns close up to the pictures and the three are centred together.</summary>
    Mode_2 = 1,
}

/// <summary>
/// The layout step, run at opening and again whenever the window's size changes. The screen works on a canvas 1920 design units wide whose height follows
/// the window; the elements that must fit that height are scaled by a = (height x 1920) / (width x 1080), and a
/// window wide enough in pixels gets the wide layout.
/// </summary>
public sealed partial class UIPlayScreenDialog
{
    private const float DesignWidth = 1920f;
    private const float DesignHeight = 1080f;
    private const float HalfDesignWidth = 960f;
    private const float ColumnGap = 60f;
    private const float LeftColumnHalf = 191f;
    private const float RightColumnHalf = 92f;
    private const float RightColumnRoom = 184f;
    private const float LeftColumnRoom = 382f;
    private const float WideMargin = 120f;
    private static readonly Vector4 s_columnBorder = new(40);

    public RectTransform? _screenRectTransform;
    public RectTransform[] _adaptionScreenRectTransforms = [];
    public RectTransform? _middleContentRectTransform;
    public RectTransform? _rightContentRectTransform;
    public RectTransform? _leftContentRectTransform;
    public RectTransform? _fightLevelPlayerContent;
    public RectTransform? _timedChallengePlayerContent;
    public Text? _timedChallengeLevelText;
    public RectTransform? _timedChallengeLevelDifferencePanelsParent;

    private PlayScreenAdaptiveMode _adaptiveMode;
    private (int Width, int Height) _laidOutSize;
    private List<SavedPlace>? _layoutSnapshot;

    public PlayScreenAdaptiveMode AdaptiveMode => _adaptiveMode;

    /// <summary>The ratio the layout step used.</summary>
    public float AdaptiveRatio { get; private set; } = 1f;

    /// <summary>
    /// The height/width ratio against 16:9. A window narrower than 16:9 keeps the letterboxed 16:9 canvas every
    /// screen of the game uses, so it counts as 1.
    /// </summary>
    public static float ScreenRatio(int width, int height)
    {
        var a = (float)(height * 1920L) / (width * 1080L);
        return a > 1f ? 1f : a;
    }

    /// <summary>Lays the screen out again when the window's size changed since the last layout.</summary>
    private void FollowWindow()
    {
        var screen = World.Screen;
        if (screen.Width != _laidOutSize.Width || screen.Height != _laidOutSize.Height)
            ReLayoutDialog();
    }

    public void ReLayoutDialog()
    {
        var screen = World.Screen;
        _laidOutSize = (screen.Width, screen.Height);

        // The wide layout moves the template's parts: each layout starts again from the template's own places.
        if (_layoutSnapshot is null)
            _layoutSnapshot = TakeLayoutSnapshot();
        else
            foreach (var saved in _layoutSnapshot)
                saved.Restore();

        var a = ScreenRatio(Math.Max(1, screen.Width), Math.Max(1, screen.Height));
        AdaptiveRatio = a;
        _adaptiveMode = PlayScreenAdaptiveMode.Mode_1;
        FitScreenToWindow(a);
        foreach (var rt in _adaptionScreenRectTransforms)
            rt.localScale = new Vector3(a, a, 1);
        if (MathF.Abs(a - 1f) < 0.000001f || _middleContentRectTransform is not { } middle)
            return;

        var half = a * middle.rect.width * 0.5f;
        var mx = middle.localPosition.X;
        var w2 = screen.Width / 2;
        if (!(w2 - (half + mx) - RightColumnRoom > WideMargin && w2 - (half - mx) - LeftColumnRoom > WideMargin))
            return;

        _adaptiveMode = PlayScreenAdaptiveMode.Mode_2;
        var sprites = UIConfigService.Instance.CommonSpriteSetting;
        if (_rightContentRectTransform is { } right)
        {
            SetColumnBg(right.Find("Bg") as RectTransform, sprites.RightContentBgSprite_2.Path, right);
            right.anchoredPosition = new Vector2(-(HalfDesignWidth - (half + mx) - (ColumnGap * a) - (RightColumnHalf * a)), 0);
        }

        var x0 = HalfDesignWidth - (half - mx) - (ColumnGap * a) - (LeftColumnHalf * a);
        if (_curLevelType == LevelType.TimedChallenge)
        {
            if (_timedChallengePlayerContent is { } timed)
            {
                var bg = timed.Find("Bg") as RectTransform;
                SetColumnBg(bg, sprites.LeftContentBgSprite_4.Path, timed);
                Centre(bg, a);
                timed.anchoredPosition = timed.anchoredPosition with { X = x0 };
                foreach (var path in new[] { "Bg/LevelText", "Bg/TimeTMP", "Bg/LevelDifferencePanels" })
                    ZeroX(timed.Find(path) as RectTransform);
            }

            return;
        }

        if (_fightLevelPlayerContent is not { } fight)
            return;
        var fightBg = fight.Find("Bg") as RectTransform;
        SetColumnBg(fightBg, sprites.LeftContentBgSprite_2.Path, fight);
        if (fight.Find("Content") is Transform content)
            content.localScale = new Vector3(a, a, 1);
        Centre(fightBg, a);
        fight.anchoredPosition = new Vector2(x0, 0);
        var wL = _leftContentRectTransform?.rect.width ?? 0;
        var wM = middle.rect.width;
        var wR = _rightContentRectTransform?.rect.width ?? 0;
        var shift = x0 - ((LeftColumnHalf * a) + ((DesignWidth - ((2 * ColumnGap * a) + (a * (wL + wM + wR)))) * 0.5f));
        foreach (var column in new[] { _leftContentRectTransform, middle, _rightContentRectTransform })
        {
            if (column is not null)
                column.anchoredPosition -= new Vector2(shift, 0);
        }

        foreach (var path in new[] { "Content/LevelText", "Content/Stars", "Content/LevelDifferencePanels" })
            ZeroX(fight.Find(path) as RectTransform);
    }

    private List<SavedPlace> TakeLayoutSnapshot()
    {
        var parts = new List<RectTransform?> { _leftContentRectTransform, _middleContentRectTransform, _rightContentRectTransform };
        parts.AddRange(_adaptionScreenRectTransforms);
        if (_rightContentRectTransform is { } right)
            parts.Add(right.Find("Bg") as RectTransform);
        foreach (var (column, paths) in new[]
        {
            (_timedChallengePlayerContent, new[] { "Bg", "Bg/LevelText", "Bg/TimeTMP", "Bg/LevelDifferencePanels" }),
            (_fightLevelPlayerContent, new[] { "Bg", "Content", "Content/LevelText", "Content/Stars", "Content/LevelDifferencePanels" }),
        })
        {
            if (column is null)
                continue;
            parts.Add(column);
            foreach (var path in paths)
                parts.Add(column.Find(path) as RectTransform);
        }

        var saved = new List<SavedPlace>(parts.Count);
        foreach (var rt in parts)
        {
            if (rt is not null)
                saved.Add(new SavedPlace(rt));
        }

        return saved;
    }

    /// <summary>One part's place, size, scale, anchors, picture and aspect as the template built them.</summary>
    private sealed class SavedPlace
    {
        private readonly RectTransform _rt;
        private readonly Vector2 _position;
        private readonly Vector2 _size;
        private readonly Vector3 _scale;
        private readonly Vector2 _anchorMin;
        private readonly Vector2 _anchorMax;
        private readonly Engine.Rendering.Sprite? _sprite;
        private readonly float? _aspect;

        public SavedPlace(RectTransform rt)
        {
            _rt = rt;
            _position = rt.anchoredPosition;
            _size = rt.sizeDelta;
            _scale = rt.localScale;
            _anchorMin = rt.anchorMin;
            _anchorMax = rt.anchorMax;
            _sprite = rt.GetComponent<Image>()?.sprite;
            _aspect = rt.GetComponent<AspectRatioFitter>()?.aspectRatio;
        }

        public void Restore()
        {
            _rt.anchorMin = _anchorMin;
            _rt.anchorMax = _anchorMax;
            _rt.sizeDelta = _size;
            _rt.anchoredPosition = _position;
            _rt.localScale = _scale;
            if (_rt.GetComponent<Image>() is { } image)
                image.sprite = _sprite;
            if (_aspect is { } aspect && _rt.GetComponent<AspectRatioFitter>() is { } fitter)
                fitter.aspectRatio = aspect;
        }
    }

    /// <summary>The screen's root spans the window: a canvas 1920 wide and 1080a high, scaled into the letterbox.</summary>
    private void FitScreenToWindow(float a)
    {
        if (_screenRectTransform is not { } root)
            return;
        root.Stretch();
        root.sizeDelta = new Vector2(0, (DesignHeight * a) - DesignHeight);
        root.localScale = new Vector3(1 / a, 1 / a, 1);
    }

    /// <summary>Our column art is nine-sliced, so its native size is the column's own size in the template.</summary>
    private static void SetColumnBg(RectTransform? bg, string path, RectTransform column)
    {
        if (bg?.GetComponent<Image>() is not { } image)
            return;
        image.sprite = DialogArt.Load(path, s_columnBorder);
        var size = column.rect.size;
        bg.sizeDelta = size;
        bg.anchoredPosition = Vector2.Zero;
        if (column.GetComponent<AspectRatioFitter>() is { } fitter && size.Y > 0)
            fitter.aspectRatio = size.X / size.Y;
    }

    private static void Centre(RectTransform? rt, float a)
    {
        if (rt is null)
            return;
        rt.localScale = new Vector3(a, a, 1);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        rt.anchoredPosition = Vector2.Zero;
    }

    private static void ZeroX(RectTransform? rt)
    {
        if (rt is not null)
            rt.anchoredPosition = rt.anchoredPosition with { X = 0 };
    }
}
