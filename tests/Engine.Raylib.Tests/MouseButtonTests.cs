using SoleSalon.Engine.Raylib;

namespace Engine.Raylib.Tests;

public sealed class ButtonQueueTests
{
    // Each comma-separated group holds the button events ('d' down, 'u' up) that arrive before one frame; the
    // polled state is where the events so far have led, as raylib reports it. Expected: the state each frame sees.
    [Theory]
    [InlineData("du,,", "100")]            // a click inside one frame: pressed in one, released in the next
    [InlineData("dudu,,,,", "10100")]      // two clicks inside one frame: both reach the game
    [InlineData("d,,u,", "1100")]          // a slow click as the window reports it
    [InlineData("d,ud,,u", "1010")]         // a held button let go and pressed again inside one frame: both changes seen
    [InlineData("ddu,,", "100")]           // a repeated press is one press
    [InlineData(",,,", "000")]             // no events heard: the polled state alone
    public void Presses_and_releases_reach_the_frames_one_change_at_a_time(string script, string expected)
    {
        var q = new ButtonQueue();
        bool polled = false;
        var seen = "";
        foreach (var frame in script.Split(','))
        {
            foreach (var e in frame)
            {
                q.Record(e == 'd');
                polled = e == 'd';
            }
            if (seen.Length < expected.Length) seen += q.Next(polled) ? '1' : '0';
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Without_heard_events_the_polled_state_is_followed_and_a_flood_drains_to_it()
    {
        var q = new ButtonQueue();
        // the hook missing: raylib's state alone (a press held over frames, then let go)
        Assert.Equal(new[] { true, true, false }, new[] { q.Next(true), q.Next(true), q.Next(false) });

        for (int i = 0; i < 10 * ButtonQueue.Capacity; i++) q.Record(i % 2 == 0);
        Assert.Equal(ButtonQueue.Capacity, q.Pending);
        for (int i = 0; i < ButtonQueue.Capacity; i++) q.Next(false);
        // drained: back on the window's own state, and new events are heard again
        Assert.False(q.Next(false));
        q.Record(true);
        q.Record(false);
        Assert.Equal(new[] { true, false }, new[] { q.Next(false), q.Next(false) });
    }
}

public sealed class ElfSymbolsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("elf-test").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static string RaylibLibrary => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void Finds_exported_and_hidden_functions_of_raylibs_library_and_zero_for_a_missing_one()
    {
        if (!OperatingSystem.IsLinux()) return;
        var values = ElfSymbols.Read(RaylibLibrary, "GetWindowHandle", "glfwSetMouseButtonCallback", "NoSuchFunction");
        Assert.NotNull(values);
        Assert.NotEqual(0ul, values[0]);
        Assert.NotEqual(0ul, values[1]);
        Assert.NotEqual(values[0], values[1]);
        Assert.Equal(0ul, values[2]);
    }

    [Fact]
    public void A_file_that_is_not_elf_is_refused()
    {
        var path = Path.Combine(_dir, "not.so");
        File.WriteAllBytes(path, new byte[128]);
        Assert.Throws<FormatException>(() => ElfSymbols.Read(path, "x"));
    }
}

[Collection("window")]
public sealed class MouseButtonHookTests
{
    public MouseButtonHookTests(WindowFixture window) => _ = window;

    [Fact]
    public void Installs_on_the_open_window_and_gives_it_back()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Assert.True(MouseButtonHook.Install(new ButtonQueue()));
            Assert.True(MouseButtonHook.Installed);
        }
        finally
        {
            MouseButtonHook.Uninstall();
        }
        Assert.False(MouseButtonHook.Installed);
    }
}
