using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Services;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// Covers the pictures while they change: step 1 closes a circle over a cleared picture and pops the "found" badge;
/// the spinner shows while the next picture downloads; step 2 reveals the new pictures. Step 1 and the hide routine
/// run in the default group, so a step 1 under way still runs its callback after the screen is recycled.
/// </summary>
public sealed class CutScenePanel : Behaviour
{
    public const float HorizonalStep2Seconds = 0.65f;
    public const float VerticalStep2Seconds = 0.48f;
    public const float CircleSeconds = 0.5f;
    public const float CircleOpen = 0.5f;
    public const string SilderProperty = "_Silder";
    public const float FrameRate = 24f;

    /// <summary>Where the reveal of each layout lies, in the screen's design units from its centre.</summary>
    public static readonly Vector2 HorizonalStep2Position = new(112.5f, 0);
    public static readonly Vector2 HorizonalStep2Size = new(1368, 1080);
    public static readonly Vector2 VerticalStep2Position = new(0, -40);
    public static readonly Vector2 VerticalStep2Size = new(1920, 1000);

    public RectTransform? _cutSceneContent;
    public SpriteFrameAnimator? _spriteAnimation;
    public RectTransform? _loadingTrans;
    public RectTransform? _cutSceneStep1Trans;
    public RectTransform? _cutSceneStep2Trans;
    public Image? _cutSceneStep1Image;
    public Image? _cutSceneStep1FindSucc;

    /// <summary>The screen's own rectangle, which the reveal areas are measured in.</summary>
    public RectTransform? _screenRect;

    /// <summary>The pictures' area the panel lies over, and its place in the screen as the template built it.</summary>
    public RectTransform? _picturesRect;
    public Vector2 _picturesHome;

    private Routine? _delayAutoHideCutScene;
    private readonly RevealFrames _reveal = new();
    private Tween? _spinner;
    private ImageLayout _step2Layout;
    private bool _releaseMemory;

    public bool IsInCutSceneAnim { get; private set; }

    public bool IsLoading { get; private set; }

    /// <summary>Step 1 is under way: its callback has not run yet.</summary>
    public bool IsClosingPicture { get; private set; }

    public bool IsShown => _cutSceneContent?.gameObject.activeSelf == true;

    /// <summary>How far the closing circle is open: 0.5 open, 0 closed.</summary>
    public float CircleOpening => _cutSceneStep1Image?.material?.GetFloat(SilderProperty, CircleOpen) ?? CircleOpen;

    public static float GetCutScreenStep2AnimDuration(ImageLayout layout) =>
        layout == ImageLayout.Horizonal ? HorizonalStep2Seconds : VerticalStep2Seconds;

    public void ShowLoading()
    {
        IsLoading = true;
        IsInCutSceneAnim = true;
        _cutSceneStep1FindSucc?.gameObject.SetActive(false);
        _cutSceneStep2Trans?.gameObject.SetActive(false);
        _cutSceneStep1Trans?.gameObject.SetActive(true);
        _cutSceneStep1Image?.material?.SetFloat(SilderProperty, 0f);
        _cutSceneContent?.gameObject.SetActive(true);
        if (_loadingTrans is not null)
        {
            _loadingTrans.gameObject.SetActive(true);
            _spinner?.Kill();
            _loadingTrans.localRotation = Quaternion.Identity;
            _spinner = Tweens.Sequence()
                .Append(_loadingTrans.TweenRotateZ(-180f, 0.75f).SetEase(Ease.Linear))
                .Append(_loadingTrans.TweenRotateZ(0f, 0.75f).SetEase(Ease.Linear))
                .SetLoops(-1)
                .SetTarget(this);
        }
    }

    public void HideLoading()
    {
        _spinner?.Kill();
        _spinner = null;
        _loadingTrans?.gameObject.SetActive(false);
        IsLoading = false;
    }

    public void ShowCutSceneStep1(float delayTime, Action? shrinkCircleCallback, Action? callback)
    {
        IsInCutSceneAnim = true;
        IsClosingPicture = true;
        HideLoading();
        World.Routines.Run(CutSceneStep1(delayTime, shrinkCircleCallback, callback));
    }

