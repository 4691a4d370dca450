using System.Numerics;
using Spotters.Engine.UI;

namespace Spotters.Engine.Animation;

/// <summary>What a clip track writes.</summary>
public enum AnimatedProperty
{
    AnchoredPositionX,
    AnchoredPositionY,
    LocalPositionX,
    LocalPositionY,
    ScaleX,
    ScaleY,

    /// <summary>Both x and y scale.</summary>
    Scale,
    RotationZ,

    /// <summary>The canvas group's alpha, or the graphic colour's alpha without a group.</summary>
    Alpha,

    /// <summary>Active when the curve is at or above 0.5.</summary>
    Active,
    SizeDeltaX,
    SizeDeltaY,
    FillAmount,
}

/// <summary>One curve bound to a property of the object at <see cref="Path"/> below the player ("" for itself).</summary>
public sealed record ClipTrack(string Path, AnimatedProperty Property, AnimationCurve Curve);

/// <summary>A clip event: at <see cref="Time"/> seconds the player calls <see cref="Action"/> (games set flags here).</summary>
public sealed record ClipEvent(float Time, Action Action);

/// <summary>A code-defined animation: tracks of curves over <see cref="Length"/> seconds, with events.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(0, length);
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public List<ClipTrack> Tracks { get; } = [];

    public List<ClipEvent> Events { get; } = [];

    public AnimationClip Track(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Tracks.Add(new ClipTrack(path, property, curve));
        return this;
    }

    public AnimationClip Event(float time, Action action)
    {
        Events.Add(new ClipEvent(time, action));
        return this;
    }

    internal static void Write(GameObject go, AnimatedProperty property, float v)
    {
        var t = go.transform;
        var rt = t as RectTransform;
        switch (property)
        {
            case AnimatedProperty.AnchoredPositionX when rt is not null:
                rt.anchoredPosition = rt.anchoredPosition with { X = v };
                break;
            case AnimatedProperty.AnchoredPositionY when rt is not null:
                rt.anchoredPosition = rt.anchoredPosition with { Y = v };
                break;
            case AnimatedProperty.LocalPositionX:
                t.localPosition = t.localPosition with { X = v };
                break;
            case AnimatedProperty.LocalPositionY:
                t.localPosition = t.localPosition with { Y = v };
                break;
            case AnimatedProperty.ScaleX:
                t.localScale = t.localScale with { X = v };
                break;
            case AnimatedProperty.ScaleY:
                t.localScale = t.localScale with { Y = v };
                break;
            case AnimatedProperty.Scale:
                t.localScale = new Vector3(v, v, t.localScale.Z);
                break;
            case AnimatedProperty.RotationZ:
                t.localEulerZ = v;
                break;
            case AnimatedProperty.Alpha:
                if (go.GetComponent<CanvasGroup>() is { } group)
                    group.alpha = v;
                else if (go.GetComponent<Graphic>() is { } graphic)
                    graphic.color = graphic.color with { A = v };
                break;
            case AnimatedProperty.Active:
                go.SetActive(v >= 0.5f);
                break;
            case AnimatedProperty.SizeDeltaX when rt is not null:
                rt.sizeDelta = rt.sizeDelta with { X = v };
                break;
            case AnimatedProperty.SizeDeltaY when rt is not null:
                rt.sizeDelta = rt.sizeDelta with { Y = v };
                break;
            case AnimatedProperty.FillAmount:
                if (go.GetComponent<Image>() is { } image)
                    image.fillAmount = v;
                break;
        }
    }
}
