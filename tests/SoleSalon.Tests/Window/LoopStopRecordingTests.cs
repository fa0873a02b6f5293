using System.Diagnostics;
using System.Runtime.InteropServices;
using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;
using SoleSalon.Tests.Support;

namespace SoleSalon.Tests.Window;

/// <summary>What a private sound server hears when a looping sound is started and stopped mid-wave.</summary>
[Collection(NativeCollection.Name)]
public sealed class LoopStopRecordingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("solesalon-loopstop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(string name);

    private const int ToneRate = 22050;
    private const float Level = 0.5f;

    // 441 Hz in whole periods, so that the loop joins without a step of its own; it begins at its crest, so
    // that a start at full level would jump from silence by the whole peak
    private static AudioClip Tone()
    {
        var s = new float[40 * ToneRate / 441];
        for (int i = 0; i < s.Length; i++) s[i] = Level * MathF.Cos(2 * MathF.PI * 441f * i / ToneRate);
        return new AudioClip("tone_loop", s, ToneRate);
    }

    [SoundServerFact]
    public void A_loop_rises_when_started_and_dies_away_when_stopped_without_a_click()
    {
        var (samples, rate) = Record(Tone());
        float tonePeak = samples.Max(MathF.Abs);
        // a mono sound reaches each of the two channels at about 0.7 of its level
        Assert.True(tonePeak > 0.5f * Level, $"the tone was not heard: peak {tonePeak:0.000}");
        float steepest = MaxStep(samples, 1, samples.Length);
        // the tone's own steepest step at the recording's rate; a start or a cut at a crest would jump by the whole peak
        float own = tonePeak * 2 * MathF.PI * 441f / rate;
        Assert.True(steepest < 2 * own, $"steepest step {steepest:0.0000} of full scale (the tone's own: {own:0.0000})");
    }

    [SoundServerFact]
    public void The_grinders_loop_starts_and_stops_no_steeper_than_it_moves_while_it_runs()
    {
        var (samples, rate) = Record(SoleSalon.Game.SoundBuilder.Clips["electric_nail_polish_loop"]);
        // each play is a run of sound between silences; its edges are its first and last 20 ms
        int edge = rate / 50;
        var runs = new List<(int From, int To)>();
        for (int i = 0; i < samples.Length;)
        {
            if (samples[i] == 0f) { i++; continue; }
            int from = i, quiet = 0;
            for (; i < samples.Length && quiet < rate / 20; i++) quiet = samples[i] == 0f ? quiet + 1 : 0;
            runs.Add((from, i - quiet));
        }
        runs.RemoveAll(r => r.To - r.From < 4 * edge);
        Assert.True(runs.Count >= 5, $"{runs.Count} plays heard of 6");
        float steady = 0, edges = 0;
        foreach (var (from, to) in runs)
        {
            steady = MathF.Max(steady, MaxStep(samples, from + edge, to - edge));
            edges = MathF.Max(edges, MathF.Max(MaxStep(samples, Math.Max(1, from - 1), from + edge), MaxStep(samples, to - edge, Math.Min(samples.Length, to + 2))));
        }
        Assert.True(edges <= steady, $"steepest step at a start or stop {edges:0.0000} of full scale, while running {steady:0.0000}");
    }

    private static float MaxStep(float[] s, int from, int to) => Recording.MaxStep(s, from, to);

    // what the private server heard while the clip was started as a loop and stopped six times, each stop at
    // another point of its wave
    private (float[] Samples, int Rate) Record(AudioClip clip)
    {
        using var server = new PrivateSoundServer(Path.Combine(_dir, "pa"));
        // the native audio libraries read the process environment; the test host's own view stays as it was
        var saved = server.Environment.Keys.Append("ALSA_CONFIG_PATH").ToDictionary(k => k, Environment.GetEnvironmentVariable);
        foreach (var (k, v) in server.Environment) SetEnv(k, v, 1);
        UnsetEnv("ALSA_CONFIG_PATH");
        var wav = Path.Combine(_dir, "rec.wav");
        Process? recorder = null;
        try
        {
            var psi = new ProcessStartInfo("parec", ["-d", "test.monitor", "--latency-msec=100", "--file-format=wav", wav]) { UseShellExecute = false };
            foreach (var (k, v) in server.Environment) psi.Environment[k] = v;
            recorder = Process.Start(psi)!;
            // sound only once the recorder listens
            server.WaitForStream("source-outputs");

            Assert.True(RaylibAudio.TryInit(), "the sound device did not start on the private server");
            var audio = RaylibAudio.Current!;
            for (int i = 0; i < 6; i++)
            {
                int voice = audio.Play(clip, 1f, 1f, loop: true);
                Assert.True(voice > 0);
                Thread.Sleep(150 + 7 * i);
                audio.Stop(voice);
                // the frames that follow
                for (int f = 0; f < 6; f++) { Thread.Sleep(16); RaylibAudio.Watch(); }
                Thread.Sleep(100);
            }
            // the recording goes on until it holds what followed the last stop
            Recording.WaitForRecorded(wav, TimeSpan.FromSeconds(0.4));
        }
        finally
        {
            RaylibAudio.Shutdown();
            if (recorder != null)
            {
                if (!recorder.HasExited) Process.Start("kill", ["-INT", recorder.Id.ToString()])!.WaitForExit();
                if (!recorder.WaitForExit(5000)) recorder.Kill();
                recorder.Dispose();
            }
            foreach (var (k, v) in saved)
                if (v == null) UnsetEnv(k); else SetEnv(k, v, 1);
        }
        return Recording.ReadWav(wav);
    }
}
