/*
 * Builds the plate on which a reward dialog shows the coin balance: a sliced panel with a coin
 * icon and a number label. The label is returned empty, and the dialog keeps it to write the
 * balance when it opens.
 */
using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.Reward;

/// <summary>Pieces the reward dialogs share.</summary>
public static class RewardTemplates
{
    public const string Art = "Assets/GameResources/Art/";

    /// <summary>A coin balance plate at <paramref name="anchor"/>; answers its number text.</summary>
    public static Text CoinCounter(RectTransform parent, Vector2 anchor, Vector2 position)
    {
        var counter = UIFactory.Image("CoinCounter", parent, DialogArt.Load(Art + "Panels/panel_counter.png", new Vector4(30, 30, 30, 30)));
        // Sliced drawing keeps the 30-unit borders passed to Load undistorted at 320 by 76.
        counter.type = ImageType.Sliced;
        counter.rectTransform.Place(anchor, position, new Vector2(320, 76));
        counter.raycastTarget = false;
        var coin = UIFactory.Image("CoinIcon", counter.rectTransform, DialogArt.Load(Art + "Coins/icon_coin.png"));
        coin.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(58, 58));
        coin.raycastTarget = false;
        var text = UIFactory.Label("CoinNumText", counter.rectTransform, string.Empty, 42, TextAlignment.MiddleCenter, Color.White);
        // Centred 30 to the right of the plate's middle, the label spans 80 to 300 of its 320
        // units and so clears the icon.
        text.rectTransform.Place(new Vector2(0.5f), new Vector2(30, 0), new Vector2(220, 66));
        return text;
    }
}