    private IEnumerator CutSceneStep1(float delayTime, Action? shrinkCircleCallback, Action? callback)
    {
        if (delayTime > 0)
            yield return new WaitForSeconds(delayTime);
        if (IsDestroyed)
        {
            IsClosingPicture = false;
            callback?.Invoke();
            yield break;
        }

        _cutSceneContent?.gameObject.SetActive(true);
        _cutSceneStep1Trans?.gameObject.SetActive(true);
        _cutSceneStep2Trans?.gameObject.SetActive(false);
        _cutSceneStep1FindSucc?.gameObject.SetActive(false);
        if (_cutSceneStep1Image?.material is { } circle)
        {
            circle.SetFloat(SilderProperty, CircleOpen);
            _cutSceneStep1Image.TweenMaterialFloat(SilderProperty, 0f, CircleSeconds).SetEase(Ease.Linear).SetTarget(this);
        }

        shrinkCircleCallback?.Invoke();
        yield return new WaitForSeconds(CircleSeconds);
        if (!IsDestroyed && _cutSceneStep1FindSucc is not null)
        {
            _cutSceneStep1FindSucc.gameObject.SetActive(true);
            _cutSceneStep1FindSucc.transform.localScale = Vector3.Zero;
            Tweens.Sequence()
                .Append(_cutSceneStep1FindSucc.transform.TweenScale(1.2f, 0.2f))
                .Append(_cutSceneStep1FindSucc.transform.TweenScale(0.8f, 0.2f))
                .Append(_cutSceneStep1FindSucc.transform.TweenScale(1f, 0.2f))
                .SetTarget(this);
        }

        yield return new WaitForSeconds(0.6f);
        IsClosingPicture = false;
        callback?.Invoke();
        IsInCutSceneAnim = false;
    }

    /// <summary>Reveals the pictures of <paramref name="layout"/> frame by frame; when the frames have played the
    /// layer hides itself after the layout's step-2 length.</summary>
    public void ShowCutSceneStep2(ImageLayout layout)
    {
        IsInCutSceneAnim = true;
        HideLoading();
        _cutSceneStep2Trans?.gameObject.SetActive(true);
        _cutSceneStep1Trans?.gameObject.SetActive(false);
        var side = layout == ImageLayout.Horizonal;
        var config = UIConfigService.Instance;
        var setting = side ? config.VerCutSceneSpriteAS : config.HorCutSceneSpriteAs;
        if (_cutSceneStep2Trans is not null)
        {
            // The table's places are the template's, in the screen; the pictures may have moved and shrunk with a
            // wide window since, so the area is placed from where the pictures stand now.
            var position = side ? HorizonalStep2Position : VerticalStep2Position;
            _cutSceneStep2Trans.position = _picturesRect is { } pictures
                ? pictures.TransformPoint(new Vector3(position - _picturesHome, 0))
                : (_screenRect ?? _cutSceneStep2Trans.parent ?? transform).TransformPoint(new Vector3(position, 0));
            _cutSceneStep2Trans.sizeDelta = side ? HorizonalStep2Size : VerticalStep2Size;
        }

        if (_spriteAnimation is not null)
        {
            _spriteAnimation.frames.Clear();
            for (var i = 0; i < setting.FrameCount; i++)
            {
                if (_reveal.Frame(World.Graphics, setting.SpriteFrames[i]) is { } frame)
                    _spriteAnimation.frames.Add(new SpriteFrame(frame, setting.GetAnchoredPosition(i)));
            }

            if (_spriteAnimation.frames.Count == 0)
                Log.Error("SpriteAnimation is null");
            _spriteAnimation.onCycleEnd -= OnStep2CycleEnd;
            _spriteAnimation.onCycleEnd += OnStep2CycleEnd;
            _spriteAnimation.onFrameShown -= OnFrameShown;
            _spriteAnimation.onFrameShown += OnFrameShown;
            _spriteAnimation.Rewind();
            _spriteAnimation.Play();
        }

        _step2Layout = layout;
        _cutSceneContent?.gameObject.SetActive(true);
        if (_spriteAnimation is not { frames.Count: > 0 })
            OnStep2CycleEnd();
    }

    /// <summary>The frames share one texture: the one put on screen fills it before it is drawn.</summary>
    private void OnFrameShown(SpriteFrame frame) => _reveal.Shown(frame.Sprite);

    /// <summary>The reveal's frames have played: the layer goes after the layout's step-2 length.</summary>
    private void OnStep2CycleEnd()
    {
        _delayAutoHideCutScene?.Stop();
        _delayAutoHideCutScene = World.Routines.Run(DelayHide(GetCutScreenStep2AnimDuration(_step2Layout)));
    }

