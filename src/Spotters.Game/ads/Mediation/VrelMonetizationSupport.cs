/*
 * Gives the ad layer its common services: delayed calls and pause events, a stored user id, time
 * conversion, log lines and a background worker. The control object runs its waits as coroutines
 * and passes the engine's pause callback on to its subscribers. The time helpers take the current
 * world's clock when there is one and otherwise the device's, and count from the 1970 epoch. Log
 * lines go to the engine log, and some also to a replaceable sink. The worker drains a locked
 * queue on a pool thread and cannot be restarted once stopped.
 */
using System.Collections;
using System.Globalization;
using Spotters.Engine;
using Spotters.Game.Helper.Time;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>The ad layer's per-frame object: delayed actions in game time and the application's pause.</summary>
public sealed class VrelMonetizationControl : MonoSingleton<VrelMonetizationControl>
{
    /// <summary>
    /// Null when nobody listens. Delegates are immutable, so a change swaps the whole value and a
    /// reader holds a consistent list.
    /// </summary>
    private Action<bool>? _applicationPauseEvent;

    /// <summary>Raised with true when the application pauses and false when it resumes.</summary>
    public event Action<bool>? ApplicationPauseEvent
    {
        add
        {
            Action<bool>? seen, next;
            do
            {
                // If another thread changes the field between this read and the exchange, the
                // exchange fails and the loop combines again with the newer value. A plain
                // assignment could lose one of two subscriptions made at the same moment.
                seen = Volatile.Read(ref _applicationPauseEvent);
                next = (Action<bool>?)Delegate.Combine(seen, value);
            }
            while (Interlocked.CompareExchange(ref _applicationPauseEvent, next, seen) != seen);
        }

        remove
        {
            Action<bool>? seen, next;
            do
            {
                // The same retry as in add. Removing a handler that isn't subscribed leaves the
                // list as it was, and removing the last one leaves null.
                seen = Volatile.Read(ref _applicationPauseEvent);
                next = (Action<bool>?)Delegate.Remove(seen, value);
            }
            while (Interlocked.CompareExchange(ref _applicationPauseEvent, next, seen) != seen);
        }
    }

    /// <summary>
    /// The parameters are in the opposite order to DelayToInvokeDo, which does the waiting.
    /// </summary>
    public void DelayInvoke(float delaySeconds, Action? action) => StartCoroutine(DelayToInvokeDo(action, delaySeconds));

    /// <summary>Waits in game time, so a paused or frozen game clock holds it back, then calls the action.</summary>
    public IEnumerator DelayToInvokeDo(Action? action, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action?.Invoke();
    }

    /// <summary>
    /// Works on the list as read at this moment, so a handler removed while the event is being
    /// raised is still called this time.
    /// </summary>
    protected override void OnApplicationPause(bool pause) => Volatile.Read(ref _applicationPauseEvent)?.Invoke(pause);
}

/// <summary>The id the offer wall hands to the networks; the game never sets it.</summary>
public sealed class VrelMonetizationSettings : Singleton<VrelMonetizationSettings>
{
    private string? _userId;

    public string? GetUserId() => _userId;

    public void SetUserId(string? userId) => _userId = userId;
}

/// <summary>The mediation's clock: the device's UTC clock and time texts.</summary>
public static class VrelMonetizationAdsTimeUtils
{
    /// <summary>
    /// DateTime subtraction ignores the kind, so both sides have to hold UTC readings; the helpers
    /// below relabel times without shifting them.
    /// </summary>
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static long GetCurrentUTSeconds() => ConvertDateTimeToUTC(UtcNow);

    /// <summary>From the UTC clock itself: going through local time shifts the count by an hour across daylight saving.</summary>
    public static long GetCurrentUTCMilliSeconds() => (long)Math.Floor((ToUtc(UtcNow) - Epoch).TotalMilliseconds);

    /// <summary>
    /// Counts the local wall clock as if it were UTC, so at two hours ahead of UTC the result is
    /// 7200 greater than GetCurrentUTSeconds.
    /// </summary>
    public static long GetCurrentLocalSeconds() =>
        (long)Math.Floor((DateTime.SpecifyKind(LocalNow, DateTimeKind.Utc) - Epoch).TotalSeconds);

