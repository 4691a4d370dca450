/*
 * Builds the target card's object tree in code and hands back its game object. Both contents sit
 * in the same 800 by 320 area of the panel, so just one should be active at a time; the card
 * starts with the pictures-and-differences one. The dialog gets its parts in two ways: the round
 * labels go through the bind tool and are read back by index, while the contents and timed labels
 * are assigned straight to its fields. The texts given here are placeholders that the dialog's
 * OnInit replaces when it has level data.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI.Binding;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.ChampionshipTarget;

/// <summary>Builds the target card: a ribbon title over either the pictures-and-differences rows or the timed row.</summary>
public static class ChampionshipLevelTargetTemplate
{
    private const string Art = "Assets/GameResources/Art/";
    private static readonly Color s_brown = new(0.35f, 0.2f, 0.1f);

    public static GameObject Build(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIChampionshipLevelTargetDialog>(parent, DialogID.DialogID_UIChampionshipLevelTargetDialog);
        var bind = dialog.gameObject.AddComponent<ComponentAutoBindTool>();
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(960, 560)).rectTransform;
        var ribbon = UIFactory.Image("Ribbon", panel, DialogArt.Load(Art + "Panels/ribbon_title.png"));
        ribbon.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(680, 150));
        var title = UIFactory.Label("Title", ribbon.rectTransform, "Target", 64, TextAlignment.MiddleCenter, Color.White);
        title.rectTransform.Stretch();

        var fight = UIFactory.Element("FightLevelContent", panel);
        fight.Place(new Vector2(0.5f), new Vector2(0, -50), new Vector2(800, 320));
        // Bind order is a contract: GetBindComponents reads index 0 as the picture count and index
        // 1 as the difference count, so swapping these calls or binding another component before
        // them puts numbers in the wrong labels.
        bind.Bind(Row(fight, "LevelRoundImageNum", "Icons/icon_level.png", "Pictures:0", 70));
        bind.Bind(Row(fight, "DifferenceInPicNum", "Play/badge_found.png", "Difference:0", -70));
        dialog._fightLevelContent = fight;

        var timed = UIFactory.Element("TimedChallengeLevelContent", panel);
        timed.Place(new Vector2(0.5f), new Vector2(0, -50), new Vector2(800, 320));
        dialog._timedChallengeDescTMP = UIFactory.Label("TimedChallengeDesc", timed, "Find every difference in time!", 46, TextAlignment.MiddleCenter, s_brown);
        dialog._timedChallengeDescTMP.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 80), new Vector2(800, 100));
        dialog._timedChallengeTimeTMP = Row(timed, "TimedChallengeTime", "Icons/icon_clock.png", "0s", -60);
        dialog._timedChallengeLevelContent = timed;
        // Hidden until OnInit picks a content by level type; otherwise it would overlap the rows
        // above.
        timed.gameObject.SetActive(false);
        return dialog.gameObject;
    }

    /// <summary>
    /// Returns just the label, since callers change only its text; y is the offset from the
    /// parent's centre. Rows are 110 high, so offsets of 70 and -70 leave a gap of 30 between them.
    /// </summary>
    private static Text Row(RectTransform parent, string name, string icon, string text, float y)
    {
        var row = UIFactory.Element(name + "Row", parent);
        row.Place(new Vector2(0.5f), new Vector2(0, y), new Vector2(640, 110));
        var image = UIFactory.Image("Icon", row, DialogArt.Load(Art + icon));
        image.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(96, 96));
        var label = UIFactory.Label(name, row, text, 60, TextAlignment.MiddleLeft, s_brown);
        label.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(200, 0), new Vector2(440, 100));
        return label;
    }
}
