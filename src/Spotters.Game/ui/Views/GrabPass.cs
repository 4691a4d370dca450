using Spotters.Engine;
using Spotters.Engine.UI;

namespace Spotters.Game.UI.Views;

/// <summary>Hands a distortion strength to the shared material of the image beside it, so every image using that
/// material sees it.</summary>
public sealed class GrabPass : Behaviour
{
    public const string DistortionProperty = "_Distortion";

    public float Distortion = 1.25f;

    protected override void Awake() => GetComponent<Image>()?.sharedMaterial?.SetFloat(DistortionProperty, Distortion);
}
