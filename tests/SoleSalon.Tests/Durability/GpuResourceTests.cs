using SoleSalon.Engine;
using SoleSalon.Game;
using SoleSalon.Tests.Panels;

namespace SoleSalon.Tests.Durability;

/// <summary>Customer after customer, the GPU copies a window would hold: every owner releases what it made.</summary>
public class GpuResourceTests
{
    [Fact]
    public void Thirty_customers_leave_no_gpu_copy_behind_that_nobody_releases()
    {
        // the salon as the window would draw it, counted by the headless host; each time the next foot is on
        // screen the previous customer is gone, and whatever was made for them and dropped must have been released
        using var s = new SalonScene().Load();
        var residency = new GpuResidency();
        s.Host.Residency = residency;
        var player = new AutoPlayer { TakesMouthTest = false, Days = 9 };
        var leaks = new List<string>();
        var counts = new List<(int Meshes, int Textures, int Targets)>();
        bool onScreen = false;
        void Heard(string message, string trace, LogLevel level)
        {
            if (message.StartsWith("autoplay: the foot of mission ")) onScreen = true;
        }
        Log.AddCallback(Heard);
        try
        {
            for (int f = 0; f < 60 * 60 * 40 && !player.Finished && counts.Count < 31; f++)
            {
                player.BeforeFrame();
                s.Host.Tick();
                if (!onScreen) continue;
                onScreen = false;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                counts.Add((GpuResources.LiveMeshes, GpuResources.LiveTextures, GpuResources.LiveRenderTextures));
                var dropped = residency.Dropped().GroupBy(n => n).Select(g => $"{g.Key}×{g.Count()}").ToArray();
                if (dropped.Length > 0) leaks.Add($"customer {counts.Count}: {string.Join(", ", dropped)}");
            }
        }
        finally { Log.RemoveCallback(Heard); }
        Assert.True(counts.Count == 31, player.Failure ?? $"only {counts.Count} customers came");
        Assert.Empty(leaks);
        // what stays is what is still shown or kept: far from one set of copies per customer
        Assert.True(counts[^1].Meshes < 2 * counts[10].Meshes && counts[^1].Textures < 2 * counts[10].Textures,
            string.Join(" ", counts.Select(c => $"{c.Meshes}/{c.Textures}")));
    }
}
