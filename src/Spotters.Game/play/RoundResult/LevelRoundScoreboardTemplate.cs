/*
 * Assembles the scoreboard dialog in code and hands its controls to the dialog by filling public
 * fields. Build creates the panel, the stars through Star, an empty row container, one inactive
 * template row through Row, and the label and count-down that the dialog shows later. The dialog
 * clones the template row for each character, so a change in Row reaches the whole list. Column
 * order and font sizes are shared with LevelRoundScoreboardItem and must change together with it.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.RoundResult;

/// <summary>Builds the round scoreboard: title, three stars, a list of rows, the next-round label and the count-down.</summary>
public static class LevelRoundScoreboardTemplate
{
    public const string RowParentName = "Rows";
    /// <summary>
    /// Also sets the width of the row container. Its height of 560 takes four rows, 4 * 118 + 3 *
    /// 14 = 514, but not five, which need 646.
    /// </summary>
    public static readonly Vector2 RowSize = new(1280, 118);

    public const float NameFontSize = 40;
    public const float MinFontSize = 24;

    /// <summary>
    /// Each offset plus its width must stay short of the next offset: the place ends at 24 + 84 =
    /// 108 before the head at 120, and the name at 236 + 290 = 526 before the first column at 540.
    /// </summary>
    private const float PlaceX = 24;
    private const float PlaceWidth = 84;
    private const float HeadX = 120;
    private const float NameX = 236;
    private const float NameWidth = 290;
    private const float FirstColumnX = 540;
    /// <summary>
    /// Five columns from 540 end at 540 + 5 * 146 = 1270, just inside the row's 1280; a wider
    /// column or a sixth one would overflow it.
    /// </summary>
    private const float ColumnWidth = 146;
    private const float IconSize = 48;

    private const string Art = "Assets/GameResources/Art/";
    private const float CountDownX = 420;
    private const float CountDownRing = 190;

    /// <summary>
    /// Column 4 is the total and gets the larger type. The row's Init starts its fitting from this
    /// same size, so the label and the fitted text agree.
    /// </summary>
    public static float ValueFontSize(int column) => column == 4 ? 48 : 40;
    /// <summary>
    /// Indexed by column in the order of the row's values: found points, first-finder bonus,
    /// picture bonus, round-first bonus, total. Reordering one without the other puts an icon
    /// beside the wrong number.
    /// </summary>
    private static readonly string[] s_columnIcons = ["Play/badge_found.png", "Icons/icon_hint.png", "Icons/icon_check.png", "Stars/level_star.png", "Coins/icon_coin.png"];

    public static GameObject Build(Transform parent)
    {
        var dialog = DialogTemplate.Create<UILevelRoundScoreboardDialog>(parent, DialogID.DialogID_UILevelRoundScoreboardDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(1460, 900)).rectTransform;
        var brown = new Color(0.35f, 0.2f, 0.1f);
        dialog._levelNumText = UIFactory.Label("LevelNum", panel, "Level", 44, TextAlignment.MiddleLeft, brown);
        dialog._levelNumText.rectTransform.Place(new Vector2(0, 1), new Vector2(260, -70), new Vector2(400, 70));
        dialog._roundText = UIFactory.Label("Round", panel, "Results", 60, TextAlignment.MiddleCenter, brown);
        dialog._roundText.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(600, 80));
        // The length of this array is the most stars the dialog can show; ResetStar checks its
        // counts against it.
        dialog._starItems = [.. Enumerable.Range(0, 3).Select(i => Star(panel, i))];

        var rows = UIFactory.Element(RowParentName, panel);
        rows.Place(new Vector2(0.5f), new Vector2(0, -70), new Vector2(RowSize.X, 560));
        // The layout group positions the rows, so clones need no placement of their own and appear
        // in the order they are added.
        var layout = rows.Add<VerticalLayoutGroup>();
        layout.spacing = 14;
        layout.childAlignment = TextAlignment.UpperCenter;
        dialog._rowParent = rows;
        // The template hangs under the panel rather than the row container, which keeps it out of
        // the layout group.
        dialog._rowTemplate = Row(panel);
        // Clones inherit the inactive state, so the dialog has to activate each one.
        dialog._rowTemplate.gameObject.SetActive(false);

        var label = UIFactory.Element("RoundLabel", content);
        label.Place(new Vector2(0.5f), new Vector2(-100, -395), new Vector2(600, 110));
        var word = UIFactory.Label("Word", label, "Round", 72, TextAlignment.MiddleRight, Color.White);
        word.rectTransform.Place(new Vector2(0.5f), new Vector2(-90, 0), new Vector2(320, 100));
        word.color = brown;
        // Has no sprite yet; the dialog loads the digit once it knows which round comes next.
        dialog._roundImage = UIFactory.Image("RoundImage", label, null);
        dialog._roundImage.rectTransform.Place(new Vector2(0.5f), new Vector2(120, 0), new Vector2(80, 96));
        dialog._roundLabel = label;

        // The count-down into the round is a timer of its own: its digit in a ring, well apart from "Round 2", so it
        // never reads as a second number of the label.
        var timer = UIFactory.Image("CountDownRing", content, DialogArt.Load(Art + "Play/guide_ring.png"));
        // The ring's left edge is at 420 - 95 = 325 and the label's right edge at -100 + 300 =
        // 200, which leaves 125 units between them.
        timer.rectTransform.Place(new Vector2(0.5f), new Vector2(CountDownX, -395), new Vector2(CountDownRing, CountDownRing));
        timer.raycastTarget = false;
        dialog._countDownImage = UIFactory.Image("CountDown", timer.rectTransform, null);
        dialog._countDownImage.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(144, 144));
        dialog._countDownImage.gameObject.SetActive(false);
        dialog._countDownRing = timer.rectTransform;
        // The digit is a child of the ring and both start inactive, so the dialog must activate
        // both for the digit to be seen.
        timer.gameObject.SetActive(false);
        return dialog.gameObject;
    }

    private static LevelRouondScorebooardStarItem Star(RectTransform panel, int index)
    {
        var rt = UIFactory.Element("Star_" + index, panel);
        // Measured from the panel's right edge, the stars sit at -330, -220 and -110.
        rt.Place(new Vector2(1, 1), new Vector2(-330 + (index * 110), -75), new Vector2(100, 100));
        var star = rt.Add<LevelRouondScorebooardStarItem>();
        star._starBg = UIFactory.Image("Bg", rt, DialogArt.Load(Art + "Stars/star_big_empty.png"));
        star._starBg.rectTransform.Stretch();
        star._starImg = UIFactory.Image("Star", rt, DialogArt.Load(Art + "Stars/star_big.png"));
        star._starImg.rectTransform.Stretch();
        var move = UIFactory.Image("MoveEffect", rt, DialogArt.Load(Art + "Stars/level_star.png"));
        move.rectTransform.sizeDelta = new Vector2(60, 60);
        move.gameObject.SetActive(false);
        star._moveEffect = move.rectTransform;
        // A soft round glow where the star lands (a plain box would light a square behind it).
        var show = UIFactory.Image("ShowEffect", rt, DialogArt.Load(Art + "Particles/particle_glow.png"), new Color(1f, 0.95f, 0.6f, 0.5f));
        show.raycastTarget = false;
        show.rectTransform.sizeDelta = new Vector2(150, 150);
        show.gameObject.SetActive(false);
        star._showEffect = show.rectTransform;
        // PlayStarAnim assigns this to the flying picture's position, not to an offset from the
        // star, so the three flights share one starting point.
        star._moveStartPos = new Vector3(0, 0, 0);
        return star;
    }

    private static LevelRoundScoreboardItem Row(RectTransform parent)
    {
        var rt = UIFactory.Element("RowTemplate", parent);
        rt.sizeDelta = RowSize;
        var row = rt.Add<LevelRoundScoreboardItem>();
        // Init swaps this picture for the player's or an opponent's box and reads the border back
        // from this sprite, so the border given here carries over to both.
        row._bg = UIFactory.Panel("Bg", rt, DialogArt.Load(Art + "Panels/OtherPlayerScoreInfoBoxSprite.png", new Vector4(48, 44, 48, 48)), RowSize);
        row._bg.rectTransform.Stretch();
        // Left to right inside the row's 1280 units: place, head, name, then five columns of icon and number;
        // each text has its own box and is fitted into it (see the row's set-up).
        row._placeText = UIFactory.Label("Place", rt, "1", 52, TextAlignment.MiddleCenter, Color.White);
        row._placeText.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(PlaceX, 0), new Vector2(PlaceWidth, 90));
        var frame = UIFactory.Image("HeadFrame", rt, DialogArt.Load(Art + "Avatars/avatar_frame.png"));
        frame.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(HeadX, 0), new Vector2(100, 100));
        row._head = UIFactory.RawImage("Head", frame.rectTransform, null);
        row._head.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(88, 88));
        var loading = UIFactory.Image("HeadLoading", frame.rectTransform, DialogArt.Load(Art + "Play/loading_spinner.png"));
        loading.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(60, 60));
        row._headLoading = loading.rectTransform;
        row._nameText = UIFactory.Label("Name", rt, string.Empty, NameFontSize, TextAlignment.MiddleLeft, Color.White);
        // Names are shown literally, so markup characters in a name do not change how it is drawn.
        row._nameText.richText = false;
        row._nameText.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(NameX, 0), new Vector2(NameWidth, 80));
        for (var i = 0; i < 5; i++)
        {
            // For column 1 the icon is at 540 + 146 = 686. Its text starts at 686 + 48 + 6 = 740
            // and is 146 - 48 - 14 = 84 wide, ending at 824, 8 units before the next icon at 832.
            var x = FirstColumnX + (i * ColumnWidth);
            var icon = UIFactory.Image("Icon_" + i, rt, DialogArt.Load(Art + s_columnIcons[i]));
            icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(IconSize, IconSize));
            row._valueIcons[i] = icon.rectTransform;
            var text = UIFactory.Label("Value_" + i, rt, "0", ValueFontSize(i), TextAlignment.MiddleLeft, Color.White);
            text.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(x + IconSize + 6, 0), new Vector2(ColumnWidth - IconSize - 14, 70));
            row._valueTexts[i] = text;
        }

        return row;
    }
}
