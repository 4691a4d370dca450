/*
 * Shows the score of the current round and lets the player leave the level or go on.
 * GetBindComponents fills the fields that OnInit then uses to write the score and hook the
 * buttons, and OnRecycle unhooks them. Continue just closes the dialog; Quit also ends the game
 * through GameService, closes the play screen and starts the main music.
 */
using System.Globalization;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.UI;
using Spotters.Game.UI.Binding;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.ConfirmQuit;

/// <summary>Asks before the player leaves a running level, showing the round's score so far.</summary>
public sealed class UIConfirmQuitDialog : LevelPopupDialog
{
    public const string StarNumFormat = "<voffset=0.1em><sprite=3></voffset> {0}";
    /// <summary>
    /// Parsed once for the class, so opening the dialog doesn't parse the format again.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_format = System.Text.CompositeFormat.Parse(StarNumFormat);

    public UIButtonPro? m_BtnPro_QuitButton;
    public UIButtonPro? m_BtnPro_ContinueButton;
    public Text? m_TMP_StarNum;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        var game = GameService.Instance;
        // A player without a scoreboard entry is shown a score of 0.
        var score = ScoreboardService.Instance.GetPlayerScoreboardInfo(CharacterData.SelfPlayerId)?.GetLevelRoundTotalScore(game.CurLevelId, game.LevelRoundIndex) ?? 0;
        if (m_TMP_StarNum is not null)
            m_TMP_StarNum.text = string.Format(CultureInfo.InvariantCulture, s_format, score);
        // Assigned rather than added, so opening the dialog again doesn't stack handlers.
        if (m_BtnPro_QuitButton is not null)
            m_BtnPro_QuitButton.onClick = OnQuitButtonClicked;
        if (m_BtnPro_ContinueButton is not null)
            m_BtnPro_ContinueButton.onClick = Close;
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        if (m_BtnPro_QuitButton is not null)
            m_BtnPro_QuitButton.onClick = null;
        if (m_BtnPro_ContinueButton is not null)
            m_BtnPro_ContinueButton.onClick = null;
    }

    protected override void GetBindComponents(GameObject go)
    {
        if (go.GetComponent<ComponentAutoBindTool>() is not { } bind)
            return;
        // Positions follow the order of the Bind calls in ConfirmQuitTemplate.Build; change both
        // together.
        m_BtnPro_QuitButton = bind.GetBindComponent<UIButtonPro>(0);
        m_BtnPro_ContinueButton = bind.GetBindComponent<UIButtonPro>(1);
        m_TMP_StarNum = bind.GetBindComponent<Text>(2);
    }

    private void OnQuitButtonClicked()
    {
        // A click that arrives once the dialog is closed is dropped, so the quit steps don't run
        // again.
        if (isClosed)
            return;
        // Set before the calls below, so code that runs during the quit or the close already sees
        // the flag.
        Leaving = true;
        GameService.Instance.PlayerQuitGame();
        UIManager.Instance.CloseDialog(DialogID.DialgoID_UIPlayScreenDialog);
        Close();
        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayBackgroundMusic(audio.MainBGM, audio.MainBGMVolumeScale);
    }
}
