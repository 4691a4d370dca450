/*
 * Builds and drives the main screen's coin counter. Build creates the elements and fills the
 * panel's fields; Init then wires the plus button, writes the total and subscribes to the user's
 * coin event. A change in coins comes back through that event and rewrites the label from
 * UserData, so the panel keeps no count of its own. OnRecycle and OnDestroy drop the subscription,
 * which would otherwise keep the user record calling into a retired panel.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Store;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Meta.MainScreen.Panels;

/// <summary>
/// The coin counter: the recorded total, shown at once (no display offsets, also while coins still fly to it), the
/// icon the coins land on, and the "+" that opens the shop.
/// </summary>
public sealed class CoinPanel : Behaviour
{
    public const string PanelName = "CoinPanel";
    public const string CoinNumTextName = "CoinNumText";
    public const string AddCoinButtonName = "AddCoinButton";
    public const string ShopFrom = "icon";

    public Text? _coinNumText;
    public NonDrawingGraphic? _addCoinButton;
    public Transform? _coinIcon;

    /// <summary>
    /// The record whose event is currently held, or null. Removal goes through this reference, so
    /// it reaches the right object even if GameService has a different UserData by then.
    /// </summary>
    private UserData? _subscribed;

    /// <summary>Where flying coins land.</summary>
    public Transform? CoinIcon => _coinIcon;

    public void Init()
    {
        if (_addCoinButton is not null)
            _addCoinButton.onClick = OnAddCoinButtonClicked;
        RefreshCoinNumText();
        // Dropping any earlier subscription first lets Init run again without one coin change
        // refreshing the label twice.
        Unsubscribe();
        if (GameService.Instance.UserData is not { } user)
            return;
        _subscribed = user;
        user.OnCoinsChanged += OnCoinChanged;
    }

    public void OnRecycle()
    {
        Unsubscribe();
        if (_addCoinButton is not null)
            _addCoinButton.onClick = null;
    }

    public void RefreshCoinNumText()
    {
        // With no user loaded the label keeps whatever text it had.
        if (GameService.Instance.UserData is { } user)
            _coinNumText?.text = user.Coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The icon's pulse, started with every coin flight so it falls when the coins arrive.</summary>
    public void PlayAddExpAnim()
    {
        if (_coinIcon is not null)
            PlayerLevelContent.PlayIconPulse(_coinIcon);
    }

    /// <summary>
    /// The event's value is ignored; the label reads the total from the current UserData instead.
    /// </summary>
    public void OnCoinChanged(int coins) => RefreshCoinNumText();

    public void OnAddCoinButtonClicked(PointerEventData? pointer) => DialogUtil.TryOpenShopDialog(ShopFrom);

    private void Unsubscribe()
    {
        if (_subscribed is null)
            return;
        _subscribed.OnCoinsChanged -= OnCoinChanged;
        _subscribed = null;
    }

    protected override void OnDestroy() => Unsubscribe();

    public static CoinPanel Build(RectTransform parent)
    {
        var rt = UIFactory.Element(PanelName, parent);
        rt.sizeDelta = new Vector2(360, 90);
        var panel = rt.Add<CoinPanel>();
        var back = UIFactory.Panel("CoinBack", rt, MainScreenArt.Load("Panels/panel_counter.png", MainScreenArt.CounterBorder), new Vector2(300, 72));
        back.rectTransform.Place(new Vector2(0.5f), new Vector2(10, 0), new Vector2(300, 72));
        back.raycastTarget = false;
        panel._coinNumText = UIFactory.Label(CoinNumTextName, back.rectTransform, string.Empty, 40, TextAlignment.MiddleCenter, Color.White);
        panel._coinNumText.rectTransform.Stretch();
        panel._coinNumText.raycastTarget = false;
        var icon = UIFactory.Image("CoinIcon", rt, MainScreenArt.Load("Coins/icon_coin.png"));
        icon.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(88, 88));
        // The pulse scales this transform, so a centred pivot makes the icon grow about its
        // middle.
        icon.rectTransform.pivot = new Vector2(0.5f);
        icon.raycastTarget = false;
        panel._coinIcon = icon.rectTransform;
        var plus = UIFactory.Image("AddCoinIcon", rt, MainScreenArt.Load("Icons/icon_plus.png"));
        plus.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(64, 64));
        plus.raycastTarget = false;
        // The tap area is an element of its own that draws nothing, 96 units square around the
        // 64-unit plus picture. The picture itself has raycasts off, so the touch is taken here.
        var hit = UIFactory.Element(AddCoinButtonName, rt);
        hit.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(96, 96));
        panel._addCoinButton = hit.Add<NonDrawingGraphic>();
        return panel;
    }
}
