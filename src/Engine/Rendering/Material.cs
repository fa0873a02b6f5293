namespace SoleSalon.Engine;

/// <summary>How a material is drawn.</summary>
public enum RenderMode
{
    /// <summary>Lit and opaque.</summary>
    Opaque,
    /// <summary>Lit, alpha blended, drawn after opaque things from back to front.</summary>
    Transparent,
    /// <summary>Unlit (colour and texture only), alpha blended.</summary>
    Unlit,
}

/// <summary>
/// Surface look: colour, main texture, emission, glossiness and render mode, with the named properties the
/// game uses ("_Color", "_MainTex", "_EmissionColor", "_Glossiness") plus free named values.
/// </summary>
public sealed class Material : IHasColor
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, Texture2D?> _textures = new();

    /// <summary>Creates a material.</summary>
    public Material(string name = "", Color? color = null)
    {
        Name = name;
        Color = color ?? Color.White;
    }

    /// <summary>A material drawn with a shader, named after it.</summary>
    public Material(Shader shader) : this(shader.Name) => Shader = shader;

    /// <summary>A copy with the same values (what instantiating a material gives).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        EmissionColor = source.EmissionColor;
        Glossiness = source.Glossiness;
        Mode = source.Mode;
        DoubleSided = source.DoubleSided;
        Shader = source.Shader;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
    }

    /// <summary>The material's name.</summary>
    public string Name { get; set; }
    /// <summary>Base colour ("_Color"); its alpha fades transparent materials.</summary>
    public Color Color { get; set; }
    /// <summary>Main texture ("_MainTex"), multiplied with the colour.</summary>
    public Texture2D? MainTexture { get; set; }
    /// <summary>Added light ("_EmissionColor").</summary>
    public Color EmissionColor { get; set; } = Color.Black;
    /// <summary>Highlight sharpness and strength, 0–1 ("_Glossiness").</summary>
    public float Glossiness { get; set; } = 0.2f;
    /// <summary>How it is drawn.</summary>
    public RenderMode Mode { get; set; } = RenderMode.Opaque;
    /// <summary>Draws both faces (films, papers, leaves).</summary>
    public bool DoubleSided { get; set; }
    /// <summary>The shader of a material used by command lists; null for the scene's own lit and unlit looks.</summary>
    public Shader? Shader { get; set; }
    /// <summary>Whether it shows in editors and is saved.</summary>
    public HideFlags HideFlags { get; set; }

    /// <summary>True when the material has that named property.</summary>
    public bool HasProperty(string name) => name is "_Color" or "_MainTex" or "_EmissionColor" or "_Glossiness"
        || _floats.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>Sets a named colour ("_Color", "_EmissionColor" or a free one).</summary>
    public void SetColor(string name, Color c)
    {
        switch (name)
        {
            case "_Color": Color = c; break;
            case "_EmissionColor": EmissionColor = c; break;
            default: _colors[name] = c; break;
        }
    }

    /// <summary>Reads a named colour (black when unset).</summary>
    public Color GetColor(string name) => name switch
    {
        "_Color" => Color,
        "_EmissionColor" => EmissionColor,
        _ => _colors.TryGetValue(name, out var c) ? c : Color.Black,
    };

    /// <summary>Sets a named float ("_Glossiness" or a free one).</summary>
    public void SetFloat(string name, float v)
    {
        if (name == "_Glossiness") Glossiness = v;
        else _floats[name] = v;
    }

    /// <summary>Reads a named float (0 when unset).</summary>
    public float GetFloat(string name) => name == "_Glossiness" ? Glossiness : _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Sets a named texture ("_MainTex" or a free one).</summary>
    public void SetTexture(string name, Texture2D? t)
    {
        if (name == "_MainTex") MainTexture = t;
        else _textures[name] = t;
    }

    /// <summary>Reads a named texture (null when unset).</summary>
    public Texture2D? GetTexture(string name) => name == "_MainTex" ? MainTexture : _textures.TryGetValue(name, out var t) ? t : null;

    /// <summary>The name, for logs.</summary>
    public override string ToString() => Name;
}
