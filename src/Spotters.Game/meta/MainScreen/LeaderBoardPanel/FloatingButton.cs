using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.UI;

namespace Spotters.Game.Meta.MainScreen.LeaderBoardPanel;

/// <summary>
/// A list's top or me button that fades in and out over 0.1 s; it takes hits once its fade-in has completed and
/// stops when its fade-out has. A fade already heading the same way runs on: scroll reports come every frame, and
/// restarting it each time would keep the button from ever showing.
/// </summary>
public sealed class FloatingButton(UIButtonPro? button, CanvasGroup? group)
{
    public const float FadeSeconds = 0.1f;

    private Tween? _fade;
    private bool _heading;

    /// <summary>Faded in and taking hits.</summary>
    public bool IsShown { get; private set; }

    public UIButtonPro? Button => button;

    /// <summary>Invisible and not hit-testable at once.</summary>
    public void Reset()
    {
        _fade?.Kill();
        _fade = null;
        _heading = false;
        IsShown = false;
        group?.alpha = 0;
        button?.raycastTarget = false;
    }

    /// <summary>Heads the button in or out; called every frame, so a call that changes nothing allocates nothing.</summary>
    public void Fade(bool show)
    {
        if (show == _heading || button is null || group is null)
            return;
        StartFade(button, group, show);
    }

    // Apart from Fade: the completion's closure would otherwise be made on every call, before the test above.
    private void StartFade(UIButtonPro target, CanvasGroup fading, bool show)
    {
        _heading = show;
        _fade?.Kill();
        if (!show)
            IsShown = false;
        _fade = fading.TweenFade(show ? 1f : 0f, FadeSeconds).OnComplete(() =>
        {
            target.raycastTarget = show;
            IsShown = show;
        });
    }
}
