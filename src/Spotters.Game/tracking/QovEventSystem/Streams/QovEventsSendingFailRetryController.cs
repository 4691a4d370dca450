using Spotters.Engine;

namespace Spotters.Game.QovEventSystem;

/// <summary>
/// The one retry gate of the process, shared by the three streams: after n consecutive failures a send waits
/// {0, 15, 30, 60, 180}[min(n, 4)] seconds of the unscaled clock since the last failure. A success opens it again.
/// </summary>
public static class QovEventsSendingFailRetryController
{
    private static readonly int[] mRetryIntervals = [0, 15, 30, 60, 180];
    private static double mLastFailTime;
    private static int mCurrentRetryIntervalIndex;

    public static int CurrentInterval => mRetryIntervals[Math.Min(mRetryIntervals.Length - 1, mCurrentRetryIntervalIndex)];

    public static int ConsecutiveFailures => mCurrentRetryIntervalIndex;

    public static bool CanSendEvents => CurrentInterval < 1 || Now() - mLastFailTime >= CurrentInterval;

    public static void EventsSendingComplete(bool success)
    {
        if (success)
        {
            mCurrentRetryIntervalIndex = 0;
            return;
        }

        mLastFailTime = Now();
        mCurrentRetryIntervalIndex++;
    }

    /// <summary>A new run starts with an open gate.</summary>
    internal static void Reset()
    {
        mLastFailTime = 0;
        mCurrentRetryIntervalIndex = 0;
    }

    private static double Now() => World.Current.Time.RealtimeSinceStartup;
}
