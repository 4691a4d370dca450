using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.CutScene;

/// <summary>
/// The full-screen transition behind which screens are swapped: two circular masks close over the screen (the
/// midpoint runs while it is covered) and open again; then the dialog closes itself and the end runs. The
/// transition's events call the midpoint and the end; a timer stands in for an event that never comes, so a screen
/// swap cannot hang on it.
/// </summary>
public sealed class UICutSceneDialog : DialogBase
{
    public const string TransitionState = "CutSceneAnim";
    public const string SliderProperty = "_Slider";
    public const float OpenRadius = 0.5f;
    public const float MidfieldTime = 0.45f;
    public const float EndTime = 1f;

    /// <summary>How long past its moment an event may be late before the timer runs it.</summary>
    public const float EventGraceSeconds = 0.25f;

    // The outer mask leads and the inner one follows a little behind, so a coloured ring edges the closing hole.
    private static readonly AnimationCurve s_mask1Curve = Curve((0f, OpenRadius), (0.38f, 0f), (0.6f, 0f), (1f, OpenRadius));
    private static readonly AnimationCurve s_mask2Curve = Curve((0f, OpenRadius), (0.03f, OpenRadius), (0.41f, 0f), (0.57f, 0f), (0.97f, OpenRadius));

    public Animator? _animator;
    public Image? _mask1;
    public Image? _mask2;
    public float _mask1Radius = OpenRadius;
    public float _mask2Radius = OpenRadius;
    public Action? _midfieldCallback;
    public Action? _endCallback;

    private bool _playing;
    private bool _midfieldDone;
    private bool _endDone;
    private float _elapsed;

    public UICutSceneDialog()
    {
        _playOpenAnim = false;
        _playCloseAnim = false;
        _playOpenCloseAudio = false;
    }

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);

        // Clips are shared between copies of a template, so each dialog adds the one whose events call it.
        if (_animator is not null && !_animator.HasState(TransitionState))
        {
            _animator.AddState(new AnimationClip(TransitionState, EndTime)
                .Event(MidfieldTime, InvokeMidfield)
                .Event(EndTime, InvokeEnd));
        }
    }

    /// <summary>True from the start of the transition until its midpoint has run.</summary>
    public bool IsCovering => _playing && !_midfieldDone;

    /// <summary>Starts the transition; <paramref name="begin"/> runs at once, <paramref name="midfield"/> when the
    /// screen is covered and <paramref name="end"/> right after the dialog has closed.</summary>
    public void PlayCutSceneAnim(Action? begin, Action? midfield, Action? end)
    {
        _midfieldCallback = midfield;
        _endCallback = end;
        _midfieldDone = _endDone = false;
        _elapsed = 0;
        ApplyRadii();
        _playing = true;
        if (_animator is not null)
        {
            _animator.enabled = true;
            _animator.Play(TransitionState);
        }

        begin?.Invoke();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        if (!_playing)
            return;
        _elapsed += elapseSeconds;
        var t = _animator is { enabled: true } a && a.IsInState(TransitionState) ? a.StateTime : _elapsed;
        _mask1Radius = s_mask1Curve.Evaluate(t);
        _mask2Radius = s_mask2Curve.Evaluate(t);
        ApplyRadii();
        if (_elapsed >= MidfieldTime + EventGraceSeconds)
            InvokeMidfield();
        if (_elapsed >= EndTime + EventGraceSeconds)
            InvokeEnd();
    }

    /// <summary>The screen is covered: the callers swap screens now. Runs once.</summary>
    public void InvokeMidfield()
    {
        if (_midfieldDone || !_playing)
            return;
        _midfieldDone = true;
        var midfield = _midfieldCallback;
        _midfieldCallback = null;
        midfield?.Invoke();
    }

    /// <summary>The transition has ended: the dialog closes, then the end runs. Runs once, after the midpoint.</summary>
    public void InvokeEnd()
    {
        if (_endDone || !_playing)
            return;
        InvokeMidfield();
        _endDone = true;
        _playing = false;
        Close();
        var end = _endCallback;
        _endCallback = null;
        end?.Invoke();
    }

    private void ApplyRadii()
    {
        _mask1?.material?.SetFloat(SliderProperty, _mask1Radius);
        _mask2?.material?.SetFloat(SliderProperty, _mask2Radius);
    }

    private static AnimationCurve Curve(params (float Time, float Value)[] keys) =>
        new([.. keys.Select(k => new Keyframe(k.Time, k.Value))]);

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UICutSceneDialog>(parent, DialogID.DialogID_UICutSceneDialog, withBackground: false);
        var content = DialogTemplate.ContentOf(dialog);
        dialog._mask1 = Mask(content, "Mask1", new Color(0.42f, 0.27f, 0.75f));
        dialog._mask2 = Mask(content, "Mask2", new Color(0.16f, 0.1f, 0.3f));
        var animator = content.Add<Animator>();
        animator.enabled = false;
        dialog._animator = animator;
        return dialog.gameObject;
    }

    private static Image Mask(RectTransform content, string name, Color color)
    {
        var mask = UIFactory.Image(name, content, null, color);
        mask.rectTransform.Stretch();
        mask.material = new Material(ShaderKind.CircleReveal, name);
        mask.material.SetFloat(SliderProperty, OpenRadius);
        return mask;
    }
}
