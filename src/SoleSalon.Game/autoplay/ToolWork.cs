using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// What the built-in player does with the tools that work by touch rather than by painting: it clips each
/// nail piece it sees, puts the corn knife on the corn and swipes until the corn is out, nips and pulls each
/// gray piece, rubs the soap in and out of the fungus until the foam is full and rinses bubble after bubble,
/// cuts the inflamed nail and pulls it once it has bent, sticks the tattoo on and sprays the perfume.
/// </summary>
internal static class ToolWork
{
    // the kinds of area a tool works by touch, not by painting
    private static readonly DiseaseType[] TouchKinds =
    {
        DiseaseType.NailChaos, DiseaseType.GrayNail, DiseaseType.FootCorn, DiseaseType.Fungus, DiseaseType.NailInflammation, DiseaseType.Stink,
    };

    /// <summary>True for an area that a painting tool or the bare finger works (the tattoo only once its paper is on).</summary>
    public static bool IsPainted(CountArea area) =>
        !TouchKinds.Contains(area._DiseaseType) && !(area._DiseaseType == DiseaseType.PaintTattoo && !PaperOn(area));

    /// <summary>
    /// The gesture for a touch tool on the areas in view; null when the tool paints (the strokes do) or has
    /// nothing of its own in view (<paramref name="waitingFor"/> then says what).
    /// </summary>
    public static IEnumerable<HandFrame>? Script(ToolType tool, Node held, IReadOnlyList<CountArea> areas, out string? waitingFor)
    {
        waitingFor = null;
        var frames = Frames(tool, held, areas, out waitingFor);
        return frames == null ? null : WhileHeld(frames, held);
    }

    // the hand lets go as soon as the tool is no longer in it (the game put it away): it picks it up again next
    private static IEnumerable<HandFrame> WhileHeld(IEnumerable<HandFrame> frames, Node held)
    {
        var last = new HandFrame(new Vector2(-1f, -1f), false);
        foreach (var f in frames)
        {
            if (!held.ActiveInHierarchy)
            {
                yield return last with { Down = false };
                yield break;
            }
            last = f;
            yield return f;
        }
    }

    private static IEnumerable<HandFrame>? Frames(ToolType tool, Node held, IReadOnlyList<CountArea> areas, out string? waitingFor)
    {
        waitingFor = null;
        CountArea? Of(DiseaseType kind) => areas.FirstOrDefault(a => a._DiseaseType == kind);
        var hand = new ToolHand(held);
        switch (tool)
        {
            case ToolType.NailClippers when Of(DiseaseType.NailChaos) is { } chaos:
                return Clip(hand, chaos);
            case ToolType.FootCorn_Knife when Of(DiseaseType.FootCorn) is { } corn:
                return DigCorn(hand, corn);
            case ToolType.Pliers when Of(DiseaseType.GrayNail) is { } gray:
                return PullGrayNails(hand, gray);
            case ToolType.Soap when Of(DiseaseType.Fungus) is { } fungus:
                return Soap(hand, fungus);
            case ToolType.WashTool when Of(DiseaseType.Fungus) is { } foam && FoamFull(foam):
                return Rinse(hand, foam);
            case ToolType.Scissors when Of(DiseaseType.NailInflammation) is { } inflamed:
                return Cut(hand, inflamed);
            case ToolType.Tweezers when Of(DiseaseType.NailInflammation) is { } bent:
                return PullInflamedNail(hand, bent);
            case ToolType.Tattoo when areas.FirstOrDefault(a => a._DiseaseType == DiseaseType.PaintTattoo && !PaperOn(a)) is { } tattoo:
                return Stick(hand, tattoo);
            case ToolType.Perfume when Of(DiseaseType.Stink) is { } smell:
                return Spray(hand, smell);
            case ToolType.NailClippers or ToolType.FootCorn_Knife or ToolType.Pliers or ToolType.Soap or ToolType.Scissors
                or ToolType.Tweezers or ToolType.Tattoo or ToolType.Perfume:
                waitingFor = $"something in view for the {tool} to work on";
                return null;
            default:
                return null;
        }
    }

    // ---- the clippers: one visible nail piece after the other ----

