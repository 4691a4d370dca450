/*
 * Builds and caches a raylib shader program for each shader kind that has a fragment body, and
 * copies a quad's values into its uniforms. Get joins the shared vertex shader, the shared header
 * and the kind's body, compiles them on the first request and stores the outcome, null included.
 * The resulting Program keeps the uniform locations, which Upload fills from the material and the
 * quad. The two static tables must agree on their kinds, and on the uniform names written in the
 * GLSL. Compiling, uploading and disposing need a live OpenGL context.
 */
using Spotters.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace Spotters.Engine.Raylib.UI;

/// <summary>The GLSL programs behind <see cref="ShaderKind"/>, compiled on first use, with their parameter upload.</summary>
internal sealed class UiShaders : IDisposable
{
    /// <summary>
    /// raylib binds the vertex attributes and mvp by these names when it loads a shader, so a
    /// renamed one would get no data. The two out names must match the in names in Header.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Put in front of each fragment body, because #version has to come first in the source; the
    /// bodies therefore carry none. local() maps atlas coordinates to 0..1 within the sprite: with
    /// uvRect (0.25, 0.5, 0.5, 0.75), the point (0.375, 0.625) gives (0.5, 0.5). inBox() keeps
    /// displaced samples from reading a neighbouring sprite on the same atlas page.
    /// </summary>
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvRect;
        uniform vec2 quadSize;
        uniform vec2 texel;
        uniform vec4 uvClamp;
        vec2 inBox(vec2 uv) { return clamp(uv, uvClamp.xy, uvClamp.zw); }
        vec2 local() { return (fragTexCoord - uvRect.xy) / max(uvRect.zw - uvRect.xy, vec2(1e-6)); }

