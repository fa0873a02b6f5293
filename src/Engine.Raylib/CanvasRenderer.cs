using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// Draws every active canvas over the game area: canvases by sort order, each depth first in sibling
/// order (the canvas module's draw list), with images (sprites, fills, rounded corners, kept aspect),
/// raw images (engine textures and render targets) and texts in the game's font. Everything goes through
/// one shader into raylib's batch, so the cost in draw calls is one per texture change; solid images and
/// text share the font atlas.
/// </summary>
public sealed class CanvasRenderer : IDisposable
{
    private sealed class TextCache
    {
        public string? Content;
        public IReadOnlyList<TextRun>? Runs;
        public float FontSize, Width, Height, LineSpacing;
        public int MinFontSize, Generation = -1;
        public TextAnchor Alignment;
        public bool Wrap, BestFit, Bold;
        public float UsedFontSize;
        public readonly List<LaidGlyph> Glyphs = new();
    }

    private readonly CanvasBatch _batch;
    private readonly GpuTextureCache _textures;
    private readonly bool _ownsTextures;
    private readonly List<UiDrawItem> _items = new();
    private readonly ConditionalWeakTable<Text, TextCache> _texts = new();
    private readonly Fonts _font;
    private readonly HashSet<string> _frosts = new();
    private bool _disposed, _collected;

    /// <summary>Loads the font (a TrueType file) and the canvas shader; needs an open window.</summary>
    public CanvasRenderer(string fontPath) : this(fontPath, null) { }

    /// <summary>
    /// As <see cref="CanvasRenderer(string)"/>, the textures going to <paramref name="textures"/> (the cache
    /// the window's scene shares) or, when null, to a cache of its own.
    /// </summary>
    internal CanvasRenderer(string fontPath, GpuTextureCache? textures)
    {
        _ownsTextures = textures == null;
        _textures = textures ?? new GpuTextureCache();
        _font = new Fonts(fontPath);
        try { _batch = new CanvasBatch(); }
        catch { _font.Dispose(); throw; }
    }

    /// <summary>The font atlas the texts use.</summary>
    public Fonts Fonts => _font;
    /// <summary>Where the next draws are copied to as they are submitted (a benchmark's frame), or null.</summary>
    internal FrameRecording? Recording { get => _batch.Recording; set => _batch.Recording = value; }

    /// <summary>GL draws of the last frame's canvas (texture changes, clip changes, batch overflows).</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Quads the last frame's canvas sent (glyphs, image pieces).</summary>
    public int Quads { get; private set; }
    /// <summary>Graphics drawn in the last frame.</summary>
    public int Graphics { get; private set; }
    /// <summary>Engine textures currently uploaded to the GPU.</summary>
    public int UploadedTextures => _textures.Uploaded;
    /// <summary>The texture cache it draws from.</summary>
    internal GpuTextureCache Textures => _textures;

    /// <summary>Uploads a texture the canvas will draw (or refreshes its copy), outside a frame's drawing.</summary>
    public void Prepare(Texture2D texture) => _textures.TextureId(texture);

