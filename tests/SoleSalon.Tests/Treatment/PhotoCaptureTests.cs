/*
 * Follows a photo from the screen's pixels to a PNG file and back to a texture. RequestScreen is
 * replaced by a handler that answers with known bytes, SaveCapture writes them in a task exposed
 * as Saving, and LoadCapture reads the file again. Two helpers keep the checks independent of the
 * game's own code: Decode reads what the game wrote, and RgbPng writes pictures the game has to
 * read. Tests await Saving before they touch the file.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using SoleSalon.Game;

namespace SoleSalon.Tests.Treatment;

/// <summary>
/// Screen pixels run from the top row down and texture pixels from the bottom row up, so expected
/// offsets on the texture side are flipped by row.
/// </summary>
public class PhotoCaptureTests
{
    // reads our own PNG back: header, the one zlib stream, and the Sub filter undone
    private static (int W, int H, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png.Take(8));
        // Chunks begin right after the 8 signature bytes.
        int at = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        while (at < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, len);
            // Bytes 8 and 9 of the header are the bit depth and the colour type: 8 bits a channel,
            // and 6 for RGB with alpha. The unfiltering below assumes four bytes a pixel and works
            // for nothing else.
            if (type == "IHDR") { w = BinaryPrimitives.ReadInt32BigEndian(body); h = BinaryPrimitives.ReadInt32BigEndian(body[4..]); Assert.Equal(8, body[8]); Assert.Equal(6, body[9]); }
            if (type == "IDAT") idat.Write(body);
            // Besides its body a chunk has 4 bytes each of length, type and checksum, 12 together.
            // The checksum is stepped over, not verified.
            at += 12 + len;
        }
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = w * 4;
        // Each row is led by one filter byte. A 5 by 3 picture has a stride of 20 and so 3 * 21 =
        // 63 bytes.
        Assert.Equal(h * (stride + 1), rows.Length);
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Filter 1, Sub, stores each byte as its difference from the byte one pixel to the
            // left. The first four bytes of a row have no such neighbour and are taken as they
            // are; the cast to byte wraps the sum modulo 256, as the format requires.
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
        // The 60 values are all different, so swapped channels or shifted rows show up. They also
        // jump down now and then (i = 6 gives 222, i = 7 gives 8), which makes the filter's
        // differences wrap.
        var pixels = Enumerable.Range(0, 5 * 3 * 4).Select(i => (byte)(i * 37 % 251)).ToArray();
        PhotoManager.RequestScreen = answer => answer(new ScreenPixels(5, 3, pixels));
        PhotoManager.Instance!.SaveCapture(1, 1);
        await PhotoManager.Instance.Saving!.WaitAsync(TimeSpan.FromSeconds(30));
        var (w, h, rgba) = Decode(File.ReadAllBytes(Path.Combine(f.DataDir, "1_1")));
        Assert.Equal((5, 3), (w, h));
        Assert.Equal(pixels, rgba);
        // No temporary file may stay beside the finished photo.
        Assert.False(File.Exists(Path.Combine(f.DataDir, "1_1.tmp")));
    }

    [Fact]
    public async Task A_saved_capture_loads_back_as_a_sprite_the_right_way_up()
    {
        using var f = new FootFixture();
        var pixels = Enumerable.Range(0, 3 * 2 * 4).Select(i => (byte)(10 + i)).ToArray();
        PhotoManager.RequestScreen = answer => answer(new ScreenPixels(3, 2, pixels));
        // Without a file the load answers null rather than throwing.
        Assert.Null(PhotoManager.Instance!.LoadCapture(1, 1));
        PhotoManager.Instance.SaveCapture(1, 1);
        await PhotoManager.Instance.Saving!.WaitAsync(TimeSpan.FromSeconds(30));
        var sprite = PhotoManager.Instance.LoadCapture(1, 1)!;
        Assert.Equal((3f, 2f), (sprite.Width, sprite.Height));
        // the screen's top row is the texture's upper row
        Assert.Equal(pixels.Take(12), sprite.Texture.Pixels.Skip(12).Take(12));
        // The texture's first 12 bytes are its lowest row, which is the screen's second and last.
        Assert.Equal(pixels.Skip(12), sprite.Texture.Pixels.Take(12));
    }

    // an RGB picture whose rows use each of the five filters, as other writers produce
    private static byte[] RgbPng(int w, int h, Func<int, int, (byte R, byte G, byte B)> at)
    {
        int stride = w * 3;
        var img = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            img[y] = new byte[stride];
            for (int x = 0; x < w; x++) { var (r, g, b) = at(x, y); img[y][x * 3] = r; img[y][x * 3 + 1] = g; img[y][x * 3 + 2] = b; }
        }
        // A second pass, because the filters predict from the unfiltered bytes of this row and the
        // row above.
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // The filter follows the row number, so a picture needs at least five rows to use them
            // all.
            int filter = y % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours to the left, above, and above left; outside the picture they
                // count as 0.
                int a = i >= 3 ? img[y][i - 3] : 0, b = y > 0 ? img[y - 1][i] : 0, c = i >= 3 && y > 0 ? img[y - 1][i - 3] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // The last case is Paeth: the neighbour closest to a + b - c wins, ties going to
                // a, then b. With a = 10, b = 20, c = 12 the estimate is 18, the distances are 8,
                // 2 and 6, and b is chosen.
                int pred = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The cast keeps the low 8 bits: 5 predicted as 250 is stored as 11, and the
                // reader gets 261, again 5 in a byte.
                raw.WriteByte((byte)(img[y][i] - pred));
            }
        }
        var z = new MemoryStream();
        // The stream must be closed before z is read, since closing writes the rest of the
        // compressed data.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(raw.ToArray());
        var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        void Chunk(string type, byte[] body)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
            file.Write(len);
            file.Write(System.Text.Encoding.ASCII.GetBytes(type));
            file.Write(body);
            file.Write(new byte[4]); // the reader does not check sums
        }
        // The bytes not set below stay 0: standard compression, standard filtering, no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Colour type 2 is RGB without alpha, unlike the game's own files.
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk("IHDR", ihdr);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    [Fact]
    public void Pictures_with_every_row_filter_load_and_other_files_are_refused_plainly()
    {
        using var f = new FootFixture();
        // The fixture only chooses the folder's name, and here the file is written without a save
        // that could create it.
        Directory.CreateDirectory(f.DataDir);
        (byte, byte, byte) At(int x, int y) => ((byte)(x * 40 + y), (byte)(y * 50), (byte)(x * y * 13 + 7));
        // Five rows, so each filter is used exactly once.
        File.WriteAllBytes(PhotoManager.CapturePath(1, 1), RgbPng(6, 5, At));
        var tex = PhotoManager.Instance!.LoadCapture(1, 1)!.Texture;
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 6; x++)
            {
                var (r, g, b) = At(x, y);
                // Flips the row: the picture's top left pixel, x = 0 and y = 0, is found at (4 * 6
                // + 0) * 4 = 96. The expected alpha is 255, as an RGB file carries none.
                int i = ((4 - y) * 6 + x) * 4;
                Assert.Equal(new byte[] { r, g, b, 255 }, tex.Pixels.Skip(i).Take(4));
            }

        File.WriteAllText(PhotoManager.CapturePath(1, 2), "not a picture");
        Assert.Null(PhotoManager.Instance.LoadCapture(1, 2));
        Assert.True(SoleSalon.Engine.Log.Contains("could not be read: not a PNG file"));
    }

    [Fact]
    public async Task The_photo_kept_from_its_save_gives_way_to_a_file_changed_since()
    {
        using var f = new FootFixture();
        var pixels = Enumerable.Range(0, 3 * 2 * 4).Select(i => (byte)(200 - i)).ToArray();
        PhotoManager.RequestScreen = answer => answer(new ScreenPixels(3, 2, pixels));
        PhotoManager.Instance!.SaveCapture(1, 1);
        // The save must be over before the file is replaced, or it could land on top of the new
        // picture.
        await PhotoManager.Instance.Saving!.WaitAsync(TimeSpan.FromSeconds(30));
        // another picture written over the photo after it was saved is what loads
        (byte, byte, byte) At(int x, int y) => ((byte)(x + 1), (byte)(y + 2), 9);
        File.WriteAllBytes(PhotoManager.CapturePath(1, 1), RgbPng(6, 5, At));
        var tex = PhotoManager.Instance.LoadCapture(1, 1)!.Texture;
        Assert.Equal((6, 5), (tex.Width, tex.Height));
        // Offset 96 is again the top left pixel, for which At(0, 0) gives 1, 2, 9.
        Assert.Equal(new byte[] { 1, 2, 9, 255 }, tex.Pixels.Skip((4 * 6) * 4).Take(4));

        // saved again and loaded twice: both loads give the saved pixels, the second from the file
        PhotoManager.Instance.SaveCapture(1, 1);
        await PhotoManager.Instance.Saving!.WaitAsync(TimeSpan.FromSeconds(30));
        var first = PhotoManager.Instance.LoadCapture(1, 1)!.Texture;
        var second = PhotoManager.Instance.LoadCapture(1, 1)!.Texture;
        // Each load hands out a texture of its own, so both must be checked for the right pixels.
        Assert.NotSame(first, second);
        foreach (var t in new[] { first, second })
        {
            Assert.Equal(pixels.Take(12), t.Pixels.Skip(12).Take(12));
            Assert.Equal(pixels.Skip(12), t.Pixels.Take(12));
        }
    }

    [Fact]
    public void A_screen_that_cannot_be_read_leaves_no_file_and_says_so()
    {
        using var f = new FootFixture();
        PhotoManager.RequestScreen = answer => answer(null);
        PhotoManager.Instance!.SaveCapture(1, 1);
        // With no pixels there is nothing to write, so no save task is started, and awaiting
        // Saving is not possible in this case.
        Assert.Null(PhotoManager.Instance.Saving);
        Assert.True(SoleSalon.Engine.Log.Contains("photo 1_1 not taken: the screen could not be read"));
        Assert.False(File.Exists(Path.Combine(f.DataDir, "1_1")));
    }
}
