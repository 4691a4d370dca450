using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;

namespace Spotters.Game.UI.Dialogs;

/// <summary>
/// Base of every screen and pop-up. The manager builds it from its template and drives its life:
/// <see cref="OnInit"/>, depth, <see cref="OnOpen"/>; then, while open, <see cref="OnCover"/>/<see cref="OnReveal"/>
/// and <see cref="OnPause"/>/<see cref="OnResume"/> as dialogs above it come and go and <see cref="OnUpdate"/> every
/// frame; <see cref="Close"/> runs <see cref="OnClose"/> and the exit animation, <see cref="onClosed"/> is raised once,
/// and the manager recycles (<see cref="OnRecycle"/>) and destroys the dialog. Overrides call the base first.
/// The animated content is the direct child "Content", the dimming mask the direct child "Background".
/// </summary>
public abstract class DialogBase : Behaviour
{
    public const string ContentName = "Content";
    public const string BackgroundName = "Background";
    public const float ContentFadeInDuration = 0.33333334f;
    public const float DefaultMaskAlpha = 0.7f;

    private static readonly Vector3 s_animStartScale = new(0.5f, 0.5f, 1f);

    public DialogID _dialogId;
    public bool _playOpenAnim = true;
    public bool _playCloseAnim = true;
    public RectTransform? _animTarget;
    public bool _playOpenCloseAudio = true;
    public float _maskAlpha = DefaultMaskAlpha;
    public RectTransform? _mask;
    private (int ScreenWidth, int ScreenHeight) _maskFittedTo;

    private Canvas? _cachedCanvas;
    private CanvasGroup? _canvasGroup;
    private Image? _maskImage;
    private GraphicRaycaster? _dialogRaycaster;
    private RectTransform? _cachedRectTransform;
    private bool _closedRaised;

    public delegate void OnClosedDelegate(DialogBase dialog);

    /// <summary>Raised when the enter animation's scale tween completes.</summary>
    public event Action<DialogBase>? OnEnterAnimPlayFinished;

    /// <summary>Raised once when the dialog has finished closing; its handlers are then removed. A handler that
    /// throws is logged and does not keep the others (nor the manager's clean-up) from running.</summary>
    public event OnClosedDelegate? onClosed;

    /// <summary>Set by the first <see cref="Close"/>.</summary>
    public bool _isClosed { get; private set; }

    /// <summary>The closed flag that sequences wait on.</summary>
    public bool isClosed => _isClosed;

    public DialogID DialogId => _dialogId;

    /// <summary>The sorting order of the dialog's own canvas before the manager raised it.</summary>
    public int OriginalDepth { get; private set; }

    /// <summary>The current sorting order of the dialog's own canvas.</summary>
    public int Depth => _cachedCanvas?.sortingOrder ?? 0;

    public RectTransform CachedRectTransform => _cachedRectTransform ??= (RectTransform)transform;

    public bool Paused { get; private set; }

    public bool Covered { get; private set; }

    /// <summary>Turns the dialog's hit tester on or off; nothing happens without one or in the same state.</summary>
    public bool DialogRaycasterEnabled
    {
        set
        {
            if (_dialogRaycaster is null || _dialogRaycaster.enabled == value)
                return;
            _dialogRaycaster.enabled = value;
        }
    }

    /// <summary>Reads whether taps can reach the dialog (false while covered, paused or moved away).</summary>
    public bool IsRaycasterEnabled => _dialogRaycaster is { enabled: true };

    public Canvas? CachedCanvas => _cachedCanvas;

    public CanvasGroup? CanvasGroup => _canvasGroup;

    public Image? MaskImage => _maskImage;

    protected RectTransform? backgroundTrans => _mask;

    public virtual void OnInit(object? userData)
    {
        _cachedRectTransform = (RectTransform)transform;
        _cachedCanvas = gameObject.GetOrAddComponent<Canvas>();
        _cachedCanvas.overrideSorting = true;
        OriginalDepth = _cachedCanvas.sortingOrder;
        _canvasGroup = gameObject.GetOrAddComponent<CanvasGroup>();

        var rt = _cachedRectTransform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = Vector2.Zero;

        _dialogRaycaster = gameObject.GetOrAddComponent<GraphicRaycaster>();
        _animTarget = DirectChild(ContentName);
        _mask = DirectChild(BackgroundName);
        _maskImage = _mask?.gameObject.GetComponent<Image>();

        // The mask is what makes a dialog modal: it must take the taps meant for what lies below.
        if (_maskImage is not null)
            _maskImage.raycastTarget = true;

        UnregisterNoRaycastGraphic();
        _dialogRaycaster.enabled = true;
        GetBindComponents(gameObject);
    }

    protected virtual void GetBindComponents(GameObject go)
    {
    }

    public virtual void OnRecycle()
    {
    }

    public virtual void OnOpen(object? userData)
    {
        if (_playOpenCloseAudio)
        {
            var audio = UIConfigService.Instance.AudioSettings;
            AudioService.Instance.PlayOneShot(audio.DialogOpenAudioClip, audio.DialogOpenVolumeScale);
        }

        if (_playOpenAnim)
            OnPlayEnterAnim();
        else if (_maskImage is not null)
            _maskImage.color = Color.Black with { A = _maskAlpha };
    }

    public virtual void OnClose()
    {
        if (_playOpenCloseAudio)
        {
            var audio = UIConfigService.Instance.AudioSettings;
            AudioService.Instance.PlayOneShot(audio.DialogCloseAudioClip, audio.DialogCloseVolumeScale);
        }

        if (_playCloseAnim)
        {
            OnPlayExitAnim();
            return;
        }

        RaiseClosed();
    }

