/*
 * Plays the social login in its two stages: the SDK's own login, with or without a Connect sheet,
 * and then the bind on the server. A test starts the game, attaches Results, sets the server's
 * answer if needed and calls FacebookService.Login. It then checks the callback values, the stored
 * player data, the sent events and the number of "user" requests. Two states are kept apart
 * throughout: IsLoggedIn belongs to the SDK, while HasFacebookLogin records the binding and
 * decides whether the next start binds again.
 */
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.Social;
using Spotters.PlayTests.Harness;
using Spotters.Sdk.Social;
using Spotters.Server.Social;

namespace Spotters.PlayTests.Social;

/// <summary>The social login and bind of the real game: the SDK's sheet, the server's answers, the next start.</summary>
[Collection(PlayCollection.Name)]
public sealed class SocialLoginTests
{
    [Fact]
    public void TheSheetStopsGameTimeAndAContinueBindsTheAccountsNameAndIdForGood()
    {
        using var play = new PlayTest();
        play.StartUp();
        var results = Results(play);
        FacebookService.Instance.Login(FacebookService.LoginFrom.Setting);
        play.RunUntil(() => play.World.Find(ConnectSheet.RootName) is not null, "the sheet");
        var sdk = (DesktopSocialSdk)FacebookService.Instance.Sdk;
        // Account gives the id first and the name second; the tuples compared below have the name
        // first.
        var (id, name) = sdk.Account();

        Assert.Equal($"Connect as {name}?", sdk.Sheet!.Question);
        // Game time stands still while the sheet is open, yet frames go on running, so the button
        // can be tapped. The scale has to be back at 1 after the login.
        Assert.Equal(0f, play.World.Clock.TimeScale);
        play.Tap(ConnectSheet.ConnectButtonName);
        play.RunUntil(() => results.Count > 0, "the bind");

        Assert.Equal([true], results);
        Assert.Equal(1f, play.World.Clock.TimeScale);
        Assert.Equal((name, id, true), (play.User.PlayerName, play.User.FaceBookSnsId, CommonDataHelper.HasFacebookLogin));
        Assert.Equal(FacebookService.LoginFrom.Setting, FacebookService.Instance.LastLoginFrom);
        Assert.Single(play.Sent("success_login_fb"));
        // The server holds the id with its "facebook_" prefix, while the player's data holds the
        // bare account id.
        Assert.Equal("facebook_" + id, play.Server.Users.Find(Spotters.Game.VrelClient.VrelUserInfoCache.Instance.CurrentUser.user_id!)!.sns_id);

        // The next start keeps both and binds nothing again.
        play.Quit();
        // Counted after Quit and before the new start. The start sends one "user" request of its
        // own, so before + 1 means that no bind was added.
        var binds = play.Requests("user");
        play.StartUp();
        Assert.Equal((name, id), (play.User.PlayerName, play.User.FaceBookSnsId));
        Assert.True(FacebookService.Instance.IsLoggedIn);
        play.Run(2);
        // Sent no longer returns the event seen before the restart, so an empty result speaks for
        // the new run alone.
        Assert.Empty(play.Sent("success_login_fb"));
        Assert.Equal(binds + 1, play.Requests("user"));
    }

    /// <summary>
    /// In Ask mode the test has to tap Cancel on the sheet; the other two modes end the login
    /// without a tap.
    /// </summary>
    [Theory]
    [InlineData(SocialLoginMode.Ask)]
    [InlineData(SocialLoginMode.Cancel)]
    [InlineData(SocialLoginMode.Fail)]
    public void ACancelledOrFailedLoginLeavesThePlayerAsBefore(SocialLoginMode mode)
    {
        using var play = new PlayTest { SocialLogin = mode };
        play.StartUp();
        var results = Results(play);
        var (name, requests) = (play.User.PlayerName, play.Requests("user"));

        FacebookService.Instance.Login(FacebookService.LoginFrom.Setting);
        if (mode == SocialLoginMode.Ask)
            play.RunUntil(() => play.World.Find(ConnectSheet.CancelButtonName) is not null, "the sheet").Tap(ConnectSheet.CancelButtonName);
        play.Run(1);

        // A login that ends in the SDK raises no callback at all, unlike a refused bind, which
        // raises it with false.
        Assert.Empty(results);
        Assert.Null(play.World.Find(ConnectSheet.RootName));
        Assert.Equal((name, string.Empty, false, false), (play.User.PlayerName, play.User.FaceBookSnsId, CommonDataHelper.HasFacebookLogin, FacebookService.Instance.IsLoggedIn));
        Assert.Equal((requests, 1f), (play.Requests("user"), play.World.Clock.TimeScale));
    }

    [Fact]
    public void ALoginWhoseBindWasRefusedIsBoundAutomaticallyAtTheNextStart()
    {
        using var play = new PlayTest { SocialLogin = SocialLoginMode.Accept };
        play.StartUp();
        var results = Results(play);
        // Accept mode gets past the SDK without a sheet, so this answer makes the bind the only
        // stage that fails.
        play.Server.Hooks.BindAnswer = BindAnswer.Refused;
        FacebookService.Instance.Login(FacebookService.LoginFrom.Setting);
        play.RunUntil(() => results.Count > 0, "the refused bind");

        Assert.Equal([false], results);
        Assert.Single(play.Sent("fail_login_fb"));
        // The flag stays false after a refusal. No Login call follows the restart below, so the
        // bind there comes from the start itself.
        Assert.Equal(("You", false), (play.User.PlayerName, CommonDataHelper.HasFacebookLogin));

        play.Server.Hooks.BindAnswer = BindAnswer.Bound;
        play.Quit();
        play.StartUp();
        play.RunUntil(() => CommonDataHelper.HasFacebookLogin, "the automatic bind");
        var (id, name) = ((DesktopSocialSdk)FacebookService.Instance.Sdk).Account();
        Assert.Equal((name, id), (play.User.PlayerName, play.User.FaceBookSnsId));
    }

