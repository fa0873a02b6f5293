using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Plays, stops and queries the salon's sounds by the names of the sound node's children; pauses and
/// resumes them all; stops the tool sounds (the children from <see cref="ToolSoundStart"/> on).
/// </summary>
public class SoundManager : Component
{
    /// <summary>Index of the first tool sound among the sound node's children.</summary>
    public const int ToolSoundStart = 17;

    /// <summary>The single instance, set on the component's first frame.</summary>
    public static SoundManager _SoundManager = null!;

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
        src.Play();
    }

    /// <summary>Plays the given audio source.</summary>
    public void PlaySound(AudioSource _AudioSource)
    {
        if (_AudioSource == null) { Log.Warning("SoundManager.PlaySound: no audio source given"); return; }
        _AudioSource.Play();
    }

    /// <summary>Stops the named sound.</summary>
    public void StopSound(string SoundName) => Source(SoundName)?.Stop();

    /// <summary>True while the named sound plays.</summary>
    public bool GetSoundState(string SoundName) => Source(SoundName)?.IsPlaying ?? false;

    /// <summary>Stops every tool sound (the children from index 17 to the last).</summary>
    public void StopToolSound()
    {
        var children = Node.Children;
        for (int i = ToolSoundStart; i < children.Count; i++) children[i].GetComponent<AudioSource>()?.Stop();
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
