using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Effects;
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Showcase;

/// <summary>
/// The dialog page of the showcase: the main screen with the shop and the settings stacked over it, a toast over
/// them, and six coins flying to a coin counter that keeps showing the old total, through a pending offset, until the
/// last coin lands. Built headless in tests and drawn in a window by the benchmarks program.
/// </summary>
public sealed class DialogShowcase
{
    public const int RewardCoins = 120;
    public const int StartCoins = 380;

    private DialogShowcase()
    {
    }

    public UIManager Manager { get; private set; } = null!;

    public EffectAnimPanel Effects { get; private set; } = null!;

    public CoinCounter Counter { get; private set; } = null!;

    public RectTransform FlyFrom { get; private set; } = null!;

    public GameObject CoinTemplate { get; private set; } = null!;

    /// <summary>The coins the player owns; the counter shows them less what is still flying.</summary>
    public int Coins { get; private set; } = StartCoins;

    public bool CoinsLanded { get; private set; }

    /// <summary>Builds the page in the current world; <paramref name="projectRoot"/> holds the shipped art.</summary>
    public static DialogShowcase Build(string projectRoot, Font font)
    {
        Font.Default = font;
        AssetManager.Instance.Configure(new AssetManagerOptions { ProjectRoot = projectRoot });
        PropOffsetService.Instance.ReInitService();
        var s = new DialogShowcase { Manager = UIManager.Instance };

        // The scene the dialogs dim.
        var screen = UIFactory.Canvas("ShowcaseScreen", SortingLayer.Screen, -10);
        var texture = AssetManager.Instance.Load<ITexture>("Assets/GameResources/Art/Map/main_bg.png").GetAsset<ITexture>();
        UIFactory.RawImage("MainBackground", screen.rectTransform, texture).rectTransform.Stretch();

        // Above every dialog: the coin counter and the flying coins.
        var top = UIFactory.Canvas("ShowcaseTop", SortingLayer.Guide, 10);
        s.Counter = CoinCounter.Build(top.rectTransform, s);
        s.Counter.rectTransform.anchoredPosition = new Vector2(700, 460);
        s.Effects = UIFactory.Element("EffectAnimPanel", top.rectTransform).Stretch().Add<EffectAnimPanel>();
        s.CoinTemplate = CoinTemplateOf(top.rectTransform);
        s.Effects._flyCoinPrefab = s.CoinTemplate;
        Common.ObjectPool.CreatePool(s.CoinTemplate, EffectAnimPanel.FlyItemCount);
        s.FlyFrom = UIFactory.Element("FlyFrom", top.rectTransform);
        s.FlyFrom.anchoredPosition = new Vector2(-120, -160);
        return s;
    }

    /// <summary>Opens the stack, the toast and the reward flight, as a level's end would.</summary>
    public void Play()
    {
        // Each panel a little aside from the one below, so the stack shows.
        Open(DialogID.DialogID_UIMainDialog, new Vector2(-430, 170));
        Open(DialogID.DialogID_UIShopDialog, new Vector2(-150, 50));
        Open(DialogID.DialogID_UISettingDialog, new Vector2(170, -90));
        DialogUtil.ShowTips($"+{RewardCoins} coins!");
        FlyReward(0f);
    }

    private void Open(DialogID id, Vector2 at)
    {
        if (Manager.ShowDialogSync(id, null) is { } dialog && dialog.transform.Find("Content/Panel") is RectTransform panel)
            panel.anchoredPosition = at;
    }

    /// <summary>Credits the reward at once and holds the counter back until the sixth coin lands.</summary>
    public void FlyReward(float coinSeconds)
    {
        CoinsLanded = false;
        Coins += RewardCoins;
        var group = PropOffsetService.Instance.AddPropOffset(Prop.Coins, -RewardCoins);
        UIRoot.For(Manager.World).ForceRebuildLayout();
        void Landed()
        {
            PropOffsetService.Instance.ClearPropOffset(group);
            CoinsLanded = true;
        }

        if (coinSeconds <= 0)
        {
            Effects.PlayAddCoinAnim(RewardCoins, FlyFrom.position, Counter.Icon.position, Landed);
            return;
        }

        for (var i = 0; i < EffectAnimPanel.FlyItemCount; i++)
        {
            var coin = Common.ObjectPool.Spawn(CoinTemplate, Effects.transform, FlyFrom.position, worldPositionStays: true).GetComponent<FlyCoinItem>()!;
            coin.PlayAddCoinAnim2(FlyFrom.position, Counter.Icon.position, i * EffectAnimPanel.CoinInterval, coinSeconds,
                i == EffectAnimPanel.FlyItemCount - 1 ? Landed : null);
        }
    }

    private static GameObject CoinTemplateOf(Transform parent)
    {
        var holder = UIFactory.Element("Templates", parent);
        holder.gameObject.SetActive(false);
        var coin = UIFactory.Image("FlyCoin", holder, DialogArt.Load("Assets/GameResources/Art/Coins/icon_coin.png"));
        coin.rectTransform.sizeDelta = new Vector2(72, 72);
        coin.raycastTarget = false;
        coin.gameObject.AddComponent<FlyCoinItem>();
        return coin.gameObject;
    }

    /// <summary>The coin counter: the stored coins plus the pending offset, refreshed when either changes.</summary>
    public sealed class CoinCounter : Behaviour
    {
        private DialogShowcase? _page;
        private Text? _number;
        private int _shown = int.MinValue;

        public RectTransform Icon { get; private set; } = null!;

        public int Shown => _shown;

        public RectTransform rectTransform => (RectTransform)transform;

        public static CoinCounter Build(RectTransform parent, DialogShowcase page)
        {
            var panel = UIFactory.Panel("CoinCounter", parent, DialogArt.Load("Assets/GameResources/Art/Panels/panel_counter.png", new Vector4(36, 34, 36, 34)), new Vector2(300, 96));
            var counter = panel.gameObject.AddComponent<CoinCounter>();
            counter._page = page;
            var icon = UIFactory.Image("CoinIcon", panel.rectTransform, DialogArt.Load("Assets/GameResources/Art/Coins/icon_coin.png"));
            icon.rectTransform.sizeDelta = new Vector2(84, 84);
            icon.rectTransform.anchoredPosition = new Vector2(-110, 0);
            counter.Icon = icon.rectTransform;
            counter._number = UIFactory.Label("CoinNumber", panel.rectTransform, string.Empty, 52, TextAlignment.MiddleCenter, Color.White);
            counter._number.rectTransform.sizeDelta = new Vector2(190, 90);
            counter._number.rectTransform.anchoredPosition = new Vector2(40, 0);
            counter.Refresh();
            return counter;
        }

        protected override void Update() => Refresh();

        private void Refresh()
        {
            if (_page is null || _number is null)
                return;
            var value = _page.Coins + PropOffsetService.Instance.GetPropOffset(Prop.Coins);
            if (value == _shown)
                return;
            _shown = value;
            _number.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
