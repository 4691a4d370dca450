/*
 * Builds the play screen's effect objects in code and ties each to a prefab path. Register hands
 * the path and builder pairs to TemplateRegistry, and Load later asks AssetManager for a template
 * by the same path. The builders take their art from PlayScreenArt, except for the splash ring,
 * and share Emitter for particles. Clip lengths come from the classes that run the effects, while
 * the curve keys are written here, so the two have to be kept in step.
 */
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Animation;
using Spotters.Engine.Rendering;
using Spotters.Engine.Typography;
using Spotters.Engine.UI;
using Spotters.Game.Data.Assets;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// The short-lived templates of the play screen: the "+N" pop-up, the miss cross, the find splash, and the star and
/// tick that fly over the pictures. The first three have start-up pools, so their copies are made before play.
/// </summary>
public static class PlayScreenEffectTemplates
{
    /// <summary>
    /// These paths are the keys shared by Builders and Load, so both sides should use the constants
    /// and not repeat the text.
    /// </summary>
    public const string Folder = "Assets/GameResources/UIPrefab/Effects/";
    public const string AddScoreAnimPath = Folder + "AddScoreAnim.prefab";
    public const string WrongTapCrossPath = Folder + "WrongTapCross.prefab";
    public const string FindEffectPath = Folder + "FindEffect.prefab";
    public const string FlyStarPath = Folder + "PlayScreenFlyStar.prefab";
    public const string FlyDifferencePointPath = Folder + "FlyDifferencePoint.prefab";

    /// <summary>
    /// The clips are added to their animators under these names, so code that plays a state has to
    /// ask for the same name.
    /// </summary>
    public const string AddScoreAnimState = "AddScoreAnim";
    public const string FailTapAnimState = "FailTapAnim";
    public const string FoundSplashEffectName = "FoundSplashEffect";

    private const string Particles = "Assets/GameResources/Art/Particles/";

    private static readonly Color s_scoreYellow = new(1f, 0.85f, 0.15f);
    /// <summary>
    /// 0 until the first Register call, then 1; an int so that Interlocked can swap it.
    /// </summary>
    private static int s_registered;

    /// <summary>
    /// Holds method references only, so creating the list builds no objects and loads no art; that
    /// happens when a builder is called with its parent.
    /// </summary>
    public static IReadOnlyList<(string Path, Func<Transform, GameObject> Build)> Builders { get; } =
    [
        (AddScoreAnimPath, BuildAddScore),
        (WrongTapCrossPath, BuildCross),
        (FindEffectPath, BuildFindEffect),
        (FlyStarPath, BuildFlyStar),
        (FlyDifferencePointPath, BuildFlyDifferencePoint),
    ];

    /// <summary>Registers every builder once; one registered before is kept.</summary>
    public static void Register()
    {
        // Exchange returns the previous value: the first caller sees 0 and registers, and later
        // callers see 1 and skip.
        if (Interlocked.Exchange(ref s_registered, 1) == 0)
            TemplateRegistry.RegisterMissing(Builders);
    }

    /// <summary>The loaded template of <paramref name="path"/> and the handle to release with it.</summary>
    internal static (GameObject? Template, Asset Handle) Load(string path)
    {
        var handle = AssetManager.Instance.Load<GameObject>(path);
        var template = handle.GetAsset<GameObject>();
        // A missing template is logged and not thrown, so the caller must check for null. The
        // handle is returned in either case, so it can still be released.
        if (template is null)
            Log.Error($"[PlayScreen] no template at {path}");
        return (template, handle);
    }

    /// <summary>A particle burst or trail of <paramref name="sprite"/> with no gravity.</summary>
    internal static ParticleEmitter Emitter(RectTransform rt, Sprite? sprite, int burst, float size, float speedMin, float speedMax, float lifetime)
    {
        var emitter = rt.Add<ParticleEmitter>();
        emitter.sprite = sprite;
        emitter.burstCount = burst;
        emitter.startSize = size;
        emitter.speedMin = speedMin;
        emitter.speedMax = speedMax;
        emitter.lifetime = lifetime;
        // Set for every emitter, so a caller that wants gravity has to assign it after this method
        // returns, as BuildFindEffect does.
        emitter.gravity = Vector2.Zero;
        return emitter;
    }

