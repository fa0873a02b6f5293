using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlWave = Raylib_cs.Wave;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// The sound device of the window backend: raylib's audio (miniaudio). One-shot voices play aliases of a
/// clip's sound (a few per clip, so a sound can overlap itself); looping voices play an audio stream that
/// raylib's audio thread fills from the clip, so loops are seamless and need no per-frame call; a loop fades
/// in when it starts and out when it stops, over <see cref="LoopFill.FadeSeconds"/>, instead of breaking in or off mid-wave. On a machine
/// without a sound device <see cref="TryInit"/> fails fast and the engine keeps its silent device.
/// A device whose output goes away while the game runs (a sound server that is stopped or dies) is noticed by
/// <see cref="Watch"/>, and the game carries on with the silent device; closing never waits longer than
/// <see cref="CloseTimeout"/> for a device that no longer answers.
/// raylib's audio is one per process, so <see cref="Current"/> and the mixing counter are static; the host
/// that starts the device gets it as its <see cref="Audio.Device"/>. raylib's audio thread calls back into the
/// loops' sample buffers and the counter only, never into engine state.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice
{
    /// <summary>Aliases per clip: how many one-shots of one sound can overlap before the oldest is cut.</summary>
    public const int VoicesPerClip = 6;

    private sealed class ClipData
    {
        public required AudioClip Clip;
        public required short[] Pcm;
        public Sound Sound;
        public readonly List<Sound> Aliases = new();
        public readonly int[] Owners = new int[VoicesPerClip];
        public readonly List<LoopStream> Loops = new();
    }

    // An audio stream that raylib's audio thread fills from the clip, wrapping at its end; it rises from silence
    // when it starts. A stop first fades the samples out (see LoopFill); the stream itself stops on a later
    // frame, once the fade has played.
    private sealed class LoopStream
    {
        private readonly LoopFill _samples;
        // kept alive with the stream: raylib holds only the function pointer
        private readonly AudioFill _fill;

        public LoopStream(short[] pcm, int sampleRate)
        {
            _samples = new LoopFill(pcm, LoopFill.FadeFramesAt(sampleRate));
            _fill = Fill;
            Stream = Raylib_cs.Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
            if (Raylib_cs.Raylib.IsAudioStreamValid(Stream)) Native.SetAudioStreamCallback(Stream, Marshal.GetFunctionPointerForDelegate(_fill));
        }

        public AudioStream Stream { get; }
        public int Owner;
        public bool Valid => Raylib_cs.Raylib.IsAudioStreamValid(Stream);
        // fading out after a stop: not free for a new voice until the stream has stopped
        public bool Releasing { get; private set; }
        private long _releasedAt;

        // called only while the stream is stopped, when the audio thread does not read it
        public void Rewind() => _samples.Rewind();

        public void Release()
        {
            _samples.BeginFade();
            Releasing = true;
            _releasedAt = Stopwatch.GetTimestamp();
        }

        // stops the stream once its fade has played (or after a while, should the device have stopped reading it)
        public void FinishRelease()
        {
            if (!Releasing || (!_samples.Faded && Stopwatch.GetElapsedTime(_releasedAt) < ReleaseLimit)) return;
            Raylib_cs.Raylib.StopAudioStream(Stream);
            Releasing = false;
        }

        private void Fill(void* buffer, uint frames) => _samples.Fill(new Span<short>(buffer, (int)frames));
    }

    // how long a stopped loop may take to fade before its stream is stopped regardless
    private static readonly TimeSpan ReleaseLimit = TimeSpan.FromMilliseconds(250);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AudioFill(void* buffer, uint frames);

    private sealed class Voice
    {
        public required ClipData Data;
        public int Slot;          // alias index, or loop stream index
        public bool Loop;
        public bool Paused;
    }

    /// <summary>How long the mixer may stand still before the device counts as lost.</summary>
    public static readonly TimeSpan StallLimit = TimeSpan.FromSeconds(2);
    // ... and over how many watched frames: one long frame proves nothing
    private const int StallFrames = 30;

    /// <summary>How long closing waits for the device; a device that has not closed by then is left to the process exit.</summary>
    public static TimeSpan CloseTimeout { get; set; } = TimeSpan.FromSeconds(1.5);

    // how long closing waits for a device already known to be lost: its audio thread is stuck, the close will not end
    private static readonly TimeSpan LostCloseTimeout = TimeSpan.FromMilliseconds(200);

    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<LoopStream> _releasing = new();
    private int _next;

    // raylib's audio thread counts its mixing passes here; a count that stops moving means the output is gone
    private static long _mixes;
    private long _seenMixes = -1;
    private long _seenAt;
    private int _stalledFrames;
    private bool _lost;

    // a close that did not finish in time: raylib's audio state is still in its hands, so no new device may start
    private static Thread? _unfinishedClose;

    private RaylibAudio() { }

    /// <summary>The started device, or null while none is (no device, or not started yet).</summary>
    public static RaylibAudio? Current { get; private set; }

    /// <summary>Clips loaded into the device.</summary>
    public int LoadedClips => _clips.Count;

    /// <summary>True once the device has stopped taking sound (see <see cref="Watch"/>); it then plays nothing.</summary>
    public bool Lost => _lost;

    /// <summary>
    /// Starts raylib's audio device. On success the device becomes <see cref="Current"/> and
    /// <see cref="Audio.Device"/>, and true is returned; without a usable device one plain line is logged,
    /// the silent device stays and false is returned. Sounds load only after a successful start.
    /// </summary>
    public static bool TryInit()
    {
        if (Current != null) return true;
        if (_unfinishedClose is { IsAlive: true })
        {
            Log.Warning("audio: the previous sound device has not finished closing; the game runs silently");
            return false;
        }
        _unfinishedClose = null;
        var sw = Stopwatch.StartNew();
        bool quiet = AlsaQuiet.Begin();
        try { Raylib_cs.Raylib.InitAudioDevice(); }
        finally { if (quiet) AlsaQuiet.End(); }
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Info($"audio: no sound device could be opened ({sw.Elapsed.TotalMilliseconds:0} ms); the game runs silently");
            return false;
        }
        Native.AttachAudioMixedProcessor((IntPtr)(delegate* unmanaged[Cdecl]<void*, uint, void>)&OnMixed);
        Current = new RaylibAudio();
        Audio.Device = Current;
        Log.Info($"audio: device ready ({sw.Elapsed.TotalMilliseconds:0} ms)");
        return true;
    }

    /// <summary>
    /// Stops every voice, frees every clip and closes the device; the engine returns to the silent device.
    /// Waits at most <see cref="CloseTimeout"/>: a device without its sound server may never close, and is then
    /// left to the process exit with a warning. Returns whether the device closed.
    /// </summary>
    public static bool Shutdown()
    {
        var d = Current;
        if (d == null) return true;
        Current = null;
        return d.Close();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMixed(void* buffer, uint frames) => Interlocked.Increment(ref _mixes);

    /// <summary>
    /// Called once a frame: stops the streams of stopped loops whose fade-out has played; and when raylib's
    /// audio thread has not mixed for <see cref="StallLimit"/> (over at least a few frames, so one long frame
    /// proves nothing) the device is lost, for example to a sound server that went away. The engine then switches to the silent device, whose voices end on time, and this device is
    /// not called again until it is closed.
    /// </summary>
    public static void Watch()
    {
        var d = Current;
        if (d == null || d._lost) return;
        d.FinishReleases();
        long mixes = Interlocked.Read(ref _mixes);
        long now = Stopwatch.GetTimestamp();
        if (mixes != d._seenMixes)
        {
            d._seenMixes = mixes;
            d._seenAt = now;
            d._stalledFrames = 0;
            return;
        }
        if (++d._stalledFrames < StallFrames || Stopwatch.GetElapsedTime(d._seenAt, now) < StallLimit) return;
        d._lost = true;
        Log.Warning($"audio: the sound device stopped playing (no sound mixed for {Stopwatch.GetElapsedTime(d._seenAt, now).TotalSeconds:0.0} s; its sound server may have gone); the game runs silently");
        // the silent device takes over; replacing the device stops this one's voices
        if (ReferenceEquals(Audio.Device, d)) Audio.Device = null!;
    }

    private void FinishReleases()
    {
        if (_releasing.Count == 0) return;
        foreach (var ls in _releasing) ls.FinishRelease();
        _releasing.RemoveAll(ls => !ls.Releasing);
    }

    /// <inheritdoc />
    public void Load(AudioClip clip) => Data(clip);

    private ClipData? Data(AudioClip clip)
    {
        if (Current != this || _lost) return null;
        if (_clips.TryGetValue(clip, out var d)) return d;
        // 16-bit mono PCM; raylib copies it into the sound's own buffer
        var pcm = Pcm(clip);
        d = new ClipData { Clip = clip, Pcm = pcm };
        fixed (short* p = pcm)
        {
            var wave = new RlWave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            d.Sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib_cs.Raylib.IsSoundValid(d.Sound))
        {
            Log.Warning($"audio: clip '{clip.Name}' could not be loaded");
            return null;
        }
        for (int i = 0; i < VoicesPerClip; i++) d.Aliases.Add(i == 0 ? d.Sound : Raylib_cs.Raylib.LoadSoundAlias(d.Sound));
        _clips[clip] = d;
        return d;
    }

    /// <summary>A clip's samples as the device plays them: 16-bit mono PCM (one silent sample for an empty clip).</summary>
    internal static short[] Pcm(AudioClip clip)
    {
        var pcm = new short[Math.Max(1, clip.SampleCount)];
        var src = clip.Samples.Span;
        for (int i = 0; i < src.Length; i++) pcm[i] = (short)MathF.Round(src[i] * 32767f);
        return pcm;
    }

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var d = Data(clip);
        if (d == null) return 0;
        int id = ++_next;
        var v = new Voice { Data = d, Loop = loop };
        if (loop)
        {
            v.Slot = FreeLoop(d);
            if (v.Slot < 0) return 0;
            var ls = d.Loops[v.Slot];
            ls.Owner = id;
            ls.Rewind();
            Raylib_cs.Raylib.SetAudioStreamVolume(ls.Stream, volume);
            Raylib_cs.Raylib.SetAudioStreamPitch(ls.Stream, pitch);
            Raylib_cs.Raylib.PlayAudioStream(ls.Stream);
        }
        else
        {
            v.Slot = FreeAlias(d);
            if (d.Owners[v.Slot] != 0) _voices.Remove(d.Owners[v.Slot]);
            d.Owners[v.Slot] = id;
            var s = d.Aliases[v.Slot];
            Raylib_cs.Raylib.StopSound(s);
            Raylib_cs.Raylib.SetSoundVolume(s, volume);
            Raylib_cs.Raylib.SetSoundPitch(s, pitch);
            Raylib_cs.Raylib.PlaySound(s);
        }
        _voices[id] = v;
        return id;
    }

    // an alias no live voice holds, else the one started longest ago (it is cut)
    private int FreeAlias(ClipData d)
    {
        int oldest = 0;
        for (int i = 0; i < VoicesPerClip; i++)
        {
            int owner = d.Owners[i];
            if (owner == 0 || !AliasActive(d, i, owner)) { if (owner != 0) _voices.Remove(owner); d.Owners[i] = 0; return i; }
            if (owner < d.Owners[oldest]) oldest = i;
        }
        return oldest;
    }

    private bool AliasActive(ClipData d, int slot, int owner)
        => _voices.TryGetValue(owner, out var v) && (v.Paused || Raylib_cs.Raylib.IsSoundPlaying(d.Aliases[slot]));

    private static int FreeLoop(ClipData d)
    {
        for (int i = 0; i < d.Loops.Count; i++)
        {
            var ls = d.Loops[i];
            ls.FinishRelease();
            if (ls.Owner == 0 && !ls.Releasing) return i;
        }
        var added = new LoopStream(d.Pcm, d.Clip.SampleRate);
        if (!added.Valid)
        {
            Log.Warning($"audio: clip '{d.Clip.Name}' could not be played as a loop");
            return -1;
        }
        d.Loops.Add(added);
        return d.Loops.Count - 1;
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        var d = v.Data;
        if (v.Loop)
        {
            var ls = d.Loops[v.Slot];
            ls.Owner = 0;
            // a held loop is silent already; a playing one fades out over a few milliseconds rather than click
            if (v.Paused) Raylib_cs.Raylib.StopAudioStream(ls.Stream);
            else
            {
                ls.Release();
                _releasing.Add(ls);
            }
        }
        else if (d.Owners[v.Slot] == voice)
        {
            Raylib_cs.Raylib.StopSound(d.Aliases[v.Slot]);
            d.Owners[v.Slot] = 0;
        }
    }

    /// <inheritdoc />
    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused || !IsActive(voice)) return;
        v.Paused = true;
        if (v.Loop) Raylib_cs.Raylib.PauseAudioStream(v.Data.Loops[v.Slot].Stream);
        else Raylib_cs.Raylib.PauseSound(v.Data.Aliases[v.Slot]);
    }

    /// <inheritdoc />
    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.Loop) Raylib_cs.Raylib.ResumeAudioStream(v.Data.Loops[v.Slot].Stream);
        else Raylib_cs.Raylib.ResumeSound(v.Data.Aliases[v.Slot]);
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Loop) Raylib_cs.Raylib.SetAudioStreamVolume(v.Data.Loops[v.Slot].Stream, volume);
        else Raylib_cs.Raylib.SetSoundVolume(v.Data.Aliases[v.Slot], volume);
    }

    /// <inheritdoc />
    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Loop) Raylib_cs.Raylib.SetAudioStreamPitch(v.Data.Loops[v.Slot].Stream, pitch);
        else Raylib_cs.Raylib.SetSoundPitch(v.Data.Aliases[v.Slot], pitch);
    }

    /// <inheritdoc />
    public bool IsActive(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        if (v.Loop || v.Paused) return true;
        if (v.Data.Owners[v.Slot] == voice && Raylib_cs.Raylib.IsSoundPlaying(v.Data.Aliases[v.Slot])) return true;
        // ended: forget it so that its alias is free at once
        _voices.Remove(voice);
        if (v.Data.Owners[v.Slot] == voice) v.Data.Owners[v.Slot] = 0;
        return false;
    }

    /// <inheritdoc />
    public void SetMasterVolume(float volume)
    {
        if (Current == this) Raylib_cs.Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    /// <inheritdoc />
    public void StopAll()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
    }

    private bool Close()
    {
        StopAll();
        if (ReferenceEquals(Audio.Device, this)) Audio.Device = null!;
        var clips = _clips.Values.ToArray();
        _clips.Clear();
        _voices.Clear();
        _releasing.Clear();
        // miniaudio joins its audio thread on close, and that thread never returns from a sound server that
        // went away: close on a thread of its own and give up waiting after a while. The closure holds the
        // clips (and the loop callbacks raylib may still call) for as long as that thread lives.
        var closing = new Thread(() =>
        {
            Native.DetachAudioMixedProcessor((IntPtr)(delegate* unmanaged[Cdecl]<void*, uint, void>)&OnMixed);
            foreach (var d in clips)
            {
                for (int i = 1; i < d.Aliases.Count; i++) Raylib_cs.Raylib.UnloadSoundAlias(d.Aliases[i]);
                Raylib_cs.Raylib.UnloadSound(d.Sound);
                foreach (var ls in d.Loops) Raylib_cs.Raylib.UnloadAudioStream(ls.Stream);
            }
            Raylib_cs.Raylib.CloseAudioDevice();
        })
        { IsBackground = true, Name = "audio close" };
        var sw = Stopwatch.StartNew();
        closing.Start();
        var limit = _lost ? LostCloseTimeout : CloseTimeout;
        if (closing.Join(limit)) return true;
        _unfinishedClose = closing;
        Log.Warning($"audio: the sound device did not close within {sw.Elapsed.TotalSeconds:0.0} s (its sound server may have gone); it is left to the process exit");
        return false;
    }

    private static class Native
    {
        [DllImport("raylib", EntryPoint = "SetAudioStreamCallback")]
        public static extern void SetAudioStreamCallback(AudioStream stream, IntPtr callback);

        [DllImport("raylib", EntryPoint = "AttachAudioMixedProcessor")]
        public static extern void AttachAudioMixedProcessor(IntPtr processor);

        [DllImport("raylib", EntryPoint = "DetachAudioMixedProcessor")]
        public static extern void DetachAudioMixedProcessor(IntPtr processor);
    }

    // Without a sound card ALSA prints some thirty lines while miniaudio probes its devices; the one line
    // logged above says it all, so ALSA's error printer is muted for the probe (and restored after it).
    private static class AlsaQuiet
    {
        [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
        private static extern int SetHandler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);

        // ALSA calls it with variable arguments after these; they are not read
        [UnmanagedCallersOnly]
        private static void Ignore(byte* file, int line, byte* function, int err, byte* format) { }

        public static bool Begin()
        {
            if (!OperatingSystem.IsLinux()) return false;
            try { return SetHandler(&Ignore) == 0; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }

        public static void End() => SetHandler(null);
    }
}
