using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The salon's background music: the sound node's own loop, played quietly from the salon's first frame and
/// under the same listener volume as every other sound (the settings' sound switch). While a held tool's loop
/// plays (a looping tool sound), the music dips so that the tool is heard, and comes back when it stops. It
/// holds while the game is paused (time stands still) and goes on where it was.
/// </summary>
public class BackgroundMusic : Component
{
    /// <summary>The music's volume.</summary>
    public const float Volume = 0.3f;
    /// <summary>Its volume while a tool's loop plays.</summary>
    public const float DuckedVolume = 0.1f;
    /// <summary>Seconds the dip takes.</summary>
    public const float DuckSeconds = 0.35f;
    /// <summary>Seconds the music takes to come back.</summary>
    public const float RiseSeconds = 1.2f;

    private AudioSource? _music;
    private readonly List<AudioSource> _toolLoops = new();
    private bool _started;

    /// <summary>True while a tool's loop plays and the music is (or is going) down.</summary>
    public bool Ducking { get; private set; }

    /// <inheritdoc />
    protected override void Start()
    {
        _music = GetComponent<AudioSource>();
        if (_music == null) { Log.Warning($"{Node.GetPath()}: no music source"); return; }
        var children = Node.Children;
        for (int i = SoundManager.ToolSoundStart; i < children.Count; i++)
            if (children[i].GetComponent<AudioSource>() is { Loop: true } loop) _toolLoops.Add(loop);
        _music.Volume = Volume;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_music == null) return;
        // the first frame: every Start has run, so the sound switch already holds the listener's volume
        if (!_started)
        {
            _started = true;
            _music.Play();
            Log.Info("music: " + (_music.Clip?.Name ?? "none"));
        }

        // the game's pause (time stands still) holds the music as it holds the other sounds
        if (Time.TimeScale == 0f) { _music.Pause(); return; }
        _music.UnPause();

        Ducking = false;
        foreach (var loop in _toolLoops)
            if (loop.IsPlaying) { Ducking = true; break; }
        float target = Ducking ? DuckedVolume : Volume;
        float step = (Volume - DuckedVolume) / (Ducking ? DuckSeconds : RiseSeconds) * Time.UnscaledDeltaTime;
        float v = _music.Volume;
        if (v != target) _music.Volume = v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);
    }
}
