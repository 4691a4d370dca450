/*
 * Checks the server's content routes over real HTTP: that the addresses the game builds reach the
 * right files, that paths outside the tree are refused, and that injected faults hit the named
 * route. Each test case gets its own server over the shared content tree, so request counts and
 * faults do not carry over. Addresses come from AssetServer.GetDownloadEncryptStr and disk names
 * from DownloadNames.FileToken, which ties the game's naming to the content builder's.
 */
using System.Globalization;
using System.Net;
using Spotters.Content.Formats;
using Spotters.Content.Tables;
using Spotters.Game.Services;
using Spotters.Server.Hooks;

namespace Spotters.Server.Tests.Content;

public sealed class ContentRouteTests : IAsyncLifetime
{
    private readonly TempDir _dir = new();
    private readonly HttpClient _http = new();
    private LocalServer _server = null!;

    public async ValueTask InitializeAsync() => _server = await SharedContent.StartServer(_dir.Sub("server"));

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Both roots are checked against the same folder on disk.
    /// </summary>
    public static TheoryData<string> Roots => ["/android/", "/dev/android/"];

    [Theory]
    [MemberData(nameof(Roots))]
    public async Task EveryFileIsServedAtTheAddressTheGameAsksFor(string root)
    {
        var android = SharedContent.Android;
        var id = SharedContent.FirstPicture.ToString(CultureInfo.InvariantCulture);
        // Pairs the address asked for with the file expected to answer it. The order matters: the
        // picture record at index 1 is fetched again below.
        var files = new List<(string Url, string Disk)>
        {
            ($"{ContentBuilder.DefaultAppVersion}/{AssetServer.GetDownloadEncryptStr("version")}_version", $"{ContentBuilder.DefaultAppVersion}/{DownloadNames.FileToken("version", SharedContent.Keys.NameKey)}_version"),
            ($"encryptimageinfos/{id}_{AssetServer.GetDownloadEncryptStr(id)}.bytes", $"encryptimageinfos/{id}_{DownloadNames.FileToken(id, SharedContent.Keys.NameKey)}.bytes"),
            ($"encrypttextures/{id}_{AssetServer.GetDownloadEncryptStr(id)}", $"encrypttextures/{id}_{DownloadNames.FileToken(id, SharedContent.Keys.NameKey)}"),
        };
        files.AddRange(DownloadTables.Names.Select(n => ($"{ContentBuilder.DefaultAppVersion}/{AssetServer.GetDownloadEncryptStr(n)}_{n}", $"{ContentBuilder.DefaultAppVersion}/{DownloadNames.FileToken(n, SharedContent.Keys.NameKey)}_{n}")));

        foreach (var (url, disk) in files)
        {
            // The token on disk holds a percent sign, which the address carries as "%25". The
            // server must decode once: decoding twice, or not at all, would look for another name.
            Assert.Contains("%25", url, StringComparison.Ordinal);
            var body = await _http.GetByteArrayAsync(new Uri(_server.BaseUrl, root + url), TestContext.Current.CancellationToken);
            Assert.Equal(await File.ReadAllBytesAsync(Path.Combine(android, disk), TestContext.Current.CancellationToken), body);
        }

        // Pictures are enciphered with the key the backend hands out.
        var record = await _http.GetByteArrayAsync(new Uri(_server.BaseUrl, root + files[1].Url), TestContext.Current.CancellationToken);
        // Equal bytes alone would not show which key the file was enciphered with; reading back
        // the right id does.
        Assert.Equal(SharedContent.FirstPicture, PictureRecord.Read(ContentCipher.Decrypt(record, TestSettings.Server.PictureKey)).Id);
    }

    /// <summary>
    /// Covers encoded slashes, dots and backslashes, a path one level too deep, and well-formed
    /// names with no file. For example "..%2f..%2fcontent.stamp" decodes to "../../content.stamp",
    /// which from android/1.0.0 lands on the stamp in the root.
    /// </summary>
    [Theory]
    [InlineData("/android/1.0.0/..%2f..%2fcontent.stamp")]
    [InlineData("/android/%2e%2e/content.stamp")]
    [InlineData("/android/..%5c..%5ccontent.stamp")]
    [InlineData("/android/1.0.0/%2e%2e/%2e%2e/content.stamp")]
    [InlineData("/android/1.0.0/a/b")]
    [InlineData("/android/content.stamp")]
    [InlineData("/dev/android/%252e%252e/x")]
    [InlineData("/android/1.0.0/nothing_here")]
    [InlineData("/android/encrypttextures/1_x")]
    public async Task NamesThatLeaveTheTreeOrDoNotExistAreRefused(string rawPath)
    {
        // The stamp beside "android/" is what a walk out of the tree would reach.
        Assert.True(File.Exists(Path.Combine(SharedContent.Root, "content.stamp")));
        // Sent over a bare socket because HttpClient's Uri would fold the dot segments before
        // sending. Both codes count as a refusal, whether the path is rejected as malformed or
        // simply not found.
        Assert.Contains(await SharedContent.RawGetStatus(_server, rawPath), new[] { 400, 404 });
    }

    /// <summary>
    /// The braces stand for tokens that are computed at run time and so cannot be written in an
    /// attribute.
    /// </summary>
    [Theory]
    [InlineData("content_version", "1.0.0/{version}_version")]
    [InlineData("content_config", "1.0.0/{levelinfo}_levelinfo")]
    [InlineData("picture_info", "encryptimageinfos/{id}_{idtoken}.bytes")]
    [InlineData("picture_bundle", "encrypttextures/{id}_{idtoken}")]
    public async Task FaultsApplyPerContentRoute(string route, string path)
    {
        var id = SharedContent.FirstPicture.ToString(CultureInfo.InvariantCulture);
        // The order of replacements is free, as "{id}" with its closing brace does not match
        // inside "{idtoken}".
        var url = new Uri(_server.BaseUrl, "/android/" + path
            .Replace("{version}", AssetServer.GetDownloadEncryptStr("version"), StringComparison.Ordinal)
            .Replace("{levelinfo}", AssetServer.GetDownloadEncryptStr("levelinfo"), StringComparison.Ordinal)
            .Replace("{idtoken}", AssetServer.GetDownloadEncryptStr(id), StringComparison.Ordinal)
            .Replace("{id}", id, StringComparison.Ordinal));
        // With a count of 1 the fault is used up by the first request, so the second one gets the
        // file.
        _server.Hooks.SetFault(route, new Fault(FaultKind.Status, 503, Count: 1));

        using (var faulted = await _http.GetAsync(url, TestContext.Current.CancellationToken))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, faulted.StatusCode);
        using (var clean = await _http.GetAsync(url, TestContext.Current.CancellationToken))
            Assert.Equal(HttpStatusCode.OK, clean.StatusCode);
        // The faulted request is logged too, and both entries carry the route name, which shows
        // that the path maps to that route.
        Assert.Equal(2, _server.Requests(route));
    }
}
