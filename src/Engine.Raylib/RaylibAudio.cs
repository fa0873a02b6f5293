using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlWave = Raylib_cs.Wave;

namespace SoleSalon.Engine.Raylib;

/// <summary>
/// The sound device of the window backend: raylib's audio (miniaudio). One-shot voices play aliases of a
/// clip's sound (a few per clip, so a sound can overlap itself); looping voices play a music stream of the
/// clip, which loops without a gap and needs <see cref="Update"/> once per frame. On a machine without a
/// sound device <see cref="TryInit"/> fails fast and the engine keeps its silent device.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Aliases per clip: how many one-shots of one sound can overlap before the oldest is cut.</summary>
    public const int VoicesPerClip = 6;

    private sealed class ClipData
    {
        public required AudioClip Clip;
        public Sound Sound;
        public readonly List<Sound> Aliases = new();
        public readonly int[] Owners = new int[VoicesPerClip];
        public byte* Wav;
        public int WavLength;
        public readonly List<(Music Music, int Owner)> Streams = new();
    }

    private sealed class Voice
    {
        public required ClipData Data;
        public int Slot;          // alias index, or stream index when looping
        public bool Loop;
        public bool Paused;
    }

    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private int _next;
    private float _master = 1f;

    /// <summary>Whether the device started (sounds only load and play after a successful start).</summary>
    public bool IsReady { get; private set; }

    /// <summary>Clips loaded into the device.</summary>
    public int LoadedClips => _clips.Count;

    /// <summary>
    /// Starts raylib's audio device. On success this device becomes <see cref="Audio.Device"/> and true is
    /// returned; without a usable device one plain line is logged, the silent device stays and false is returned.
    /// </summary>
    public bool TryInit()
    {
        if (IsReady) return true;
        var sw = Stopwatch.StartNew();
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Info($"audio: no sound device could be opened ({sw.Elapsed.TotalMilliseconds:0} ms); the game runs silently");
            return false;
        }
        IsReady = true;
        Raylib_cs.Raylib.SetMasterVolume(_master);
        Audio.Device = this;
        Log.Info($"audio: device ready ({sw.Elapsed.TotalMilliseconds:0} ms)");
        return true;
    }

    /// <inheritdoc />
    public void Load(AudioClip clip) => Data(clip);

    private ClipData? Data(AudioClip clip)
    {
        if (!IsReady) return null;
        if (_clips.TryGetValue(clip, out var d)) return d;
        d = new ClipData { Clip = clip };
        // 16-bit mono PCM; raylib copies it into the sound's own buffer
        var pcm = new short[Math.Max(1, clip.SampleCount)];
        var src = clip.Samples.Span;
        for (int i = 0; i < src.Length; i++) pcm[i] = (short)MathF.Round(src[i] * 32767f);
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

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var d = Data(clip);
        if (d == null) return 0;
        int id = ++_next;
        var v = new Voice { Data = d, Loop = loop };
        if (loop)
        {
            v.Slot = FreeStream(d);
            if (v.Slot < 0) return 0;
            var m = d.Streams[v.Slot].Music;
            d.Streams[v.Slot] = (m, id);
            Raylib_cs.Raylib.SetMusicVolume(m, volume);
            Raylib_cs.Raylib.SetMusicPitch(m, pitch);
            Raylib_cs.Raylib.PlayMusicStream(m);
            // fill the first buffers now rather than a frame late
            Raylib_cs.Raylib.UpdateMusicStream(m);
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

    private int FreeStream(ClipData d)
    {
        for (int i = 0; i < d.Streams.Count; i++)
            if (d.Streams[i].Owner == 0) return i;
        if (d.Wav == null)
        {
            var wav = d.Clip.ToWav();
            // the stream decodes from this memory for as long as it lives
            d.Wav = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(d.Wav, wav.Length));
            d.WavLength = wav.Length;
        }
        Music m;
        fixed (byte* type = ".wav\0"u8) m = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)type, d.Wav, d.WavLength);
        if (!Raylib_cs.Raylib.IsMusicValid(m))
        {
            Log.Warning($"audio: clip '{d.Clip.Name}' could not be loaded as a loop");
            return -1;
        }
        m.Looping = true;
        d.Streams.Add((m, 0));
        return d.Streams.Count - 1;
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        var d = v.Data;
        if (v.Loop)
        {
            var (m, _) = d.Streams[v.Slot];
            Raylib_cs.Raylib.StopMusicStream(m);
            d.Streams[v.Slot] = (m, 0);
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
        if (v.Loop) Raylib_cs.Raylib.PauseMusicStream(v.Data.Streams[v.Slot].Music);
        else Raylib_cs.Raylib.PauseSound(v.Data.Aliases[v.Slot]);
    }

    /// <inheritdoc />
    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.Loop) Raylib_cs.Raylib.ResumeMusicStream(v.Data.Streams[v.Slot].Music);
        else Raylib_cs.Raylib.ResumeSound(v.Data.Aliases[v.Slot]);
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Loop) Raylib_cs.Raylib.SetMusicVolume(v.Data.Streams[v.Slot].Music, volume);
        else Raylib_cs.Raylib.SetSoundVolume(v.Data.Aliases[v.Slot], volume);
    }

    /// <inheritdoc />
    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.Loop) Raylib_cs.Raylib.SetMusicPitch(v.Data.Streams[v.Slot].Music, pitch);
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
        _master = Math.Clamp(volume, 0f, 1f);
        if (IsReady) Raylib_cs.Raylib.SetMasterVolume(_master);
    }

    /// <inheritdoc />
    public void StopAll()
    {
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
    }

    /// <summary>Keeps the looping voices' streams filled; call once per frame.</summary>
    public void Update()
    {
        if (!IsReady) return;
        foreach (var v in _voices.Values)
            if (v.Loop && !v.Paused) Raylib_cs.Raylib.UpdateMusicStream(v.Data.Streams[v.Slot].Music);
    }

    /// <summary>Stops every voice, frees every clip and closes the device; the engine returns to the silent device.</summary>
    public void Shutdown()
    {
        if (!IsReady) return;
        StopAll();
        if (ReferenceEquals(Audio.Device, this)) Audio.Device = null!;
        foreach (var d in _clips.Values)
        {
            for (int i = 1; i < d.Aliases.Count; i++) Raylib_cs.Raylib.UnloadSoundAlias(d.Aliases[i]);
            Raylib_cs.Raylib.UnloadSound(d.Sound);
            foreach (var (m, _) in d.Streams) Raylib_cs.Raylib.UnloadMusicStream(m);
            if (d.Wav != null) NativeMemory.Free(d.Wav);
            d.Wav = null;
        }
        _clips.Clear();
        _voices.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        IsReady = false;
    }

    /// <summary>Same as <see cref="Shutdown"/>.</summary>
    public void Dispose() => Shutdown();
}
