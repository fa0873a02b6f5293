using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The mouth of the sample test: its model takes the customer's skin tone and its sample is a patch of small
/// bubbles that the swab wipes off one by one.
/// </summary>
public class Mouth : Component
{
    /// <summary>How many hidden bubbles make the sample: the test ends when this many are wiped.</summary>
    public const int BubblesToFinish = 24;
    /// <summary>The smallest and largest scale a bubble is given.</summary>
    public const float BubbleScaleMin = 0.005f, BubbleScaleMax = 0.012f;

    /// <summary>The bubbles of the sample, the children of "Sample" in child order.</summary>
    public Node[] SampleBubbles = Array.Empty<Node>();

    // the sample is taken once: later touches in the same frame or after it do not close the test again
    private bool _taken;

    /// <summary>Colours the model and sizes the bubbles.</summary>
    public void Init()
    {
        var gm = GameManager._GameManager;
        var skin = gm == null ? null : SkinMaterial(gm, gm.PeopleColor);
        if (Node.Find("Model") is { } model)
        {
            if (skin != null)
                foreach (var part in model.Children)
                    if (part.GetComponent<MeshRenderer>() is { } r) r.SharedMaterial = skin;
        }
        else Log.Warning($"{Node.GetPath()}: no Model child; the mouth keeps its colour");

        var sample = Node.Find("Sample");
        if (sample == null) Log.Warning($"{Node.GetPath()}: no Sample child; the test cannot end");
        SampleBubbles = sample?.Children.ToArray() ?? Array.Empty<Node>();
        foreach (var bubble in SampleBubbles)
            bubble.Transform.LocalScale = new Vector3(GameRandom.Range(BubbleScaleMin, BubbleScaleMax));
        _taken = false;
    }

    /// <summary>The body material of a skin tone (0 white, 1 yellow, 2 black); none for any other value.</summary>
    public static Material? SkinMaterial(GameManager gm, int peopleColor) => peopleColor switch
    {
        0 => gm.People_White,
        1 => gm.People_Yellow,
        2 => gm.People_Black,
        _ => null,
    };

    /// <summary>How many of the sample's bubbles are hidden.</summary>
    public int HiddenBubbles()
    {
        int hidden = 0;
        foreach (var b in SampleBubbles)
            if (b == null || b.IsDestroyed || !b.ActiveSelf) hidden++;
        return hidden;
    }

    /// <summary>The swab touched <paramref name="Bubble"/>: it is wiped off; enough wiped ends the test.</summary>
    public void RemoveBubbles(Node Bubble)
    {
        foreach (var b in SampleBubbles)
            if (b == Bubble && b.ActiveSelf) b.SetActive(false);
        int hidden = HiddenBubbles();
        if (hidden < BubblesToFinish || _taken) return;

        _taken = true;
        Log.Info($"mouth sample taken: {hidden} bubbles wiped");
        Node.Find("Sample")?.SetActive(false);
        if (Node.Find("FinishEffect")?.GetComponent<ParticleSystem>() is { } effect) effect.Play();
        else Log.Warning($"{Node.GetPath()}: no FinishEffect to play");
        GameManager._GameManager?.Finish_Mouth();
    }
}
