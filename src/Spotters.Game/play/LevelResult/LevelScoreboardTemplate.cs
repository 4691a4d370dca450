/*
 * Assembles the level scoreboard in code and returns its root object. Build creates the dialog,
 * then the headings, character, trophy layers, stars, five score rows and two buttons, and stores
 * the parts in the dialog's fields. Parts for a win and for a loss are both built, and which of
 * them is seen is not decided here. Trophy and Item are helpers for the repeated pieces. The two
 * animator states find the trophy by its path, so object names matter as much as the fields do.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.LevelResult;

/// <summary>Builds the level scoreboard: trophy and stars above the score list, Continue and close below.</summary>
public static class LevelScoreboardTemplate
{
    public const string ContinueButtonName = "LevelContinueButton";
    public const string CloseButtonName = "LevelCloseButton";

    private const string Art = "Assets/GameResources/Art/";
    /// <summary>
    /// The position is the row's index in Item, so this list must have a name for each of the five
    /// rows Build creates; a sixth row without one would fail on the array access.
    /// </summary>
    private static readonly string[] s_itemNames = ["Round 1", "Round 2", "Round 3", "Win bonus", "Total"];

    public static GameObject Build(Transform parent)
    {
        var dialog = DialogTemplate.Create<UILevelScoreboardDialog>(parent, DialogID.DialogID_UILevelScoreboardDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(1000, 940)).rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);

        // The ribbon with its title and the failure text share the same spot at the panel's top
        // edge, so only one of the two headings can sensibly be visible at a time.
        dialog._winDecoration = UIFactory.Image("WinDecoration", panel, DialogArt.Load(Art + "Panels/ribbon_title.png", new Vector4(80, 0, 80, 0))).rectTransform;
        dialog._winDecoration.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(760, 130));
        var title = UIFactory.Label("WinTitle", panel, "Level complete!", 54, TextAlignment.MiddleCenter, Color.White);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 5), new Vector2(700, 100));
        dialog._winTitle = title.rectTransform;
        var lose = UIFactory.Label("LoseDecoration", panel, "Level failed", 54, TextAlignment.MiddleCenter, brown);
        lose.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(700, 100));
        dialog._loseDecoration = lose.rectTransform;

        // Built without a picture, like the trophy layers below; only size and place are fixed
        // here.
        dialog._characterImage = UIFactory.Image("Character", panel, null);
        dialog._characterImage.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(-40, 120), new Vector2(260, 260));
        // Created from back to front and from large to small: the outlines of 250 and 235 reach
        // out around the trophy of 210, and the small star comes last to lie on top.
        dialog._trophyOutline2 = Trophy(panel, "TrophyOutline2", 250);
        dialog._trophyOutline = Trophy(panel, "TrophyOutline", 235);
        dialog._trophy = Trophy(panel, "Trophy", 210);
        dialog._trophyStar = Trophy(panel, "TrophyStar", 80);

        dialog._stars = new Image[3];
        dialog._starBgs = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            // For i = 0, 1, 2 this gives x = -130, 0, 130. The middle star sits 20 higher, at 60
            // instead of 40, which makes a slight arch.
            var x = (i - 1) * 130f;
            var y = i == 1 ? 20f : 0f;
            // The empty star comes first and the full one gets the same place and size, so the
            // full star covers it when shown.
            dialog._starBgs[i] = UIFactory.Image("StarBg_" + i, panel, DialogArt.Load(Art + "Stars/star_big_empty.png"));
            dialog._starBgs[i].rectTransform.Place(new Vector2(0.5f), new Vector2(x, 40 + y), new Vector2(110, 110));
            dialog._stars[i] = UIFactory.Image("Star_" + i, panel, DialogArt.Load(Art + "Stars/star_big.png"));
            dialog._stars[i].rectTransform.Place(new Vector2(0.5f), new Vector2(x, 40 + y), new Vector2(110, 110));
        }

        // An anchor for the rows more than a box around them: it is only 10 high, and the rows are
        // placed downwards from its centre.
        var list = UIFactory.Element("ScoreList", panel);
        list.Place(new Vector2(0.5f), new Vector2(0, 0), new Vector2(700, 10));
        // The array order is the row order: indexes 0 to 2 are the rounds, 3 the win bonus and 4
        // the total.
        dialog._scoreItems = [.. Enumerable.Range(0, 5).Select(i => Item(list, i, brown))];

        dialog._continueButton = DialogTemplate.Button(panel, ContinueButtonName, "Continue", new Vector2(360, 120));
        dialog._continueButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(360, 120));
        // The group lets the button fade together with its label through a single alpha.
        dialog._continueGroup = dialog._continueButton.rectTransform.Add<CanvasGroup>();
        // Relies on the button template naming its text object Label; under another name Find
        // returns null and the build fails here.
        dialog._continueText = dialog._continueButton.transform.Find("Label")!.GetComponent<Text>();
        dialog._closeButton = DialogTemplate.Button(panel, CloseButtonName, "X", new Vector2(100, 100), Art + "Buttons/button_round_red_normal.png");
        // Anchored to the panel's top right corner and moved 30 inwards on both axes, away from
        // the Continue button at the bottom.
        dialog._closeButton.rectTransform.Place(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(100, 100));
        dialog._closeGroup = dialog._closeButton.rectTransform.Add<CanvasGroup>();

        // Sits on the content and not on the dialog's root, so the track paths start at Panel.
        // Renaming the panel or the trophy object would leave both clips without their target.
        var animator = content.Add<Animator>();
        // A win lets the trophy grow from 0.6 to full size; a loss fades it from 1 to 0.45
        // instead. Both take 0.4 seconds and leave the outlines and the star as they are.
        animator.AddState(new AnimationClip(UILevelScoreboardDialog.SuccAnimState, 0.4f)
            .Track("Panel/Trophy", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 0.6f, 0.4f, 1f)));
        animator.AddState(new AnimationClip(UILevelScoreboardDialog.FailAnimState, 0.4f)
            .Track("Panel/Trophy", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 1, 0.4f, 0.45f)));
        dialog._animator = animator;
        return dialog.gameObject;
    }

    /// <summary>
    /// Gives the layers one shared position, so they stay concentric whatever their size, and keeps
    /// them from catching taps.
    /// </summary>
    private static Image Trophy(RectTransform panel, string name, float size)
    {
        var image = UIFactory.Image(name, panel, null);
        image.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(size, size));
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Divides a row between name and score: of 620 the name takes 380, a gap 10, and the score the
    /// remaining 230.
    /// </summary>
    private const float ItemNameWidth = 380;

    private static ScoreItem Item(RectTransform list, int index, Color color)
    {
        var rt = UIFactory.Element("ScoreItem_" + index, list);
        // The rounds lie 50 apart at -50, -100 and -150; the bonus at -205 and the total at -260
        // follow with a slightly wider step of 55.
        var y = index < 3 ? -50 - (index * 50f) : index == 3 ? -205f : -260f;
        rt.Place(new Vector2(0.5f), new Vector2(15.7f, y), new Vector2(620, 56));
        var item = rt.Add<ScoreItem>();
        // A group for each row, so that a name and its score can fade as one, apart from the other
        // rows.
        item._canvasGroup = rt.Add<CanvasGroup>();
        // The total, in the last row, is set larger than the other rows.
        var size = index == 4 ? 50f : 40f;
        // The name on the left, the number in its own box on the right: a long number never runs into the name.
        var name = UIFactory.Label("Name", rt, s_itemNames[index], size, TextAlignment.MiddleLeft, color);
        name.rectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(ItemNameWidth, 56));
        // Keeps the name on one line, since the row is only 56 high and has no room for a second.
        name.wrap = false;
        item._scoreText = UIFactory.Label("Score", rt, "0", size, TextAlignment.MiddleRight, color);
        item._scoreText.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(620 - ItemNameWidth - 10, 56));
        // Has to match the size the score label was created with, so both take it from the same
        // variable.
        item._fontSize = size;
        return item;
    }
}
