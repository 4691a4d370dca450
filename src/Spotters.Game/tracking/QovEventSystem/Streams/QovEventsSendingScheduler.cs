using System.Collections;
using Spotters.Engine;

namespace Spotters.Game.QovEventSystem;

/// <summary>
/// Flushes the three streams at activation and every 60 s (monetization, 0.5 s, behaviour, 0.5 s, ad layer); at a
/// pause every stream saves and tries to send; the return from a pause queues a monetization "launch".
/// </summary>
public sealed class QovEventsSendingScheduler : Behaviour
{
    public const string ObjectName = "QovEventsSendingScheduler";
    public const float Qov_Events_Send_Interval = 60.0f;
    private const float StreamGap = 0.5f;

    private bool mEnterBackgroundBefore;

    public QovMonetizationEventHandler? MonetizationEventHandler { get; set; }

    public QovBehaviorEventHandler? BehaviorEventHandler { get; set; }

    public QovAdSDKInternalEventHandler? AdSDKInternalEventHandler { get; set; }

    /// <summary>Queues the monetization "launch" record of a return from the background.</summary>
    public Action? OnReturnFromBackground { get; set; }

    public static QovEventsSendingScheduler Create()
    {
        var go = new GameObject(ObjectName);
        var scheduler = go.AddComponent<QovEventsSendingScheduler>();
        go.World.DontDestroyOnLoad(go);
        return scheduler;
    }

    public void Activate()
    {
        StartCoroutine(Flush());
        StartCoroutine(FlushForever());
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
        {
            mEnterBackgroundBefore = true;
            MonetizationEventHandler?.AppEnterBackground();
            BehaviorEventHandler?.AppEnterBackground();
            AdSDKInternalEventHandler?.AppEnterBackground();
        }
        else if (mEnterBackgroundBefore)
        {
            mEnterBackgroundBefore = false;
            OnReturnFromBackground?.Invoke();
        }
    }

    // The waits hold nothing but their length: shared, so the minute's flush makes no garbage when nothing is queued.
    private static readonly WaitForSecondsRealtime s_interval = new(Qov_Events_Send_Interval);
    private static readonly WaitForSecondsRealtime s_gap = new(StreamGap);

    private IEnumerator FlushForever()
    {
        while (true)
        {
            yield return s_interval;

            // The flush's steps inline: a nested routine would be a new object every minute.
            if (SubmitMonetization())
                yield return s_gap;
            if (SubmitBehaviour())
                yield return s_gap;
            AdSDKInternalEventHandler?.SubmitRecords();
        }
    }

    private IEnumerator Flush()
    {
        if (SubmitMonetization())
            yield return s_gap;
        if (SubmitBehaviour())
            yield return s_gap;
        AdSDKInternalEventHandler?.SubmitRecords();
    }

    private bool SubmitMonetization()
    {
        MonetizationEventHandler?.SubmitRecords();
        return MonetizationEventHandler is not null;
    }

    private bool SubmitBehaviour()
    {
        BehaviorEventHandler?.SubmitRecords();
        return BehaviorEventHandler is not null;
    }
}
