using Spotters.Engine.Animation;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play;

/// <summary>
/// A pop-up that belongs to the level on the play screen. It leaves when the play screen has closed, so none of its
/// buttons can act on a level that is already over (an opponent may end the round while it is open).
/// </summary>
public abstract class LevelPopupDialog : DialogBase
{
    private UIManager? _manager;

    /// <summary>Set while the dialog plays its own way out; the play screen closing then changes nothing.</summary>
    protected bool Leaving { get; set; }

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Leaving = false;
        _manager = UIManager.Instance;
        _manager.OnDialogClosed += OnAnyDialogClosed;
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        if (_manager is not null)
            _manager.OnDialogClosed -= OnAnyDialogClosed;
        _manager = null;
    }

    /// <summary>A clip that pops the content in (or out) and fades the mask with it, for an animator on the dialog's root.</summary>
    public static AnimationClip PopClip(string name, float length, bool opening)
    {
        const float smallScale = 0.6f;
        var (from, to) = opening ? (0f, 1f) : (1f, 0f);
        return new AnimationClip(name, length)
            .Track(ContentName, AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, smallScale + ((1 - smallScale) * from), length, smallScale + ((1 - smallScale) * to)))
            .Track(ContentName, AnimatedProperty.Alpha, AnimationCurve.Linear(0, from, length, to))
            .Track(BackgroundName, AnimatedProperty.Alpha, AnimationCurve.Linear(0, DefaultMaskAlpha * from, length, DefaultMaskAlpha * to));
    }

    private void OnAnyDialogClosed(DialogID id)
    {
        if (id == DialogID.DialgoID_UIPlayScreenDialog && !Leaving)
            Close();
    }
}
