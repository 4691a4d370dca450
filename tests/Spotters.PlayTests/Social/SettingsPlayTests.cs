/*
 * Plays the settings, profile and name dialogs by tapping their controls, then compares three
 * things: what the widgets show, what play.User stores and which events were sent. The helpers
 * build on each other: OpenSettings starts from the main screen, OpenProfile taps a button of the
 * settings, and EditName taps one of the profile unless the name dialog is already on top.
 * OpenSettings and OpenProfile wait for their dialog to be on top, run the game a little further
 * and return it.
 */
using Spotters.Engine.Input;
using Spotters.Engine.UI;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.Meta.Setting;
using Spotters.Game.Meta.Social;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelClient;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.Sdk.Social;

namespace Spotters.PlayTests.Social;

/// <summary>The settings, profile and name dialogs played from the main screen's settings button.</summary>
[Collection(PlayCollection.Name)]
public sealed class SettingsPlayTests
{
    [Fact]
    public void ANewPlayerLogsInFromTheProfileAndKeepsTheNameAndPictureAcrossARestart()
    {
        using var play = new PlayTest();
        new LevelScript(play.Launch()).OnTheMap();
        var settings = OpenSettings(play);
        var uid = VrelUserInfoCache.Instance.CurrentUser.user_id!;
        Assert.Equal($"<color=#A94A44>Your ID: {uid}</color> <color=#D57651>(tap to copy)</color>", settings._playerIdText!.text);
        play.Tap(UISettingDialog.PlayerIdTapName);
        Assert.Equal(uid, play.World.Clipboard.GetText());
        // Without a linked account there is no picture to wait for, so the loading flag must
        // already be down; the single event belongs to the one opening above.
        Assert.Equal((false, 1), (settings.IsLoadingHead, play.Sent("show_setting_page").Count));

        var profile = OpenProfile(play);
        var social = profile.FBHeadItem!;
        Assert.Equal((false, false, false), (social.IsHeadShown, social.IsLoadingHead, social._loginedTag!.gameObject.activeSelf));
        Assert.Equal(Enumerable.Range(0, 10), profile.HeadItems.Select(i => i.HeadId));
        // A new player has head id 0, so of the ten heads only the first is marked.
        Assert.Equal([0], profile.HeadItems.Where(i => i.IsSelected).Select(i => i.HeadId));

        play.Tap(social._button!.rectTransform);
        play.RunUntil(() => play.World.Find(ConnectSheet.ConnectButtonName) is not null, "the Connect sheet");
        Assert.Single(play.Sent("click_fb_button"));
        play.Tap(ConnectSheet.ConnectButtonName);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UICommonTipsDialog, "the tip");
        // The tip is read as soon as it is on top, because it goes away without a tap.
        Assert.Equal(PlayerFBHeadItem.SuccessTip, Tip(play));
        var (id, name) = ((DesktopSocialSdk)FacebookService.Instance.Sdk).Account();
        // A successful bind replaces the name, stores the account id and sets the head id to
        // NoHead. That last value is why none of the ten heads is selected further down.
        Assert.Equal((name, id, DialogUtil.NoHead), (play.User.PlayerName, play.User.FaceBookSnsId, play.User.PlayerHeadId));
        play.RunUntil(() => social.IsHeadShown, "the social picture");
        Assert.True(social.IsSelected && social._loginedTag.gameObject.activeSelf && !social.IsLoadingHead);
        Assert.DoesNotContain(profile.HeadItems, i => i.IsSelected);

