using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Cli;

/// <summary>The executable with a damaged font beside it: it says so in one line and stops, with or without a display.</summary>
public sealed class DamagedFontRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-font-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_cut_short_font_file_is_named_in_one_line_and_the_game_exits_1()
    {
        // the game beside a font cut off half-way, as an interrupted copy leaves it
        var game = GameProcess.CopyBuild(Path.Combine(_dir, "game"));
        var font = Assert.Single(Directory.GetFiles(Path.Combine(game, "assets", "fonts"), "*.ttf"));
        var bytes = File.ReadAllBytes(font);
        File.WriteAllBytes(font, bytes[..(bytes.Length / 2)]);

        // no display: the installation fault is what is told, not the missing screen
        var r = GameProcess.Run(["--frames", "5", "--data-dir", Path.Combine(_dir, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, folder: game);
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.Stderr}");
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(Path.GetFileName(font), line);
        Assert.Contains("damaged", line);
    }
}
