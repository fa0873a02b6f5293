namespace SoleSalon.Engine;

/// <summary>What a clip does when it reaches its end.</summary>
public enum WrapMode
{
    /// <summary>Stops, holding the last pose.</summary>
    Once,
    /// <summary>Starts over.</summary>
    Loop,
    /// <summary>Plays back and forth.</summary>
    PingPong,
    /// <summary>Keeps playing on its last pose (it never ends).</summary>
    ClampForever,
}

/// <summary>A named procedural animation: a pose over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip
{
    /// <summary>Creates a clip.</summary>
    public AnimationClip(string name, float length, PoseFunction pose, WrapMode wrapMode = WrapMode.Once)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(pose);
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' needs a positive length");
        Name = name;
        Length = length;
        Pose = pose;
        WrapMode = wrapMode;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }
    /// <summary>Seconds of one play.</summary>
    public float Length { get; }
    /// <summary>The pose over normalised time 0–1.</summary>
    public PoseFunction Pose { get; }
    /// <summary>What happens at the end.</summary>
    public WrapMode WrapMode { get; }
}

/// <summary>
/// Plays named clips one at a time (with an optional crossfade), and clips queued to follow the current one.
/// Runs in Update under scaled time; deactivating the node stops it and empties the queue.
/// </summary>
public sealed class ClipPlayer : Component
{
    private List<AnimationClip> _clips = new();
    private List<string> _queue = new();
    private AnimationClip? _current, _fading;
    private float _time, _fadingTime, _fade, _fadeLength;
    private PoseMixer? _mixer;

    /// <summary>The clip that <see cref="Play()"/> and <see cref="PlayAutomatically"/> play.</summary>
    public AnimationClip? DefaultClip { get; set; }
    /// <summary>Whether the default clip plays when the node becomes active (off by default).</summary>
    public bool PlayAutomatically { get; set; }
    /// <summary>Playback speed factor.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The clips known by name.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;
    /// <summary>The playing clip's name, or null.</summary>
    public string? CurrentClipName => _current?.Name;
    /// <summary>Seconds into the playing clip.</summary>
    public float Time => _time;
    /// <summary>Plays into the playing clip (1 = its end).</summary>
    public float NormalizedTime => _current == null ? 0f : _time / _current.Length;
    /// <summary>Clips waiting to play.</summary>
    public int QueuedCount => _queue.Count;

    /// <summary>True while a clip plays.</summary>
    public bool IsPlaying() => _current != null;

    /// <summary>True while the named clip plays (or fades out under a crossfade).</summary>
    public bool IsPlaying(string name) => _current?.Name == name || _fading?.Name == name;

    /// <summary>Adds a clip, replacing one of the same name; the first clip added becomes the default.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int i = _clips.FindIndex(c => c.Name == clip.Name);
        if (i >= 0) _clips[i] = clip;
        else _clips.Add(clip);
        DefaultClip ??= clip;
    }

    /// <summary>Adds a clip made of a name, length, pose and wrap mode.</summary>
    public AnimationClip AddClip(string name, float length, PoseFunction pose, WrapMode wrapMode = WrapMode.Once)
    {
        var clip = new AnimationClip(name, length, pose, wrapMode);
        AddClip(clip);
        return clip;
    }

    /// <summary>The clip of that name, or null.</summary>
    public AnimationClip? GetClip(string name) => _clips.Find(c => c.Name == name);

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play() => DefaultClip != null && Play(DefaultClip.Name);

    /// <summary>
    /// Plays the named clip at once, stopping the one playing; a clip that plays already goes on without
    /// rewinding. Queued clips stay queued. False (and a warning) for an unknown name.
    /// </summary>
    public bool Play(string name)
    {
        var clip = Known(name);
        if (clip == null) return false;
        _fading = null;
        if (_current == clip) return true;
        Start(clip);
        return true;
    }

    /// <summary>Plays the named clip once every clip before it has ended (at once when nothing plays).</summary>
    public void PlayQueued(string name)
    {
        if (Known(name) == null) return;
        if (_current == null && _queue.Count == 0) Start(GetClip(name)!);
        else _queue.Add(name);
    }

    /// <summary>Fades from the playing pose into the named clip over <paramref name="fadeLength"/> seconds.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        var clip = Known(name);
        if (clip == null || clip == _current) return;
        if (_current == null || fadeLength <= 0f) { _fading = null; Start(clip); return; }
        _fading = _current;
        _fadingTime = _time;
        _fade = 0f;
        _fadeLength = fadeLength;
        Start(clip);
    }

    /// <summary>Stops every clip and empties the queue; the nodes keep their pose.</summary>
    public void Stop()
    {
        _current = _fading = null;
        _queue.Clear();
        _time = 0f;
    }

    /// <summary>Stops the named clip if it plays (the queue then moves on).</summary>
    public void Stop(string name)
    {
        if (_fading?.Name == name) _fading = null;
        if (_current?.Name != name) return;
        _current = null;
        StartQueued();
    }

    private AnimationClip? Known(string name)
    {
        var clip = GetClip(name);
        if (clip == null) Log.Warning($"ClipPlayer on {Node.GetPath()}: no clip '{name}'");
        return clip;
    }

    private void Start(AnimationClip clip)
    {
        _current = clip;
        _time = 0f;
        Sample();
    }

    private void StartQueued()
    {
        while (_current == null && _queue.Count > 0)
        {
            var name = _queue[0];
            _queue.RemoveAt(0);
            if (GetClip(name) is { } clip) Start(clip);
        }
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (_current == null) { StartQueued(); return; }
        float dt = SoleSalon.Engine.Time.DeltaTime * Speed;
        _time += dt;
        if (_fading != null)
        {
            _fadingTime += dt;
            _fade += dt;
            if (_fade >= _fadeLength) _fading = null;
        }
        // frame steps summed in floats land a hair short of exact times
        if (_current.WrapMode == WrapMode.Once && _time >= _current.Length - 1e-5f)
        {
            // the last pose stays; what was queued starts at once
            _time = _current.Length;
            Sample();
            _current = null;
            _fading = null;
            StartQueued();
            return;
        }
        Sample();
    }

    private static float ClipTime(AnimationClip c, float seconds)
    {
        float n = seconds / c.Length;
        return c.WrapMode switch
        {
            WrapMode.Loop => n - MathF.Floor(n),
            WrapMode.PingPong => Mathf.PingPong(n, 1f),
            _ => Math.Clamp(n, 0f, 1f),
        };
    }

    private void Sample()
    {
        if (_current == null) return;
        _mixer ??= new PoseMixer(Node);
        if (_fading == null) _mixer.Apply(_current.Pose, ClipTime(_current, _time), null, 0f, 0f);
        else _mixer.Apply(_fading.Pose, ClipTime(_fading, _fadingTime), _current.Pose, ClipTime(_current, _time), _fade / _fadeLength);
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayAutomatically) Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Stop();

    /// <inheritdoc />
    protected internal override void OnCloned(Component source)
    {
        _mixer = null;
        _clips = new List<AnimationClip>(((ClipPlayer)source)._clips);
        _queue = new();
        _current = _fading = null;
        _time = 0f;
    }
}
