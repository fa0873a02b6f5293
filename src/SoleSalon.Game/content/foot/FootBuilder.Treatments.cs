using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// what the tools' contacts and pulls need on the top side's conditions: the parts they touch tagged and given
// colliders, the gray pieces and the inflamed nail given their bend deformers, the tattoo's pieces
public static partial class FootBuilder
{
    /// <summary>A gray piece's bend travel, in steps of <see cref="GrayNail.PeelStep"/> (the pliers cover it over <see cref="GrayPeelDragPixels"/> of drag).</summary>
    public const int GrayPeelPulls = 120;
    /// <summary>
    /// Screen pixels of drag, at a screen 1080 pixels high, that peel a held gray piece all the way off (its
    /// whole bend travel); a taller or shorter screen scales it. The pull follows the distance dragged, not
    /// the frames moved, so that it feels the same at any frame rate and mouse event rate.
    /// </summary>
    public const float GrayPeelDragPixels = 60f;
    /// <summary>Where each gray piece's bend gizmo starts: <see cref="GrayPeelPulls"/> steps above the point where it comes off.</summary>
    public const float GrayBendStart = GrayNail.OffAt + GrayPeelPulls * GrayNail.PeelStep;
    /// <summary>How far a gray piece has curled up when it comes off, degrees.</summary>
    public const float GrayCurl = 75f;

