/*
 * Runs a rewarded-video request from a button's model to one outcome. OnInit stores the model and
 * starts WaitForVideo, which polls VideoAdsService and then either calls ShowVideo or Fail. The
 * service answers through OnWillPlay and OnResult, and a failed result also ends in Fail. The
 * shared _ended flag is cleared in OnInit and set on every ending, so a second outcome finds it
 * set and does nothing.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelMonetizationAds;

namespace Spotters.Game.Ads;

/// <summary>
/// Waits up to five seconds for a video to become showable, shows it, hands its outcome to the button that opened it
/// and closes; without a video it closes with a short message.
/// </summary>
public sealed class UILoadingAdDialog : DialogBase
{
    public const int WaitSeconds = 5;
    public const string NoVideoTip = "No video available, please try later!";
    public const float SpinDegreesPerSecond = 270f;

    public RectTransform? _spinner;

    public UILoadnigAdModel? model;

    private bool _ended;

    /// <summary>True from the hand-over of a show until its outcome.</summary>
    public bool IsShowing { get; private set; }

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _ended = false;
        IsShowing = false;
        model = userData as UILoadnigAdModel;
        // Other user data than the model also arrives here as null; with no callbacks to answer,
        // the dialog closes without a tip.
        if (model is null)
        {
            _ended = true;
            Close();
            return;
        }

        // The wait runs on the routine runner, not on the dialog's own routines.
        World.Routines.Run(WaitForVideo(model));
    }

    private IEnumerator WaitForVideo(UILoadnigAdModel m)
    {
        yield return null;
        var ads = VideoAdsService.Instance;
        // Checks come before each one-second wait: a video ready after two waits ends the loop
        // with t at 2, while none at all ends it at 5.
        for (var t = 0; !ads.CanShowVideoAd(m.adPlaceName, false) && t < WaitSeconds; t++)
        {
            yield return new WaitForSeconds(1f);
            if (_ended)
                yield break;
        }

        if (_ended)
            yield break;
        // The loop can also end by time, and ShowVideo returns without any callback when nothing
        // is showable, which would leave the dialog open.
        if (!ads.CanShowVideoAd(m.adPlaceName, false))
        {
            Fail();
            yield break;
        }

        // Set before the call, so that an outcome arriving inside ShowVideo can clear it last.
        IsShowing = true;
        ads.ShowVideo(OnResult, OnWillPlay, m.adPlaceName, m.onVideoPlayEvent);
    }

    private void OnWillPlay(string place, VrelMonetizationAdsPlatform platform, string placementKey, string placementId, string errorMsg)
    {
        // A refused show comes here with an error text; its failure reaches the button through
        // OnResult instead.
        if (!string.IsNullOrEmpty(place) && string.IsNullOrEmpty(errorMsg))
            model?.onVideoWillPlay?.Invoke();
    }

    private void OnResult(AdResult result, VrelMonetizationAdsPlatform platform, string placeName, string placementId)
    {
        if (_ended)
            return;
        if (result != AdResult.AD_SUCCESS)
        {
            Fail();
            return;
        }

        _ended = true;
        IsShowing = false;
        model?.onSuccessful?.Invoke();
        Close();
    }

    private void Fail()
    {
        if (_ended)
            return;
        _ended = true;
        IsShowing = false;
        model?.onFails?.Invoke();
        Close();
        DialogUtil.ShowTips(NoVideoTip);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        // The angle is converted to radians; a frame of 1/60 second turns the spinner by 4.5
        // degrees.
        if (_spinner is not null)
            _spinner.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -SpinDegreesPerSecond * MathF.PI / 180f * realElapseSeconds);
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        // The routine runner does not end the wait with the dialog, so WaitForVideo reads this
        // flag to stop.
        _ended = true;
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UILoadingAdDialog>(parent, DialogID.DialogID_UILoadingAdDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.ToastPanel(content, new Vector2(620, 300)).rectTransform;
        var spinner = UIFactory.Image("Spinner", panel, DialogArt.Load("Assets/GameResources/Art/Play/loading_spinner.png"));
        spinner.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 45), new Vector2(110, 110));
        spinner.raycastTarget = false;
        dialog._spinner = spinner.rectTransform;
        var text = UIFactory.Label("Text", panel, "Loading a video...", 40, TextAlignment.MiddleCenter, Color.White);
        text.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -80), new Vector2(560, 60));
        text.raycastTarget = false;
        return dialog.gameObject;
    }
}
