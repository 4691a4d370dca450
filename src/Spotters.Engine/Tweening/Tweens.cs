/*
 * Creates tweens, hands them to the runner of the right world and sets their options. Each factory
 * ends in Start, which stores the target, finds or makes the runner for the target's world and
 * adds the tween to it, so no further call is needed to play it. The chained options then write to
 * a tween that is already listed, and take effect because the runner has not stepped it yet.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;

namespace Spotters.Engine.Tweening;

/// <summary>
/// Starting tweens. A tween plays from the next frame of the world's tween runner (created on first use), unless
/// added to a sequence before then. Options chain: <c>Tweens.To(...).SetDelay(0.2f).SetEase(Ease.OutBack).OnComplete(...)</c>.
/// </summary>
public static class Tweens
{
    /// <summary>
    /// The keys are weak, so an entry here does not keep its world alive.
    /// </summary>
    private static readonly ConditionalWeakTable<World, TweenRunner> s_runners = [];

    public static TweenRunner RunnerFor(World world)
    {
        if (s_runners.TryGetValue(world, out var runner) && runner.Alive())
            return runner;
        // The GameObject constructor takes no world, so the requested one is made current first,
        // and it stays current afterwards.
        if (!World.HasCurrent || !ReferenceEquals(World.Current, world))
            world.MakeCurrent();
        var go = new GameObject("[Tweens]");
        world.DontDestroyOnLoad(go);
        runner = go.AddComponent<TweenRunner>();
        // An entry for a runner that is no longer alive may still be present, and a plain Add
        // would throw on it.
        s_runners.AddOrUpdate(world, runner);
        return runner;
    }

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Start(new Tweener<float>(getter, setter, end, duration, Lerps.Float), null);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Start(new Tweener<int>(getter, setter, end, duration, Lerps.Int), null);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Start(new Tweener<Vector2>(getter, setter, end, duration, Lerps.Vector2), null);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Start(new Tweener<Vector3>(getter, setter, end, duration, Lerps.Vector3), null);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Start(new Tweener<Color>(getter, setter, end, duration, Lerps.Color), null);

    /// <summary>A tween that only waits (for sequences and delayed calls).</summary>
    public static Tweener<float> Delay(float seconds, Action? callback = null)
    {
        // The tween animates this captured local, which nothing else reads; it serves only to pass
        // the time.
        var t = 0f;
        var tween = Start(new Tweener<float>(() => t, v => t = v, 1f, seconds, Lerps.Float), null);
        tween.UseEase(Ease.Linear);
        if (callback is not null)
            tween.onComplete = callback;
        return tween;
    }

    public static Sequence Sequence() => Start(new Sequence(), null);

    /// <summary>Kills the tweens of <paramref name="target"/> in the current world.</summary>
    public static int Kill(object target, bool complete = false) => RunnerFor(WorldOf(target)).Kill(target, complete);

    /// <summary>
    /// Asking also creates the runner if the world has none yet.
    /// </summary>
    public static bool IsTweening(object target) => RunnerFor(WorldOf(target)).IsTweening(target);

    internal static T Start<T>(T tween, object? target)
        where T : Tween
    {
        tween.target = target;
        RunnerFor(WorldOf(target)).Add(tween);
        return tween;
    }

    internal static Tweener<T> Create<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, object target) =>
        Start(new Tweener<T>(getter, setter, end, duration, lerp), target);

    /// <summary>
    /// Anything but a game object or component, null included, falls back to the current world.
    /// </summary>
    private static World WorldOf(object? target) => target switch
    {
        GameObject go => go.World,
        Component c => c.World,
        _ => World.Current,
    };
}

/// <summary>Chained options; each returns the tween it was called on.</summary>
public static class TweenOptions
{
    public static T SetDelay<T>(this T t, float seconds)
        where T : Tween
    {
        // Set this before adding the tween to a sequence, which moves the delay into the start
        // time and does not look at it again.
        t.delay = MathF.Max(0, seconds);
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease)
        where T : Tween
    {
        t.UseEase(ease);
        return t;
    }

    public static T SetEase<T>(this T t, AnimationCurve curve)
        where T : Tween
    {
        t.UseEase(curve);
        return t;
    }

    public static T SetEase<T>(this T t, Func<float, float> ease)
        where T : Tween
    {
        t.UseEase(ease);
        return t;
    }

    /// <summary><paramref name="loops"/> runs in all; -1 for ever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart)
        where T : Tween
    {
        // 0 becomes 1 and -5 becomes -1, while 3 stays 3. A sequence cannot hold an endless child
        // and cuts it to one run on joining.
        t.loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        t.loopType = type;
        return t;
    }

    public static T SetTarget<T>(this T t, object? target)
        where T : Tween
    {
        // Changes the owner but not the runner: the tween stays with the one chosen in Start.
        t.target = target;
        return t;
    }

    public static T SetId<T>(this T t, string id)
        where T : Tween
    {
        // Need not be unique; KillById stops each standalone tween with this exact, case-sensitive
        // id.
        t.id = id;
        return t;
    }

    /// <summary>True runs on unscaled time.</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale)
        where T : Tween
    {
        t.ignoreTimeScale = ignoreTimeScale;
        return t;
    }

    public static T SetAutoKill<T>(this T t, bool autoKill)
        where T : Tween
    {
        // When off, a completed tween stays in the runner's list until it is killed or its target
        // is destroyed.
        t.autoKill = autoKill;
        return t;
    }

    public static T OnStart<T>(this T t, Action callback)
        where T : Tween
    {
        // Callbacks add up and run in order, after the start values are read. They share one try
        // block, so an exception in one skips those after it.
        t.onStart += callback;
        return t;
    }

    public static T OnUpdate<T>(this T t, Action callback)
        where T : Tween
    {
        t.onUpdate += callback;
        return t;
    }

    public static T OnStepComplete<T>(this T t, Action callback)
        where T : Tween
    {
        // Three loops normally call this three times, the last just before OnComplete. A long
        // frame that passes several loop ends calls it once for the jump.
        t.onStepComplete += callback;
        return t;
    }

    public static T OnComplete<T>(this T t, Action callback)
        where T : Tween
    {
        t.onComplete += callback;
        return t;
    }

    public static T OnKill<T>(this T t, Action callback)
        where T : Tween
    {
        // Also runs after a normal completion when autoKill is on, following OnComplete.
        t.onKill += callback;
        return t;
    }
}
