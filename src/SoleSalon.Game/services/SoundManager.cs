using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Plays, stops and queries the salon's sounds by the names of the sound node's children; pauses and
/// resumes them all; stops the tool sounds (the children from <see cref="ToolSoundStart"/> on). Every sound
/// started is logged ("sound: NAME", "sound loop: NAME"), and so is every loop stopped while it played
/// ("sound stop: NAME"), so that a run can be checked against what was heard.
/// </summary>
public class SoundManager : Component
{
    /// <summary>Index of the first tool sound among the sound node's children.</summary>
    public const int ToolSoundStart = 17;

    private static readonly HostSingle<SoundManager> _single = new();

    /// <summary>The host's single instance, set on the component's first frame.</summary>
    public static SoundManager _SoundManager { get => _single.Value!; set => _single.Value = value; }

    /// <summary>The background-music source on the sound node itself.</summary>
    public AudioSource? BgmAudioSource;

    private readonly Dictionary<string, AudioSource> _byName = new();

    /// <inheritdoc />
    protected override void Awake()
    {
        BgmAudioSource = GetComponent<AudioSource>();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _SoundManager = this;
    }

    /// <summary>Plays the named sound unless it is playing already (a playing sound is not restarted).</summary>
    public void PlaySound(string SoundName)
    {
        var src = Source(SoundName);
        if (src == null || src.IsPlaying) return;
        Start(src, SoundName);
    }

    /// <summary>Plays the given audio source.</summary>
    public void PlaySound(AudioSource _AudioSource)
    {
        if (_AudioSource == null) { Log.Warning("SoundManager.PlaySound: no audio source given"); return; }
        Start(_AudioSource, _AudioSource.Node.Name);
    }

    /// <summary>Stops the named sound.</summary>
    public void StopSound(string SoundName)
    {
        var src = Source(SoundName);
        if (src != null) Stop(src, SoundName);
    }

    /// <summary>True while the named sound plays.</summary>
    public bool GetSoundState(string SoundName) => Source(SoundName)?.IsPlaying ?? false;

    /// <summary>Stops every tool sound (the children from index 17 to the last).</summary>
    public void StopToolSound()
    {
        var children = Node.Children;
        for (int i = ToolSoundStart; i < children.Count; i++)
        {
            var src = children[i].GetComponent<AudioSource>();
            if (src != null) Stop(src, children[i].Name);
        }
    }

    /// <summary>Stops the tool sounds, then holds every other sound where it is.</summary>
    public void MusicPause()
    {
        StopToolSound();
        foreach (var child in Node.Children) child.GetComponent<AudioSource>()?.Pause();
    }

    /// <summary>Continues every sound that <see cref="MusicPause"/> held.</summary>
    public void MusicUnPause()
    {
        foreach (var child in Node.Children) child.GetComponent<AudioSource>()?.UnPause();
    }

    /// <summary>Does nothing: buttons give a haptic, not a sound.</summary>
    public void PlayButtonSound()
    {
    }

    private static void Start(AudioSource src, string name)
    {
        src.Play();
        Log.Info((src.Loop ? "sound loop: " : "sound: ") + name);
    }

    private static void Stop(AudioSource src, string name)
    {
        if (src.Loop && src.IsPlaying) Log.Info("sound stop: " + name);
        src.Stop();
    }

    private AudioSource? Source(string name)
    {
        if (name == null) { Log.Warning("SoundManager: no sound name given"); return null; }
        if (_byName.TryGetValue(name, out var src) && !src.IsDestroyed && src.Node.Parent == Node) return src;
        src = Node.Find(name)?.GetComponent<AudioSource>();
        if (src == null)
        {
            Log.Warning($"SoundManager: no sound named '{name}'");
            return null;
        }
        _byName[name] = src;
        return src;
    }
}
