/*
 * Tells the player that the challenge is lost and clears the way back to the main screen. OnInit
 * plays the fail sound and binds the OK button. A press plays CloseAnim and starts DelayClose,
 * which waits for the clip and then closes this dialog, the play screen and the challenge map in
 * that order.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>The day's challenge is lost; OK leaves the level and the challenge's map for the main screen.</summary>
public sealed class UILimitChallengeLostDialog : DialogBase
{
    public const string OkButtonName = "TimedLostOkButton";
    public const string CloseAnim = "UILimitChallengeLostDialogCloseAnim";
    /// <summary>
    /// Serves as both the length of CloseAnim and the wait in DelayClose, so the dialog goes just
    /// when its panel has finished shrinking.
    /// </summary>
    public const float CloseDelay = 0.2333333f;

    public UIButtonPro? _okButton;
    public Animator? _animator;

    /// <summary>
    /// Set by the first press and reset in OnInit, so that a reused dialog accepts OK again.
    /// </summary>
    private bool _closing;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _closing = false;
        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayOneShot(audio.LevelFailAudioClip, audio.LevelFailVolumeScale);
        _okButton?.onClick = OnOkButtonClicked;
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        _okButton?.onClick = null;
    }

    public void OnOkButtonClicked()
    {
        // The button stays bound during the wait, and a second press would start another
        // DelayClose.
        if (_closing)
            return;
        _closing = true;
        _animator?.Play(CloseAnim);
        StartCoroutine(DelayClose());
    }

    public IEnumerator DelayClose()
    {
        yield return new WaitForSeconds(CloseDelay);
        // No yield follows, so the other two dialogs are closed in the same step. A wait placed
        // after this line could be lost, because the coroutine runs on the dialog being closed.
        Close();
        UIManager.Instance.CloseDialog(DialogID.DialgoID_UIPlayScreenDialog);
        UIManager.Instance.CloseDialog(DialogID.DialogID_UITimedChallengeMapDialog);
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UILimitChallengeLostDialog>(parent, DialogID.DialogID_UILimitChallengeLostDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(900, 640)).rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);
        var title = UIFactory.Label("Title", panel, "Challenge lost", 60, TextAlignment.MiddleCenter, brown);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(760, 90));
        var piggy = UIFactory.Image("Piggy", panel, DialogArt.Load("Assets/GameResources/Art/Coins/piggy_bank.png"), Color.White with { A = 0.5f });
        piggy.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 60), new Vector2(200, 200));
        piggy.raycastTarget = false;
        var text = UIFactory.Label("Text", panel, "The piggy bank is gone. A new challenge starts tomorrow!", 36, TextAlignment.MiddleCenter, brown);
        text.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -100), new Vector2(760, 110));
        text.raycastTarget = false;
        dialog._okButton = DialogTemplate.Button(panel, OkButtonName, "OK", new Vector2(300, 110));
        dialog._okButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 55), new Vector2(300, 110));
        var animator = content.Add<Animator>();
        // This clip has no events that call a dialog, so it can be added to the template and
        // shared by its copies. DelayClose does the timing instead.
        animator.AddState(new AnimationClip(CloseAnim, CloseDelay)
            .Track("Panel", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1f, CloseDelay, 0.7f)));
        dialog._animator = animator;
        return dialog.gameObject;
    }
}
