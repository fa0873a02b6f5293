using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The tutorial's guide hand: a clip player moves it over the foot; while the circle plays, the hand's
/// picture keeps upright however the clip turns the arm that carries it.
/// </summary>
public class AnimTuto : Component
{
    /// <summary>The circling clip.</summary>
    public const string Circle = "Tuto_Circle";
    /// <summary>The up-and-down clip.</summary>
    public const string UpDown = "Tuto_UpDown";
    /// <summary>The right-and-left clip.</summary>
    public const string RightLeft = "Tuto_RightLeft";

    /// <summary>The hand picture's node (scene value).</summary>
    public Node? img;
    /// <summary>The clip player with the three clips (scene value).</summary>
    public ClipPlayer? anim;
    /// <summary>Set while the circle plays: the picture's world rotation is reset every frame.</summary>
    public bool shouldKeep;

    // asked to show before its first frame: the first frame then leaves it on
    private bool _shown;

    /// <summary>Marks the hand as asked for, so that its first frame does not hide it.</summary>
    public void MarkShown()
    {
        _shown = true;
        SetPictureShown(true);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        // until its first frame decides, a hand nobody asked for draws nothing
        if (!_shown) SetPictureShown(false);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // the hand starts hidden, unless it was called up in the very frame it first became active
        if (!_shown) Node.SetActive(false);
        SetPictureShown(true);
    }

    private void SetPictureShown(bool shown)
    {
        if (img?.GetComponent<Image>() is { } picture) picture.Enabled = shown;
    }

    /// <summary>Plays one of the three clips; the circle keeps the picture upright.</summary>
    public void Play(string clip)
    {
        if (clip == Circle) shouldKeep = true;
        if (anim == null) Log.Warning("AnimTuto: no clip player");
        else anim.Play(clip);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (shouldKeep && img != null) img.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>Stops the clip, lets the picture turn again and hides the hand.</summary>
    public void Stop()
    {
        anim?.Stop();
        shouldKeep = false;
        Node.SetActive(false);
    }
}
