using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// The play screen's template on the 1920 x 1080 design: the players' column on the left, the pictures in the
/// middle (640 x 860 side by side, 1100 x 460 stacked), the hint button at the bottom right, and the layers over them.
/// </summary>
public static class PlayScreenTemplate
{
    public const float MiddleX = 112.5f;
    public const string LeftBaseName = "LeftBaseDifferenceItem";
    public const string RightName = "RightDifferenceItem";
    public const string TopBaseName = "TopBaseDifferenceItem";
    public const string BottomName = "BottomDifferenceItem";

    private static readonly Color s_background = new(0.98f, 0.87f, 0.66f);
    private static readonly Color s_frame = new(0.55f, 0.33f, 0.18f);
    private static readonly Color s_ink = new(0.36f, 0.2f, 0.1f);

    public const float LeftColumnWidth = 382f;
    public const float LeftColumnHeight = 1040f;
    public const float LeftColumnX = 201f;
    public const float RightColumnWidth = 184f;
    public const float RightBgWidth = 164f;
    public const float RightInnerX = (RightColumnWidth - RightBgWidth) / 2;

    // The art the daily-challenge and settings panels load as they are made.
    private static readonly string[] s_panelsArt =
    [
        "Assets/GameResources/Art/Icons/icon_check.png", "Assets/GameResources/Art/Icons/icon_sound_on.png",
        "Assets/GameResources/Art/Icons/icon_sound_off.png", "Assets/GameResources/Art/Icons/icon_music_on.png",
        "Assets/GameResources/Art/Icons/icon_music_off.png", "Assets/GameResources/Art/Icons/icon_close.png",
        "Assets/GameResources/Art/Icons/icon_settings.png", "Assets/GameResources/Art/Icons/icon_back.png",
        "Assets/GameResources/Art/Icons/icon_daily_challenge.png", "Assets/GameResources/Art/Particles/particle_burst.png",
        "Assets/GameResources/Art/Buttons/button_round_orange_normal.png", "Assets/GameResources/Art/Buttons/button_round_red_normal.png",
        "Assets/GameResources/Art/Panels/panel_popup.png",
    ];

    // Built at once, the art loads as the parts need it, in the order a frame's atlas pages have always had it.
    public static GameObject Build(Transform parent) => Data.Assets.TemplateRegistry.BuildAtOnce(Parts(parent, artFirst: false), nameof(PlayScreenTemplate));

    /// <summary>
    /// The template in parts, one a step (built ahead under the match screen, one a frame): its art first, a sprite a
    /// step, then the screen column by column. The last step yields the finished template.
    /// </summary>
    public static IEnumerable<GameObject?> BuildInSteps(Transform parent) => Parts(parent, artFirst: true);

    private static IEnumerable<GameObject?> Parts(Transform parent, bool artFirst)
    {
        // A sprite already loaded (the map uses many) costs no frame.
        var assets = Data.Assets.AssetManager.Instance;
        foreach (var load in artFirst ? PlayScreenArt.Each : [])
        {
            var reads = assets.SyncLoadCount;
            load();
            if (assets.SyncLoadCount != reads)
                yield return null;
        }

        foreach (var path in artFirst ? s_panelsArt : [])
        {
            var reads = assets.SyncLoadCount;
            DialogArt.Load(path);
            if (assets.SyncLoadCount != reads)
                yield return null;
        }

        var dialog = DialogTemplate.Create<UIPlayScreenDialog>(parent, DialogID.DialgoID_UIPlayScreenDialog, withBackground: false);
        var content = DialogTemplate.ContentOf(dialog);
        var screen = UIFactory.Element("Screen", content).Stretch();
        dialog._screenRectTransform = screen;
        UIFactory.Image("Bg", screen, null, s_background).rectTransform.Stretch();

        var left = UIFactory.Element("LeftContent", screen);
        left.anchorMin = new Vector2(0f, 0.5f);
        left.anchorMax = new Vector2(0f, 0.5f);
        left.pivot = new Vector2(0f, 0.5f);
        left.sizeDelta = new Vector2(LeftColumnWidth, 1080);
        dialog._leftContentRectTransform = left;
        var fight = Column(left, "FightLevelPlayerContent", PlayScreenArt.LeftColumn);
        dialog._fightLevelPlayerContent = fight;
        var fightContent = UIFactory.Element("Content", fight).Stretch();
        dialog._levelText = UIFactory.Label("LevelText", fightContent, "Level 1", 54, TextAlignment.MiddleCenter, s_ink);
        dialog._levelText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(360, 80));
        dialog._levelStarPanel = LevelStarPanel.Create(fightContent);
        var panels = UIFactory.Element("LevelDifferencePanels", fightContent);
        panels.Place(new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(360, 800));
        dialog._levelDifferencePanelsParent = panels;

