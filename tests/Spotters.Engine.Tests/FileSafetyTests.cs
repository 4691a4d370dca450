/*
 * Checks how files in the data folder are written, read, claimed and cleaned up, working on real
 * files in a temporary folder that each test gets anew and deletes at the end. The write tests set
 * AtomicFile against a competing writer and a constant reader; the claim tests take a folder twice
 * or at an impossible path. The size tests use files over the limits to show that they are
 * refused, or cut down to the values worth keeping, without being loaded whole.
 */
using System.Text;
using Spotters.Engine.Platform;

namespace Spotters.Engine.Tests;

/// <summary>Whole-file writes and reads, and the claim on a data folder, when more than one writer or a huge file is about.</summary>
public sealed class FileSafetyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spotters-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AWriteNeverGoesThroughAnotherWritersTemporaryFile()
    {
        var path = Path.Combine(_dir, "local_user_data");
        File.WriteAllText(path, "good");

        // Another writer is half-way through its own write under the name a shared scheme would pick.
        using (var other = new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None))
        {
            other.Write("half"u8);
            other.Flush();
            AtomicFile.WriteAllBytes(path, "mine"u8);
        }

        Assert.Equal("mine", File.ReadAllText(path));
        Assert.Equal("half", File.ReadAllText(path + ".tmp"));
        // The pattern needs another part between the name and .tmp, so the other writer's
        // local_user_data.tmp does not match; only a leftover of the write under test would.
        Assert.Empty(Directory.GetFiles(_dir, "local_user_data.*.tmp"));
    }

    [Fact]
    public async Task TwoWritersAtOnceOnlyEverPublishWholeFiles()
    {
        var path = Path.Combine(_dir, "preferences.json");
        // The prefix is at most six characters ("1:149:"), followed by 3000 copies of the writer's
        // letter, a or b. Index 3000 therefore falls within the letters of a whole file, and must
        // equal the last character.
        byte[] Payload(int writer, int n) => Encoding.ASCII.GetBytes($"{writer}:{n}:" + new string((char)('a' + writer), 3000));
        // The file has to exist before the reader starts, because ReadAllText throws on a missing
        // one and would fail the reader's task.
        AtomicFile.WriteAllBytes(path, Payload(0, 0));
        using var stop = new CancellationTokenSource();
        var torn = 0;
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                var text = File.ReadAllText(path);
                // A short text means a cut file, and two different letters mean a mix of both
                // writers. The length is tested first, which keeps index 3000 in range.
                if (text.Length < 3000 || text[^1] != text[^3000])
                    Interlocked.Increment(ref torn);
            }
        }, TestContext.Current.CancellationToken);

        var writers = Enumerable.Range(0, 2).Select(w => Task.Run(() =>
        {
            for (var n = 0; n < 150; n++)
                AtomicFile.WriteAllBytes(path, Payload(w, n));
        }, TestContext.Current.CancellationToken)).ToArray();
        await Task.WhenAll(writers);
        // The reader is stopped only after both writers finish, so it runs alongside the writes;
        // awaiting it also brings out any exception it met.
        await stop.CancelAsync();
        await reader;

        Assert.Equal(0, torn);
        // Each writer publishes in order, so the last file in place is number 149 of one writer or
        // the other; which one depends on timing.
        Assert.Contains(File.ReadAllText(path), new[] { Encoding.ASCII.GetString(Payload(0, 149)), Encoding.ASCII.GetString(Payload(1, 149)) });
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void ADataFolderIsHeldByOneClaimAtATime()
    {
        var root = Path.Combine(_dir, "data");
        // The claim lasts as long as the returned object: a second attempt inside this block gets
        // null even in the same process, and disposing it frees the folder for the attempt after
        // the block.
        using (var first = DataFolderLock.TryAcquire(root, out var claim, out _))
        {
            Assert.NotNull(first);
            Assert.Equal(DataFolderClaim.Claimed, claim);

            Assert.Null(DataFolderLock.TryAcquire(root, out claim, out var problem));
            Assert.Equal(DataFolderClaim.InUse, claim);
            Assert.Contains("in use", problem, StringComparison.Ordinal);
        }

        using var again = DataFolderLock.TryAcquire(root, out var later, out _);
        Assert.Equal(DataFolderClaim.Claimed, later);
    }

    /// <summary>
    /// The first path is itself a file, and the second has a file as its parent, so neither can
    /// become a directory.
    /// </summary>
    [Theory]
    [InlineData("a-file")]
    [InlineData("a-file/below")]
    public void AFolderThatCannotBeCreatedIsUnusable(string relative)
    {
        File.WriteAllText(Path.Combine(_dir, "a-file"), "x");
        Assert.Null(DataFolderLock.TryAcquire(Path.Combine(_dir, relative), out var claim, out var problem));
        Assert.Equal(DataFolderClaim.Unusable, claim);
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void AFileOverItsLimitIsRefusedBeforeAnythingIsRead()
    {
        var path = Path.Combine(_dir, "huge");
        using (var f = File.Create(path))
            f.SetLength(3L << 30); // sparse: takes no disk

        // The limit is 8 MiB against a length of 3 GiB, which is more than an int can hold; the
        // exception has to report it as a long.
        var e = Assert.Throws<FileTooLargeException>(() => AtomicFile.ReadAllBytes(path, 8 << 20));
        Assert.Equal(3L << 30, e.Length);
        Assert.Null(AtomicFile.ReadAllBytes(Path.Combine(_dir, "missing"), 10));
        File.WriteAllBytes(path, [1, 2, 3]);
        // The limit is inclusive: three bytes pass with a limit of 3.
        Assert.Equal([1, 2, 3], AtomicFile.ReadAllBytes(path, 3));
    }

    [Fact]
    public void APreferencesFileGrownPastItsCapByOneValueKeepsEveryOtherValue()
    {
        // What an older build left: 15 MB of saved events beside the cached user and the device id.
        var path = Path.Combine(_dir, "preferences.json");
        var old = new Preferences(path);
        old.SetString("unity_local_user_info", "{\"user_id\":\"u42\"}");
        old.SetString("key_unity_qov_event_device_id", "dev-1");
        old.SetInt("level", 7);
        old.SetString("QovEventSystem.QovBehaviorEventModel_Local_Saved_Events_Key_V2", new string('e', 15 << 20));
        old.Save();
        // Saving does not enforce the cap, so the file really is over it when it is opened again
        // below.
        Assert.True(new FileInfo(path).Length > Preferences.MaxFileBytes);

        var prefs = new Preferences(path);
        Assert.Equal("{\"user_id\":\"u42\"}", prefs.GetString("unity_local_user_info"));
        Assert.Equal("dev-1", prefs.GetString("key_unity_qov_event_device_id"));
        Assert.Equal(7, prefs.GetInt("level"));
        Assert.False(prefs.HasKey("QovEventSystem.QovBehaviorEventModel_Local_Saved_Events_Key_V2"));
        // Without the large value the next save brings the file back under the cap, and the small
        // values survive that round trip.
        prefs.Save();
        Assert.True(new FileInfo(path).Length < Preferences.MaxFileBytes);
        Assert.Equal("dev-1", new Preferences(path).GetString("key_unity_qov_event_device_id"));
    }

    [Fact]
    public void OnlyTheTemporaryFilesOfUnfinishedWritesAreCleared()
    {
        var sub = Directory.CreateDirectory(Path.Combine(_dir, "server")).FullName;
        // A stale name ends in a dot, 32 lowercase hex digits and .tmp. The second lies in a
        // subfolder, so the sweep has to go below the root.
        string[] stale = [Path.Combine(_dir, "preferences.json.0123456789abcdef0123456789abcdef.tmp"), Path.Combine(sub, "save.ffffffffffffffffffffffffffffffff.tmp")];
        // These must stay: a .tmp without the hex part, one whose hex digits are uppercase, and an
        // ordinary file.
        string[] kept = [Path.Combine(_dir, "notes.tmp"), Path.Combine(_dir, "x.0123456789ABCDEF0123456789ABCDEF.tmp"), Path.Combine(_dir, "preferences.json")];
        foreach (var file in stale.Concat(kept))
            File.WriteAllText(file, "x");

        Assert.Equal(2, AtomicFile.RemoveStaleTemporaries(_dir));
        Assert.All(stale, f => Assert.False(File.Exists(f)));
        Assert.All(kept, f => Assert.True(File.Exists(f)));
    }

    [Fact]
    public void HugePreferencesAndBundleFilesAreNotReadIntoMemory()
    {
        // This is 1,610,612,736 bytes, still within the size of a byte array, so a careless read
        // would really try to allocate it and show up in the count.
        const long Huge = 3L << 29; // 1.5 GiB, sparse
        var prefsPath = Path.Combine(_dir, "preferences.json");
        var bundlePath = Path.Combine(_dir, "levelinfo");
        foreach (var path in new[] { prefsPath, bundlePath })
        {
            using var f = File.Create(path);
            f.SetLength(Huge);
        }

        Preferences? prefs = null;
        var allocated = AllocatedWhile(() => prefs = new Preferences(prefsPath));
        Assert.True(allocated < 1 << 20, $"{allocated} bytes allocated to open the preferences");
        Assert.False(prefs!.HasKey("anything"));
        // The oversized file is kept at its full length under .bad1, which leaves the original
        // name free for the save that follows.
        Assert.Equal(Huge, new FileInfo(prefsPath + ".bad1").Length);
        prefs.SetInt("k", 1);
        prefs.Save();
        Assert.Equal(1, new Preferences(prefsPath).GetInt("k"));

        AssetBundle? bundle = null;
        allocated = AllocatedWhile(() => bundle = AssetBundle.LoadFromFile(bundlePath));
        Assert.True(allocated < 1 << 20, $"{allocated} bytes allocated to refuse the bundle");
        Assert.Null(bundle);

        var folder = new DataFolder(_dir);
        // The same huge file that makes the bundle loader return null makes this reader throw,
        // while a missing file gives null.
        Assert.Throws<FileTooLargeException>(() => folder.ReadAllText("levelinfo"));
        Assert.Null(folder.ReadAllBytes("missing"));
    }

    /// <summary>
    /// Counts only what the calling thread allocates, so work the action handed to another thread
    /// would not be seen.
    /// </summary>
    private static long AllocatedWhile(Action action) => Allocations.During(action);
}