    [Theory]
    [InlineData(BindAnswer.NoSnsId)]
    [InlineData(BindAnswer.ExtraUnderscore)]
    public void ABindWithoutAUsableIdFailsYetCountsAsBoundSoNoStartBindsAgain(BindAnswer answer)
    {
        using var play = new PlayTest { SocialLogin = SocialLoginMode.Accept };
        play.StartUp();
        var results = Results(play);
        play.Server.Hooks.BindAnswer = answer;
        FacebookService.Instance.Login(FacebookService.LoginFrom.Setting);
        play.RunUntil(() => results.Count > 0, "the bind");

        Assert.Equal([false], results);
        Assert.Single(play.Sent("fail_login_fb"));
        // The opposite of a refused bind: no account id is stored, but the flag is true, and so
        // the next start sends only its own "user" request.
        Assert.Equal((string.Empty, true), (play.User.FaceBookSnsId, CommonDataHelper.HasFacebookLogin));

        play.Quit();
        var requests = play.Requests("user");
        play.StartUp().Run(2);
        Assert.Equal(requests + 1, play.Requests("user"));
    }

    [Fact]
    public void TheDebugConsoleSwitchesTheLoginAndALogoutEndsTheSdksLoginButNotTheBinding()
    {
        using var play = new PlayTest { SocialLogin = SocialLoginMode.Accept };
        play.StartUp();
        var results = Results(play);
        FacebookService.Instance.Login(FacebookService.LoginFrom.Setting);
        play.RunUntil(() => results.Count > 0, "the bind");
        Assert.True(FacebookService.Instance.IsLoggedIn);

        // Logout ends the SDK's login only; the binding flag checked below has to survive it.
        Assert.True(FacebookHelper.Instance.Logout());
        Assert.False(FacebookService.Instance.IsLoggedIn);
        Assert.True(CommonDataHelper.HasFacebookLogin);

        Assert.Equal("social login: fail", Spotters.Game.Services.Debug.GMMoudle.Call("sociallogin fail"));
        // An unknown mode gives the usage text and leaves the mode at "fail", as the login that
        // follows shows.
        Assert.StartsWith("usage", Spotters.Game.Services.Debug.GMMoudle.Call("sociallogin maybe"), StringComparison.Ordinal);
        var requests = play.Requests("user");
        FacebookService.Instance.Login(FacebookService.LoginFrom.Leaderboard);
        play.Run(1);
        // The list still holds just the true of the first login, since a login that fails in the
        // SDK raises no callback.
        Assert.Equal([true], results);
        Assert.Equal(requests, play.Requests("user"));
        Assert.False(FacebookService.Instance.IsLoggedIn);
    }

    [Fact]
    public void ThePlayersPictureIsDownloadedAgainAtTheFirstStartOfADayOnly()
    {
        using var play = new PlayTest { SocialLogin = SocialLoginMode.Accept };
        play.StartUp();
        var results = Results(play);
        FacebookService.Instance.Login(FacebookService.LoginFrom.Setting);
        play.RunUntil(() => results.Count > 0, "the bind");
        var id = play.User.FaceBookSnsId!;
        // This ask makes the first download and so puts the file in place that the later starts
        // rely on.
        Assert.Null(FacebookService.Instance.GetFBHead(0, id, true, false));
        play.RunUntil(() => File.Exists(Path.Combine(play.DataDir, "FBHeadTexture_" + id)), "the stored picture", 5);
        Assert.Equal(1, ProfilePictureTests.PictureRequests(play, id));

        // Later the same day the stored picture serves; the next day it is fetched again at start.
        play.Quit().Later(TimeSpan.FromHours(2)).StartUp().Run(1);
        // The server's log runs on across restarts, so a total still at 1 means that this start
        // fetched nothing.
        Assert.Equal(1, ProfilePictureTests.PictureRequests(play, id));
        play.Quit().Later(TimeSpan.FromDays(1)).StartUp();
        play.RunUntil(() => ProfilePictureTests.PictureRequests(play, id) == 2, "the new day's download", 5);
        Assert.Single(play.Sent("use_fb_info"));
    }

    /// <summary>
    /// A usable value has exactly one underscore with a plain id after it: "facebook_12_34" has
    /// two, "facebook_" has nothing after it, and "../x" is no plain id. Each of these gives null
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("facebook_1234567890", "1234567890")]
    [InlineData("1234567890", null)]
    [InlineData("facebook_12_34", null)]
    [InlineData("facebook_", null)]
    [InlineData("facebook_../x", null)]
    [InlineData("", null)]
    public void TheAccountIdIsThePartAfterTheOneUnderscore(string snsId, string? id) =>
        Assert.Equal(id, FacebookService.AccountIdOf(snsId));

    /// <summary>
    /// Call it after StartUp and before Login, or the callback is missed. The list is live and gets
    /// one entry per callback: true for a usable bind, false for a failed one.
    /// </summary>
    private static List<bool> Results(PlayTest play)
    {
        play.World.MakeCurrent();
        var results = new List<bool>();
        FacebookService.Instance.onFacebookLoginCallback += results.Add;
        return results;
    }
}
