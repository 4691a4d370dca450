/*
 * Moves a star straight to its target while a scale sequence runs beside it, with a brief glow
 * started once the first scale step ends. It arms and runs the callback through FlyItem but builds
 * its own tweens instead of using PlayArc. The end of the sequence, not of the move, hides the
 * star, runs the callback, plays the sound and recycles it.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine.Tweening;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;

namespace Spotters.Game.UI.Effects;

/// <summary>A round star flying to its trophy in world space: it pops out, flies and settles with a short glow.</summary>
public sealed class FlyStarItem : FlyItem
{
    /// <summary>
    /// The move starts 0.033 s late and lasts 0.267 s, so it ends at 0.3 s, together with the first
    /// scale step; the two pop steps then bring the total to about 0.433 s.
    /// </summary>
    public const float MoveDuration = 0.26666668f;
    public const float MoveExtraDelay = 0.033333335f;
    public const float GrowDuration = 0.3f;
    public const float PopDuration = 0.06666667f;
    public const float GrowScale = 0.3f;
    public const float PopScale = 0.6f;
    public const float SettleScale = 0.38f;
    public const float GlowMax = 0.6f;

    public void PlayFlyStarAnim(int index, Vector3 originPos, Vector3 targetPos, float delayTime, Action<int>? animCompleteCallback = null)
    {
        // The index is bound here because the pending callback takes no argument.
        Arm(animCompleteCallback is null ? null : () => animCompleteCallback(index));
        transform.localScale = Vector3.One;
        transform.position = originPos;
        // Hidden until the first scale step starts, after the delay.
        gameObject.SetActive(false);
        transform.TweenMove(targetPos, MoveDuration).SetDelay(delayTime + MoveExtraDelay).SetEase(Ease.Linear);
        Tweens.Sequence()
            .Append(transform.TweenScale(GrowScale, GrowDuration).SetEase(Ease.Linear).OnStart(() => gameObject.SetActive(true)))
            .AppendCallback(() => StartCoroutine(PlayStarEffect()))
            .Append(transform.TweenScale(PopScale, PopDuration).SetEase(Ease.Linear))
            .Append(transform.TweenScale(SettleScale, PopDuration).SetEase(Ease.Linear))
            .SetDelay(delayTime)
            .SetTarget(transform)
            .OnComplete(() =>
            {
                gameObject.SetActive(false);
                RunCallback();
                var audio = UIConfigService.Instance.AudioSettings;
                AudioService.Instance.PlayOneShot(audio.TrophyFlyStarAudioClip, audio.TrophyFlyStarAudioClipVolumeScale);
                Common.ObjectPool.Recycle(gameObject);
            });
    }

    /// <summary>The colour factor rises to its peak and falls back, each in about a fifteenth of a second.</summary>
    public IEnumerator PlayStarEffect()
    {
        var effect = GetComponent<UiEffect>();
        if (effect is null)
            yield break;
        effect.enabled = true;
        effect.maxFactor = GlowMax;
        var factor = 0f;
        effect.colorFactor = factor;
        while (factor < GlowMax)
        {
            yield return null;
            // At 60 frames a second each step adds 0.6 x (1/60) / (1/15) = 0.15, so the peak takes
            // about four frames; Min stops a long frame from overshooting.
            factor = MathF.Min(GlowMax, factor + (GlowMax * World.Time.DeltaTime / PopDuration));
            effect.colorFactor = factor;
        }

        while (factor > 0f)
        {
            yield return null;
            factor = MathF.Max(0f, factor - (GlowMax * World.Time.DeltaTime / PopDuration));
            effect.colorFactor = factor;
        }
    }
}
