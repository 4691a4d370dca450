using System.Text.Json;
using Spotters.Engine;
using Spotters.Game.Common;

namespace Spotters.Game.Data.Store;

/// <summary>
/// The record files, one per store, each with one atomic changed-flag. Loads and writes run on the caller's thread
/// (a background worker); <see cref="SaveAsync{T}"/> takes the snapshot on the calling (main) thread and queues only
/// the enciphering and writing.
/// </summary>
public sealed class DataStore : Singleton<DataStore>
{
    public const string NotInitializedMessage = "Data Store has not been initialized";
    public const string NullRecordMessage = "Cannot save null T here!";
    public const string EmptyJsonMessage = "Cannot save empty JsonT here!";

    private readonly int[] _dataStoreDirtyDic = new int[4];
    private readonly Lock _servicesLock = new();
    private IStoreService?[] _services = new IStoreService?[4];
    private volatile bool _isInitialized;

    /// <summary>Asks the current world for the data folder; without one the store stays uninitialised until Initialize finds it.</summary>
    public DataStore()
    {
        _writes = [new SnapshotWrite(this), new SnapshotWrite(this), new SnapshotWrite(this), new SnapshotWrite(this)];
        TryInitializeFromWorld();
    }

    public enum DataTypeEnum
    {
        LOCAL_USER_DATA = 0,
        LOCAL_LEADER_BOARD = 1,
        LOCAL_COMPETITION_CACHE = 3,
    }

    public bool IsInitialized => _isInitialized;

    public static string FileNameOf(DataTypeEnum dataType) => dataType switch
    {
        DataTypeEnum.LOCAL_USER_DATA => "local_user_data",
        DataTypeEnum.LOCAL_LEADER_BOARD => "local_leader_board",
        DataTypeEnum.LOCAL_COMPETITION_CACHE => "local_competition_cache",
        _ => throw new ArgumentOutOfRangeException(nameof(dataType), dataType, "no such store"),
    };

    /// <summary>Called at start-up on the main thread; binds the store to the world's data folder when not yet bound.</summary>
    public void Initialize()
    {
        if (!_isInitialized)
            TryInitializeFromWorld();
    }

    /// <summary>Binds every store to files in <paramref name="directory"/>.</summary>
    public void Initialize(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory.CreateDirectory(directory);
        var services = new IStoreService?[4];
        foreach (var type in Enum.GetValues<DataTypeEnum>())
            services[(int)type] = new LocalStoreService(directory, FileNameOf(type));
        lock (_servicesLock)
            _services = services;
        _isInitialized = true;
    }

    /// <summary>Replaces the file service of one store (tests plug in failing or gated services).</summary>
    internal void SetStoreService(DataTypeEnum dataType, IStoreService service)
    {
        lock (_servicesLock)
        {
            var copy = (IStoreService?[])_services.Clone();
            copy[Index(dataType)] = service;
            _services = copy;
        }

        _isInitialized = true;
    }

    public void SetStoreDirty(DataTypeEnum dataType, bool dirty) =>
        Volatile.Write(ref _dataStoreDirtyDic[Index(dataType)], dirty ? 1 : 0);

    public bool GetStoreDirty(DataTypeEnum dataType) => Volatile.Read(ref _dataStoreDirtyDic[Index(dataType)]) != 0;

    /// <summary>
    /// Reads one store's file into a new record on the calling thread. Every failure reports code 1 and no record; an
    /// empty file reports neither; a file that cannot be read as a record is kept aside so no save overwrites it.
    /// </summary>
    public void LoadAsync<T>(DataTypeEnum dataTypeEnum, Action<ActionException?, T?>? onComplete)
        where T : class, IGsonRecord<T>, new()
    {
        if (onComplete is null)
            return;
        var service = GetStoreService(dataTypeEnum);
        if (!_isInitialized || service is null)
        {
            onComplete(new ActionException(ActionException.LOAD_DATA_ERROR, NotInitializedMessage), null);
            return;
        }

        ActionException? error = null;
        string? text = null;
        service.Load((e, t) =>
        {
            error = e;
            text = t;
        });
        if (error is not null || string.IsNullOrEmpty(text))
        {
            onComplete(error, null);
            return;
        }

        T record;
        try
        {
            record = GsonSerializer.Deserialize<T>(text);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            var aside = service.KeepAside();
            Log.Error($"[DataStore] {FileNameOf(dataTypeEnum)} is not a readable record ({e.Message}); kept as {aside}");
            onComplete(new ActionException(ActionException.LOAD_DATA_ERROR, e.Message), null);
            return;
        }

        onComplete(null, record);
    }

