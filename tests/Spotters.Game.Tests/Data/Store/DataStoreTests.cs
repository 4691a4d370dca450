/*
 * Tests how DataStore saves, loads and protects the player record. A save writes only while the
 * type's dirty flag is up; changing a record raises it, a good write leaves it clear and a failed
 * one raises it again. Loads end in a record, an error, or neither for an empty file, and a
 * damaged file is moved to a ".bad1" name. Async tests queue saves on a BasicBackgroundWorker and
 * drain it before reading the file back through Load().
 */
using System.Text;
using Spotters.Game.Data.Store;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Data.Store;

/// <summary>
/// The tests share DataStore.Instance and its flags, so the collection keeps them from running
/// alongside each other.
/// </summary>
[Collection(DataStoreCollection.Name)]
public sealed class DataStoreTests : IDisposable
{
    private const DataStore.DataTypeEnum User = DataStore.DataTypeEnum.LOCAL_USER_DATA;

    private readonly TempFolder _folder = new();
    private readonly DataStore _store = DataStore.Instance;

    public DataStoreTests()
    {
        // Points the shared store at this test's own folder and lowers the flag, which an earlier
        // test may have left raised.
        _store.Initialize(_folder.Path);
        _store.SetStoreDirty(User, false);
    }

    /// <summary>
    /// The file name matches the one passed to LocalStoreService in the gated tests, so direct file
    /// access and the store meet at the same file.
    /// </summary>
    private string SavePath => _folder.File("local_user_data");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_periodic_save_makes_no_garbage_on_the_saving_thread_and_writes_the_record_of_that_moment()
    {
        var record = ProgressRecord.Sample(3);
        var worker = new BasicBackgroundWorker(null);
        record.LastStoreTimestamp = 1;
        Assert.True(_store.SaveAsync(User, record, worker, null));
        Assert.True(worker.Drain(TimeSpan.FromSeconds(30)));

        // Warm: the writer, the kept buffer and the job exist. A stamp and a save again, as a steady minute makes.
        var before = GC.GetAllocatedBytesForCurrentThread();
        record.LastStoreTimestamp = 2;
        record.Coins += 5;
        // The counter covers the calling thread only, so what the worker allocates while writing
        // isn't measured. The null callback keeps a delegate allocation out of the measured
        // stretch, and the assert on the result waits until the count has been taken.
        var queued = _store.SaveAsync(User, record, worker, null);
        var spent = GC.GetAllocatedBytesForCurrentThread() - before;
        // Taken after the measurement, because building this string allocates, but before the next
        // change to Coins, so it describes the record as it was when the save was queued.
        var expected = GsonSerializer.Serialize(record);
        // Changes the record after queuing. If the worker serialised the live record instead of a
        // snapshot, the file could hold this extra coin.
        record.Coins += 1;
        Assert.True(queued);
        Assert.True(worker.Drain(TimeSpan.FromSeconds(30)));
        Assert.Equal(0, spent);
        Assert.Equal(expected, GsonSerializer.Serialize(Load().Record!));
    }

    [Fact]
    public void A_copied_record_keeps_its_values_when_the_original_is_written_again()
    {
        var original = ProgressRecord.Sample(1);
        original.Coins = 10;
        original.CDEndTime = new DateTime(2026, 3, 9, 10, 0, 0, DateTimeKind.Utc);
        var copy = new ProgressRecord();
        Assert.True(copy.CopyFrom(User, original));

        // Overwrites values that are already stored. If the copy shared the original's stored
        // value holders, its Coins and hour would turn from 10 to 11 as well.
        original.Coins = 11;
        original.CDEndTime = original.CDEndTime.AddHours(1);
        copy.LaunchTimes = 7;
        Assert.Equal((10, 10), (copy.Coins, copy.CDEndTime.Hour));
        Assert.Equal((11, 11), (original.Coins, original.CDEndTime.Hour));
        Assert.NotEqual(7, original.LaunchTimes);
    }

    [Fact]
    public void A_saved_record_is_one_line_of_base64_and_loads_back()
    {
        var record = ProgressRecord.Sample(3);
        // Starts as a non-null error, so the null check below also proves that the callback ran.
        ActionException? saveError = new(0, "not called");

        _store.Save(User, record, e => saveError = e);

        Assert.Null(saveError);
        // A successful save leaves the flag down, so an unchanged record wouldn't be written
        // again.
        Assert.False(_store.GetStoreDirty(User));
        var text = File.ReadAllText(SavePath, Encoding.ASCII);
        Assert.DoesNotContain('\n', text);
        Assert.Equal(GsonSerializer.Serialize(record), CryptographyExtension.DecryptWithAES(text));
        var loaded = Load();
        Assert.Null(loaded.Error);
        Assert.Equal(GsonSerializer.Serialize(record), GsonSerializer.Serialize(loaded.Record!));
    }

