/*
 * Fills and animates one coin-pack row of the shop and starts its purchase; it is also the base of
 * the free-coin row. BuildPackTemplate makes a template on top of BuildBase; the shop copies it,
 * sizes the copy, sets _shop and then calls Init, which must follow the sizing because the icon is
 * fitted to the row's height. A press on the buy button tracks the click and hands the pack kept
 * by Init to ShopService, whose callback asks the shop for a coin flight on success. The tweens
 * are targeted at the row, so one kill stops them together.
 */
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Tweening;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Tracker;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelClient;

namespace Spotters.Game.Meta.Shop;

/// <summary>One coin pack of the shop: its coins, icon, bonus badge and price; its button buys it.</summary>
public class ShopItem : Behaviour
{
    public const string BuyButtonName = "ShopItemBuyButton";
    public const string ItemName = "Item";
    public const float ShowFadeTime = 0.2333f;
    /// <summary>
    /// Equals the length of the swell in PlayCloseAnim, so the row starts to fade just as it starts
    /// to shrink.
    /// </summary>
    public const float CloseFadeDelay = 0.1333f;

    /// <summary>The row's height less the coin text, the button and their margins.</summary>
    public const float IconMargin = 14 + 60 + 22 + 100;

    public static readonly Color CoinTextOutline = new(0.45f, 0.22f, 0.05f);

    /// <summary>
    /// The white number in front; _coinNumTMP1 is its dark shadow, so both must hold the same
    /// string, which SetCoinTexts ensures.
    /// </summary>
    public Text? _coinNumTMP;
    public Text? _coinNumTMP1;
    public Image? _coinIconImage;
    public Text? _extraPercentTMP;
    public RectTransform? _extraPercentTrans;
    /// <summary>
    /// Stays null on the free-coin row, which has three buttons of its own; the same holds for
    /// _costTMP, so code using either must accept null.
    /// </summary>
    public UIButtonPro? _buyButton;
    public Text? _costTMP;
    public CanvasGroup? _canvasGroup;
    public RectTransform? _itemTrans;

    public const string REWARD_COIN_STRING_FORMAT = "<size=125%><sprite=4></size> {0}";
    public const string COST_NUM_STRING_FORMAT = "$  {0}";

    /// <summary>
    /// Parsed once per run, so filling a row does not parse the pattern again.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_rewardCoin = System.Text.CompositeFormat.Parse(REWARD_COIN_STRING_FORMAT);
    private static readonly System.Text.CompositeFormat s_cost = System.Text.CompositeFormat.Parse(COST_NUM_STRING_FORMAT);

    /// <summary>
    /// Null until Init has run; a press before that is ignored.
    /// </summary>
    public CoinIAP? _coinIap;
    public string _from = string.Empty;

    /// <summary>The shop this row belongs to; its coin flights go there while it is open.</summary>
    internal UIShopDialog? _shop;

    public CoinIAP? CoinIap => _coinIap;

    public string CoinText => _coinNumTMP?.text ?? string.Empty;

    public string CostText => _costTMP?.text ?? string.Empty;

    /// <summary>
    /// Reads the badge's own switch, so it can be true while a parent of the row is hidden.
    /// </summary>
    public bool IsBadgeShown => _extraPercentTrans is { } b && b.gameObject.activeSelf;

    public string BadgeText => _extraPercentTMP?.text ?? string.Empty;

    public void Init(CoinIAP coinIap, string from)
    {
        ArgumentNullException.ThrowIfNull(coinIap);
        _coinIap = coinIap;
        _from = from ?? string.Empty;
        SetCoinTexts(coinIap.reward_coins);
        if (_coinIconImage is not null)
        {
            _coinIconImage.sprite = DialogArt.Load(UIConfigService.Instance.CommonSpriteSetting.GetShopCoinIcon(coinIap.type).Path);
            // Goes back to the sprite's own size first, because the template's icon size belongs
            // to another sprite and FitIcon only ever shrinks.
            _coinIconImage.SetNativeSize();
            FitIcon(_coinIconImage.rectTransform);
        }

        // A null or empty bonus hides the badge; "20%" would show as "+20%". The badge has to be
        // switched both ways, since the template starts with it hidden.
        var badge = coinIap.extra_percent ?? string.Empty;
        _extraPercentTrans?.gameObject.SetActive(badge.Length > 0);
        if (badge.Length > 0)
            _extraPercentTMP?.text = "+" + badge;
        // Assigned rather than added, so a second Init replaces the handler and one press still
        // buys once.
        _buyButton?.onClick = OnBuyButtonClicked;
        _costTMP?.text = string.Format(CultureInfo.CurrentCulture, s_cost, coinIap.price);
    }

