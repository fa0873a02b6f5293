using System.Buffers.Binary;
using System.IO.Compression;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>The screen's pixels as RGBA bytes, rows from the top.</summary>
public sealed record ScreenPixels(int Width, int Height, byte[] Rgba);

/// <summary>
/// Saves screenshots of the foot before treatment as PNG files named area + "_" + part in the data folder.
/// The host reads the next drawn frame; encoding and writing run off the frame.
/// </summary>
public class PhotoManager : Component
{
    private static readonly HostSingle<PhotoManager> _single = new();
    private static readonly HostSingle<Action<Action<ScreenPixels?>>> _requestScreen = new();

    private static PhotoManager? instance { get => _single.Value; set => _single.Value = value; }

    /// <summary>The host's single instance, set when the component is created.</summary>
    public static PhotoManager? Instance => instance;

    /// <summary>
    /// Asks the host for the pixels of the next frame it finishes drawing; the host answers on the main thread
    /// (with null when it cannot read them). Set by a host that renders, for itself. Without it (headless) there
    /// is no picture to take, and a capture is skipped with a log line rather than saved as a made-up image.
    /// </summary>
    public static Action<Action<ScreenPixels?>>? RequestScreen { get => _requestScreen.Value; set => _requestScreen.Value = value; }

    /// <summary>The save in progress, if any (readers of the file wait for it).</summary>
    public Task? Saving { get; private set; }

    // The last photo written, its rows already in texture order, handed over by the saving thread: the finish
    // panel shows it without reading and decoding the file again (13–18 ms on the frame that opens the panel).
    private sealed record Written(string Path, long Length, DateTime WriteTime, int Width, int Height, byte[] Texels);
    private Written? _written;
    // the same photo as a sprite whose texture the renderer has been asked to upload ahead
    private (Written File, Sprite Sprite)? _ready;

    /// <inheritdoc />
    protected override void Awake()
    {
        instance = this;
    }

    /// <summary>Turns a photo written since the last frame into its sprite, its upload done now rather than when the panel opens.</summary>
    protected override void Update() => TakeWritten();

    private void TakeWritten()
    {
        var file = Interlocked.Exchange(ref _written, null);
        if (file == null) return;
        var name = System.IO.Path.GetFileName(file.Path);
        var texture = new Texture2D(file.Width, file.Height, name);
        Buffer.BlockCopy(file.Texels, 0, texture.Pixels, 0, file.Texels.Length);
        texture.Apply();
        Texture2D.Prepare?.Invoke(texture);
        // a photo taken again before anyone asked for the last one: that one was uploaded for nothing
        _ready?.Sprite.Texture.Release();
        _ready = (file, new Sprite(texture, name));
    }

    /// <summary>The file of an (area, part) pair in the data folder.</summary>
    public static string CapturePath(int area, int part) => Path.Combine(Application.PersistentDataPath, area + "_" + part);

    /// <summary>Captures the whole screen into the file of (area, part), replacing an earlier one.</summary>
    public void SaveCapture(int area, int part)
    {
        var path = CapturePath(area, part);
        var request = RequestScreen;
        if (request == null)
        {
            Log.Info($"photo {area}_{part} not taken: nothing renders the screen in this host");
            return;
        }
        request(pixels => Save(path, pixels));
    }

    private void Save(string path, ScreenPixels? pixels)
    {
        if (pixels == null)
        {
            Log.Warning($"photo {Path.GetFileName(path)} not taken: the screen could not be read");
            return;
        }
        var previous = Saving ?? Task.CompletedTask;
        // one save after another, so a later photo never loses to an earlier one finishing late
        Saving = previous.ContinueWith(_ => Write(path, pixels), TaskScheduler.Default);
    }

    /// <summary>
    /// Waits (at most <paramref name="limit"/>) for photos still being encoded, so that quitting right after a
    /// capture does not cut the file off; the executable calls it after the last frame.
    /// </summary>
    public static bool WaitForSaves(TimeSpan limit)
    {
        var saving = instance?.Saving;
        if (saving == null || saving.IsCompleted) return true;
        return saving.Wait(limit);
    }

