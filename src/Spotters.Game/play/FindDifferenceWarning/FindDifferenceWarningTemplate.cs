/*
 * Assembles the wrong-tap warning dialog in code and returns its root object. Build lays out the
 * fixed texts and pictures, and stores the warnings text, the digit and the animator in the
 * dialog's fields. The changing texts are filled in by the dialog's Init, which also starts the
 * count-down.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.FindDifferenceWarning;

/// <summary>Builds the wrong-tap warning: a cross, the warnings left and the count-down digit in its ring.</summary>
public static class FindDifferenceWarningTemplate
{
    public const string CountDownName = "CountDownTMP";
    public const string WarningsName = "WarningsTMP";

    private const string Art = "Assets/GameResources/Art/";

    public static GameObject Build(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIFindDifferenceWarningDialog>(parent, DialogID.DialogID_UIFindDifferenceWarningDialog);

        // It leaves through its own close state.
        dialog._playCloseAnim = false;
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(960, 620)).rectTransform;
        var red = new Color(0.82f, 0.2f, 0.15f);
        var title = UIFactory.Label("Title", panel, "Warning!", 76, TextAlignment.MiddleCenter, red);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(760, 100));
        var cross = UIFactory.Image("Cross", panel, DialogArt.Load(Art + "Icons/icon_wrong.png"));
        cross.rectTransform.Place(new Vector2(0.5f), new Vector2(-300, 30), new Vector2(140, 140));
        var hint = UIFactory.Label("Hint", panel, "Too many wrong taps!", 44, TextAlignment.MiddleLeft, new Color(0.35f, 0.2f, 0.1f));
        hint.rectTransform.Place(new Vector2(0.5f), new Vector2(80, 60), new Vector2(620, 64));
        // Empty until Init writes the number of warnings left into it.
        dialog._warningsText = UIFactory.Label(WarningsName, panel, string.Empty, 40, TextAlignment.MiddleLeft, new Color(0.45f, 0.35f, 0.3f));
        dialog._warningsText.rectTransform.Place(new Vector2(0.5f), new Vector2(80, 0), new Vector2(620, 56));

        var ring = UIFactory.Image("CountDownRing", panel, DialogArt.Load(Art + "Play/notice_circle_white.png"), new Color(1f, 0.6f, 0.15f));
        ring.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 85), new Vector2(150, 150));
        // A child of the ring and stretched to its size, so the digit stays centred in the ring
        // wherever that is placed. Init replaces the 3 with the real starting number.
        dialog._countDownText = UIFactory.Label(CountDownName, ring.rectTransform, "3", 110, TextAlignment.MiddleCenter, new Color(1f, 0.5f, 0.1f));
        dialog._countDownText.rectTransform.Stretch();
        // Starts hidden, because the ring stands empty for a short delay before the first digit
        // appears.
        dialog._countDownText.gameObject.SetActive(false);

        var animator = dialog.gameObject.AddComponent<Animator>();
        // Only a way out is added, as the dialog plays no opening state of its own. The clip's
        // length is the same constant the dialog waits for before it closes.
        animator.AddState(LevelPopupDialog.PopClip(UIFindDifferenceWarningDialog.CloseAnimState, UIFindDifferenceWarningDialog.CloseAnimTime, opening: false));
        dialog._animator = animator;
        return dialog.gameObject;
    }
}