    public virtual void OnCover()
    {
        Covered = true;
        DialogRaycasterEnabled = false;
    }

    public virtual void OnReveal()
    {
        Covered = false;
        DialogRaycasterEnabled = true;
    }

    public virtual void OnPause()
    {
        Paused = true;
        DialogRaycasterEnabled = false;
    }

    public virtual void OnResume()
    {
        Paused = false;
        DialogRaycasterEnabled = true;
    }

    /// <summary>Called when the dialog's object is destroyed, before its end is reported.</summary>
    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Called every frame with the scaled and the unscaled frame time.</summary>
    protected virtual void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
    }

    protected void OnPlayEnterAnim()
    {
        if (_animTarget is null)
            return;
        var duration = UIConfigService.Instance.DialogSetting.WindowOpenAnimationDuration;
        var curve = UIConfigService.Instance.DialogSetting.DialogOpenCurve;
        if (_maskImage is not null)
        {
            _maskImage.color = Color.Black with { A = 0f };
            _maskImage.TweenFade(_maskAlpha, duration / 5f).SetEase(Ease.Linear);
        }

        if (_animTarget.gameObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.alpha = 0f;
            group.TweenFade(1f, ContentFadeInDuration).SetEase(Ease.Linear);
        }

        _animTarget.localScale = s_animStartScale;
        _animTarget.TweenScale(Vector3.One, duration).SetEase(curve.Evaluate)
            .OnComplete(() => OnEnterAnimPlayFinished?.Invoke(this));
    }

    protected void OnPlayExitAnim()
    {
        if (_animTarget is null)
        {
            RaiseClosed();
            return;
        }

        var duration = UIConfigService.Instance.DialogSetting.WindowCloseAnimationDuration;
        var curve = UIConfigService.Instance.DialogSetting.DialogCloseCurve;
        var half = duration / 2f;
        _maskImage?.TweenFade(0f, half).SetDelay(half).SetEase(Ease.Linear);
        if (_animTarget.gameObject.GetComponent<CanvasGroup>() is { } group)
        {
            group.alpha = 1f;
            group.TweenFade(0f, half).SetDelay(half).SetEase(Ease.Linear);
        }

        _animTarget.localScale = Vector3.One;
        _animTarget.TweenScale(s_animStartScale, duration).SetEase(curve.Evaluate).OnComplete(RaiseClosed);
    }

    /// <summary>Closes the dialog once; later calls are ignored. Routines started on the dialog stop; those it
    /// started on the shared runner go on.</summary>
    public void Close()
    {
        if (_isClosed)
            return;
        _isClosed = true;
        StopAllCoroutines();
        OnClose();
    }

    /// <summary>Moves the dialog out of sight and out of reach of taps.</summary>
    public void MoveExitScreen()
    {
        CachedRectTransform.localPosition = new Vector3(5000, 0, 0);
        DialogRaycasterEnabled = false;
    }

    public void MoveEnterScreen()
    {
        CachedRectTransform.localPosition = Vector3.Zero;
        DialogRaycasterEnabled = true;
    }

    /// <summary>Decorative graphics are never hit candidates here, so pruning has nothing to remove.</summary>
    public void UnregisterNoRaycastGraphic() => transform.UnregisterNoRaycastGraphicForCanvas(true);

    protected sealed override void Update()
    {
        FitMaskToWindow();
        OnUpdate(World.Time.DeltaTime, World.Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// The dimming mask covers the whole window, not only the 16:9 design area the dialog is laid out in: a window of
    /// another shape shows the screen below around that area (the play screen's wide layout draws there).
    /// </summary>
    private void FitMaskToWindow()
    {
        if (_mask is not { } mask || mask.parent is not RectTransform parent)
            return;
        var camera = UIRoot.For(World).Camera;
        var window = (camera.ScreenWidth, camera.ScreenHeight);
        if (window == _maskFittedTo || window.ScreenWidth <= 0 || window.ScreenHeight <= 0)
            return;
        _maskFittedTo = window;
        var a = parent.InverseTransformPoint(camera.ScreenToWorldPoint(Vector2.Zero));
        var b = parent.InverseTransformPoint(camera.ScreenToWorldPoint(new Vector2(window.ScreenWidth, window.ScreenHeight)));
        mask.anchorMin = mask.anchorMax = parent.pivot;
        mask.pivot = new Vector2(0.5f);
        mask.anchoredPosition = new Vector2((a.X + b.X) / 2, (a.Y + b.Y) / 2);
        mask.sizeDelta = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>A dialog destroyed before it finished closing (a scene unload, say) still reports its end, so no
    /// one waits on it and the manager lets it go.</summary>
    protected sealed override void OnDestroy()
    {
        OnDestroyed();
        if (_closedRaised)
            return;
        _isClosed = true;
        RaiseClosed();
    }

    private void RaiseClosed()
    {
        if (_closedRaised)
            return;
        _closedRaised = true;
        var handlers = onClosed;
        onClosed = null;
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((OnClosedDelegate)handler)(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[DialogBase] onClosed of {_dialogId}");
            }
        }
    }

    private RectTransform? DirectChild(string childName)
    {
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (string.Equals(children[i].gameObject.name, childName, StringComparison.Ordinal))
                return children[i] as RectTransform;
        }

        return null;
    }
}