    public static DateTime ConvertUTCSecondToDateTime(long seconds) => Epoch.AddSeconds(seconds);

    /// <summary>
    /// The time is relabelled as UTC, not converted, so the caller has to pass a UTC reading. Floor
    /// also rounds down before 1970: half a second before the epoch gives -1.
    /// </summary>
    public static long ConvertDateTimeToUTC(DateTime time) => (long)Math.Floor((DateTime.SpecifyKind(time, DateTimeKind.Utc) - Epoch).TotalSeconds);

    /// <summary>
    /// This overload writes all three fields, so 90 gives "00:01:30"; zero and negative values give
    /// "00:00:00".
    /// </summary>
    public static string GetTimeFormat(double seconds)
    {
        if (seconds <= 0)
            return "00:00:00";
        var span = TimeSpan.FromSeconds(seconds);
        return HoursMinutesSeconds(span);
    }

    /// <summary>
    /// Hours appear only from one hour up: 90 seconds give "01:30" here, unlike the overload that
    /// takes seconds as a double.
    /// </summary>
    public static string GetTimeFormat(TimeSpan span) =>
        span.Days <= 0 && span.Hours <= 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds)
            : HoursMinutesSeconds(span);

    /// <summary>
    /// Goes through the TimeSpan overload, so 59 gives "00:59" and 3661 gives "01:01:01".
    /// </summary>
    public static string GetRemainTimeString(double seconds) => GetTimeFormat(TimeSpan.FromSeconds(seconds));

    /// <summary>
    /// Writes only the minute and second parts; 125 gives "02:05".
    /// </summary>
    public static string getTime(double seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }

    /// <summary>
    /// Compares elapsed time, not dates: less than 24 hours apart in either direction counts as the
    /// same day. 82800 and 90000 are two hours apart and pass here, while isSameNaturalDay puts
    /// them on different dates.
    /// </summary>
    public static bool isSameDay(double day1, double day2) => TimeSpan.FromSeconds(day2 - day1).Days == 0;

    /// <summary>
    /// Counts from day1 to day2 in whole 24-hour steps. DiffNaturalDay subtracts the other way
    /// round: for 0 and 172800 this gives 2 and that gives -2.
    /// </summary>
    public static int DiffDay(double day1, double day2) => TimeSpan.FromSeconds(day2 - day1).Days;

    public static bool isSameNaturalDay(long day1, long day2) =>
        ConvertUTCSecondToDateTime(day1).Date == ConvertUTCSecondToDateTime(day2).Date;

    public static int DiffNaturalDay(long day1, long day2) =>
        (ConvertUTCSecondToDateTime(day1).Date - ConvertUTCSecondToDateTime(day2).Date).Days;

    /// <summary>
    /// The start of the UTC day that holds the given second; 90000 gives 86400.
    /// </summary>
    public static long Day0(long seconds) => ConvertDateTimeToUTC(ConvertUTCSecondToDateTime(seconds).Date);

    public static bool isNewDay(DateTime day) => LocalNow.TimeOfDay > day.TimeOfDay;

    /// <summary>
    /// Uses only the second and millisecond parts of the span: 5.25 seconds come out as 5.25
    /// followed by a double quote mark.
    /// </summary>
    public static string Parse2FloatSecond(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0}\"", (span.Seconds + (span.Milliseconds / 1000.0)).ToString("0.00", CultureInfo.InvariantCulture));

    /// <summary>
    /// True gives seconds and false milliseconds. It rounds where the other counters use floor, and
    /// a half goes to the even number: 11.5 becomes 12, so it can be one ahead of
    /// GetCurrentUTSeconds.
    /// </summary>
    public static long GetTimeStamp(bool bflag)
    {
        var since = ToUtc(UtcNow) - Epoch;
        return (long)Math.Round(bflag ? since.TotalSeconds : since.TotalMilliseconds, MidpointRounding.ToEven);
    }

    // The world's clock when there is one, so a test's world drives its own mediation.
    private static DateTime UtcNow => World.HasCurrent ? World.Current.Time.UtcNow : TimeUtils.DeviceClock.UtcNow;

    private static DateTime LocalNow => World.HasCurrent ? World.Current.Time.LocalNow : TimeUtils.DeviceClock.LocalNow;

    private static DateTime ToUtc(DateTime t) => DateTime.SpecifyKind(t, DateTimeKind.Utc);

    /// <summary>
    /// Days are folded into the hours, so one day and two hours give "26:00:00".
    /// </summary>
    private static string HoursMinutesSeconds(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (span.Days * 24) + span.Hours, span.Minutes, span.Seconds);
}

