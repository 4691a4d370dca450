/*
 * Turns a world position into a normalized scroll position and moves the scroll view there, at
 * once or over several frames. The public scroll methods pass one target's position, or the mean
 * of several, to ScrollTo, which ends any running scroll and starts the Scroll coroutine. The
 * routine and its completion callback are held together, and both are cleared when a scroll
 * finishes or is stopped.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.UI;

namespace Spotters.Game.UI;

/// <summary>Scrolls the scroll view on its object so a target sits in view, along <see cref="_scrollCurve"/>; a scroll
/// across the whole range takes 1 s.</summary>
public sealed class ScrollViewAutoScroll : Behaviour
{
    private Routine? _scrollingCoroutine;
    private Action? _scrollCompleteCallback;
    private ScrollRect? _scrollRect;

    public AnimationCurve _scrollCurve { get; set; } = AnimationCurve.EaseInOut(0, 0, 1, 1);

    public ScrollRect? ScrollRect => _scrollRect ??= GetComponent<ScrollRect>();

    public void ReScrollViewToTopImmediately()
    {
        if (ScrollRect is { } s)
            s.verticalNormalizedPosition = 1;
    }

    public void ReScrollViewToBottomImmediately()
    {
        if (ScrollRect is { } s)
            s.verticalNormalizedPosition = 0;
    }

    public void ScrollToFrame(RectTransform target, Action? complete) => ScrollTo(target.position, complete, immediately: false);

    public void ScrollToFrameImmediately(RectTransform target, Action? complete) => ScrollTo(target.position, complete, immediately: true);

    public void ScrollToEnterFrame(Action? complete, IReadOnlyList<RectTransform> targets) => ScrollToMean(complete, targets, immediately: false);

    public void ScrollToEnterFrameImmediately(Action? complete, IReadOnlyList<RectTransform> targets) => ScrollToMean(complete, targets, immediately: true);

    /// <summary>
    /// A scroll cut short also calls its completion callback; with none running this does nothing.
    /// </summary>
    public void StopScrolling()
    {
        if (_scrollingCoroutine is null)
            return;
        _scrollingCoroutine.Stop();
        _scrollingCoroutine = null;
        var callback = _scrollCompleteCallback;
        // Cleared before the call, so a callback that starts another scroll does not have its new
        // callback wiped.
        _scrollCompleteCallback = null;
        callback?.Invoke();
    }

    private void ScrollToMean(Action? complete, IReadOnlyList<RectTransform> targets, bool immediately)
    {
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var t in targets)
        {
            if (t.Alive() && t.gameObject.activeInHierarchy)
            {
                sum += t.position;
                n++;
            }
        }

        // Avoids dividing by zero. The complete callback is not called, and a scroll already
        // running carries on.
        if (n == 0)
        {
            Log.Warning($"[AutoScroll] '{gameObject.name}': no active target to scroll to");
            return;
        }

        ScrollTo(sum / n, complete, immediately);
    }

    private void ScrollTo(Vector3 worldTarget, Action? complete, bool immediately)
    {
        StopScrolling();
        var scroll = ScrollRect;
        if (scroll?.content is not { } content)
            return;
        var c = content.InverseTransformPoint(worldTarget);
        var v = scroll.viewRect.rect;
        var k = content.rect;
        // The width and height here are the distance the content can travel, its size less the
        // view's.
        var s = new Rect(k.x, k.y, k.width - v.width, k.height - v.height);
        var target = new Vector2(
            Math.Clamp((c.X + v.center.X) / (s.x + s.width), 0f, 1f),
            Math.Clamp(((s.height * 0.5f) + c.Y) / s.height, 0f, 1f));
        _scrollCompleteCallback = complete;
        _scrollingCoroutine = StartCoroutine(Scroll(scroll, scroll.normalizedPosition, target, immediately));
    }

    private IEnumerator Scroll(ScrollRect scroll, Vector2 start, Vector2 target, bool immediately)
    {
        if (immediately)
        {
            scroll.normalizedPosition = target;
            // Completion is reported only when the routine resumes after this yield.
            yield return null;
        }
        else
        {
            var d = Vector2.Distance(start, target);
            var t = 0f;
            while (t < 1f)
            {
                // Dividing by the distance keeps the average speed the same for long and short
                // scrolls: half the range takes 0.5 s. A zero distance finishes in one step
                // instead of dividing by zero.
                t = d <= 0 ? 1f : Math.Clamp(t + (World.Time.DeltaTime / d), 0f, 1f);
                scroll.normalizedPosition = Vector2.Lerp(start, target, Math.Clamp(_scrollCurve.Evaluate(t), 0f, 1f));
                if (t < 1f)
                    yield return null;
            }
        }

        _scrollingCoroutine = null;
        var callback = _scrollCompleteCallback;
        _scrollCompleteCallback = null;
        callback?.Invoke();
    }
}