        // The tip closes; the profile is on top again and shows the account's name.
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIEditProfileDialog, "the tip to close");
        Assert.Equal(name, profile._playerNameText!.text);
        play.Dismiss(DialogID.DialogID_UIEditProfileDialog);
        // Assert.Same demands the very texture held in memory, so the settings dialog below must
        // have switched to it while the profile was open or as it closed.
        Assert.Same(FacebookService.Instance.GetFBHead(0, id, false, false), settings._playerHead!.texture);
        play.Dismiss(DialogID.DialogID_UISettingDialog);

        play.Quit();
        play.StartUp();
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog, "the main screen");
        Assert.Equal((name, id, DialogUtil.NoHead), (play.User.PlayerName, play.User.FaceBookSnsId, play.User.PlayerHeadId));
        settings = OpenSettings(play);
        // In the new run the dialog has to get the picture again, so its texture is checked only
        // once the loading flag has dropped.
        play.RunUntil(() => !settings.IsLoadingHead, "the stored picture");
        Assert.NotNull(settings._playerHead!.texture);
    }

    /// <summary>
    /// A null tip means that no tip may appear: a cancelled login passes silently, whereas an
    /// accepted login with a refused bind has to show the failure tip.
    /// </summary>
    [Theory]
    [InlineData(SocialLoginMode.Cancel, null)]
    [InlineData(SocialLoginMode.Accept, PlayerFBHeadItem.FailureTip)]
    public void ACancelledOrRefusedLoginFromTheProfileLeavesThePlayerAsBefore(SocialLoginMode mode, string? tip)
    {
        using var play = new PlayTest { SocialLogin = mode };
        new LevelScript(play.Launch()).OnTheMap();
        // Set before the tap, so the SDK's login goes through and it is the server's answer that
        // fails.
        if (tip is not null)
            play.Server.Hooks.BindAnswer = Spotters.Server.Social.BindAnswer.Refused;
        OpenSettings(play);
        var social = OpenProfile(play).FBHeadItem!;

        play.Tap(social._button!.rectTransform).Run(1);

        // Tip casts the top dialog and would throw on another kind, so it is called only when a
        // tip is on top; otherwise null stands for no tip.
        Assert.Equal(tip, play.TopDialog == DialogID.DialogID_UICommonTipsDialog ? Tip(play) : null);
        Assert.Equal(("You", string.Empty, 0), (play.User.PlayerName, play.User.FaceBookSnsId, play.User.PlayerHeadId));
        Assert.False(social.IsSelected || social.IsHeadShown);
    }

    [Fact]
    public void ANameIsTakenOnlyWhenSubmittedShownAsTypedAndNeverEmptyOrTooLong()
    {
        using var play = new PlayTest();
        new LevelScript(play.Launch()).OnTheMap();
        OpenSettings(play);
        var profile = OpenProfile(play);
        // Fetched once, before any edit, so the check further down shows that this same map marker
        // takes on the new name.
        var marker = play.World.FindObjectOfType<LevelPlayerInfoItem>()!;

        // Typed and left with OK: not taken.
        EditName(play, "Zed");
        play.Tap(UIEditPlayerNameDialog.OkButtonName);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIEditProfileDialog, "the profile");
        Assert.Equal(("You", "You"), (play.User.PlayerName, profile._playerNameText!.text));

        // Submitted with Enter: taken, and markup shows as typed on the profile and on the map.
        const string markup = "<color=red>Bo</b>";
        EditName(play, markup);
        play.PressKey(Keys.Enter);
        Assert.Equal(markup, play.User.PlayerName);
        // Single also proves that the first edit, left with OK, sent no event.
        Assert.Equal(("edit_name", 1), (play.Sent("edit_name").Single().event_name, play.Counted("change_user_name").Count));
        // Enter takes the name but leaves the dialog open, so it has to be dismissed before the
        // profile is looked at.
        play.Dismiss(DialogID.DialogID_UIEditPlayerNameDialog);
        // Looks at the drawn glyphs instead of the label's text, which may differ from what the
        // player sees. A tag treated as markup would lose its characters here.
        Assert.Equal(markup, Shown(profile._playerNameText));
        Assert.Equal(markup, Shown(marker._playerNameTMP!));

        // Emptied and submitted: refused with a tip. Too long: cut at the limit.
        EditName(play, string.Empty);
        play.PressKey(Keys.Enter);
        Assert.Equal(UIEditPlayerNameDialog.EmptyNameTip, Tip(play));
        Assert.Equal(markup, play.User.PlayerName);
        // The 40 letters have to exceed PlayerNames.MaxLength, or the check below would no longer
        // show any cutting.
        EditName(play, new string('x', 40));
        play.PressKey(Keys.Enter);
        Assert.Equal(new string('x', PlayerNames.MaxLength), play.User.PlayerName);
    }

    [Fact]
    public void SwitchesAndAvatarsTakeEffectAtOnceAndShowTheStoredStateWhenOpenedAgain()
    {
        using var play = new PlayTest();
        new LevelScript(play.Launch()).OnTheMap();
        var settings = OpenSettings(play);
        play.Tap(UISettingDialog.MusicButtonName);
        // The stored switch and the widget are read while the dialog is still open, so neither may
        // wait for it to close.
        Assert.Equal((false, false), (play.User.SettingSwitcher.MusicOn, settings._musicSwitcher!.IsOn));
        Assert.Equal(("outer", "off"), (play.Sent("set_music").Single().from, play.Sent("set_music").Single().music_status));

        var profile = OpenProfile(play);
        play.Tap((RectTransform)profile.HeadItems[3].transform);
        Assert.Equal(3, play.User.PlayerHeadId);
        Assert.Equal([3], profile.HeadItems.Where(i => i.IsSelected).Select(i => i.HeadId));
        // The social picture and the ten heads form one choice, so picking head 3 must leave the
        // social one unmarked.
        Assert.False(profile.FBHeadItem!.IsSelected);
        Assert.Equal(3, play.Sent("edit_profile").Single().profile_id);
        play.Dismiss(DialogID.DialogID_UIEditProfileDialog).Dismiss(DialogID.DialogID_UISettingDialog);

        settings = OpenSettings(play);
        // The sound switch was never touched and must still be on, which shows that the two
        // switches are stored apart.
        Assert.Equal((false, true), (settings._musicSwitcher!.IsOn, settings._soundSwitcher!.IsOn));
        // The counter goes up with each opening, and this test opens the settings twice.
        Assert.Equal(2, play.User.UmengEventData.OpenSettingPage);
    }

    internal static UISettingDialog OpenSettings(PlayTest play)
    {
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog, "the main screen");
        play.Tap(UIMainDialog.SettingButtonName);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UISettingDialog, "the settings").Run(0.4);
        return (UISettingDialog)UIManager.Instance.GetDialog(DialogID.DialogID_UISettingDialog)!;
    }

    /// <summary>
    /// Needs the settings dialog on top, since the button it taps sits there.
    /// </summary>
    internal static UIEditProfileDialog OpenProfile(PlayTest play)
    {
        play.Tap(UISettingDialog.EditButtonName);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIEditProfileDialog, "the profile").Run(0.4);
        return (UIEditProfileDialog)UIManager.Instance.GetDialog(DialogID.DialogID_UIEditProfileDialog)!;
    }

    /// <summary>Opens the name dialog if needed, focuses the field, clears it and types <paramref name="text"/>.</summary>
    private static void EditName(PlayTest play, string text)
    {
        // After a refused or finished edit the name dialog may still be open, and then the
        // profile's button must not be tapped again.
        if (play.TopDialog != DialogID.DialogID_UIEditPlayerNameDialog)
        {
            play.Tap(UIEditProfileDialog.EditButtonName);
            play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIEditPlayerNameDialog, "the name dialog").Run(0.4);
        }

        play.Tap(UIEditPlayerNameDialog.InputName);
        var field = play.World.Find(UIEditPlayerNameDialog.InputName)!.GetComponent<InputField>()!;
        // Removes one character per key press and ends only when the field is empty, so the tap
        // above must have given the field the focus.
        while (field.text.Length > 0)
            play.PressKey(Keys.Backspace);
        // The text is only typed here; the caller decides whether to submit it with Enter or leave
        // with OK.
        play.Type(text);
    }

    /// <summary>
    /// Works only while a tip is the top dialog: the cast throws for another kind.
    /// </summary>
    private static string Tip(PlayTest play) =>
        ((Spotters.Game.UI.Tips.UICommonTipsDialog)UIManager.Instance.GetTopDialog()!)._content!.text;

    /// <summary>The characters a label draws.</summary>
    private static string Shown(Text label) =>
        string.Concat(label.ForceMeshUpdate().Glyphs.ToArray().Where(g => g.SpriteIndex < 0).Select(g => char.ConvertFromUtf32(g.Codepoint)));
}
