using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.UI.Effects;
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Meta.TimedChallenge;

/// <summary>
/// What the success and coin-box dialogs share: a counter that shows the balance without the coins still to land, six
/// coins flying into it, and the count up once they have.
/// </summary>
internal static class TimedCoinCounter
{
    public const int CoinCount = 6;
    public const float CoinInterval = 0.1f;
    public const float CoinFlight = 0.7f;
    public const float PulseScale = 1.2f;
    public const float PulseDuration = 0.2f;
    public const float PulseHold = 1f;
    public const int CountSteps = 5;

    /// <summary>The balance the counter shows: the total with every pending offset, so coins not yet landed are not in it.</summary>
    public static int ShownCoins() =>
        (GameService.Instance.UserData?.Coins ?? 0) + PropOffsetService.Instance.GetPropOffset(Prop.Coins);

    public static void Show(Text? counter, int coins) => counter?.text = coins.ToString(CultureInfo.InvariantCulture);

    /// <summary>Six coins from <paramref name="origin"/> to <paramref name="target"/> with the add-coin sound.</summary>
    public static void FlyCoins(RectTransform? parent, Transform? origin, Transform? target)
    {
        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayOneShot(audio.AddCoinAudioClip, audio.AddCoinAudioClipVolumeScale);
        if (parent is null || origin is null || target is null)
            return;
        if (AssetManager.Instance.LoadKept<GameObject>(FlyItemTemplates.FlyCoinItemPath) is not { } template)
        {
            Log.Error("[TimedCoinCounter] no coin to fly");
            return;
        }

        for (var i = 0; i < CoinCount; i++)
        {
            var coin = ObjectPool.Spawn(template, parent, origin.position, worldPositionStays: true).GetComponent<FlyCoinItem>();
            coin?.PlayAddCoinAnim2(origin.position, target.position, i * CoinInterval, CoinFlight);
        }
    }

    /// <summary>
    /// Once the coins have landed: the icon pulses, <paramref name="offsetId"/> is cleared and the counter climbs to the
    /// new balance in about five frames.
    /// </summary>
    public static IEnumerator AddCoinAnimCtrl(Text? counter, Transform? icon, int offsetId)
    {
        yield return new WaitForSeconds(CoinFlight);
        if (icon is not null)
        {
            icon.KillTweens();
            Tweens.Sequence()
                .Append(icon.TweenScale(new Vector3(PulseScale, PulseScale, 1), PulseDuration))
                .Append(icon.TweenScale(Vector3.One, PulseDuration).SetDelay(PulseHold))
                .SetEase(Ease.InOutCubic)
                .SetTarget(icon);
        }

        var offsets = PropOffsetService.Instance;
        var old = offsets.GetPropOffset(Prop.Coins);
        offsets.ClearPropOffset(offsetId);
        var now = offsets.GetPropOffset(Prop.Coins);
        foreach (var shown in CountUp(old, now))
        {
            Show(counter, (GameService.Instance.UserData?.Coins ?? 0) + shown);
            yield return null;
        }

        Show(counter, (GameService.Instance.UserData?.Coins ?? 0) + now);
    }

    /// <summary>The offsets a counter shows, one a frame, on its way from <paramref name="old"/> to <paramref name="now"/>.</summary>
    public static IEnumerable<int> CountUp(int old, int now)
    {
        var step = CountStep(old, now);
        while (Math.Abs(old - now) > CountSteps)
        {
            old -= step;
            yield return old;
        }
    }

    /// <summary>The pot's drop, one number a frame: about a fifth at a time down to 0.</summary>
    public static IEnumerable<int> CountDown(int n)
    {
        var step = Math.Max(1, (int)((n / (float)CountSteps) + 0.5f));
        while (n > 0)
        {
            n = Math.Max(n - step, 0);
            yield return n;
        }
    }

    /// <summary>A fifth of the way, never 0: an offset that somehow grew still reaches its end.</summary>
    public static int CountStep(int old, int now)
    {
        var step = (int)((old - now) / (float)CountSteps - 0.5f);
        return step != 0 ? step : Math.Sign(old - now);
    }
}