    // the piece's frame: its x runs along the nail towards the toe's tip (the foot's −z), its y out of the top
    private static readonly Quaternion AlongNail = Euler.ToQuaternion(new Vector3(180f, 90f, 0f));
    // the inflamed nail's frame: x along the nail towards the tip, y into the toe (so that a negative bend lifts
    // it), rolled about the nail so that the cut half lifts out to the side as well as up: seen from above, a
    // half bending straight towards the viewer would only look shorter
    private const float InflamedRoll = 55f;
    private static readonly Quaternion AlongNailInward = Euler.ToQuaternion(new Vector3(0f, 90f, 0f))
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, InflamedRoll * Mathf.Deg2Rad);

    // where the pulled inflamed nail ends, in its toe's frame: out along the nail past the toe's tip and up off the toe
    private static readonly Vector3 InflamedNailOut = Vector3.Transform(new Vector3(0.018f, -0.007f, 0f), AlongNailInward);

    /// <summary>Perfume the smell needs: the spray runs this ÷ 20 seconds.</summary>
    public const int PerfumeNeeded = 60;

    private static void AddTreatmentParts(Node up)
    {
        up.Find("臭气")!.GetComponent<CountArea>()!.CleanDoneValue = PerfumeNeeded;
        // the clippers find a piece by its tag and its parent's name
        foreach (var piece in up.Find("指甲不齐")!.Children) piece.Tag = "Disease";
        foreach (var piece in up.Find("灰指甲")!.Children.ToList()) PeelableGrayPiece(piece);
        SeparateInflamedNails(up.Find("甲沟炎/脚趾")!);
        up.Find("甲沟炎")!.GetComponent<CountArea>()!.NailInflammationOutPos = InflamedNailOut;
        TattooContact(up.Find("纹身贴纸")!, up);
    }

    // re-expresses a mesh in a node frame (rotation, uniform scale) about a point, so that it stays where it was drawn
    private static void Reframe(Mesh mesh, Vector3 origin, Quaternion rotation, float scale)
    {
        var inv = Quaternion.Inverse(rotation);
        mesh.Vertices = mesh.Vertices.Select(v => Vector3.Transform(v - origin, inv) / scale).ToArray();
        if (mesh.Normals.Length > 0) mesh.Normals = mesh.Normals.Select(n => Vector3.Transform(n, inv)).ToArray();
        mesh.RecalculateBounds();
    }

    // a gray piece peels from its free edge towards its base while the pliers pull: its frame is laid along the
    // nail and shrunk uniformly, so that its own length spans the whole travel of the bend's gizmo
    private static void PeelableGrayPiece(Node piece)
    {
        var r = piece.GetComponent<MeshRenderer>()!;
        var mesh = r.Mesh!;
        var b0 = mesh.Bounds;
        var centre = (b0.Min + b0.Max) / 2f;
        float length = 0f;
        {
            var inv = Quaternion.Inverse(AlongNail);
            float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
            foreach (var v in mesh.Vertices)
            {
                float x = Vector3.Transform(v - centre, inv).X;
                lo = MathF.Min(lo, x);
                hi = MathF.Max(hi, x);
            }
            length = hi - lo;
        }
        float travel = GrayBendStart - GrayNail.OffAt;
        float scale = length / travel;
        Reframe(mesh, centre, AlongNail, scale);
        piece.Transform.LocalPosition = centre;
        piece.Transform.LocalRotation = AlongNail;
        piece.Transform.LocalScale = new Vector3(scale);
        var b = mesh.Bounds;

        // the piece's own box would carry no tag: the pliers catch the tagged one of its child
        if (piece.GetComponent<BoxCollider>() is { } old) old.Enabled = false;
        var grip = new Node("Collider", piece) { Tag = "Disease" };
        var box = grip.AddComponent<BoxCollider>();
        box.Center = (b.Min + b.Max) / 2f;
        box.Size = Vector3.Max(b.Max - b.Min, new Vector3(0.01f));

        var bend = piece.AddComponent<BendDeformer>();
        bend.Axis = MeshAxis.X;
        bend.Lift = MeshAxis.Y;
        bend.PeelFromMin = false;
        bend.Angle = GrayCurl;
        // the fold starts on the free edge and reaches the base as the gizmo reaches the point where the piece comes off.
        // The fold's line runs along the plate's top: the plate curls towards its top, which is the inside of the
        // curl, so no part of a thick, arched plate lies nearer the curl's centre than the fold and none is turned
        // back through the plate (folded from its underside, the crown stood higher than the curl's radius)
        // The fold starts a hair past the free edge (less than one pull): lying a rounding error inside it, it
        // would turn the last sliver of the plate, and with it the plate's whole edge, through the full curl
        bend.Offset = new Vector3(GrayNail.OffAt - b.Min.X - GrayNail.PeelStep / 20f, 0f, 0f);
        bend.GizmoPosition = new Vector3(GrayBendStart, b.Max.Y, 0f);

        var gray = piece.AddComponent<GrayNail>();
        // the pliers hold the middle of the free edge, on the plate's top: the inside of the curl, which lifts no
        // further than a thin film would (the underside swings round a wider arc, out in front of the nail)
        var pts = mesh.Vertices;
        int best = 0;
        static float Score(Vector3 p) => p.X - 0.3f * MathF.Abs(p.Z);
        for (int k = 1; k < pts.Length; k++)
        {
            float d = Score(pts[k]) - Score(pts[best]);
            if (d > 1e-5f || d > -1e-5f && pts[k].Y > pts[best].Y) best = k;
        }
        gray.MeshPointIndex = best;
    }

    // each inflamed nail hangs under a toe node of its own ("0" … "4", the first children of "脚趾"), beside the
    // toe's disinfection area "N_Left": the nearest area above the nail is then the inflammation itself, which
    // the tweezers and the scissors look for. The nail gets a bend deformer for its cut
    private static void SeparateInflamedNails(Node toes)
    {
        var lefts = toes.Children.Where(c => c.Name.EndsWith("_Left", StringComparison.Ordinal)).ToList();
        for (int i = 0; i < lefts.Count; i++)
        {
            var nail = lefts[i].Find("Nail");
            if (nail == null) continue;
            var toe = new Node(i.ToString(), toes);
            toe.SetSiblingIndex(i);
            nail.SetParent(toe, worldPositionStays: false);
            nail.Tag = "Disease";
            var r = nail.GetComponent<MeshRenderer>()!;
            var mesh = r.Mesh!;
            // the pull moves the nail from its parent's origin: the frame turns about that origin
            Reframe(mesh, Vector3.Zero, AlongNailInward, 1f);
            nail.Transform.LocalRotation = AlongNailInward;
            var b = mesh.Bounds;
            if (nail.GetComponent<BoxCollider>() is { } box)
            {
                box.Center = (b.Min + b.Max) / 2f;
                box.Size = b.Max - b.Min;
            }
            var bend = nail.AddComponent<BendDeformer>();
            bend.Axis = MeshAxis.X;
            bend.Lift = MeshAxis.Y;
            // the cut frees the front half: it bends back out of the toe
            bend.PeelFromMin = false;
            bend.GizmoPosition = new Vector3((b.Min.X + b.Max.X) / 2f, b.Min.Y, 0f);
            bend.Angle = 0f;
            toe.SetActive(false);
        }
    }

    // the tattoo tool touches the area's spot; the tattoo itself waits beside the area
    private static void TattooContact(Node area, Node up)
    {
        var box = area.AddComponent<BoxCollider>();
        // the spot reaches from the skin back (+y) to where the held tools' contacts are
        box.Center = new Vector3(0f, 0.003f, 0f);
        box.Size = new Vector3(0.036f, 0.012f, 0.036f);
        if (up.Find("纹身") != null) return;
        var tattoo = new Node("纹身", up);
        tattoo.Transform.LocalPosition = area.Transform.LocalPosition + new Vector3(0f, -0.0002f, 0f);
        var tr = tattoo.AddComponent<MeshRenderer>();
        tr.Mesh = FootConditionLooks.TattooMesh();
        tr.SharedMaterial = FootConditionLooks.TattooMaterial();
        tattoo.SetActive(false);
    }
}
