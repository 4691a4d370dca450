/*
 * Ties each event stream to a controller that batches its records and to a sender that enciphers a
 * batch and posts it. A record passes from the stream's handler into the controller's queue; when
 * a send is due, the controller writes the batch as JSON bytes and hands them to the stream's
 * sender. The answer returns through a callback, which settles the batch or puts its records back
 * in the queue. Each handler fixes its record type, starting trigger count and JSON options, while
 * the queue, the saved copy and the retry rules stay in the controller.
 */
using System.Text.Json;

namespace Spotters.Game.QovEventSystem;

/// <summary>One stream: its controller, with the trigger count the game may change.</summary>
public abstract class QovEventHandler<T>
    where T : QovEventModel
{
    protected QovEventHandler(int triggerCount, QovEventsSendController.QovEventsSender sender, IQovEventSession session, JsonSerializerOptions json)
    {
        Events_Sending_Trigger_Count = triggerCount;
        // Building the controller already does work: it reads the batches saved by earlier runs
        // and tries to send them. The preferences store must therefore exist before a handler is
        // created, or this throws.
        mSenderController = new QovEventsSendController<T>(LocalSavedEventsKey, sender, session, json, triggerCount);
    }

    /// <summary>The preferences key of the stream's saved batch: the record type's full name and a suffix.</summary>
    public static string LocalSavedEventsKey => "QovEventSystem." + typeof(T).Name + "_Local_Saved_Events_Key_V2";

    public int Events_Sending_Trigger_Count { get; private set; }

    public QovEventsSendController<T> mSenderController { get; }

    /// <summary>Despite the name, a number of records.</summary>
    public void ConfigSendingInterval(int count)
    {
        // The count is held twice, and the controller's copy is the one that decides, so both are
        // set together. A lower count sends nothing by itself; it is first tested at the next
        // record. Zero or less behaves like 1.
        Events_Sending_Trigger_Count = count;
        mSenderController.EventSendingTriggerCount = count;
    }

    public void AddNewRecord(T record) => mSenderController.AddNewRecord(record);

    /// <summary>
    /// Saves queued and in-flight records before trying to send, so a process killed in the
    /// background can still deliver them in a later run.
    /// </summary>
    public void AppEnterBackground() => mSenderController.HandleAppEnterBackground();

    /// <summary>
    /// Ignores the trigger count and the 5 s spacing, but records still wait while the sender is
    /// not ready, the network is unreachable or the retry gate is closed.
    /// </summary>
    public void SubmitRecords() => mSenderController.SendCurrentEvents(false);
}

/// <summary>
/// Enciphers a batch text and posts it on one stream's route; any success status counts as sent, and the records the
/// answer names as refused are reported with it.
/// </summary>
public sealed class QovEventStreamSender<TOperation, TInput, TOutput> : QovEventsSendController.IQovEventsUtf8Sender
    where TOperation : QovEventApiOperation, new()
    where TInput : QovEventDataInput, new()
    where TOutput : QovEventStatusOutput, new()
{
    /// <summary>
    /// The controller asks this before handing over a batch; while false, records stay queued and
    /// no failure is counted.
    /// </summary>
    public bool IsReady => QovEventSettings.IsConfigured;

    public void SendEventsData(string eventsData, Action<bool> resultHandler) =>
        SendEventsData(eventsData, (success, _) => resultHandler(success));

    public void SendEventsData(string eventsData, Action<bool, IReadOnlyCollection<long>> resultHandler)
    {
        if (string.IsNullOrEmpty(eventsData))
        {
            // Nothing to post counts as delivered, so the caller gets its answer at once and no
            // request is made.
            resultHandler(true, []);
            return;
        }

        var request = new QovEventRequest<TOperation, TInput, TOutput>();
        request.API.input.data = SimpleEncryption.EncryptString(eventsData);
        // A failure names no refused records, because the controller then requeues the whole
        // batch.
        request.Request(output => resultHandler(true, output.RefusedIds()), _ => resultHandler(false, []));
    }

    public void SendEventsData(ReadOnlySpan<byte> eventsData, Action<bool, IReadOnlyCollection<long>> resultHandler)
    {
        if (eventsData.IsEmpty)
        {
            resultHandler(true, []);
            return;
        }

        var request = new QovEventRequest<TOperation, TInput, TOutput>();
        // Enciphering must finish within this call: the bytes lie in a buffer the controller
        // overwrites with its next batch, so the request keeps only the enciphered result.
        request.API.input.data = SimpleEncryption.EncryptUtf8(eventsData);
        request.Request(output => resultHandler(true, output.RefusedIds()), _ => resultHandler(false, []));
    }
}

