/*
 * Plays short-lived effects over the play screen from templates that Init loads. Init has to run
 * first: without their template, flights run the callback at once and the splash returns null.
 * Stars are a fixed set of kept objects switched on and off, ticks are made and destroyed for each
 * flight, and props and splashes are spawned. Stars and ticks share FlyArcPath, which converts
 * world positions to the layer's own, while a splash is timed by the FindSucc routine. OnRecycle
 * unloads the asset handles that Load collected.
 */
using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.Services;
using Spotters.Game.Services.Audio;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Effects;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// The play screen's flying effects: a daily-challenge prop from its difference to the daily-challenge widget, a
/// star or a tick flown along an arc, and the splash of a find. Positions are world positions unless named otherwise.
/// </summary>
public sealed class PlayerScreenEffectPanel : Behaviour
{
    public const int FlyStarCount = 3;
    public const int CurvePoints = 20;
    public const float FlyDuration = 1.5f;
    public const float SuccGrowSeconds = 0.3f;
    public const float SuccHoldSeconds = 2f;

    public static readonly ArcShape FlyArc = new(0.25f, ArcShape.Down, 0.5f);

    /// <summary>
    /// A slot is null until Init fills it, and its star may have been destroyed since, so
    /// PlayFlyStarEffect checks both before flying it.
    /// </summary>
    private readonly GameObject?[] _flyStars = new GameObject?[FlyStarCount];
    private readonly List<Asset> _handles = [];
    private RectTransform? _rectTransform;
    private GameObject? _flyStarPrefab;
    private GameObject? _flyDifferencePointPrefab;
    private GameObject? _findDifferenceSuccPrefab;
    private GameObject? _flyPropPrefab;

    public IReadOnlyList<GameObject?> FlyStars => _flyStars;

    /// <summary>The effect templates <see cref="Init"/> loads, in its order.</summary>
    public static IReadOnlyList<string> TemplatePaths { get; } =
        [PlayScreenEffectTemplates.FlyStarPath, PlayScreenEffectTemplates.FlyDifferencePointPath, PlayScreenEffectTemplates.FindEffectPath, FlyItemTemplates.FlyPropItemPath];

    public void Init()
    {
        _rectTransform = (RectTransform)transform;
        // The indexes follow the order of TemplatePaths, so reordering that list means changing
        // these four lines too.
        _flyStarPrefab = Load(TemplatePaths[0]);
        _flyDifferencePointPrefab = Load(TemplatePaths[1]);
        _findDifferenceSuccPrefab = Load(TemplatePaths[2]);
        _flyPropPrefab = Load(TemplatePaths[3]);
        for (var i = 0; i < FlyStarCount; i++)
        {
            // A star still alive from an earlier Init is kept, so running Init again adds no
            // second set.
            if (_flyStars[i].Alive() || _flyStarPrefab is null)
                continue;
            var star = Objects.Instantiate(_flyStarPrefab, transform, worldPositionStays: false);
            star.SetActive(false);
            _flyStars[i] = star;
        }
    }

    public void OnRecycle()
    {
        // Handles are unloaded before the list is cleared, so a later Init starts collecting from
        // an empty list.
        foreach (var handle in _handles)
            AssetManager.Instance.Unload(handle);
        _handles.Clear();
        _flyStarPrefab = null;
    }

    /// <summary>Flies prop <paramref name="propId"/> from <paramref name="origin"/> to <paramref name="target"/>;
    /// <paramref name="animCompleteCallback"/> runs once, when it lands.</summary>
    public FlyProp? PlayFlyPropAnim(int propId, Vector3 target, Vector3 origin, Action? animCompleteCallback)
    {
        if (_flyPropPrefab is null)
        {
            // The callback still runs when there is nothing to fly, so a caller waiting for the
            // landing goes on; the null result says that no prop was made.
            animCompleteCallback?.Invoke();
            return null;
        }

        var prop = _flyPropPrefab.Spawn(transform, Vector3.Zero, worldPositionStays: false).GetComponent<FlyProp>()!;
        prop.transform.position = origin;
        prop.PlayFlyPropAnim(propId, origin, target, animCompleteCallback);
        return prop;
    }

