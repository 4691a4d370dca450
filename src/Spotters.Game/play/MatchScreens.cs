using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Play.ChampionshipLoading;
using Spotters.Game.Play.ChampionshipTarget;
using Spotters.Game.Play.ConfirmQuit;
using Spotters.Game.Play.FinalEliminationLoading;
using Spotters.Game.Play.FindDifferenceError;
using Spotters.Game.Play.FindDifferenceWarning;
using Spotters.Game.Play.LevelResult;
using Spotters.Game.Play.RoundResult;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play;

/// <summary>Registers the screens around play: who you meet, how the rounds and the level went, and the
/// wrong-tap and quit pop-ups of a level.</summary>
public static class MatchScreens
{
    public static void Register()
    {
        DialogTemplates.Register(DialogID.DialogID_UIFinalEliminationLevelLoadingDialog, FinalEliminationLevelLoadingTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UIChampionshipLevelLoadingDialog, ChampionshipLevelLoadingTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UIChampionshipLevelTargetDialog, ChampionshipLevelTargetTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UILevelRoundScoreboardDialog, LevelRoundScoreboardTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UILevelScoreboardDialog, LevelScoreboardTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UIFindDifferenceWarningDialog, FindDifferenceWarningTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UIFindDifferenceErrorDialog, FindDifferenceErrorTemplate.Build);
        DialogTemplates.Register(DialogID.DialogID_UIConfirmQuitDialog, ConfirmQuitTemplate.Build);
        PlayScreen.PlayScreenEffectTemplates.Register();
    }

    /// <summary>A match screen hands over to play: the level music, and the play screen.</summary>
    public static void EnterPlay()
    {
        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayBackgroundMusic(audio.LevelBGM, audio.LevelBGMVolumeScale);

        // A play screen already open (opened by a test or a debug path) is not opened twice, and a level that ended
        // while a match screen still showed gets none over its results.
        var playing = string.Equals(UserDataAccess.Current?.GameMode, GameMode.PLAYING_MODE, StringComparison.Ordinal);
        if (playing && UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is null)
            UIManager.Instance.ShowDialogSync(DialogID.DialgoID_UIPlayScreenDialog, new UIPlayScreenViewModel(GameService.Instance.GameFrom));
    }
}
