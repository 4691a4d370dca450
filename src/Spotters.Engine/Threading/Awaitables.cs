/*
 * Turns frame waits into tasks: each method starts a small private iterator on the world's
 * routines and exposes its completion, so waits advance with the routine pass.
 */
using System.Collections;

namespace Spotters.Engine;

/// <summary>Task forms of the routine waits; awaited on the main thread they resume there.</summary>
public static class Awaitables
{
    public static Task NextFrameAsync(this World world) => world.Routines.Run(NextFrame()).AsTask();

    public static Task SecondsAsync(this World world, float seconds) => world.Routines.Run(Seconds(seconds)).AsTask();

    public static Task WaitUntilAsync(this World world, Func<bool> condition, CancellationToken cancellation = default)
    {
        var routine = world.Routines.Run(Until(condition, cancellation));
        // The routine also ends on cancellation, so this step makes awaiting the result throw
        // OperationCanceledException; a token cancelled by now throws even if the condition held.
        return routine.AsTask().ContinueWith(
            _ => cancellation.ThrowIfCancellationRequested(),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static IEnumerator NextFrame()
    {
        yield return null;
    }

    private static IEnumerator Seconds(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    private static IEnumerator Until(Func<bool> condition, CancellationToken cancellation)
    {
        // Cancellation is tested first, so the condition is not called once the token is
        // cancelled.
        yield return new WaitUntil(() => cancellation.IsCancellationRequested || condition());
    }
}
