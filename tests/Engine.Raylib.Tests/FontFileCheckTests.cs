/*
 * Runs Fonts.CheckFile on damaged copies of the shipped font, on the intact font and on a missing
 * path, and checks which exception, if any, comes back. Damage pairs a kind of damage with the
 * text expected in Problem; Damaged turns the kind into bytes, with TableOf finding the table to
 * overwrite. A kind without its own case in the switch gets a table overwrite, so rows and cases
 * must be kept in step.
 */
using SoleSalon.Engine.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>The font file is checked before a window opens: a damaged one is named in one line, the shipped one passes.</summary>
public sealed class FontFileCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("font-check").FullName;
    /// <summary>
    /// Shared by the whole class, so it is never written to: slicing copies the array, and the
    /// overwrites work on a clone.
    /// </summary>
    private static readonly byte[] Shipped = File.ReadAllBytes(CanvasScene.FontPath);

    public void Dispose() => Directory.Delete(_dir, true);

    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "it is empty" },
        { "cut inside the table directory", "cut short" },
        { "cut inside the outlines", "cut short" },
        { "random bytes", "not a TrueType or OpenType font" },
        { "outlines overwritten with zeros", "table 'glyf' does not match its checksum" },
        { "character map overwritten", "table 'cmap' does not match its checksum" },
    };

    private static byte[] Damaged(string kind)
    {
        switch (kind)
        {
            case "empty": return [];
            // A 12-byte header plus 16 bytes for each table record puts the cut in the middle of
            // the sixth record.
            case "cut inside the table directory": return Shipped[..100];
            case "cut inside the outlines": return Shipped[..(Shipped.Length / 3)];
            case "random bytes":
                var junk = new byte[64 * 1024];
                new Random(7).NextBytes(junk);
                return junk;
        }
        var copy = (byte[])Shipped.Clone();
        var (offset, length) = TableOf(copy, kind.StartsWith("outlines", StringComparison.Ordinal) ? "glyf" : "cmap");
        // Starts at the table's middle and stays inside it: a 10,000-byte table loses bytes 5,000
        // to 9,095, a 3,000-byte one its second half. The directory stays intact, leaving the
        // checksum to reveal the damage.
        Array.Clear(copy, offset + length / 2, Math.Min(4096, length / 2));
        return copy;
    }

    private static (int Offset, int Length) TableOf(byte[] font, string tag)
    {
        static int U32(byte[] b, int o) => b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3];
        int tables = font[4] << 8 | font[5];
        for (int i = 0; i < tables; i++)
        {
            // A record holds tag, checksum, offset and length, four bytes apiece, hence the reads
            // at 8 and 12.
            int rec = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, rec, 4) == tag) return (U32(font, rec + 8), U32(font, rec + 12));
        }
        throw new InvalidOperationException($"the shipped font has no '{tag}' table");
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_font_file_is_named_in_one_line_with_what_is_wrong(string kind, string problem)
    {
        var path = Path.Combine(_dir, "font.ttf");
        File.WriteAllBytes(path, Damaged(kind));

        var e = Assert.Throws<FontFileException>(() => Fonts.CheckFile(path));
        Assert.Equal(path, e.FontPath);
        Assert.Contains(path, e.Message);
        Assert.Contains(problem, e.Problem);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_shipped_font_passes_and_a_missing_one_is_not_found()
    {
        Fonts.CheckFile(CanvasScene.FontPath);

        var missing = Path.Combine(_dir, "absent.ttf");
        var e = Assert.Throws<FileNotFoundException>(() => Fonts.CheckFile(missing));
        Assert.Equal(missing, e.FileName);
    }
}