    /// <summary>The icon at its own size, shrunk to the room between the coin text and the button.</summary>
    protected void FitIcon(RectTransform icon)
    {
        // IconMargin is 196 (14 above the text, 60 text, 22 below the button, 100 button), so a
        // row 380 high leaves 184 for the icon and one 330 high leaves 134.
        var room = ((RectTransform)transform).sizeDelta.Y - IconMargin;
        var size = icon.sizeDelta;
        // Both sides are scaled by the same ratio to keep the shape: with 134 of room, a 200 x 268
        // icon becomes 100 x 134. A row too low for any room leaves the icon as it is.
        if (room > 0 && size.Y > room)
            icon.sizeDelta = size * (room / size.Y);
    }

    protected void SetCoinTexts(int coins)
    {
        var text = string.Format(CultureInfo.InvariantCulture, s_rewardCoin, coins);
        _coinNumTMP?.text = text;
        _coinNumTMP1?.text = text;
    }

    /// <summary>Fades in and pops to full size after <paramref name="delayTime"/>.</summary>
    public void PlayShowAnim(float delayTime)
    {
        if (_canvasGroup is { } group)
        {
            // Set at once and not by the tween, so the row stays invisible while it waits for its
            // turn.
            group.alpha = 0;
            group.TweenFade(1, ShowFadeTime).SetDelay(delayTime).SetTarget(this);
        }

        if (_itemTrans is { } item)
        {
            // Starts small, overshoots to 1.1, dips to 0.98 and settles at 1. The delay sits on
            // the first step alone; the later ones follow it in sequence, 0.4333 s in total after
            // the delay.
            item.localScale = new Vector3(0.7f, 0.7f, 1);
            var seq = Tweens.Sequence();
            seq.Append(item.TweenScale(new Vector3(1.1f, 1.1f, 1), ShowFadeTime).SetDelay(delayTime));
            seq.Append(item.TweenScale(new Vector3(0.98f, 0.98f, 1), 0.1f));
            seq.Append(item.TweenScale(Vector3.One, 0.1f));
            seq.SetTarget(this);
        }
    }

    /// <summary>Swells, then shrinks and fades out after <paramref name="delayTime"/>.</summary>
    public void PlayCloseAnim(float delayTime)
    {
        // A close can come while the opening tweens still run; left alive, they would pull alpha
        // and scale the other way.
        Tweens.Kill(this);
        if (_canvasGroup is { } group)
        {
            group.alpha = 1;
            group.TweenFade(0, ShowFadeTime).SetDelay(delayTime + CloseFadeDelay).SetTarget(this);
        }

        if (_itemTrans is { } item)
        {
            item.localScale = Vector3.One;
            var seq = Tweens.Sequence();
            // Swells for 0.1333 s and shrinks for 0.1667 s. The fade ends last, 0.1333 + 0.2333 =
            // 0.3667 s after the delay, which the shop's CloseTime has to cover.
            seq.Append(item.TweenScale(new Vector3(1.1f, 1.1f, 1), 0.1333f).SetDelay(delayTime));
            seq.Append(item.TweenScale(new Vector3(0.5f, 0.5f, 1), 0.1667f));
            seq.SetTarget(this);
        }
    }

    public void OnBuyButtonClicked()
    {
        if (_coinIap is not { } pack)
            return;
        // The event is sent before the purchase starts, so it records the press whatever the
        // purchase's outcome. Picture and user data may be missing, and then their counts go out
        // as 0.
        var game = GameService.Instance;
        var picture = game.PlayerCurImageComplementaryList;
        QovEventTrackHelper.Get(QovEventNameConstant.ClickIap)
            .ClickIap(CompetitionService.Instance.CompetitionInfo, _from, game.UserData?.CDMinutes ?? 0, pack.product_id, pack.price)
            .WithDiffUnfoundId(picture?.ListA)
            .WithDiffFoundId(picture?.ListB)
            .WithDiffUnfoundNum(picture?.ListACount ?? 0)
            .WithRobotDiffsNotfound(game.RobotDiffsNotFound())
            .Send();
        TrackService.Instance.ClickBuyCoins(pack.product_id ?? string.Empty);
        ShopService.Instance.PurchaseCoins(_from, pack, result =>
        {
            // The coins are the service's to credit; a result that finds the shop gone only skips the flight.
            if (result && this.Alive() && _shop is { } shop && shop.CanPlayCoinFlight)
                shop.PlayAddCoinAnim(pack.reward_coins, transform.position, null);
        });
    }

