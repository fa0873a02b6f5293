using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Furnishes the salon room: the three fit-up slots under "Room/LivingRoom" (18 station pieces with the
/// treatment chairs at children 5, 11 and 17, 30 furniture pieces, 12 decor pieces, all inactive until the
/// controller shows a level), the consultation corner round the chair, the hanging tray of the mouth test,
/// the showcase wall, and the six camera spots.
/// </summary>
public static class SalonBuilder
{
    /// <summary>Where held tools rest; the foot's sole faces −z just beyond it.</summary>
    public static readonly Vector3 TreatmentSpot = new(-4.68f, 1.8f, 0.05f);
    /// <summary>The centre of the mouth on the mouth-test tray.</summary>
    public static readonly Vector3 MouthSpot = new(-4.751f, 3.2f, -0.774f);
    /// <summary>Child counts of the three fit-up slots.</summary>
    public static readonly int[] SlotPieceCounts = { 18, 30, 12 };
    /// <summary>Names of the three fit-up slot nodes.</summary>
    public static readonly string[] SlotNames = { "Station", "Furniture", "Decor" };

    internal const float Floor = SalonSceneBuilder.FloorY;
    internal const float Ceiling = SalonSceneBuilder.CeilingY;
    // the showcase wall unit stands against the right wall, its front facing −x
    internal const float ShowcaseX = -0.76f;
    internal const float ShowcaseZ0 = 1.6f, ShowcaseZ1 = 4.2f;
    /// <summary>The showcase plinths' names: this and the slot digit, under "Room/Showcase".</summary>
    internal const string PlinthName = "Plinth";
    /// <summary>Height of the consultation dais above the floor.</summary>
    internal const float DaisTop = 0.06f;

    /// <summary>Builds the furnished salon under <paramref name="room"/> (the "Room" node).</summary>
    public static void Build(Node room)
    {
        var living = new Node("LivingRoom", room);
        SalonDecor.BuildStation(new Node(SlotNames[0], living));
        SalonDecor.BuildFurniture(new Node(SlotNames[1], living));
        SalonDecor.BuildDecor(new Node(SlotNames[2], living));
        BuildConsultationRoom(room);
        BuildMouthTable(room);
        BuildShowcase(room);

        // a warm lamp over the chair softens the shadows of the treatment corner
        var glow = new Node("Chair Light", room);
        glow.Transform.Position = new Vector3(-4.4f, 3.4f, 0.2f);
        var l = glow.AddComponent<Light>();
        l.Kind = LightKind.Point;
        l.Color = new Color(1f, 0.88f, 0.74f);
        l.Intensity = 0.45f;
        l.Range = 5f;
    }

    /// <summary>The six camera spots (position, Euler angles): salon, consultation room, foot, two showcase halves, mouth table.</summary>
    public static (Vector3[] Pos, Vector3[] Rot) CameraSpots()
    {
        var spots = new (Vector3 at, Vector3 euler)[]
        {
            (SalonSceneBuilder.OverviewPosition, SalonSceneBuilder.OverviewEuler),
            // the consultation view aims above the chair: between customers the next one stands there in full, below the start panel's day card
            Look(new Vector3(-3.3f, 2.8f, -1.05f), new Vector3(-4.72f, 2.32f, 0.95f)),
            (new Vector3(TreatmentSpot.X, 1.76f, -0.63f), Vector3.Zero),
            Look(new Vector3(-2.75f, Floor + 1.55f, ShowcaseHalf(0)), new Vector3(ShowcaseX, Floor + 1.4f, ShowcaseHalf(0))),
            Look(new Vector3(-2.75f, Floor + 1.55f, ShowcaseHalf(1)), new Vector3(ShowcaseX, Floor + 1.4f, ShowcaseHalf(1))),
            Look(new Vector3(MouthSpot.X, MouthSpot.Y + 0.2f, MouthSpot.Z - 0.75f), MouthSpot),
        };
        return (spots.Select(s => s.at).ToArray(), spots.Select(s => s.euler).ToArray());
    }

    // the middle of a showcase half along z: the first half (spot 3) lies towards +z, the second to its right
    internal static float ShowcaseHalf(int half) => ShowcaseZ1 - (ShowcaseZ1 - ShowcaseZ0) * (half + 0.5f) * 0.5f;

    // a pose at `from` looking at `to`, as whole-degree-free Euler angles (pitch down positive, no roll)
    private static (Vector3, Vector3) Look(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * Mathf.Rad2Deg;
        return (from, new Vector3(pitch, yaw, 0f));
    }

    // ---- the consultation corner: a round dais under the chair, an open arch behind it, plants ----
    private static void BuildConsultationRoom(Node room)
    {
        var n = new Node("ConsultationRoom", room);
        var chairCentre = new Vector3(TreatmentSpot.X, Floor, 0.95f);
        n.Transform.Position = chairCentre;
        // two-tone dais: a wide pale step and a blush top
        SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (1.55f, 0f), (1.55f, 0.03f), (1.5f, 0.05f), (0f, 0.05f) }, 40), SalonParts.Cream, Vector3.Zero);
        SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0.05f), (1.3f, 0.05f), (1.3f, 0.06f), (0f, 0.06f) }, 40), SalonParts.Blush, Vector3.Zero);

        // an open arch frames the chair without hiding the room behind it
        var arch = SalonParts.Extrude(ArchOutline(0.95f, 2.45f, 0.1f), 0.1f, smooth: true);
        SalonParts.Add(n, arch, SalonParts.Wood, new Vector3(0f, 0.06f, 1.55f));
        var trim = SalonParts.Extrude(ArchOutline(1.02f, 2.52f, 0.035f), 0.13f, smooth: true);
        SalonParts.Add(n, trim, SalonParts.Gold, new Vector3(0f, 0.06f, 1.55f));
        // vines up the arch: leaves along its curve
        for (int i = 0; i <= 10; i++)
        {
            float a = MathF.PI * i / 10f;
            var at = new Vector3(MathF.Cos(a) * 0.95f, 0.06f + 2.45f - 0.95f + MathF.Sin(a) * 0.95f, 1.49f);
            SalonParts.Add(n, SalonParts.Leaf, i % 2 == 0 ? SalonParts.LeafGreen : SalonParts.LeafLight, at, new Vector3(0f, 0f, a * Mathf.Rad2Deg + (i % 2 == 0 ? 35f : -35f)), new Vector3(0.9f));
        }
        foreach (float side in new[] { -1f, 1f })
        {
            var pot = new Vector3(side * 1.2f, 0.06f, 1.45f);
            SalonParts.Plant(n, pot, 0.16f, 0.75f, 7, SalonParts.Terracotta);
        }
    }

    // outline of an arch: two legs of width t rising to a half circle of radius r whose top is at height h
    internal static Vector2[] ArchOutline(float r, float h, float t)
    {
        var pts = new List<Vector2>();
        float spring = h - r;
        const int seg = 14;
        pts.Add(new Vector2(-r - t * 0.5f, 0f));
        for (int i = 0; i <= seg; i++)
        {
            float a = MathF.PI - MathF.PI * i / seg;
            pts.Add(new Vector2(MathF.Cos(a) * (r + t * 0.5f), spring + MathF.Sin(a) * (r + t * 0.5f)));
        }
        pts.Add(new Vector2(r + t * 0.5f, 0f));
        pts.Add(new Vector2(r - t * 0.5f, 0f));
        for (int i = seg; i >= 0; i--)
        {
            float a = MathF.PI - MathF.PI * i / seg;
            pts.Add(new Vector2(MathF.Cos(a) * (r - t * 0.5f), spring + MathF.Sin(a) * (r - t * 0.5f)));
        }
        pts.Add(new Vector2(-r + t * 0.5f, 0f));
        return pts.ToArray();
    }

    // ---- the mouth test: a wooden tray hung from the ceiling with a post for the mouth model and a stand for the sample tube ----
    /// <summary>Height of the mouth tray's top.</summary>
    internal const float MouthTrayTop = 2.99f;

    private static void BuildMouthTable(Node room)
    {
        var n = new Node("MouthTable", room);
        float top = MouthTrayTop;
        n.Transform.Position = new Vector3(MouthSpot.X, top, MouthSpot.Z + 0.05f);
        SalonParts.Add(n, SalonParts.Box(new Vector3(0.72f, 0.04f, 0.36f), 0.018f), SalonParts.Wood, new Vector3(0f, -0.02f, 0f));
        SalonParts.Add(n, SalonParts.Box(new Vector3(0.74f, 0.015f, 0.38f), 0.006f), SalonParts.Gold, new Vector3(0f, -0.045f, 0f));
        // the post the mouth model stands on, behind its chin, on a linen mat
        var post = MouthBuilder.MouthPosition - n.Transform.Position;
        SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.1f, 0f), (0.1f, 0.005f), (0f, 0.005f) }, 24), SalonParts.Cream, new Vector3(post.X, 0f, 0.06f));
        SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.06f, 0f), (0.06f, 0.012f), (0.03f, 0.03f), (0.024f, 0.2f), (0f, 0.2f) }, 16), SalonParts.WoodDark, new Vector3(post.X, 0.005f, 0.06f));
        // the sample tube's stand: a small block with a lip, where the bottle's tube comes to rest
        var stand = MouthBuilder.BottlePosition + MouthBuilder.IntoBottle * (0.066f * MouthBuilder.BottleScale) - n.Transform.Position;
        SalonParts.Add(n, SalonParts.Box(new Vector3(0.06f, 0.018f, 0.045f), 0.006f), SalonParts.White, new Vector3(stand.X + 0.004f, 0.009f, stand.Z));
        SalonParts.Add(n, SalonParts.Box(new Vector3(0.064f, 0.004f, 0.049f), 0.002f), SalonParts.Teal, new Vector3(stand.X + 0.004f, 0.019f, stand.Z));
        float rod = Ceiling - top;
        foreach (float x in new[] { -0.32f, 0.32f })
            foreach (float z in new[] { -0.14f, 0.14f })
                SalonParts.Add(n, SalonParts.Cyl(0.008f, rod, 6), SalonParts.Gold, new Vector3(x, rod * 0.5f, z));
        SalonParts.Plant(n, new Vector3(-0.27f, 0f, 0.08f), 0.06f, 0.22f, 5, SalonParts.Cream);
        SalonParts.Plant(n, new Vector3(0.27f, 0f, 0.09f), 0.055f, 0.18f, 5, SalonParts.Terracotta);
    }

    // ---- the showcase: a wall unit of two halves with lit shelves, their places left free for the tools ----
    private static void BuildShowcase(Node room)
    {
        var n = new Node("Showcase", room);
        float zc = (ShowcaseZ0 + ShowcaseZ1) * 0.5f, len = ShowcaseZ1 - ShowcaseZ0;
        n.Transform.Position = new Vector3(ShowcaseX, Floor, zc);
        n.Transform.EulerAngles = new Vector3(0f, 90f, 0f); // its front (−z locally) faces −x, into the room
        // cabinet base, back panel, top crown
        SalonParts.Add(n, SalonParts.Box(new Vector3(len, 0.75f, 0.5f), 0.03f), SalonParts.Cream, new Vector3(0f, 0.375f, -0.05f));
        SalonParts.Add(n, SalonParts.Box(new Vector3(len + 0.04f, 0.05f, 0.54f), 0.02f), SalonParts.Wood, new Vector3(0f, 0.77f, -0.05f));
        SalonParts.Add(n, SalonParts.Box(new Vector3(len, 1.75f, 0.04f), 0.015f), SalonParts.Teal, new Vector3(0f, 1.67f, 0.18f));
        SalonParts.Add(n, SalonParts.Box(new Vector3(len + 0.1f, 0.12f, 0.34f), 0.04f), SalonParts.Wood, new Vector3(0f, 2.58f, 0.05f));
        for (int i = 0; i < 6; i++)
        {
            // doors with round knobs on the base
            float x = -len * 0.5f + len * (i + 0.5f) / 6f;
            SalonParts.Add(n, SalonParts.Box(new Vector3(len / 6f - 0.05f, 0.6f, 0.03f), 0.012f), SalonParts.White, new Vector3(x, 0.38f, -0.31f));
            SalonParts.Add(n, SalonParts.Ball(0.022f), SalonParts.Gold, new Vector3(x + (i % 2 == 0 ? 0.14f : -0.14f), 0.48f, -0.34f));
        }
        // two halves split by a pillar; three shelves each with a lit lip
        foreach (float side in new[] { -1f, 0f, 1f })
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.07f, 1.75f, 0.3f), 0.025f), SalonParts.Wood, new Vector3(side * (len * 0.5f - 0.035f), 1.67f, 0.02f));
        foreach (float y in new[] { 1.15f, 1.6f, 2.05f })
        {
            SalonParts.Add(n, SalonParts.Box(new Vector3(len - 0.1f, 0.04f, 0.3f), 0.015f), SalonParts.Wood, new Vector3(0f, y, 0.02f));
            SalonParts.Add(n, SalonParts.Box(new Vector3(len - 0.1f, 0.012f, 0.012f), 0.005f), SalonParts.Glow, new Vector3(0f, y - 0.026f, -0.12f));
        }
        // little plinths mark the eight tool places, four per half, each named by the showcase slot on it (a
        // tool's skin view hides the plinths that hold nothing)
        var plinth = SalonParts.Lathe(new[] { (0f, 0f), (0.09f, 0f), (0.09f, 0.025f), (0.07f, 0.035f), (0f, 0.035f) }, 16);
        for (int i = 0; i < 8; i++)
        {
            var p = SalonParts.Add(n, plinth, SalonParts.White, new Vector3(ShowcaseBuilder.SlotX(i), 1.62f, -0.02f));
            p.Name = PlinthName + i;
        }
        SalonParts.Plant(n, new Vector3(-len * 0.5f - 0.35f, 0f, -0.1f), 0.22f, 1.25f, 9, SalonParts.Cream);
        SalonParts.Plant(n, new Vector3(len * 0.5f + 0.35f, 0f, -0.1f), 0.2f, 1.0f, 8, SalonParts.Terracotta);
    }
}