    /// <summary>Shows the frame player.</summary>
    public void Init() => _spriteAnimation?.gameObject.SetActive(true);

    /// <summary>Hides the layer when the frames have played.</summary>
    public void OnSpriteAnimationEndCycle() => HideCutScene();

    private IEnumerator DelayHide(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (!IsDestroyed)
            HideCutScene();
    }

    public void HideCutScene()
    {
        _cutSceneContent?.gameObject.SetActive(false);
        IsInCutSceneAnim = false;

        // The frames are whole pictures; nothing holds them between reveals.
        _spriteAnimation?.frames.Clear();
        _releaseMemory |= _reveal.Release() && World.Graphics is { DecodesImages: true };
    }

    /// <summary>Starts decoding the reveal of <paramref name="layout"/> off the main thread (see <see cref="ShowCutSceneStep2"/>).</summary>
    public void PrepareReveal(ImageLayout layout)
    {
        var config = UIConfigService.Instance;
        // The frames fill the pictures' area at the design's size; a smaller window draws them smaller, and so they
        // are kept: a texture's pixels beyond the screen's are memory and nothing more.
        var scale = Math.Min(1f, UIRoot.For(World).Camera.ScaleFactor);
        _reveal.Prepare(World.Graphics, layout == ImageLayout.Horizonal ? config.VerCutSceneSpriteAS : config.HorCutSceneSpriteAs, scale);
    }

    protected override void Update()
    {
        if (_reveal.Uploading)
            _reveal.UploadOne(World.Graphics);
        _reveal.FreeOne();
        if (_releaseMemory && _reveal.Freeing == 0)
        {
            // The level's set-up is over and the reveal's textures are freed: the C heap's pages they and the
            // pictures' decodes held go back now. On a worker, off the frame.
            _releaseMemory = false;
            _ = Task.Run(MemoryRelease.AfterBurst);
        }
    }

    public void OnRecycle()
    {
        _spriteAnimation?.frames.Clear();
        _reveal.Release();
        _reveal.FreeAll();
        _delayAutoHideCutScene?.Stop();
        _delayAutoHideCutScene = null;
        _spinner?.Kill();
        this.KillTweens();
    }

    /// <summary>The layer over the pictures; <paramref name="screen"/> is the screen's rectangle the reveal is placed in.</summary>
    public static CutScenePanel Create(RectTransform parent, RectTransform screen)
    {
        var rt = UIFactory.Element("CutScenePanel", parent).Stretch();
        var panel = rt.Add<CutScenePanel>();
        panel._screenRect = screen;
        panel._picturesRect = parent;
        panel._picturesHome = parent.anchoredPosition;
        var content = UIFactory.Element("CutSceneContent", rt).Stretch();
        panel._cutSceneContent = content;
        panel._cutSceneStep1Trans = UIFactory.Element("CutSceneStep1", content).Stretch();
        panel._cutSceneStep1Image = UIFactory.Image("Circle", panel._cutSceneStep1Trans, null, new Color(0.13f, 0.09f, 0.2f));
        panel._cutSceneStep1Image.rectTransform.Stretch();
        panel._cutSceneStep1Image.material = new Material(ShaderKind.CircleReveal, "cut_scene_circle");
        panel._cutSceneStep1FindSucc = UIFactory.Image("FindSucc", panel._cutSceneStep1Trans, PlayScreenArt.Badge);
        panel._cutSceneStep1FindSucc.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(260, 260));
        panel._cutSceneStep2Trans = UIFactory.Element("CutSceneStep2", content);
        panel._cutSceneStep2Trans.Place(new Vector2(0.5f), Vector2.Zero, HorizonalStep2Size);
        var frames = UIFactory.Image("SpriteAnimation", panel._cutSceneStep2Trans);
        frames.rectTransform.Stretch();
        panel._spriteAnimation = frames.rectTransform.Add<SpriteFrameAnimator>();
        panel._spriteAnimation.frameRate = FrameRate;
        panel._spriteAnimation.loop = false;
        var spinner = UIFactory.Image("Loading", content, PlayScreenArt.Spinner);
        spinner.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(140, 140));
        panel._loadingTrans = spinner.rectTransform;
        panel._cutSceneStep1FindSucc.raycastTarget = false;
        frames.raycastTarget = false;
        spinner.raycastTarget = false;
        content.gameObject.SetActive(false);
        spinner.gameObject.SetActive(false);
        return panel;
    }
}
