using System.Buffers.Binary;
using System.IO.Compression;
using SoleSalon.Game;

namespace SoleSalon.Tests.Treatment;

public class PhotoCaptureTests
{
    // reads our own PNG back: header, the one zlib stream, and the Sub filter undone
    private static (int W, int H, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png.Take(8));
        int at = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        while (at < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, len);
            if (type == "IHDR") { w = BinaryPrimitives.ReadInt32BigEndian(body); h = BinaryPrimitives.ReadInt32BigEndian(body[4..]); Assert.Equal(8, body[8]); Assert.Equal(6, body[9]); }
            if (type == "IDAT") idat.Write(body);
            at += 12 + len;
        }
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = w * 4;
        Assert.Equal(h * (stride + 1), rows.Length);
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            Assert.Equal(1, rows[y * (stride + 1)]);
            for (int i = 0; i < stride; i++)
                rgba[y * stride + i] = (byte)(rows[y * (stride + 1) + 1 + i] + (i >= 4 ? rgba[y * stride + i - 4] : 0));
        }
        return (w, h, rgba);
    }

    [Fact]
    public async Task A_capture_is_written_as_a_png_holding_the_pixels_it_was_given()
    {
        using var f = new FootFixture();
        var pixels = Enumerable.Range(0, 5 * 3 * 4).Select(i => (byte)(i * 37 % 251)).ToArray();
        PhotoManager.RequestScreen = answer => answer(new ScreenPixels(5, 3, pixels));
        PhotoManager.Instance!.SaveCapture(1, 1);
        await PhotoManager.Instance.Saving!.WaitAsync(TimeSpan.FromSeconds(5));
        var (w, h, rgba) = Decode(File.ReadAllBytes(Path.Combine(f.DataDir, "1_1")));
        Assert.Equal((5, 3), (w, h));
        Assert.Equal(pixels, rgba);
        Assert.False(File.Exists(Path.Combine(f.DataDir, "1_1.tmp")));
    }

    [Fact]
    public void A_screen_that_cannot_be_read_leaves_no_file_and_says_so()
    {
        using var f = new FootFixture();
        PhotoManager.RequestScreen = answer => answer(null);
        PhotoManager.Instance!.SaveCapture(1, 1);
        Assert.Null(PhotoManager.Instance.Saving);
        Assert.True(SoleSalon.Engine.Log.Contains("photo 1_1 not taken: the screen could not be read"));
        Assert.False(File.Exists(Path.Combine(f.DataDir, "1_1")));
    }
}
