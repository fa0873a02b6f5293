using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The mouth of the sample test: its model takes the customer's skin tone and its sample is a patch of small
/// bubbles that the swab wipes off one by one.
/// </summary>
public class Mouth : Component
{
    /// <summary>The bubbles of the sample, the children of "Sample" in child order.</summary>
    public Node[] SampleBubbles = Array.Empty<Node>();

    /// <summary>Colours the model and sizes the bubbles.</summary>
    public void Init()
    {
    }

    /// <summary>The swab touched <paramref name="Bubble"/>: it is wiped off; enough wiped ends the test.</summary>
    public void RemoveBubbles(Node Bubble)
    {
    }
}