    private static IEnumerable<HandFrame> Clip(ToolHand hand, CountArea chaos)
    {
        foreach (var f in hand.Grab()) yield return f;
        var tried = new Dictionary<Node, int>();
        while (Nearest(hand, StandingPieces(chaos).Where(p => tried.GetValueOrDefault(p) < 2)) is { } piece)
        {
            tried[piece] = tried.GetValueOrDefault(piece) + 1;
            foreach (var f in hand.Aim(() => Standing(piece) ? ToolHand.Middle(piece) : null)) yield return f;
            // the cut shows as the piece starting to fall
            foreach (var f in hand.Hold(3, () => !Standing(piece))) yield return f;
        }
        yield return hand.Release();
    }

    // the pieces still on the nails: shown and not falling away
    private static IEnumerable<Node> StandingPieces(CountArea chaos) =>
        chaos.Node.ActiveInHierarchy ? chaos.Node.Children.Where(Standing) : Enumerable.Empty<Node>();

    private static bool Standing(Node piece) => piece.ActiveInHierarchy && !Tweens.IsTweening(piece.Transform);

    // ---- the corn knife: onto the corn, then up and down until it is out ----

    private static IEnumerable<HandFrame> DigCorn(ToolHand hand, CountArea corn)
    {
        bool Out() => !corn.Node.ActiveInHierarchy;
        foreach (var f in hand.Grab()) yield return f;
        foreach (var f in hand.Aim(() => Out() ? null : ToolHand.Middle(corn.Node))) yield return f;
        // the knife catches the corn as it passes over it, and from then on every swipe digs
        foreach (var f in hand.Swipe(Out, 300)) yield return f;
        yield return hand.Release();
    }

    // ---- the pliers: nip a gray piece, pull while it is caught, the next one ----

    private static IEnumerable<HandFrame> PullGrayNails(ToolHand hand, CountArea gray)
    {
        List<Node> Left() => gray.Node.ActiveInHierarchy ? gray.Node.Children.Where(p => p.ActiveInHierarchy).ToList() : new List<Node>();
        foreach (var f in hand.Grab()) yield return f;
        var tried = new Dictionary<Node, int>();
        while (Nearest(hand, Left().Where(p => tried.GetValueOrDefault(p) < 2)) is { } piece)
        {
            tried[piece] = tried.GetValueOrDefault(piece) + 1;
            int before = Left().Count;
            foreach (var f in hand.Aim(() => piece.ActiveInHierarchy ? ToolHand.Middle(piece) : null)) yield return f;
            // caught, the piece peels with the movement; whichever piece the jaws took, one fewer is left
            foreach (var f in hand.Swipe(() => Left().Count < before, 240)) yield return f;
        }
        yield return hand.Release();
    }

    // ---- the soap: in and out of the fungus, each touch foams more ----

    private static IEnumerable<HandFrame> Soap(ToolHand hand, CountArea fungus)
    {
        bool Full() => FoamFull(fungus) || !fungus.Node.ActiveInHierarchy;
        foreach (var f in hand.Grab()) yield return f;
        for (int k = 0; k < 48 && !Full(); k++)
        {
            var centre = ToolHand.Middle(Patch(fungus));
            foreach (var f in hand.Aim(() => Full() ? null : centre, 40)) yield return f;
            // out past the patch's rim (and the soap's own size), each time on another side
            float a = k * 2.4f;
            var away = centre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * (Radius(Patch(fungus)) + 0.014f);
            foreach (var f in hand.Aim(() => Full() ? null : away, 40)) yield return f;
        }
        yield return hand.Release();
    }

    // the fungus patch: the area's last child, shown until the foam is full
    private static Node Patch(CountArea fungus) => fungus.Node.Children.Count > 0 ? fungus.Node.Children[^1] : fungus.Node;

    private static bool FoamFull(CountArea fungus) => fungus.Node.Children.Count > 1 && !fungus.Node.Children[^1].ActiveSelf;

    private static float Radius(Node node)
    {
        var r = node.GetComponentsInChildren<MeshRenderer>().Where(m => m.Mesh != null).Select(m => m.WorldBounds.Extents).ToList();
        return r.Count == 0 ? 0.01f : r.Max(e => MathF.Max(e.X, e.Y));
    }

    // ---- the rinser: over the bubbles, nearest first ----

