using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;
using Spotters.Game.UI;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// One of the two pictures: texture "0" at native size, on the modified picture one patch per chosen difference,
/// and on both one point item per chosen difference. Picture coordinates have their origin at the centre, y up.
/// </summary>
public sealed class DifferenceItem : Behaviour
{
    public const string BaseTextureName = "0";

    public RawImage? _baseRawImage;

    /// <summary>The picture's miss area, below every point's click area.</summary>
    public NonDrawingGraphic? _failTapArea;

    private readonly List<DifferencePointItem> _differencePointItems = [];
    private readonly List<RawImage> _differencePointBaseItems = [];
    private readonly List<ITexture> _textures = [];
    private LevelRoundImageInfo? _imageInfo;

    public bool OriginDifferenceItem { get; private set; }

    public LevelRoundImageInfo? ImageInfo => _imageInfo;

    public IReadOnlyList<DifferencePointItem> PointItems => _differencePointItems;

    public IReadOnlyList<RawImage> PatchItems => _differencePointBaseItems;

    public RectTransform RectTransform => (RectTransform)transform;

    /// <summary>
    /// Builds the picture from its bundle for <paramref name="slot"/>. With <paramref name="pair"/> (the pair decoded off
    /// the main thread) the picture is one texture: the modified picture has its patches composed in, and its patch
    /// items only keep their places and sizes. Without it each patch is a texture of its own over the picture.
    /// </summary>
    public void Init(AssetBundle bundle, bool originDifferenceItem, LevelRoundImageInfo slot, PicturePair? pair = null)
    {
        OnRecycle();
        _imageInfo = slot;
        OriginDifferenceItem = originDifferenceItem;
        var picture = pair is null
            ? LoadTexture(bundle, BaseTextureName)
            : Keep(pair.TakeTexture(originDifferenceItem), BaseTextureName) ?? Upload(originDifferenceItem ? pair.Base : pair.Modified, BaseTextureName);
        if (_baseRawImage is not null)
        {
            _baseRawImage.texture = picture;
            if (picture is not null)
                RectTransform.sizeDelta = new Vector2(picture.Width, picture.Height);
        }

        var info = GameService.Instance.CurPlayerImageInfo;
        var ids = DataManager.Instance.GetImageRandomDifferencePointInfos(slot, false);
        foreach (var id in ids)
        {
            if (info?.GetImageDifferencePointInfo(id) is not { } point || originDifferenceItem)
                continue;
            var patch = pair is null ? LoadTexture(bundle, id.ToString(CultureInfo.InvariantCulture)) : null;
            var patchImage = UIFactory.RawImage("Patch" + id.ToString(CultureInfo.InvariantCulture), transform, patch);
            patchImage.raycastTarget = false;
            var size = pair?.PatchSize(id) ?? (patch is null ? Vector2.Zero : new Vector2(patch.Width, patch.Height));
            patchImage.rectTransform.Place(new Vector2(0.5f), point.Pos, size);
            _differencePointBaseItems.Add(patchImage);
        }

        // Point items above every patch, so a patch never hides a click area.
        foreach (var id in ids)
        {
            if (info?.GetImageDifferencePointInfo(id) is not { } point)
                continue;
            var item = DifferencePointItem.Create(transform, id);
            var size = pair?.PatchSize(id) ?? PatchSize(bundle, id);
            item.Init(slot.ImageId, size, originDifferenceItem, point);
            _differencePointItems.Add(item);
        }
    }

    /// <summary>The chosen differences of <paramref name="slot"/> with their patches' positions.</summary>
    public static List<(int Id, Vector2 Pos)> ChosenPatches(LevelRoundImageInfo slot)
    {
        var info = GameService.Instance.CurPlayerImageInfo;
        var chosen = new List<(int, Vector2)>();
        foreach (var id in DataManager.Instance.GetImageRandomDifferencePointInfos(slot, false))
        {
            if (info?.GetImageDifferencePointInfo(id) is { } point)
                chosen.Add((id, point.Pos));
        }

        return chosen;
    }

