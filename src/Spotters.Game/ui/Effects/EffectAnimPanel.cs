using System.Numerics;
using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;

namespace Spotters.Game.UI.Effects;

/// <summary>Launches the reward flights of the main screen from its four item templates; the panel is the items'
/// parent. Positions are world positions.</summary>
public sealed class EffectAnimPanel : Behaviour
{
    public const int FlyItemCount = 6;
    public const float CoinInterval = 0.08f;
    public const float ExpInterval = 0.1f;

    public GameObject? _flyExpPrefab;
    public GameObject? _flyCoinPrefab;
    public GameObject? _flyStarPrefab;
    public GameObject? _flyKeyPrefab;

    /// <summary>Six coins with the add-coin sound, 0.08 s apart, whatever <paramref name="coinNum"/>; only the last
    /// calls <paramref name="onFinishsed"/> (at once when there is no coin to fly, so waits on it end).</summary>
    public void PlayAddCoinAnim(int coinNum, Vector3 beginPos, Vector3 targetPos, Action? onFinishsed)
    {
        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayOneShot(audio.AddCoinAudioClip, audio.AddCoinAudioClipVolumeScale);
        for (var i = 0; i < FlyItemCount; i++)
        {
            var last = i == FlyItemCount - 1;
            if (Spawn<FlyCoinItem>(_flyCoinPrefab, beginPos) is { } coin)
                coin.PlayAddCoinAnim(beginPos, targetPos, i * CoinInterval, last ? onFinishsed : null);
            else if (last)
                onFinishsed?.Invoke();
        }
    }

    /// <summary>Six experience items, 0.1 s apart, whatever <paramref name="exp"/>; no sound, no callback.</summary>
    public void PlayAddExpAnim(int exp, Vector3 beginPos, Vector3 targetPos)
    {
        for (var i = 0; i < FlyItemCount; i++)
            Spawn<FlyExpItem>(_flyExpPrefab, beginPos)?.PlayAddExpAnim(beginPos, targetPos, i * ExpInterval);
    }

    /// <summary>One star; without a star to fly, <paramref name="callback"/> runs at once.</summary>
    public void PlayFlyStarAnim(int index, Vector3 beginPos, Vector3 targetPos, float delayTime, Action<int>? callback)
    {
        if (Spawn<FlyStarItem>(_flyStarPrefab, beginPos) is { } star)
            star.PlayFlyStarAnim(index, beginPos, targetPos, delayTime, callback);
        else
            callback?.Invoke(index);
    }

    /// <summary>One key; without a key to fly, <paramref name="callback"/> runs at once.</summary>
    public void PlayFlyChapterKeyAnim(Vector3 beginPos, Vector3 targetPos, Action? callback = null)
    {
        if (Spawn<FlyChapterKey>(_flyKeyPrefab, beginPos) is { } key)
            key.PlayFlyChapterKeyAnim(beginPos, targetPos, callback);
        else
            callback?.Invoke();
    }

    private T? Spawn<T>(GameObject? template, Vector3 position)
        where T : FlyItem
    {
        if (template is null)
        {
            Log.Error($"[EffectAnimPanel] no template for {typeof(T).Name}");
            return null;
        }

        return ObjectPool.Spawn(template, transform, position, worldPositionStays: true).GetComponent<T>();
    }
}
