/*
 * Assembles the quit confirmation under the given parent and returns its game object. Build
 * creates the dialog, fills a panel with labels and two buttons, and registers the parts that
 * change or react in a ComponentAutoBindTool. UIConfirmQuitDialog reads them back by position, so
 * the order of the Bind calls must match its GetBindComponents.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI;
using Spotters.Game.UI.Binding;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.ConfirmQuit;

/// <summary>Builds the quit confirmation: the question, the round's score with its star, Quit and Continue.</summary>
public static class ConfirmQuitTemplate
{
    public const string QuitButtonName = "m_BtnPro_QuitButton";
    public const string ContinueButtonName = "m_BtnPro_ContinueButton";
    public const string StarNumName = "m_TMP_StarNum";

    private const string Art = "Assets/GameResources/Art/";

    public static GameObject Build(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIConfirmQuitDialog>(parent, DialogID.DialogID_UIConfirmQuitDialog);
        var bind = dialog.gameObject.AddComponent<ComponentAutoBindTool>();
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(920, 600)).rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);
        var title = UIFactory.Label("Title", panel, "Quit the level?", 68, TextAlignment.MiddleCenter, brown);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -95), new Vector2(820, 100));
        var message = UIFactory.Label("Message", panel, "Your score this round:", 42, TextAlignment.MiddleCenter, new Color(0.45f, 0.35f, 0.3f));
        message.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 70), new Vector2(760, 64));

        var quit = DialogTemplate.Button(panel, QuitButtonName, "Quit", new Vector2(320, 130), Art + "Buttons/button_red_normal.png");
        quit.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(-190, 95), new Vector2(320, 130));
        // Quit takes position 0, Continue 1 and the score 2. Both buttons have the same type, so
        // swapping their Bind calls would swap their actions with no type mismatch to reveal it.
        bind.Bind(quit);
        var keepPlaying = DialogTemplate.Button(panel, ContinueButtonName, "Continue", new Vector2(320, 130));
        // Offsets of -190 and 190 put the buttons 380 apart; at 320 wide each, that leaves a gap
        // of 60.
        keepPlaying.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(190, 95), new Vector2(320, 130));
        bind.Bind(keepPlaying);

        // Empty until the dialog's OnInit writes the score.
        var score = UIFactory.Label(StarNumName, panel, string.Empty, 72, TextAlignment.MiddleCenter, new Color(0.95f, 0.6f, 0.1f));
        score.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -20), new Vector2(600, 100));
        // The score text contains a sprite tag for the star, which needs a sprite table to draw
        // from.
        score.spriteTable = TextSprites.Load();
        bind.Bind(score);
        return dialog.gameObject;
    }
}
