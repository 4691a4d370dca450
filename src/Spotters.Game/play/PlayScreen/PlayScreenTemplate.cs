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

    public static GameObject Build(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIPlayScreenDialog>(parent, DialogID.DialgoID_UIPlayScreenDialog, withBackground: false);
        var content = DialogTemplate.ContentOf(dialog);
        UIFactory.Image("Bg", content, null, s_background).rectTransform.Stretch();

        var left = UIFactory.Panel("LeftContent", content, PlayScreenArt.LeftColumn, new Vector2(400, 1040));
        left.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(400, 1040));
        left.raycastTarget = false;
        dialog._levelText = UIFactory.Label("LevelText", left.rectTransform, "Level 1", 54, TextAlignment.MiddleCenter, s_ink);
        dialog._levelText.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(360, 80));
        dialog._levelStarPanel = LevelStarPanel.Create(left.rectTransform);
        UIPlayScreenDialog.AddCountdown(dialog, left.rectTransform);
        var panels = UIFactory.Element("LevelDifferencePanels", left.rectTransform);
        panels.Place(new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(360, 800));
        dialog._levelDifferencePanelsParent = panels;

        var middle = UIFactory.Element("MiddleContent", content);
        middle.Place(new Vector2(0.5f), new Vector2(MiddleX, 0), new Vector2(1368, 1080));
        var side = UIFactory.Element("SideBySide", middle).Stretch();
        dialog._horCover = side;
        dialog._leftBaseDifferenceItem = Picture(side, LeftBaseName, new Vector2(-344, 0), new Vector2(640, 860));
        dialog._rightDifferenceItem = Picture(side, RightName, new Vector2(344, 0), new Vector2(640, 860));
        var stacked = UIFactory.Element("Stacked", middle).Stretch();
        dialog._verCover = stacked;
        dialog._topBaseDifferenceItem = Picture(stacked, TopBaseName, new Vector2(0, 195), new Vector2(1100, 460));
        dialog._bottomDifferenceItem = Picture(stacked, BottomName, new Vector2(0, -275), new Vector2(1100, 460));
        stacked.gameObject.SetActive(false);

        var errors = UIFactory.Element("FindErrorPanel", middle).Stretch();
        dialog._findErrorPanel = errors.Add<FindErrorPanel>();
        UIPlayScreenDialog.AddPictureEffects(dialog, middle);
        dialog._cutScenePanel = CutScenePanel.Create(middle, content);

        dialog._promptPanel = PromptPanel.Create(content);
        dialog.guidePanel = GuidePanel.Create(content, (RectTransform)dialog._promptPanel.transform);
        UIPlayScreenDialog.AddLevelEndTargets(dialog, left.rectTransform, (RectTransform)dialog._promptPanel.transform, middle);
        dialog._dailyChallengePanel = DailyChallengePanel.Create(content);
        dialog._settingPanel = SettingPanel.Create(content);
        UIPlayScreenDialog.AddScreenEffects(dialog, content);
        return dialog.gameObject;
    }

    /// <summary>A picture in its frame: the frame clips the picture when it is zoomed.</summary>
    private static DifferenceItem Picture(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var frame = UIFactory.Image(name + "Frame", parent, null, s_frame);
        frame.raycastTarget = false;
        frame.rectTransform.Place(new Vector2(0.5f), position, size + new Vector2(12, 12));
        var view = UIFactory.Element(name + "View", frame.rectTransform);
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
}