/// <summary>The mediation's log lines.</summary>
public static class VrelAdDebug
{
    /// <summary>Where the lines go besides the engine log: the ad-event log of the current world by default (a line
    /// of no format is filed under video, the format the game runs).</summary>
    public static Action<VrelMonetizationAdsFormat?, string>? DebugInfoSink { get; set; } =
        static (format, text) => DebugEventLogManager.Instance.LogDebugInfo(format ?? VrelMonetizationAdsFormat.video, text);

    /// <summary>
    /// The text puts the platform before the format, the reverse of the parameter order. The
    /// finished line goes to both the engine log and the sink.
    /// </summary>
    public static void LogError(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string info)
    {
        var text = string.Format(CultureInfo.InvariantCulture, "【VrelAdLog:{0}: {1}SDK】:{2}", platform, adsFormat, info);
        Engine.Log.Error(text);
        DebugInfoSink?.Invoke(adsFormat, text);
    }

    public static void LogWarning(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string info)
    {
        var text = string.Format(CultureInfo.InvariantCulture, "【VrelAdLog:{0}: {1}SDK】:{2}", platform, adsFormat, info);
        Engine.Log.Warning(text);
        DebugInfoSink?.Invoke(adsFormat, text);
    }

    /// <summary>
    /// Written at warning level despite the name, and not sent to the sink.
    /// </summary>
    public static void LogStrategyError(VrelMonetizationAdsFormat adsFormat, string error) =>
        Engine.Log.Warning(string.Format(CultureInfo.InvariantCulture, "【VrelAdLog:{0}Strategy】:{1}", adsFormat, error));

    /// <summary>
    /// Goes to the engine log only, while the lines written through Info also reach the sink.
    /// </summary>
    public static void LogHard(string info) => Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "【VrelAdLog】:{0}", info));

    public static void Log(VrelMonetizationAdsPlatform platform, string info) =>
        Info($"<color=#9455D3>[PlatformAbout]</color>【VrelAdLog:{platform}: Platform】: {info}");

    public static void LogManager(string info) => Info($"<color=#9455D3>[PlatformAbout]</color>【VrelAdLog:{info}: VideoManager】");

    public static void LogVideo(VrelMonetizationAdsPlatform platform, string info) =>
        Info($"<color=#9400D3>[VideoLogAbout]</color>【VrelAdLog:{platform}: VideoSDK】: {info}");

    public static void LogInterstitial(VrelMonetizationAdsPlatform platform, string info) =>
        Info($"<color=#00EEEE>[InterstitialLogAbout]</color>【VrelAdLog:{platform}: InterstitialSDK】:{info}");

    public static void LogBanner(VrelMonetizationAdsPlatform platform, string info) =>
        Info($"<color=#00EE00>[BannerLogAbout]</color>【VrelAdLog:{platform}: BannerSDK】:{info}");

    public static void LogOfferwall(VrelMonetizationAdsPlatform platform, string info) =>
        Info($"<color=#FF4500>[OfferwallLogAbout]</color>【VrelAdLog:{platform}: OfferwallSDK】:{info}");

    public static void LogVideoStrategy(string info) => Info($"<color=#9400D3>[VideoLogAbout]</color>【VrelAdLog:VideoStrategy】:{info}");

    public static void LogInterstitialStrategy(string info) => Info($"<color=#00EEEE>[InterstitialLogAbout]</color>【VrelAdLog:InterstitialStrategy】:{info}");

    public static void LogBannerStrategy(string info) => Info($"<color=#00EE00>[BannerLogAbout]</color>【VrelAdLog:BannerStrategy】:{info}");

    public static void LogOfferwallStrategy(string info) => Info($"<color=#FF4500>[OfferwallLogAbout]</color>【VrelAdLog:OfferwallStrategy】:{info}");

    public static void LogVideoManager(string info) => Info($"<color=#9400D3>[VideoLogAbout]</color>【VrelAdLog:VideoManager】: {info}");

    public static void LogInterAdManager(string info) => Info($"<color=#00EEEE>[InterstitialLogAbout]</color>【VrelAdLog:InterstitialManager】: {info}");

    public static void LogBannerManager(string info) => Info($"<color=#00EE00>[BannerLogAbout]</color>【VrelAdLog:BannerManager】: {info}");

    public static void LogOfferwallManager(string info) => Info($"<color=#FF4500>[OfferwallLogAbout]</color>【VrelAdLog:OfferwallManager】: {info}");

    /// <summary>
    /// Writes nothing, so which overload a call picks decides whether a line appears: Log with only
    /// a platform and a text does write one.
    /// </summary>
    public static void Log(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsPlatform platform, string info)
    {
    }

    public static void LogStrategy(VrelMonetizationAdsFormat adsFormat, string info)
    {
    }

    public static void LogManager(VrelMonetizationAdsFormat adsFormat, string info)
    {
    }

    /// <summary>
    /// Passes a null format and so leaves the filing to the sink; a null sink leaves just the
    /// engine log.
    /// </summary>
    private static void Info(string text)
    {
        Engine.Log.Info(text);
        DebugInfoSink?.Invoke(null, text);
    }
}

