/*
 * Shows the seven days, pays today's reward and closes itself after the coin show. OnInit fetches
 * the user's daily data, and RefreshView derives the rows, the counter and currentDay from it. A
 * press claims through the data first and only then hands OnClaimAnimFinished to the day's row, so
 * the animation is display and the payment does not wait for it. When the row runs that callback,
 * two routines start on World.Routines: one counts the coins up, the other raises the flags and
 * closes. Both check that the dialog is still alive after they have waited.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Spotters.Engine;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Store;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Effects;

namespace Spotters.Game.Meta.DailyBonus;

/// <summary>
/// The seven-day bonus. Either button claims today's day (coins paid at the press); the coins then fly to the
/// dialog's own counter, which counts up before the dialog closes itself. Once claimed, a press closes at once.
/// </summary>
public sealed class UIDailyBonusDialog : DialogBase
{
    public const string ClaimButtonName = "DailyBonusClaimButton";
    public const string CloseButtonName = "DailyBonusCloseButton";
    /// <summary>
    /// Shorter than the 0.48 seconds DelayClose waits before it raises the flags, so the counter
    /// has normally finished by then.
    /// </summary>
    public const float CoinCountTime = 0.3f;
    public const float CloseDelayTime = 0.8f;
    /// <summary>
    /// Splits the closing delay: of 0.8 seconds, 0.48 pass before the flags are raised and 0.32
    /// more before Close.
    /// </summary>
    public const float CloseFlagShare = 0.6f;

    public UIButtonPro? _claimButton;
    public UIButtonPro? _closeButton;
    /// <summary>
    /// Kept in day order: index i holds day i + 1, which RefreshView and the claim rely on.
    /// </summary>
    public List<UIDailyBonusItem> _items = [];
    public Text? _coinNumTMP;
    public GameObject? _coinParticle;
    public RectTransform? _coinIconTrs;

    /// <summary>
    /// Counts from 1, as last set by RefreshView. The claim does not refresh the view, so during
    /// the animation this is still the day just claimed, and ClaimPageEvent reports it.
    /// </summary>
    public int currentDay = 1;

    private DailyCheckData? _dailyBonusData;

    public bool DailyBonusCloseAnimBegin { get; private set; }

    /// <summary>
    /// Raised by DelayClose and not by the press, so it is still false while the coins are flying.
    /// </summary>
    public bool DailyBonusClaimed { get; private set; }

    public string CoinNumText => _coinNumTMP?.text ?? string.Empty;

    public IReadOnlyList<UIDailyBonusItem> Items => _items;

    public override void OnInit(object? userData)
    {
        base.OnInit(userData);
        // May be null; the rows then show day 1 as current, and a press only closes the dialog.
        _dailyBonusData = GameService.Instance.UserData?.DailyBonusData;
        DailyBonusCloseAnimBegin = DailyBonusClaimed = false;
        _claimButton?.onClick = OnClaimButtonClicked;
        _closeButton?.onClick = OnClaimButtonClicked;
        var fly = AssetManager.Instance.LoadKept<GameObject>(FlyItemTemplates.FlyCoinItemPath);
        // Gives the coin template only to rows that have none yet.
        foreach (var item in _items)
            item._flyCoinPrefab ??= fly;
        // Must come before ShowPageEvent, which reports the claimed marks that this call sets on
        // the rows.
        RefreshView();
        ShowPageEvent();
    }

    public override void OnRecycle()
    {
        base.OnRecycle();
        _claimButton?.onClick = null;
        _closeButton?.onClick = null;
    }

    /// <summary>
    /// With two days claimed and today open, days 1 and 2 are checked, day 3 is highlighted and
    /// currentDay is 3. Once today is claimed as well, days 1 to 3 are checked and no row is
    /// highlighted.
    /// </summary>
    public void RefreshView()
    {
        var data = _dailyBonusData;
        var claimed = data?.DailyCheckTimesRound7 ?? 0;
        var today = data?.IsDailyCheckToday() ?? false;
        for (var i = 0; i < _items.Count; i++)
        {
            var day = i + 1;
            _items[i].Refresh(DailyCheckData.GetRewardItemByRoundTime(day), day <= claimed, day == claimed + 1 && !today);
        }

        // Written in the invariant culture because CoinChangeTimeDelay parses this text back to
        // find where to start counting.
        _coinNumTMP?.text = (GameService.Instance.UserData?.Coins ?? 0).ToString(CultureInfo.InvariantCulture);
        currentDay = claimed + 1;
    }

    /// <summary>"1_claim/2_unclaim/...": each row's day and whether it counts as claimed.</summary>
    public string GetPageStatus()
    {
        var sb = new StringBuilder();
        for (var i = 0; i < _items.Count; i++)
        {
            if (i > 0)
                sb.Append('/');
            var day = i == _items.Count - 1 ? _items.Count : i + 1;
            // Reads the row's own mark and not the daily data, so a row counts as claimed as soon
            // as ClaimBonus has run on it.
            sb.Append(CultureInfo.InvariantCulture, $"{day}_{(_items[i].IsChecked ? "claim" : "unclaim")}");
        }

        return sb.ToString();
    }

    public void ShowPageEvent() =>
        QovEventTrackHelper.Get(QovEventNameConstant.ShowDailyBonus).ShowDailyBonus(GetPageStatus()).Send();

    public void ClaimPageEvent()
    {
        // A day without a reward item is reported with an amount of 0.
        var amount = DailyCheckData.GetRewardItemByRoundTime(currentDay)?.CoinAmount ?? 0;
        QovEventTrackHelper.Get(QovEventNameConstant.ClaimDailyBonus)
            .ClaimDailyBonus(GetPageStatus(), currentDay, _dailyBonusData?.DailyCheckTimes ?? 0, amount).Send();
    }

    /// <summary>Claims today's day, or closes once today is claimed.</summary>
    public void OnClaimButtonClicked()
    {
        if (_dailyBonusData is not { } data || data.IsDailyCheckToday())
        {
            Close();
            return;
        }

        // The day is read at the press, not at the opening: a dialog left open over midnight pays what it shows then.
        if (data.DailyCheckTimesRound7 + 1 != currentDay)
            RefreshView();
        data.TryClaimReward(DailyCheckData.RewardReason);
        var index = currentDay - 1;
        // Without a matching row or a coin icon to fly to, the count and the close start at once;
        // otherwise nothing would ever close the dialog after the claim.
        if (index >= 0 && index < _items.Count && _coinIconTrs is not null)
            _items[index].ClaimBonus(_coinIconTrs, OnClaimAnimFinished);
        else
            OnClaimAnimFinished();
        // Sent after ClaimBonus has marked the row, so the page status already shows today as
        // claimed.
        ClaimPageEvent();
    }

    private void OnClaimAnimFinished()
    {
        // Read after the claim, so this is the new balance, while the counter still shows the old
        // one.
        var coins = GameService.Instance.UserData?.Coins ?? 0;
        World.Routines.Run(CoinChangeTimeDelay(CoinCountTime, coins));
        World.Routines.Run(DelayClose(CloseDelayTime));
    }

    /// <summary>The counter counts from what it shows to <paramref name="coin"/> over <paramref name="time"/> seconds.</summary>
    public IEnumerator CoinChangeTimeDelay(float time, int coin)
    {
        if (_coinNumTMP is not { } text)
            yield break;
        // If the shown text is not a number, the count starts at its target and the figure does
        // not move.
        var start = int.TryParse(text.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : coin;
        var t = 0f;
        while (t < time)
        {
            t += World.Time.DeltaTime;
            if (!this.Alive() || isClosed)
                yield break;
            // Going from 100 to 160 over 0.3 seconds, the text reads 130 at 0.15 seconds. The cast
            // drops fractions, so the last step writes the target itself.
            text.text = t >= time ? coin.ToString(CultureInfo.InvariantCulture) : ((int)(start + (t / time * (coin - start)))).ToString(CultureInfo.InvariantCulture);
            if (t < time)
                yield return null;
        }

        // Also covers a time of zero or less, where the loop never runs and the counter jumps
        // straight to the target.
        if (this.Alive())
            text.SetText($"{coin}");
    }

    public IEnumerator DelayClose(float delayTime)
    {
        yield return new WaitForSeconds(delayTime * CloseFlagShare);
        // The player can close the dialog during the wait with another press, so it may be gone by
        // now.
        if (!this.Alive())
            yield break;
        DailyBonusCloseAnimBegin = true;
        DailyBonusClaimed = true;
        yield return new WaitForSeconds(delayTime * (1 - CloseFlagShare));
        if (this.Alive())
            Close();
    }

    public static GameObject BuildTemplate(Transform parent)
    {
        var dialog = DialogTemplate.Create<UIDailyBonusDialog>(parent, DialogID.DialogID_UIDailyBonusDialog);
        var content = DialogTemplate.ContentOf(dialog);
        var panel = DialogTemplate.Panel(content, new Vector2(1400, 880)).rectTransform;
        const string art = "Assets/GameResources/Art/";

        var ribbon = DialogTemplate.Ribbon(panel, 640);
        var title = UIFactory.Label("Title", ribbon.rectTransform, "Daily Bonus", 58, TextAlignment.MiddleCenter, Color.White);
        title.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 8), new Vector2(560, 90));

        dialog._coinNumTMP = Reward.RewardTemplates.CoinCounter(panel, new Vector2(0, 1), new Vector2(200, -110));
        // Looks for the icon by name beside the counter text. If it is not found the field stays
        // null and a claim skips the coin flight.
        dialog._coinIconTrs = (RectTransform?)dialog._coinNumTMP.transform.parent?.Find("CoinIcon");

        var cell = new Vector2(200, 236);
        for (var i = 0; i < 6; i++)
        {
            // Three columns 220 apart and two rows 256 apart. Day 5 has i = 4, so column 1 and row
            // 1, which puts it at (-260, -196).
            var at = new Vector2(-480 + (i % 3 * 220), 60 - (i / 3 * 256));
            dialog._items.Add(UIDailyBonusItem.Build(panel, i + 1, false, at, cell));
        }

        // Added last so that its index matches its day. Its height of 492 spans both rows of small
        // cells (twice 236 plus the gap of 20), and y = -68 is midway between 60 and -196.
        dialog._items.Add(UIDailyBonusItem.Build(panel, 7, true, new Vector2(370, -68), new Vector2(440, 492)));

        dialog._claimButton = DialogTemplate.Button(panel, ClaimButtonName, "Claim", new Vector2(380, 120));
        dialog._claimButton.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(380, 120));

        var close = UIFactory.Element(CloseButtonName, panel);
        close.Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(104, 104));
        dialog._closeButton = close.Add<UIButtonPro>();
        var closePlate = UIFactory.Image("Image", close, DialogArt.Load(art + "Buttons/button_round_red_normal.png"));
        closePlate.rectTransform.Stretch();
        // The plate is only the button's picture; presses go to the button element itself.
        closePlate.raycastTarget = false;
        dialog._closeButton.graphicImage = closePlate;
        dialog._closeButton.TweenGraphicImage.Add(closePlate);
        var cross = UIFactory.Image("Icon", close, DialogArt.Load(art + "Icons/icon_close.png"));
        cross.rectTransform.Place(new Vector2(0.5f), new Vector2(0, 4), new Vector2(56, 56));
        cross.raycastTarget = false;

        // Coins fly above every row.
        var fly = UIFactory.Element("FlyLayer", panel).Stretch();
        foreach (var item in dialog._items)
            item._flyLayer = fly;
        return dialog.gameObject;
    }
}
