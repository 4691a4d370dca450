using System.IO.Compression;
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

    /// <summary>A sender that takes the batch as its UTF-8 bytes, the text's own: the controller writes them into a
    /// buffer it keeps, where the text was a new string as long as the batch at every send.</summary>
    public interface IQovEventsUtf8Sender : IQovEventsRefusalSender
    {
        /// <summary>The bytes are the controller's, valid during the call only.</summary>
        void SendEventsData(ReadOnlySpan<byte> eventsData, Action<bool, IReadOnlyCollection<long>> resultHandler);
    }

    /// <summary>A sender that also hears which records of a delivered batch the collector refused as malformed.</summary>
    public interface IQovEventsRefusalSender : QovEventsSender
    {
        /// <summary>False while there is nowhere to send (no event key or no collector): records wait.</summary>
        bool IsReady { get; }

        void SendEventsData(string eventsData, Action<bool, IReadOnlyCollection<long>> resultHandler);
    }
}

/// <summary>
/// Batches one stream's records and sends them. A send needs the trigger count and 5 s since the last
/// record-triggered send; the scheduler and the background step send whatever is queued.
/// Nothing is lost unless counted: a record is queued, in flight, or back in the queue after a failure; and from a
/// background step on, a copy of everything not yet delivered is kept in the preferences (compressed and enciphered)
/// until a send delivers it. Each batch read back from such a copy keeps its own common data, so its records reach the
/// collector with the session they were made in and a re-sent copy is recognised there.
/// What is kept is bounded across every run together: at most <see cref="Max_Queued_Records"/> records, and a saved
/// copy of at most <see cref="Max_Saved_Copy_Chars"/> characters, so a long offline spell can never grow the
/// preferences file towards its own cap (which would cost the cached user and the device id). Beyond either the
/// oldest records go, and <see cref="RecordsDropped"/> says how many.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The batch writer holds nothing to give back (it writes into a managed buffer) and lives as long as its stream.")]
public sealed class QovEventsSendController<T>
    where T : QovEventModel
{
    public const double Qov_Events_Min_Send_Interval = 5.0;

    /// <summary>Records kept while nothing can be sent (queued, carried from earlier runs and in flight); beyond it the oldest go first.</summary>
    public const int Max_Queued_Records = 5000;

    /// <summary>The longest saved copy of one stream: three streams stay far below the preferences file's cap.</summary>
    public const int Max_Saved_Copy_Chars = 256 * 1024;

    /// <summary>Saved batches of earlier runs sent at once; the next goes as one is delivered.</summary>
    public const int Max_Carried_In_Flight = 4;

    /// <summary>While sends are still out, a delivered batch rewrites the saved copy at most this often (seconds).</summary>
    public const double Min_Copy_Rewrite_Interval = 1.0;

    // The first byte of a deciphered copy this build writes; older builds wrote the JSON list itself.
    private const byte CompressedCopyMark = 1;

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
    private bool _copyDue;
    private double _lastCopyWrite = double.NegativeInfinity;
    private System.Buffers.ArrayBufferWriter<byte>? _batchBytes;
    private Utf8JsonWriter? _batchWriter;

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

    /// <summary>Records dropped (a full queue, an over-long saved copy, or refused by the collector as malformed); raised with the number.</summary>
    public event Action<int>? RecordsDropped;

    // Counted at every record: loops, where LINQ's sums boxed the lists' enumerators whenever records waited.
    public int QueuedCount
    {
        get
        {
            var count = mBatchedEventsModel.events.Count;
            foreach (var batch in _carried)
                count += batch.events.Count;
            return count;
        }
    }

    public int InFlightCount
    {
        get
        {
            var count = 0;
            foreach (var sending in _inFlight)
                count += sending.Records.Count;
            return count;
        }
    }

    /// <summary>Sends handed to the sender whose answer has not come.</summary>
    public int SendsInFlight => _inFlight.Count;

    public bool HasSavedCopy => _hasSavedCopy;

    public void AddNewRecord(T record)
    {
        var now = Now();
        record.custom_local_event_id = ++mLastCustomLocalEventId;
        record.time = QovEventBaseData.FormatTime(now);
        record.milisecs_in_session = _session.MiliSecondsSinceSession;
        var events = mBatchedEventsModel.events;
        events.Add(record);
        EnforceQueueCap();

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

        // Without a collector (no settings, or an offline run) the records wait, as they do without a network.
        if (QueuedCount == 0 || mEventsSender is QovEventsSendController.IQovEventsRefusalSender { IsReady: false } || NetworkReachabilityInfo.Current == NetworkReachability.NotReachable || !QovEventsSendingFailRetryController.CanSendEvents)
            return;

        SendCarried();
        if (mBatchedEventsModel.events.Count > 0)
            Send(mBatchedEventsModel, null);
    }

    public void HandleAppEnterBackground() => SendCurrentEvents(true);

    private void SendCarried()
    {
        var flying = _inFlight.Count(s => s.Carried is not null);
        foreach (var carried in _carried.ToArray())
        {
            if (flying++ >= Max_Carried_In_Flight)
                break;
            Send(carried, carried);
        }
    }

    private void Send(QovEventBatchedEventsModel<T> batch, QovEventBatchedEventsModel<T>? carried)
    {
        batch.time = QovEventBaseData.FormatTime(Now());
        var sending = new InFlight([.. batch.events], carried);
        _inFlight.Add(sending);
        var utf8 = mEventsSender as QovEventsSendController.IQovEventsUtf8Sender;
        var text = utf8 is null ? JsonSerializer.Serialize(batch, _json) : null;
        if (utf8 is not null)
            WriteBatch(batch);
        batch.events.Clear();
        if (carried is not null)
            _carried.Remove(carried);
        try
        {
            if (utf8 is not null)
                utf8.SendEventsData(_batchBytes!.WrittenSpan, (success, refused) => Completed(sending, success, refused));
            else if (mEventsSender is QovEventsSendController.IQovEventsRefusalSender refusing)
                refusing.SendEventsData(text!, (success, refused) => Completed(sending, success, refused));
            else
                mEventsSender.SendEventsData(text!, success => Completed(sending, success, []));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or UriFormatException or CryptographicException or HttpRequestException or IOException)
        {
            // A sender that cannot send fails like a send: the records go back and wait.
            Log.Error($"[QovEventSystem] {typeof(T).Name} send failed: {e.Message}");
            Completed(sending, false, []);
        }
    }

    // The batch's JSON as the serializer writes its text, in UTF-8, into a buffer and a writer kept for the next batch.
    private void WriteBatch(QovEventBatchedEventsModel<T> batch)
    {
        _batchBytes ??= new System.Buffers.ArrayBufferWriter<byte>(16 * 1024);
        _batchBytes.ResetWrittenCount();
        if (_batchWriter is null)
            _batchWriter = new Utf8JsonWriter(_batchBytes, new JsonWriterOptions { Encoder = _json.Encoder, Indented = _json.WriteIndented, MaxDepth = _json.MaxDepth });
        else
            _batchWriter.Reset(_batchBytes);
        JsonSerializer.Serialize(_batchWriter, batch, _json);
        _batchWriter.Flush();
    }

    private void Completed(InFlight sending, bool success, IReadOnlyCollection<long> refused)
    {
        if (!_inFlight.Remove(sending))
            return;
        QovEventsSendingFailRetryController.EventsSendingComplete(success);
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

            EnforceQueueCap();
            return;
        }

        // Delivered: records the collector named as malformed are not sent again, only counted.
        var malformed = refused.Count == 0 ? 0 : sending.Records.Count(r => refused.Contains(r.custom_local_event_id));
        if (malformed > 0)
        {
            Log.Error($"[QovEventSystem] the collector refused {malformed} {typeof(T).Name} record(s) as malformed");
            RecordsDropped?.Invoke(malformed);
        }

        if (sending.Carried is not null && _carried.Count > 0 && NetworkReachabilityInfo.Current != NetworkReachability.NotReachable && QovEventsSendingFailRetryController.CanSendEvents)
            SendCarried();

        if (_hasSavedCopy || _copyDue)
        {
            // One rewrite for a run of deliveries, not one per batch: a kill in between only re-sends what the
            // collector already recognises.
            if (_inFlight.Count == 0 || UnscaledNow() - _lastCopyWrite >= Min_Copy_Rewrite_Interval)
                SaveCopy();
            else
                _copyDue = true;
        }
    }

    /// <summary>Drops the oldest waiting records beyond the cap over everything kept (earlier runs' first).</summary>
    private void EnforceQueueCap()
    {
        var over = QueuedCount + InFlightCount - Max_Queued_Records;
        if (over > 0)
            RecordsDropped?.Invoke(DropOldest(over));
    }

    private int DropOldest(int count)
    {
        var dropped = 0;
        while (dropped < count && _carried.Count > 0)
        {
            var oldest = _carried[0];
            var take = Math.Min(count - dropped, oldest.events.Count);
            oldest.events.RemoveRange(0, take);
            dropped += take;
            if (oldest.events.Count == 0)
                _carried.RemoveAt(0);
        }

        var current = mBatchedEventsModel.events;
        var rest = Math.Min(count - dropped, current.Count);
        current.RemoveRange(0, rest);
        return dropped + rest;
    }

    /// <summary>Writes everything not yet delivered under the stream's key, or deletes the key when nothing is left.</summary>
    private void SaveCopy()
    {
        _copyDue = false;

        // A copy is only ever kept enciphered; without the key it stays in memory.
        if (!SimpleEncryption.IsConfigured)
            return;
        _lastCopyWrite = UnscaledNow();
        var store = Store();
        var text = PendingCopy();
        if (text is null)
        {
            store.DeleteKey(mLocalSavedEventsKey);
            _hasSavedCopy = false;
        }
        else
        {
            store.SetString(mLocalSavedEventsKey, text);
            _hasSavedCopy = true;
        }

        store.Save();
    }

    /// <summary>The saved copy's text within its bound (the oldest waiting records dropped to fit), or null when nothing is pending.</summary>
    private string? PendingCopy()
    {
        while (true)
        {
            var pending = new List<QovEventBatchedEventsModel<T>>();
            foreach (var send in _inFlight.Where(s => s.Carried is not null))
                pending.Add(WithEvents(send.Carried!, send.Records));
            pending.AddRange(_carried.Where(b => b.events.Count > 0));
            var current = _inFlight.Where(s => s.Carried is null).SelectMany(s => s.Records).Concat(mBatchedEventsModel.events).ToList();
            if (current.Count > 0)
                pending.Add(WithEvents(mBatchedEventsModel, current));
            if (pending.Count == 0)
                return null;

            var text = WriteSavedCopy(pending, _json);
            var waiting = QueuedCount;
            if (text.Length <= Max_Saved_Copy_Chars || waiting == 0)
                return text;

            // Drop in proportion to the excess (and a little more), then measure again.
            var total = pending.Sum(b => b.events.Count);
            var excess = (double)(text.Length - Max_Saved_Copy_Chars) / text.Length;
            var drop = Math.Clamp((int)Math.Ceiling(total * excess * 1.05) + 1, 1, waiting);
            RecordsDropped?.Invoke(DropOldest(drop));
        }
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
        EnforceQueueCap();
    }

    /// <summary>The saved copy's text: the list of batches, JSON, deflated, enciphered, Base64.</summary>
    internal static string WriteSavedCopy(List<QovEventBatchedEventsModel<T>> batches, JsonSerializerOptions json)
    {
        using var packed = new MemoryStream();
        packed.WriteByte(CompressedCopyMark);
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            JsonSerializer.Serialize(deflate, batches, json);
        return SimpleEncryption.EncryptBytes(packed.ToArray());
    }

    /// <summary>The copy this controller writes, the uncompressed list of earlier builds, or a plain batch older still.</summary>
    internal static List<QovEventBatchedEventsModel<T>> ReadSavedCopy(string text)
    {
        try
        {
            if (text.TrimStart().StartsWith('{'))
                return JsonSerializer.Deserialize<QovEventBatchedEventsModel<T>>(text, QovEventJson.Full) is { } plain ? [plain] : [];
            if (!SimpleEncryption.IsConfigured)
            {
                Log.Error($"[QovEventSystem] saved events under {typeof(T).Name} wait for the event key");
                return [];
            }

            var bytes = SimpleEncryption.DecryptBytes(text);
            if (bytes.Length > 0 && bytes[0] == CompressedCopyMark)
            {
                using var deflate = new DeflateStream(new MemoryStream(bytes, 1, bytes.Length - 1), CompressionMode.Decompress);
                return JsonSerializer.Deserialize<List<QovEventBatchedEventsModel<T>>>(deflate, QovEventJson.Full) ?? [];
            }

            return JsonSerializer.Deserialize<List<QovEventBatchedEventsModel<T>>>(bytes, QovEventJson.Full) ?? [];
        }
        catch (Exception e) when (e is JsonException or FormatException or CryptographicException or InvalidDataException)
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

    private static double UnscaledNow() => World.Current.Time.RealtimeSinceStartup;

    private sealed record InFlight(List<T> Records, QovEventBatchedEventsModel<T>? Carried);
}