/// <summary>A worker that runs queued actions in order; a failing action stops it for good.</summary>
public sealed class VrelMonetizationThreadQueue : IDisposable
{
    private static VrelMonetizationThreadQueue? instance;
    private readonly Queue<Action> taskQueue = new();
    private readonly ManualResetEventSlim queueEvent = new(false);
    /// <summary>
    /// Set to 1 by Enqueue and back to 0 when the worker finds the queue empty or on Dispose, so it
    /// still reads 1 while the last action runs.
    /// </summary>
    private int isExistQueueEvent;
    /// <summary>
    /// Goes from 1 to 0 on Dispose or a failed action and never back, so a stopped queue stays
    /// stopped.
    /// </summary>
    private int running = 1;

    /// <summary>
    /// The worker occupies one pool thread until it stops, blocked on the event while there is no
    /// work.
    /// </summary>
    public VrelMonetizationThreadQueue() => ThreadPool.QueueUserWorkItem(_ => Execute());

    public static VrelMonetizationThreadQueue Instance => instance ??= new VrelMonetizationThreadQueue();

    public bool ExistQueueEvent => Volatile.Read(ref isExistQueueEvent) != 0;

    public void Enqueue(Action action)
    {
        // The event is set under the same lock in which Execute checks for an empty queue and
        // resets it. Outside the lock, that reset could wipe out the signal for an action just
        // added, which would then wait for the next Enqueue.
        lock (taskQueue)
        {
            taskQueue.Enqueue(action);
            queueEvent.Set();
            Volatile.Write(ref isExistQueueEvent, 1);
        }
    }

    public void Dispose()
    {
        // Cleared before the event is set, so a worker woken by that signal reads 0 and returns.
        // Actions still queued are not run.
        Volatile.Write(ref running, 0);
        Volatile.Write(ref isExistQueueEvent, 0);
        queueEvent.Set();
    }

    private void Execute()
    {
        while (true)
        {
            queueEvent.Wait();
            if (Volatile.Read(ref running) == 0)
                return;
            Action? action = null;
            lock (taskQueue)
            {
                // One action is taken per pass and the event stays set meanwhile; only a pass that
                // finds the queue empty resets it, and that pass has no action to run.
                if (taskQueue.Count == 0)
                {
                    Volatile.Write(ref isExistQueueEvent, 0);
                    queueEvent.Reset();
                }
                else
                {
                    action = taskQueue.Dequeue();
                }
            }

            try
            {
                // Runs outside the lock, so an action may itself call Enqueue and other threads
                // aren't held up by it.
                action?.Invoke();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, "[VrelMonetizationThreadQueue]");
                lock (taskQueue)
                {
                    // The event is still set here, so the next Wait returns at once, the worker
                    // reads 0 and leaves. The remaining actions are discarded.
                    Volatile.Write(ref running, 0);
                    taskQueue.Clear();
                }
            }
        }
    }
}
