using System.Security.Cryptography;
using System.Text.Json;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.VrelDeviceInfo;

namespace Spotters.Game.QovEventSystem;

/// <summary>What a stream's controller needs of the tracker: its common data and the session clock.</summary>
public interface IQovEventSession
{
    /// <summary>Absent until the tracker is initialised.</summary>
    QovEventBaseData? CommonData { get; }

    long MiliSecondsSinceSession { get; }
}

public static class QovEventsSendController
{
    /// <summary>Hands one batch text to the collector and reports whether it was taken.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1715", Justification = "The name the rest of the event system uses.")]
    public interface QovEventsSender
    {
        void SendEventsData(string eventsData, Action<bool> resultHandler);
    }
}

/// <summary>
/// Batches one stream's records and sends them. A send needs the trigger count and 5 s since the last
/// record-triggered send; the scheduler and the background step send whatever is queued.
/// Nothing is lost: a record is queued, in flight, or back in the queue after a failure; and from a background step
/// on, a copy of everything not yet delivered is kept in the preferences (enciphered) until a send delivers it. Each
/// batch read back from such a copy keeps its own common data, so its records reach the collector with the session
/// they were made in and a re-sent copy is recognised there.
/// </summary>
public sealed class QovEventsSendController<T>
    where T : QovEventModel
{
    public const double Qov_Events_Min_Send_Interval = 5.0;

    /// <summary>Records kept while nothing can be sent; beyond it the oldest go first.</summary>
    public const int Max_Queued_Records = 5000;

    private readonly string mLocalSavedEventsKey;
    private readonly QovEventsSendController.QovEventsSender mEventsSender;
    private readonly IQovEventSession _session;
    private readonly JsonSerializerOptions _json;
    private readonly List<QovEventBatchedEventsModel<T>> _carried = [];
    private readonly List<InFlight> _inFlight = [];
    private QovEventBatchedEventsModel<T> mBatchedEventsModel = new();
    private int mLastCustomLocalEventId;
    private DateTime _lastSendTime = DateTime.MinValue;
    private bool _hasSavedCopy;

    public QovEventsSendController(string savedEventsKey, QovEventsSendController.QovEventsSender sender, IQovEventSession session, JsonSerializerOptions json, int triggerCount)
    {
        mLocalSavedEventsKey = savedEventsKey;
        mEventsSender = sender;
        _session = session;
        _json = json;
        EventSendingTriggerCount = triggerCount;
        LoadSavedCopy();
        SendCurrentEvents(false);
    }

    public int EventSendingTriggerCount { get; set; }

    /// <summary>Records dropped because the queue was full; raised with the number dropped.</summary>
    public event Action<int>? RecordsDropped;

    public int QueuedCount => mBatchedEventsModel.events.Count + _carried.Sum(b => b.events.Count);

    public int InFlightCount => _inFlight.Sum(s => s.Records.Count);

    public bool HasSavedCopy => _hasSavedCopy;

    public void AddNewRecord(T record)
    {
        var now = Now();
        record.custom_local_event_id = ++mLastCustomLocalEventId;
        record.time = QovEventBaseData.FormatTime(now);
        record.milisecs_in_session = _session.MiliSecondsSinceSession;
        var events = mBatchedEventsModel.events;
        events.Add(record);
        if (events.Count > Max_Queued_Records)
        {
            var drop = events.Count - Max_Queued_Records;
            events.RemoveRange(0, drop);
            RecordsDropped?.Invoke(drop);
        }

        if (_session.CommonData is { } common)
            mBatchedEventsModel.CopyCommonFrom(common);
        if (events.Count >= EventSendingTriggerCount && (now - _lastSendTime).TotalSeconds >= Qov_Events_Min_Send_Interval)
        {
            _lastSendTime = now;
            SendCurrentEvents(false);
        }
    }

    public void SendCurrentEvents(bool saveBeforeSending)
    {
        if (QueuedCount == 0 && !(saveBeforeSending && _inFlight.Count > 0))
            return;
        if (saveBeforeSending)
            SaveCopy();
        if (QueuedCount == 0 || NetworkReachabilityInfo.Current == NetworkReachability.NotReachable || !QovEventsSendingFailRetryController.CanSendEvents)
            return;

        foreach (var carried in _carried.ToArray())
            Send(carried, carried);
        if (mBatchedEventsModel.events.Count > 0)
            Send(mBatchedEventsModel, null);
    }

    public void HandleAppEnterBackground() => SendCurrentEvents(true);

    private void Send(QovEventBatchedEventsModel<T> batch, QovEventBatchedEventsModel<T>? carried)
    {
        batch.time = QovEventBaseData.FormatTime(Now());
        var sending = new InFlight([.. batch.events], carried);
        _inFlight.Add(sending);
        var text = JsonSerializer.Serialize(batch, _json);
        batch.events.Clear();
        if (carried is not null)
            _carried.Remove(carried);
        mEventsSender.SendEventsData(text, success => Completed(sending, success));
    }

    private void Completed(InFlight sending, bool success)
    {
        QovEventsSendingFailRetryController.EventsSendingComplete(success);
        _inFlight.Remove(sending);
        if (!success)
        {
            if (sending.Carried is { } carried)
            {
                carried.events.InsertRange(0, sending.Records);
                if (!_carried.Contains(carried))
                    _carried.Insert(0, carried);
            }
            else
            {
                mBatchedEventsModel.events.AddRange(sending.Records);
            }

            return;
        }

        if (_hasSavedCopy)
            SaveCopy();
    }

    /// <summary>Writes everything not yet delivered under the stream's key, or deletes the key when nothing is left.</summary>
    private void SaveCopy()
    {
        // A copy is only ever kept enciphered; without the key it stays in memory.
        if (!SimpleEncryption.IsConfigured)
            return;
        var store = Store();
        var pending = new List<QovEventBatchedEventsModel<T>>();
        foreach (var send in _inFlight.Where(s => s.Carried is not null))
            pending.Add(WithEvents(send.Carried!, send.Records));
        pending.AddRange(_carried.Where(b => b.events.Count > 0));
        var current = _inFlight.Where(s => s.Carried is null).SelectMany(s => s.Records).Concat(mBatchedEventsModel.events).ToList();
        if (current.Count > 0)
            pending.Add(WithEvents(mBatchedEventsModel, current));

        if (pending.Count == 0)
        {
            store.DeleteKey(mLocalSavedEventsKey);
            _hasSavedCopy = false;
        }
        else
        {
            store.SetString(mLocalSavedEventsKey, SimpleEncryption.EncryptString(JsonSerializer.Serialize(pending, QovEventJson.Full)));
            _hasSavedCopy = true;
        }

        store.Save();
    }

    private void LoadSavedCopy()
    {
        var text = Store().GetString(mLocalSavedEventsKey);
        if (text.Length == 0)
            return;
        foreach (var batch in ReadSavedCopy(text))
        {
            if (batch.events is { Count: > 0 })
                _carried.Add(batch);
        }

        _hasSavedCopy = _carried.Count > 0;
    }

    /// <summary>The enciphered list of batches this controller writes, or a plain batch as older builds saved it.</summary>
    internal static List<QovEventBatchedEventsModel<T>> ReadSavedCopy(string text)
    {
        try
        {
            if (text.TrimStart().StartsWith('{'))
                return JsonSerializer.Deserialize<QovEventBatchedEventsModel<T>>(text, QovEventJson.Full) is { } plain ? [plain] : [];
            return JsonSerializer.Deserialize<List<QovEventBatchedEventsModel<T>>>(SimpleEncryption.DecryptString(text), QovEventJson.Full) ?? [];
        }
        catch (Exception e) when (e is JsonException or FormatException or CryptographicException)
        {
            Log.Error($"[QovEventSystem] saved events under {typeof(T).Name} could not be read: {e.Message}");
            return [];
        }
    }

    private static QovEventBatchedEventsModel<T> WithEvents(QovEventBatchedEventsModel<T> common, IEnumerable<T> records)
    {
        var copy = new QovEventBatchedEventsModel<T>();
        copy.CopyCommonFrom(common);
        copy.time = common.time;
        copy.events.AddRange(records);
        return copy;
    }

    private static Preferences Store() =>
        World.Current.Preferences ?? throw new InvalidOperationException("The event system needs the preferences store");

    private static DateTime Now() => World.Current.Time.UtcNow;

    private sealed record InFlight(List<T> Records, QovEventBatchedEventsModel<T>? Carried);
}
