/*
 * Builds result rows, level score items and player panels from their templates in a running game,
 * fills them with extreme names and numbers, and measures what comes out. The layout tests share
 * one path: a PlayTest reaches the map, a canvas is created, a template is filled, a few frames
 * run, and UIRoot is told to rebuild its layout before anything is read. Box then turns an
 * element's corners into a rectangle in the canvas's own units, and Inside and Overlap compare
 * such rectangles with half a unit of slack. ResultArtTests needs no measuring: it checks sprites,
 * image types and the shader on freshly built templates.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.LevelResult;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.RoundResult;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.UI;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Results;

/// <summary>
/// Every result row and player panel at the longest names and the largest numbers the game's content can produce:
/// each text stays inside its own box, and the boxes inside their row, clear of the icons beside them.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class TextFitLayoutTests
{
    /// <summary>A player's own name as wide as a profile name gets (capital W is the widest letter).</summary>
    private const string WidestPlayerName = "WWWWWWWWWWWWWWWWWWWW";

    public static TheoryData<string, int> Rows => new()
    {
        // name kind, number scale: 0 the smallest, 1 the largest a round of the content can score, 2 a hundred times that.
        { "robot-longest", 1 },
        { "robot-longest", 0 },
        { "player-widest", 1 },
        { "robot-slash", 1 },
        { "player-widest", 2 },
    };

    /// <summary>
    /// Takes one name and one number scale through both result screens. The round row is built by
    /// hand from a PlayerScoreboardInfo, and the level results are then fed with sums of the same
    /// four values, so both screens see the same extreme.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void RoundAndLevelResultTextsStayInsideTheirBoxes(string nameKind, int numbers)
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var data = DataManager.Instance;
        // Longest means the most characters here, not the greatest drawn width. Robot names are
        // asked for by number starting at 1, so the range runs from 1 to RobotNameCount.
        var longestRobot = Enumerable.Range(1, data.RobotNameCount).Select(data.GetRobotName).MaxBy(n => n.Length)!;
        // The second part of the pair decides whose row it is: true makes the row the player's own
        // through SelfPlayerId, false gives it a robot's id. The default arm serves
        // "player-widest".
        var (name, self) = nameKind switch
        {
            "robot-longest" => (longestRobot, false),
            "robot-slash" => ("RocketMan / a", false),
            _ => (WidestPlayerName, true),
        };

        // The largest round the content has: every point found first, every picture first, the round first.
        var rounds = data.LevelInfos.Values.SelectMany(l => l.LevelRoundInfos).ToList();
        // The two maxima are taken separately and may come from different rounds, so the values
        // below are an upper bound for a real round rather than the score of one.
        var points = rounds.Max(r => r.LevelRoundDifferencePointAmount);
        var pictures = rounds.Max(r => r.LevelRoundImageInfos.Count);
        // The order must match the types array below, which pairs type and value by index: points
        // found, points found first, pictures finished first, round finished first. With 17 points
        // the first two values would both be 17, and scale 2 would turn them into 1700.
        int[] values = numbers == 0 ? [0, 0, 0, 0]
            : [points, points, pictures * ScoreboardService.FIRST_FINISH_SINGLE_IMAGE_REWARD_SCORE, ScoreboardService.FIRST_FINISH_LEVEL_ROUND_SCORE];
        if (numbers == 2)
            values = [.. values.Select(v => v * 100)];

        var canvas = UIFactory.Canvas("FitTest");
        // The dialog is needed for its row template and the parent its rows live under. The test
        // makes a single row itself instead of opening the dialog with a full set of players.
        var round = LevelRoundScoreboardTemplate.Build(canvas.transform).GetComponent<UILevelRoundScoreboardDialog>()!;
        var row = Objects.Instantiate(round._rowTemplate!.gameObject, round._rowParent!, worldPositionStays: false).GetComponent<LevelRoundScoreboardItem>()!;
        // The copy is switched on explicitly, so it takes part in the layout whatever state the
        // template is kept in.
        row.gameObject.SetActive(true);
        var id = self ? CharacterData.SelfPlayerId : 7;
        var info = new PlayerScoreboardInfo(id);
        ScoreType[] types = [ScoreType.SINGLE_DIFFERENCE_POINT_SCORE, ScoreType.FIRST_FIND_DIFFERENCE_POINT_SCORE, ScoreType.FIRST_FINISH_SINGLE_IMAGE_REWARD_SCORE, ScoreType.FIRST_FINISH_LEVEL_ROUND_SCORE];
        for (var i = 0; i < types.Length; i++)
            info.AddScoreboardInfo(new ScoreboardInfo(types[i], values[i], 1, 0, 0, 0, id));
        row.Init(info, 1, 0, new Player(new CharacterData(id, name, 1, null)), 8);
        for (var i = 0; i < 5; i++)
            row.PlayTotalValueAnim(0);
        play.RunFrames(3);
        // Init and the value animation have changed the texts, and the corners read below are only
        // as good as the last layout pass. Without the rebuild the boxes could still have the
        // sizes from before the texts were set.
        UIRoot.For(play.World).ForceRebuildLayout();

        var rowBox = Box((RectTransform)row.transform);
        var texts = new List<Text> { row._placeText!, row._nameText! };
        texts.AddRange(row._valueTexts!.Select(t => t!));
        // Two separate demands: the drawn text must fit its own box, and that box must lie within
        // the row. A text can pass the first and still hang out of the row because its box does.
        foreach (var text in texts)
        {
            Assert.True(text.FitsItsBox(), $"\"{text.text}\" ({text.preferredWidth:0} wide at {text.fontSize}) overflows its {text.rectTransform.rect.width:0}-unit box");
            Assert.True(Inside(Box(text.rectTransform), rowBox), $"\"{text.text}\"'s box leaves the row");
        }

        // Skip(1) leaves the place text out, so it is checked for fit and for the row's bounds but
        // not for overlap. In the failure message index 0 is the name, followed by the value texts
        // and then the icons.
        var boxes = texts.Skip(1).Select(t => Box(t.rectTransform)).Concat(row._valueIcons.Select(i => Box(i!))).ToList();
        for (var a = 0; a < boxes.Count; a++)
        {
            // Starting at a + 1 compares each pair once and keeps a box from being compared with
            // itself.
            for (var b = a + 1; b < boxes.Count; b++)
                Assert.False(Overlap(boxes[a], boxes[b]), $"boxes {a} and {b} of the row overlap");
        }

        Assert.True(row._nameText!.text.Length > 0 && !row._nameText.text.Contains('\n'));

        // The level results: each round's total, the win bonus and the level's total.
        var level = LevelScoreboardTemplate.Build(canvas.transform).GetComponent<UILevelScoreboardDialog>()!;
        var roundTotal = values.Sum();
        // Scores go to the level's items by index: three equal rounds, the win bonus, then the
        // total. With a round total of 0 the last two entries are both LEVEL_WIN_SCORE, which is
        // the smallest case.
        int[] scores = [roundTotal, roundTotal, roundTotal, ScoreboardService.LEVEL_WIN_SCORE, (3 * roundTotal) + ScoreboardService.LEVEL_WIN_SCORE];
        for (var i = 0; i < scores.Length; i++)
        {
            var item = level._scoreItems[i];
            item.SetScore(scores[i]);
            // SetScore changes the text, so the layout is rebuilt for each item before its boxes
            // are measured.
            UIRoot.For(play.World).ForceRebuildLayout();
            Assert.True(item._scoreText!.FitsItsBox(), $"level score {scores[i]} overflows its box");
            var label = item.transform.Find("Name")!.GetComponent<Text>()!;
            Assert.True(label.FitsItsBox(), $"\"{label.text}\" overflows its box");
            Assert.False(Overlap(Box(label.rectTransform), Box(item._scoreText!.rectTransform)));
        }

        Objects.Destroy(canvas.gameObject);
    }

    /// <summary>
    /// Each array holds the number of difference points per picture, and the flag chooses a robot's
    /// panel or the player's own. The first entry also serves as the expected number of toggles per
    /// row, see the end of the test.
    /// </summary>
    public static TheoryData<int[], bool> Panels => new()
    {
        { [5, 5, 5, 2], false },
        { [5, 5, 5, 2], true },
        { [3, 3, 3], false },
        { [6, 6, 6], false },
        { [10, 10, 10], true },
        { [7], false },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void APlayerPanelHoldsEveryRowOfToggles(int[] pictures, bool robot)
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var canvas = UIFactory.Canvas("PanelTest");
        var panel = LevelDifferencePanel.Create(canvas.rectTransform);
        // The round is made by hand, so its total must be kept equal to the sum over its pictures:
        // [5, 5, 5, 2] gives 17 points and four pictures.
        var round = new LevelRoundInfo { LevelRoundDifferencePointAmount = pictures.Sum() };
        foreach (var n in pictures)
            round.LevelRoundImageInfos.Add(new LevelRoundImageInfo { DifferencePointNum = n });
        var id = robot ? 9 : CharacterData.SelfPlayerId;
        panel.Init(robot, round, new Player(new CharacterData(id, "P", 1, null)));
        play.RunFrames(2);
        UIRoot.For(play.World).ForceRebuildLayout();

        var bg = Box(panel.RectTransform);
        var head = Box((RectTransform)panel.transform.Find("HeadFrame")!);
        // Only active toggles count, so spares that the panel keeps switched off neither fail the
        // count nor get measured.
        var toggles = panel.Toggles.Where(t => t.gameObject.activeSelf).ToList();
        Assert.Equal(pictures.Sum(), toggles.Count);
        foreach (var toggle in toggles)
        {
            var box = Box(toggle.RectTransform);
            Assert.True(Inside(box, bg), $"a toggle at {box} hangs out of the panel {bg}");
            // The edge of the toggle with the greater Y may pass the head frame's lower Y by half
            // a unit at most, which keeps the toggles clear of the avatar.
            Assert.True(box.Y + box.W <= head.Y + 0.5f, $"a toggle at {box} reaches into the avatar {head}");
        }

        // Division rounded up, with the first picture's count as the row length. [5, 5, 5, 2]
        // gives (17 + 4) / 5 = 4 rows, [10, 10, 10] gives (30 + 9) / 10 = 3, and [7] gives (7 + 6)
        // / 7 = 1.
        var expectedRows = (pictures.Sum() + pictures[0] - 1) / pictures[0];
        // Rows are recognised by their Y, rounded to a tenth of a unit so that tiny float
        // differences within a row do not count as a new one.
        Assert.Equal(expectedRows, toggles.Select(t => MathF.Round(Box(t.RectTransform).Y * 10)).Distinct().Count());
        Objects.Destroy(canvas.gameObject);
    }

    /// <summary>Box (x, y, width, height) of an element in the test canvas's own units.</summary>
    private static Vector4 Box(RectTransform rt)
    {
        // The corners come back in world space and are moved into the space of the topmost
        // transform, so the canvas's own scale and position drop out and the half-unit slack means
        // the same for each element.
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var space = rt.transform.root;
        for (var i = 0; i < 4; i++)
            c[i] = space.InverseTransformPoint(c[i]);
        // Corners 0 and 2 lie diagonally opposite, so they are enough for an upright rectangle.
        // Min and Abs keep the result right whichever of the two has the smaller coordinate.
        var minX = MathF.Min(c[0].X, c[2].X);
        var minY = MathF.Min(c[0].Y, c[2].Y);
        return new Vector4(minX, minY, MathF.Abs(c[2].X - c[0].X), MathF.Abs(c[2].Y - c[0].Y));
    }

    /// <summary>
    /// An edge may stick out by half a unit, which absorbs rounding in the layout. Against an outer
    /// box starting at 10, an inner box starting at 9.6 passes and one at 9.4 fails.
    /// </summary>
    private static bool Inside(Vector4 inner, Vector4 outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Z <= outer.X + outer.Z + 0.5f && inner.Y + inner.W <= outer.Y + outer.W + 0.5f;

    /// <summary>
    /// Boxes overlap only when they share more than half a unit on both axes, so neighbours that
    /// merely touch pass. If a spans 0 to 10 across, a box starting at 9.6 is clear of it and one
    /// starting at 9 is not, provided they also meet in height.
    /// </summary>
    private static bool Overlap(Vector4 a, Vector4 b) =>
        a.X < b.X + b.Z - 0.5f && b.X < a.X + a.Z - 0.5f && a.Y < b.Y + b.W - 0.5f && b.Y < a.Y + a.W - 0.5f;
}

/// <summary>Shapes drawn behind rounded art and numbers on coloured badges, checked on the built templates.</summary>
[Collection(PlayCollection.Name)]
public sealed class ResultArtTests
{
    [Fact]
    public void CardMasksStarGlowsAndTheLevelNumberTakeShapesAndOutlinesThatShowNoSquares()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var canvas = UIFactory.Canvas("ArtTest");

        // The match screen's card: its dark mask is the card's own rounded, nine-sliced art, not a plain box.
        var match = Spotters.Game.Play.FinalEliminationLoading.FinalEliminationLevelLoadingTemplate.Build(canvas.transform)
            .GetComponent<Spotters.Game.Play.FinalEliminationLoading.UIFinalEliminationLevelLoadingDialog>()!;
        // Assert.Same compares the sprite object itself, so the mask must use the very art of its
        // card. The sliced type matters as well, because it keeps rounded corners in shape when
        // the image is stretched.
        foreach (var card in match._playerItems)
        {
            var mask = card._mask!.gameObject.GetComponent<Image>()!;
            Assert.NotNull(mask.sprite);
            Assert.Same(card._bg!.sprite, mask.sprite);
            Assert.Equal(Spotters.Engine.UI.ImageType.Sliced, mask.type);
        }

        // The round results' star lands in a round glow, not a square of colour.
        var round = LevelRoundScoreboardTemplate.Build(canvas.transform).GetComponent<UILevelRoundScoreboardDialog>()!;
        Assert.All(round._starItems, s => Assert.NotNull(s._showEffect!.gameObject.GetComponent<Image>()!.sprite));

        // The player level's number on the badge's yellow star is outlined.
        var level = Spotters.Game.Meta.MainScreen.Panels.PlayerLevelContent.Build(canvas.rectTransform);
        // The outline is recognised by the shader of the text's material. A text without a
        // material yields null here and fails the check.
        Assert.Equal(Spotters.Engine.Rendering.ShaderKind.TextOutline, level._levelText!.material?.Shader);
        Objects.Destroy(canvas.gameObject);
    }
}
