using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Gives its camera a command list that, before the transparent objects are drawn, copies the picture and
/// makes four ever smaller blurred copies of it, published as the global textures "_GrabBlurTexture_0" to
/// "_GrabBlurTexture_3" for the panels' frosted backgrounds. Works while enabled; the level sizes are fixed
/// when it is enabled, so a later change of screen size shows at the next enable.
/// </summary>
public class CommandBufferBlur : Component
{
    /// <summary>The name the shader is looked up by when none is set.</summary>
    public const string ShaderName = Shader.SeparableGlassBlur;
    /// <summary>The command list's name.</summary>
    public const string BufferName = "Blur screen";
    /// <summary>The global texture of level i is this name followed by i.</summary>
    public const string TexturePrefix = "_GrabBlurTexture_";
    /// <summary>How many blurred copies it makes.</summary>
    public const int Levels = 4;
    /// <summary>Where in the camera's drawing the list runs.</summary>
    public const CameraEvent Event = CameraEvent.BeforeForwardAlpha;

    /// <summary>The blur shader; found by <see cref="ShaderName"/> when not set.</summary>
    public Shader? _Shader;
    /// <summary>The material made from the shader (neither shown nor saved).</summary>
    public Material? _Material;
    /// <summary>The camera of this node.</summary>
    public Camera? _Camera;
    /// <summary>The command list; null while not set up.</summary>
    public CommandBuffer? _CommandBuffer;
    /// <summary>The screen size of the last set-up; (0, 0) until then.</summary>
    public Vector2 _ScreenResolution;
    /// <summary>The format of the intermediate textures.</summary>
    public RenderTextureFormat _TextureFormat = RenderTextureFormat.Default;

    /// <summary>True while the command list exists.</summary>
    public bool Initialized => _CommandBuffer != null;

    /// <summary>
    /// The size of blur level i (0 to 3) for a screen of width w and height h: halved i times, by integer
    /// division, and at least one pixel (a side under eight pixels would otherwise give an empty texture).
    /// </summary>
    public static (int Width, int Height) LevelSize(int level, int w, int h)
        => (Math.Max(1, Math.Max(1, w) >> level), Math.Max(1, Math.Max(1, h) >> level));

    /// <inheritdoc />
    protected override void OnEnable()
    {
        Cleanup();
        Initialize();
    }

    /// <inheritdoc />
    protected override void OnDisable() => Cleanup();

    /// <summary>Builds the command list and attaches it to the camera; nothing when it exists already.</summary>
    public void Initialize()
    {
        if (_CommandBuffer != null) return;
        _Shader ??= Shader.Find(ShaderName);
        if (_Shader == null)
        {
            Log.Error($"Unable to find required shader \"{ShaderName}\"");
            return;
        }
        _Material ??= new Material(_Shader) { HideFlags = HideFlags.HideAndDontSave };
        _Camera = Node.GetComponent<Camera>();
        if (_Camera == null)
        {
            Log.Error($"{nameof(CommandBufferBlur)} on '{Node.Name}': the node has no camera");
            return;
        }
        _TextureFormat = _Camera.AllowHDR && SystemInfo.SupportsRenderTextureFormat(RenderTextureFormat.DefaultHDR)
            ? RenderTextureFormat.DefaultHDR
            : RenderTextureFormat.Default;

        var cb = new CommandBuffer { Name = BufferName };
        int w = Screen.Width, h = Screen.Height;
        for (int i = 0; i < Levels; i++)
        {
            var (lw, lh) = LevelSize(i, w, h);
            string temp1 = "_Grab" + i + "_Temp1", temp2 = "_Grab" + i + "_Temp2";
            cb.GetTemporaryRT("_ScreenCopyTexture", w, h, 0, FilterMode.Bilinear, _TextureFormat);
            cb.Blit(RenderTargetIdentifier.CurrentActive, "_ScreenCopyTexture");
            cb.GetTemporaryRT(temp1, lw, lh, 0, FilterMode.Bilinear, _TextureFormat);
            cb.GetTemporaryRT(temp2, lw, lh, 0, FilterMode.Bilinear, _TextureFormat);
            // scaled down into the level's size, the full-size copy given back at once
            cb.Blit("_ScreenCopyTexture", temp1);
            cb.ReleaseTemporaryRT("_ScreenCopyTexture");
            // horizontal pass, then vertical, two texels a step
            cb.SetGlobalVector("offsets", new Vector4(2f / lw, 0f, 0f, 0f));
            cb.Blit(temp1, temp2, _Material);
            cb.SetGlobalVector("offsets", new Vector4(0f, 2f / lh, 0f, 0f));
            cb.Blit(temp2, temp1, _Material);
            cb.SetGlobalTexture(TexturePrefix + i, temp1);
        }
        _Camera.AddCommandBuffer(Event, cb);
        _CommandBuffer = cb;
        _ScreenResolution = new Vector2(w, h);
    }

    /// <summary>Detaches and forgets the command list and drops the material; nothing when there is no list.</summary>
    public void Cleanup()
    {
        if (_CommandBuffer == null) return;
        _Camera?.RemoveCommandBuffer(Event, _CommandBuffer);
        _CommandBuffer = null;
        _Material = null;
    }
}