    // The base picture needs a patch's size only: its header tells it, with no texture made.
    private Vector2 PatchSize(AssetBundle bundle, int id)
    {
        var patchName = id.ToString(CultureInfo.InvariantCulture);
        if (FindTexture(patchName) is { } loaded)
            return new Vector2(loaded.Width, loaded.Height);
        var bytes = bundle.LoadBytes(patchName);
        if (bytes is not null && ImagePixels.TryReadPngSize(bytes, out var w, out var h))
            return new Vector2(w, h);
        return LoadTexture(bundle, patchName) is { } texture ? new Vector2(texture.Width, texture.Height) : Vector2.Zero;
    }

    private ITexture? Upload(DecodedImage? image, string name) =>
        image is null ? null : Keep(World.Graphics?.CreateTexture(image.Width, image.Height, image.Rgba, name), name);

    private ITexture? Keep(ITexture? texture, string name)
    {
        if (texture is null)
            return null;
        _textures.Add(texture);
        _names.Add(name);
        return texture;
    }

    public void OnRecycle()
    {
        foreach (var item in _differencePointItems)
        {
            item.HidePrompt();
            Objects.Destroy(item.gameObject);
        }

        foreach (var patch in _differencePointBaseItems)
            Objects.Destroy(patch.gameObject);
        _differencePointItems.Clear();
        _differencePointBaseItems.Clear();
        if (_baseRawImage is not null)
            _baseRawImage.texture = null;
        foreach (var texture in _textures)
            texture.Dispose();
        _textures.Clear();
        _names.Clear();
        _imageInfo = null;
    }

    public void OnPlayerFindDifference(int differenceId) => GetDifferenceItem(differenceId)?.RefreshDifferencePointItem(true);

    public DifferencePointItem? GetDifferenceItem(int differenceId)
    {
        foreach (var item in _differencePointItems)
        {
            if (item.DifferencePointId == differenceId)
                return item;
        }

        return null;
    }

    public Vector3 GetDifferenceItemWorldPos(int differenceId) => GetDifferenceItem(differenceId)?.GetNoticePos() ?? Vector3.Zero;

    public Vector3 GetDifferenceItemAddScorePos(int differenceId) => GetDifferenceItem(differenceId)?.GetAddScorePos() ?? Vector3.Zero;

    public Vector2 GetDifferenceItemSize(int differenceId) => GetDifferenceItem(differenceId)?.Size ?? Vector2.Zero;

    public Quaternion GetDifferenceItemRotate(int differenceId) => GetDifferenceItem(differenceId)?.GetNoticeRotate() ?? Quaternion.Identity;

    public ImageDifferenceNoticeType GetDifferenceItemImageDifferenceNoticeType(int differenceId) =>
        GetDifferenceItem(differenceId)?.ImageDifferenceNoticeType ?? ImageDifferenceNoticeType.Rectangle;

    protected override void OnDestroy()
    {
        OnRecycle();
        base.OnDestroy();
    }

    private ITexture? LoadTexture(AssetBundle bundle, string name)
    {
        if (FindTexture(name) is { } loaded)
            return loaded;
        var bytes = bundle.LoadBytes(name);
        if (bytes is null || World.Graphics?.LoadTexture(bytes, name) is not { } texture)
            return null;
        _textures.Add(texture);
        _names.Add(name);
        return texture;
    }

    private readonly List<string> _names = [];

    private ITexture? FindTexture(string name)
    {
        var i = _names.IndexOf(name);
        return i < 0 ? null : _textures[i];
    }

    /// <summary>The picture's element: the picture, its miss area, and the patches and points added at <see cref="Init"/>.</summary>
    public static DifferenceItem Create(Transform parent, string name)
    {
        var rt = UIFactory.Element(name, parent);
        rt.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(640, 860));
        var item = rt.Add<DifferenceItem>();
        item._baseRawImage = UIFactory.RawImage("Picture", rt, null);
        item._baseRawImage.rectTransform.Stretch();
        item._baseRawImage.raycastTarget = false;
        var miss = UIFactory.Element("FailTapArea", rt).Stretch();
        item._failTapArea = miss.Add<NonDrawingGraphic>();
        return item;
    }
}

/// <summary>
/// One difference on one picture: an invisible click area of the difference's shape, a notice (rectangle or circle)
/// shown once found or while a hint points at it, and the anchors of the score pop-up and of the tutorial arrow.
/// </summary>
public sealed class DifferencePointItem : Behaviour
{
    public const string TintColor = "_TintColor";
    public const string EllipseFoundState = "DifferencePointItemAnim";
    public const string RectFoundState = "RectDifferencePointItemAnim";
    public const float FoundAnimTime = 0.45f;
    public const float PromptColorSeconds = 1.2f;

