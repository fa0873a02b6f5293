/*
 * Checks sound playback without real audio: sources play on a silent device that keeps time by
 * frames, so a clip's end can be asserted to the frame. Make sets up the host, the device, an
 * empty scene and one source with a blank clip. SilentDevice_KeepsTime runs the timing table, and
 * the other tests look at pause and loop states, volumes, starting on activation and clones. The
 * device, the list of played clips and the listener volume are static and shared between tests, so
 * the last test checks that a new host begins with them reset.
 */
using SoleSalon.Engine;

namespace Engine.Tests.Audio;

using Audio = SoleSalon.Engine.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The samples are all zero, as only the length matters: 0.5 s gives 11025 samples, which at
    /// 22050 Hz last 0.5 s.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "c") => new(name, new float[(int)(seconds * 22050)], 22050);

    private static (HeadlessHost host, AudioSource src) Make(float clipSeconds = 0.5f)
    {
        var host = new HeadlessHost();
        // Audio is the engine class through the alias above; without it the name would bind to the
        // namespace Engine.Tests.Audio. Assigning null selects a NullAudioDevice, which other
        // tests cast to.
        Audio.Device = null!; // the silent device
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var src = new Node("sound").AddComponent<AudioSource>();
        src.Clip = Clip(clipSeconds);
        return (host, src);
    }

    // (what is done at which frame after Play) → the frame after Play from which IsPlaying is false
    public static TheoryData<string, Action<HeadlessHost, AudioSource>, int> TimingCases => new()
    {
        { "a 0.5 s clip plays 30 frames", (h, s) => { }, 30 },
        { "stopped at frame 10", (h, s) => { h.Run(10); s.Stop(); }, 10 },
        { "paused 60 frames after 15: ends 60 frames later", (h, s) => { h.Run(15); s.Pause(); h.Run(60); s.UnPause(); }, 90 },
        { "pitch 2 plays twice as fast", (h, s) => s.Pitch = 2f, 15 },
        { "pitch changed halfway", (h, s) => { h.Run(12); s.Pitch = 2f; }, 21 },
        { "time scale 0 does not hold sound", (h, s) => Time.TimeScale = 0f, 30 },
        { "played again at frame 20 starts over", (h, s) => { h.Run(20); s.Play(); }, 50 },
        { "deactivating the node stops it", (h, s) => { h.Run(5); s.Node.SetActive(false); }, 5 },
    };

    /// <summary>
    /// Frame counts follow from 0.5 s = 30 frames. Paused at 15 for 60 frames: 15 + 60 + the
    /// remaining 15 = 90. Pitch doubled at 12: the remaining 18 frames of sound take 9, so 21.
    /// Played again at 20: 20 + a full 30 = 50.
    /// </summary>
    [Theory]
    [MemberData(nameof(TimingCases))]
    public void SilentDevice_KeepsTime(string description, Action<HeadlessHost, AudioSource> during, int endsAtFrame)
    {
        var (host, src) = Make();
        using var _ = host;
        src.Play();
        int start = Time.FrameCount;
        // The action may run frames itself, so the end is measured from Time.FrameCount and not by
        // counting passes of the loop below.
        during(host, src);
        int ended = -1;
        // The guard bounds a sound that does not end; ended then stays -1 and the assertion fails
        // with the description.
        for (int guard = 0; guard < 600 && ended < 0; guard++)
        {
            // Checked before ticking, so a source stopped inside the action counts as ended on
            // that very frame.
            if (!src.IsPlaying) ended = Time.FrameCount - start;
            else host.Tick();
        }
        Assert.True(endsAtFrame == ended, $"{description}: ended at frame {ended}, expected {endsAtFrame}");
    }

    [Fact]
    public void PausedSource_IsNotPlaying_LoopNeverEnds_OneShotsCount()
    {
        var (host, src) = Make();
        using var _ = host;
        src.Loop = true;
        src.Play();
        // Ten times the clip's length, so looping has to restart it many times over.
        host.RunSeconds(5f);
        Assert.True(src.IsPlaying);
        src.Pause();
        Assert.False(src.IsPlaying);
        // A paused source reports IsPlaying false, so IsPaused is what tells it from a stopped
        // one. Stop clears both.
        Assert.True(src.IsPaused);
        src.UnPause();
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.False(src.IsPaused);

        // a one-shot makes the source play until it ends, without touching the main clip
        src.PlayOneShot(Clip(0.25f, "snip"));
        Assert.True(src.IsPlaying);
        host.Run(15);
        Assert.False(src.IsPlaying);
        // Played lists starts in order. The looped clip appears once: neither its loops nor
        // UnPause count as a new start.
        Assert.Equal(new[] { "c", "snip" }, Audio.Played.Select(p => p.Clip));
    }

    [Fact]
    public void Volumes_ReachTheDevice()
    {
        var (host, src) = Make();
        using var _ = host;
        var dev = (NullAudioDevice)Audio.Device;
        src.Volume = 0.4f;
        src.Play();
        // Voices are numbered from 1 in the order they start: the main clip is 1, the one-shot
        // below is 2.
        Assert.Equal(0.4f, dev.VolumeOf(1));
        src.Volume = 2f; // clamped
        Assert.Equal(1f, dev.VolumeOf(1));
        src.PlayOneShot(Clip(1f), 0.5f);
        src.Volume = 0.6f;
        // A one-shot's own scale is multiplied by the source's volume, and a later change of that
        // volume still reaches it: 0.6 × 0.5 = 0.3.
        Assert.Equal(0.3f, dev.VolumeOf(2), 5);

        AudioListener.Volume = 0f;
        Assert.Equal(0f, dev.MasterVolume);
        Assert.True(src.IsPlaying); // silenced, not stopped
        // NaN is refused because it cannot be clamped to a range. Pitch 0 is refused too, while a
        // volume that is too high is merely clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioListener.Volume = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => src.Pitch = 0f);

        var other = new NullAudioDevice();
        // Changing the device stops the voices on the old one and passes the current listener
        // volume to the new one.
        Audio.Device = other; // a new device hears the listener's volume
        Assert.Equal(0f, other.MasterVolume);
        Assert.Equal(0, dev.ActiveVoices);
    }

    [Fact]
    public void PlayOnAwake_NoClip_Inactive_AndClones()
    {
        var (host, src) = Make();
        using var _ = host;
        Assert.False(src.IsPlaying); // off by default

        src.Clip = null;
        src.Play();
        Assert.False(src.IsPlaying);
        Assert.True(Log.Contains("no clip to play"));

        var node = new Node("auto");
        // Deactivated before the source is added, so the clip and PlayOnAwake are in place when
        // activation starts it.
        node.SetActive(false);
        var auto = node.AddComponent<AudioSource>();
        auto.Clip = Clip(1f);
        auto.PlayOnAwake = true;
        auto.Play();
        Assert.False(auto.IsPlaying);
        Assert.True(Log.Contains("from an inactive source"));
        // Activation starts the clip by itself; the refused Play above is not what is being heard.
        node.SetActive(true);
        Assert.True(auto.IsPlaying);

        // a clone has its own voices: stopping it leaves the original playing
        var copy = Node.Instantiate(node).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);
        copy.Stop();
        Assert.True(auto.IsPlaying);
        Assert.False(copy.IsPlaying);
    }

    [Fact]
    public void HostStart_StopsVoices_AndRestoresListenerVolume()
    {
        var (host, src) = Make();
        src.Loop = true;
        src.Play();
        AudioListener.Volume = 0f;
        var dev = (NullAudioDevice)Audio.Device;
        // Disposed by hand with the loop still playing and the volume at 0, so the next host has
        // something to clean up.
        host.Dispose();
        using var next = new HeadlessHost();
        Assert.Equal(0, dev.ActiveVoices);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Empty(Audio.Played);
    }
}