    /// <summary>
    /// Tweens still aimed at the row would otherwise go on working on destroyed parts.
    /// </summary>
    protected override void OnDestroy() => Tweens.Kill(this);

    /// <summary>The parts a pack row and the free-coin row share: background, icon, the two coin texts, badge.</summary>
    protected static T BuildBase<T>(Transform parent, string name, Vector2 size, string icon)
        where T : ShopItem, new()
    {
        const string art = "Assets/GameResources/Art/";
        var rt = UIFactory.Element(name, parent);
        // Anchored at the parent's centre; the shop's row positions are offsets from that point.
        rt.Place(new Vector2(0.5f), Vector2.Zero, size);
        var row = rt.Add<T>();
        row._canvasGroup = rt.Add<CanvasGroup>();
        var item = UIFactory.Element(ItemName, rt).Stretch();
        // The scale animations move this inner element, while the fade and the row's position stay
        // on the root. Its name is also part of the free-coin row's clip paths.
        row._itemTrans = item;

        var bg = UIFactory.Image("Background", item, DialogArt.Load(art + "Panels/DailyBgLight.png", new Vector4(60, 60, 60, 64)));
        bg.type = ImageType.Sliced;
        bg.rectTransform.Stretch();
        bg.raycastTarget = false;

        var iconImage = UIFactory.Image("CoinIcon", item, DialogArt.Load(art + icon));
        iconImage.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 24), new Vector2(200, 168));
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;
        row._coinIconImage = iconImage;

        var sprites = DialogArt.LoadTextSprites();
        var shadow = UIFactory.Label("CoinNumShadow", item, string.Empty, 44, TextAlignment.MiddleCenter, new Color(0.25f, 0.1f, 0.3f, 0.8f));
        // Placed 3 to the right of and 3 below the white text, which sits at (0, -14).
        shadow.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(3, -17), new Vector2(size.X - 20, 60));
        shadow.spriteTable = sprites;
        shadow.raycastTarget = false;
        row._coinNumTMP1 = shadow;
        var coins = UIFactory.Label("CoinNum", item, string.Empty, 44, TextAlignment.MiddleCenter, Color.White);
        coins.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(size.X - 20, 60));
        coins.spriteTable = sprites;
        coins.raycastTarget = false;

        // White on the yellow card needs a dark edge to read.
        coins.material = new Material(ShaderKind.TextOutline, "shop_coin_text");
        coins.material.SetColor("_OutlineColor", CoinTextOutline);
        coins.material.SetFloat("_OutlineWidth", 0.3f);
        row._coinNumTMP = coins;

        var badge = UIFactory.Image("ExtraPercent", item, DialogArt.Load(art + "Panels/badge_red.png"));
        badge.rectTransform.Place(new Vector2(1, 1), new Vector2(24, 24), new Vector2(130, 70));
        badge.raycastTarget = false;
        row._extraPercentTrans = badge.rectTransform;
        var badgeText = UIFactory.Label("ExtraPercentText", badge.rectTransform, string.Empty, 30, TextAlignment.MiddleCenter, Color.White);
        badgeText.rectTransform.Stretch();
        badgeText.raycastTarget = false;
        row._extraPercentTMP = badgeText;
        badge.gameObject.SetActive(false);
        return row;
    }

    /// <summary>The pack row template: the shared parts and the price button.</summary>
    public static ShopItem BuildPackTemplate(Transform parent, Vector2 size)
    {
        var row = BuildBase<ShopItem>(parent, "ShopItem", size, "Coins/ShopCoin1.png");
        var item = row._itemTrans!;
        row._buyButton = DialogTemplate.Button(item, BuyButtonName, string.Empty, new Vector2(size.X - 60, 100));
        row._buyButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(size.X - 60, 100));
        // DialogTemplate's button brings its own label, found here by name; the price is written
        // into it by Init.
        row._costTMP = row._buyButton.transform.Find("Label")!.gameObject.GetComponent<Text>()!;
        row._costTMP.fontSize = 44;
        return row;
    }
}