    /// <summary>Serialises, enciphers and writes on the calling thread when the store has changed. Only for records no other thread edits meanwhile.</summary>
    public void Save<T>(DataTypeEnum dataTypeEnum, T t, Action<ActionException?>? onComplete)
        where T : class, IGsonRecord<T>, new()
    {
        var snapshot = TakeSnapshot(dataTypeEnum, t, onComplete);
        snapshot?.Invoke();
    }

    /// <summary>
    /// The save of a record edited on the main thread: the changed test, the serialisation and the clearing of the
    /// flag run here; the enciphering and the write run as a job of <paramref name="worker"/>. A change made after
    /// this call raises the flag again and goes into the next save. True when a write was queued.
    /// </summary>
    public bool SaveAsync<T>(DataTypeEnum dataTypeEnum, T t, BasicBackgroundWorker worker, Action<ActionException?>? onComplete)
        where T : class, IGsonRecord<T>, new()
    {
        ArgumentNullException.ThrowIfNull(worker);
        var write = TakeSnapshot(dataTypeEnum, t, onComplete);
        if (write is null)
            return false;
        worker.EnqueueWork(write);
        return true;
    }

    /// <summary>
    /// Writes a copy of a record that no other thread touches (the caller took it and cleared the changed flag):
    /// serialised, enciphered and written on the calling thread. A failure raises the flag again, so the next save
    /// tries once more.
    /// </summary>
    public void WriteCopy<T>(DataTypeEnum dataTypeEnum, T copy, Action<ActionException?>? onComplete)
        where T : class, IGsonRecord<T>, new()
    {
        ArgumentNullException.ThrowIfNull(copy);
        var service = GetStoreService(dataTypeEnum);
        if (!_isInitialized || service is null)
        {
            SetStoreDirty(dataTypeEnum, true);
            onComplete?.Invoke(new ActionException(ActionException.SAVE_DATA_ERROR, NotInitializedMessage));
            return;
        }

        string json;
        try
        {
            json = GsonSerializer.Serialize(copy, 1 << 19);
        }
        catch (Exception e)
        {
            SetStoreDirty(dataTypeEnum, true);
            Log.Exception(e, $"[DataStore] cannot serialise {FileNameOf(dataTypeEnum)}");
            onComplete?.Invoke(new ActionException(ActionException.SAVE_DATA_ERROR, e.Message));
            return;
        }

        service.Save(json, error =>
        {
            if (error is not null)
                SetStoreDirty(dataTypeEnum, true);
            onComplete?.Invoke(error);
        });
    }

    private static int Index(DataTypeEnum dataType)
    {
        var i = (int)dataType;
        if (i is < 0 or > 3 or 2)
            throw new ArgumentOutOfRangeException(nameof(dataType), dataType, "no such store");
        return i;
    }

