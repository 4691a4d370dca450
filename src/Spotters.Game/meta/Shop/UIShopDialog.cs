/*
 * Builds the shop's rows from the pack list and the free-coin switch, lays them out in one or two
 * lines and opens, closes and animates them. OnInit resets the dialog and starts DelayInit, which
 * tracks the opening, builds the rows, subscribes the counter to the player's coins and, after a
 * pause, enables the close button. That button runs DelayClose, which animates the rows away
 * before closing. Rows call back through PlayAddCoinAnim when coins were gained. OnRecycle and
 * OnDestroyed both drop the coin subscription, so the player data does not keep calling a dialog
 * that is gone.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Ads;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.MainScreen.Panels;
using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.Tracker;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Effects;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelMonetizationAds;

namespace Spotters.Game.Meta.Shop;

/// <summary>
/// The coin shop: the coin packs of the configuration and, when switched on, the free-coin video in the first row;
/// more than three rows share two lines. Bought or claimed coins fly from their row to the shop's counter.
/// </summary>
public sealed class UIShopDialog : DialogBase
{
    public const string CloseButtonName = "ShopCloseButton";
    public const string CloseAnim = "Close";
    public const float CloseBindDelay = 0.5f;
    public const float RowStep = 1f / 30;
    /// <summary>
    /// Covers a row closing with the third step's delay: 0.0667 + 0.1333 + 0.2333 = 0.4333 s.
    /// Changing RowStep or the row's fade times means changing this too.
    /// </summary>
    public const float CloseTime = 0.4333f;
    public const int FlyCoinCount = 6;
    public const float FlyCoinInterval = 0.08f;
    public const int LineCapacity = 3;
    public const float RowWidth = 380;
    public const float RowSpacing = 40;
    public static readonly Vector2 OneLineRowSize = new(RowWidth, 380);
    public static readonly Vector2 TwoLineRowSize = new(RowWidth, 330);

    public UIButtonPro? _closeButton;
    public Text? _coinNumTMP;
    public ShopItem[] _shopItems = [];
    public Animator? _animator;
    public ShopItem? _shopItemTemplate;
    public ShopVideoCoinItem? _videoCoinItemTemplate;
    public RectTransform? _shopItemParent1;
    public RectTransform? _shopItemParent2;
    public RectTransform? _shopItemParent3;
    public GameObject? _flyCoinPrefab;
    public RectTransform? _addCoinEffectParent;
    public RectTransform? _coinTrans;
    public UIShopViewModel? _viewModel;

    /// <summary>
    /// The user actually subscribed to, kept because the current user may be another one by the
    /// time the dialog has to unsubscribe.
    /// </summary>
    private UserData? _subscribed;
    /// <summary>
    /// Set from the press on close until the next OnInit; it blocks a second close and new coin
    /// flights.
    /// </summary>
    private bool _closing;
    private int _upperCount;

    public UIShopViewModel? ViewModel => _viewModel;

    public IReadOnlyList<ShopItem> Items => _shopItems;

    /// <summary>
    /// BuildRows puts the free-coin row first, so only the first row is looked at; a pack there
    /// gives null.
    /// </summary>
    public ShopVideoCoinItem? VideoItem => _shopItems.Length > 0 ? _shopItems[0] as ShopVideoCoinItem : null;

    public string CoinText => _coinNumTMP?.text ?? string.Empty;

    /// <summary>The close button answers (half a second after the opening).</summary>
    public bool CloseBound { get; private set; }

    /// <summary>The rows of the upper line when there are two lines, else all of them.</summary>
    public int UpperLineCount => _upperCount;

    /// <summary>Open and not closing: a flight started now lands in a shop the player still sees.</summary>
    public bool CanPlayCoinFlight => this.Alive() && !isClosed && !_closing;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // The same dialog may be opened again after a recycle, so what the last closing left
        // behind is reset here.
        _closing = false;
        CloseBound = false;
        // Missing or foreign data becomes an empty model, so the rows and the tracking still get a
        // source text.
        _viewModel = userData as UIShopViewModel ?? new UIShopViewModel();
        _flyCoinPrefab ??= AssetManager.Instance.LoadKept<GameObject>(FlyItemTemplates.FlyCoinItemPath);
        // The button stays dead until DelayInit binds it, which keeps a stray tap from closing a
        // shop that is still appearing.
        if (_closeButton is not null)
            _closeButton.onClick = null;
        World.Routines.Run(DelayInit());
        if (GameService.Instance.UserData is { } user)
        {
            user.UmengEventData.OpenShopTimes += 1;
            TrackService.Instance.OpenShop(user.UmengEventData.OpenShopTimes);
        }
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        // Unsubscribing and clearing the field lets OnDestroyed run after this without doing
        // anything twice.
        if (_subscribed is not null)
            _subscribed.OnCoinsChanged -= OnCoinsChanged;
        _subscribed = null;
        _closeButton?.onClick = null;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_subscribed is not null)
            _subscribed.OnCoinsChanged -= OnCoinsChanged;
        _subscribed = null;
    }

    public IEnumerator DelayInit()
    {
        TrackService.Instance.LogFacebookOpenShopPage();
        var game = GameService.Instance;
        var picture = game.PlayerCurImageComplementaryList;
        QovEventTrackHelper.Get(QovEventNameConstant.ShowShopPage)
            .ShowShopPage(CompetitionService.Instance.CompetitionInfo, _viewModel?.From, GetFreeCoinStatus())
            .WithDiffUnfoundId(picture?.ListA)
            .WithDiffFoundId(picture?.ListB)
            .WithDiffUnfoundNum(picture?.ListACount ?? 0)
            .WithRobotDiffsNotfound(game.RobotDiffsNotFound())
            .Send();

        // A missing pack list counts as empty; the shop then shows the free-coin row alone, or
        // nothing.
        var packs = ShopService.Instance.CoinIaps ?? [];
        var video = VrelConfigCache.Instance.RemoteConfig.bonus_config.shop_video_reward.enable;
        if (video)
            QovEventTrackHelper.Get(QovEventNameConstant.ShowVideoPage).ShowVideoPage(AdPlaceName.freecoin.ToString()).Send();
        BuildRows(packs, video);

        if (game.UserData is { } user)
        {
            _coinNumTMP?.text = user.Coins.ToString(CultureInfo.InvariantCulture);
            // Removed before it is added, so opening the shop again cannot leave two subscriptions
            // for one user.
            user.OnCoinsChanged -= OnCoinsChanged;
            user.OnCoinsChanged += OnCoinsChanged;
            _subscribed = user;
        }

        yield return new WaitForSeconds(CloseBindDelay);
        // The shop may have been closed or destroyed during the wait, and its button must then
        // stay unbound.
        if (!this.Alive() || isClosed)
            yield break;
        CloseBound = true;
        _closeButton?.onClick = () => World.Routines.Run(DelayClose());
    }

    /// <summary>Rows at <see cref="RowStep"/> apart within their line; more than three rows make two lines, the upper one
    /// holding the larger half.</summary>
    private void BuildRows(List<CoinIAP> packs, bool video)
    {
        // A reopened shop still holds its former rows; they go first, or the new ones would lie
        // over them.
        foreach (var old in _shopItems)
        {
            if (old.Alive())
                Objects.Destroy(old.gameObject);
        }

        // The free-coin row counts as one. Three packs with it make n = 4, so two lines of two; n
        // = 5 gives (5 + 1) / 2 = 3 above and 2 below.
        var n = packs.Count + (video ? 1 : 0);
        var twoLines = n > LineCapacity;
        var upper = twoLines ? (n + 1) / 2 : n;
        _upperCount = upper;
        _shopItems = new ShopItem[n];
        for (var i = 0; i < n; i++)
        {
            var lower = twoLines && i >= upper;
            var parent = !twoLines ? _shopItemParent1 : lower ? _shopItemParent3 : _shopItemParent2;
            var isVideo = video && i == 0;
            GameObject? template = isVideo ? _videoCoinItemTemplate?.gameObject : _shopItemTemplate?.gameObject;
            // A missing template or line leaves a gap in the array, which is filtered out at the
            // end.
            if (template is null || parent is null)
                continue;
            var go = Objects.Instantiate(template, parent, worldPositionStays: false);
            go.name = (isVideo ? "ShopVideoCoinItem" : "ShopItem") + i.ToString(CultureInfo.InvariantCulture);
            go.SetActive(true);
            go.transform.localScale = Vector3.One;
            var index = lower ? i - upper : i;
            var inLine = lower ? n - upper : upper;
            var rt = (RectTransform)go.transform;
            // Must come before Init, which reads this height to fit the icon.
            rt.sizeDelta = twoLines ? TwoLineRowSize : OneLineRowSize;
            // Centres the line on its parent with a step of 420: three rows stand at -420, 0 and
            // 420, two at -210 and 210.
            rt.anchoredPosition = new Vector2((index - ((inLine - 1) / 2f)) * (RowWidth + RowSpacing), 0);
            var row = go.GetComponent<ShopItem>()!;
            row._shop = this;
            // The free-coin row has an Init of its own without a pack. For the others, the pack
            // index is one lower when that row takes the first place.
            if (row is ShopVideoCoinItem freeCoins)
                freeCoins.Init();
            else
                row.Init(packs[video ? i - 1 : i], _viewModel?.From ?? string.Empty);
            _shopItems[i] = row;
            // The delay counts within the line, so both lines open side by side; the third row of
            // either starts after 0.0667 s.
            row.PlayShowAnim(index * RowStep);
        }

        // Closing the gaps lets DelayClose and the readers of Items use every entry without a null
        // check.
        _shopItems = [.. _shopItems.Where(r => r is not null)];
    }

    public void OnCoinsChanged(int coin) => _coinNumTMP?.text = coin.ToString(CultureInfo.InvariantCulture);

    /// <summary>The offer's state for tracking.</summary>
    public string GetFreeCoinStatus()
    {
        // The switch is tested first, so an offer that is off reports this whatever the record
        // says.
        if (!VrelConfigCache.Instance.RemoteConfig.bonus_config.shop_video_reward.enable)
            return "freecoin_off";
        var status = GameService.Instance.UserData?.VideoAdsRewardCoinData.GetStatus() ?? VideoAdsRewardCoinStatus.Video;
        // For an unwatched video, any load state but Loading counts as "fill". The used-up day
        // falls through to the empty text.
        return status switch
        {
            VideoAdsRewardCoinStatus.Video => VideoAdsService.Instance.GetVideoLoadStatus(AdPlaceName.freecoin) != VrelMonetizationAdsExtremeState.Loading ? "fill" : "unfill",
            VideoAdsRewardCoinStatus.Claim => "unclaim",
            VideoAdsRewardCoinStatus.CD => "cd",
            _ => string.Empty,
        };
    }

    /// <summary>The rows of each line close from right to left, then the dialog closes.</summary>
    public IEnumerator DelayClose()
    {
        // Two quick presses would otherwise start two closings.
        if (_closing || isClosed)
            yield break;
        _closing = true;
        _animator?.Play(CloseAnim);
        var n = _shopItems.Length;
        var c = _upperCount;
        for (var i = 0; i < n; i++)
        {
            // A higher order closes later. With three rows or fewer it is 2, 1, 0, so the third
            // place goes first. With five (c = 3), the upper line gets 2, 1, 0 and the lower 2, 1:
            // adding c restarts the count for the lower line.
            var order = n <= LineCapacity ? LineCapacity - 1 - i : c - 1 - i + (i >= c ? c : 0);
            _shopItems[i].PlayCloseAnim(order * RowStep);
        }

        yield return new WaitForSeconds(CloseTime);
        // Something else may have closed the dialog during the wait.
        if (this.Alive() && !isClosed)
            Close();
    }

    /// <summary>Six coins from <paramref name="beginPos"/> to the counter's coin, <see cref="FlyCoinInterval"/> apart;
    /// <paramref name="onFinishsed"/> when the sixth lands. The counter already shows the new total.</summary>
    public void PlayAddCoinAnim(int coinNum, Vector3 beginPos, Action? onFinishsed)
    {
        // The amount does not affect the flight, which has six coins whatever was gained.
        _ = coinNum;
        // Without a flight the callback runs at once, so a caller waiting for the end is not left
        // hanging.
        if (!CanPlayCoinFlight || _flyCoinPrefab is not { } template || _coinTrans is not { } target)
        {
            onFinishsed?.Invoke();
            return;
        }

        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayOneShot(audio.AddCoinAudioClip, audio.AddCoinAudioClipVolumeScale);
        var parent = _addCoinEffectParent ?? (RectTransform)transform;
        for (var i = 0; i < FlyCoinCount; i++)
        {
            var last = i == FlyCoinCount - 1;
            var coin = ObjectPool.Spawn(template, parent, beginPos, worldPositionStays: true).GetComponent<FlyCoinItem>();
            // Starts are 0.08 s apart, the sixth at 0.4 s; only that one carries the callback, so
            // it runs once.
            coin?.PlayAddCoinAnim(beginPos, target.position, i * FlyCoinInterval, last ? onFinishsed : null);
        }
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIShopDialog>(parent, DialogID.DialogID_UIShopDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(1460, 960)).rectTransform;

        var ribbon = DialogTemplate.Ribbon(panel, 560);
        var title = UIFactory.Label("Title", ribbon.rectTransform, "Shop", 60, TextAlignment.MiddleCenter, Color.White);
        title.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 8), new Vector2(480, 90));

        dialog._coinNumTMP = Reward.RewardTemplates.CoinCounter(panel, new Vector2(0, 1), new Vector2(60, -40));
        // The coin picture beside the number is the flight's target. If it is not found this stays
        // null, and PlayAddCoinAnim skips the flight.
        dialog._coinTrans = (RectTransform?)dialog._coinNumTMP.transform.parent?.Find("CoinIcon");

        // The first line serves a single row of packs; the other two are used together. Their
        // centres are 385 apart, which leaves 55 between rows 330 high.
        dialog._shopItemParent1 = Line(panel, "ShopItemParent1", -40);
        dialog._shopItemParent2 = Line(panel, "ShopItemParent2", 150);
        dialog._shopItemParent3 = Line(panel, "ShopItemParent3", -235);

        var templates = UIFactory.Element("Templates", panel);
        // The holder is inactive, so the two templates are neither shown nor updated; copies
        // become active by moving under a line.
        templates.gameObject.SetActive(false);
        dialog._shopItemTemplate = ShopItem.BuildPackTemplate(templates, OneLineRowSize);
        dialog._videoCoinItemTemplate = ShopVideoCoinItem.BuildTemplate(templates, OneLineRowSize);

        dialog._closeButton = MainScreenArt.RoundButton(panel, CloseButtonName, "Icons/icon_close.png", string.Empty, "Buttons/button_round_red_normal.png");
        dialog._closeButton.rectTransform.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 100));

        // Created after the panel and stretched over the content, so flying coins are not tied to
        // a row or line.
        dialog._addCoinEffectParent = UIFactory.Element("AddCoinEffectParent", content).Stretch();

        var animator = content.Add<Animator>();
        // The panel holds its size for 0.1 s, then eases to 0.85 by CloseTime, the same moment at
        // which DelayClose closes the dialog.
        animator.AddState(new AnimationClip(CloseAnim, CloseTime).Track("Panel", AnimatedProperty.Scale, AnimationCurve.EaseInOut(0.1f, 1f, CloseTime, 0.85f)));
        dialog._animator = animator;
        return dialog.gameObject;
    }

    private static RectTransform Line(RectTransform panel, string name, float y)
    {
        var line = UIFactory.Element(name, panel);
        // The height hardly matters, because rows are placed from the line's centre and bring
        // their own size.
        line.Place(new Vector2(0.5f), new Vector2(0, y), new Vector2(1400, 10));
        return line;
    }
}
