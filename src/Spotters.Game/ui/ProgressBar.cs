/*
 * Shows a fraction from 0 to 1 by resizing an image's rectangle or, for a filled image, by its
 * fill amount. SetProgress stores the target in _progress; without animation it draws at once,
 * otherwise Update moves _displayProgress towards it frame by frame. Both paths end in Display.
 * EnsureReady comes first in the calls that need the image, because it records the full size from
 * which the drawn size is derived.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Common;

namespace Spotters.Game.UI;

/// <summary>
/// A bar showing 0..1 by its width or by its image's fill, optionally easing towards a new value. Set up on first
/// use: a bar without its image logs the error and disables itself rather than failing the screen that builds it.
/// </summary>
public sealed class ProgressBar : Behaviour
{
    public const float animation_thredhold = 0.002f;
    public const float IgnoreDelta = 0.0001f;
    public const float HighlightMin = 0.05f;
    public const float HighlightMax = 0.95f;

    /// <summary>
    /// Starts outside 0 to 1 so that the set-up's SetProgress(0) differs from it and is drawn
    /// rather than skipped.
    /// </summary>
    private float _progress = -1f;
    private float _displayProgress;
    private RectTransform? _progressBarRect;
    private float _width;
    private float _height;
    private float _fillNormalSizeDelta;
    private bool _ready;
    private bool _broken;

    public Image? progressBar { get; set; }

    public float _minProgressValue { get; set; }

    public float _shrinkFactor { get; set; }

    public bool _verticalShrink { get; set; }

    public float _animationSpeed { get; set; } = 5f;

    public RectTransform? _progressHighLightRect { get; set; }

    public float DisplayProgress => _displayProgress;

    /// <summary>The target, 0 to 1; a bar not yet set up reads 0, the value its set-up shows.</summary>
    public float progress
    {
        get => Math.Clamp(_progress, 0f, 1f);
        set => SetProgress(value, false);
    }

    protected override void Start() => EnsureReady();

    public void SetProgress(float value, bool needAnimation)
    {
        if (!EnsureReady())
            return;
        if (MathF.Abs(value - _progress) < IgnoreDelta)
            return;
        _progress = Math.Clamp(value, 0f, 1f);
        if (!needAnimation)
        {
            _displayProgress = _progress;
            Display(_displayProgress);
        }
    }

    /// <summary>
    /// Takes effect at the next Display. Set-up overwrites _width, so call this after it.
    /// </summary>
    public void ResizeX(float width) => _width = _fillNormalSizeDelta + width;

    /// <summary>The world point at fraction <paramref name="t"/> along the bar, at its vertical centre.</summary>
    public Vector3 GetPositionAtT(float t)
    {
        if (!EnsureReady())
            return transform.position;
        var r = _progressBarRect!.GetWorldRect();
        // GetWorldRect starts at the top and has a negative height, so adding half of it goes down
        // to the centre.
        var left = new Vector3(r.x, r.y + (r.height / 2), 0);
        var m = _progressBarRect!.localToWorldMatrix;
        return left + Vector3.TransformNormal(new Vector3(t * _width, 0, 0), m);
    }

    protected override void Update()
    {
        if (!_ready)
            return;
        if (MathF.Abs(_displayProgress - _progress) < animation_thredhold)
        {
            _progressHighLightRect?.gameObject.SetActiveEx(false);
            return;
        }

        // Closes a share of the remaining gap: at speed 5 and a 0.02 s frame, a tenth. The cap at
        // 1 stops a long frame overshooting.
        var k = MathF.Min(World.Time.DeltaTime * _animationSpeed, 1f);
        _displayProgress += (_progress - _displayProgress) * k;
        Display(_displayProgress);
    }

    private bool EnsureReady()
    {
        if (_ready)
            return true;
        if (_broken)
            return false;
        if (progressBar is null)
        {
            _broken = true;
            Log.Error($"[ProgressBar] '{gameObject.name}': progressBar Image must be set in the inspector");
            enabled = false;
            return false;
        }

        _progressBarRect = progressBar.rectTransform;
        // Read once, before anything is drawn: Display changes this same rectangle, so a later
        // reading would shrink the bar again and again.
        _width = _progressBarRect.rect.width;
        _height = _progressBarRect.rect.height;
        _fillNormalSizeDelta = _progressBarRect.sizeDelta.X;
        // Must be set before SetProgress, which calls back into EnsureReady.
        _ready = true;
        SetProgress(0, false);
        return true;
    }

    private void Display(float p)
    {
        if (progressBar is null)
            return;
        if (progressBar.type != ImageType.Filled && _progressBarRect is not null)
        {
            _progressBarRect.SetSizeWithCurrentAnchors(Axis.Horizontal, _width * p);
            // At or below the minimum the height shrinks too: with a shrink factor of 0.5, p = 0.1
            // gives 0.6 of the full height.
            var h = _verticalShrink && p <= _minProgressValue ? _height * (_shrinkFactor + p) : _height;
            _progressBarRect.SetSizeWithCurrentAnchors(Axis.Vertical, h);
            return;
        }

        if (progressBar.type == ImageType.Filled)
        {
            progressBar.fillAmount = p;
            if (_progressHighLightRect is not null)
            {
                var show = p > HighlightMin && p <= HighlightMax;
                _progressHighLightRect.gameObject.SetActiveEx(show);
                var w = progressBar.rectTransform.rect.width;
                // Measured from the middle of the bar: p = 0.75 on a width of 200 gives x = 50.
                _progressHighLightRect.localPosition = new Vector3((p - 0.5f) * w, 0, 0);
            }
        }
    }
}
