namespace SoleSalon.Engine;

/// <summary>An RGBA8 image in CPU memory; the backend uploads it again whenever <see cref="Version"/> changes.</summary>
public class Texture2D
{
    /// <summary>Creates a transparent texture.</summary>
    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>The texture's name.</summary>
    public string Name { get; set; }
    /// <summary>Width in texels.</summary>
    public int Width { get; }
    /// <summary>Height in texels.</summary>
    public int Height { get; }
    /// <summary>RGBA bytes, row 0 at the bottom (v = 0), as UV coordinates run.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped by <see cref="Apply"/> and by writers that changed texels.</summary>
    public int Version { get; private set; }
    /// <summary>Bilinear filtering when drawn (else nearest).</summary>
    public bool Bilinear { get; set; } = true;
    /// <summary>Whether UVs outside [0, 1] repeat (else clamp).</summary>
    public bool Repeat { get; set; }

    /// <summary>
    /// Set by a backend that draws: uploads a texture now, so that the frame that first draws it does not pay
    /// for the upload (a full-screen picture takes milliseconds on a software renderer). Null headless.
    /// </summary>
    public static Action<Texture2D>? Prepare { get => _prepare.Value; set => _prepare.Value = value; }
    private static readonly HostSingle<Action<Texture2D>> _prepare = new();

    /// <summary>
    /// Frees the GPU copy at the start of the next frame (see <see cref="GpuResources"/>): called by the
    /// texture's owner once nothing draws it any more. The texels stay; drawing it again uploads it again.
    /// </summary>
    public void Release() => GpuResources.Enqueue(this);

    /// <summary>Marks the texels as changed so the backend uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>Writes one texel (x from the left, y from the bottom).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = Color.ToByte(c.R);
        Pixels[i + 1] = Color.ToByte(c.G);
        Pixels[i + 2] = Color.ToByte(c.B);
        Pixels[i + 3] = Color.ToByte(c.A);
    }

    /// <summary>Reads one texel.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Fills every texel with one colour.</summary>
    public void Fill(Color c)
    {
        byte r = Color.ToByte(c.R), g = Color.ToByte(c.G), b = Color.ToByte(c.B), a = Color.ToByte(c.A);
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
        Apply();
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(Color c, int size = 4, string name = "")
    {
        var t = new Texture2D(size, size, name);
        t.Fill(c);
        return t;
    }
}

/// <summary>A render target of a camera; the backend draws into it and may copy the result into <see cref="Readback"/>.</summary>
public sealed class RenderTexture
{
    /// <summary>Creates a render target of the given size.</summary>
    public RenderTexture(int width, int height, string name = "")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>Bumped each time a camera rendered into it.</summary>
    public int Version { get; internal set; }
    /// <summary>The pixels of the last render read back to the CPU (null until a backend did so).</summary>
    public Texture2D? Readback { get; set; }
    /// <summary>Backend data (the GPU target); the engine never reads it.</summary>
    public object? BackendHandle { get; set; }
    /// <summary>How it is sampled between texels.</summary>
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    /// <summary>Its pixel format.</summary>
    public RenderTextureFormat Format { get; set; } = RenderTextureFormat.Default;
    /// <summary>Marks a finished render (backends call this).</summary>
    public void MarkRendered() => Version++;

    /// <summary>
    /// Frees the render target and the GPU copy of its read-back pixels at the start of the next frame (see
    /// <see cref="GpuResources"/>): called by its owner once no camera renders into it and nothing shows it.
    /// </summary>
    public void Release()
    {
        GpuResources.Enqueue(this);
        Readback?.Release();
    }
}

/// <summary>A rectangle of a texture used as a canvas picture, with its size in canvas units.</summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite over a whole texture.</summary>
    public Sprite(Texture2D texture, string name = "", float pixelsPerUnit = 1f)
    {
        Texture = texture;
        Name = name;
        Width = texture.Width / pixelsPerUnit;
        Height = texture.Height / pixelsPerUnit;
    }

    /// <summary>The sprite's name (resources are looked up by it).</summary>
    public string Name { get; set; }
    /// <summary>The picture.</summary>
    public Texture2D Texture { get; }
    /// <summary>Native width in canvas units.</summary>
    public float Width { get; set; }
    /// <summary>Native height in canvas units.</summary>
    public float Height { get; set; }
    /// <summary>Corner radius drawn by the backend, in canvas units (0: square corners).</summary>
    public float CornerRadius { get; set; }
}