    [Fact]
    public void A_missing_file_reports_the_path_error()
    {
        var (error, record) = Load();

        Assert.Null(record);
        Assert.Equal(ActionException.LOAD_DATA_ERROR, error!.ErrorCode);
        Assert.Equal("local save path does not exsit!", error.Message);
    }

    [Fact]
    public void An_empty_file_gives_neither_record_nor_error_and_stays_in_place()
    {
        // The file exists but has no content, which is kept apart from damage: no error is
        // reported and nothing is moved aside.
        File.WriteAllText(SavePath, string.Empty);

        var (error, record) = Load();

        Assert.Null(error);
        Assert.Null(record);
        Assert.True(File.Exists(SavePath));
    }

    public static TheoryData<string, string> DamagedFiles()
    {
        var good = CryptographyExtension.EncryptWithAES(GsonSerializer.Serialize(ProgressRecord.Sample(2)));
        // Encrypted in the same way but under another key, so the content is well formed and only
        // the key is wrong.
        var otherKey = Convert.ToBase64String(CryptographyExtension.EncryptWithAES(Encoding.UTF8.GetBytes("{\"Coins\":5}"), "0123456789abcdef0123456789abcdef"));
        // The cases fail at different stages: some aren't valid Base64, some don't decrypt, and
        // the last three decrypt properly but don't hold a JSON object that fits the record. 15
        // bytes can't be AES-CBC output with padding, since that comes in 16-byte blocks.
        return new TheoryData<string, string>
        {
            { "truncated", good[..(good.Length / 2)] },
            { "not base64", "this is not base64!!" },
            { "bad padding", Convert.ToBase64String(new byte[16]) },
            { "wrong length", Convert.ToBase64String(new byte[15]) },
            { "wrong key", otherKey },
            { "not json", CryptographyExtension.EncryptWithAES("not json at all") },
            { "json of another kind", CryptographyExtension.EncryptWithAES("{\"Coins\":\"many\"}") },
            { "a json array", CryptographyExtension.EncryptWithAES("[]") },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_fails_the_load_and_is_kept_aside(string why, string content)
    {
        // Each case must end the same way: no record, a load error, and the original bytes moved
        // unchanged to the ".bad1" name.
        File.WriteAllText(SavePath, content, Encoding.ASCII);

        var (error, record) = Load();

        Assert.True(record is null, why);
        Assert.Equal(ActionException.LOAD_DATA_ERROR, error!.ErrorCode);
        Assert.False(File.Exists(SavePath));
        Assert.Equal(content, File.ReadAllText(SavePath + ".bad1", Encoding.ASCII));

        // The new record the game then starts is saved beside the kept file, not over it.
        _store.Save(User, new ProgressRecord { Coins = 30 }, null);
        Assert.True(File.Exists(SavePath));
        Assert.Equal(content, File.ReadAllText(SavePath + ".bad1", Encoding.ASCII));
    }

    [Fact]
    public void A_file_far_past_any_record_is_kept_aside_unread_and_the_new_record_saves()
    {
        using (var huge = File.Create(SavePath))
            huge.SetLength(3L << 30); // sparse: no disk and no time

        var (error, record) = Load();

        Assert.Null(record);
        Assert.Equal(ActionException.LOAD_DATA_ERROR, error!.ErrorCode);
        // The full length shows that the file was moved whole, not cut down or rewritten.
        Assert.Equal(3L << 30, new FileInfo(SavePath + ".bad1").Length);
        _store.SetStoreDirty(User, true);
        _store.Save(User, new ProgressRecord { Coins = 30 }, null);
        Assert.Equal(30, Load().Record!.Coins);
    }

    [Fact]
    public void A_clear_flag_saves_nothing_and_calls_nothing()
    {
        var record = ProgressRecord.Sample(1);
        // Has to come after Sample, whose property writes raise the flag; otherwise the save below
        // would go ahead.
        _store.SetStoreDirty(User, false);
        var called = false;

        _store.Save(User, record, _ => called = true);

        Assert.False(called);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void A_record_just_read_counts_as_changed_and_is_written_at_once()
    {
        _store.Save(User, ProgressRecord.Sample(1), null);
        File.Delete(SavePath);

        File.WriteAllText(SavePath, CryptographyExtension.EncryptWithAES("{\"Coins\":7}"), Encoding.ASCII);
        // Lowered just before the load, so the raised flag checked afterwards can only come from
        // reading the record.
        _store.SetStoreDirty(User, false);
        var (_, record) = Load();

        Assert.True(_store.GetStoreDirty(User));
        _store.Save(User, record!, null);
        Assert.Equal(7, Load().Record!.Coins);
    }

    [Theory]
    [InlineData(false, "Cannot save null T here!")]
    [InlineData(true, "Data Store has not been initialized")]
    public void Refused_saves_report_code_2(bool uninitialised, string message)
    {
        var store = uninitialised ? new DataStore() : _store;
        // The flag has to be up for the refusal to be seen, since a save with a clear flag returns
        // without calling back.
        store.SetStoreDirty(User, true);
        ActionException? error = null;

        store.Save<ProgressRecord>(User, uninitialised ? new ProgressRecord() : null!, e => error = e);

        Assert.Equal(ActionException.SAVE_DATA_ERROR, error!.ErrorCode);
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_failed_write_raises_the_flag_again_so_the_next_save_retries()
    {
        var failing = new FailingStoreService();
        _store.SetStoreService(User, failing);
        var record = ProgressRecord.Sample(1);
        ActionException? error = null;

        _store.Save(User, record, e => error = e);
        // Nothing changes the record between the two saves, so the second reaches the service only
        // because the failed write raised the flag again. That is why Saves ends at 2.
        _store.Save(User, record, null);

        Assert.Equal(ActionException.SAVE_DATA_ERROR, error!.ErrorCode);
        Assert.True(_store.GetStoreDirty(User));
        Assert.Equal(2, failing.Saves);
    }

    [Fact]
    public void A_change_made_while_a_write_is_in_flight_reaches_the_next_save()
    {
        // Wraps a real service on the same folder and file name, so the bytes let through the gate
        // can be loaded back.
        using var gated = new GatedStoreService(new LocalStoreService(_folder.Path, "local_user_data"));
        _store.SetStoreService(User, gated);
        var worker = new BasicBackgroundWorker(null);
        var record = ProgressRecord.Sample(5);

        Assert.True(_store.SaveAsync(User, record, worker, null));
        // Makes sure the first write is under way before the record changes; otherwise the test
        // might not cover a change during a write.
        Assert.True(gated.WaitUntilWriting());
        record.Coins = 999;
        // Changes an entry inside the list without assigning Levels, so nested edits have to reach
        // the second snapshot too.
        record.Levels[0].StarNum = 3;
        // Queued behind the blocked write, so its newer snapshot is written last and is what the
        // file ends up holding.
        Assert.True(_store.SaveAsync(User, record, worker, null));
        gated.Open();

        Assert.True(worker.Drain(TimeSpan.FromSeconds(30)));
        var loaded = Load().Record!;
        Assert.Equal(999, loaded.Coins);
        Assert.Equal(3, loaded.Levels[0].StarNum);
    }

    [Fact]
    public void The_snapshot_is_the_record_as_it_stood_when_the_save_was_asked()
    {
        using var gated = new GatedStoreService(new LocalStoreService(_folder.Path, "local_user_data"));
        _store.SetStoreService(User, gated);
        var worker = new BasicBackgroundWorker(null);
        var record = ProgressRecord.Sample(2);
        record.Coins = 1;

        _store.SaveAsync(User, record, worker, null);
        // The worker is held at the gate or hasn't begun, so nothing has reached the file yet; the
        // expected 1 can come only from the snapshot.
        record.Coins = 2;
        gated.Open();

        Assert.True(worker.Drain(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, Load().Record!.Coins);
        // The first write finishes after Coins became 2 and must not clear the flag, or the newer
        // value would never be saved.
        Assert.True(_store.GetStoreDirty(User));
    }

    private (ActionException? Error, ProgressRecord? Record) Load()
    {
        ActionException? error = null;
        ProgressRecord? record = null;
        var called = false;
        // Despite the method's name, the callback has to run before LoadAsync returns, which the
        // check on called enforces. That lets the tests use the result straight away.
        _store.LoadAsync<ProgressRecord>(User, (e, r) =>
        {
            called = true;
            error = e;
            record = r;
        });
        Assert.True(called);
        return (error, record);
    }
}