    /// <summary>
    /// Draws the canvases into the game area, given in window pixels with raylib's top-left origin. Call
    /// between BeginDrawing and EndDrawing, after the 3D scene.
    /// </summary>
    public void Draw(int x, int y, int w, int h)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_collected) Canvas.CollectDrawList(_items);
        _collected = false;
        Graphics = _items.Count;
        // screen pixels (bottom-left origin, Screen's size) → window pixels (top-left origin)
        float k = Screen.Width > 0 ? w / (float)Screen.Width : 1f;
        var map = new Frame(x, y + h, k);

        // every text's characters first, so that a missing glyph costs one atlas build per frame at most
        foreach (var it in _items)
            if (it.Graphic is Text t && !IsLaidOut(t)) foreach (var run in t.Runs) _font.Want(run.Text);
        _font.BuildIfNeeded();

        _batch.Begin();
        Rect? scissor = null;
        try
        {
            foreach (var it in _items)
            {
                if (it.Clip != scissor)
                {
                    SetScissor(it.Clip, map);
                    scissor = it.Clip;
                }
                if (it.Color.A <= 0f) continue;
                switch (it.Graphic)
                {
                    case Image img: DrawImage(img, it, map); break;
                    case RawImage raw: DrawRaw(raw, it, map); break;
                    case Text text: DrawText(text, it, map); break;
                }
            }
        }
        finally
        {
            if (scissor != null) { _batch.Break(); Raylib_cs.Raylib.EndScissorMode(); }
            _batch.End();
        }
        DrawCalls = _batch.DrawCalls;
        Quads = _batch.Quads;
        _textures.EndFrame();
    }

    /// <summary>
    /// Gathers what the canvases draw this frame, so that <see cref="Opaque"/> can tell the scene what they
    /// will hide; the next <see cref="Draw"/> draws this list. Nothing may change the canvases in between.
    /// </summary>
    public void Collect()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Canvas.CollectDrawList(_items);
        _collected = true;
        _frosts.Clear();
        foreach (var it in _items)
            if (it.Graphic is Image { FrostTexture: { } frost } && it.GroupAlpha > 0f) _frosts.Add(frost);
    }

    /// <summary>True when a collected image lays the global texture of that name under itself (see <see cref="Image.FrostTexture"/>).</summary>
    public bool WantsTexture(string name) => _collected && _frosts.Contains(name);

    /// <summary>
    /// The window-pixel rectangles (top-left origin) that the collected canvases cover with fully opaque,
    /// unrotated, unclipped images of one colour, a pixel inside their edges; rounded images give the cross
    /// between their corners. The scene need not shade what lies under them.
    /// </summary>
    public void Opaque(int x, int y, int w, int h, List<Rectangle> into)
    {
        into.Clear();
        if (!_collected) return;
        float k = Screen.Width > 0 ? w / (float)Screen.Width : 1f;
        var map = new Frame(x, y + h, k);
        foreach (var it in _items)
        {
            // a frosted image counts by its plain look: a camera that blurs behind it marks nothing hidden
            if (it.Graphic is not Image img || it.Clip != null || img.Type == ImageType.Filled) continue;
            if (!LocalFrame(img, it, map, out var size, out var origin, out var ex, out var ey)) continue;
            if (MathF.Abs(ex.Y) > 1e-4f || MathF.Abs(ey.X) > 1e-4f) continue;
            float alpha = it.Color.A, radius = 0f;
            if (img.Sprite is { } sprite)
            {
                if (_textures.SolidColor(sprite.Texture, sprite.CornerRadius > 0f) is not { } solid) continue;
                alpha *= solid.A;
                radius = sprite.CornerRadius;
            }
            if (alpha < 0.999f) continue;
            var r = img.DrawRect(new Rect(0f, 0f, size.X, size.Y));
            radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
            AddOpaque(into, origin, ex, ey, r.XMin + radius, r.XMax - radius, r.YMin, r.YMax);
            if (radius > 0f) AddOpaque(into, origin, ex, ey, r.XMin, r.XMax, r.YMin + radius, r.YMax - radius);
        }
    }

    private static void AddOpaque(List<Rectangle> into, Vector2 origin, Vector2 ex, Vector2 ey, float x0, float x1, float y0, float y1)
    {
        var a = origin + ex * x0 + ey * y0;
        var b = origin + ex * x1 + ey * y1;
        // a pixel inside on every side: edges that are smoothed or fall between pixels stay the scene's
        float left = MathF.Ceiling(MathF.Min(a.X, b.X)) + 1f, right = MathF.Floor(MathF.Max(a.X, b.X)) - 1f;
        float top = MathF.Ceiling(MathF.Min(a.Y, b.Y)) + 1f, bottom = MathF.Floor(MathF.Max(a.Y, b.Y)) - 1f;
        if (right - left >= 8f && bottom - top >= 8f) into.Add(new Rectangle(left, top, right - left, bottom - top));
    }

    private readonly record struct Frame(float X, float Bottom, float K)
    {
        public Vector2 Map(Vector2 screen) => new(X + screen.X * K, Bottom - screen.Y * K);
    }

    private void SetScissor(Rect? clip, Frame map)
    {
        // a scissor change ends the batch entry: the batch counts it as a draw of its own
        if (clip is not { } c) { _batch.NoScissor(); return; }
        var tl = map.Map(new Vector2(c.XMin, c.YMax));
        var br = map.Map(new Vector2(c.XMax, c.YMin));
        int x0 = (int)MathF.Round(tl.X), y0 = (int)MathF.Round(tl.Y);
        _batch.Scissor(x0, y0, Math.Max(0, (int)MathF.Round(br.X) - x0), Math.Max(0, (int)MathF.Round(br.Y) - y0));
    }

    // the graphic's rect as local units (0..W, 0..H, y up) and their mapping to window pixels
    private static bool LocalFrame(Graphic g, in UiDrawItem it, Frame map, out Vector2 size, out Vector2 origin, out Vector2 ex, out Vector2 ey)
    {
        size = g.RectTransform.SizeCached;
        var bl = map.Map(it.BottomLeft);
        origin = bl;
        ex = ey = default;
        if (!(size.X > 0f) || !(size.Y > 0f)) return false;
        ex = (map.Map(it.BottomRight) - bl) / size.X;
        ey = (map.Map(it.TopLeft) - bl) / size.Y;
        return ex.LengthSquared() > 0f && ey.LengthSquared() > 0f;
    }

    private void DrawImage(Image img, in UiDrawItem it, Frame map)
    {
        if (!LocalFrame(img, it, map, out var size, out var origin, out var ex, out var ey)) return;
        var r = img.DrawRect(new Rect(0f, 0f, size.X, size.Y));
        var q = new ImageQuad { X0 = r.XMin, Y0 = r.YMin, X1 = r.XMax, Y1 = r.YMax, Origin = origin, Ex = ex, Ey = ey, Uv0 = Vector2.Zero, Uv1 = Vector2.One };
        var color = it.Color;
        var sprite = img.Sprite;
        if (img.Frost?.BackendHandle is RlRenderTexture blurred && blurred.Texture.Id != 0)
        {
            // the blurred screen under the image, where the image stands, in the image's shape
            var f = q;
            f.Radius = sprite?.CornerRadius ?? 0f;
            f.Texture = blurred.Texture.Id;
            f.Uv0 = ScreenUv(it, size, r.XMin, r.YMin);
            f.Uv1 = ScreenUv(it, size, r.XMax, r.YMax);
            Tint(ref f, Color.White.WithAlpha(it.GroupAlpha));
            ImageGeometry.Emit(_batch, f);
            color = color.WithAlpha(color.A * Math.Clamp(img.FrostOpacity, 0f, 1f));
        }
        if (sprite == null) Solid(ref q);
        else
        {
            q.Radius = sprite.CornerRadius;
            if (_textures.SolidColor(sprite.Texture, sprite.CornerRadius > 0f) is { } solid)
            {
                color *= solid;
                Solid(ref q);
            }
            else q.Texture = _textures.TextureId(sprite.Texture);
        }
        if (img.Type == ImageType.Filled)
        {
            q.Fill = img.FillMethod switch { FillMethod.Horizontal => FillShape.Horizontal, FillMethod.Vertical => FillShape.Vertical, _ => FillShape.Radial360 };
            q.Amount = img.FillAmount;
            q.Origin01 = img.FillOrigin;
            q.Clockwise = img.FillClockwise;
        }
        Tint(ref q, color);
        ImageGeometry.Emit(_batch, q);
    }

    // a local point of a graphic as a fraction of the screen (bottom-left origin), where the blur's copy has it
    private static Vector2 ScreenUv(in UiDrawItem it, Vector2 size, float x, float y)
    {
        var p = it.BottomLeft + (it.BottomRight - it.BottomLeft) * (x / size.X) + (it.TopLeft - it.BottomLeft) * (y / size.Y);
        return new Vector2(p.X / Math.Max(1, Screen.Width), p.Y / Math.Max(1, Screen.Height));
    }

    private void DrawRaw(RawImage raw, in UiDrawItem it, Frame map)
    {
        uint tex;
        if (raw.Texture is { } t) tex = _textures.TextureId(t);
        else if (raw.RenderTexture?.BackendHandle is RlRenderTexture rt && rt.Texture.Id != 0) tex = rt.Texture.Id;
        else return;
        if (!LocalFrame(raw, it, map, out var size, out var origin, out var ex, out var ey)) return;
        var uv = raw.UvRect;
        // engine textures and render targets both keep row 0 at v = 0 (the bottom), as the local rect does
        var q = new ImageQuad
        {
            X0 = 0f, Y0 = 0f, X1 = size.X, Y1 = size.Y, Origin = origin, Ex = ex, Ey = ey,
            Uv0 = new Vector2(uv.XMin, uv.YMin), Uv1 = new Vector2(uv.XMax, uv.YMax), Texture = tex,
        };
        Tint(ref q, it.Color);
        ImageGeometry.Emit(_batch, q);
    }

    private void Solid(ref ImageQuad q)
    {
        var s = _font.Solid;
        q.Texture = _font.TextureId;
        q.Uv0 = q.Uv1 = new Vector2(s.U0, s.V0);
    }

    private static void Tint(ref ImageQuad q, Color c)
    {
        q.R = Color.ToByte(c.R); q.G = Color.ToByte(c.G); q.B = Color.ToByte(c.B); q.A = Color.ToByte(c.A);
    }

    private bool IsLaidOut(Text t)
        => _texts.TryGetValue(t, out var c) && c.Generation == _font.Generation && ReferenceEquals(c.Content, t.Content) && ReferenceEquals(c.Runs, t.Runs);

    private void DrawText(Text text, in UiDrawItem it, Frame map)
    {
        var size = text.RectTransform.SizeCached;
        if (!(size.X > 0f) || !(size.Y > 0f)) return;
        var c = Layout(text, size);
        if (c.Glyphs.Count == 0) return;
        var tl = map.Map(it.TopLeft);
        var ex = (map.Map(it.TopRight) - tl) / size.X;
        var ey = (map.Map(it.BottomLeft) - tl) / size.Y;
        TextDrawing.Draw(_batch, _font, c.Glyphs, c.UsedFontSize, tl, ex, ey, it.Color);
    }

    private TextCache Layout(Text text, Vector2 size)
    {
        var c = _texts.GetOrCreateValue(text);
        var runs = text.Runs;
        if (c.Generation == _font.Generation && ReferenceEquals(c.Content, text.Content) && ReferenceEquals(c.Runs, runs)
            && c.FontSize == text.FontSize && c.Width == size.X && c.Height == size.Y && c.Alignment == text.Alignment
            && c.LineSpacing == text.LineSpacing && c.Wrap == text.Wrap && c.BestFit == text.BestFit && c.MinFontSize == text.MinFontSize
            && c.Bold == text.Bold)
            return c;

        c.Content = text.Content; c.Runs = runs; c.Generation = _font.Generation;
        c.FontSize = text.FontSize; c.Width = size.X; c.Height = size.Y; c.Alignment = text.Alignment;
        c.LineSpacing = text.LineSpacing; c.Wrap = text.Wrap; c.BestFit = text.BestFit; c.MinFontSize = text.MinFontSize; c.Bold = text.Bold;
        c.Glyphs.Clear();
        int a = (int)text.Alignment;
        var settings = new TextLayoutSettings
        {
            FontSize = text.FontSize, Width = size.X, Height = size.Y,
            AlignX = (a % 3) * 0.5f, AlignY = (a / 3) * 0.5f,
            LineSpacing = text.LineSpacing, Wrap = text.Wrap,
        };
        var block = text.BestFit
            ? TextLayout.LayoutToFit(_font, runs, settings, text.MinFontSize, c.Glyphs)
            : TextLayout.Layout(_font, runs, settings, c.Glyphs);
        c.UsedFontSize = block.FontSize;
        if (text.Bold)
            for (int i = 0; i < c.Glyphs.Count; i++) c.Glyphs[i] = c.Glyphs[i] with { Bold = true };
        return c;
    }

    /// <summary>Frees the font atlas, the shader and every uploaded texture.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _batch.Dispose();
        if (_ownsTextures) _textures.Dispose();
        _font.Dispose();
    }
}
