namespace SoleSalon.Engine;

/// <summary>
/// What a sound backend implements. A voice is one playing instance of a clip, named by an id above 0.
/// Every call comes from the game thread. Volumes are 0–1; the device applies the master volume on top of
/// each voice's own. A machine without sound may keep the <see cref="NullAudioDevice"/>.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Makes a clip ready to play (called before its first voice; calling it again is harmless).</summary>
    void Load(AudioClip clip);
    /// <summary>Starts a voice from the clip's beginning; returns its id, or 0 when no voice could start.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    /// <summary>Ends a voice; unknown or ended ids are ignored.</summary>
    void Stop(int voice);
    /// <summary>Holds a voice where it is.</summary>
    void Pause(int voice);
    /// <summary>Continues a held voice.</summary>
    void Resume(int voice);
    /// <summary>Changes a voice's own volume.</summary>
    void SetVolume(int voice, float volume);
    /// <summary>Changes a voice's pitch (1 = as recorded; 2 = an octave up and twice as fast).</summary>
    void SetPitch(int voice, float pitch);
    /// <summary>True until the voice has ended: while playing and while paused. A non-looping voice ends after its clip.</summary>
    bool IsActive(int voice);
    /// <summary>Sets the volume applied on top of every voice.</summary>
    void SetMasterVolume(float volume);
    /// <summary>Ends every voice.</summary>
    void StopAll();
}

/// <summary>
/// The device of a machine without sound (and of headless runs): plays nothing but keeps time like a real
/// one, so a voice is active until its clip's length (divided by its pitch) has passed in unscaled time,
/// holds its place while paused, and ends at once when stopped.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public float Volume, Pitch;
        public bool Loop, Paused;
        public float Played;   // clip seconds played up to SyncedAt
        public float SyncedAt; // unscaled time of the last sync
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private int _next;

    /// <summary>The master volume last set.</summary>
    public float MasterVolume { get; private set; } = 1f;

    /// <summary>Number of voices that have not ended.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (var id in _voices.Keys) if (IsActive(id)) n++;
            return n;
        }
    }

    /// <inheritdoc />
    public void Load(AudioClip clip) { }

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_voices.Count > 64) Prune();
        int id = ++_next;
        _voices[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop, SyncedAt = Time.UnscaledTime };
        return id;
    }

    /// <inheritdoc />
    public void Stop(int voice) => _voices.Remove(voice);

    /// <inheritdoc />
    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        Sync(v);
        v.Paused = true;
    }

    /// <inheritdoc />
    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.SyncedAt = Time.UnscaledTime;
        v.Paused = false;
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Volume = volume;
    }

    /// <inheritdoc />
    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Sync(v);
        v.Pitch = pitch;
    }

    /// <inheritdoc />
    public bool IsActive(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return false;
        if (v.Loop) return true;
        float played = v.Played + (v.Paused ? 0f : (Time.UnscaledTime - v.SyncedAt) * v.Pitch);
        // the host's clock is a float sum of frame steps: allow for its rounding at the end
        return played < v.Clip.Length - 1e-4f;
    }

    /// <summary>The voice's own volume (tests); −1 for an unknown voice.</summary>
    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : -1f;

    /// <inheritdoc />
    public void SetMasterVolume(float volume) => MasterVolume = volume;

    /// <inheritdoc />
    public void StopAll() => _voices.Clear();

    private static void Sync(Voice v)
    {
        if (!v.Paused) v.Played += (Time.UnscaledTime - v.SyncedAt) * v.Pitch;
        v.SyncedAt = Time.UnscaledTime;
    }

    private void Prune()
    {
        // one-shots are never asked about again: drop the ended ones
        var ended = new List<int>();
        foreach (var id in _voices.Keys) if (!IsActive(id)) ended.Add(id);
        foreach (var id in ended) _voices.Remove(id);
    }
}

/// <summary>One started sound, as recorded for tests and logs.</summary>
public readonly record struct AudioPlayRecord(string Clip, AudioSource? Source, int Frame);

/// <summary>The sound device in use and a record of what was played; each host has its own.</summary>
public static class Audio
{
    private sealed class State : IDisposable
    {
        public IAudioDevice Device = new NullAudioDevice();
        public readonly List<AudioPlayRecord> Played = new();
        public int RecordCapacity = 4096;
        public float Volume = 1f;

        // a host that goes leaves no voice playing
        public void Dispose() => Device.StopAll();
    }

    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>
    /// The device that plays voices; the window backend sets its own before the scene is built (voices of a
    /// replaced device are stopped). Null restores the silent <see cref="NullAudioDevice"/>.
    /// </summary>
    public static IAudioDevice Device
    {
        get => S.Device;
        set
        {
            var s = S;
            var next = value ?? new NullAudioDevice();
            if (ReferenceEquals(next, s.Device)) return;
            s.Device.StopAll();
            s.Device = next;
            next.SetMasterVolume(s.Volume);
        }
    }

    /// <summary>How many recent records <see cref="Played"/> keeps.</summary>
    public static int RecordCapacity { get => S.RecordCapacity; set => S.RecordCapacity = value; }

    /// <summary>Every sound started (by sources and one-shots), oldest first.</summary>
    public static IReadOnlyList<AudioPlayRecord> Played => S.Played;

    /// <summary>Forgets the record of played sounds.</summary>
    public static void ClearRecord() => S.Played.Clear();

    // the listener's volume, kept with the device it is applied to
    internal static float ListenerVolume
    {
        get => S.Volume;
        set
        {
            var s = S;
            s.Volume = value;
            s.Device.SetMasterVolume(value);
        }
    }

    internal static void Record(AudioClip clip, AudioSource? source)
    {
        var s = S;
        s.Played.Add(new AudioPlayRecord(clip.Name, source, Time.FrameCount));
        if (s.Played.Count > s.RecordCapacity) s.Played.RemoveRange(0, s.Played.Count - s.RecordCapacity);
    }
}

/// <summary>The ear of the scene: a global volume over every sound (each host has its own).</summary>
public static class AudioListener
{
    /// <summary>Global volume 0–1 (clamped); 0 silences every sound without stopping it.</summary>
    public static float Volume
    {
        get => Audio.ListenerVolume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the listener volume must be a number from 0 to 1");
            Audio.ListenerVolume = Math.Clamp(value, 0f, 1f);
        }
    }
}
