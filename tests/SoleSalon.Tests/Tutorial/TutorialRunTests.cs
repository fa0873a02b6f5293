/*
 * Runs the game executable twice on one temporary data folder to check that tutorial progress
 * survives a kill. The first run is killed once it logs its third finished foot; the second must
 * follow it, as it resumes from what that run stored. Both are judged by log lines parsed into
 * index and condition pairs, the second also by the store it dumps.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Tutorial;

/// <summary>The built-in player through the tutorial of a fresh data folder, in the headless executable.</summary>
public sealed class TutorialRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-tuto-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Order matters: a position here is the index the game logs and keeps in TutoDisease.
    /// </summary>
    private static readonly string[] PracticeFeet =
    {
        "FootCallus_NoPolish", "FootCallusAndCorn", "Fungus", "NailInflammation", "CrackedHeel", "GrayNail", "NailChaos", "FootCare",
    };

    private static readonly Regex Done = new(@"^practice foot done: (\d+) (\w+) in \d+\.\d s$");

    /// <summary>
    /// Lines that do not match drop out, but order and repeats stay, so a foot reported twice fails
    /// the comparison.
    /// </summary>
    private static List<(int Index, string Condition)> DoneFeet(IEnumerable<string> lines) =>
        lines.Select(l => Done.Match(l.Trim())).Where(m => m.Success).Select(m => (int.Parse(m.Groups[1].Value), m.Groups[2].Value)).ToList();

    /// <summary>
    /// Both ends count: Feet(3, 7) yields 7 - 3 + 1 = 5 feet.
    /// </summary>
    private static IEnumerable<(int, string)> Feet(int from, int to) => Enumerable.Range(from, to - from + 1).Select(i => (i, PracticeFeet[i]));

    [Fact]
    public void A_tutorial_killed_after_its_third_foot_resumes_at_the_fourth_and_the_salon_opens_after_the_eighth()
    {
        string[] args = ["--headless", "--data-dir", _dir, "--autoplay", "--autoplay-days", "1"];

        // the first run is killed as soon as it reports the third practice foot
        var first = new List<string>();
        // Standard output is drained in the background, since a full pipe could block the game
        // while the loop reads only standard error.
        using (var p = GameProcess.Start([.. args, "--frames", "100000"]))
        {
            // the log goes to standard error
            _ = p.StandardOutput.ReadToEndAsync();
            string? line;
            while ((line = p.StandardError.ReadLine()) != null)
            {
                first.Add(line);
                if (line.StartsWith("practice foot done: 2 "))
                {
                    p.Kill();
                    break;
                }
            }
            p.WaitForExit();
        }
        Assert.Equal(Feet(0, 2), DoneFeet(first));

        // the second run starts at the fourth foot, plays the rest, opens the salon and treats day 1's first customer
        var second = GameProcess.Run([.. args, "--dump-store"], timeoutMs: 120_000);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Stderr}");
        var lines = second.Stderr.Split('\n').Select(l => l.Trim()).ToList();
        // The prefix also matches "practice foot done", so replaying an earlier foot would fail
        // here.
        Assert.Equal("practice foot: 3 NailInflammation", lines.First(l => l.StartsWith("practice foot")));
        Assert.Equal(Feet(3, 7), DoneFeet(lines));
        int opened = lines.FindIndex(l => l.StartsWith("practice foot done: 7 FootCare in "));
        // A missing line gives -1, which can never exceed opened, so the check below fails.
        int treated = lines.IndexOf("foot treated: mission 1");
        Assert.True(treated > opened, "day 1's first customer is not treated after the tutorial");

        var store = JsonDocument.Parse(second.Stdout.Trim().Split('\n')[^1]).RootElement;
        Assert.Equal(0, store.GetProperty("IsTuto").GetInt32());
        Assert.Equal(7, store.GetProperty("TutoDisease").GetInt32());
    }
}
