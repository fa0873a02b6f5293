using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// The scene shader: one directional light, up to <see cref="MaxPointLights"/> point lights and an ambient
/// colour; wrapped (half-Lambert) diffuse for soft shading, a Blinn highlight of the directional light from
/// the glossiness, emission added, texture × colour × vertex colour, alpha kept. Unlit surfaces show colour
/// and texture only.
/// Positions and directions it receives are in the mirrored drawing frame.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Most point lights the shader adds up.</summary>
    public const int MaxPointLights = 4;

    // Point lights are added up per pixel on big low-poly surfaces (a wall's two triangles would lose the
    // lamp's pool), and per vertex on detailed meshes, whose vertices carry the falloff well enough: the
    // software rasteriser pays for every instruction of the pixel code on every pixel.
    private static string VertexCode(int vertexPoints) => $$"""
        #version 330
        #define VPOINTS {{vertexPoints}}
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #if VPOINTS > 0
        uniform vec3 uPointPos[VPOINTS];
        uniform vec3 uPointColor[VPOINTS];
        uniform float uPointInvRange[VPOINTS];
        #endif
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        #if VPOINTS > 0
        out vec3 fragPointFront;
        out vec3 fragPointBack;
        float soft(float ndl) { float w = ndl * 0.5 + 0.5; return w * w; }
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(matNormal) * vertexNormal;
        #if VPOINTS > 0
            vec3 n = normalize(fragNormal);
            fragPointFront = vec3(0.0);
            fragPointBack = vec3(0.0);
            for (int i = 0; i < VPOINTS; i++)
            {
                vec3 d = uPointPos[i] - fragPosition;
                float inv = inversesqrt(max(dot(d, d), 1e-8));
                float k = clamp(1.0 - dot(d, d) * inv * uPointInvRange[i], 0.0, 1.0);
                float pn = dot(n, d) * inv;
                fragPointFront += uPointColor[i] * (k * k * soft(pn));
                // the back of a double-sided surface is lit as its own front
                fragPointBack += uPointColor[i] * (k * k * soft(-pn));
            }
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Variants are compiled per point-light count and for textured or plain surfaces, and unlit surfaces get
    // programs of their own: the software rasteriser runs every instruction of a shader for every pixel,
    // branches or not. Point lights add diffuse light only; the highlight comes from the directional light.
    private static string FragmentCode(bool lit, int points, bool textured, bool perVertex) => $$"""
        #version 330
        #define LIT {{(lit ? 1 : 0)}}
        #define POINTS {{(perVertex ? 0 : points)}}
        #define VPOINTS {{(perVertex ? points : 0)}}
        #define TEXTURED {{(textured ? 1 : 0)}}
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        #if VPOINTS > 0
        in vec3 fragPointFront;
        in vec3 fragPointBack;
        #endif
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uGloss;
        uniform float uFaceSign;
        uniform vec3 uAmbient;
        uniform vec3 uDirDir;
        uniform vec3 uDirColor;
        #if POINTS > 0
        uniform vec3 uPointPos[POINTS];
        uniform vec3 uPointColor[POINTS];
        uniform float uPointInvRange[POINTS];
        #endif
        uniform vec3 uViewPos;
        out vec4 finalColor;

        // wrapped (half-Lambert) diffuse, squared: soft falloff that never goes black on the dark side
        float soft(float ndl) { float w = ndl * 0.5 + 0.5; return w * w; }
        // Schlick's stand-in for pow(x, n): one division instead of an exp and a log
        float highlight(float x, float n) { return x / (n - n * x + x); }

        void main()
        {
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * uColor * fragColor;
        #else
            vec4 base = uColor * fragColor;
        #endif
        #if LIT
            vec3 n = normalize(fragNormal);
            // back faces of double-sided surfaces are lit as their own front
            bool back = gl_FrontFacing == (uFaceSign < 0.0);
            if (back) n = -n;
            vec3 v = normalize(uViewPos - fragPosition);
            float shininess = mix(6.0, 120.0, uGloss);
            vec3 l = -uDirDir;
            float ndl = dot(n, l);
            vec3 light = uAmbient + uDirColor * soft(ndl);
        #if VPOINTS > 0
            light += back ? fragPointBack : fragPointFront;
        #endif
            vec3 spec = uDirColor * (0.5 * uGloss * step(0.0, ndl) * highlight(max(dot(n, normalize(l + v)), 0.0), shininess));
        #if POINTS > 0
            for (int i = 0; i < POINTS; i++)
            {
                // one inverse square root serves the distance and the direction; the ranges come inverted
                vec3 d = uPointPos[i] - fragPosition;
                float inv = inversesqrt(max(dot(d, d), 1e-8));
                float k = clamp(1.0 - dot(d, d) * inv * uPointInvRange[i], 0.0, 1.0);
                light += uPointColor[i] * (k * k * soft(dot(n, d) * inv));
            }
        #endif
            finalColor = vec4(base.rgb * light + spec + uEmission, base.a);
        #else
            finalColor = vec4(base.rgb + uEmission, base.a);
        #endif
        }
        """;

    /// <summary>One compiled variant and the locations of its values.</summary>
    internal sealed class Program
    {
        public RlShader Shader;
        public int Color, Emission, Gloss, FaceSign, Ambient, DirDir, DirColor, PointPos, PointColor, PointInvRange, ViewPos;
        public int Points;
        public bool Lit;
        public int LightsVersion = -1;
        public Vector4 LastColor = new(float.NaN);
        public Vector3 LastEmission = new(float.NaN);
        public float LastGloss = float.NaN, LastFace = float.NaN;
    }

    // [textured]: unlit, and lit by point-light count
    private readonly Program[] _unlit = new Program[2];
    private readonly Program?[][] _lit = { new Program?[MaxPointLights + 1], new Program?[MaxPointLights + 1] };
    // [textured][points - 1]: point lights added per vertex
    private readonly Program?[][] _litVertex = { new Program?[MaxPointLights], new Program?[MaxPointLights] };
    // the programs compiled so far
    private readonly List<Program> _all = new();
    private bool _textured = true;
    private Program _current;
    private SceneLights? _lights;
    private Vector3 _eye;
    private int _lightsVersion;
    private RlMaterial _material;

    /// <summary>
    /// Compiles the unlit variants; needs an open window. A lit variant is compiled when it is first chosen:
    /// the driver keeps about a megabyte per program, a scene keeps its number of point lights, and most of
    /// the eighteen lit variants are never needed (compiling one takes under a millisecond).
    /// </summary>
    public LitShader()
    {
        try
        {
            for (int t = 0; t < 2; t++) _unlit[t] = Add(Compile(false, 0, t == 1, false));
        }
        catch
        {
            foreach (var p in _all) UnloadShader(p.Shader);
            throw;
        }
        _current = _unlit[1];
        _material = LoadMaterialDefault();
        _material.Shader = _current.Shader;
    }

    private Program Add(Program p)
    {
        _all.Add(p);
        return p;
    }

    private static Program Compile(bool lit, int points, bool textured, bool perVertex)
    {
        var shader = LoadShaderFromMemory(VertexCode(perVertex ? points : 0), FragmentCode(lit, points, textured, perVertex));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the scene shader did not compile (OpenGL 3.3 is needed; see the log above)");
        int Loc(string name) => GetShaderLocation(shader, name);
        return new Program
        {
            Shader = shader, Points = points, Lit = lit,
            Color = Loc("uColor"), Emission = Loc("uEmission"), Gloss = Loc("uGloss"), FaceSign = Loc("uFaceSign"),
            Ambient = Loc("uAmbient"), DirDir = Loc("uDirDir"), DirColor = Loc("uDirColor"),
            PointPos = Loc("uPointPos"), PointColor = Loc("uPointColor"), PointInvRange = Loc("uPointInvRange"), ViewPos = Loc("uViewPos"),
        };
    }

    /// <summary>The raylib material that carries the chosen shader and the bound texture into DrawMesh.</summary>
    public RlMaterial Material => _material;

    /// <summary>The variants compiled so far, for warming them up.</summary>
    public int VariantCount => _all.Count;

    /// <summary>
    /// Sets the texture that the next draws sample; <paramref name="textured"/> false (a plain white texture)
    /// chooses the programs that skip the texture fetch.
    /// </summary>
    public void SetTexture(RlTexture texture, bool textured = true)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _textured = textured;
    }

    /// <summary>
    /// Chooses the program of the next draws: lit (for the current lights) or unlit; <paramref name="pointsPerVertex"/>
    /// adds the point lights at the vertices (for detailed meshes) instead of at every pixel.
    /// </summary>
    public void Use(bool lit, bool pointsPerVertex = false)
    {
        int t = _textured ? 1 : 0;
        int points = Math.Min(_lights?.PointCount ?? 0, MaxPointLights);
        if (!lit) Select(_unlit[t]);
        else if (pointsPerVertex && points > 0) Select(_litVertex[t][points - 1] ??= Add(Compile(true, points, t == 1, true)));
        else Select(_lit[t][points] ??= Add(Compile(true, points, t == 1, false)));
    }

    /// <summary>Chooses a variant by index (0 … <see cref="VariantCount"/> − 1), for warming up.</summary>
    public void UseVariant(int index) => Select(_all[index]);

    private void Select(Program p)
    {
        _current = p;
        _material.Shader = p.Shader;
        if (!p.Lit || p.LightsVersion == _lightsVersion || _lights == null) return;
        p.LightsVersion = _lightsVersion;
        SendLights(p, _lights, _eye);
    }

    /// <summary>Sends the lights and the eye to a lit program.</summary>
    internal static void SendLights(Program p, SceneLights l, Vector3 eye)
    {
        var sh = p.Shader;
        SetShaderValue(sh, p.Ambient, l.Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, p.DirDir, l.DirectionalDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(sh, p.DirColor, l.DirectionalColor, ShaderUniformDataType.Vec3);
        int n = Math.Min(p.Points, l.PointCount);
        if (n > 0)
        {
            fixed (Vector3* v = l.PointPositions) SetShaderValueV(sh, p.PointPos, v, ShaderUniformDataType.Vec3, n);
            fixed (Vector3* v = l.PointColors) SetShaderValueV(sh, p.PointColor, v, ShaderUniformDataType.Vec3, n);
            fixed (float* v = l.PointInvRanges) SetShaderValueV(sh, p.PointInvRange, v, ShaderUniformDataType.Float, n);
        }
        SetShaderValue(sh, p.ViewPos, eye, ShaderUniformDataType.Vec3);
    }

    /// <summary>The program the next draws use.</summary>
    internal Program Current => _current;

    /// <summary>Sets a surface's values on the chosen program (skipping those that did not change since its last draw).</summary>
    public void SetSurface(Color color, Color emission, float glossiness, float faceSign)
    {
        var p = _current;
        var sh = p.Shader;
        var c = new Vector4(color.R, color.G, color.B, color.A);
        if (c != p.LastColor) { p.LastColor = c; SetShaderValue(sh, p.Color, c, ShaderUniformDataType.Vec4); }
        var e = new Vector3(emission.R, emission.G, emission.B);
        if (e != p.LastEmission) { p.LastEmission = e; SetShaderValue(sh, p.Emission, e, ShaderUniformDataType.Vec3); }
        if (!p.Lit) return;
        float g = Math.Clamp(glossiness, 0f, 1f);
        if (g != p.LastGloss) { p.LastGloss = g; SetShaderValue(sh, p.Gloss, g, ShaderUniformDataType.Float); }
        if (faceSign != p.LastFace) { p.LastFace = faceSign; SetShaderValue(sh, p.FaceSign, faceSign, ShaderUniformDataType.Float); }
    }

    /// <summary>Sends every surface value to a program, whatever it held before.</summary>
    internal static void SendSurface(Program p, Vector4 color, Vector3 emission, float glossiness, float faceSign)
    {
        var sh = p.Shader;
        SetShaderValue(sh, p.Color, color, ShaderUniformDataType.Vec4);
        SetShaderValue(sh, p.Emission, emission, ShaderUniformDataType.Vec3);
        if (!p.Lit) return;
        SetShaderValue(sh, p.Gloss, glossiness, ShaderUniformDataType.Float);
        SetShaderValue(sh, p.FaceSign, faceSign, ShaderUniformDataType.Float);
    }

    /// <summary>Sets the lights and the eye for the draws of one camera (drawing-frame positions and directions).</summary>
    public void SetLights(SceneLights lights, Vector3 viewPosition)
    {
        _lights = lights;
        _eye = viewPosition;
        _lightsVersion++;
    }

    /// <summary>Frees the programs and the material's map array (the textures belong to their caches).</summary>
    public void Dispose()
    {
        if (_material.Maps != null) { MemFree(_material.Maps); _material.Maps = null; }
        foreach (var p in _all) UnloadShader(p.Shader);
    }
}

/// <summary>The lights of a frame as the shader takes them (drawing frame, colours times intensity).</summary>
internal sealed class SceneLights
{
    public Vector3 Ambient;
    public Vector3 DirectionalDirection = new(0f, -1f, 0f);
    public Vector3 DirectionalColor;
    public int PointCount;
    public readonly Vector3[] PointPositions = new Vector3[LitShader.MaxPointLights];
    public readonly Vector3[] PointColors = new Vector3[LitShader.MaxPointLights];
    /// <summary>1 / range of each point light (huge for a light without range: it adds nothing).</summary>
    public readonly float[] PointInvRanges = new float[LitShader.MaxPointLights];

    /// <summary>Takes another frame's lights.</summary>
    public void CopyFrom(SceneLights other)
    {
        Ambient = other.Ambient;
        DirectionalDirection = other.DirectionalDirection;
        DirectionalColor = other.DirectionalColor;
        PointCount = other.PointCount;
        other.PointPositions.CopyTo(PointPositions, 0);
        other.PointColors.CopyTo(PointColors, 0);
        other.PointInvRanges.CopyTo(PointInvRanges, 0);
    }

    /// <summary>Gathers the first directional light and the point lights nearest to <paramref name="eye"/> (engine frame).</summary>
    public void From(IReadOnlyList<Light> lights, Vector3 eye)
    {
        var a = Light.Ambient;
        Ambient = new Vector3(a.R, a.G, a.B);
        DirectionalColor = Vector3.Zero;
        DirectionalDirection = new Vector3(0f, -1f, 0f);
        PointCount = 0;
        bool haveDirectional = false;
        Span<float> dist = stackalloc float[LitShader.MaxPointLights];
        foreach (var l in lights)
        {
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            if (l.Kind == LightKind.Directional)
            {
                if (haveDirectional) continue;
                haveDirectional = true;
                DirectionalDirection = DrawSpace.ToGl(Vector3.Normalize(l.Transform.Forward));
                DirectionalColor = c;
                continue;
            }
            var p = l.Transform.Position;
            float d = Vector3.DistanceSquared(p, eye);
            int slot = PointCount;
            if (PointCount == LitShader.MaxPointLights)
            {
                // full: replace the farthest one if this one is nearer
                slot = 0;
                for (int i = 1; i < PointCount; i++) if (dist[i] > dist[slot]) slot = i;
                if (d >= dist[slot]) continue;
            }
            else PointCount++;
            dist[slot] = d;
            PointPositions[slot] = DrawSpace.ToGl(p);
            PointColors[slot] = c;
            PointInvRanges[slot] = l.Range > 0f ? 1f / l.Range : 1e30f;
        }
    }
}