    /// <summary>Star <paramref name="starIndex"/> flies an arc from <paramref name="origin"/> to <paramref name="target"/>.</summary>
    public void PlayFlyStarEffect(int starIndex, Vector3 origin, Vector3 target, Action? animCompleteCallback)
    {
        // The range test comes before the array is read: with three stars, index 3 or -1 goes
        // straight to the callback.
        if (starIndex < 0 || starIndex >= FlyStarCount || _flyStars[starIndex] is not { } star || !star.Alive())
        {
            animCompleteCallback?.Invoke();
            return;
        }

        var audio = UIConfigService.Instance.AudioSettings;
        FlyArcPath(star.transform, origin, target)
            .OnStart(() =>
            {
                // The star appears when the tween starts, by which time FlyArcPath has already
                // moved it to the origin, so it isn't seen where its last flight ended.
                star.SetActive(true);
                AudioService.Instance.PlayOneShot(audio.FlyStarAudioClips, audio.FlyStarVolumeScale);
            })
            .OnComplete(() =>
            {
                // The star is hidden first, then the caller is told, and the arrival sound comes
                // last.
                star.SetActive(false);
                animCompleteCallback?.Invoke();
                AudioService.Instance.PlayOneShot(audio.GetStarAudioClip, audio.GetStarVolumeScale);
            });
    }

    /// <summary>A tick flies the same arc as a star; it is gone before the callback runs.</summary>
    public void PlayFlyDifferenceEffect(Vector3 target, Vector3 origin, Action? animCompleteCallback)
    {
        if (_flyDifferencePointPrefab is null)
        {
            animCompleteCallback?.Invoke();
            return;
        }

        // Each flight has its own tick, so several can be in the air at once, unlike a star, which
        // is one object per index.
        var tick = Objects.Instantiate(_flyDifferencePointPrefab, transform, worldPositionStays: false);
        tick.SetActive(true);
        FlyArcPath(tick.transform, origin, target).OnComplete(() =>
        {
            tick.SetActive(false);
            animCompleteCallback?.Invoke();
            Objects.Destroy(tick);
        });
    }

    /// <summary>The find splash at a screen position: it grows, bursts, holds, shrinks and goes back to its pool.</summary>
    public GameObject? PlayFindDifferenceSucc(Vector2 position)
    {
        // The rect is set by Init and is needed to turn the screen position into a local one.
        if (_findDifferenceSuccPrefab is null || _rectTransform is null)
            return null;
        var succ = _findDifferenceSuccPrefab.Spawn(transform, worldPositionStays: false);
        succ.transform.localPosition = FlyItem.GetUiPos(position, _rectTransform);
        // Set at each spawn, because FindSucc's first tween grows from whatever scale the object
        // has.
        succ.transform.localScale = Vector3.Zero;
        succ.SetActive(true);
        World.Routines.Run(FindSucc(succ), PopupPool.UiGroup);
        return succ;
    }

    /// <summary>
    /// Runs for about 2.6 seconds: 0.3 growing, 2 holding and 0.3 shrinking. The object may be
    /// destroyed during a wait, so each wait is followed by an Alive check before it is touched
    /// again.
    /// </summary>
    private static IEnumerator FindSucc(GameObject succ)
    {
        succ.transform.TweenScale(1f, SuccGrowSeconds).SetEase(Ease.Linear).SetTarget(succ.transform);
        yield return new WaitForSeconds(SuccGrowSeconds);
        if (!succ.Alive())
            yield break;
        if (succ.transform.Find(PlayScreenEffectTemplates.FoundSplashEffectName)?.gameObject.GetComponent<ParticleEmitter>() is { } splash)
            splash.Play();
        yield return new WaitForSeconds(SuccHoldSeconds);
        if (!succ.Alive())
            yield break;
        succ.transform.TweenScale(0f, SuccGrowSeconds).SetEase(Ease.Linear).SetTarget(succ.transform);
        yield return new WaitForSeconds(SuccGrowSeconds);
        if (succ.Alive())
            succ.Recycle();
    }

    /// <summary>A 1.5-s out-sine flight along a quadratic arc in the layer's space, bent down and kept inside the layer.</summary>
    private PathTweener FlyArcPath(Transform item, Vector3 origin, Vector3 target)
    {
        var rect = _rectTransform ?? (RectTransform)transform;
        var camera = UIManager.Instance.MainCamera;
        // World positions go through the main camera to screen points and then into the layer's
        // space, where the arc is worked out.
        var start = FlyItem.GetUiPos(camera.WorldToScreenPoint(origin), rect);
        var end = FlyItem.GetUiPos(camera.WorldToScreenPoint(target), rect);
        var control = FlyItem.ControlPoint(start, end, FlyArc, rect.rect);
        item.localPosition = start;
        return item.TweenLocalPath(BezierUtils.GetBeizerList(start, control, end, CurvePoints), FlyDuration, PathType.CatmullRom)
            .SetEase(Ease.OutSine)
            .SetTarget(item);
    }

    /// <summary>
    /// The handle is recorded even when the template comes back null, so OnRecycle unloads it as
    /// well.
    /// </summary>
    private GameObject? Load(string path)
    {
        var (template, handle) = PlayScreenEffectTemplates.Load(path);
        _handles.Add(handle);
        return template;
    }
}