    /// <summary>The tutorial's points have anchors; it points at ids 1 to 5.</summary>
    public const int GuideAnchorCount = 5;

    public NonDrawingGraphic? _clickArea;
    public Image? _rectNotice;

    /// <summary>The ellipse notice: a soft base under three rings (shadow, white, green).</summary>
    public RectTransform? _circleNoticeTrans;
    public Image? _circleBase;
    public Image? _shadowRect;
    public Image? _whiteRect;
    public Image? _greenRect;

    /// <summary>The tutorial arrows' anchors: entry k - 1 belongs to point id k.</summary>
    public RectTransform?[] _guideTrans = [];
    public RectTransform? _addScoreContainer;

    /// <summary>How the prompt colour moves from the first colour to the second over its swing.</summary>
    public AnimationCurve _noticeColorAnimCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    public Animator? _animator;

    private int _imageId;
    private bool _originDifferenceItem;
    private Sequence? _promptAnimSequence;
    private Tween? _promptColorTweener;
    private Routine? _promptColorTask;
    private PromptPulse? _pulse;

    private static ColorSetting Colors => UIConfigService.Instance.ColorSetting;

    public int DifferencePointId { get; private set; }

    public ImageDifferenceNoticeType ImageDifferenceNoticeType { get; private set; }

    public Vector2 Size => ((RectTransform)transform).sizeDelta;

    public bool IsFound { get; private set; }

    public bool IsPrompting => _promptAnimSequence is not null;

    public RectTransform ClickArea => _clickArea!.rectTransform;

    public void Init(int imageId, ITexture? patchTexture, bool originDifferenceItem, ImageDifferencePointInfo info) =>
        Init(imageId, patchTexture is null ? Vector2.Zero : new Vector2(patchTexture.Width, patchTexture.Height), originDifferenceItem, info);

    /// <summary>As the texture form, with the patch's native size known without its texture.</summary>
    public void Init(int imageId, Vector2 patchSize, bool originDifferenceItem, ImageDifferencePointInfo info)
    {
        _originDifferenceItem = originDifferenceItem;
        _imageId = imageId;
        DifferencePointId = info.ID;
        ImageDifferenceNoticeType = info.ImageDifferenceNoticeType;
        var rt = (RectTransform)transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        rt.anchoredPosition = info.Pos + info.Offset;
        RefreshView(info, patchSize.X, patchSize.Y, false);
        if (_clickArea is not null)
            _clickArea.onClick = _ => OnClickAreaClicked();
    }

    /// <summary>The item's shape for a patch of <paramref name="w"/> x <paramref name="h"/>, notice shown or not.</summary>
    public void RefreshView(ImageDifferencePointInfo info, float w, float h, bool showNotice)
    {
        var ellipse = info.ImageDifferenceNoticeType == ImageDifferenceNoticeType.Ellips;
        _rectNotice?.gameObject.SetActive(showNotice && !ellipse);
        _circleNoticeTrans?.gameObject.SetActive(showNotice && ellipse);
        var rt = (RectTransform)transform;
        rt.sizeDelta = new Vector2(w, h);
        if (_clickArea is not null)
            _clickArea.rectTransform.localScale = new Vector3(info.SizeScaleX, info.SizeScaleY, 1);
        if (ellipse)
        {
            var m = MathF.Max(w * info.SizeScaleX, h * info.SizeScaleY);
            SetRings(m);
            return;
        }

        if (_rectNotice is not null)
        {
            _rectNotice.rectTransform.sizeDelta = new Vector2(w * info.SizeScaleX, h * info.SizeScaleY);
            _rectNotice.rectTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, info.Angle * MathF.PI / 180f);
        }

