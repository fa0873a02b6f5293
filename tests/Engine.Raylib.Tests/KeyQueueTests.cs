using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;

namespace Engine.Raylib.Tests;

public sealed class KeyQueueTests
{
    // the keys of the scripts: E Escape, T, N Enter, K keypad Enter (both Enter to the game)
    private const int Escape = 256, T = 84, Enter = 257, KpEnter = 335;
    private static readonly (int Code, Key Key)[] Map = { (Escape, Key.Escape), (T, Key.T), (Enter, Key.Enter), (KpEnter, Key.Enter) };
    private static readonly Dictionary<char, int> Codes = new() { ['e'] = Escape, ['t'] = T, ['n'] = Enter, ['k'] = KpEnter };
    private static readonly Dictionary<Key, char> Names = new() { [Key.Escape] = 'E', [Key.T] = 'T', [Key.Enter] = 'N' };

    // Each space-separated group is one drawn frame: the key events heard before it (capital down, small up),
    // a colon, and how many steps the frame runs. The window's own state of a key is where its events have led.
    // Expected: the keys the game holds at each step, steps separated by commas.
    [Theory]
    [InlineData("Ee:1 :1 :1", "E,,")]        // a tap inside one drawn frame, one step a frame: down, then up
    [InlineData("Ee:2", "E,")]               // a tap inside one drawn frame of two steps: both steps see it
    [InlineData("Ee:0 :0 :1 :1", "E,")]      // drawn frames with no step due: the tap waits for the steps
    [InlineData("EeEe:4 :1", "E,,E,,")]      // two taps inside one drawn frame: two presses
    [InlineData("EeEe:1 :1 :1 :1", "E,,E,")] // the same over frames of one step
    [InlineData("EEe:1 :1", "E,")]           // a repeated press is one press
    [InlineData("EeTt:1 :1", "ET,")]         // several keys: the first step gets the first change of each
    [InlineData("Ee:1 Tt:1 :1", "E,T,")]     // taps of two keys in turn
    [InlineData("E:1 :1 e:1 :1", "E,E,,")]   // a key held over frames, let go
    [InlineData("Kk:1 :1", "N,")]            // keypad Enter is Enter
    [InlineData("NKn:1 :1 k:1", "N,N,")]     // Enter let go while keypad Enter is held: still held
    public void Each_step_takes_the_next_change_of_each_key(string script, string expected)
    {
        var q = new KeyQueue(Map.Select(m => m.Code));
        var polled = new HashSet<int>();
        var held = new HashSet<Key>();
        var steps = new List<string>();
        foreach (var frame in script.Split(' '))
        {
            var (events, count) = (frame[..frame.IndexOf(':')], int.Parse(frame[(frame.IndexOf(':') + 1)..]));
            foreach (var e in events)
            {
                int code = Codes[char.ToLowerInvariant(e)];
                bool down = char.IsUpper(e);
                q.Record(code, down);
                if (down) polled.Add(code); else polled.Remove(code);
            }
            for (int i = 0; i < count; i++)
            {
                q.Feed(Map, polled.Contains, (k, down) => { if (down) held.Add(k); else held.Remove(k); });
                steps.Add(string.Concat(held.Select(k => Names[k]).Order()));
            }
        }
        Assert.Equal(expected, string.Join(',', steps));
    }

    // the host's own key (F11): one change each drawn frame; a press for the host is an up-to-down change
    [Theory]
    [InlineData("Ff,,", "100")]       // a tap inside one frame toggles once
    [InlineData("FfFf,,,,", "10100")] // two taps inside one frame toggle twice
    [InlineData("F,,,f,", "10000")]   // held over frames: one press
    [InlineData(",,", "000")]         // nothing heard, nothing held
    public void The_hosts_key_gives_one_press_for_each_tap(string script, string expected)
    {
        const int F11 = 300;
        var q = new KeyQueue([F11]);
        bool polled = false;
        var seen = "";
        foreach (var frame in script.Split(','))
        {
            foreach (var e in frame)
            {
                q.Record(F11, e == 'F');
                polled = e == 'F';
            }
            seen += q.NextPress(F11, polled) ? '1' : '0';
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Keys_not_held_are_ignored_and_the_window_state_stands_for_them()
    {
        var q = new KeyQueue([Escape]);
        q.Record(T, true);
        Assert.Equal(0, q.Pending(T));
        Assert.False(q.Next(T, polled: false));
        Assert.True(q.Next(T, polled: true));
    }
}

[Collection("window")]
public sealed class KeyHookTests
{
    public KeyHookTests(WindowFixture window) => _ = window;

    [Fact]
    public void Installs_on_the_open_window_and_gives_it_back()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Assert.True(KeyHook.Install(new KeyQueue([256])));
            Assert.True(KeyHook.Installed);
        }
        finally
        {
            KeyHook.Uninstall();
        }
        Assert.False(KeyHook.Installed);
    }
}
