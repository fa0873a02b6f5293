using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// The scene shader: one directional light, up to <see cref="MaxPointLights"/> point lights and an ambient
/// colour; wrapped (half-Lambert) diffuse for soft shading, a Blinn highlight from the glossiness, emission
/// added, texture × colour × vertex colour, alpha kept. Unlit surfaces show colour and texture only.
/// Positions and directions it receives are in the mirrored drawing frame.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>Point lights the shader adds up.</summary>
    public const int MaxPointLights = 4;

    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform float uGloss;
        uniform int uLit;
        uniform float uFaceSign;
        uniform vec3 uAmbient;
        uniform vec3 uDirDir;
        uniform vec3 uDirColor;
        uniform int uPointCount;
        uniform vec3 uPointPos[4];
        uniform vec3 uPointColor[4];
        uniform float uPointRange[4];
        uniform vec3 uViewPos;
        out vec4 finalColor;

        float soft(float ndl) { float w = ndl * 0.5 + 0.5; return w * w; }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * uColor * fragColor;
            if (uLit == 0) { finalColor = vec4(base.rgb + uEmission, base.a); return; }
            vec3 n = normalize(fragNormal);
            // back faces of double-sided surfaces are lit as their own front
            if (gl_FrontFacing == (uFaceSign < 0.0)) n = -n;
            vec3 v = normalize(uViewPos - fragPosition);
            float shininess = mix(6.0, 120.0, uGloss);
            float specK = 0.5 * uGloss;
            vec3 light = uAmbient;
            vec3 spec = vec3(0.0);

            vec3 l = -uDirDir;
            float ndl = dot(n, l);
            light += uDirColor * soft(ndl);
            if (ndl > 0.0) spec += uDirColor * (specK * pow(max(dot(n, normalize(l + v)), 0.0), shininess));

            for (int i = 0; i < 4; i++)
            {
                if (i >= uPointCount) break;
                vec3 d = uPointPos[i] - fragPosition;
                float dist = length(d);
                float k = clamp(1.0 - dist / max(uPointRange[i], 1e-4), 0.0, 1.0);
                k *= k;
                vec3 pl = d / max(dist, 1e-4);
                float pn = dot(n, pl);
                light += uPointColor[i] * (k * soft(pn));
                if (pn > 0.0) spec += uPointColor[i] * (k * specK * pow(max(dot(n, normalize(pl + v)), 0.0), shininess));
            }
            finalColor = vec4(base.rgb * light + spec + uEmission, base.a);
        }
        """;

    private readonly int _color, _emission, _gloss, _lit, _faceSign, _ambient, _dirDir, _dirColor, _pointCount, _pointPos, _pointColor, _pointRange, _viewPos;
    private Vector4 _lastColor = new(float.NaN);
    private Vector3 _lastEmission = new(float.NaN);
    private float _lastGloss = float.NaN, _lastFace = float.NaN;
    private int _lastLit = -1;
    private RlMaterial _material;

    /// <summary>Compiles the shader; needs an open window.</summary>
    public LitShader()
    {
        Shader = LoadShaderFromMemory(VertexCode, FragmentCode);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the scene shader did not compile (OpenGL 3.3 is needed; see the log above)");
        _color = Loc("uColor"); _emission = Loc("uEmission"); _gloss = Loc("uGloss"); _lit = Loc("uLit"); _faceSign = Loc("uFaceSign");
        _ambient = Loc("uAmbient"); _dirDir = Loc("uDirDir"); _dirColor = Loc("uDirColor"); _pointCount = Loc("uPointCount");
        _pointPos = Loc("uPointPos"); _pointColor = Loc("uPointColor"); _pointRange = Loc("uPointRange"); _viewPos = Loc("uViewPos");
        _material = LoadMaterialDefault();
        _material.Shader = Shader;
    }

    /// <summary>The compiled shader.</summary>
    public Shader Shader { get; }
    /// <summary>The raylib material that carries the shader and the bound texture into DrawMesh.</summary>
    public RlMaterial Material => _material;

    private int Loc(string name) => GetShaderLocation(Shader, name);

    /// <summary>Sets the texture that the next draws sample.</summary>
    public void SetTexture(RlTexture texture) => _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;

    /// <summary>Sets a surface's values (skipping those that did not change since the last draw).</summary>
    public void SetSurface(Color color, Color emission, float glossiness, bool lit, float faceSign)
    {
        var c = new Vector4(color.R, color.G, color.B, color.A);
        if (c != _lastColor) { _lastColor = c; SetShaderValue(Shader, _color, c, ShaderUniformDataType.Vec4); }
        var e = new Vector3(emission.R, emission.G, emission.B);
        if (e != _lastEmission) { _lastEmission = e; SetShaderValue(Shader, _emission, e, ShaderUniformDataType.Vec3); }
        float g = Math.Clamp(glossiness, 0f, 1f);
        if (g != _lastGloss) { _lastGloss = g; SetShaderValue(Shader, _gloss, g, ShaderUniformDataType.Float); }
        int l = lit ? 1 : 0;
        if (l != _lastLit) { _lastLit = l; SetShaderValue(Shader, _lit, l, ShaderUniformDataType.Int); }
        if (faceSign != _lastFace) { _lastFace = faceSign; SetShaderValue(Shader, _faceSign, faceSign, ShaderUniformDataType.Float); }
    }

    /// <summary>Sets the lights and the eye for the draws of one camera (drawing-frame positions and directions).</summary>
    public void SetLights(in SceneLights lights, Vector3 viewPosition)
    {
        SetShaderValue(Shader, _ambient, lights.Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _dirDir, lights.DirectionalDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _dirColor, lights.DirectionalColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _pointCount, lights.PointCount, ShaderUniformDataType.Int);
        if (lights.PointCount > 0)
        {
            fixed (Vector3* p = lights.PointPositions) SetShaderValueV(Shader, _pointPos, p, ShaderUniformDataType.Vec3, lights.PointCount);
            fixed (Vector3* p = lights.PointColors) SetShaderValueV(Shader, _pointColor, p, ShaderUniformDataType.Vec3, lights.PointCount);
            fixed (float* p = lights.PointRanges) SetShaderValueV(Shader, _pointRange, p, ShaderUniformDataType.Float, lights.PointCount);
        }
        SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
    }

    /// <summary>Frees the shader and the material's map array (the textures belong to their caches).</summary>
    public void Dispose()
    {
        if (_material.Maps != null) { MemFree(_material.Maps); _material.Maps = null; }
        UnloadShader(Shader);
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
    public readonly float[] PointRanges = new float[LitShader.MaxPointLights];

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
            PointRanges[slot] = l.Range;
        }
    }
}
