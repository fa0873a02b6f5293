using System.Text.RegularExpressions;

namespace Engine.Tests.Core;

/// <summary>
/// The engine holds none of the words and numbers that the game decides: they come from its configuration.
/// The source is read as it is in the repository, comments included.
/// </summary>
public class GameWordsTests
{
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SoleSalon.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException($"no solution file above {AppContext.BaseDirectory}");
    }

    // what the game's configuration says, in every form it took in the engine
    public static TheoryData<string, string> Words => new()
    {
        { "a layer", @"\bGetRay\b" },
        { "a layer", @"\bDisease\b" },
        { "a layer", @"\bShowcase\b" },
        { "the platform", @"\bDesktop\b" },
        // the title, the data folder and the lock file; the engine's own namespace and assembly keep the name
        { "the game's name", @"SoleSalon(?!\.Engine\b)" },
        { "the data folder option", @"--data-dir\b" },
        { "the lock file", @"""[^""\r\n]*\.lock""" },
        { "the store's id", @"(?i:0x536F6C53)|\b1399811155\b|""SolS""" },
        { "the reference width and the screen height", @"(?<![\d.])1080(?!\d)" },
        { "the screen width", @"(?<![\d.])540(?!\d)" },
    };

    private static IEnumerable<string> Sources(string project)
    {
        var dir = Path.Combine(Root, "src", project);
        Assert.True(Directory.Exists(dir), $"{dir} is missing");
        var files = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(dir, f).Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .ToList();
        // the engine's whole source, not a stray folder of it
        Assert.True(files.Count >= 25, $"{dir} has only {files.Count} source files");
        return files;
    }

    [Theory]
    [MemberData(nameof(Words))]
    public void The_engine_source_holds_none_of_the_games_words(string what, string pattern)
    {
        var word = new Regex(pattern, RegexOptions.CultureInvariant);
        // the pattern finds the word where the game keeps it: a pattern that matched nothing would pass anywhere
        var config = Path.Combine(Root, "src", "SoleSalon.Game", "core", "GameConfig.cs");
        Assert.Matches(word, File.ReadAllText(config));

        var found = new List<string>();
        foreach (var file in Sources("Engine").Concat(Sources("Engine.Raylib")))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
                if (word.IsMatch(lines[i])) found.Add($"{Path.GetRelativePath(Root, file)}:{i + 1}: {lines[i].Trim()}");
        }
        Assert.True(found.Count == 0, $"{what} ({pattern}) in the engine:\n" + string.Join("\n", found));
    }
}
