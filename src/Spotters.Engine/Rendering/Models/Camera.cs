using System.Numerics;

namespace Spotters.Engine.Rendering;

/// <summary>What a camera pass needs: where the camera is and looks (engine world space, y up, looking along +z
/// when unrotated), its lens and the colour the target is cleared to.</summary>
public readonly record struct CameraView(
    Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, bool Orthographic, float OrthographicSize,
    float NearClip, float FarClip, Color Background);

/// <summary>One model of a camera pass: its mesh, object-to-world matrix and colour.</summary>
public readonly record struct ModelDraw(Mesh Mesh, Matrix4x4 World, Color Color, ModelRenderer Source);

/// <summary>
/// Films the models of its rig into <see cref="targetTexture"/>: every active, enabled <see cref="ModelRenderer"/>
/// under the camera's parent (under the camera itself when it has none). It draws each frame while it is active and
/// enabled, before the screen, creating the target on its first pass; without a target it draws nothing.
/// </summary>
public sealed class Camera : Behaviour, IRenderable
{
    private readonly List<ModelRenderer> _found = [];
    private readonly List<ModelDraw> _draws = [];

    public RenderTexture? targetTexture { get; set; }

    public Color backgroundColor { get; set; } = Color.Clear;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public bool orthographic { get; set; }

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Passes drawn so far.</summary>
    public int RenderedFrames { get; private set; }

    /// <summary>Camera passes draw before everything that may show their targets.</summary>
    public int RenderLayer => int.MinValue;

    public CameraView View
    {
        get
        {
            var t = transform;
            var rotation = t.rotation;
            return new CameraView(t.position, Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation),
                fieldOfView, orthographic, orthographicSize, nearClipPlane, farClipPlane, backgroundColor);
        }
    }

    public void Render(IRenderer renderer)
    {
        if (!isActiveAndEnabled || targetTexture is not { } target || !target.Create(World.Graphics))
            return;
        var rig = transform.parent ?? transform;
        _found.Clear();
        _draws.Clear();
        rig.gameObject.GetComponentsInChildren(_found);
        foreach (var m in _found)
        {
            if (m.isActiveAndEnabled && m.mesh is { } mesh)
                _draws.Add(new ModelDraw(mesh, m.transform.localToWorldMatrix, m.color, m));
        }

        renderer.RenderModels(target, View, _draws);
        RenderedFrames++;
    }
}
