using System.Runtime.InteropServices;
using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>
/// Raylib's audio on a machine without a sound card: with an ALSA configuration that has no device the
/// start fails; with ALSA's null device it starts and plays into nothing (faster than real time).
/// </summary>
[Collection("native audio")]
public sealed class RaylibAudioTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("audio-test").FullName;
    private readonly HeadlessHost _host = new();

    public RaylibAudioTests()
    {
        SceneManager.Register("audio", () => { });
        SceneManager.LoadNow("audio");
    }

    // counts the loud frames raylib mixes for the device (its audio thread calls this)
    private static long _loudFrames;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private unsafe delegate void Mixed(float* buffer, uint frames);
    private static readonly unsafe Mixed CountLoud = (buffer, frames) =>
    {
        long loud = 0;
        for (uint i = 0; i < frames; i++) if (MathF.Abs(buffer[2 * i]) > 0.01f) loud++;
        Interlocked.Add(ref _loudFrames, loud);
    };

    [DllImport("raylib", EntryPoint = "AttachAudioMixedProcessor")]
    private static extern void AttachMixed(IntPtr processor);
    [DllImport("raylib", EntryPoint = "DetachAudioMixedProcessor")]
    private static extern void DetachMixed(IntPtr processor);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    // the native audio libraries read the process environment, which Environment.SetEnvironmentVariable does not change
    private void UseAlsaConfig(string config)
    {
        var path = Path.Combine(_dir, "asound.conf");
        File.WriteAllText(path, config);
        Assert.Equal(0, SetEnv("ALSA_CONFIG_PATH", path, 1));
        // no sound server either, even on a desktop that runs one
        Assert.Equal(0, SetEnv("PULSE_SERVER", "unix:" + Path.Combine(_dir, "no-server"), 1));
    }

    private static AudioClip Tone(string name, float seconds)
    {
        var s = new float[(int)(22050 * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(i * 0.15f);
        return new AudioClip(name, s, 22050);
    }

    [Fact]
    public void Without_a_device_the_silent_device_stays_and_nothing_fails()
    {
        UseAlsaConfig("");
        Assert.False(RaylibAudio.TryInit());
        Assert.Null(RaylibAudio.Current);
        Assert.IsType<NullAudioDevice>(Audio.Device);
        Assert.Contains(Log.Recent, l => l.StartsWith("audio: no sound device", StringComparison.Ordinal));
        RaylibAudio.Shutdown();
        var clip = Tone("beep", 0.1f);

        // sources keep working on the silent device
        var src = new Node("s").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Play();
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public async Task With_a_device_voices_play_overlap_loop_pause_and_stop()
    {
        UseAlsaConfig("pcm.!default { type null }\n");
        Assert.True(RaylibAudio.TryInit());
        var audio = RaylibAudio.Current!;
        try
        {
            Assert.Same(audio, Audio.Device);
            AudioListener.Volume = 0.25f;
            Assert.Equal(0.25f, Raylib_cs.Raylib.GetMasterVolume(), 3);

            // a loop plays until stopped, round and round: far more sound reaches the mix than the clip holds
            var counter = Marshal.GetFunctionPointerForDelegate(CountLoud);
            AttachMixed(counter);
            var hum = Tone("hum", 0.05f);
            int loop = audio.Play(hum, 0.5f, 1f, true);
            Assert.True(loop > 0);
            // the null device mixes faster than real time: wait until three clips' worth has gone through
            const long ThreeClips = (long)(3 * 0.05 * 48000);
            var mixing = System.Diagnostics.Stopwatch.StartNew();
            while (Interlocked.Read(ref _loudFrames) <= ThreeClips && mixing.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(10);
            Assert.True(audio.IsActive(loop));
            DetachMixed(counter);
            long loud = Interlocked.Read(ref _loudFrames);
            Assert.True(loud > ThreeClips, $"loud frames mixed: {loud}");
            // held while paused
            audio.Pause(loop);
            Assert.True(audio.IsActive(loop));
            audio.Resume(loop);
            audio.Stop(loop);
            Assert.False(audio.IsActive(loop));

            // one-shots of one clip overlap on separate voices, and each ends after its clip
            var beep = Tone("beep", 0.05f);
            int a = audio.Play(beep, 1f, 1f, false), b = audio.Play(beep, 1f, 1.5f, false);
            Assert.NotEqual(a, b);
            Assert.Equal(2, audio.LoadedClips);
            for (int i = 0; i < 100 && (audio.IsActive(a) || audio.IsActive(b)); i++) await Task.Delay(20);
            Assert.False(audio.IsActive(a));
            Assert.False(audio.IsActive(b));

            // more overlaps than voices per clip cut the oldest instead of failing
            var tone = Tone("long", 5f);
            var ids = Enumerable.Range(0, RaylibAudio.VoicesPerClip + 2).Select(_ => audio.Play(tone, 1f, 1f, false)).ToArray();
            Assert.All(ids, id => Assert.True(id > 0));
            Assert.Equal(ids.Length, ids.Distinct().Count());

            // an audio source reaches the device
            var src = new Node("s").AddComponent<AudioSource>();
            src.Clip = hum;
            src.Loop = true;
            src.Play();
            Assert.True(src.IsPlaying);
            src.Stop();
            Assert.False(src.IsPlaying);
        }
        finally
        {
            RaylibAudio.Shutdown();
        }
        Assert.IsType<NullAudioDevice>(Audio.Device);
        Assert.Null(RaylibAudio.Current);
        // a device that was shut down loads and plays nothing, without failing
        Assert.Equal(0, audio.Play(Tone("late", 0.1f), 1f, 1f, false));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }
}
