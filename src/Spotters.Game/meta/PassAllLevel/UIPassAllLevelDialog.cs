/*
 * Runs the end-of-game message from opening to dismissal. BuildTemplate assembles the view and
 * stores the light, the tap surface and the animator in the public fields that the instance
 * methods later use. OnInit starts the light's sequence and a coroutine that binds the tap handler
 * after TapDelay. A tap then goes through OnCloseClicked, which plays the close clip, to
 * DelayClose, which calls Close when the clip's time is up. OnRecycle unbinds the tap but leaves
 * the light turning; the sequence is killed in OnDestroyed.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.PassAllLevel;

/// <summary>
/// Congratulates the player who has won the last level. A light turns behind the message for as long as the dialog
/// lives; taps close it only after a short pause, so the tap that ended the level does not dismiss it unseen.
/// </summary>
public sealed class UIPassAllLevelDialog : DialogBase
{
    public const float TapDelay = 0.9333f;
    /// <summary>
    /// Both the length of the close clip and the wait in DelayClose, so the dialog goes away just
    /// as its fade ends.
    /// </summary>
    public const float CloseDelay = 0.3f;
    public const float HalfTurnSeconds = 2f;
    public const string CloseAnimState = "Close";
    public const string CloseButtonName = "CloseButton";
    public const string Message = "Congratulations!\nYou have passed every level.\nNew levels are on their way.";

    public NonDrawingGraphic? _closeButton;
    public Transform? _rotateLight;
    public Animator? _animator;

    private Sequence? _lightTween;
    /// <summary>
    /// Set by the first accepted tap and cleared in OnInit, so more taps during the 0.3 seconds of
    /// closing start no second DelayClose.
    /// </summary>
    private bool _closing;

    /// <summary>
    /// The dialog plays its own Close clip before it calls Close, so the inherited flag is turned
    /// off.
    /// </summary>
    public UIPassAllLevelDialog() => _playCloseAnim = false;

    /// <summary>The light's endless turn; killed with the dialog.</summary>
    public Sequence? LightTween => _lightTween;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        _closing = false;
        // Built once per instance: a recycled dialog that opens again keeps its running sequence
        // instead of stacking a second one on the same transform.
        if (_lightTween is null && _rotateLight is not null)
        {
            // Each leg takes 2 seconds, so one loop lasts 4. Linear easing keeps the speed from
            // dipping where the legs meet.
            _lightTween = Tweens.Sequence()
                .Append(_rotateLight.TweenRotateZ(-180f, HalfTurnSeconds).SetEase(Ease.Linear))
                .Append(_rotateLight.TweenRotateZ(0f, HalfTurnSeconds).SetEase(Ease.Linear))
                .SetLoops(-1, LoopType.Restart)
                .SetTarget(_rotateLight);
        }

        StartCoroutine(BindCloseLater());
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        // Unbinding here makes the next opening wait out TapDelay again before a tap counts.
        _closeButton?.onClick = null;
    }

    private IEnumerator BindCloseLater()
    {
        yield return new WaitForSeconds(TapDelay);
        _closeButton?.onClick = _ => OnCloseClicked();
    }

    private void OnCloseClicked()
    {
        if (_closing)
            return;
        _closing = true;
        _animator?.PlayAnimationState(CloseAnimState);
        StartCoroutine(DelayClose());
    }

    public IEnumerator DelayClose()
    {
        yield return new WaitForSeconds(CloseDelay);
        Close();
    }

    protected override void OnDestroyed()
    {
        // A sequence with endless loops does not finish by itself, so it has to be killed along
        // with the transform it turns.
        _lightTween?.Kill();
        _lightTween = null;
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIPassAllLevelDialog>(parent, DialogID.DialogID_UIPassAllLevelDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var light = UIFactory.Image("RotateLight", content, DialogArt.Load("Assets/GameResources/Art/Particles/particle_burst.png"), new Color(1f, 0.9f, 0.45f, 0.8f));
        light.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 40), new Vector2(1100, 1100));
        light.raycastTarget = false;
        dialog._rotateLight = light.rectTransform;
        var panel = DialogTemplate.Panel(content, new Vector2(1000, 520));
        panel.raycastTarget = false;
        var trophy = UIFactory.Image("Trophy", panel.rectTransform, DialogArt.Load("Assets/GameResources/Art/Trophies/SmallTrophy1.png"));
        trophy.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 110), new Vector2(220, 220));
        trophy.raycastTarget = false;
        var text = UIFactory.Label("Message", panel.rectTransform, Message, 50, TextAlignment.MiddleCenter, new Color(0.35f, 0.2f, 0.1f));
        text.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -30), new Vector2(900, 300));
        text.raycastTarget = false;
        var hint = UIFactory.Label("TapHint", content, "Tap to continue", 36, TextAlignment.MiddleCenter, Color.White);
        hint.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(600, 60));
        hint.raycastTarget = false;
        // Stretched over the whole content, this element takes a tap anywhere; the pictures and
        // labels above have raycastTarget off so that they do not catch it first.
        var close = UIFactory.Element(CloseButtonName, content).Stretch();
        dialog._closeButton = close.Add<NonDrawingGraphic>();
        var animator = content.Add<Animator>();
        // Over 0.3 seconds the content fades from 1 to 0 and shrinks to 0.8; the fade is linear,
        // so alpha is 0.5 at 0.15 seconds.
        animator.AddState(new AnimationClip(CloseAnimState, CloseDelay)
            .Track(string.Empty, AnimatedProperty.Alpha, AnimationCurve.Linear(0, 1, CloseDelay, 0))
            .Track(string.Empty, AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1, CloseDelay, 0.8f)));
        dialog._animator = animator;
        return dialog.gameObject;
    }
}
