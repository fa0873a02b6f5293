using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.MemoryMappedFiles;
using System.Text;
using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace SoleSalon.Engine.Raylib;

/// <summary>Where one glyph sits in the atlas and how it is placed, in atlas pixels.</summary>
internal readonly struct AtlasGlyph
{
    public AtlasGlyph(float u0, float v0, float u1, float v1, float offsetX, float offsetY, float width, float height, float advance)
    {
        U0 = u0; V0 = v0; U1 = u1; V1 = v1;
        OffsetX = offsetX; OffsetY = offsetY; Width = width; Height = height; Advance = advance;
    }

    public readonly float U0, V0, U1, V1;
    /// <summary>Quad corner relative to the pen (x) and to the top of the line (y, downwards).</summary>
    public readonly float OffsetX, OffsetY;
    public readonly float Width, Height;
    public readonly float Advance;
}

/// <summary>A font file that is there but cannot be used: empty, cut short, overwritten or not a font at all.</summary>
public sealed class FontFileException : IOException
{
    /// <summary>Says what is wrong with the file at <paramref name="path"/>.</summary>
    public FontFileException(string path, string problem) : base($"the font file {path} is damaged: {problem}")
    {
        FontPath = path;
        Problem = problem;
    }

    /// <summary>The font file.</summary>
    public string FontPath { get; }
    /// <summary>What is wrong with it, in a few words.</summary>
    public string Problem { get; }
}

/// <summary>
/// The game's font as one glyph atlas (ASCII, every registered character and whatever texts asked for),
/// rasterised at one pixel size and drawn scaled with bilinear filtering. A text that needs a glyph the
/// atlas lacks rebuilds it once with every missing character added.
/// </summary>
public sealed unsafe class Fonts : IGlyphMetrics, IDisposable
{
    /// <summary>The atlas pixel size: the largest text the canvas draws stays crisp.</summary>
    public const int DefaultPixelSize = 64;

    // A private-use code point that stands for a block of opaque texels: solid canvas images sample it so
    // that they share the atlas texture with the text and need no draw call of their own.
    private const int SolidCodepoint = 0xF8FF;
    private const int Padding = 4;
    private const int SolidSize = 8;

    private readonly HashSet<int> _wanted = new();
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private RlTexture _texture;
    private int _glyphSetVersion = -1;
    private bool _pending;

