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
    private static PhotoManager? instance;

    /// <summary>The single instance, set when the component is created.</summary>
    public static PhotoManager? Instance => instance;

    /// <summary>
    /// Asks the host for the pixels of the next frame it finishes drawing; the host answers on the main thread
    /// (with null when it cannot read them). Set by a host that renders. Without it (headless) there is no
    /// picture to take, and a capture is skipped with a log line rather than saved as a made-up image.
    /// </summary>
    public static Action<Action<ScreenPixels?>>? RequestScreen { get; set; }

    /// <summary>The save in progress, if any (readers of the file wait for it).</summary>
    public Task? Saving { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        instance = this;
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

    private static void Write(string path, ScreenPixels pixels)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = path + ".tmp";
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write)) Png.Encode(f, pixels);
            File.Move(tmp, path, overwrite: true);
            Log.Info($"photo saved: {path}");
        }
        catch (Exception e)
        {
            Log.Warning($"photo {path} could not be saved: {e.Message}");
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

/// <summary>A small PNG writer: 8-bit RGBA, one zlib stream, the Sub filter on every row.</summary>
internal static class Png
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
