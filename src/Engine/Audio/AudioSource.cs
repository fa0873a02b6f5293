namespace SoleSalon.Engine;

/// <summary>
/// Plays a clip from a node through <see cref="Audio.Device"/>. Sound runs on unscaled time: a time scale of 0
/// does not hold it (pause it instead). Deactivating the node stops it; activating a node whose source has
/// <see cref="PlayOnAwake"/> plays it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _voice;
    private List<(int Voice, float Scale)> _oneShots = new();
    private bool _paused;

    /// <summary>The clip that <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether the clip starts over when it ends (takes effect at the next <see cref="Play"/>).</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the clip plays when the source becomes active (off by default: sounds built in code are played by name).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The source's volume 0–1 (clamped), applied at once to what it plays.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the volume must be a number from 0 to 1");
            _volume = Math.Clamp(value, 0f, 1f);
            var dev = Audio.Device;
            if (_voice != 0) dev.SetVolume(_voice, _volume);
            foreach (var (v, scale) in _oneShots) dev.SetVolume(v, _volume * scale);
        }
    }

    /// <summary>Playback speed and pitch (1 = as recorded), above 0 and at most 4.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!(value > 0f) || value > 4f) throw new ArgumentOutOfRangeException(nameof(value), value, "the pitch must be above 0 and at most 4");
            _pitch = value;
            var dev = Audio.Device;
            if (_voice != 0) dev.SetPitch(_voice, value);
            foreach (var (v, _) in _oneShots) dev.SetPitch(v, value);
        }
    }

    /// <summary>True while the clip or a one-shot of this source plays; false while paused and after the end.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_paused) return false;
            var dev = Audio.Device;
            if (_voice != 0 && dev.IsActive(_voice)) return true;
            foreach (var (v, _) in _oneShots) if (dev.IsActive(v)) return true;
            return false;
        }
    }

    /// <summary>True while paused with something left to play.</summary>
    public bool IsPaused => _paused && (Audio.Device.IsActive(_voice) || _oneShots.Exists(o => Audio.Device.IsActive(o.Voice)));

    /// <summary>Plays the clip from its start (restarting it when it plays); a paused one-shot goes on.</summary>
    public void Play()
    {
        if (!CanPlay(Clip, nameof(Play))) return;
        var dev = Audio.Device;
        if (_voice != 0) dev.Stop(_voice);
        dev.Load(Clip!);
        _voice = dev.Play(Clip!, _volume, _pitch, Loop);
        Audio.Record(Clip!, this);
        if (_paused) foreach (var (v, _) in _oneShots) dev.Resume(v);
        _paused = false;
    }

    /// <summary>Plays a clip once on top of whatever this source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, nameof(PlayOneShot))) return;
        var dev = Audio.Device;
        _oneShots.RemoveAll(o => !dev.IsActive(o.Voice));
        float scale = Math.Clamp(float.IsNaN(volumeScale) ? 1f : volumeScale, 0f, 1f);
        dev.Load(clip!);
        int id = dev.Play(clip!, _volume * scale, _pitch, false);
        if (id != 0)
        {
            _oneShots.Add((id, scale));
            if (_paused) dev.Pause(id);
        }
        Audio.Record(clip!, this);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        var dev = Audio.Device;
        if (_voice != 0) dev.Stop(_voice);
        foreach (var (v, _) in _oneShots) dev.Stop(v);
        _voice = 0;
        _oneShots.Clear();
        _paused = false;
    }

    /// <summary>Holds everything this source plays where it is.</summary>
    public void Pause()
    {
        if (_paused) return;
        var dev = Audio.Device;
        if (_voice != 0) dev.Pause(_voice);
        foreach (var (v, _) in _oneShots) dev.Pause(v);
        _paused = true;
    }

    /// <summary>Continues what <see cref="Pause"/> held.</summary>
    public void UnPause()
    {
        if (!_paused) return;
        var dev = Audio.Device;
        if (_voice != 0) dev.Resume(_voice);
        foreach (var (v, _) in _oneShots) dev.Resume(v);
        _paused = false;
    }

    private bool CanPlay(AudioClip? clip, string what)
    {
        if (clip == null)
        {
            Log.Warning($"AudioSource.{what} on {Node.GetPath()}: no clip to play");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource.{what} on {Node.GetPath()}: cannot play '{clip.Name}' from an inactive source");
            return false;
        }
        return true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Stop();

    /// <inheritdoc />
    protected internal override void OnCloned(Component source)
    {
        // voices belong to the original
        _voice = 0;
        _oneShots = new();
        _paused = false;
    }
}
