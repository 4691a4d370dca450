using System.Numerics;
using Spotters.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Spotters.Engine.Raylib;

/// <summary>
/// Draws camera passes into render targets: device meshes made once per <see cref="Mesh"/>, lit by one soft
/// directional light. The engine's world is left-handed (z away from the viewer) and raylib's right-handed, so every
/// position and matrix is mirrored in z on the way.
/// </summary>
internal sealed class ModelPainter : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        out vec3 fragNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        void main() {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        out vec4 finalColor;
        uniform vec4 colDiffuse;
        void main() {
            vec3 n = normalize(fragNormal);
            vec3 toLight = normalize(vec3(-0.4, 0.7, 0.6));
            float diffuse = max(dot(n, toLight), 0.0);
            float shine = pow(max(dot(reflect(-toLight, n), vec3(0.0, 0.0, 1.0)), 0.0), 24.0);
            vec3 c = colDiffuse.rgb * (0.35 + 0.75 * diffuse) + vec3(0.45) * shine;
            finalColor = vec4(c, colDiffuse.a);
        }
        """;

    private static readonly Matrix4x4 s_mirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    private readonly List<Raylib_cs.Mesh> _meshes = [];
    private Raylib_cs.Shader _shader;
    private Raylib_cs.Material _material;
    private bool _loaded;

    public void Render(RaylibRenderer.RaylibRenderTarget target, in CameraView view, IReadOnlyList<ModelDraw> models)
    {
        EnsureLoaded();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(target.Handle);
        RL.ClearBackground(RaylibRenderer.ToRaylib(view.Background));
        var camera = new Raylib_cs.Camera3D
        {
            Position = Mirror(view.Position),
            Target = Mirror(view.Position + view.Forward),
            Up = Mirror(view.Up),
            FovY = view.Orthographic ? view.OrthographicSize * 2 : view.FieldOfView,
            Projection = view.Orthographic ? Raylib_cs.CameraProjection.Orthographic : Raylib_cs.CameraProjection.Perspective,
        };
        RL.BeginMode3D(camera);
        foreach (var model in models)
        {
            var mesh = MeshOf(model.Mesh);
            SetDiffuse(RaylibRenderer.ToRaylib(model.Color));

            var local = LocalOf(model.Mesh);
            var world = s_mirrorZ * local * model.World * s_mirrorZ;
            RL.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
        }

        RL.EndMode3D();
        RL.EndTextureMode();
    }

    public void Dispose()
    {
        if (!_loaded || RaylibRenderer.DeviceClosed)
            return;
        foreach (var mesh in _meshes)
            RL.UnloadMesh(mesh);
        _meshes.Clear();
        RL.UnloadMaterial(_material);
        _loaded = false;
    }

    // Engine meshes are centred on their origin around the y axis; the generated cylinder starts at y = 0 and the
    // generated ring lies around the z axis.
    private static Matrix4x4 LocalOf(Mesh mesh) => mesh.Shape == MeshShape.Cylinder
        ? Matrix4x4.CreateTranslation(0, -mesh.Height / 2, 0)
        : Matrix4x4.CreateRotationX(MathF.PI / 2);

    private static Vector3 Mirror(Vector3 v) => v with { Z = -v.Z };

    private unsafe void SetDiffuse(Raylib_cs.Color color) => _material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Color = color;

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        _loaded = true;
    }

    private Raylib_cs.Mesh MeshOf(Mesh mesh)
    {
        if (mesh.DeviceData is Raylib_cs.Mesh made)
            return made;
        made = mesh.Shape switch
        {
            MeshShape.Cylinder => RL.GenMeshCylinder(mesh.Radius, mesh.Height, mesh.Segments),
            // Raylib's ring has a major radius of size / 2 and a tube of that times its first argument.
            _ => RL.GenMeshTorus(Math.Clamp(mesh.Height / mesh.Radius, 0.1f, 1f), mesh.Radius * 2, mesh.Segments, Math.Max(8, mesh.Segments / 3)),
        };
        mesh.DeviceData = made;
        _meshes.Add(made);
        return made;
    }
}
