/*
 * Builds ready-made tweens by wrapping a property in a getter and a setter and passing both to
 * Tweens.Create, which registers the tween with the runner of the component's world. The getter is
 * first called when the tween begins, not here, so a delayed tween starts from wherever the
 * property has got to by then. Path tweens supply their own reading and writing and go straight to
 * Tweens.Start.
 */
using System.Numerics;
using Spotters.Engine.Rendering;
using Spotters.Engine.UI;

namespace Spotters.Engine.Tweening;

/// <summary>Tweens of the common properties; each targets the component it animates, so it ends with it.</summary>
public static class TweenExtensions
{
    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 to, float duration) =>
        Tweens.Create(() => t.localPosition, v => t.localPosition = v, to, duration, Lerps.Vector3, t);

    /// <summary>
    /// The setter reads the position again on each write and replaces X alone, so a tween of Y can
    /// run on the same transform at the same time.
    /// </summary>
    public static Tweener<float> TweenLocalMoveX(this Transform t, float to, float duration) =>
        Tweens.Create(() => t.localPosition.X, v => t.localPosition = t.localPosition with { X = v }, to, duration, Lerps.Float, t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float to, float duration) =>
        Tweens.Create(() => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, to, duration, Lerps.Float, t);

    /// <summary>World position.</summary>
    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 to, float duration) =>
        Tweens.Create(() => t.position, v => t.position = v, to, duration, Lerps.Vector3, t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 to, float duration) =>
        Tweens.Create(() => t.localScale, v => t.localScale = v, to, duration, Lerps.Vector3, t);

    /// <summary>
    /// Uses the one number for all three axes.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to), duration);

    /// <summary>The z angle in degrees, interpolated literally: 0 to -180 and back turns one way, then the other.</summary>
    public static Tweener<float> TweenRotateZ(this Transform t, float degrees, float duration) =>
        Tweens.Create(() => t.localEulerZ, v => t.localEulerZ = v, degrees, duration, Lerps.Float, t);

    /// <summary>
    /// Points are in local space, the same space the start is read from and the result is written
    /// to.
    /// </summary>
    public static PathTweener TweenLocalPath(this Transform t, Vector3[] points, float duration, PathType type = PathType.Linear) =>
        Tweens.Start(new PathTweener(t, points, duration, type, world: false), t);

    public static PathTweener TweenPath(this Transform t, Vector3[] points, float duration, PathType type = PathType.Linear) =>
        Tweens.Start(new PathTweener(t, points, duration, type, world: true), t);

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform t, Vector2 to, float duration) =>
        Tweens.Create(() => t.anchoredPosition, v => t.anchoredPosition = v, to, duration, Lerps.Vector2, t);

    /// <summary>
    /// Changes X alone, as TweenLocalMoveX does, so it can be combined with TweenAnchorPosY.
    /// </summary>
    public static Tweener<float> TweenAnchorPosX(this RectTransform t, float to, float duration) =>
        Tweens.Create(() => t.anchoredPosition.X, v => t.anchoredPosition = t.anchoredPosition with { X = v }, to, duration, Lerps.Float, t);

    public static Tweener<float> TweenAnchorPosY(this RectTransform t, float to, float duration) =>
        Tweens.Create(() => t.anchoredPosition.Y, v => t.anchoredPosition = t.anchoredPosition with { Y = v }, to, duration, Lerps.Float, t);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform t, Vector2 to, float duration) =>
        Tweens.Create(() => t.sizeDelta, v => t.sizeDelta = v, to, duration, Lerps.Vector2, t);

    /// <summary>
    /// Writes all four channels, alpha included, so with a TweenFade on the same graphic the one
    /// applied last in the frame decides the alpha.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color to, float duration) =>
        Tweens.Create(() => g.color, v => g.color = v, to, duration, Lerps.Color, g);

    /// <summary>
    /// Keeps the red, green and blue found at each write, so a colour set elsewhere during the fade
    /// is not undone.
    /// </summary>
    public static Tweener<float> TweenFade(this Graphic g, float alpha, float duration) =>
        Tweens.Create(() => g.color.A, v => g.color = g.color with { A = v }, alpha, duration, Lerps.Float, g);

    public static Tweener<float> TweenFade(this CanvasGroup g, float alpha, float duration) =>
        Tweens.Create(() => g.alpha, v => g.alpha = v, alpha, duration, Lerps.Float, g);

    public static Tweener<float> TweenFillAmount(this Image i, float to, float duration) =>
        Tweens.Create(() => i.fillAmount, v => i.fillAmount = v, to, duration, Lerps.Float, i);

    /// <summary>A named float of the graphic's material (the one it holds when the tween is made).</summary>
    public static Tweener<float> TweenMaterialFloat(this Graphic g, string property, float to, float duration)
    {
        // Looked up once and captured by both lambdas: a missing material throws here and not in
        // mid-tween, and a material assigned to the graphic later is not touched.
        var m = g.material ?? throw new InvalidOperationException($"'{g.gameObject.name}' has no material");
        return Tweens.Create(() => m.GetFloat(property), v => m.SetFloat(property, v), to, duration, Lerps.Float, g);
    }

    /// <summary>
    /// Has no target, so it runs in the current world and KillTweens does not find it; SetTarget
    /// can tie it to an owner.
    /// </summary>
    public static Tweener<float> TweenFloat(this Material m, string property, float to, float duration) =>
        Tweens.Start(new Tweener<float>(() => m.GetFloat(property), v => m.SetFloat(property, v), to, duration, Lerps.Float), null);

    /// <summary>Kills the tweens that target this component.</summary>
    public static int KillTweens(this Component c, bool complete = false) => Tweens.Kill(c, complete);
}