    private Action? TakeSnapshot<T>(DataTypeEnum dataTypeEnum, T t, Action<ActionException?>? onComplete)
        where T : class, IGsonRecord<T>, new()
    {
        if (!GetStoreDirty(dataTypeEnum))
            return null;
        var service = GetStoreService(dataTypeEnum);
        if (!_isInitialized || service is null)
        {
            onComplete?.Invoke(new ActionException(ActionException.SAVE_DATA_ERROR, NotInitializedMessage));
            return null;
        }

        if (t is null)
        {
            onComplete?.Invoke(new ActionException(ActionException.SAVE_DATA_ERROR, NullRecordMessage));
            return null;
        }

        // The text is built in this thread's writer and copied into a kept buffer; the write job makes the string
        // on its own thread. The record's periodic save in steady play so makes no garbage on the main thread.
        var writer = t_writer ??= new GsonWriter(KeptTextChars);
        writer.Clear();
        try
        {
            T.GsonSchema.Write(writer, t);
        }
        catch (Exception e)
        {
            // The flag stays raised, so the next save tries again.
            writer.Clear();
            Log.Exception(e, $"[DataStore] cannot serialise {FileNameOf(dataTypeEnum)}");
            return null;
        }

        if (writer.Length == 0)
        {
            onComplete?.Invoke(new ActionException(ActionException.SAVE_DATA_ERROR, EmptyJsonMessage));
            return null;
        }

        // Cleared after serialising: the getters' first reads raise it while the text is being built.
        SetStoreDirty(dataTypeEnum, false);
        var job = _writes[Index(dataTypeEnum)];
        if (Interlocked.CompareExchange(ref job.Busy, 1, 0) != 0)
            job = new SnapshotWrite(this) { Busy = 1 };
        job.Chars = TakeBuffer(writer.Length);
        writer.CopyTo(job.Chars);
        job.Length = writer.Length;
        job.Type = dataTypeEnum;
        job.Service = service;
        job.OnComplete = onComplete;
        return job.Run;
    }

    // Room for a record grown through a session (the player's is 6-7 thousand characters after a few levels): a
    // buffer outgrown in play is a new one in the middle of a level.
    private const int KeptTextChars = 16384;

    [ThreadStatic]
    private static GsonWriter? t_writer;

    private readonly SnapshotWrite[] _writes;
    private readonly char[]?[] _spareBuffers = new char[]?[2];

    // A spare too small for this record stays for the smaller ones: dropping it made the stores' saves, taking the
    // spares in turns, make a new buffer now and then in steady play. A new one leaves room for the record to grow.
    private char[] TakeBuffer(int length)
    {
        for (var i = 0; i < _spareBuffers.Length; i++)
        {
            var spare = Volatile.Read(ref _spareBuffers[i]);
            if (spare is not null && spare.Length >= length && ReferenceEquals(Interlocked.CompareExchange(ref _spareBuffers[i], null, spare), spare))
                return spare;
        }

        return new char[Math.Max(length + (length / 2), KeptTextChars)];
    }

    // With no free place the smallest spare gives way, so the buffers kept are the ones the biggest records need.
    private void GiveBack(char[] buffer)
    {
        for (var i = 0; i < _spareBuffers.Length; i++)
        {
            if (Interlocked.CompareExchange(ref _spareBuffers[i], buffer, null) is null)
                return;
        }

        for (var i = 0; i < _spareBuffers.Length; i++)
        {
            var spare = Volatile.Read(ref _spareBuffers[i]);
            if (spare is not null && spare.Length < buffer.Length && ReferenceEquals(Interlocked.CompareExchange(ref _spareBuffers[i], buffer, spare), spare))
                return;
        }
    }

    /// <summary>One store's queued write of a serialised record, kept and used again once it has run.</summary>
    private sealed class SnapshotWrite
    {
        private readonly DataStore _store;

        public SnapshotWrite(DataStore store)
        {
            _store = store;
            Run = Write;
        }

        public Action Run { get; }

        public int Busy;
        public char[] Chars = [];
        public int Length;
        public DataTypeEnum Type;
        public IStoreService? Service;
        public Action<ActionException?>? OnComplete;

        private void Write()
        {
            var json = new string(Chars, 0, Length);
            var (store, type, service, onComplete) = (_store, Type, Service!, OnComplete);
            store.GiveBack(Chars);
            Chars = [];
            OnComplete = null;
            Service = null;
            Volatile.Write(ref Busy, 0);
            service.Save(json, error =>
            {
                if (error is not null)
                {
                    // A failed write must not leave the record unsaved until some later change.
                    store.SetStoreDirty(type, true);
                }

                onComplete?.Invoke(error);
            });
        }
    }

    private IStoreService? GetStoreService(DataTypeEnum dataType)
    {
        var i = (int)dataType;
        if (i is < 0 or > 3 or 2)
            return null;
        return Volatile.Read(ref _services)[i];
    }

    private void TryInitializeFromWorld()
    {
        if (World.HasCurrent && World.Current.DataFolder is { } folder)
            Initialize(folder.Root);
    }
}
