/*
 * Plays FacebookService.GetFBHead against the local server and checks whether a picture comes from
 * memory, from a FBHeadTexture_ file in the data folder or from the graph host. A call that can't
 * answer from memory returns null, and the picture follows through an event that Listen collects
 * into a list. The tests ask, run the game until something arrives, then compare that list with
 * the server's request log and the stored file. After a restart they fetch the service and call
 * Listen again, because the handler belongs to the instance it was added to.
 */
using Spotters.Content.Social;
using Spotters.Engine.Rendering;
using Spotters.Game.Meta.Social;
using Spotters.PlayTests.Harness;
using Spotters.Server.Hooks;

namespace Spotters.PlayTests.Social;

/// <summary>Profile pictures from memory, the data folder and the graph host, on the real game against the local server.</summary>
[Collection(PlayCollection.Name)]
public sealed class ProfilePictureTests
{
    // An account bound on the server that no screen of the game asks for, so only the test's own asks reach it.
    private const string Robot = "4242424242";

    [Fact]
    public void TenAsksMakeOneDownloadThenTheStoredFileLoadsOncePerAskAndMemoryAnswersAfter()
    {
        using var play = new PlayTest();
        play.StartUp();
        var pictures = Listen(play);
        var service = FacebookService.Instance;

        // The ten asks carry user ids 1 to 10 for one account, so the id in the single event shows
        // which ask it answers.
        for (var row = 0; row < 10; row++)
            Assert.Null(service.GetFBHead(row + 1, Robot, true, false));
        play.RunUntil(() => pictures.Count > 0, "the picture to arrive");
        // The extra frames give a second request or event the chance to show up before they are
        // counted.
        play.RunFrames(5);

        // One request for ten asks; its one event goes to the first asker, and the picture is kept and stored.
        Assert.Equal(1, PictureRequests(play, Robot));
        var (userId, snsId, head) = Assert.Single(pictures);
        Assert.Equal((1, Robot), (userId, snsId));
        // User id 3 got no event of its own, yet receives the same object: memory goes by account,
        // not by who asks.
        Assert.Same(head, service.GetFBHead(3, Robot, true, false));
        play.RunUntil(() => File.Exists(Path.Combine(play.DataDir, "FBHeadTexture_" + Robot)), "the picture to be stored", 5);

        // Next run: the file, not the graph. Ten asks before it is in memory queue ten loads, each announced.
        play.Quit();
        play.StartUp();
        pictures = Listen(play);
        service = FacebookService.Instance;
        // Taken after the restart, so the comparison at the end covers only what the asks of this
        // run add.
        var (before, downloads) = (PictureRequests(play, Robot), service.DownloadsStarted);
        for (var row = 0; row < 10; row++)
            Assert.Null(service.GetFBHead(row, Robot, true, false));
        Assert.Equal(10, service.QueuedFileLoads);
        play.RunUntil(() => service.QueuedFileLoads == 0, "the file loads to run");
        // The events keep the order of the asks, 0 to 9, and carry one shared texture although ten
        // loads were queued.
        Assert.Equal(Enumerable.Range(0, 10), pictures.Select(p => p.UserId));
        Assert.All(pictures, p => Assert.Same(pictures[0].Head, p.Head));
        Assert.Same(pictures[0].Head, service.GetFBHead(0, Robot, true, false));
        Assert.Equal((before, downloads), (PictureRequests(play, Robot), service.DownloadsStarted));
    }

    [Fact]
    public void AFailedDownloadIsNotRetriedInTheRunButIsAtTheNextStart()
    {
        using var play = new PlayTest();
        play.StartUp();
        var pictures = Listen(play);
        // The fault stays in force until ClearFaults, so a second request would fail too; the
        // retry is ruled out by the request count, not by the missing picture.
        play.Server.Hooks.SetFault("graph_picture", new Fault(FaultKind.Status, 503));
        var before = PictureRequests(play, Robot);

        Assert.Null(FacebookService.Instance.GetFBHead(1, Robot, true, false));
        // The request shows in the log before its reply has been dealt with. Running on lets the
        // failure reach the service, so the next asks come after it and not during the download.
        play.RunUntil(() => PictureRequests(play, Robot) > before, "the request").Run(1);
        Assert.Null(FacebookService.Instance.GetFBHead(1, Robot, true, false));
        // Even an ask with the last argument true, which otherwise forces a download, sends
        // nothing after a failure: the count stays at before + 1.
        Assert.Null(FacebookService.Instance.GetFBHead(2, Robot, true, true));
        play.Run(1);

        Assert.Empty(pictures);
        Assert.Equal(before + 1, PictureRequests(play, Robot));

        play.Server.Hooks.ClearFaults();
        play.Quit();
        play.StartUp();
        pictures = Listen(play);
        Assert.Null(FacebookService.Instance.GetFBHead(1, Robot, true, false));
        play.RunUntil(() => pictures.Count == 1, "the picture at the next start");
    }

