/*
 * Builds the meshes of the salon's station, furniture and decor pieces, ready to be switched on
 * one version at a time. Each Build method loops over the versions and calls Piece in a fixed
 * order; Piece makes a placed child node, runs the matching builder on it at once and leaves it
 * inactive. Builders work in the piece's own space, with heights measured from the pivot, and hang
 * parts on the node through SalonParts.Add, choosing materials with Pick. The child index carries
 * the meaning, so a slot must have no children when its Build method runs, and the order of the
 * calls must stay.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// The decor pieces of the three fit-up slots. Child v × N + p of a slot is version v of position p: every
// version of a position stands on the same spot, so whichever version of each position is shown, the room
// stays whole, and each later version is plainly finer (more shape, richer materials, small touches).
// Every piece's pivot is its foot, so the fit-up's pop-in grows it from the floor or the wall.
internal static class SalonDecor
{
    /// <summary>
    /// Pieces beside the dais stand at F and those on it at D. A piece moved on or off the dais
    /// must change constant too, or it sinks into the dais or hovers over the floor.
    /// </summary>
    private const float F = SalonBuilder.Floor;
    // the top of the consultation dais, where the chair and the pieces round it stand
    private const float D = SalonBuilder.Floor + SalonBuilder.DaisTop;

    // ---- slot 0: the treatment station (6 positions × 3 versions); position 5 is the chair ----
    public static void BuildStation(Node slot)
    {
        // The lambdas capture the loop variable v, which works because Piece runs them before v
        // moves on. If the building were put off until after the loop, they would all see v = 3.
        for (int v = 0; v < 3; v++)
        {
            // The six calls are positions 0 to 5, so the trolley of version 2 is child 2 × 6 + 0 =
            // 12. Adding, removing or reordering a call shifts the index of the pieces after it.
            Piece(slot, $"Trolley{v}", new Vector3(-5.6f, D, 0.68f), 90f, n => Trolley(n, v));
            Piece(slot, $"FootSpa{v}", new Vector3(-3.6f, F, -0.55f), 0f, n => FootSpa(n, v));
            Piece(slot, $"Stool{v}", new Vector3(-4.3f, F, -1.1f), 0f, n => Stool(n, v));
            Piece(slot, $"Vanity{v}", new Vector3(-3.35f, F, 2.05f), -90f, n => Vanity(n, v));
            Piece(slot, $"Lamp{v}", new Vector3(-5.55f, D, 0.02f), 0f, n => Lamp(n, v));
            // The three chairs share one name, so a search by name can't tell the versions apart;
            // the child index can. The place comes from PeopleLying, which also supplies the
            // body's measures, so chair and customer move together.
            Piece(slot, "Chair", PeopleLying.ChairAt, 0f, n => Chair(n, v));
        }
    }

    // ---- slot 1: furniture of the waiting corner (5 positions × 6 versions) ----
    public static void BuildFurniture(Node slot)
    {
        // Five pieces per version, so the rug of version 4 is child 4 × 5 + 3 = 23.
        for (int v = 0; v < 6; v++)
        {
            Piece(slot, $"Sofa{v}", new Vector3(-7.0f, F, 5.05f), 0f, n => Sofa(n, v, 1.9f));
            // The armchair is the sofa builder with a narrow width. Sofa treats widths above 1.2
            // as a full sofa, so 0.85 gives one seat cushion and at most one pillow.
            Piece(slot, $"Armchair{v}", new Vector3(-7.85f, F, 2.2f), -90f, n => Sofa(n, v, 0.85f));
            Piece(slot, $"CoffeeTable{v}", new Vector3(-7.0f, F, 4.0f), 0f, n => CoffeeTable(n, v));
            // The rug shares its spot with the coffee table, whose legs also start from floor
            // height. The rug must therefore stay very thin, or it would swallow the table's feet.
            Piece(slot, $"Rug{v}", new Vector3(-7.0f, F, 4.0f), 0f, n => Rug(n, v));
            Piece(slot, $"Bookcase{v}", new Vector3(-5.0f, F, 5.28f), 0f, n => Bookcase(n, v));
        }
    }

    // ---- slot 2: decor (3 positions × 4 versions) ----
    public static void BuildDecor(Node slot)
    {
        // Three pieces per version, so the pendant of version 2 is child 2 × 3 + 2 = 8. The
        // picture and the lamp share x = -7 with the sofa, and the lamp hangs straight over the
        // coffee table.
        for (int v = 0; v < 4; v++)
        {
            Piece(slot, $"WallArt{v}", new Vector3(-7.0f, F + 1.95f, 5.47f), 0f, n => WallArt(n, v));
            Piece(slot, $"BigPlant{v}", new Vector3(-5.85f, F, 5.0f), 0f, n => BigPlant(n, v));
            Piece(slot, $"Pendant{v}", new Vector3(-7.0f, SalonBuilder.Ceiling, 4.0f), 0f, n => Pendant(n, v));
        }
    }

    /// <summary>
    /// Adds one version of one position to the slot. Since the node becomes the slot's next child,
    /// the order of calls to this method fixes the numbering.
    /// </summary>
    private static void Piece(Node slot, string name, Vector3 at, float yaw, Action<Node> build)
    {
        var n = new Node(name, slot);
        n.Transform.Position = at;
        if (yaw != 0f) n.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        // The parts are added relative to the node, so they follow the position and yaw set above.
        // The builder needs only to know its own space.
        build(n);
        // Pieces start hidden, since otherwise the versions of a position would stand inside one
        // another. Whoever shows the room has to activate one version of each position.
        n.SetActive(false);
    }

    /// <summary>
    /// Gives the entry for v, and the last entry once v runs past the list; it does not wrap round.
    /// For the five bottles of the finest trolley, i + v runs from 2 to 6 over five materials, so
    /// the last three come out white. A negative v or an empty list would throw.
    /// </summary>
    private static Material Pick(int v, params Material[] byVersion) => byVersion[Math.Min(v, byVersion.Length - 1)];

    // the treatment chair: the customer lies towards +z, the back on the backrest, the calves on the leg rest and
    // the feet at its −z end, where the treatment foot stands; its surfaces come from where the lying pose puts the body
    private static void Chair(Node n, int v)
    {
        var pad = Pick(v, SalonParts.Mint, SalonParts.Blush, SalonParts.Teal);
        var frame = Pick(v, SalonParts.Chrome, SalonParts.White, SalonParts.Wood);
        // The pose figures are in the room's space, while the parts are placed relative to the
        // node at ChairAt. Heights therefore lose at.Y and depths lose at.Z before use.
        var at = PeopleLying.ChairAt;
        float seat = PeopleLying.SeatTop - at.Y, rest = PeopleLying.LegRestTop - at.Y;
        float front = PeopleLying.SeatFront - at.Z, end = PeopleLying.LegRestEnd - at.Z;
        // These 2D vectors hold height in X and depth in Y, as a side view of the chair. That is
        // why they are later unpacked as new Vector3(0f, p.X, p.Y).
        var crease = PeopleLying.Crease - new Vector2(at.Y, at.Z);
        var up = PeopleLying.BackUp;
        var outward = PeopleLying.BackOut;
        // Height at which the base meets the seat. The seat pad is 0.14 thick and ends at seat -
        // 0.14, and the frame plate, from seat - 0.175 to seat - 0.125, bridges the gap between
        // base and pad.
        float under = seat - 0.16f;
        // base
        if (v == 0)
        {
            SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.34f, 0f), (0.34f, 0.03f), (0.3f, 0.05f), (0f, 0.05f) }, 20), SalonParts.Chrome, Vector3.Zero);
            // The column runs from 0.02 to under + 0.02, so its ends sit inside the foot disc and
            // the frame plate and no gap shows.
            SalonParts.Add(n, SalonParts.Cyl(0.06f, under, 10), SalonParts.Chrome, new Vector3(0f, under * 0.5f + 0.02f, 0f));
        }
        else if (v == 1)
        {
            SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.4f, 0f), (0.4f, 0.04f), (0.14f, 0.12f), (0.11f, under - 0.04f), (0.2f, under), (0f, under) }, 24), SalonParts.White, Vector3.Zero);
            SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0.04f), (0.41f, 0.04f), (0.41f, 0.06f), (0f, 0.06f) }, 24), SalonParts.Chrome, Vector3.Zero);
        }
        else
        {
            // The plinth spans from 0.03 up to under. The two gold bands are 0.04 wider and deeper
            // than the wood, so they stand out 0.02 on each side.
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.74f, under - 0.03f, 1.05f), 0.06f), SalonParts.Wood, new Vector3(0f, (under - 0.03f) * 0.5f + 0.03f, 0.05f));
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.78f, 0.04f, 1.09f), 0.015f), SalonParts.Gold, new Vector3(0f, 0.05f, 0.05f));
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.78f, 0.03f, 1.09f), 0.012f), SalonParts.Gold, new Vector3(0f, under - 0.01f, 0.05f));
        }
        float r = 0.03f + 0.025f * v;
        // seat, from the leg rest back under the backrest
        float seatBack = crease.Y + 0.1f;
        // The pad reaches 0.1 past the crease so that the sloping backrest leaves no gap behind
        // the seat. Its centre lies half a thickness below seat, which puts the top face right
        // under the body.
        SalonParts.Add(n, SalonParts.Box(new Vector3(0.64f, 0.14f, seatBack - front), r), pad, new Vector3(0f, seat - 0.07f, (seatBack + front) * 0.5f));
        // the leg rest reaches the treatment foot's heel
        SalonParts.Add(n, SalonParts.Box(new Vector3(0.54f, 0.11f, front - end + 0.04f), r), pad, new Vector3(0f, rest - 0.055f, (front + end) * 0.5f - 0.02f));
        // the backrest: its face runs up from the crease at the back's slope
        const float backLength = 0.86f, backThick = 0.13f;
        // Centre of the backrest box. Along the slope it covers -0.04 to 0.82 from the crease, so
        // its lower end dips below the seat line. Stepping back half the thickness puts the front
        // face, not the middle of the pad, on the line of the back.
        var mid = crease + up * (backLength * 0.5f - 0.04f) - outward * (backThick * 0.5f);
        // The box is modelled lying flat, with its length along z, and the turn about x raises it
        // to the back's slope. The turn must agree with BackUp and BackOut, which place its
        // centre, or the pad would leave the body's line.
        SalonParts.Add(n, SalonParts.Box(new Vector3(0.64f, backThick, backLength), r), pad, new Vector3(0f, mid.X, mid.Y), new Vector3(-PeopleLying.BackSlope, 0f, 0f));
        SalonParts.Add(n, SalonParts.Box(new Vector3(0.66f, 0.05f, 0.64f), 0.02f), frame, new Vector3(0f, under + 0.01f, 0.05f));
        // the armrests carry the forearms
        float arm = PeopleLying.ArmrestTop - at.Y;
        // Arm parts are placed downwards from arm, so the upper faces of both the bare bars and
        // the padded arms end exactly at the height where the pose rests the forearms.
        float ax = PeopleLying.ArmrestX;
        if (v == 0)
        {
            // bare arm bars on posts
            foreach (float s in new[] { -1f, 1f })
            {
                SalonParts.Add(n, SalonParts.Box(new Vector3(0.06f, 0.04f, 0.5f), 0.015f), SalonParts.Chrome, new Vector3(s * ax, arm - 0.02f, 0.05f));
                // The post runs from seat - 0.1 to arm - 0.02, so it starts beside the seat pad
                // and ends inside the bar. Its length follows the pose if the armrest height
                // changes.
                SalonParts.Add(n, SalonParts.Cyl(0.015f, arm - seat + 0.08f, 8), SalonParts.Chrome, new Vector3(s * (ax + 0.0f), (arm + seat) * 0.5f - 0.06f, -0.08f));
            }
            // The plainest chair ends here; the pillow, calf cushion, tufting and tray below
            // belong to versions 1 and 2.
            return;
        }
        // padded arms and a headrest pillow
        foreach (float s in new[] { -1f, 1f })
        {
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.1f, 0.09f, 0.52f), 0.04f), v == 1 ? SalonParts.White : SalonParts.Wood, new Vector3(s * ax, arm - 0.045f, 0.06f));
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.09f, arm - seat, 0.12f), 0.035f), v == 1 ? SalonParts.White : SalonParts.Wood, new Vector3(s * ax, (arm + seat) * 0.5f - 0.04f, 0.2f));
            if (v == 2) SalonParts.Add(n, SalonParts.Ball(0.035f), SalonParts.Gold, new Vector3(s * ax, arm - 0.05f, -0.22f));
        }
        // the pillow lies under the nape, on the backrest's face
        var pillow = crease + up * 0.6f + outward * 0.05f;
        // The capsule's long axis is turned from y to x so that the pillow lies across the chair.
        // Its radius of 0.06 against an offset of 0.05 sinks it 0.01 into the backrest, so it
        // looks pressed in.
        SalonParts.Add(n, MeshBuilder.Capsule(0.06f, 0.46f, 12, 3), v == 1 ? SalonParts.White : SalonParts.Cream, new Vector3(0f, pillow.X, pillow.Y), new Vector3(0f, 0f, 90f));
        // a rolled cushion under the calves
        SalonParts.Add(n, MeshBuilder.Capsule(0.045f, 0.5f, 12, 3), v == 1 ? SalonParts.White : SalonParts.Cream, new Vector3(0f, rest, front - 0.12f), new Vector3(0f, 0f, 90f));
        if (v == 2)
        {
            // tufted back: buttons in a diamond grid, gold piping along the seat
            for (int i = 0; i < 3; i++)
                for (int j = 0; j < 3; j++)
                {
                    // The middle row is shifted by half a step, which makes the diamond pattern.
                    float x = (j - 1) * 0.18f + (i % 2 == 0 ? 0f : 0.09f);
                    // Drops buttons too near the edge of the pad, whose half width is 0.32. The
                    // shifted row gives -0.09, 0.09 and 0.27, and the last is skipped, so the rows
                    // hold 3, 2 and 3 buttons.
                    if (Math.Abs(x) > 0.25f) continue;
                    // Rows lie 0.12, 0.32 and 0.52 up the slope from the crease. With an offset of
                    // 0.003 and a radius of 0.014 the balls are mostly buried and only a low cap
                    // shows.
                    var face = crease + up * (0.12f + i * 0.2f) + outward * 0.003f;
                    SalonParts.Add(n, SalonParts.Ball(0.014f, 6, 4), SalonParts.Gold, new Vector3(x, face.X, face.Y));
                }
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.66f, 0.02f, 0.02f), 0.008f), SalonParts.Gold, new Vector3(0f, seat - 0.07f, front));
            // a side tray for the creams
            SalonParts.Add(n, SalonParts.Cyl(0.012f, 0.25f, 6), SalonParts.Gold, new Vector3(0.5f, arm - 0.1f, 0.35f));
            SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.12f, 0f), (0.13f, 0.03f), (0.12f, 0.03f), (0f, 0.01f) }, 16), SalonParts.Gold, new Vector3(0.5f, arm + 0.03f, 0.35f));
        }
    }

    /// <summary>
    /// Builds upwards from the shelves. The top shelf has the same height in each version, so the
    /// things standing on it can use fixed heights.
    /// </summary>
    private static void Trolley(Node n, int v)
    {
        var body = Pick(v, SalonParts.White, SalonParts.Sky, SalonParts.Wood);
        int shelves = v == 0 ? 2 : 3;
        for (int i = 0; i < shelves; i++)
        {
            // Spreads the shelves evenly from 0.22 to 0.80: two give 0.22 and 0.80, three give
            // 0.22, 0.51 and 0.80. The count must be at least 2, or the division by shelves - 1
            // breaks down.
            float y = 0.22f + i * (0.58f / (shelves - 1));
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.46f, 0.035f, 0.34f), 0.012f + 0.006f * v), body, new Vector3(0f, y, 0f));
            if (v > 0) SalonParts.Add(n, SalonParts.Box(new Vector3(0.47f, 0.05f, 0.012f), 0.005f), v == 2 ? SalonParts.Gold : SalonParts.Chrome, new Vector3(0f, y + 0.02f, -0.17f));
        }
        foreach (float x in new[] { -0.21f, 0.21f })
            foreach (float z in new[] { -0.15f, 0.15f })
            {
                SalonParts.Add(n, SalonParts.Cyl(0.012f, 0.74f, 6), v == 2 ? SalonParts.Gold : SalonParts.Chrome, new Vector3(x, 0.47f, z));
                if (v > 0) SalonParts.Add(n, SalonParts.Ball(0.03f, 8, 6), SalonParts.Grey, new Vector3(x, 0.03f, z));
            }
        // bottles on the top shelf; finer trolleys carry more, and rolled towels
        int bottles = 1 + 2 * v;
        for (int i = 0; i < bottles; i++)
        {
            // The row starts at the left and grows to the right. Five bottles end at x = 0.12,
            // still on the shelf, whose half width is 0.23.
            float x = -0.16f + i * 0.07f;
            var m = Pick(i + v, SalonParts.Mint, SalonParts.Blush, SalonParts.Lavender, SalonParts.Peach, SalonParts.White);
            SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.025f, 0f), (0.025f, 0.08f), (0.012f, 0.1f), (0.012f, 0.12f), (0f, 0.12f) }, 10), m, new Vector3(x, 0.82f, 0.05f));
        }
        // The rolled towels lie on the middle shelf at 0.51, which exists from version 1 on. Their
        // fixed height has to change along with the shelf spacing.
        if (v >= 1)
            for (int i = 0; i < v + 1; i++)
                SalonParts.Add(n, MeshBuilder.Capsule(0.04f, 0.3f, 10, 2), Pick(i, SalonParts.White, SalonParts.Blush, SalonParts.Mint), new Vector3(0f, 0.5f + 0.045f, -0.06f + i * 0.085f), new Vector3(0f, 0f, 90f));
        if (v == 2) SalonParts.Plant(n, new Vector3(0.14f, 0.82f, -0.08f), 0.035f, 0.16f, 5, SalonParts.White);
    }

    /// <summary>
    /// Version 0 is a basin on the floor; the others put a larger basin on a stand and measure
    /// their heights from the stand's top, h.
    /// </summary>
    private static void FootSpa(Node n, int v)
    {
        if (v == 0)
        {
            // Lathe outlines list (radius, height) pairs. This one goes up the outer wall and down
            // the inner one, which makes a hollow bowl with a floor 0.03 thick.
            SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.17f, 0f), (0.22f, 0.16f), (0.2f, 0.16f), (0.16f, 0.03f), (0f, 0.03f) }, 20), SalonParts.Sky, Vector3.Zero);
            SalonParts.Add(n, SalonParts.Cyl(0.195f, 0.01f, 20), SalonParts.Water, new Vector3(0f, 0.11f, 0f));
            return;
        }
        // a stand lifts the basin; a towel hangs over its edge
        float h = v == 1 ? 0.18f : 0.28f;
        var stand = v == 1 ? SalonParts.Wood : SalonParts.White;
        SalonParts.Add(n, SalonParts.Box(new Vector3(0.56f, h, 0.56f), 0.04f), stand, new Vector3(0f, h * 0.5f, 0f));
        if (v == 2) SalonParts.Add(n, SalonParts.Box(new Vector3(0.6f, 0.03f, 0.6f), 0.01f), SalonParts.Gold, new Vector3(0f, h, 0f));
        var bowl = v == 1 ? SalonParts.White : SalonParts.Gold;
        SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.16f, 0f), (0.24f, 0.17f), (0.26f, 0.19f), (0.24f, 0.19f), (0.16f, 0.03f), (0f, 0.03f) }, 24), bowl, new Vector3(0f, h, 0f));
        SalonParts.Add(n, SalonParts.Cyl(0.22f, 0.01f, 24), SalonParts.Water, new Vector3(0f, h + 0.13f, 0f));
        SalonParts.Add(n, SalonParts.Box(new Vector3(0.2f, 0.16f, 0.02f), 0.008f), SalonParts.Blush, new Vector3(0.12f, h + 0.12f, -0.255f), new Vector3(-8f, 0f, 0f));
        if (v == 2)
            for (int i = 0; i < 9; i++)
            {
                // A step of 2.4 radians is close to the golden angle, so the petals spread without
                // lining up in spokes. The radius grows from 0.05 to 0.17 and stays inside the
                // water disc of 0.22.
                float a = i * 2.4f, rr = 0.05f + 0.015f * i;
                // The balls are squashed to 0.35 of their height and centred at the water's
                // surface, h + 0.135, so they read as floating petals.
                SalonParts.Add(n, SalonParts.Ball(0.018f, 6, 4), i % 2 == 0 ? SalonParts.Rose : SalonParts.Blush, new Vector3(MathF.Cos(a) * rr, h + 0.135f, MathF.Sin(a) * rr), default, new Vector3(1f, 0.35f, 1f));
            }
    }

    /// <summary>
    /// The plain stool is three cylinders. The finer ones stack lathe shapes, with the saddle
    /// resting at 0.48, exactly where the stem's outline ends.
    /// </summary>
    private static void Stool(Node n, int v)
    {
        var top = Pick(v, SalonParts.Grey, SalonParts.Lavender, SalonParts.Rose);
        if (v == 0)
        {
            SalonParts.Add(n, SalonParts.Cyl(0.17f, 0.06f, 16), top, new Vector3(0f, 0.5f, 0f));
            SalonParts.Add(n, SalonParts.Cyl(0.025f, 0.44f, 8), SalonParts.Chrome, new Vector3(0f, 0.25f, 0f));
            SalonParts.Add(n, SalonParts.Cyl(0.2f, 0.02f, 16), SalonParts.Chrome, new Vector3(0f, 0.01f, 0f));
            return;
        }
        // a padded saddle on a lathe-turned stem; the finest one adds a back ring
        SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.17f, 0f), (0.2f, 0.04f), (0.19f, 0.08f), (0.12f, 0.1f), (0f, 0.1f) }, 20), top, new Vector3(0f, 0.48f, 0f));
        SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.24f, 0f), (0.24f, 0.02f), (0.06f, 0.06f), (0.035f, 0.2f), (0.035f, 0.48f), (0f, 0.48f) }, 16), v == 2 ? SalonParts.Gold : SalonParts.Chrome, Vector3.Zero);
        // a foot ring, and piping round the saddle
        SalonParts.Add(n, SalonParts.Lathe(new[] { (0.2f, 0f), (0.22f, 0f), (0.22f, 0.015f), (0.2f, 0.015f), (0.2f, 0f) }, 20), v == 2 ? SalonParts.Gold : SalonParts.Chrome, new Vector3(0f, 0.3f, 0f));
        SalonParts.Add(n, SalonParts.Lathe(new[] { (0.19f, 0f), (0.205f, 0f), (0.205f, 0.012f), (0.19f, 0.012f), (0.19f, 0f) }, 20), SalonParts.Cream, new Vector3(0f, 0.51f, 0f));
        if (v == 2)
        {
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.3f, 0.14f, 0.05f), 0.025f), top, new Vector3(0f, 0.78f, 0.16f), new Vector3(-10f, 0f, 0f));
            // The post runs from 0.56 to 0.76, from inside the saddle, whose top is at 0.58, into
            // the back pad above.
            SalonParts.Add(n, SalonParts.Cyl(0.012f, 0.2f, 6), SalonParts.Gold, new Vector3(0f, 0.66f, 0.16f));
        }
    }

    // a cabinet against the arch's side; its front faces −z locally
    private static void Vanity(Node n, int v)
    {
        var body = Pick(v, SalonParts.White, SalonParts.Mint, SalonParts.Wood);
        // Width goes 0.7, 0.8, 0.9 with the version while the height is fixed, so things on the
        // worktop can stand at h + 0.08, its upper face.
        float w = 0.7f + 0.1f * v, h = 0.8f;
        SalonParts.Add(n, SalonParts.Box(new Vector3(w, h, 0.4f), 0.02f + 0.01f * v), body, new Vector3(0f, h * 0.5f + 0.04f, 0f));
        SalonParts.Add(n, SalonParts.Box(new Vector3(w + 0.04f, 0.04f, 0.44f), 0.015f), v == 2 ? SalonParts.Cream : body, new Vector3(0f, h + 0.06f, 0f));
        int drawers = 2 + v;
        for (int i = 0; i < drawers; i++)
        {
            // Puts each drawer in the middle of an equal share of the front. Two drawers sit at
            // 0.29 and 0.63, each 0.29 tall, which leaves a gap of 0.05 between them.
            float y = 0.12f + (h - 0.12f) * (i + 0.5f) / drawers;
            SalonParts.Add(n, SalonParts.Box(new Vector3(w - 0.08f, (h - 0.16f) / drawers - 0.03f, 0.02f), 0.008f), v == 0 ? SalonParts.Cream : SalonParts.White, new Vector3(0f, y, -0.205f));
            SalonParts.Add(n, SalonParts.Ball(0.018f, 8, 6), v == 2 ? SalonParts.Gold : SalonParts.Chrome, new Vector3(0f, y, -0.225f));
        }
        if (v >= 1)
        {
            // a mirror above, round and gold-framed on the finest
            float my = h + 0.55f;
            if (v == 1) SalonParts.Add(n, SalonParts.Box(new Vector3(0.5f, 0.6f, 0.03f), 0.02f), SalonParts.Chrome, new Vector3(0f, my, 0.17f));
            else
            {
                SalonParts.Add(n, SalonParts.Cyl(0.32f, 0.03f, 28), SalonParts.Gold, new Vector3(0f, my + 0.05f, 0.16f), new Vector3(90f, 0f, 0f));
                // The glass disc is thinner across than the gold one but sits nearer the room,
                // standing 0.0125 in front of it. The gold therefore shows as a rim, and the two
                // front faces don't fight for the same depth.
                SalonParts.Add(n, SalonParts.Cyl(0.28f, 0.035f, 28), SalonParts.Sky, new Vector3(0f, my + 0.05f, 0.15f), new Vector3(90f, 0f, 0f));
            }
            for (int i = 0; i < 2 * v; i++)
                SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.03f, 0f), (0.03f, 0.07f), (0.014f, 0.09f), (0.014f, 0.11f), (0f, 0.11f) }, 10),
                    Pick(i, SalonParts.Peach, SalonParts.Lavender, SalonParts.Mint, SalonParts.Rose), new Vector3(-w * 0.35f + i * 0.08f, h + 0.08f, -0.05f));
        }
        if (v == 2) SalonParts.Plant(n, new Vector3(w * 0.33f, h + 0.08f, -0.02f), 0.06f, 0.3f, 6, SalonParts.White);
    }

    // the light over the foot: a plain floor lamp, an arched lamp, a brass lamp with a glowing dome
    private static void Lamp(Node n, int v)
    {
        var metal = v == 2 ? SalonParts.Gold : SalonParts.Chrome;
        SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.18f, 0f), (0.18f, 0.03f), (0.04f, 0.05f), (0f, 0.05f) }, 16), metal, Vector3.Zero);
        if (v == 0)
        {
            SalonParts.Add(n, SalonParts.Cyl(0.015f, 1.5f, 8), metal, new Vector3(0f, 0.78f, 0f));
            SalonParts.Add(n, SalonParts.Lathe(new[] { (0.05f, 0.2f), (0.16f, 0f), (0.14f, 0f), (0.04f, 0.19f) }, 16), SalonParts.Cream, new Vector3(0f, 1.42f, 0f));
            return;
        }
        // an arm reaching over the chair's foot end; the dome hangs from its tip
        SalonParts.Add(n, SalonParts.Cyl(0.018f, 1.7f, 8), metal, new Vector3(0f, 0.87f, 0f));
        float reach = 0.85f;
        // The cylinder stands along y, so 90 degrees about z lays it out along x, with its centre
        // at half the reach.
        SalonParts.Add(n, SalonParts.Cyl(0.014f, reach, 8), metal, new Vector3(reach * 0.5f, 1.72f, -0.1f), new Vector3(0f, 7f, 90f));
        var shade = v == 1 ? SalonParts.White : SalonParts.Gold;
        // Dome, bulb and glow ring hang from this point, but the arm above is placed by its own
        // numbers. A change of reach moves both; a change of height or z must be made in both
        // places.
        var tip = new Vector3(reach, 1.7f, -0.2f);
        SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0.16f), (0.06f, 0.15f), (0.15f, 0.04f), (0.17f, 0f), (0.15f, 0f), (0.05f, 0.13f), (0f, 0.14f) }, 20), shade, tip + new Vector3(0f, -0.18f, 0f));
        SalonParts.Add(n, SalonParts.Ball(0.045f, 10, 6), SalonParts.Glow, tip + new Vector3(0f, -0.17f, 0f));
        if (v == 2) SalonParts.Add(n, SalonParts.Lathe(new[] { (0.17f, 0f), (0.19f, 0f), (0.19f, 0.015f), (0.17f, 0.015f), (0.17f, 0f) }, 20), SalonParts.Glow, tip + new Vector3(0f, -0.19f, 0f));
    }

    // a sofa (or an armchair, when narrow) whose front faces −z
    private static void Sofa(Node n, int v, float width)
    {
        var cloth = Pick(v, SalonParts.Grey, SalonParts.Sky, SalonParts.Mint, SalonParts.Peach, SalonParts.Lavender, SalonParts.Teal);
        // Cushion corners get softer up to version 3 and then stay at 0.09.
        float r = 0.03f + 0.02f * Math.Min(v, 3);
        float depth = 0.8f;
        // legs: stubs, then turned wood, then gold
        var legMat = Pick(v, SalonParts.WoodDark, SalonParts.WoodDark, SalonParts.Wood, SalonParts.Wood, SalonParts.Wood, SalonParts.Gold);
        foreach (float x in new[] { -1f, 1f })
            foreach (float z in new[] { -1f, 1f })
            {
                var at = new Vector3(x * (width * 0.5f - 0.08f), 0f, z * (depth * 0.5f - 0.08f));
                if (v < 2) SalonParts.Add(n, SalonParts.Box(new Vector3(0.06f, 0.1f, 0.06f), 0.01f), legMat, at + new Vector3(0f, 0.05f, 0f));
                else SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.02f, 0f), (0.035f, 0.1f), (0.035f, 0.14f), (0f, 0.14f) }, 8), legMat, at);
            }
        // Must equal the height of the legs, 0.1 for stubs and 0.14 for turned ones. The body,
        // back, arms and cushions are measured from it.
        float baseY = v < 2 ? 0.1f : 0.14f;
        SalonParts.Add(n, SalonParts.Box(new Vector3(width, 0.22f, depth), r), cloth, new Vector3(0f, baseY + 0.11f, 0f));
        // The sofa grows by steps: version 0 is a bare bench, 1 adds the back, 2 the arms, 3 the
        // seat cushions, 4 the pillows, 5 the buttons and throw.
        if (v >= 1) SalonParts.Add(n, SalonParts.Box(new Vector3(width, 0.48f, 0.18f), r), cloth, new Vector3(0f, baseY + 0.44f, depth * 0.5f - 0.09f), new Vector3(-6f, 0f, 0f));
        if (v >= 2)
            foreach (float s in new[] { -1f, 1f })
                SalonParts.Add(n, SalonParts.Box(new Vector3(0.16f, 0.36f, depth), 0.07f), cloth, new Vector3(s * (width * 0.5f - 0.08f), baseY + 0.3f, 0f));
        if (v >= 3)
        {
            // separate seat cushions
            int seats = width > 1.2f ? 3 : 1;
            // Room between the two arms, each 0.16 wide. For the 1.9 sofa this is 1.58, so three
            // cushions are centred at about -0.53, 0 and 0.53.
            float inner = width - (v >= 2 ? 0.32f : 0f);
            for (int i = 0; i < seats; i++)
            {
                float x = -inner * 0.5f + inner * (i + 0.5f) / seats;
                // The cushion rests on the body's top at baseY + 0.22 and ends at z = 0.21, just
                // in front of the back's face at 0.22.
                SalonParts.Add(n, SalonParts.Box(new Vector3(inner / seats - 0.02f, 0.1f, depth - 0.22f), 0.045f), cloth, new Vector3(x, baseY + 0.27f, -0.08f));
            }
        }
        if (v >= 4)
        {
            // throw pillows leaning on the back
            int pillows = width > 1.2f ? 2 + (v - 4) : 1;
            for (int i = 0; i < pillows; i++)
            {
                // Spreads the pillows from -0.55 to 0.55: two stand at the ends and three add one
                // in the middle. The Max keeps the divisor above zero should the count ever drop
                // to one.
                float x = width > 1.2f ? -0.55f + 1.1f * i / Math.Max(1, pillows - 1) : 0f;
                SalonParts.Add(n, SalonParts.Box(new Vector3(0.32f, 0.3f, 0.1f), 0.05f), Pick(i + v, SalonParts.Blush, SalonParts.Cream, SalonParts.Peach, SalonParts.Rose), new Vector3(x, baseY + 0.45f, depth * 0.5f - 0.25f), new Vector3(-14f, (i % 2 == 0 ? 8f : -8f), 0f));
            }
        }
        if (v == 5)
        {
            // buttoned back and a folded throw
            for (int i = 0; i < (width > 1.2f ? 7 : 3); i++)
                SalonParts.Add(n, SalonParts.Ball(0.014f, 6, 4), SalonParts.Gold, new Vector3(-width * 0.4f + width * 0.8f * i / (width > 1.2f ? 6 : 2), baseY + 0.56f, depth * 0.5f - 0.19f));
            // Lies on the seat cushions, whose tops are at baseY + 0.32, and is 0.04 deeper than
            // the sofa so that its ends show past the front and back.
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.5f, 0.03f, depth + 0.04f), 0.012f), SalonParts.Cream, new Vector3(width * 0.5f - 0.3f, baseY + 0.34f, 0f));
        }
    }

    /// <summary>
    /// Version 0 is a square table with four legs. The round ones share a top whose upper face is
    /// at h + 0.02, the height from which cup, books and vase are placed.
    /// </summary>
    private static void CoffeeTable(Node n, int v)
    {
        var top = Pick(v, SalonParts.WoodDark, SalonParts.Wood, SalonParts.Wood, SalonParts.White, SalonParts.White, SalonParts.White);
        var leg = Pick(v, SalonParts.WoodDark, SalonParts.Wood, SalonParts.Wood, SalonParts.Gold, SalonParts.Gold, SalonParts.Gold);
        float h = 0.42f;
        if (v == 0)
        {
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.7f, 0.05f, 0.45f), 0.01f), top, new Vector3(0f, h, 0f));
            foreach (float x in new[] { -0.3f, 0.3f })
                foreach (float z in new[] { -0.18f, 0.18f })
                    SalonParts.Add(n, SalonParts.Box(new Vector3(0.04f, h, 0.04f), 0.008f), leg, new Vector3(x, h * 0.5f, z));
            return;
        }
        // a round top on splayed legs with a ring between them and a cup; each finer table adds to it
        float rad = 0.38f + 0.03f * v;
        SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (rad - 0.02f, 0f), (rad, 0.02f), (rad, 0.035f), (rad - 0.02f, 0.05f), (0f, 0.05f) }, 28), top, new Vector3(0f, h - 0.03f, 0f));
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            // The legs stand at 120 degree steps. The tilt is split between x and z by the leg's
            // own angle, so each leans by 10 degrees along its radius and the feet spread
            // outwards.
            SalonParts.Add(n, SalonParts.Cyl(0.02f, h, 8), leg, new Vector3(MathF.Cos(a) * rad * 0.6f, h * 0.5f - 0.02f, MathF.Sin(a) * rad * 0.6f),
                new Vector3(MathF.Sin(a) * -10f, 0f, MathF.Cos(a) * 10f));
        }
        SalonParts.Add(n, SalonParts.Lathe(new[] { (rad * 0.5f, 0f), (rad * 0.55f, 0f), (rad * 0.55f, 0.02f), (rad * 0.5f, 0.02f), (rad * 0.5f, 0f) }, 20), leg, new Vector3(0f, 0.22f, 0f));
        SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.03f, 0f), (0.04f, 0.07f), (0.035f, 0.07f), (0f, 0.01f) }, 12), SalonParts.White, new Vector3(0.15f, h + 0.02f, -0.08f));
        // The lower shelf takes a wood that contrasts with the top: dark under the wooden top of
        // version 2, lighter under the white tops.
        if (v >= 2) SalonParts.Add(n, SalonParts.Cyl(rad * 0.62f, 0.025f, 24), top == SalonParts.White ? SalonParts.Wood : SalonParts.WoodDark, new Vector3(0f, 0.12f, 0f));
        if (v >= 3) SalonParts.Add(n, SalonParts.Lathe(new[] { (rad - 0.005f, 0f), (rad + 0.012f, 0f), (rad + 0.012f, 0.02f), (rad - 0.005f, 0.02f), (rad - 0.005f, 0f) }, 28), SalonParts.Gold, new Vector3(0f, h - 0.015f, 0f));
        if (v >= 4)
        {
            // books
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.22f, 0.035f, 0.16f), 0.006f), SalonParts.Rose, new Vector3(-0.12f, h + 0.04f, 0.04f), new Vector3(0f, 12f, 0f));
            // The second book starts where the first ends, about h + 0.056, and is turned the
            // other way so that the pile looks casually laid.
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.2f, 0.03f, 0.15f), 0.006f), SalonParts.Sky, new Vector3(-0.12f, h + 0.07f, 0.04f), new Vector3(0f, -6f, 0f));
        }
        if (v == 5)
        {
            SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.05f, 0f), (0.07f, 0.08f), (0.03f, 0.16f), (0.035f, 0.2f), (0f, 0.2f) }, 14), SalonParts.Lavender, new Vector3(0.1f, h + 0.02f, 0.12f));
            for (int i = 0; i < 5; i++)
                SalonParts.Add(n, SalonParts.Ball(0.03f, 8, 6), i % 2 == 0 ? SalonParts.Rose : SalonParts.Blush, new Vector3(0.1f + MathF.Cos(i * 1.3f) * 0.04f, h + 0.25f + (i % 3) * 0.02f, 0.12f + MathF.Sin(i * 1.3f) * 0.04f));
        }
    }

    /// <summary>
    /// Versions 0 and 1 are rectangles, the rest stacks of flat discs. In both, a pattern is made
    /// by laying a slightly thicker shape over a larger one.
    /// </summary>
    private static void Rug(Node n, int v)
    {
        var outer = Pick(v, SalonParts.Grey, SalonParts.Cream, SalonParts.Peach, SalonParts.Blush, SalonParts.Lavender, SalonParts.Teal);
        if (v < 2)
        {
            SalonParts.Add(n, SalonParts.Box(new Vector3(1.9f + 0.2f * v, 0.012f, 1.3f + 0.1f * v), 0.005f), outer, new Vector3(0f, 0.006f, 0f));
            // The inlay is 0.002 thicker than the rug beneath, which keeps its top face above and
            // stops the two from flickering.
            if (v == 1) SalonParts.Add(n, SalonParts.Box(new Vector3(1.7f, 0.014f, 1.1f), 0.005f), SalonParts.Peach, new Vector3(0f, 0.007f, 0f));
            return;
        }
        // round rugs with rings, wider and more patterned each time; the finest is fringed
        float rad = 0.9f + 0.12f * (v - 2);
        int rings = v;
        for (int i = 0; i <= rings; i++)
        {
            // The 1.5 keeps the innermost disc from shrinking to nothing. In version 2 the radius
            // is 0.9, and its three discs measure 0.9, 0.64 and 0.39.
            float rr = rad * (1f - i / (rings + 1.5f));
            var m = i % 2 == 0 ? outer : SalonParts.Cream;
            // Each smaller disc is 0.002 thicker than the one before, so it shows on top. The
            // scale turns the circles into ovals.
            SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (rr, 0f), (rr, 0.012f + i * 0.002f), (0f, 0.012f + i * 0.002f) }, 32), m, Vector3.Zero, default, new Vector3(1.2f, 1f, 0.85f));
        }
        if (v == 5)
            for (int i = 0; i < 28; i++)
            {
                float a = i * MathF.Tau / 28f;
                // The factors 1.2 and 0.85 repeat the scale of the discs; if they differ, the
                // fringe leaves the rug's edge. The yaw turns the strand's long side to point
                // outwards, 90 degrees at a = 0.
                SalonParts.Add(n, SalonParts.Box(new Vector3(0.012f, 0.01f, 0.07f), 0.004f), SalonParts.Cream,
                    new Vector3(MathF.Cos(a) * (rad + 0.03f) * 1.2f, 0.005f, MathF.Sin(a) * (rad + 0.03f) * 0.85f), new Vector3(0f, -a * Mathf.Rad2Deg + 90f, 0f));
            }
    }

    // a bookcase against the back wall, front towards −z
    private static void Bookcase(Node n, int v)
    {
        var body = Pick(v, SalonParts.White, SalonParts.White, SalonParts.Wood, SalonParts.Wood, SalonParts.Cream, SalonParts.Cream);
        // Height grows from 1.2 to 2.2 at version 4 and then stays, while the width keeps growing
        // to 1.2.
        float w = 0.9f + 0.06f * v, h = 1.2f + 0.25f * Math.Min(v, 4), d = 0.32f;
        int shelves = 2 + Math.Min(v, 3);
        foreach (float s in new[] { -1f, 1f })
            SalonParts.Add(n, SalonParts.Box(new Vector3(0.04f, h, d), 0.012f), body, new Vector3(s * (w * 0.5f - 0.02f), h * 0.5f, 0f));
        SalonParts.Add(n, SalonParts.Box(new Vector3(w, 0.04f, d), 0.012f), body, new Vector3(0f, h, 0f));
        for (int i = 0; i < shelves; i++)
        {
            // Shelves are spaced evenly from the bottom, and the top board closes the last gap.
            // The spacing must leave room for books up to 0.29 tall; the tightest case, version 3,
            // has 0.37 less the shelf's 0.03.
            float y = 0.04f + (h - 0.1f) * i / shelves;
            SalonParts.Add(n, SalonParts.Box(new Vector3(w - 0.06f, 0.03f, d - 0.02f), 0.01f), body, new Vector3(0f, y, 0f));
            // From version 3 the lowest compartment is behind doors, so it gets no books. The sum
            // i + v varies the row from shelf to shelf and from version to version.
            if (v >= 1 && !(v >= 3 && i == 0)) Books(n, y + 0.015f, w - 0.12f, i + v);
        }
        if (v >= 3)
        {
            // closed doors below
            float dh = (h - 0.1f) / shelves;
            foreach (float s in new[] { -1f, 1f })
            {
                SalonParts.Add(n, SalonParts.Box(new Vector3(w * 0.5f - 0.05f, dh - 0.03f, 0.02f), 0.008f), v >= 4 ? SalonParts.Mint : SalonParts.Cream, new Vector3(s * w * 0.25f, 0.04f + dh * 0.5f, -d * 0.5f));
                SalonParts.Add(n, SalonParts.Ball(0.016f, 8, 6), SalonParts.Gold, new Vector3(s * 0.05f, 0.04f + dh * 0.6f, -d * 0.5f - 0.02f));
            }
        }
        if (v >= 2) SalonParts.Plant(n, new Vector3(w * 0.3f, h + 0.02f, 0f), 0.07f, 0.35f, 6, SalonParts.Terracotta);
        if (v >= 4)
        {
            SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.05f, 0f), (0.08f, 0.1f), (0.04f, 0.2f), (0.045f, 0.24f), (0f, 0.24f) }, 14), SalonParts.Rose, new Vector3(-w * 0.3f, h + 0.02f, 0f));
        }
        if (v == 5)
        {
            // an arched crown with gold trim and a lit lip under the top shelf
            var crown = SalonParts.Extrude(ArchTop(w * 0.5f, 0.18f), 0.05f);
            // The crown stands on the top board, towards the wall, behind the plant and the vase.
            SalonParts.Add(n, crown, SalonParts.Cream, new Vector3(0f, h + 0.02f, d * 0.3f));
            SalonParts.Add(n, SalonParts.Box(new Vector3(w, 0.02f, 0.02f), 0.008f), SalonParts.Gold, new Vector3(0f, h - 0.02f, -d * 0.5f));
            SalonParts.Add(n, SalonParts.Box(new Vector3(w - 0.1f, 0.012f, 0.012f), 0.005f), SalonParts.Glow, new Vector3(0f, h - 0.05f, -d * 0.5f + 0.04f));
        }
    }

    // a half-ellipse outline in xy above y = 0
    private static Vector2[] ArchTop(float halfWidth, float height)
    {
        var pts = new Vector2[13];
        for (int i = 0; i <= 12; i++)
        {
            // Twelve steps take the angle from 0 to π, so the outline runs from the right end over
            // the peak at i = 6 to the left end. The straight base is the edge between the last
            // and the first point.
            float a = MathF.PI * i / 12f;
            pts[i] = new Vector2(MathF.Cos(a) * halfWidth, MathF.Sin(a) * height);
        }
        return pts;
    }

    /// <summary>
    /// Fills a shelf from the left without any randomness, so the same seed gives the same row. y
    /// is the shelf's upper face, and the books stand on it.
    /// </summary>
    private static void Books(Node n, float y, float width, int seed)
    {
        var colours = new[] { SalonParts.Rose, SalonParts.Sky, SalonParts.Mint, SalonParts.Peach, SalonParts.Lavender, SalonParts.Teal, SalonParts.Cream };
        float x = -width * 0.5f;
        int i = 0;
        while (true)
        {
            float bw = 0.035f + 0.012f * ((seed + i * 3) % 3), bh = 0.2f + 0.03f * ((seed * 5 + i) % 4);
            // Stops at 0.2 of the width right of centre, which leaves the last 30 percent of the
            // shelf empty. With width 0.84 and seed 1 the books are 0.047 wide, and twelve fit.
            if (x + bw > width * 0.2f) break;
            // The book is 0.004 narrower than its share, which leaves a thin line between
            // neighbours. Colours wrap round the list, unlike with Pick.
            SalonParts.Add(n, SalonParts.Box(new Vector3(bw - 0.004f, bh, 0.2f), 0.004f), colours[(seed + i) % colours.Length], new Vector3(x + bw * 0.5f, y + bh * 0.5f, 0f));
            x += bw;
            i++;
        }
    }

    // pictures on the back wall above the sofa; the pivot is on the wall
    private static void WallArt(Node n, int v)
    {
        (float x, float y, float w, float h)[] frames = v switch
        {
            0 => new[] { (0f, 0f, 0.5f, 0.4f) },
            1 => new[] { (-0.35f, 0f, 0.5f, 0.4f), (0.35f, 0.05f, 0.4f, 0.5f) },
            2 => new[] { (-0.6f, 0f, 0.45f, 0.55f), (0f, 0.08f, 0.55f, 0.42f), (0.6f, -0.02f, 0.45f, 0.55f) },
            _ => new[] { (-0.75f, 0f, 0.4f, 0.5f), (0.75f, 0f, 0.4f, 0.5f) },
        };
        int k = 0;
        foreach (var (x, y, w, h) in frames)
        {
            var frameMat = v >= 2 ? SalonParts.Gold : SalonParts.Wood;
            // The layers step out from the wall towards −z: frame, cream mat, picture, then sun
            // and hills. Each front face lies a few thousandths before the last, so a change of
            // one depth must keep this order.
            SalonParts.Add(n, SalonParts.Box(new Vector3(w, h, 0.03f), 0.012f), frameMat, new Vector3(x, y, -0.015f));
            SalonParts.Add(n, SalonParts.Box(new Vector3(w - 0.06f, h - 0.06f, 0.01f), 0.003f), SalonParts.Cream, new Vector3(x, y, -0.032f));
            // a simple picture: a sun over two hills
            var sky = Pick(k, SalonParts.Sky, SalonParts.Peach, SalonParts.Lavender);
            SalonParts.Add(n, SalonParts.Box(new Vector3(w - 0.12f, h - 0.12f, 0.008f), 0.002f), sky, new Vector3(x, y, -0.038f));
            // The sun turns rose on the peach sky, where a peach disc would vanish.
            SalonParts.Add(n, SalonParts.Cyl(0.05f, 0.01f, 12), SalonParts.Peach == sky ? SalonParts.Rose : SalonParts.Peach, new Vector3(x + w * 0.15f, y + h * 0.15f, -0.044f), new Vector3(90f, 0f, 0f));
            SalonParts.Add(n, SalonParts.Ball(w * 0.3f, 12, 6), SalonParts.LeafLight, new Vector3(x - w * 0.12f, y - h * 0.36f, -0.044f), default, new Vector3(1f, 0.45f, 0.04f));
            SalonParts.Add(n, SalonParts.Ball(w * 0.25f, 12, 6), SalonParts.LeafGreen, new Vector3(x + w * 0.15f, y - h * 0.38f, -0.046f), default, new Vector3(1f, 0.4f, 0.04f));
            k++;
        }
        if (v == 3)
        {
            // a sunburst mirror in the middle
            SalonParts.Add(n, SalonParts.Cyl(0.3f, 0.03f, 28), SalonParts.Gold, new Vector3(0f, 0.05f, -0.02f), new Vector3(90f, 0f, 0f));
            SalonParts.Add(n, SalonParts.Cyl(0.24f, 0.035f, 28), SalonParts.Sky, new Vector3(0f, 0.05f, -0.03f), new Vector3(90f, 0f, 0f));
            for (int i = 0; i < 16; i++)
            {
                float a = i * 360f / 16f;
                var dir = new Vector3(MathF.Cos(a * Mathf.Deg2Rad), MathF.Sin(a * Mathf.Deg2Rad), 0f);
                // Long and short rays alternate. The distances 0.38 and 0.35 less half their
                // lengths both give 0.30, so every ray starts at the disc's edge. The box is long
                // in y, hence the turn of a - 90.
                SalonParts.Add(n, SalonParts.Box(new Vector3(0.02f, i % 2 == 0 ? 0.16f : 0.1f, 0.015f), 0.006f), SalonParts.Gold, new Vector3(0f, 0.05f, -0.02f) + dir * (0.3f + (i % 2 == 0 ? 0.08f : 0.05f)), new Vector3(0f, 0f, a - 90f));
            }
        }
    }

    /// <summary>
    /// The first three versions are SalonParts plants of growing size, the third raised on a stand.
    /// The last is put together here from urn, trunk and leaves.
    /// </summary>
    private static void BigPlant(Node n, int v)
    {
        switch (v)
        {
            case 0: SalonParts.Plant(n, Vector3.Zero, 0.12f, 0.35f, 4, SalonParts.Terracotta); break;
            case 1: SalonParts.Plant(n, Vector3.Zero, 0.16f, 0.7f, 7, SalonParts.Cream); break;
            case 2:
                SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.2f, 0f), (0.2f, 0.02f), (0.03f, 0.05f), (0.03f, 0.25f), (0f, 0.25f) }, 14), SalonParts.Wood, Vector3.Zero);
                // The plant starts at 0.25, the top of the stand's outline, so the two heights
                // must change together.
                SalonParts.Plant(n, new Vector3(0f, 0.25f, 0f), 0.2f, 1.2f, 11, SalonParts.White);
                break;
            default:
                // a tall palm in a fluted gold-rimmed urn
                SalonParts.Add(n, SalonParts.Lathe(new[] { (0f, 0f), (0.16f, 0f), (0.2f, 0.08f), (0.26f, 0.38f), (0.3f, 0.44f), (0.27f, 0.46f), (0f, 0.42f) }, 20), SalonParts.Cream, Vector3.Zero);
                SalonParts.Add(n, SalonParts.Lathe(new[] { (0.27f, 0f), (0.305f, 0f), (0.305f, 0.02f), (0.27f, 0.02f), (0.27f, 0f) }, 20), SalonParts.Gold, new Vector3(0f, 0.43f, 0f));
                SalonParts.Add(n, SalonParts.Cyl(0.035f, 1.1f, 8), SalonParts.WoodDark, new Vector3(0f, 0.95f, 0f));
                for (int i = 0; i < 12; i++)
                    SalonParts.Add(n, SalonParts.Leaf, i % 3 == 0 ? SalonParts.LeafLight : SalonParts.LeafGreen, new Vector3(0f, 1.45f, 0f), new Vector3(i < 8 ? 70f - (i % 2) * 15f : 35f, i * 40f + (i < 8 ? 0f : 20f), 0f), new Vector3(2.6f, 2.6f, 2.2f));
                break;
        }
    }

    // lights hanging from the ceiling over the waiting corner; the pivot is on the ceiling
    private static void Pendant(Node n, int v)
    {
        // Heights are negative here, since the pivot is at the top and the lamp hangs down from
        // it.
        if (v == 3)
        {
            // a ring of glowing globes
            SalonParts.Add(n, SalonParts.Cyl(0.008f, 0.8f, 6), SalonParts.Gold, new Vector3(0f, -0.4f, 0f));
            SalonParts.Add(n, SalonParts.Lathe(new[] { (0.42f, 0f), (0.46f, 0f), (0.46f, 0.03f), (0.42f, 0.03f), (0.42f, 0f) }, 32), SalonParts.Gold, new Vector3(0f, -0.82f, 0f));
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8f;
                // The radius 0.44 is the middle of the gold ring's band, so the globes sit on the
                // ring.
                SalonParts.Add(n, SalonParts.Ball(0.06f, 10, 6), SalonParts.Glow, new Vector3(MathF.Cos(a) * 0.44f, -0.76f, MathF.Sin(a) * 0.44f));
            }
            return;
        }
        int count = v == 2 ? 3 : 1;
        for (int i = 0; i < count; i++)
        {
            float x = count == 1 ? 0f : (i - 1) * 0.5f;
            // With three lamps the middle one hangs 0.15 lower, at 0.85; the outer two and the
            // single lamp use 0.7.
            float drop = 0.7f + (count == 1 ? 0f : (i == 1 ? 0.15f : 0f));
            SalonParts.Add(n, SalonParts.Cyl(0.006f, drop, 6), SalonParts.WoodDark, new Vector3(x, -drop * 0.5f, 0f));
            if (v == 0) SalonParts.Add(n, SalonParts.Ball(0.06f, 10, 6), SalonParts.Glow, new Vector3(x, -drop - 0.05f, 0f));
            else
            {
                var shade = Pick(i + v, SalonParts.Mint, SalonParts.Blush, SalonParts.Cream);
                // The shade's outline is 0.2 tall and open at the bottom, so placing it 0.2 below
                // the cord's end brings its top up to the cord. The bulb then peeps out 0.03 under
                // the rim.
                SalonParts.Add(n, SalonParts.Lathe(new[] { (0.02f, 0.2f), (0.2f, 0f), (0.18f, 0f), (0.005f, 0.19f) }, 18), shade, new Vector3(x, -drop - 0.2f, 0f));
                SalonParts.Add(n, SalonParts.Ball(0.05f, 10, 6), SalonParts.Glow, new Vector3(x, -drop - 0.18f, 0f));
            }
        }
    }
}