        yield return null;

        var timed = Column(left, "TimedChallengePlayerContent", PlayScreenArt.TimedColumn);
        dialog._timedChallengePlayerContent = timed;
        var timedBg = (RectTransform)timed.Find("Bg")!;
        dialog._timedChallengeLevelText = UIFactory.Label("LevelText", timedBg, "Level 1", 54, TextAlignment.MiddleCenter, s_ink);
        dialog._timedChallengeLevelText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(360, 80));
        UIPlayScreenDialog.AddCountdown(dialog, timedBg);
        var timedPanels = UIFactory.Element("LevelDifferencePanels", timedBg);
        timedPanels.Place(new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(360, 800));
        dialog._timedChallengeLevelDifferencePanelsParent = timedPanels;
        timed.gameObject.SetActive(false);

        yield return null;

        var middle = UIFactory.Element("MiddleContent", screen);
        middle.Place(new Vector2(0.5f), new Vector2(MiddleX, 0), new Vector2(1368, 1080));
        dialog._middleContentRectTransform = middle;
        var side = UIFactory.Element("SideBySide", middle).Stretch();
        dialog._horCover = side;
        dialog._leftBaseDifferenceItem = Picture(side, LeftBaseName, new Vector2(-344, 0), new Vector2(640, 860));
        dialog._rightDifferenceItem = Picture(side, RightName, new Vector2(344, 0), new Vector2(640, 860));
        var stacked = UIFactory.Element("Stacked", middle).Stretch();
        dialog._verCover = stacked;
        dialog._topBaseDifferenceItem = Picture(stacked, TopBaseName, new Vector2(0, 195), new Vector2(1100, 460));
        dialog._bottomDifferenceItem = Picture(stacked, BottomName, new Vector2(0, -275), new Vector2(1100, 460));
        stacked.gameObject.SetActive(false);

        yield return null;

        var errors = UIFactory.Element("FindErrorPanel", middle).Stretch();
        dialog._findErrorPanel = errors.Add<FindErrorPanel>();
        UIPlayScreenDialog.AddPictureEffects(dialog, middle);

        yield return null;
        dialog._cutScenePanel = CutScenePanel.Create(middle, screen);

        yield return null;

        var right = UIFactory.Element("RightContent", screen);
        right.anchorMin = right.anchorMax = new Vector2(1f, 0.5f);
        right.pivot = new Vector2(0.5f);
        right.anchoredPosition = new Vector2(-RightColumnWidth / 2, 0);
        right.sizeDelta = new Vector2(RightColumnWidth, 1080);
        dialog._rightContentRectTransform = right;
        // Narrower than its column at 16:9, so it clears the right picture's frame.
        var rightBg = UIFactory.Panel("Bg", right, PlayScreenArt.RightColumn, new Vector2(RightBgWidth, 1040));
        rightBg.raycastTarget = false;
        rightBg.rectTransform.Place(new Vector2(0.5f), new Vector2(RightInnerX, 0), new Vector2(RightBgWidth, 1040));
        right.Add<AspectRatioFitter>().aspectRatio = RightColumnWidth / 1080f;

        yield return null;

        dialog._promptPanel = PromptPanel.Create(right);
        var prompt = (RectTransform)dialog._promptPanel.transform;
        prompt.Place(new Vector2(0.5f, 0f), new Vector2(RightInnerX, 90), new Vector2(150, 150));
        dialog.guidePanel = GuidePanel.Create(screen, prompt);
        FollowPrompt(dialog.guidePanel._promptGuideArrow?.rectTransform, right, prompt, -65);
        FollowPrompt(dialog.guidePanel._freePromptGuide, right, prompt, -205);
        UIPlayScreenDialog.AddLevelEndTargets(dialog, timed, right, middle);

        yield return null;
        dialog._dailyChallengePanel = DailyChallengePanel.Create(right);
        yield return null;
        dialog._settingPanel = SettingPanel.Create(right);
        yield return null;
        dialog._adaptionScreenRectTransforms = [middle, right, (RectTransform)fight.Find("Bg")!, fightContent, timedBg];
        UIPlayScreenDialog.AddScreenEffects(dialog, screen);
        yield return dialog.gameObject;
    }

    /// <summary>The hint's arrow and bubble sit beside the hint button and move with its column.</summary>
    private static void FollowPrompt(RectTransform? rt, RectTransform column, RectTransform prompt, float x)
    {
        if (rt is null)
            return;
        rt.SetParent(column, false);
        rt.anchorMin = rt.anchorMax = prompt.anchorMin;
        rt.anchoredPosition = prompt.anchoredPosition + new Vector2(x, 0);
    }

    /// <summary>A left column: its background at the column's size (the art is nine-sliced) and an aspect fitter.</summary>
    private static RectTransform Column(RectTransform left, string name, Sprite? art)
    {
        var column = UIFactory.Element(name, left);
        column.Place(new Vector2(0f, 0.5f), new Vector2(LeftColumnX, 0), new Vector2(LeftColumnWidth, LeftColumnHeight));
        column.pivot = new Vector2(0.5f);
        var bg = UIFactory.Panel("Bg", column, art, new Vector2(LeftColumnWidth, LeftColumnHeight));
        bg.raycastTarget = false;
        bg.rectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(LeftColumnWidth, LeftColumnHeight));
        column.Add<AspectRatioFitter>().aspectRatio = LeftColumnWidth / LeftColumnHeight;
        return column;
    }

    /// <summary>
    /// A picture in its frame: the frame clips the picture when it is zoomed. The picture covers the inside of the
    /// frame whole, so the frame draws only its four edges, not a box under the picture.
    /// </summary>
    private static DifferenceItem Picture(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var frame = UIFactory.Element(name + "Frame", parent);
        frame.Place(new Vector2(0.5f), position, size + new Vector2(FrameEdge * 2, FrameEdge * 2));
        Edge(frame, name + "FrameTop", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, FrameEdge));
        Edge(frame, name + "FrameBottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, FrameEdge));
        Edge(frame, name + "FrameLeft", new Vector2(0, 0), new Vector2(0, 1), new Vector2(FrameEdge, 0));
        Edge(frame, name + "FrameRight", new Vector2(1, 0), new Vector2(1, 1), new Vector2(FrameEdge, 0));
        var view = UIFactory.Element(name + "View", frame);
        view.Place(new Vector2(0.5f), Vector2.Zero, size);
        view.Add<RectClip>();
        var item = DifferenceItem.Create(view, name);
        item.RectTransform.sizeDelta = size;
        var zoom = view.Add<ScaleScrollRect>();
        zoom.content = item.RectTransform;
        zoom.viewport = view;
        zoom.inertia = false;
        return item;
    }

    private const float FrameEdge = 6f;

    /// <summary>One edge of a picture frame along the side where its anchors sit, <paramref name="size"/> beyond them.</summary>
    private static void Edge(RectTransform frame, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var edge = UIFactory.Image(name, frame, null, s_frame);
        edge.raycastTarget = false;
        var rt = edge.rectTransform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(anchorMin.X == anchorMax.X ? anchorMin.X : 0.5f, anchorMin.Y == anchorMax.Y ? anchorMin.Y : 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = Vector2.Zero;
    }
}