        if (_clickArea is not null)
            _clickArea.rectTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, info.Angle * MathF.PI / 180f);
    }

    /// <summary>Found: the notice of the point's shape shows and the click area answers no more taps.</summary>
    public void RefreshDifferencePointItem(bool found)
    {
        StopPromptAnim();
        var ellipse = ImageDifferenceNoticeType == ImageDifferenceNoticeType.Ellips;
        _rectNotice?.gameObject.SetActive(found && !ellipse);
        _circleNoticeTrans?.gameObject.SetActive(found && ellipse);
        if (found)
        {
            IsFound = true;
            if (_clickArea is not null)
                _clickArea.onClick = null;
        }
    }

    /// <summary>The hint's and the tutorial's pulse: the notice swells and its colour swings, endlessly. With a
    /// <paramref name="kept"/> pulse that no other item is playing, its tweens are aimed at this item and replayed.</summary>
    public void PlayPromptAnim(PromptPulse? kept = null)
    {
        StopTweens();
        if (_animator is not null)
            _animator.enabled = false;
        var ellipse = ImageDifferenceNoticeType == ImageDifferenceNoticeType.Ellips;
        Transform? notice = ellipse ? _circleNoticeTrans : _rectNotice?.transform;
        if (notice is null)
            return;
        var colors = Colors;
        if (kept is not null && kept.Take(this, notice, ellipse ? null : _rectNotice))
        {
            _pulse = kept;
            var swell = kept.Scale!;
            _promptAnimSequence = swell;
            swell.SetTarget(this).Replay();
            if (ellipse)
            {
                SwingRing(colors);
            }
            else if (_rectNotice is not null)
            {
                _rectNotice.color = colors.NoticeColorAnim1;
                var swing = kept.Color!;
                _promptColorTweener = swing;
                swing.ChangeEndValue(colors.NoticeColorAnim2).SetEase(_noticeColorAnimCurve).SetTarget(this).Replay();
            }

            return;
        }

        _promptAnimSequence = Tweens.Sequence()
            .Append(notice.TweenScale(1.2f, 0.7f))
            .Append(notice.TweenScale(1f, 0.5f))
            .SetLoops(-1)
            .SetTarget(this);
        if (ellipse)
        {
            SwingRing(colors);
        }
        else if (_rectNotice is not null)
        {
            _rectNotice.color = colors.NoticeColorAnim1;
            _promptColorTweener = _rectNotice.TweenColor(colors.NoticeColorAnim2, PromptColorSeconds).SetEase(_noticeColorAnimCurve)
                .SetLoops(-1, LoopType.Yoyo).SetTarget(this);
        }
    }

    /// <summary>The prompt ring's colour: v runs up to the swing's length and back down, the colour following the curve at v.</summary>
    private void SwingRing(ColorSetting colors)
    {
        if (_greenRect?.material is not { } ring)
            return;
        ring.SetColor(TintColor, colors.NoticeColorAnim1);
        _promptColorTask = StartCoroutine(SwingRingColor(ring, colors.NoticeColorAnim1, colors.NoticeColorAnim2));
    }

    private IEnumerator SwingRingColor(Material ring, Color from, Color to)
    {
        var v = 0f;
        var rising = true;
        while (true)
        {
            yield return null;
            var dt = World.Time.DeltaTime;
            v += rising ? dt : -dt;
            if (v >= PromptColorSeconds)
            {
                v = PromptColorSeconds;
                rising = false;
            }
            else if (v <= 0)
            {
                v = 0;
                rising = true;
            }

            ring.SetColor(TintColor, Mix(from, to, _noticeColorAnimCurve.Evaluate(v / PromptColorSeconds)));
            if (_greenRect is not null)
                _greenRect.enabled = true;
        }
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>The ring's colour now (the prompt's swing or the found green).</summary>
    public Color RingColor => _greenRect?.material?.GetColor(TintColor, Color.White) ?? Color.White;

    public Color RectColor => _rectNotice?.color ?? Color.White;

    public void StopPromptAnim()
    {
        StopTweens();
        var colors = Colors;
        if (_rectNotice is not null)
        {
            _rectNotice.color = colors.RectNoticeGreenColor;
            _rectNotice.transform.localScale = Vector3.One;
        }

        _greenRect?.material?.SetColor(TintColor, colors.CircleNoticeGreenColor);
        if (_circleNoticeTrans is not null)
            _circleNoticeTrans.localScale = Vector3.One;
    }

    /// <summary>The ellipse notice as an <paramref name="m"/> square: each ring a little inside the last, its line as wide
    /// as the art's at 142 units.</summary>
    private void SetRings(float m)
    {
        if (_circleNoticeTrans is not null)
            _circleNoticeTrans.sizeDelta = new Vector2(m, m);
        SetRing(_shadowRect, m - 6, 13.6f / (m * 136 / 142));
        SetRing(_whiteRect, m - 8, 12f / (m * 134 / 142));
        SetRing(_greenRect, m - 14, 6f / (m * 128 / 142));
        if (_circleBase is not null)
            _circleBase.rectTransform.sizeDelta = new Vector2(m - 7, m - 7);
    }

    private static void SetRing(Image? ring, float size, float thickness)
    {
        if (ring is null)
            return;
        ring.rectTransform.sizeDelta = new Vector2(size, size);
        ring.material?.SetFloat("_Thickness", thickness);
    }

    public void HidePrompt()
    {
        StopPromptAnim();
        _rectNotice?.gameObject.SetActive(false);
        _circleNoticeTrans?.gameObject.SetActive(false);
    }

    public void SetAsLastSibling() => transform.SetAsLastSibling();

    public Vector3 GetNoticePos() => (_rectNotice?.transform ?? transform).position;

    public Vector3 GetAddScorePos() => (_addScoreContainer ?? transform).position;

    public Vector2 GetNoticeSize() => _rectNotice?.rectTransform.sizeDelta ?? Vector2.Zero;

    public Quaternion GetNoticeRotate() => _clickArea?.transform.localRotation ?? Quaternion.Identity;

    /// <summary>Where the tutorial arrow points at this difference; an id without an anchor points at the item itself.</summary>
    public Vector3 GetDifferenceGuidePointPos(int pointId) =>
        (pointId >= 1 && pointId <= _guideTrans.Length ? _guideTrans[pointId - 1] : null)?.position ?? transform.position;

    private void StopTweens()
    {
        if (_pulse is not null)
        {
            // The kept pulse waits for its next item; tweens of its own this item may also have made go.
            _pulse.Release(this);
            if (!ReferenceEquals(_promptAnimSequence, _pulse.Scale))
                _promptAnimSequence?.Kill();
            if (!ReferenceEquals(_promptColorTweener, _pulse.Color))
                _promptColorTweener?.Kill();
            _pulse = null;
        }
        else
        {
            _promptAnimSequence?.Kill();
            _promptColorTweener?.Kill();
        }

        if (_promptColorTask is not null)
            StopCoroutine(_promptColorTask);
        _promptAnimSequence = null;
        _promptColorTweener = null;
        _promptColorTask = null;
    }

    private void OnClickAreaClicked()
    {
        Services.Audio.AudioService.Instance.PlayFindSuccAudio();
        GameService.Instance.PlayerFindDifference(_imageId, DifferencePointId, _originDifferenceItem);
        if (_animator is not null)
        {
            _animator.enabled = true;
            _animator.PlayAnimationState(ImageDifferenceNoticeType == ImageDifferenceNoticeType.Ellips ? EllipseFoundState : RectFoundState);
        }
    }

    /// <summary>The found notice's pop: it lands a little large and settles, as the tap's answer.</summary>
    private static Animator FoundAnimator(RectTransform item)
    {
        var animator = item.Add<Animator>();
        animator.AddState(new AnimationClip(EllipseFoundState, FoundAnimTime)
            .Track("CircleNotice", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1.35f), (FoundAnimTime * 0.45f, 0.92f), (FoundAnimTime, 1f))));
        animator.AddState(new AnimationClip(RectFoundState, FoundAnimTime)
            .Track("RectNotice", AnimatedProperty.Scale, AnimationCurve.Smooth((0, 1.35f), (FoundAnimTime * 0.45f, 0.92f), (FoundAnimTime, 1f))));
        animator.enabled = false;
        animator.Bind();
        return animator;
    }

    /// <summary>A ring of the ellipse notice, with its own copy of the ring material.</summary>
    private static Image Ring(string name, RectTransform parent, Color tint)
    {
        var ring = UIFactory.Image(name, parent);
        ring.raycastTarget = false;
        ring.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, Vector2.One);
        ring.material = new Material(ShaderKind.EllipseRing, name);
        ring.material.SetColor(TintColor, tint);
        return ring;
    }

    /// <summary>A point item: notices, the click area on top, and the anchors.</summary>
    public static DifferencePointItem Create(Transform parent, int pointId)
    {
        var rt = UIFactory.Element("DifferencePoint" + pointId.ToString(CultureInfo.InvariantCulture), parent);
        var item = rt.Add<DifferencePointItem>();
        var colors = Colors;
        item._rectNotice = UIFactory.Image("RectNotice", rt, PlayScreenArt.RectNotice, colors.RectNoticeGreenColor);
        item._rectNotice.type = Spotters.Engine.UI.ImageType.Sliced;
        item._rectNotice.raycastTarget = false;
        item._rectNotice.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, Vector2.One);
        item._circleNoticeTrans = UIFactory.Element("CircleNotice", rt);
        item._circleNoticeTrans.Place(new Vector2(0.5f), Vector2.Zero, Vector2.One);
        item._circleBase = UIFactory.Image("CircleBase", item._circleNoticeTrans, PlayScreenArt.CircleNotice, new Color(1f, 1f, 1f, 0.18f));
        item._shadowRect = Ring("ShadowRect", item._circleNoticeTrans, new Color(0f, 0f, 0f, 0.35f));
        item._whiteRect = Ring("WhiteRect", item._circleNoticeTrans, Color.White);
        item._greenRect = Ring("GreenRect", item._circleNoticeTrans, colors.CircleNoticeGreenColor);
        item._circleBase.raycastTarget = false;
        item._rectNotice.gameObject.SetActive(false);
        item._circleNoticeTrans.gameObject.SetActive(false);
        var click = UIFactory.Element("ClickArea", rt).Stretch();
        item._clickArea = click.Add<NonDrawingGraphic>();
        item._guideTrans = new RectTransform?[GuideAnchorCount];
        for (var k = 0; k < GuideAnchorCount; k++)
        {
            item._guideTrans[k] = UIFactory.Element("GuideAnchor" + (k + 1).ToString(CultureInfo.InvariantCulture), rt);
            item._guideTrans[k]!.Place(new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        }

        item._addScoreContainer = UIFactory.Element("AddScoreAnchor", rt);
        item._addScoreContainer.Place(new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        item._animator = FoundAnimator(rt);
        return item;
    }
}