    private void Write(string path, ScreenPixels pixels)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write)) PngCodec.Encode(f, pixels);
            File.Move(tmp, path, overwrite: true);
            var info = new FileInfo(path);
            Volatile.Write(ref _written, new Written(path, info.Length, info.LastWriteTimeUtc, pixels.Width, pixels.Height, TexelsOf(pixels)));
            Log.Info($"photo saved: {path}");
        }
        catch (Exception e)
        {
            Log.Warning($"photo {path} could not be saved: {e.Message}");
        }
    }

    // screen rows run from the top, texture rows from the bottom
    private static byte[] TexelsOf(ScreenPixels p)
    {
        int stride = p.Width * 4;
        var texels = new byte[stride * p.Height];
        for (int y = 0; y < p.Height; y++)
            Buffer.BlockCopy(p.Rgba, y * stride, texels, (p.Height - 1 - y) * stride, stride);
        return texels;
    }

    /// <summary>
    /// The picture of (area, part) as a sprite over its whole texture, or none when it was never saved (or
    /// cannot be read as a PNG, which is logged). The photo this game wrote last comes from memory while the
    /// file is still the one written; a file changed since is read.
    /// </summary>
    public Sprite? LoadCapture(int area, int part)
    {
        var path = CapturePath(area, part);
        if (!File.Exists(path)) return null;
        TakeWritten();
        if (_ready is { } ready && ready.File.Path == path)
        {
            _ready = null;
            var info = new FileInfo(path);
            if (info.Length == ready.File.Length && info.LastWriteTimeUtc == ready.File.WriteTime) return ready.Sprite;
            ready.Sprite.Texture.Release();
        }
        try
        {
            var (w, h, rgba) = PngCodec.Decode(ReadPNG(path));
            var texture = new Texture2D(w, h, area + "_" + part);
            // PNG rows run from the top, texture rows from the bottom
            int stride = w * 4;
            for (int y = 0; y < h; y++)
                Buffer.BlockCopy(rgba, y * stride, texture.Pixels, (h - 1 - y) * stride, stride);
            texture.Apply();
            return new Sprite(texture, area + "_" + part);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            Log.Warning($"photo {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The bytes of a file, read from the start to its length.</summary>
    public byte[] ReadPNG(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read);
        var bytes = new byte[f.Length];
        f.ReadExactly(bytes);
        return bytes;
    }
}

/// <summary>
/// A small PNG codec: writes 8-bit RGBA in one zlib stream with the Sub filter on every row; reads back
/// 8-bit RGB or RGBA pictures without interlacing (what screen captures are), with any row filter.
/// </summary>
internal static class PngCodec
{
    private static readonly uint[] _crc = MakeCrcTable();

    public static void Encode(Stream output, ScreenPixels p)
    {
        if (p.Width <= 0 || p.Height <= 0 || p.Rgba.Length < p.Width * p.Height * 4)
            throw new ArgumentException($"a {p.Width} × {p.Height} picture needs {p.Width * p.Height * 4} bytes, got {p.Rgba.Length}");
        output.Write(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), p.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), p.Height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits per channel, RGBA
        Chunk(output, "IHDR", ihdr);

        using var data = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = p.Width * 4;
            var row = new byte[stride + 1];
            row[0] = 1; // Sub: smooth screenshots compress far better
            for (int y = 0; y < p.Height; y++)
            {
                var src = p.Rgba.AsSpan(y * stride, stride);
                for (int i = 0; i < stride; i++) row[i + 1] = (byte)(src[i] - (i >= 4 ? src[i - 4] : 0));
                z.Write(row);
            }
        }
        Chunk(output, "IDAT", data.ToArray());
        Chunk(output, "IEND", Array.Empty<byte>());
    }

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        ReadOnlySpan<byte> sig = stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG file");
        int at = 8, w = 0, h = 0, channels = 0;
        var idat = new MemoryStream();
        while (at + 12 <= png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (len < 0 || at + 12 + len > png.Length) throw new InvalidDataException("a PNG chunk runs past the end of the file");
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0 || (body[9] != 2 && body[9] != 6))
                    throw new InvalidDataException($"only 8-bit RGB or RGBA PNGs without interlacing are read (depth {body[8]}, colour type {body[9]})");
                channels = body[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            at += 12 + len;
        }
        if (w <= 0 || h <= 0) throw new InvalidDataException("a PNG without a picture header");
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.GetBuffer();
        int stride = w * channels;
        if (raw.Length < (long)h * (stride + 1)) throw new InvalidDataException("the PNG's picture data is cut short");
        var cur = new byte[stride];
        var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int src = y * (stride + 1);
            byte filter = rows[src];
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int x = rows[src + 1 + i];
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
                });
            }
            for (int px = 0; px < w; px++)
            {
                int o = (y * w + px) * 4, s = px * channels;
                rgba[o] = cur[s]; rgba[o + 1] = cur[s + 1]; rgba[o + 2] = cur[s + 2];
                rgba[o + 3] = channels == 4 ? cur[s + 3] : (byte)255;
            }
            (cur, prev) = (prev, cur);
        }
        return (w, h, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream output, string type, byte[] body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(body);
        uint c = Update(0xFFFFFFFFu, head[4..]);
        c = Update(c, body) ^ 0xFFFFFFFFu;
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, c);
        output.Write(crc);
    }

    private static uint Update(uint c, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) c = _crc[(c ^ b) & 0xFF] ^ (c >> 8);
        return c;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
