/*
 * Describes a level in a small popup that is built once, hidden, and refilled for whichever level
 * button asks for it. ShowLevelInfo reads the level's data, derives the player count and icon from
 * its type and round count, moves the popup to the button's anchor, activates it and sends a
 * tracking event. HideLevelInfo only deactivates it, so the last texts remain until the next
 * showing.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen.Map;

/// <summary>The popup over a level button: its number, players, pictures, differences and kind.</summary>
public sealed class LevelInfoItem : Behaviour
{
    public const string PopupName = "LevelInfoItem";

    public Text? _levelText;
    public Text? _playerNumText;
    public Text? _picturesNumText;
    public Text? _differenceNumText;
    public Text? _levelTypeText;
    public Image? _levelTypeIcon;

    public bool IsShown => gameObject.activeSelf;

    public void ShowLevelInfo(LevelItem item, int levelId)
    {
        // An unknown level ID leaves the popup as it was, shown or hidden, and sends no event.
        if (DataManager.Instance.GetLevelInfo(levelId) is not { } level)
            return;
        var championship = level.LevelType == LevelType.Championship;
        // A championship halves its field each round, so 3 rounds mean 1 << 3 = 8 players. Other
        // levels need one player more than they have rounds, so 3 rounds mean 4.
        var players = championship ? 1 << level.LevelRoundCount : level.LevelRoundCount + 1;
        _levelText?.text = string.Create(CultureInfo.InvariantCulture, $"Level {levelId}");
        _playerNumText?.text = string.Create(CultureInfo.InvariantCulture, $"Players {players}");
        // The picture figures describe the first round only, and a level without rounds shows
        // zeros.
        var round = level.LevelRoundCount > 0 ? level.GetLevelRoundInfo(0) : null;
        var pictures = round?.LevelRoundImageInfos.Count ?? 0;
        // A positive picture count proves that round is not null, which makes the null-forgiving
        // access valid. The number is that of the first picture, not a sum.
        var differences = pictures > 0 ? round!.LevelRoundImageInfos[0].DifferencePointNum : 0;
        _picturesNumText?.text = string.Create(CultureInfo.InvariantCulture, $"Pictures: {pictures}");
        _differenceNumText?.text = string.Create(CultureInfo.InvariantCulture, $"Differences: {differences}");
        // The anchor position must be set before KeepInsideScreen, which corrects it for buttons
        // near the screen's edge.
        transform.position = item.GetLevelInfoWorldPos();
        _levelTypeText?.text = championship ? "Playoff" : "Kouckout";
        var icon = championship ? "Trophies/EightPlayerLevelSprite.png" : players switch
        {
            2 => "Trophies/TwoPlayerLevelSprite.png",
            3 => "Trophies/ThreePlayerLevelSprite.png",
            4 => "Trophies/FourPlayerLevelSprite.png",
            _ => null,
        };
        if (icon is not null && _levelTypeIcon is not null)
        {
            _levelTypeIcon.sprite = LevelItem.Art(icon);
            _levelTypeIcon.SetNativeSize();
        }

        ((RectTransform)transform).KeepInsideScreen(UIManager.Instance.MainCamera);
        gameObject.SetActive(true);
        QovEventTrackHelper.Get(QovEventNameConstant.ShowLevelInfo).ShowLevelInfo(CompetitionService.Instance.CompetitionInfo).Send();
    }

    public void HideLevelInfo() => gameObject.SetActive(false);

    public static LevelInfoItem Build(Transform parent)
    {
        var panel = DialogTemplate.Panel((RectTransform)parent, new Vector2(420, 330), PopupName);
        // The panel, its lines and its icon take no raycasts, so the popup does not come between
        // the pointer and the level button, whose exit event hides it.
        panel.raycastTarget = false;
        var rt = panel.rectTransform;
        var item = rt.Add<LevelInfoItem>();
        var ink = new Color(0.35f, 0.22f, 0.12f);
        Text Line(string name, float y, float size)
        {
            var label = UIFactory.Label(name, rt, string.Empty, size, TextAlignment.MiddleCenter, ink);
            // The box is 10 units taller than the font size, so a 46 point line gets a height of
            // 56.
            label.rectTransform.Place(new Vector2(0.5f), new Vector2(0, y), new Vector2(380, size + 10));
            label.raycastTarget = false;
            return label;
        }

        item._levelText = Line("LevelText", 115, 46);

        // The title leaves the top-right corner to the players' icon.
        item._levelText.rectTransform.Place(new Vector2(0.5f), new Vector2(-40, 115), new Vector2(300, 56));
        item._levelTypeText = Line("LevelTypeText", 62, 34);
        item._playerNumText = Line("PlayerNumText", 10, 32);
        item._picturesNumText = Line("PicturesNumText", -40, 32);
        item._differenceNumText = Line("DifferenceNumText", -90, 32);
        item._levelTypeIcon = UIFactory.Image("LevelTypeIcon", rt, null);
        // The 80 by 80 size holds only until a sprite is assigned, when SetNativeSize replaces it.
        item._levelTypeIcon.rectTransform.Place(new Vector2(0.5f), new Vector2(150, 110), new Vector2(80, 80));
        item._levelTypeIcon.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return item;
    }
}
