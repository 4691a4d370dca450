/*
 * Switches one undecided place between its question mark and its spinner; the two are independent,
 * so the caller hides the mark itself before it calls ShowLoad.
 */
using Spotters.Engine;
using Spotters.Engine.Tweening;

namespace Spotters.Game.Play.ChampionshipLoading;

/// <summary>A place of a later round: a question mark until its winner is decided, a turning spinner while it is.</summary>
public sealed class ChampionshipEmptyPlayerItem : Behaviour
{
    public const float HalfTurnSeconds = 0.5f;

    public Transform? _loadIcon;
    public Transform? _wenHao;

    private Sequence? _loadTween;

    public bool IsLoading => _loadIcon is { gameObject.activeSelf: true };

    public void ShowLoad()
    {
        if (_loadIcon is null)
            return;
        _loadIcon.gameObject.SetActive(true);
        // Created on the first call and reused afterwards, so repeated calls do not stack spins.
        // Two half turns make one full turn a second.
        _loadTween ??= Tweens.Sequence()
            .Append(_loadIcon.TweenRotateZ(-180f, HalfTurnSeconds).SetEase(Ease.Linear))
            .Append(_loadIcon.TweenRotateZ(0f, HalfTurnSeconds).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetTarget(_loadIcon);
    }

    public void ResetWenHaoActive(bool active) => _wenHao?.gameObject.SetActive(active);

    public void ResetLoadIconActive(bool active) => _loadIcon?.gameObject.SetActive(active);
}
