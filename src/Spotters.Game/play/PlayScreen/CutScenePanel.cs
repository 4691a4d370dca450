using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;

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

    public RectTransform? _cutSceneContent;
    public RectTransform? _loadingTrans;
    public Image? _cutSceneStep1Image;
    public Image? _cutSceneStep1FindSucc;
    public Image? _cutSceneStep2Image;

    private Routine? _delayAutoHideCutScene;
    private Tween? _spinner;

    public bool IsInCutSceneAnim { get; private set; }

    public bool IsLoading { get; private set; }

    /// <summary>Step 1 is under way: its callback has not run yet.</summary>
    public bool IsClosingPicture { get; private set; }

    public bool IsShown => _cutSceneContent?.gameObject.activeSelf == true;

    public static float GetCutScreenStep2AnimDuration(ImageLayout layout) =>
        layout == ImageLayout.Horizonal ? HorizonalStep2Seconds : VerticalStep2Seconds;

    public void ShowLoading()
    {
        IsLoading = true;
        IsInCutSceneAnim = true;
        _cutSceneStep1FindSucc?.gameObject.SetActive(false);
        _cutSceneStep2Image?.gameObject.SetActive(false);
        if (_cutSceneStep1Image is not null)
        {
            _cutSceneStep1Image.gameObject.SetActive(true);
            _cutSceneStep1Image.color = _cutSceneStep1Image.color with { A = 1f };
        }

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
        _cutSceneStep2Image?.gameObject.SetActive(false);
        _cutSceneStep1FindSucc?.gameObject.SetActive(false);
        if (_cutSceneStep1Image is not null)
        {
            // The circle closes: the cover fades in over the pictures.
            _cutSceneStep1Image.gameObject.SetActive(true);
            _cutSceneStep1Image.color = _cutSceneStep1Image.color with { A = 0f };
            _cutSceneStep1Image.TweenFade(1f, CircleSeconds).SetTarget(this);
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

    /// <summary>Reveals the pictures of <paramref name="layout"/>; the layer hides itself after the layout's step-2 length.</summary>
    public void ShowCutSceneStep2(ImageLayout layout)
    {
        IsInCutSceneAnim = true;
        HideLoading();
        _cutSceneStep1Image?.gameObject.SetActive(false);
        _cutSceneStep1FindSucc?.gameObject.SetActive(false);
        _cutSceneContent?.gameObject.SetActive(true);
        var duration = GetCutScreenStep2AnimDuration(layout);
        if (_cutSceneStep2Image is not null)
        {
            _cutSceneStep2Image.gameObject.SetActive(true);
            _cutSceneStep2Image.color = _cutSceneStep2Image.color with { A = 1f };
            _cutSceneStep2Image.TweenFade(0f, duration).SetTarget(this);
        }

        _delayAutoHideCutScene?.Stop();
        _delayAutoHideCutScene = World.Routines.Run(DelayHide(duration));
    }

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
    }

    public void OnRecycle()
    {
        _delayAutoHideCutScene?.Stop();
        _delayAutoHideCutScene = null;
        _spinner?.Kill();
        this.KillTweens();
    }

    public static CutScenePanel Create(RectTransform parent)
    {
        var rt = UIFactory.Element("CutScenePanel", parent).Stretch();
        var panel = rt.Add<CutScenePanel>();
        var content = UIFactory.Element("CutSceneContent", rt).Stretch();
        panel._cutSceneContent = content;
        var cover = new Color(0.13f, 0.09f, 0.2f);
        panel._cutSceneStep1Image = UIFactory.Image("CutSceneStep1", content, null, cover);
        panel._cutSceneStep1Image.rectTransform.Stretch();
        panel._cutSceneStep2Image = UIFactory.Image("CutSceneStep2", content, null, cover);
        panel._cutSceneStep2Image.rectTransform.Stretch();
        panel._cutSceneStep1FindSucc = UIFactory.Image("FindSucc", content, PlayScreenArt.Badge);
        panel._cutSceneStep1FindSucc.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(260, 260));
        var spinner = UIFactory.Image("Loading", content, PlayScreenArt.Spinner);
        spinner.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(140, 140));
        panel._loadingTrans = spinner.rectTransform;
        panel._cutSceneStep1FindSucc.raycastTarget = false;
        spinner.raycastTarget = false;
        content.gameObject.SetActive(false);
        spinner.gameObject.SetActive(false);
        return panel;
    }
}
