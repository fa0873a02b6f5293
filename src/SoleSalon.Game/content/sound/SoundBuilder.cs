using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Builds the sound node: one child per sound, named as the sound, each with an audio source playing a clip
/// synthesised for it, and a background-music source on the node itself that <see cref="BackgroundMusic"/> plays. The first
/// <see cref="SoundManager.ToolSoundStart"/> children are the salon's own sounds (panels, customers,
/// rewards, the peeled film the player pulls by hand); the tool sounds follow, so that putting a tool away
/// can stop them all at once.
/// </summary>
public static class SoundBuilder
{
    /// <summary>The sound node's name.</summary>
    public const string NodeName = "SoundManager";

    /// <summary>
    /// The sounds before the tool sounds, in child order. "peel_lotion" belongs here: the area plays it while
    /// the player pulls the film with no tool held, and no put-away should cut it.
    /// </summary>
    public static readonly string[] SalonSounds =
    {
        "vip_customer_enter", "end_treatment", "tool_success", "end_level_success", "bills_add_to_ bar",
        "counter_loop", "day_complete", "new_item_unlock", "add_decoration", "new_decoration",
        "new_item_add_to_tools", "vip_end_treatment", "costumer_end_treatment_gan_gam_style_dance",
        "costumer_end_treatment_generic", "user_didnt_press_RV_man2", "user_didnt_press_RV_woman", "peel_lotion",
    };

    /// <summary>The tool sounds (the loops a held tool plays and the contact sounds of the tools), in child order after <see cref="SalonSounds"/>.</summary>
    public static readonly string[] ToolSounds = BuildToolSoundNames();

    /// <summary>The sounds that loop until stopped.</summary>
    public static readonly IReadOnlySet<string> LoopSounds = new HashSet<string>
    {
        "counter_loop", "rub_lotion", "electric_nail_polish_loop", "spray_loop", "dig_blister_loop", "soap_loop",
        ToolCtrl.PullSound,
    };

    /// <summary>Every sound in child order.</summary>
    public static IEnumerable<string> AllSounds => SalonSounds.Concat(ToolSounds);

    // clips are immutable: synthesise them once per process, not once per scene build
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> _clips = new(MakeClips);
    private static readonly Lazy<AudioClip> _bgm = new(() => SoundRecipes.Bgm().ToClip("bgm"));

    /// <summary>The clip of every sound by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> Clips => _clips.Value;

    /// <summary>
    /// Starts synthesising the clips on a worker thread (pure arithmetic, about a fifth of a second), so that
    /// the salon's first build finds them ready; a build that comes first waits for the same work.
    /// </summary>
    public static Task PrepareInBackground() => Task.Run(() => { _ = _clips.Value; _ = _bgm.Value; });

    /// <summary>Creates the sound node (with <see cref="SoundManager"/> and <see cref="GameHapticManager"/>) under a parent or as a root.</summary>
    public static Node Build(Node? parent = null)
    {
        var node = new Node(NodeName, parent);
        var bgm = node.AddComponent<AudioSource>();
        bgm.Clip = _bgm.Value;
        bgm.Loop = true;
        bgm.Volume = BackgroundMusic.Volume;
        foreach (var name in AllSounds)
        {
            var child = new Node(name, node);
            var src = child.AddComponent<AudioSource>();
            src.Clip = Clips[name];
            src.Loop = LoopSounds.Contains(name);
            // loops sit under the one-shots so that a held tool does not drown the rewards
            src.Volume = src.Loop ? 0.6f : 0.85f;
        }
        node.AddComponent<SoundManager>();
        node.AddComponent<GameHapticManager>();
        node.AddComponent<BackgroundMusic>();
        return node;
    }

    private static string[] BuildToolSoundNames()
    {
        var names = new List<string> { "rub_lotion", "electric_nail_polish_loop", "spray_loop", "dig_blister_loop" };
        for (int i = 0; i < 12; i++) names.Add("dry_skin_knike_" + i);
        names.AddRange(new[] { "cut_blister", "peel_dry_skin", "clipper", "tweezers", "black_nail_peel", "soap_loop", "scissors" });
        // the plate creaking off the nail while the pliers pull it
        names.Add(ToolCtrl.PullSound);
        return names.ToArray();
    }

    private static IReadOnlyDictionary<string, AudioClip> MakeClips()
    {
        var d = new Dictionary<string, AudioClip>();
        foreach (var name in AllSounds) d[name] = SoundRecipes.For(name).ToClip(name);
        return d;
    }
}