    private static GameObject BuildAddScore(Transform parent)
    {
        var rt = UIFactory.Element("AddScoreAnim", parent);
        rt.sizeDelta = new Vector2(200, 90);
        var item = rt.Add<AddScoreAnimItem>();
        var label = UIFactory.Label("AddScoreTMP", rt, "+1", 64, TextAlignment.MiddleCenter, s_scoreYellow);
        // The effects are drawn over the pictures, so their graphics are kept out of raycasts and
        // a tap can reach what lies beneath.
        label.raycastTarget = false;
        label.rectTransform.Stretch();
        item._addScoreTMP = label;

        // Pops up, rises and fades within the item's life.
        item._animator = rt.Add<Animator>();
        // The tracks find the label by its object name, so renaming AddScoreTMP above means
        // renaming it here. They move the child and not the root, which leaves the root free to be
        // placed at the find. The label swells from 0.5 to 1.25 by 0.15, settles at 1 by 0.35,
        // rises 90 in all, and stays opaque until 0.7 before fading out at 1.1. If
        // AddScoreAnimItem.Life changes, check these end keys against it.
        item._animator.AddState(new AnimationClip(AddScoreAnimState, AddScoreAnimItem.Life)
            .Track("AddScoreTMP", AnimatedProperty.Scale, AnimationCurve.Smooth((0f, 0.5f), (0.15f, 1.25f), (0.35f, 1f), (1.1f, 1f)))
            .Track("AddScoreTMP", AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, 0f, 1.1f, 90f))
            .Track("AddScoreTMP", AnimatedProperty.Alpha, AnimationCurve.Smooth((0f, 1f), (0.7f, 1f), (1.1f, 0f))));
        return rt.gameObject;
    }

    private static GameObject BuildCross(Transform parent)
    {
        var cross = UIFactory.Image("WrongTapCross", parent, PlayScreenArt.Wrong, new Color(0.9f, 0.1f, 0.1f));
        cross.raycastTarget = false;
        cross.rectTransform.sizeDelta = new Vector2(72, 72);
        var animator = cross.rectTransform.Add<Animator>();
        // The cross overshoots to 1.2 at 0.12, settles at 1 by 0.25 and begins to fade at 0.8. The
        // last keys sit at 1.07 while the clip's length is FindErrorPanel.FailTapLife, so adjust
        // them together.
        animator.AddState(new AnimationClip(FailTapAnimState, FindErrorPanel.FailTapLife)
            .Track(string.Empty, AnimatedProperty.Scale, AnimationCurve.Smooth((0f, 0.4f), (0.12f, 1.2f), (0.25f, 1f), (1.07f, 1f)))
            .Track(string.Empty, AnimatedProperty.Alpha, AnimationCurve.Smooth((0f, 1f), (0.8f, 1f), (1.07f, 0f))));
        return cross.gameObject;
    }

    private static GameObject BuildFindEffect(Transform parent)
    {
        var rt = UIFactory.Element("FindEffect", parent);
        rt.sizeDelta = new Vector2(220, 220);
        // Loaded here directly and not listed in PlayScreenArt.Each, so the template's art pass
        // does not cover it.
        var ring = UIFactory.Image("Ring", rt, DialogArt.Load(Particles + "particle_ring.png"), new Color(1f, 0.95f, 0.5f));
        ring.raycastTarget = false;
        ring.rectTransform.Stretch();
        // The child carries the public constant as its name, so it can be looked up under the
        // effect's root.
        var splash = UIFactory.Element(FoundSplashEffectName, rt);
        var emitter = Emitter(splash, PlayScreenArt.Sparkle, 24, 34f, 200f, 480f, 0.8f);
        // Has to follow the Emitter call, which zeroes gravity. The negative Y bends the sparkles
        // downwards as they spread.
        emitter.gravity = new Vector2(0, -300);
        emitter.startColor = new Color(1f, 0.9f, 0.3f);
        return rt.gameObject;
    }

    private static GameObject BuildFlyStar(Transform parent)
    {
        var star = UIFactory.Image("FlyStar", parent, PlayScreenArt.StarFull);
        star.raycastTarget = false;
        star.rectTransform.sizeDelta = new Vector2(90, 90);
        return star.gameObject;
    }

    private static GameObject BuildFlyDifferencePoint(Transform parent)
    {
        var tick = UIFactory.Image("FlyDifferencePoint", parent, PlayScreenArt.SelfToggle);
        tick.raycastTarget = false;
        // Slightly larger than the 44 x 44 toggles of the player's row.
        tick.rectTransform.sizeDelta = new Vector2(48, 48);
        // A burst of 0 and a speed of 0 mean no opening puff and glows that do not drift, so the
        // trail comes only from the rate set next.
        var trail = Emitter(UIFactory.Element("Trail", tick.rectTransform), PlayScreenArt.Glow, 0, 30f, 0f, 0f, 0.5f);
        // Emission follows the distance travelled: 100 units of flight give about 8 glows, however
        // fast the tick moves.
        trail.ratePerDistance = 0.08f;
        trail.playOnEnable = true;
        return tick.gameObject;
    }
}
