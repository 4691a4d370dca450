/*
 * Builds the bracket's objects in code and hands them to the dialog through its public fields.
 * Positions are measured from the centre of the board, and the same constants place the cards and
 * the ends of the lines, so the two stay joined when a constant changes. The order of the arrays
 * and the names of the lines are a contract with the dialog: it picks places by index and finds
 * lines by name. Lines are added first, then the later rounds' places, then the seats, so that
 * cards lie over lines and winners over empty places.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Views;

namespace Spotters.Game.Play.ChampionshipLoading;

/// <summary>
/// Builds the bracket: four seats down each side, the semi-final places inside them, the two final places either
/// side of the countdown under the trophy, and the twelve lines between them.
/// </summary>
public static class ChampionshipLevelLoadingTemplate
{
    public const string CloseButtonName = "CloseButton";
    public const string WinLinesRootName = "WinLines";
    public const float LineThickness = 8f;

    /// <summary>Units per second the lines grow at: a line of the opening round takes under half a second.</summary>
    public const float WinLineAnimSpeed = 400f;

    /// <summary>
    /// Used for seats, later places and markers alike, and half of it sets where lines leave and
    /// reach a card.
    /// </summary>
    public static readonly Vector2 SeatSize = new(290, 120);

    private const string Art = "Assets/GameResources/Art/";
    /// <summary>
    /// Distances of the card centres from the middle of the board; the left side uses them negated.
    /// </summary>
    private const float SeatX = 730;
    private const float SemiX = 400;
    private const float FinalX = 215;
    /// <summary>
    /// Halfway between the two seats that feed the place: (310 + 150) / 2 = 230.
    /// </summary>
    private const float SemiY = 230;
    /// <summary>
    /// Top to bottom. Neighbours 0 and 1, and 2 and 3, form the pairs that meet in the opening
    /// round.
    /// </summary>
    private static readonly float[] s_seatY = [310, 150, -150, -310];
    private static readonly Color s_lineColor = new(1f, 0.82f, 0.25f);
    private static readonly Color s_night = new(0.2f, 0.26f, 0.5f);

    public static GameObject Build(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIChampionshipLevelLoadingDialog>(parent, DialogID.DialogID_UIChampionshipLevelLoadingDialog);
        var content = DialogTemplate.ContentOf(dialog);
        // The blue frame tinted to night: the lines, names and marks are light.
        var panel = UIFactory.Panel("Panel", content, DialogArt.Load(Art + "Panels/panel_dialog_blue.png", DialogArt.PanelDialogBorder), new Vector2(1840, 1000), s_night);
        panel.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(1840, 1000));
        var board = panel.rectTransform;
        var title = UIFactory.Label("Title", board, "Championship", 60, TextAlignment.MiddleCenter, Color.White);
        title.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 440), new Vector2(900, 90));
        dialog._stars = [.. Enumerable.Range(0, 3).Select(i => Star(board, i))];
        var trophy = UIFactory.Image("Trophy", board, DialogArt.Load(Art + "Trophies/Trophy1.png"));
        trophy.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 190), new Vector2(220, 220));

        var lines = UIFactory.Element(WinLinesRootName, board).Stretch();
        dialog._winLinesRoot = lines;
        // The dialog uses this array to hide the lines together; to draw one it looks up its name
        // under the root.
        dialog._winLines = [.. OpeningLines(lines), .. SemiFinalLines(lines)];

        var emptyRoot = UIFactory.Element("EmptyPlayerItems", board).Stretch();
        dialog._emptyPlayerItemRoot = emptyRoot;
        // The index is the number of the group whose winner lands there: 0 and 1 are the left
        // semi-final places, 2 and 3 the right ones, 4 and 5 the final places. Reordering them
        // would send winners to the wrong card.
        Vector2[] places =
        [
            new(-SemiX, SemiY), new(-SemiX, -SemiY), new(SemiX, SemiY), new(SemiX, -SemiY),
            new(-FinalX, 0), new(FinalX, 0),
        ];
        dialog._championshipEmpty = [.. places.Select((p, i) => Empty(emptyRoot, i, p))];
        // Made from the same list as the visible cards, so marker i always sits exactly on card i.
        dialog._emptyPlayerItems = [.. places.Select((p, i) => Marker(emptyRoot, i, p))];

        // Winners' copies are added under this same root, which is why it comes after the empty
        // places they have to cover.
        var seats = UIFactory.Element("PlayerItems", board).Stretch();
        dialog._playerItemMovePathRoot = seats;
        dialog._championshipPlayerItems = [.. Enumerable.Range(0, UIChampionshipLevelLoadingDialog.SeatNum).Select(i => Seat(seats, i, SeatPosition(i)))];

        var loading = UIFactory.Element("Loading", board);
        loading.Place(new Vector2(0.5f), new Vector2(0, -420), new Vector2(700, 100));
        var searching = UIFactory.Label("Searching", loading, "Finding opponents...", 44, TextAlignment.MiddleCenter, Color.White);
        searching.rectTransform.Place(new Vector2(0.5f), new Vector2(50, 0), new Vector2(560, 90));
        var glassRoot = UIFactory.Element("MagnifyingRoot", loading);
        glassRoot.Place(new Vector2(0.5f), new Vector2(-280, 0), new Vector2(10, 10));
        var glass = UIFactory.Image("Magnifying", glassRoot, DialogArt.Load(Art + "Icons/icon_hint.png"));
        glass.rectTransform.sizeDelta = new Vector2(72, 72);
        dialog._magnifyingTrans = glass.rectTransform;
        dialog._loadingTrans = loading;

        dialog._countTimeImage = UIFactory.Image("CountTime", board, DialogArt.Load(Art + "Play/Three144.png"));
        dialog._countTimeImage.rectTransform.Place(new Vector2(0.5f), new Vector2(0, -10), new Vector2(144, 144));
        // Stays hidden until the dialog has filled the seats or moved the winners.
        dialog._countTimeImage.gameObject.SetActive(false);

        var close = DialogTemplate.Button(board, CloseButtonName, "X", new Vector2(96, 96), "Assets/GameResources/Art/Buttons/button_round_red_normal.png");
        close.rectTransform.Place(new Vector2(1, 1), new Vector2(-24, -24), new Vector2(96, 96));
        dialog._closeButton = close;
        // Replaces the dialog's own default of 100.
        dialog._winLineAnimSpeed = WinLineAnimSpeed;

        var animator = content.Add<Animator>();
        // The empty track paths animate the content object itself: it fades out and shrinks to
        // 0.92. The length is the same constant the dialog waits for before it closes, so the two
        // must stay equal.
        animator.AddState(new AnimationClip(UIChampionshipLevelLoadingDialog.CloseAnimState, UIChampionshipLevelLoadingDialog.CloseAnimTime)
            .Track(string.Empty, AnimatedProperty.Alpha, AnimationCurve.Linear(0, 1, UIChampionshipLevelLoadingDialog.CloseAnimTime, 0))
            .Track(string.Empty, AnimatedProperty.Scale, AnimationCurve.EaseInOut(0, 1, UIChampionshipLevelLoadingDialog.CloseAnimTime, 0.92f)));
        dialog._animator = animator;
        return dialog.gameObject;
    }

    /// <summary>Seats 0 to 3 down the left side, 4 to 7 down the right, pairs of a group next to each other.</summary>
    public static Vector2 SeatPosition(int seat) => new(seat < 4 ? -SeatX : SeatX, s_seatY[seat % 4]);

    /// <summary>
    /// Each seat's line runs towards the centre, turns halfway, and runs on to the semi-final card.
    /// Seat 0 starts at the card's inner edge (-585, 310), bends at x -565 and ends at (-545, 230),
    /// giving legs of 20, 80 and 20.
    /// </summary>
    private static IEnumerable<WinLine> OpeningLines(RectTransform root)
    {
        for (var seat = 0; seat < UIChampionshipLevelLoadingDialog.SeatNum; seat++)
        {
            var group = seat / 2;
            // The direction towards the centre: right for the left-hand seats, left for the
            // others. Multiplying by it mirrors a single formula for both sides.
            var side = seat < 4 ? 1 : -1;
            var from = SeatPosition(seat) + new Vector2(side * SeatSize.X / 2, 0);
            var to = new Vector2(side * -SemiX, group % 2 == 0 ? SemiY : -SemiY) - new Vector2(side * SeatSize.X / 2, 0);
            var bend = (from.X + to.X) / 2;
            // The second number in the name is the seat across the whole bracket, not the place
            // within the pair: seat 5 gives group 2, place 5.
            yield return Line(root, group, seat, [from, new Vector2(bend, from.Y), new Vector2(bend, to.Y), to]);
        }
    }

    /// <summary>
    /// Each line leaves the edge of its semi-final card that faces the middle, runs to height 0,
    /// then turns to the final card. The top left one goes from (-400, 170) to (-400, 0) and on to
    /// (-360, 0).
    /// </summary>
    private static IEnumerable<WinLine> SemiFinalLines(RectTransform root)
    {
        for (var i = 0; i < 4; i++)
        {
            var side = i < 2 ? 1 : -1;
            var top = i % 2 == 0;
            var from = new Vector2(side * -SemiX, (top ? SemiY : -SemiY) + (top ? -SeatSize.Y / 2 : SeatSize.Y / 2));
            var to = new Vector2(side * -(FinalX + (SeatSize.X / 2)), 0);
            // Groups go on from the four opening ones, so these are 4 and 5. Here the place is 0
            // or 1 within the group, unlike in the opening lines.
            yield return Line(root, 4 + (i / 2), i % 2, [from, new Vector2(from.X, 0), to]);
        }
    }

    /// <summary>A line through <paramref name="points"/>: one segment per leg, each growing from its start.</summary>
    private static WinLine Line(RectTransform root, int group, int place, Vector2[] points)
    {
        // The dialog builds the name with the same format and culture, and the lookup depends on
        // the two matching exactly.
        var rt = UIFactory.Element(string.Format(System.Globalization.CultureInfo.InvariantCulture, UIChampionshipLevelLoadingDialog.WinLineName, group, place), root).Stretch();
        var line = rt.Add<WinLine>();
        var segments = new List<RectTransform>();
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var leg = points[i + 1] - points[i];
            var length = leg.Length();
            // A leg of almost no length has no usable direction and would leave only a dot.
            if (length < 0.5f)
                continue;
            var segment = UIFactory.Image("Segment_" + i, rt, null, s_lineColor).rectTransform;
            segment.anchorMin = segment.anchorMax = new Vector2(0.5f);
            // With the pivot in the middle of the left edge, a segment turns about its starting
            // point and grows away from it when its width changes.
            segment.pivot = new Vector2(0, 0.5f);
            segment.anchoredPosition = points[i];

            // Half a thickness longer, so the legs meet without a notch at the bends.
            segment.sizeDelta = new Vector2(length + (LineThickness / 2), LineThickness);
            // The angle of the leg from the x axis: straight down gives -90 degrees, towards the
            // left 180.
            segment.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(leg.Y, leg.X));
            segments.Add(segment);
        }

        line._lines = [.. segments];
        // Adds up the real widths, with the extra half thickness included. For seat 0 that is 24 +
        // 84 + 24 = 132 units, or 0.33 s at 400 units a second.
        line._lineLength = segments.Sum(s => s.sizeDelta.X);
        // Hidden until the dialog draws the winner's line.
        rt.gameObject.SetActive(false);
        return line;
    }

    /// <summary>
    /// Only the full star is returned, so when the dialog turns it off the empty one behind it
    /// stays visible.
    /// </summary>
    private static Image Star(RectTransform board, int index)
    {
        var bg = UIFactory.Image("StarBg_" + index, board, DialogArt.Load(Art + "Stars/icon_star_empty.png"));
        bg.rectTransform.Place(new Vector2(0.5f), new Vector2(-100 + (index * 100), 355), new Vector2(86, 86));
        var star = UIFactory.Image("Star", bg.rectTransform, DialogArt.Load(Art + "Stars/icon_star_full.png"));
        star.rectTransform.Stretch();
        return star;
    }

    private static ChampionshipPlayerItem Seat(RectTransform root, int index, Vector2 position)
    {
        var card = UIFactory.Element("ChampionshipPlayerItem_" + index, root);
        card.Place(new Vector2(0.5f), position, SeatSize);
        card.Add<CanvasGroup>();
        var item = card.Add<ChampionshipPlayerItem>();
        // Laid twice: the art lets a little through, and a winner's copy must hide the place it lands on.
        foreach (var layer in new[] { "Backing", "Bg" })
            UIFactory.Panel(layer, card, DialogArt.Load(DialogArt.PanelToast, DialogArt.PanelToastBorder), SeatSize).rectTransform.Stretch();
        var frame = UIFactory.Image("HeadFrame", card, DialogArt.Load(Art + "Avatars/avatar_frame.png"));
        frame.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(100, 100));
        item._playerHeadTrans = frame.rectTransform;
        item._playerHeadImage = UIFactory.RawImage("Head", frame.rectTransform, null);
        item._playerHeadImage.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(88, 88));
        var spinner = UIFactory.Image("Loading", frame.rectTransform, DialogArt.Load(Art + "Play/loading_spinner.png"));
        spinner.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(70, 70));
        spinner.gameObject.SetActive(false);
        var loader = card.Add<ImageLoader>();
        loader._loadTrans = spinner.rectTransform;
        item._imageLoader = loader;
        item._playerName = UIFactory.Label("Name", card, string.Empty, 26, TextAlignment.MiddleLeft, Color.White);
        item._playerName.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(166, 80));
        item._playerName.wrap = false;
        // Player names are shown as plain text; markup inside a name must not change how it is
        // drawn.
        item._playerName.richText = false;
        return item;
    }

    private static ChampionshipEmptyPlayerItem Empty(RectTransform root, int index, Vector2 position)
    {
        var card = UIFactory.Element("ChampionshipEmptyPlayerItem_" + index, root);
        card.Place(new Vector2(0.5f), position, SeatSize);
        var item = card.Add<ChampionshipEmptyPlayerItem>();
        var bg = UIFactory.Panel("Bg", card, DialogArt.Load(DialogArt.PanelToast, DialogArt.PanelToastBorder), SeatSize, Color.White with { A = 0.45f });
        bg.rectTransform.Stretch();
        var mark = UIFactory.Label("WenHao", card, "?", 80, TextAlignment.MiddleCenter, Color.White);
        mark.rectTransform.Stretch();
        item._wenHao = mark.rectTransform;
        var spinner = UIFactory.Image("LoadIcon", card, DialogArt.Load(Art + "Play/loading_spinner.png"));
        spinner.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(80, 80));
        // The place starts with its question mark; the spinner waits for ShowLoad.
        spinner.gameObject.SetActive(false);
        item._loadIcon = spinner.rectTransform;
        return item;
    }

    /// <summary>
    /// Has nothing to draw. The dialog reads its position to know where a winner's copy goes.
    /// </summary>
    private static RectTransform Marker(RectTransform root, int index, Vector2 position)
    {
        var marker = UIFactory.Element("EmptyPlayerItemPos_" + index, root);
        marker.Place(new Vector2(0.5f), position, SeatSize);
        return marker;
    }
}
