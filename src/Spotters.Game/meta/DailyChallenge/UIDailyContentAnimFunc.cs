using System.Collections;
using System.Globalization;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Data.Store;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.UI;
using Spotters.Game.UI.Effects;
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Meta.DailyChallenge;

/// <summary>What the daily challenge screen's claim animation calls at its own moments: the coins fly to the
/// counter, the counter counts up, the chest bar moves on.</summary>
public sealed class UIDailyContentAnimFunc : Behaviour
{
    public const int FlyCoinCount = 6;
    public const float FlyCoinInterval = 0.1f;
    public const float FlyCoinDuration = 1.1f;
    public const float CoinCountTime = 0.3f;
    public const float ChestTextDelay = 0.1f;

    public ProgressBar? _dailyChallengeChestProgress;
    public Text? _dailyChallengeChestProgressTMP;
    public Text? _coinNumTMP;
    public GameObject? _flyCoinPrefab;
    public RectTransform? _rewardCoinTrans;
    public RectTransform? _coinTrans;

    /// <summary>Where the flying coins are parented, above the screen's other parts.</summary>
    public RectTransform? _flyLayer;

    private static DailyChallengeData? Challenge => GameService.Instance.UserData?.DailyChallengeData;

    /// <summary>The chest's steps as shown: a count that ran past the chest within a run still shows a full chest.</summary>
    public static int ShownChestProgress(int progress) => Math.Clamp(progress, 0, DailyChallengeData.DailyChallengeChestAmount);

    public void PlayCoinEffectMoveAnim()
    {
        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayOneShot(audio.AddCoinAudioClip, audio.AddCoinAudioClipVolumeScale);
        if (_rewardCoinTrans is null || _coinTrans is null)
            return;
        var origin = _rewardCoinTrans.position;
        if (_flyCoinPrefab is { } template)
        {
            for (var i = 0; i < FlyCoinCount; i++)
            {
                var coin = ObjectPool.Spawn(template, _flyLayer ?? _rewardCoinTrans, origin, worldPositionStays: true).GetComponent<FlyCoinItem>();
                coin?.PlayAddCoinAnim2(origin, _coinTrans.position, i * FlyCoinInterval, FlyCoinDuration);
            }
        }

        PlayAddExpAnim();
    }

    /// <summary>Counts to the total the counters may show: coins held back for a chest still in its box are not counted.</summary>
    public void RefreshCoinNumber()
    {
        var target = (GameService.Instance.UserData?.Coins ?? 0) + PropOffsetService.Instance.GetPropOffset(Prop.Coins);
        StartCoroutine(CoinChangeTimeDelay(CoinCountTime, target));
    }

    public void SetChestProgress()
    {
        if (Challenge is not { } challenge)
            return;
        var shown = ShownChestProgress(challenge.DailyChallengeChestProgressNum);
        _dailyChallengeChestProgress?.SetProgress((float)shown / DailyChallengeData.DailyChallengeChestAmount, true);
        StartCoroutine(ChestProgressTextDelay(ChestTextDelay));
    }

    private void PlayAddExpAnim()
    {
        if (_coinTrans is not { } icon)
            return;
        var seq = Tweens.Sequence();
        seq.Append(icon.TweenScale(new Vector3(1.2f, 1.2f, 1), 0.2f).SetDelay(1.1f));
        seq.Append(icon.TweenScale(Vector3.One, 0.2f).SetDelay(0.6f));
        seq.SetEase(Ease.InOutCubic).SetTarget(icon);
    }

    private IEnumerator CoinChangeTimeDelay(float time, int coin)
    {
        if (_coinNumTMP is not { } text)
            yield break;
        var start = int.TryParse(text.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : coin;
        var t = 0f;
        while (true)
        {
            t += World.Time.DeltaTime;
            if (t >= time)
                break;
            text.text = ((int)(start + (t / time * (coin - start)))).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }

        text.text = coin.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator ChestProgressTextDelay(float time)
    {
        yield return new WaitForSeconds(time);
        if (Challenge is { } challenge)
            _dailyChallengeChestProgressTMP?.text = ShownChestProgress(challenge.DailyChallengeChestProgressNum).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Waits <paramref name="frameNumebr"/> steps (the engine runs one step a frame).</summary>
    internal IEnumerator DelayFrame(int frameNumebr)
    {
        for (var i = 0; i < frameNumebr; i++)
            yield return null;
    }
}
