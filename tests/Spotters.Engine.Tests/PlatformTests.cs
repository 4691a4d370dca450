/*
 * Exercises the platform services: saved preferences, the data folder's name check, asset bundles
 * and their manifest, clip lengths and HTTP requests. File tests work in a temporary directory
 * that Dispose deletes. HTTP outcomes come back through the world's dispatcher, so those tests
 * must keep running frames until the operation is done. CannedHandler and EndlessStream stand in
 * for servers that answer, fail, hang or never stop sending.
 */
using System.Net;
using System.Text;
using Spotters.Engine.Audio;
using Spotters.Engine.Hosting;
using Spotters.Engine.Platform;

namespace Spotters.Engine.Tests;

public sealed class PlatformTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so tests that use
    /// the same file name do not meet.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spotters-engine-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void PreferencesKeepTypedValuesAcrossASave()
    {
        var path = Path.Combine(_dir, "prefs.json");
        var prefs = new Preferences(path);
        prefs.SetInt("GAME_UTC_TIME_OFFSET", -7200000);
        prefs.SetFloat("volume", 0.35f);
        prefs.SetString("local_user_group", "group_1 \"quoted\" ünïcode");
        Assert.False(File.Exists(path), "nothing is written before an explicit save");
        prefs.Save();

        // A second instance on the same path has to take its values from the saved file.
        var again = new Preferences(path);
        Assert.Equal(-7200000, again.GetInt("GAME_UTC_TIME_OFFSET"));
        Assert.Equal(0.35f, again.GetFloat("volume"));
        Assert.Equal("group_1 \"quoted\" ünïcode", again.GetString("local_user_group"));
        // The value was stored as a float, so asking for an int gives the caller's default, not a
        // converted 0.
        Assert.Equal(7, again.GetInt("volume", 7));
        Assert.Equal("x", again.GetString("missing", "x"));
        // Loading and reading do not count as changes.
        Assert.False(again.IsDirty);
    }

    [Fact]
    public void ATornWriteLeavesTheOldFileReadable()
    {
        var path = Path.Combine(_dir, "prefs.json");
        var prefs = new Preferences(path);
        prefs.SetInt("level", 12);
        prefs.Save();

        // A crash while the next save was being written leaves only a partial temporary file.
        File.WriteAllText(path + ".tmp", "{\"level\":{\"in");
        // The real file still holds 12, and the partial temporary file beside it must not be read
        // in its place.
        var reloaded = new Preferences(path);
        Assert.Equal(12, reloaded.GetInt("level"));

        reloaded.SetInt("level", 13);
        // The leftover temporary file must not stand in the way of the next save either.
        reloaded.Save();
        Assert.Equal(13, new Preferences(path).GetInt("level"));
    }

    [Fact]
    public void AnUnreadableFileIsMovedAsideNotOverwritten()
    {
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "not json at all");
        var prefs = new Preferences(path);
        Assert.False(prefs.HasKey("anything"));
        // Loading itself moves the bad file, content intact, and starts with no keys, so the save
        // below cannot destroy what was there.
        Assert.Equal("not json at all", File.ReadAllText(path + ".bad1"));
        prefs.SetInt("k", 1);
        prefs.Save();
        Assert.Equal(1, new Preferences(path).GetInt("k"));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    public void TheDataFolderRefusesNamesThatLeaveIt(string name)
    {
        // The last case enters one folder and climbs two, so it ends above the root although it
        // does not start with a parent step.
        var folder = new DataFolder(_dir);
        Assert.Throws<ArgumentException>(() => folder.PathOf(name));
    }

    [Fact]
    public void BundlesFindAssetsByNameWithOrWithoutExtension()
    {
        var bytes = AssetBundle.Build([new("0.png", [1, 2, 3]), new("version", Encoding.UTF8.GetBytes("levelinfo:abc"))]);
        var bundle = AssetBundle.LoadFromMemory(bytes, "pic")!;
        Assert.Equal([1, 2, 3], bundle.LoadBytes("0"));
        // Both the extension and the case of the name may differ from the stored "0.png".
        Assert.Equal([1, 2, 3], bundle.LoadBytes("0.PNG"));
        Assert.Equal("levelinfo:abc", bundle.LoadText("version"));
        Assert.Null(bundle.LoadBytes("1"));
        // Foreign bytes and a bundle cut in half both give null instead of an exception or a
        // partly filled bundle.
        Assert.Null(AssetBundle.LoadFromMemory([1, 2, 3, 4], "garbage"));
        Assert.Null(AssetBundle.LoadFromMemory(bytes[..(bytes.Length / 2)], "truncated"));
    }

    [Fact]
    public void TheBundleManifestListsDependenciesAtAllLevelsAndItsVariants()
    {
        // The manifest is written to JSON and parsed back, so the checks below cover both
        // directions. The entries hold a loop: ui needs art, and art needs ui.
        var manifest = AssetBundleManifest.Parse(new AssetBundleManifest(
        [
            new("ui", "h1", ["art", "sound"]),
            new("art", "h2", ["base", "ui"]),
            new("sound", "h3", ["base"]),
            new("base", "h4", []),
            new("pics.hd", "h5", []),
            new("pics.sd", "h6", []),
        ]).ToJson())!;

        // Direct dependencies come first, then theirs, each once: art and sound, then base. The
        // loop leads back to ui, which is not listed as its own dependency.
        Assert.Equal(["art", "sound", "base"], manifest.GetAllDependencies("ui"));
        Assert.Equal(["base", "ui", "sound"], manifest.GetAllDependencies("art"));
        Assert.Empty(manifest.GetAllDependencies("unknown"));
        // A variant is told by the dot in the bundle's name.
        Assert.Equal(["pics.hd", "pics.sd"], manifest.GetAllAssetBundlesWithVariant());
        Assert.Equal("h2", manifest.GetAssetBundleHash("art"));
        // An entry with nothing but a hash spoils the whole manifest, as bytes that are not JSON
        // do.
        Assert.Null(AssetBundleManifest.Parse("{\"bundles\":[{\"hash\":\"x\"}]}"u8.ToArray()));
        Assert.Null(AssetBundleManifest.Parse([1, 2, 3]));
    }

    [Fact]
    public void TheNullAudioBackendKnowsAClipsLength()
    {
        var wav = new byte[44 + 22050 * 2];
        "RIFF"u8.CopyTo(wav);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BitConverter.TryWriteBytes(wav.AsSpan(16), 16);
        // Channel count, sample rate and sample size stay zero, so the length has to come from
        // data size over bytes per second: 44100 / 44100 = 1 second.
        BitConverter.TryWriteBytes(wav.AsSpan(28), 22050 * 2);
        "data"u8.CopyTo(wav.AsSpan(36));
        BitConverter.TryWriteBytes(wav.AsSpan(40), 22050 * 2);
        var clip = NullAudioBackend.Instance.LoadClip("tick", wav)!;
        Assert.Equal(1f, clip.Length, 3);
        // Junk still gives a clip, of length 0, so callers get an object and not null.
        Assert.Equal(0f, NullAudioBackend.Instance.LoadClip("junk", [1, 2])!.Length);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Reply
    {
        Ok,
        ServerError,
        Refused,
        Hangs,
        Endless,
        StatesHugeLength,
        ThrowsSomethingUnforeseen,
    }

    [Theory]
    [InlineData(Reply.Ok, HttpResult.Success, 200, false)]
    [InlineData(Reply.ServerError, HttpResult.ProtocolError, 500, false)]
    [InlineData(Reply.Refused, HttpResult.ConnectionError, 0, false)]
    [InlineData(Reply.Hangs, HttpResult.ConnectionError, 0, true)]
    [InlineData(Reply.Endless, HttpResult.ConnectionError, 200, false)]
    [InlineData(Reply.StatesHugeLength, HttpResult.ConnectionError, 200, false)]
    [InlineData(Reply.ThrowsSomethingUnforeseen, HttpResult.ConnectionError, 0, false)]
    public void HttpOutcomesArriveOnTheMainThreadOnce(Reply reply, HttpResult result, int code, bool timeout)
    {
        using var host = new HeadlessHost();
        // The limit is 1 << 20, or 1048576 bytes, the number the error text must name.
        using var http = new HttpService(host.World.Dispatcher, handler: new CannedHandler(reply)) { DefaultMaxResponseBytes = 1 << 20 };
        var completions = 0;
        var completedOn = -1;

        // Only the hanging reply may use up its time; the endless one must be cut off by its size long before.
        var op = http.Get("http://127.0.0.1:9/x", timeout: TimeSpan.FromMilliseconds(reply == Reply.Hangs ? 200 : 60_000));
        // No frame runs between Get and this line, so a completion delivered through the
        // dispatcher cannot be missed.
        op.Completed += _ =>
        {
            completions++;
            completedOn = Environment.CurrentManagedThreadId;
        };
        // The hanging reply needs 200 ms of real time, while headless frames may pass much faster,
        // hence the high frame limit.
        Assert.True(host.RunUntil(() => op.IsDone, maxFrames: 2_000_000));
        // Further frames would bring out a second completion.
        host.RunFrames(2);
        Assert.Equal(result, op.Result);
        // The code is 0 when no response arrived. The two oversized replies keep 200, since their
        // headers came before the body was refused.
        Assert.Equal(code, op.ResponseCode);
        Assert.Equal(timeout, op.IsTimeout);
        Assert.Equal(1, completions);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        if (reply == Reply.Ok)
            Assert.Equal("hello", op.Text);
        if (reply is Reply.Endless or Reply.StatesHugeLength)
            Assert.Contains("larger than 1048576 bytes", op.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("/relative/path")]
    [InlineData("ftp://127.0.0.1/x")]
    public void AnAddressHttpCannotUseEndsAsAConnectionError(string url)
    {
        using var host = new HeadlessHost();
        using var http = new HttpService(host.World.Dispatcher);
        // Get must not throw for an unusable address: the failure arrives through the operation,
        // like that of a refused connection.
        var op = http.Get(url, timeout: TimeSpan.FromSeconds(5));
        Assert.True(host.RunUntil(() => op.IsDone, maxFrames: 2_000_000));
        Assert.Equal(HttpResult.ConnectionError, op.Result);
        Assert.False(string.IsNullOrEmpty(op.Error));
    }

    /// <summary>
    /// Answers in place of the network; every branch ends in a response or an exception.
    /// </summary>
    private sealed class CannedHandler(Reply reply) : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            switch (reply)
            {
                case Reply.Ok:
                    return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("hello") };
                case Reply.ServerError:
                    return new HttpResponseMessage(HttpStatusCode.InternalServerError) { Content = new StringContent("oops") };
                case Reply.Refused:
                    throw new HttpRequestException("Connection refused");
                case Reply.Endless:
                    return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new EndlessStream()) };
                case Reply.StatesHugeLength:
                    var huge = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent([1, 2, 3]) };
                    // States 3 * 2^29 = 1610612736 bytes over a body of three, so only the stated
                    // length can cause the refusal.
                    huge.Content.Headers.ContentLength = 3L << 29;
                    return huge;
                case Reply.ThrowsSomethingUnforeseen:
                    // Not an exception an HTTP call is expected to raise; the operation must still
                    // end, or its caller would wait for ever.
                    throw new ArithmeticException("a fault nobody listed");
                default:
                    // Ends only by cancellation, which makes the delay throw, so the line after it
                    // is not reached.
                    await Task.Delay(Timeout.Infinite, cancellationToken);
                    throw new InvalidOperationException("unreachable");
            }
        }
    }

    /// <summary>A body that never ends, as from a server that keeps sending.</summary>
    private sealed class EndlessStream : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        /// <summary>
        /// With no length and no seeking, StreamContent cannot state a Content-Length, so the limit
        /// must be enforced by counting bytes as they are read.
        /// </summary>
        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        /// <summary>
        /// Fills all the room it is given and never returns 0, which would mean the end of the
        /// body. The asynchronous reads inherited from Stream end up here too.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            buffer.AsSpan(offset, count).Fill((byte)' ');
            return count;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