        """;

    /// <summary>
    /// CircleReveal cuts a growing hole: a 300 by 400 quad has diagonal 500, so _Silder 0.5 gives
    /// radius 250, clear up to 248 and opaque from 250. Outline takes the highest alpha from three
    /// rings of 12 samples, its width a share of the sprite's shorter side in texels. Its fraction
    /// is pasted in as a GLSL float literal, so 1 must become "1.0", with a point in every culture.
    /// Shine's s runs from 0 to 1.5 across the quad, hence the location times 1.5. Blur averages 25
    /// samples reaching _BlurSize texels out along each axis.
    /// </summary>
    private static readonly Dictionary<ShaderKind, string> s_fragments = new()
    {
        [ShaderKind.CircleReveal] = """
            uniform float _Silder;
            void main() {
                vec2 p = (local() - 0.5) * quadSize;
                float radius = _Silder * length(quadSize);
                float d = length(p);
                float a = smoothstep(radius - 2.0, radius, d);
                finalColor = vec4(fragColor.rgb, fragColor.a * a);
            }
            """,
        [ShaderKind.EllipseRing] = """
            uniform float _Thickness;
            uniform vec4 _TintColor;
            void main() {
                vec2 p = (local() - 0.5) * 2.0;
                float d = length(p);
                float edge = 2.0 / max(min(quadSize.x, quadSize.y), 1.0);
                float outer = 1.0 - smoothstep(1.0 - edge, 1.0, d);
                float inner = smoothstep(1.0 - _Thickness - edge, 1.0 - _Thickness, d);
                vec4 c = _TintColor * fragColor;
                finalColor = vec4(c.rgb, c.a * outer * inner);
            }
            """,
        [ShaderKind.Outline] = """
            uniform float _DistanceTopToRimler;
            uniform float _DistanceDownToRimler;
            uniform vec4 _LineTopColor;
            uniform vec4 _LineDownColor;
            void main() {
                vec4 c = texture(texture0, fragTexCoord);
                vec2 lo = min(uvRect.xy, uvRect.zw);
                vec2 hi = max(uvRect.xy, uvRect.zw);
                vec2 spriteTexels = (hi - lo) / max(texel, vec2(1e-6));
                float w = mix(_DistanceDownToRimler, _DistanceTopToRimler, 1.0 - local().y) * OUTLINE_SIDE_FRACTION * min(spriteTexels.x, spriteTexels.y);
                float around = 0.0;
                for (int r = 1; r <= 3; r++) {
                    for (int i = 0; i < 12; i++) {
                        float ang = 6.2831853 * (float(i) + 0.5 * float(r)) / 12.0;
                        vec2 uv = clamp(fragTexCoord + vec2(cos(ang), sin(ang)) * texel * w * float(r) / 3.0, lo, hi);
                        around = max(around, texture(texture0, uv).a);
                    }
                }
                vec4 line = mix(_LineDownColor, _LineTopColor, 1.0 - local().y);
                vec4 body = c * fragColor;
                finalColor = mix(vec4(line.rgb, line.a * around * fragColor.a), body, c.a);
            }
            """.Replace("OUTLINE_SIDE_FRACTION", Material.OutlineSideFraction.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal),
        [ShaderKind.Silhouette] = """
            uniform vec4 _Color;
            void main() {
                vec4 c = texture(texture0, fragTexCoord);
                finalColor = vec4(_Color.rgb, _Color.a * c.a * fragColor.a);
            }
            """,
        [ShaderKind.AdditiveColor] = """
            uniform float _ColorFactor;
            void main() {
                vec4 c = texture(texture0, fragTexCoord) * fragColor;
                finalColor = vec4(min(c.rgb + vec3(_ColorFactor), vec3(1.0)), c.a);
            }
            """,
        [ShaderKind.Shine] = """
            uniform float _ShineLocation;
            uniform float _ShineWidth;
            uniform float _ShineFactor;
            void main() {
                vec4 c = texture(texture0, fragTexCoord) * fragColor;
                vec2 l = local();
                float s = l.x + (1.0 - l.y) * 0.5;
                float band = 1.0 - smoothstep(0.0, max(_ShineWidth, 0.001), abs(s - _ShineLocation * 1.5));
                finalColor = vec4(min(c.rgb + vec3(band * _ShineFactor), vec3(1.0)), c.a);
            }
            """,
        [ShaderKind.Blur] = """
            uniform float _BlurSize;
            void main() {
                vec4 sum = vec4(0.0);
                for (int x = -2; x <= 2; x++)
                    for (int y = -2; y <= 2; y++)
                        sum += texture(texture0, inBox(fragTexCoord + vec2(x, y) * texel * _BlurSize * 0.5));
                finalColor = sum / 25.0 * fragColor;
            }
            """,
        [ShaderKind.Distortion] = """
            uniform float _Distortion;
            void main() {
                vec2 l = local();
                vec2 uv = fragTexCoord + vec2(sin(l.y * 40.0), cos(l.x * 40.0)) * texel * _Distortion;
                finalColor = texture(texture0, inBox(uv)) * fragColor;
            }
            """,
        [ShaderKind.Grey] = """
            uniform float _Amount;
            void main() {
                vec4 c = texture(texture0, fragTexCoord) * fragColor;
                float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
                finalColor = vec4(mix(c.rgb, vec3(g), clamp(_Amount, 0.0, 1.0)), c.a);
            }
            """,
    };

    /// <summary>
    /// Uniforms to fill from the material, true for a vec4 colour and false for a float. Get
    /// indexes this table directly, so a kind with a fragment but no entry here throws
    /// KeyNotFoundException. Names must repeat the GLSL spelling exactly, _Silder included; a
    /// mismatch yields location -1 and the value is never sent.
    /// </summary>
    private static readonly Dictionary<ShaderKind, (string Name, bool Colour)[]> s_parameters = new()
    {
        [ShaderKind.CircleReveal] = [("_Silder", false)],
        [ShaderKind.EllipseRing] = [("_Thickness", false), ("_TintColor", true)],
        [ShaderKind.Outline] = [("_DistanceTopToRimler", false), ("_DistanceDownToRimler", false), ("_LineTopColor", true), ("_LineDownColor", true)],
        [ShaderKind.Silhouette] = [("_Color", true)],
        [ShaderKind.AdditiveColor] = [("_ColorFactor", false)],
        [ShaderKind.Shine] = [("_ShineLocation", false), ("_ShineWidth", false), ("_ShineFactor", false)],
        [ShaderKind.Blur] = [("_BlurSize", false)],
        [ShaderKind.Distortion] = [("_Distortion", false)],
        [ShaderKind.Grey] = [("_Amount", false)],
    };

    /// <summary>
    /// A null value records that the kind has no usable program, which is different from a missing
    /// key, meaning not tried yet.
    /// </summary>
    private readonly Dictionary<ShaderKind, Program?> _programs = [];

    /// <summary>The compiled program of a kind; null for the kinds drawn without one (default, text outline) or when
    /// it does not compile.</summary>
    public Program? Get(ShaderKind kind)
    {
        if (kind == ShaderKind.Default)
            return null;
        if (_programs.TryGetValue(kind, out var p))
            return p;
        p = null;
        if (s_fragments.TryGetValue(kind, out var fs))
        {
            var shader = RL.LoadShaderFromMemory(Vertex, Header + fs);
            if (shader.Id != 0 && RL.IsShaderValid(shader))
                p = new Program(shader, s_parameters[kind]);
            else
                Log.Error($"[Shader] {kind} did not compile; drawing plainly");
        }

        // Storing null too means a failing kind is compiled and logged once, not again on each
        // request.
        _programs[kind] = p;
        return p;
    }

    /// <summary>
    /// Programs returned earlier by Get must not be used after this, since their shaders are
    /// unloaded. Clearing the cache makes a second call harmless and lets a later Get compile
    /// afresh.
    /// </summary>
    public void Dispose()
    {
        foreach (var p in _programs.Values)
        {
            if (p is not null)
                RL.UnloadShader(p.Shader);
        }

        _programs.Clear();
    }

    /// <summary>
    /// Does not own its shader: UiShaders unloads it.
    /// </summary>
    internal sealed class Program
    {
        private readonly (string Name, bool Colour, int Location)[] _parameters;
        private readonly int _uvRect;
        private readonly int _quadSize;
        private readonly int _texel;
        private readonly int _uvClamp;

        public Program(Raylib_cs.Shader shader, (string Name, bool Colour)[] parameters)
        {
            Shader = shader;
            // Locations are looked up by name once here, so Upload needs no lookup per quad. They
            // are valid for this shader alone, and -1 marks a uniform the linked program does not
            // use.
            _parameters = Array.ConvertAll(parameters, p => (p.Name, p.Colour, RL.GetShaderLocation(shader, p.Name)));
            _uvRect = RL.GetShaderLocation(shader, "uvRect");
            _quadSize = RL.GetShaderLocation(shader, "quadSize");
            _texel = RL.GetShaderLocation(shader, "texel");
            _uvClamp = RL.GetShaderLocation(shader, "uvClamp");
        }

        public Raylib_cs.Shader Shader { get; }

        /// <summary>The material's parameters and the quad's own: its texture coordinates' box, its texel step and
        /// the box its samples stay in (the sprite's, for one packed in an atlas page).</summary>
        public unsafe void Upload(Material material, in DrawItem item, System.Numerics.Vector4 uvRect, System.Numerics.Vector2 texel, System.Numerics.Vector4 uvClamp)
        {
            // Uniform values stay in the program until overwritten, so quads with different values
            // need their own upload, and quads drawn in one batch share the last one.
            foreach (var (name, colour, location) in _parameters)
            {
                if (location < 0)
                    continue;
                if (colour)
                {
                    // White leaves EllipseRing's tint neutral, as it multiplies the vertex colour,
                    // whereas Silhouette's _Color replaces the sprite's colour and so takes black.
                    var c = material.GetColor(name, string.Equals(name, "_Color", StringComparison.Ordinal) ? Color.Black : Color.White);
                    var v = new System.Numerics.Vector4(c.R, c.G, c.B, c.A);
                    RL.SetShaderValue(Shader, location, &v, Raylib_cs.ShaderUniformDataType.Vec4);
                }
                else
                {
                    var f = material.GetFloat(name);
                    RL.SetShaderValue(Shader, location, &f, Raylib_cs.ShaderUniformDataType.Float);
                }
            }

            RL.SetShaderValue(Shader, _uvRect, &uvRect, Raylib_cs.ShaderUniformDataType.Vec4);
            // Measured along two adjacent edges, so rotation does not change it: corners (0,0),
            // (100,0), (100,50) give (100, 50). The corners must run in order round the quad, with
            // V0 to V1 as the width.
            var size = new System.Numerics.Vector2(System.Numerics.Vector2.Distance(item.V0, item.V1), System.Numerics.Vector2.Distance(item.V1, item.V2));
            RL.SetShaderValue(Shader, _quadSize, &size, Raylib_cs.ShaderUniformDataType.Vec2);
            RL.SetShaderValue(Shader, _texel, &texel, Raylib_cs.ShaderUniformDataType.Vec2);
            // Only Blur and Distortion sample through inBox(), so in other kinds this uniform can
            // be compiled away.
            if (_uvClamp >= 0)
                RL.SetShaderValue(Shader, _uvClamp, &uvClamp, Raylib_cs.ShaderUniformDataType.Vec4);
        }
    }
}