    /// <summary>
    /// Loads the TrueType file and builds the first atlas (needs an open window). Throws
    /// <see cref="FileNotFoundException"/> for a missing file and <see cref="FontFileException"/> for a damaged one.
    /// </summary>
    public Fonts(string path, int pixelSize = DefaultPixelSize)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font file not found: {path}", path);
        if (pixelSize < 8 || pixelSize > 256) throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "atlas pixel size must be 8–256");
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("the font atlas needs an open window (a GL context)");
        Path = path;
        PixelSize = pixelSize;
        for (int c = 32; c < 127; c++) _wanted.Add(c);
        using (var file = MappedFont.Open(path))
        {
            if (FindDamage(file.Span) is { } problem) throw new FontFileException(path, problem);
            EmSize = pixelSize * EmPerLineBox(file.Span);
            Build(file);
        }
        if (_glyphs.Count <= 1) throw new FontFileException(path, "it has no usable glyphs");
    }

    /// <summary>
    /// Checks, without a window, that the file is a font the atlas can be built from: throws
    /// <see cref="FileNotFoundException"/> when it is missing and <see cref="FontFileException"/> (one line
    /// naming the file and what is wrong) when it is empty, cut short, overwritten or not a TrueType font.
    /// </summary>
    public static void CheckFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path)) throw new FileNotFoundException($"font file not found: {path}", path);
        using var file = MappedFont.Open(path);
        if (FindDamage(file.Span) is { } problem) throw new FontFileException(path, problem);
    }

    /// <summary>
    /// The font file mapped into memory while an atlas is built from it, and let go after: kept on the heap
    /// for the few rebuilds of a run, its megabytes would stay resident the whole time.
    /// </summary>
    private sealed class MappedFont : IDisposable
    {
        private readonly MemoryMappedFile? _map;
        private readonly MemoryMappedViewAccessor? _view;
        private readonly byte* _data;

        private MappedFont(MemoryMappedFile? map, MemoryMappedViewAccessor? view, byte* data, int length)
        {
            _map = map; _view = view; _data = data; Length = length;
        }

        public int Length { get; }
        public byte* Data => _data;
        public ReadOnlySpan<byte> Span => new(_data, Length);

        /// <summary>Maps the file (an empty one maps to nothing); throws what opening it throws.</summary>
        public static MappedFont Open(string path)
        {
            var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            MemoryMappedFile? map = null;
            try
            {
                long length = stream.Length;
                if (length == 0) { stream.Dispose(); return new MappedFont(null, null, null, 0); }
                if (length > int.MaxValue) throw new FontFileException(path, $"it is far too large for a font ({length} bytes)");
                map = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
                var view = map.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
                byte* p = null;
                view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
                return new MappedFont(map, view, p + view.PointerOffset, (int)length);
            }
            catch
            {
                if (map != null) map.Dispose();
                else stream.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            if (_view == null) return;
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _view.Dispose();
            _map!.Dispose();
        }
    }

    /// <summary>
    /// What keeps the font data from being used, or null when it is sound: the table directory, the tables
    /// stb_truetype reads (each inside the file and matching its checksum), a Unicode character map and a
    /// glyph index that stays inside the outlines. stb_truetype itself trusts the data and reads past damage.
    /// </summary>
    internal static string? FindDamage(ReadOnlySpan<byte> font)
    {
        if (font.Length == 0) return "it is empty";
        if (font.Length < 12) return $"it is cut short ({font.Length} bytes)";
        int start = 0;
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag == Tag("ttcf"))
        {
            // a collection: the atlas uses its first face
            if (font.Length < 16) return $"it is cut short ({font.Length} bytes)";
            long first = BinaryPrimitives.ReadUInt32BigEndian(font[12..]);
            if (first > font.Length - 12) return "it is cut short (its first face lies past the end of the file)";
            start = (int)first;
            tag = BinaryPrimitives.ReadUInt32BigEndian(font[start..]);
        }
        if (tag != 0x00010000 && tag != Tag("true") && tag != Tag("OTTO")) return "it is not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[(start + 4)..]);
        if (tables == 0) return "it has no tables";
        if (start + 12L + 16L * tables > font.Length) return "it is cut short (its table directory runs past the end of the file)";

        var found = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < tables; i++)
        {
            var rec = font.Slice(start + 12 + 16 * i, 16);
            var name = Encoding.ASCII.GetString(rec[..4]);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            if (offset + length > font.Length)
                return $"it is cut short (table '{name.TrimEnd()}' ends at byte {offset + length}, the file has {font.Length})";
            // 'head' holds the whole file's checksum adjustment, which tools do not agree on how to count in
            if (name != "head" && TableChecksum(font.Slice((int)offset, (int)length)) != checksum)
                return $"table '{name.TrimEnd()}' does not match its checksum";
            found[name] = ((int)offset, (int)length);
        }

        bool cff = found.ContainsKey("CFF ");
        foreach (var need in cff ? new[] { "cmap", "head", "hhea", "hmtx", "maxp" } : new[] { "cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf" })
            if (!found.ContainsKey(need)) return $"table '{need}' is missing";

        var head = Table(font, found["head"]);
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != 0x5F0F3CF5) return "table 'head' is not valid";
        var hhea = Table(font, found["hhea"]);
        var hmtx = Table(font, found["hmtx"]);
        if (hhea.Length < 36) return "table 'hhea' is not valid";
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        if (metrics == 0 || hmtx.Length < 4 * metrics) return "table 'hmtx' is shorter than 'hhea' says";
        var maxp = Table(font, found["maxp"]);
        if (maxp.Length < 6) return "table 'maxp' is not valid";
        int glyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        if (glyphCount == 0) return "it has no glyphs";

        if (CharacterMapProblem(Table(font, found["cmap"])) is { } cmapProblem) return cmapProblem;

        if (!cff)
        {
            int locFormat = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
            if (locFormat is not (0 or 1)) return "table 'head' is not valid";
            var loca = Table(font, found["loca"]);
            int entry = locFormat == 0 ? 2 : 4;
            if (loca.Length < entry * (glyphCount + 1)) return "table 'loca' is shorter than the glyph count";
            long glyf = found["glyf"].Length;
            for (int g = 0; g <= glyphCount; g++)
            {
                long at = locFormat == 0 ? 2L * BinaryPrimitives.ReadUInt16BigEndian(loca[(2 * g)..]) : BinaryPrimitives.ReadUInt32BigEndian(loca[(4 * g)..]);
                if (at > glyf) return "table 'loca' points past the end of the outlines";
            }
        }
        return null;
    }

    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, (int Offset, int Length) t) => font.Slice(t.Offset, t.Length);

    // the sum of the table as big-endian 32-bit words, the last one padded with zeros
    private static uint TableChecksum(ReadOnlySpan<byte> table)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        if (whole < table.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            table[whole..].CopyTo(last);
            sum += BinaryPrimitives.ReadUInt32BigEndian(last);
        }
        return sum;
    }

    // stb_truetype maps characters through a Unicode subtable (platform 0, or Windows' BMP or full set) of one
    // of the formats it reads
    private static string? CharacterMapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "table 'cmap' is not valid";
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (cmap.Length < 4 + 8 * subtables) return "table 'cmap' is not valid";
        for (int i = 0; i < subtables; i++)
        {
            var rec = cmap.Slice(4 + 8 * i, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            if (platform != 0 && !(platform == 3 && encoding is (1 or 10))) continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            if (offset + 2 > cmap.Length) return "table 'cmap' points past its own end";
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)offset..]);
            if (format is 0 or 4 or 6 or 12 or 13) return null;
        }
        return "it has no Unicode character map";
    }

    /// <summary>The font file.</summary>
    public string Path { get; }
    /// <summary>Pixel size the atlas is rasterised at (the line height in atlas pixels).</summary>
    public int PixelSize { get; }
    /// <summary>Glyphs in the atlas.</summary>
    public int GlyphCount => _glyphs.Count;
    /// <summary>Atlas width in texels.</summary>
    public int AtlasWidth => _texture.Width;
    /// <summary>Atlas height in texels.</summary>
    public int AtlasHeight => _texture.Height;
    /// <summary>How many times the atlas was built (the first build included).</summary>
    public int Builds { get; private set; }
    /// <summary>Duration of the last build in milliseconds.</summary>
    public double LastBuildMilliseconds { get; private set; }
    /// <summary>Bumped at each build; cached layouts of an older generation are stale.</summary>
    public int Generation => Builds;

    /// <summary>Line box (ascent + descent) in atlas pixels: the atlas pixel size.</summary>
    public float LineHeight => PixelSize;
    /// <summary>The em in atlas pixels (smaller than the line box by the font's ascent and descent).</summary>
    public float EmSize { get; }

    internal uint TextureId => _texture.Id;
    internal AtlasGlyph Solid { get; private set; }

    /// <summary>Whether the atlas holds the character.</summary>
    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>Advance of a character in atlas pixels (0 for one the atlas lacks).</summary>
    public float Advance(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g.Advance : 0f;

    internal bool TryGetGlyph(int codepoint, out AtlasGlyph glyph) => _glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>
    /// Makes sure every character of the text is in the atlas; rebuilds it once (with every registered
    /// character too) when some are missing. True when it rebuilt.
    /// </summary>
    public bool Require(string text)
    {
        Want(text);
        return BuildIfNeeded();
    }

    /// <summary>Notes the characters of a text; <see cref="BuildIfNeeded"/> adds the missing ones in one build.</summary>
    public void Want(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || rune.Value == SolidCodepoint) continue;
            // a character asked for once and still absent is one the font lacks: never rebuild for it again
            if (_wanted.Add(rune.Value)) _pending = true;
        }
    }

    /// <summary>
    /// Rebuilds the atlas when noted characters are missing from it or the registered set has grown (a scene
    /// that was just built registers its texts: they join now, not in the middle of play). True when it rebuilt.
    /// </summary>
    public bool BuildIfNeeded()
    {
        if (!_pending && _glyphSetVersion == GlyphSet.Version) return false;
        try
        {
            using var file = MappedFont.Open(Path);
            // the file is read again: one replaced or damaged since the start keeps the atlas as it is
            if (FindDamage(file.Span) is { } problem) throw new FontFileException(Path, problem);
            Build(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the characters are taken as seen: no new attempt every frame
            _pending = false;
            _glyphSetVersion = GlyphSet.Version;
            Log.Error($"font atlas not rebuilt, missing characters stay blank: {e.Message}");
            return false;
        }
        return true;
    }

    private void Build(MappedFont file)
    {
        var sw = Stopwatch.StartNew();
        _pending = false;
        if (_glyphSetVersion != GlyphSet.Version)
        {
            _glyphSetVersion = GlyphSet.Version;
            foreach (var c in GlyphSet.Snapshot()) if (c != SolidCodepoint) _wanted.Add(c);
        }
        var codepoints = new int[_wanted.Count + 1];
        _wanted.CopyTo(codepoints);
        Array.Sort(codepoints, 0, _wanted.Count);
        codepoints[^1] = SolidCodepoint;
        int n = codepoints.Length;

        GlyphInfo* glyphs;
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(file.Data, file.Length, PixelSize, cps, n, FontType.Default);
        if (glyphs == null) throw new FontFileException(Path, "it cannot be read as a TrueType face");

        try
        {
            // the solid block replaces whatever the font gave for the private-use code point
            var solid = &glyphs[n - 1];
            Raylib_cs.Raylib.UnloadImage(solid->Image);
            byte* px = (byte*)Raylib_cs.Raylib.MemAlloc(SolidSize * SolidSize);
            for (int i = 0; i < SolidSize * SolidSize; i++) px[i] = 255;
            solid->Image = new RlImage { Data = px, Width = SolidSize, Height = SolidSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            solid->OffsetX = 0; solid->OffsetY = 0; solid->AdvanceX = 0;

            Rectangle* recs = null;
            var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, n, PixelSize, Padding, 1);
            try
            {
                var texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
                // bilinear without mipmaps: as sharp as trilinear with a sharpening bias at the game's text
                // sizes (compared on screenshots), and llvmpipe draws mipmapped text ~0.6 ms slower per frame
                Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
                if (_texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(_texture);
                _texture = texture;

                float iw = 1f / atlas.Width, ih = 1f / atlas.Height;
                _glyphs.Clear();
                for (int i = 0; i < n - 1; i++)
                {
                    var g = glyphs[i];
                    var r = recs[i];
                    // skip characters the font does not have (stb hands back an empty glyph 0)
                    if (r.Width <= 0 && g.AdvanceX <= 0) continue;
                    float x = r.X - Padding, y = r.Y - Padding, w = r.Width + 2 * Padding, h = r.Height + 2 * Padding;
                    float advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
                    _glyphs[g.Value] = new AtlasGlyph(x * iw, y * ih, (x + w) * iw, (y + h) * ih, g.OffsetX - Padding, g.OffsetY - Padding, w, h, advance);
                }
                var s = recs[n - 1];
                // sample the middle of the block only, so bilinear filtering never reaches its border
                float cx = (s.X + s.Width * 0.5f) * iw, cy = (s.Y + s.Height * 0.5f) * ih;
                Solid = new AtlasGlyph(cx, cy, cx, cy, 0, 0, 0, 0, 0);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(atlas);
                if (recs != null) Raylib_cs.Raylib.MemFree(recs);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, n);
        }

        Builds++;
        LastBuildMilliseconds = sw.Elapsed.TotalMilliseconds;
        var line = $"font atlas built: {_glyphs.Count} glyphs at {PixelSize} px, {_texture.Width}x{_texture.Height}, {LastBuildMilliseconds:0.0} ms";
        if (Builds == 1) Log.Info(line);
        else Log.Info(line + " (a text needed glyphs the atlas lacked)");
    }

    // stb_truetype scales ascent − descent (hhea) to the pixel size: the em is that much smaller
    private static float EmPerLineBox(ReadOnlySpan<byte> ttf)
    {
        static int U16(ReadOnlySpan<byte> b, int o) => (b[o] << 8) | b[o + 1];
        static int S16(ReadOnlySpan<byte> b, int o) => (short)U16(b, o);
        try
        {
            int tables = U16(ttf, 4);
            int head = -1, hhea = -1;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + 16 * i;
                int off = (ttf[rec + 8] << 24) | (ttf[rec + 9] << 16) | (ttf[rec + 10] << 8) | ttf[rec + 11];
                if (ttf[rec] == 'h' && ttf[rec + 1] == 'e' && ttf[rec + 2] == 'a' && ttf[rec + 3] == 'd') head = off;
                if (ttf[rec] == 'h' && ttf[rec + 1] == 'h' && ttf[rec + 2] == 'e' && ttf[rec + 3] == 'a') hhea = off;
            }
            if (head < 0 || hhea < 0) return 1f;
            int upem = U16(ttf, head + 18);
            int box = S16(ttf, hhea + 4) - S16(ttf, hhea + 6);
            return upem > 0 && box > 0 ? (float)upem / box : 1f;
        }
        catch (IndexOutOfRangeException)
        {
            return 1f;
        }
    }

    /// <summary>Frees the atlas texture.</summary>
    public void Dispose()
    {
        if (_texture.Id != 0 && Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadTexture(_texture);
        _texture = default;
        _glyphs.Clear();
    }
}