    /// <summary>
    /// The last case sets a length of 64 &lt;&lt; 20, which is 67,108,864.
    /// </summary>
    [Theory]
    [InlineData(FaultKind.Body, "{\"not\":\"a picture\"}", 0L)]
    [InlineData(FaultKind.Endless, null, 0L)]
    [InlineData(FaultKind.Endless, null, 64L << 20)]
    public void AReplyThatIsNoPictureOrTooBigGivesNoneAndNoFile(FaultKind kind, string? body, long length)
    {
        using var play = new PlayTest();
        play.StartUp();
        var pictures = Listen(play);
        play.Server.Hooks.SetFault("graph_picture", new Fault(kind, Body: body, Length: length));
        var before = PictureRequests(play, Robot);

        Assert.Null(FacebookService.Instance.GetFBHead(1, Robot, true, false));
        play.RunUntil(() => PictureRequests(play, Robot) > before, "the request").Run(2);

        Assert.Empty(pictures);
        Assert.Null(FacebookService.Instance.GetFBHead(1, Robot, false, false));
        Assert.False(File.Exists(Path.Combine(play.DataDir, "FBHeadTexture_" + Robot)));
        // Only the reply with a wrong body is checked for the log line; the endless replies are
        // checked just for leaving no picture and no file.
        if (kind == FaultKind.Body)
            Assert.Contains(play.LogLines, l => l.Contains("Check Url,Url is wrong,url:" + FacebookService.Instance.PictureUrl(Robot), StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../preferences.json")]
    [InlineData("a/b")]
    [InlineData("100000007919?type=small&x=")]
    [InlineData("x y")]
    public void AnIdThatIsNoPlainAccountIdReadsNoFileAndAsksNoHost(string snsId)
    {
        using var play = new PlayTest();
        play.StartUp();
        var pictures = Listen(play);
        // A file now exists under the very name the id "x y" would lead to, so zero queued loads
        // means the id was turned down, not that the file was missing.
        File.WriteAllBytes(Path.Combine(play.DataDir, "FBHeadTexture_x y"), File.ReadAllBytes(Path.Combine(play.DataDir, "preferences.json")));
        var service = FacebookService.Instance;
        var downloads = service.DownloadsStarted;

        Assert.Null(service.GetFBHead(1, snsId, true, false));
        // The forced ask takes another way past memory and file, so it has to turn down the id as
        // well.
        Assert.Null(service.GetFBHead(1, snsId, true, true));

        Assert.Equal((0, downloads), (service.QueuedFileLoads, service.DownloadsStarted));
        play.Run(1);
        Assert.Empty(pictures);

        // A plain id next to it is fetched, escaped into the address.
        Assert.Null(service.GetFBHead(1, "Ab-9_z", true, false));
        Assert.Equal(play.Address + "/graph/Ab-9_z/picture?type=large", service.PictureUrl("Ab-9_z"));
        // The counter rises within the call itself; no frame has run since the ask.
        Assert.Equal(downloads + 1, service.DownloadsStarted);
    }

    [Fact]
    public void AForcedDownloadRewritesTheFileAndAnnouncesWhileMemoryKeepsTheFirstPicture()
    {
        using var play = new PlayTest();
        play.StartUp();
        var pictures = Listen(play);
        var service = FacebookService.Instance;
        var file = Path.Combine(play.DataDir, "FBHeadTexture_" + Robot);
        // The file is given another account's picture, so the stored and the downloaded one can be
        // told apart by their bytes.
        File.WriteAllBytes(file, SocialAccounts.Picture(SocialAccounts.UserAccountId(8)));
        Assert.Null(service.GetFBHead(1, Robot, false, false));
        play.RunUntil(() => pictures.Count == 1, "the stored picture");
        var stored = pictures[0].Head;

        // Memory already holds a picture here, but a forced ask still returns null and delivers
        // the new one through the event.
        Assert.Null(service.GetFBHead(0, Robot, true, true));
        play.RunUntil(() => pictures.Count == 2, "the downloaded picture");

        Assert.NotSame(stored, pictures[1].Head);
        Assert.Same(stored, service.GetFBHead(1, Robot, true, false));
        // The event can come before the file is written, so the bytes are polled. In the end the
        // file holds the new picture while memory still answers with the old one, as the line
        // above shows.
        play.RunUntil(() => File.ReadAllBytes(file).AsSpan().SequenceEqual(SocialAccounts.Picture(Robot)), "the new picture to be stored", 5);
    }

    /// <summary>The pictures announced for <paramref name="snsId"/> (the main screen asks for others of its own); the
    /// test account is bound on the server first, so the graph knows it.</summary>
    internal static List<(int UserId, string SnsId, ITexture Head)> Listen(PlayTest play, string? snsId = null)
    {
        play.World.MakeCurrent();
        // The server keeps the account with its "facebook_" prefix, while GetFBHead and the graph
        // path use the bare number. Robot is bound here whichever snsId the caller listens for.
        play.Server.Users.SetSnsAccount(Spotters.Game.VrelClient.VrelUserInfoCache.Instance.CurrentUser.user_id!, "facebook_" + Robot, "Tester");
        snsId ??= Robot;
        var pictures = new List<(int, string, ITexture)>();
        // The returned list is live: the handler goes on adding to it while the game runs, which
        // is what lets callers wait on its Count.
        FacebookService.Instance.onLeaderBoardUserHeadDownloadEvent += (userId, id, head) =>
        {
            if (string.Equals(id, snsId, StringComparison.Ordinal))
                pictures.Add((userId, id, head));
        };
        return pictures;
    }

    /// <summary>
    /// Compares the path without its query, so the ?type=large of the picture address plays no
    /// part. The log outlives a restart of the game, so callers take a count beforehand or expect
    /// the total over all runs.
    /// </summary>
    internal static int PictureRequests(PlayTest play, string snsId) =>
        play.Server.Hooks.RequestLog.Count(r => string.Equals(r.Path, $"/graph/{snsId}/picture", StringComparison.Ordinal));
}