/// <summary>
/// A prompt's pulse kept by the prompt panel for one picture and aimed at the item it prompts: the swell (a sequence
/// of two scale tweens) and a plain notice's colour swing. Items are made per picture and each is prompted about
/// once, so tweens of their own were new at every prompt (about 1.4 KB an item). One item plays it at a time.
/// </summary>
public sealed class PromptPulse
{
    private Transform? _notice;
    private Graphic? _rect;
    private DifferencePointItem? _owner;

    internal Sequence? Scale { get; private set; }

    internal Tweener<Color>? Color { get; private set; }

    /// <summary>Aims the pulse at <paramref name="item"/>; false while another item plays it.</summary>
    internal bool Take(DifferencePointItem item, Transform notice, Graphic? rect)
    {
        if (_owner is not null && !ReferenceEquals(_owner, item) && !_owner.IsDestroyed && _owner.IsPrompting)
            return false;
        _owner = item;
        _notice = notice;
        _rect = rect;
        if (Scale is not { IsActive: true })
        {
            Scale = Tweens.Sequence()
                .Append(Tweens.To(() => _notice!.localScale, v => _notice!.localScale = v, new Vector3(1.2f), 0.7f))
                .Append(Tweens.To(() => _notice!.localScale, v => _notice!.localScale = v, Vector3.One, 0.5f))
                .SetLoops(-1).SetAutoKill(false);
        }

        if (Color is not { IsActive: true })
        {
            Color = Tweens.To(() => _rect?.color ?? default, v =>
            {
                if (_rect is not null)
                    _rect.color = v;
            }, default, DifferencePointItem.PromptColorSeconds).SetLoops(-1, LoopType.Yoyo).SetAutoKill(false);
        }

        Scale.Pause();
        Color.Pause();
        return true;
    }

    internal void Release(DifferencePointItem item)
    {
        if (!ReferenceEquals(_owner, item))
            return;
        Scale?.Pause();
        Color?.Pause();
        _owner = null;
    }
}
