/*
 * Checks a player of named clips: playing once, looping, ping-pong, queueing, crossfading and
 * stopping. Make builds a node with one "hand" child and five clips, each writing x in a range of
 * its own, so a single number tells both the clip and its progress. Queue reads small text
 * commands from a table and turns them into player calls and frame runs, and the other tests call
 * the player directly. Expected values follow from 60 frames a second and from t running 0 to 1
 * over a clip, whatever its length.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.Animation;

public class ClipPlayerTests
{
    // each clip writes its own value into the hand's x, so the pose shows which clip ran last and where
    private static (HeadlessHost host, ClipPlayer player, Transform hand) Make()
    {
        var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var root = new Node("guide");
        var hand = new Node("hand", root).Transform;
        var player = root.AddComponent<ClipPlayer>();
        // The tens digit names the clip and the remainder is t: 20.4 means Select at 0.4. A new
        // clip needs a decade of its own, or the pose checks can no longer tell it from the
        // others.
        player.AddClip("In", 0.5f, (p, t) => p.SetPosition("hand", new Vector3(t, 0, 0)));
        player.AddClip("Out", 0.25f, (p, t) => p.SetPosition("hand", new Vector3(10 + t, 0, 0)));
        player.AddClip("Select", 0.25f, (p, t) => p.SetPosition("hand", new Vector3(20 + t, 0, 0)));
        player.AddClip("Circle", 1f, (p, t) => p.SetPosition("hand", new Vector3(30 + t, 0, 0)), WrapMode.Loop);
        player.AddClip("Swing", 1f, (p, t) => p.SetPosition("hand", new Vector3(40 + t, 0, 0)), WrapMode.PingPong);
        return (host, player, hand);
    }

    [Fact]
    public void AClipPlayedOnce_EndsOnTime_AndHoldsItsLastPose()
    {
        var (host, player, hand) = Make();
        using var _ = host;
        Assert.True(player.Play("In"));
        Assert.True(player.IsPlaying("In"));
        Assert.Equal(0f, hand.LocalPosition.X);
        // 15 frames are 0.25 s, half of the 0.5 s clip, so x is 0.5. Play starts the clock
        // straight away, with no extra frame to enter the clip.
        host.Run(15);
        Assert.Equal(0.5f, hand.LocalPosition.X, 3);
        // Frame 29 of 30 still plays and the tick after it ends the clip, which pins the end to an
        // exact frame.
        host.Run(14);
        Assert.True(player.IsPlaying());
        host.Tick();
        Assert.False(player.IsPlaying());
        Assert.False(player.IsPlaying("In"));
        host.Run(10);
        // Ending a clip does not put the hand back to rest; x stays at the value for t = 1.
        Assert.Equal(1f, hand.LocalPosition.X, 3);
    }

    // steps: "play X", "queue X", "stop", "stop X", or a number of frames; then (clip playing or null, hand x)
    public static TheoryData<string, object[], string?, float> QueueCases => new()
    {
        { "a queued clip waits for the current one", new object[] { "play In", 6, "queue Select", 10 }, "In", 0.5333f },
        { "… and follows it at once", new object[] { "play In", 6, "queue Select", 30 }, "Select", 20.4f },
        { "queued with nothing playing: plays now", new object[] { "queue Out", 3 }, "Out", 10.2f },
        { "a queue plays in order", new object[] { "play Out", "queue In", "queue Select", 15, 30 }, "Select", 20f },
        { "the queue runs dry", new object[] { "play Out", "queue Select", 45 }, null, 21f },
        { "playing a clip that plays does not rewind it", new object[] { "play In", 15, "play In", 3 }, "In", 0.6f },
        { "play switches at once, the queue stays", new object[] { "play In", "queue Select", 3, "play Out", 15 }, "Select", 20f },
        { "stop empties the queue", new object[] { "play In", "queue Select", 3, "stop", 60 }, null, 0.1f },
        { "stopping the playing clip by name starts the queue", new object[] { "play Circle", "queue Out", 6, "stop Circle", 3 }, "Out", 10.2f },
        { "a loop never ends, so what is queued behind it waits", new object[] { "play Circle", "queue Out", 150 }, "Circle", 30.5f },
        { "ping-pong comes back", new object[] { "play Swing", 90 }, "Swing", 40.5f },
    };

    /// <summary>
    /// Frames carry over exactly from one clip to the next: In ends at frame 30, so after 6 + 30
    /// frames Select has run 6 of its 15 and x is 20 + 0.4. Circle after 150 frames is 2.5 loops
    /// in, giving 30.5. Swing after 90 frames is at 1.5, which folds back to 0.5.
    /// </summary>
    [Theory]
    [MemberData(nameof(QueueCases))]
    public void Queue(string description, object[] steps, string? playing, float handX)
    {
        var (host, player, hand) = Make();
        using var _ = host;
        foreach (var step in steps)
        {
            switch (step)
            {
                case int frames: host.Run(frames); break;
                case "stop": player.Stop(); break;
                // The prefix includes the space, so a bare "stop" matches the case above and the
                // slice leaves the clip name alone.
                case string s when s.StartsWith("stop "): player.Stop(s[5..]); break;
                case string s when s.StartsWith("play "): player.Play(s[5..]); break;
                // This catches every remaining string, so it has to stay last. It takes "queue "
                // for granted and cuts six characters without checking them.
                case string s: player.PlayQueued(s[6..]); break;
            }
        }
        // CurrentClipName is null when nothing plays, so a null expectation checks that the player
        // has come to rest.
        Assert.True(playing == player.CurrentClipName, $"{description}: playing {player.CurrentClipName ?? "nothing"}");
        // The tolerance of 0.02 is less than one frame of the quickest clips (1/15) and of In
        // (1/30), so being a frame off in those fails.
        Assert.True(MathF.Abs(handX - hand.LocalPosition.X) < 0.02f, $"{description}: hand at {hand.LocalPosition.X}");
        if (playing != null) Assert.True(player.IsPlaying(playing));
    }

    [Fact]
    public void CrossFade_BlendsThePoses_UnknownClipsWarn_DeactivationStops()
    {
        var (host, player, hand) = Make();
        using var _ = host;
        player.Play("Circle");
        host.Run(30); // circle at t 0.5: x 30.5
        player.CrossFade("Select", 0.2f);
        // The fade lasts 12 frames and both clips keep running through it. After 6, Circle is at
        // 36/60 and Select at 6/15, and equal weights give (30.6 + 20.4) / 2 = 25.5.
        host.Run(6); // halfway through the fade: circle at 0.6, select at 0.4
        Assert.True(player.IsPlaying("Circle") && player.IsPlaying("Select"));
        Assert.Equal((30.6f + 20.4f) / 2, hand.LocalPosition.X, 1);
        host.Run(6);
        Assert.False(player.IsPlaying("Circle"));
        // Select's clock started with the fade and not at its end: 12 of 15 frames give 0.8.
        Assert.Equal(20.8f, hand.LocalPosition.X, 1);

        Assert.False(player.Play("Nope"));
        Assert.True(Log.Contains("no clip 'Nope'"));

        player.Play("Circle");
        // Something has to be queued here, so that deactivating can be seen to empty the queue as
        // well as stop the clip.
        player.PlayQueued("In");
        player.Node.SetActive(false);
        Assert.False(player.IsPlaying());
        Assert.Equal(0, player.QueuedCount);

        // a player that starts by itself on activation, and stands still under a time scale of 0
        player.DefaultClip = player.GetClip("In");
        player.PlayAutomatically = true;
        player.Node.SetActive(true);
        Assert.True(player.IsPlaying("In"));
        Time.TimeScale = 0f;
        // 60 frames would be twice the length of In if time were running.
        host.Run(60);
        Assert.True(player.IsPlaying("In"));
        Assert.Equal(0f, player.Time);
    }
}