public sealed class QovMonetizationEventHandler(IQovEventSession session)
    : QovEventHandler<QovMonetizationEventModel>(TriggerCount, new QovMonetizationEventSender(), session, QovEventJson.Full)
{
    public const int TriggerCount = 1;

    /// <summary>
    /// The controller picks its path by the sender's interface. Implementing the UTF-8 one here
    /// selects the byte overload and enables the IsReady check; forwarding alone would not.
    /// </summary>
    public sealed class QovMonetizationEventSender : QovEventsSendController.IQovEventsUtf8Sender
    {
        private readonly QovEventStreamSender<QovMonetizationEventOperation, QovMonetizationEventInput, QovMonetizationEventOutput> _sender = new();

        public bool IsReady => _sender.IsReady;

        public void SendEventsData(string eventsData, Action<bool> resultHandler) => _sender.SendEventsData(eventsData, resultHandler);

        public void SendEventsData(string eventsData, Action<bool, IReadOnlyCollection<long>> resultHandler) => _sender.SendEventsData(eventsData, resultHandler);

        public void SendEventsData(ReadOnlySpan<byte> eventsData, Action<bool, IReadOnlyCollection<long>> resultHandler) => _sender.SendEventsData(eventsData, resultHandler);
    }
}

/// <summary>The behaviour stream writes its batches trimmed: only fields holding true, non-empty text or a non-zero number.</summary>
public sealed class QovBehaviorEventHandler(IQovEventSession session)
    : QovEventHandler<QovBehaviorEventModel>(TriggerCount, new QovBehaviorEventSender(), session, QovEventJson.Trimmed)
{
    /// <summary>
    /// With 4, a fourth record 3 s after the last record-triggered send waits; a fifth at 6 s sends
    /// all five.
    /// </summary>
    public const int TriggerCount = 4;

    public sealed class QovBehaviorEventSender : QovEventsSendController.IQovEventsUtf8Sender
    {
        private readonly QovEventStreamSender<QovBehaviorEventOperation, QovBehaviorEventInput, QovBehaviorEventOutput> _sender = new();

        public bool IsReady => _sender.IsReady;

        public void SendEventsData(string eventsData, Action<bool> resultHandler) => _sender.SendEventsData(eventsData, resultHandler);

        public void SendEventsData(string eventsData, Action<bool, IReadOnlyCollection<long>> resultHandler) => _sender.SendEventsData(eventsData, resultHandler);

        public void SendEventsData(ReadOnlySpan<byte> eventsData, Action<bool, IReadOnlyCollection<long>> resultHandler) => _sender.SendEventsData(eventsData, resultHandler);
    }
}

public sealed class QovAdSDKInternalEventHandler(IQovEventSession session)
    : QovEventHandler<QovAdSDKInternalEventModel>(TriggerCount, new QovAdSDKInternalEventSender(), session, QovEventJson.Full)
{
    /// <summary>
    /// Fewer than six queued records wait for a flush or a background step.
    /// </summary>
    public const int TriggerCount = 6;

    /// <summary>Unscaled seconds at the ad layer's launch event; before it, 0 (the app's start).</summary>
    public double SdkLaunchTime { get; set; }

    public sealed class QovAdSDKInternalEventSender : QovEventsSendController.IQovEventsUtf8Sender
    {
        private readonly QovEventStreamSender<QovAdSDKInternalEventOperation, QovAdSDKInternalEventInput, QovAdSDKInternalEventOutput> _sender = new();

        public bool IsReady => _sender.IsReady;

        public void SendEventsData(string eventsData, Action<bool> resultHandler) => _sender.SendEventsData(eventsData, resultHandler);

        public void SendEventsData(string eventsData, Action<bool, IReadOnlyCollection<long>> resultHandler) => _sender.SendEventsData(eventsData, resultHandler);

        public void SendEventsData(ReadOnlySpan<byte> eventsData, Action<bool, IReadOnlyCollection<long>> resultHandler) => _sender.SendEventsData(eventsData, resultHandler);
    }
}
