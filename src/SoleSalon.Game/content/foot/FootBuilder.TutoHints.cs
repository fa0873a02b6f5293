using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the tutorial's hint rings of the foot template: one over each toe's overgrown nail, over each gray plate and
// each nail to buff, and over the corn; the areas show them at set-up in the tutorial, and each ring goes by
// itself once its work is done (TutoHint)
public static partial class FootBuilder
{
    // how many of the uneven nails' pieces each toe has, big toe first (in the order they are built)
    private static readonly int[] ChaosPiecesPerToe = { 7, 4, 4, 4, 4 };

    private static void BuildTutoHints(Node root, Node up)
    {
        var hints = new Node("TutoHints", root);
        var white = new Material("TutoHintRing", Color.White) { Mode = RenderMode.Unlit };
        var coral = new Material("TutoHintRim", CanvasBuilder.Coral) { Mode = RenderMode.Unlit };
        Node Ring(string name, float radius)
        {
            var n = new Node(name, hints);
            ToolsParts.Add(n, "Ring", ToolsParts.Disc(radius, 0.76f, 32), white, Vector3.Zero);
            ToolsParts.Add(n, "Rim", ToolsParts.Disc(radius * 1.1f, 0.9f, 32), coral, new Vector3(0f, 0f, 0.0004f));
            n.SetActive(false);
            return n;
        }
        TutoHint Hint(Node ring, Node target, Vector3 point, CountArea area, params Node[] hideWith)
        {
            var h = ring.AddComponent<TutoHint>();
            h.Target = target;
            h.Point = point;
            h.Area = area;
            h.HideWith = hideWith;
            return h;
        }

        // the uneven nails: a ring per toe over its pieces, gone with the last of them
        var chaos = up.Find("指甲不齐")!.GetComponent<CountArea>()!;
        var pieces = chaos.Node.Children.ToList();
        var chaosTips = new List<Node>();
        for (int t = 0, first = 0; t < ChaosPiecesPerToe.Length; first += ChaosPiecesPerToe[t], t++)
        {
            var toe = pieces.Skip(first).Take(ChaosPiecesPerToe[t]).ToArray();
            var ring = Ring("Chaos" + t, t == 0 ? 0.02f : 0.014f);
            Hint(ring, chaos.Node, toe.Select(p => CentreIn(chaos.Node, p)).Aggregate(Vector3.Zero, (a, b) => a + b) / toe.Length, chaos, toe);
            chaosTips.Add(ring);
        }
        chaos.ChaosNailsTips = chaosTips.ToArray();

        // the gray plates: a ring over each until it is pulled off; then the nails to buff, a ring over each toe
        var gray = up.Find("灰指甲")!.GetComponent<CountArea>()!;
        var buff = up.Find("打磨灰指甲")!.GetComponent<CountArea>()!;
        var grayTips = new List<Node>();
        var buffTips = new List<Node>();
        for (int i = 0; i < gray.Node.Children.Count; i++)
        {
            var plate = gray.Node.GetChild(i);
            var at = CentreIn(gray.Node, plate);
            float radius = i == 0 ? 0.02f : 0.014f;
            var up1 = Ring("Gray" + i, radius);
            Hint(up1, gray.Node, at, gray, plate);
            grayTips.Add(up1);
            // the nails to buff show once the plates are off and their node is gone: the ring keeps to the buffed layer
            var down = Ring("Buff" + i, radius);
            Hint(down, buff.Node, CentreIn(buff.Node, plate), buff, buff.Node).Reach = radius * 1.5f;
            buffTips.Add(down);
        }
        gray.GrayNailsUpTips = grayTips.ToArray();
        buff.GrayNailsTips = buffTips.ToArray();

        // the corn: a ring round its head, gone when it is pulled out
        var corn = root.Find("鸡眼")!.GetComponent<CountArea>()!;
        var cornRing = Ring("Corn", 0.018f);
        // the head stands 13 mm out along the corn's z, at the skin
        Hint(cornRing, corn.Node, new Vector3(0f, 0f, 0.013f), corn, corn.Node);
        corn.FootCornTips = cornRing;
    }

    // the middle of a part's drawn bounds as the camera sees it (x and y), on the bounds' side nearest the camera
    // (the least world z), in the frame of one of its ancestors
    private static Vector3 CentreIn(Node frame, Node part)
    {
        var b = part.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
        var m = part.Transform.LocalToWorld;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int c = 0; c < 8; c++)
        {
            var corner = Vector3.Transform(new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z), m);
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        var front = new Vector3((min.X + max.X) / 2f, (min.Y + max.Y) / 2f, min.Z);
        return Vector3.Transform(front, frame.Transform.WorldToLocal);
    }
}
