/*
 * Simulates a load with a timed routine on the shared runner, while a looping rotation turns the
 * spinner. BeginLoading stores the callback, shows the spinner and starts Load, which after the
 * wait resets the state, hides the spinner and calls back.
 */
using System.Collections;
using Spotters.Engine;
using Spotters.Engine.Tweening;

namespace Spotters.Game.UI.Views;

/// <summary>A spinner that shows an element as loading for a simulated time, then calls back. A new loading replaces
/// the one still running, whose callback is then never called.</summary>
public sealed class ImageLoader : Behaviour
{
    public const float HalfTurnSeconds = 0.5f;

    public Transform? _loadTrans;

    private bool _isLoading;
    private Action? _loadingFinishedAction;
    private Routine? _loadTask;
    private Sequence? _loadingAnimSequence;

    public bool IsLoading => _isLoading;

    public void BeginLoading(float loadingTime, Action? callback)
    {
        _isLoading = true;
        _loadingFinishedAction = callback;
        ShowLoading();
        _loadTask?.Stop();
        _loadTask = World.Routines.Run(Load(loadingTime));
    }

    public void ShowLoading()
    {
        if (_loadTrans is null)
            return;
        _loadTrans.gameObject.SetActive(true);
        // Built once and reused by later loadings; one cycle is two half turns, 1 s in all.
        _loadingAnimSequence ??= Tweens.Sequence()
            .Append(_loadTrans.TweenRotateZ(-180f, HalfTurnSeconds).SetEase(Ease.Linear))
            .Append(_loadTrans.TweenRotateZ(0f, HalfTurnSeconds).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetTarget(_loadTrans);
    }

    public void HideLoading() => _loadTrans?.gameObject.SetActive(false);

    /// <summary>
    /// The routine does not run on this object, so it must be stopped here or the callback could
    /// still arrive after destruction.
    /// </summary>
    protected override void OnDestroy() => _loadTask?.Stop();

    private IEnumerator Load(float loadingTime)
    {
        yield return new WaitForSeconds(loadingTime);
        _isLoading = false;
        _loadTask = null;
        HideLoading();
        // The state is cleared before the call, so the callback may itself start a new loading
        // without having it wiped afterwards.
        var callback = _loadingFinishedAction;
        _loadingFinishedAction = null;
        callback?.Invoke();
    }
}
