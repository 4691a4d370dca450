/*
 * Assembles the wrong-tap error dialog in code and returns its root object. Build creates the
 * dialog component first, lays out the panel and its children, and stores the controls the dialog
 * needs later in its public fields. The click handlers are not set here; the dialog attaches them
 * in OnInit. Both animator states take their names and lengths from the dialog's constants, so the
 * clips and the code that plays them stay in step.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.FindDifferenceError;

/// <summary>Builds the wrong-tap error: the message, the pay button with its coin price and the end button.</summary>
public static class FindDifferenceErrorTemplate
{
    public const string PayButtonName = "PayButton";
    public const string EndButtonName = "EndGameButton";

    private const string Art = "Assets/GameResources/Art/";

    public static GameObject Build(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIFindDifferenceErrorDialog>(parent, DialogID.DialogID_UIFindDifferenceErrorDialog);

        // It leaves through its own close state.
        dialog._playCloseAnim = false;
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(960, 640)).rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);
        var title = UIFactory.Label("Title", panel, "Too many wrong taps!", 64, TextAlignment.MiddleCenter, new Color(0.82f, 0.2f, 0.15f));
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -95), new Vector2(860, 100));
        var character = UIFactory.Image("Character", panel, DialogArt.Load(Art + "Characters/character_1.png"));
        character.rectTransform.Place(new Vector2(0.5f), new Vector2(-300, 40), new Vector2(190, 190));
        var message = UIFactory.Label("Message", panel, "Pay to keep playing,\nor end the level.", 44, TextAlignment.MiddleLeft, brown);
        message.rectTransform.Place(new Vector2(0.5f), new Vector2(100, 40), new Vector2(560, 160));

        // The label is left empty because the coin and the price placed on top form the button's
        // face.
        dialog._payButton = DialogTemplate.Button(panel, PayButtonName, string.Empty, new Vector2(340, 130));
        dialog._payButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(190, 95), new Vector2(340, 130));
        var coin = UIFactory.Image("Coin", dialog._payButton.rectTransform, DialogArt.Load(Art + "Coins/icon_coin.png"));
        coin.rectTransform.Place(new Vector2(0.5f), new Vector2(-60, 4), new Vector2(76, 76));
        // The coin and the price lie over the button, so they must not take part in hit tests or a
        // tap on them would not reach it.
        coin.raycastTarget = false;
        // The 10 is only the text at build time; OnInit overwrites it with the price that applies.
        dialog._priceText = UIFactory.Label("PriceTMP", dialog._payButton.rectTransform, "10", 60, TextAlignment.MiddleLeft, Color.White);
        dialog._priceText.rectTransform.Place(new Vector2(0.5f), new Vector2(60, 4), new Vector2(150, 90));
        dialog._priceText.raycastTarget = false;

        dialog._endButton = DialogTemplate.Button(panel, EndButtonName, "End level", new Vector2(340, 130), Art + "Buttons/button_red_normal.png");
        // The two buttons mirror each other: centres at -190 and 190 with a width of 340 each
        // leave a gap of 40 in the middle.
        dialog._endButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(-190, 95), new Vector2(340, 130));

        // Added to the dialog's root, because the pop clips address both the content and the mask
        // by name from there.
        var animator = dialog.gameObject.AddComponent<Animator>();
        animator.AddState(LevelPopupDialog.PopClip(UIFindDifferenceErrorDialog.OpenAnimState, UIFindDifferenceErrorDialog.OpenAnimTime, opening: true));
        // CloseDelay is the clip's length as well as the time the dialog waits before closing, so
        // it disappears just as the content has shrunk and faded out.
        animator.AddState(LevelPopupDialog.PopClip(UIFindDifferenceErrorDialog.CloseAnimState, UIFindDifferenceErrorDialog.CloseDelay, opening: false));
        dialog._animator = animator;
        return dialog.gameObject;
    }
}
