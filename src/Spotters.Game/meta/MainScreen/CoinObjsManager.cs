using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Rendering;

namespace Spotters.Game.Meta.MainScreen;

/// <summary>
/// Films the 3D coin model into a texture for screens that show a coin (in a raw image). The texture is made on
/// first read and kept; the first time the component becomes active its camera starts drawing into it.
/// </summary>
public sealed class CoinObjsManager : Behaviour
{
    public const int RenderTargetSize = 512;
    public const int RenderTargetDepth = 24;
    public const int RenderTargetAntiAliasing = 2;

    private static readonly Color s_gold = Color.FromBytes(255, 196, 48);
    private static readonly Color s_deepGold = Color.FromBytes(214, 150, 20);

    private Camera? _camera;
    private RenderTexture? _renderTarget;
    private bool _bound;

    public RenderTexture RenderTarget => _renderTarget ??= new RenderTexture(RenderTargetSize, RenderTargetSize, RenderTargetDepth, RenderTextureFormat.ARGB32)
    {
        antiAliasing = RenderTargetAntiAliasing,
        name = "CoinObjsRenderTarget",
    };

    /// <summary>The coin rig: this manager, its camera and the coin (a gold body, a raised rim and an embossed centre).</summary>
    public static CoinObjsManager Build(Transform? parent = null)
    {
        var rig = new GameObject("CoinObjs");
        rig.transform.SetParent(parent, false);
        var camera = new GameObject("CoinCamera").AddComponent<Camera>();
        camera.transform.SetParent(rig.transform, false);
        camera.transform.localPosition = new Vector3(0, 0, -4.5f);
        camera.fieldOfView = 30;
        var coin = new GameObject("Coin").transform;
        coin.SetParent(rig.transform, false);

        // Face on to the camera, turned a little so the rim catches the light.
        coin.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.45f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        ModelRenderer.Create("Body", coin, Mesh.Cylinder(1f, 0.16f, 64, "coin_body"), s_deepGold);
        ModelRenderer.Create("Rim", coin, Mesh.Torus(0.94f, 0.1f, 64, "coin_rim"), s_gold);
        ModelRenderer.Create("Face", coin, Mesh.Cylinder(0.58f, 0.24f, 64, "coin_face"), s_gold);
        var manager = rig.AddComponent<CoinObjsManager>();
        manager._camera = camera;
        return manager;
    }

    protected override void OnEnable()
    {
        if (_bound || _camera is null)
            return;
        _bound = true;
        _camera.targetTexture = RenderTarget;
    }

    protected override void OnDestroy() => _renderTarget?.Release();

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);

        // A copy films into a texture of its own.
        _renderTarget = null;
        _bound = false;
    }
}