    private static IEnumerable<HandFrame> Rinse(ToolHand hand, CountArea foam)
    {
        List<Node> Bubbles() => foam.Node.ActiveInHierarchy && FoamFull(foam)
            ? foam.Node.Children.Take(foam.Node.Children.Count - 1).Where(b => b.ActiveSelf).ToList()
            : new List<Node>();
        // the foam is not full yet: the soap comes first
        if (Bubbles().Count == 0) yield break;
        foreach (var f in hand.Grab()) yield return f;
        var tried = new Dictionary<Node, int>();
        for (int legs = 0; legs < 600 && Nearest(hand, Bubbles().Where(b => tried.GetValueOrDefault(b) < 2)) is { } bubble; legs++)
        {
            tried[bubble] = tried.GetValueOrDefault(bubble) + 1;
            foreach (var f in hand.Aim(() => bubble.ActiveSelf ? bubble.Transform.Position : null, 30)) yield return f;
            foreach (var f in hand.Hold(2, () => !bubble.ActiveSelf)) yield return f;
        }
        yield return hand.Release();
    }

    // ---- the inflamed nail: cut with the scissors, pulled with the tweezers once it has bent ----

    // the nail of the inflamed toe: the shown toe's nail under "脚趾"
    private static Node? InflamedNail(CountArea area) =>
        area.Node.Find("脚趾")?.Children.Where(t => t.ActiveSelf).SelectMany(t => t.Children)
            .FirstOrDefault(n => n.ActiveSelf && n.GetComponent<MeshRenderer>() != null);

    private static IEnumerable<HandFrame> Cut(ToolHand hand, CountArea area)
    {
        if (InflamedNail(area) is not { } nail) yield break;
        foreach (var f in hand.Grab()) yield return f;
        foreach (var f in hand.Aim(() => nail.ActiveInHierarchy ? ToolHand.Middle(nail) : null)) yield return f;
        // the cut nail bends for a second; the scissors stay until the bar moves on
        foreach (var f in hand.Hold(40)) yield return f;
        yield return hand.Release();
    }

    private static IEnumerable<HandFrame> PullInflamedNail(ToolHand hand, CountArea area)
    {
        if (InflamedNail(area) is not { } nail) yield break;
        bool Out() => !nail.ActiveInHierarchy;
        foreach (var f in hand.Grab()) yield return f;
        foreach (var f in hand.Aim(() => Out() ? null : ToolHand.Middle(nail))) yield return f;
        foreach (var f in hand.Swipe(Out, 300)) yield return f;
        yield return hand.Release();
    }

    // ---- the tattoo sticker goes on by touch; its paper is peeled with the bare finger (a painted stroke) ----

    private static bool PaperOn(CountArea tattoo) => tattoo.Node.Find("Plane") is { ActiveSelf: true };

    private static IEnumerable<HandFrame> Stick(ToolHand hand, CountArea tattoo)
    {
        var mark = tattoo.Node.Find("Tip") is { ActiveSelf: true } tip ? tip : tattoo.Node;
        foreach (var f in hand.Grab()) yield return f;
        foreach (var f in hand.Aim(() => PaperOn(tattoo) ? null : ToolHand.Middle(mark))) yield return f;
        foreach (var f in hand.Hold(4, () => PaperOn(tattoo))) yield return f;
        yield return hand.Release();
    }

    // ---- the perfume: a press sprays; the smell then clears by itself ----

    private static IEnumerable<HandFrame> Spray(ToolHand hand, CountArea smell)
    {
        foreach (var f in hand.Grab()) yield return f;
        foreach (var f in hand.Hold(20)) yield return f;
        yield return hand.Release();
        // the player watches the fragrance rise before pressing again
        for (int i = 0; i < 60 && !smell.CleanDone; i++) yield return hand.Release();
    }

    // the node nearest the tool's tip on screen
    private static Node? Nearest(ToolHand hand, IEnumerable<Node> nodes)
    {
        var tip = hand.Tip;
        if (ScreenReading.Project(tip) is not { } seen) return nodes.FirstOrDefault();
        Node? best = null;
        float bestD = float.MaxValue;
        foreach (var n in nodes)
        {
            if (ToolHand.AtDepth(ToolHand.Middle(n), tip.Z) is not { } at) continue;
            float d = Vector2.DistanceSquared(at, seen);
            if (d < bestD) { bestD = d; best = n; }
        }
        return best;
    }
}
