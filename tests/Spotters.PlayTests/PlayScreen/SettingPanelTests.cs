using Spotters.Engine.UI;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>The in-level settings menu on the real play screen, tapped as a player taps it.</summary>
[Collection(PlayCollection.Name)]
public sealed class SettingPanelTests
{
    [Fact]
    public void TheMenuSwitchesSoundAndMusicForGoodHandsAnOutsideTapOnAndOpensTheQuitDialog()
    {
        using var play = new PlayTest();
        play.StartUp();
        var screen = PlayScreenTests.OpenPlayScreen(play);
        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog) is null, "the target card to close itself", 4);
        play.RunUntil(() => screen.IsImageShown && screen.CutScenePanel!.IsShown == false, "the first picture to show");
        var menu = screen.SettingPanel!;
        RectTransform gear = menu._settingButton!.rectTransform, sound = menu._soundButton!.rectTransform, music = menu._musicButton!.rectTransform;
        Assert.True(menu.gameObject.activeInHierarchy);
        var switches = play.User.SettingSwitcher;
        Assert.True(switches.SoundOn && switches.MusicOn);

        // Folded away, the buttons under the gear take no taps.
        play.Tap(sound);
        Assert.True(switches.SoundOn);
        play.Tap(gear).Run(SettingPanel.FoldTime);
        Assert.True(menu.IsOpen);
        play.Tap(sound).Tap(music);
        Assert.False(switches.SoundOn || switches.MusicOn);
        Assert.False(menu._soundSwitcher!.IsOn || menu._musicSwitcher!.IsOn);
        Assert.Equal(("inner", "off"), (play.Sent("set_sound").Single().from, play.Sent("set_sound").Single().sound_status));
        Assert.Equal(("inner", "off"), (play.Sent("set_music").Single().from, play.Sent("set_music").Single().music_status));

        // Nothing stands still while the menu is open: the opponents go on finding.
        var others = screen.LevelDifferencePanels.Where(p => p != screen.PlayerLevelDifferencePanel).ToList();
        var before = others.Sum(p => p.Score);
        play.RunUntil(() => others.Sum(p => p.Score) > before, "an opponent's find with the menu open", 30);
        Assert.True(menu.IsOpen);

        // Closing plays the fold for a moment; the buttons it still shows do not react.
        play.Tap(gear);
        Assert.False(menu.IsOpen);
        play.Tap(sound);
        Assert.False(switches.SoundOn);

        // With the menu open, a tap on a difference closes the menu and still finds the difference.
        play.Run(SettingPanel.FoldTime).Tap(gear).Run(SettingPanel.FoldTime);
        var list = play.Game.PlayerCurImageComplementaryList!;
        var point = list.ListA[^1];
        var left = list.ListACount;
        var misses = screen.FindErrorPanel!.MissCount;
        PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, point);
        Assert.False(menu.IsOpen);
        Assert.Equal(left - 1, list.ListACount);
        Assert.DoesNotContain(point, list.ListA);
        Assert.Equal(misses, screen.FindErrorPanel.MissCount);

        // A tap beside the pictures only closes it.
        play.Tap(gear).Run(SettingPanel.FoldTime).Tap(screen._levelText!.rectTransform);
        Assert.False(menu.IsOpen);
        Assert.Equal((left - 1, misses), (list.ListACount, screen.FindErrorPanel.MissCount));

        play.Tap(gear).Run(SettingPanel.FoldTime).Tap(menu._exitLevelButton!.rectTransform);
        Assert.Equal(DialogID.DialogID_UIConfirmQuitDialog, play.TopDialog);

        // The switches are part of the player's record: they hold after a restart.
        play.Quit().StartUp();
        Assert.False(play.User.SettingSwitcher.SoundOn || play.User.SettingSwitcher.MusicOn);
    }
}
