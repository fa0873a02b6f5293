using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Customers;

/// <summary>Every body lying in every treatment chair rests on its surfaces, and hides its own feet behind the treatment foot.</summary>
public sealed class LyingFitTests : PeopleFixture
{
    private const float Touch = 0.03f;
    private readonly Node _station;

    public LyingFitTests()
    {
        var room = new Node("BareRoom");
        SalonBuilder.Build(room);
        _station = room.Find("LivingRoom")!.GetChild(0);
    }

    // the chair's triangles in the salon's space
    private static List<(Vector3 A, Vector3 B, Vector3 C)> Triangles(Node chair)
    {
        var tris = new List<(Vector3, Vector3, Vector3)>();
        foreach (var r in chair.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var m = r.Transform.LocalToWorld;
            var v = r.Mesh!.Vertices.Select(p => Vector3.Transform(p, m)).ToArray();
            var t = r.Mesh.Triangles;
            for (int i = 0; i < t.Length; i += 3) tris.Add((v[t[i]], v[t[i + 1]], v[t[i + 2]]));
        }
        return tris;
    }

    private static float Distance(Vector3 p, List<(Vector3 A, Vector3 B, Vector3 C)> tris)
        => tris.Min(t => Vector3.Distance(p, Overlap.ClosestOnTriangle(p, t.A, t.B, t.C)));

    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(17)]
    public void Every_body_rests_on_the_seat_backrest_leg_rest_and_armrests(int chairIndex)
    {
        var tris = Triangles(_station.GetChild(chairIndex));
        var faults = new List<string>();
        for (int index = 0; index < PeopleBuilder.ModelCount; index++)
        {
            var c = Spawn(index);
            c.StandToLay();
            Host.RunSeconds(1.5f);
            var k = PeopleBones.Of(PeopleLook.For(index).Rig);
            float size = c.Model!.LocalScale.Y;
            Vector3 At(string path) => c.Model.Node.Find(path)!.Transform.Position;

            // each bone point lies its limb's half thickness off the nearest surface of the chair
            var rests = new (string What, Vector3 Point, float Half)[]
            {
                ("left thigh on the seat", At(k.ThighL), 0.07f),
                ("right thigh on the seat", At(k.ThighR), 0.07f),
                ("lower back on the backrest", At(k.Spine), 0.095f),
                ("upper back on the backrest", At(k.Chest), 0.105f),
                ("right calf on the leg rest", Vector3.Lerp(At(k.ShinR), At(k.FootR), 0.5f), 0.055f),
                ("left forearm on the armrest", Vector3.Lerp(At(k.ForearmL), At(k.HandL), 0.5f), 0.04f),
                ("right forearm on the armrest", Vector3.Lerp(At(k.ForearmR), At(k.HandR), 0.5f), 0.04f),
            };
            foreach (var (what, point, half) in rests)
            {
                float gap = Distance(point, tris) - half * size;
                if (MathF.Abs(gap) > Touch) faults.Add($"body {index}: {what} is {gap * 100f:0.0} cm off");
            }
            // the heels end near the leg rest's end, the hands lie lower than the shoulders
            foreach (var foot in new[] { k.FootL, k.FootR })
                if (At(foot).Z - PeopleLying.LegRestEnd is < 0.05f or > 0.3f) faults.Add($"body {index}: ankle at z {At(foot).Z:0.00}");
            if (At(k.HandL).Y > At(k.ArmL).Y - 0.1f || At(k.HandR).Y > At(k.ArmR).Y - 0.1f) faults.Add($"body {index}: hands raised");
            Node.DestroyImmediate(c.Node);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_body_hides_its_own_feet_behind_the_treatment_foot()
    {
        // the sole of the treatment foot, seen from the camera spot that shows it
        var foot = Node.Instantiate(FootBuilder.Build(new Material("skin")));
        var sole = foot.Find("FootBack")!.GetComponentsInChildren<MeshRenderer>()
            .SelectMany(r => r.Mesh!.Vertices.Select(v => Vector3.Transform(v, r.Transform.LocalToWorld))).ToArray();
        float front = sole.Min(v => v.Z), back = sole.Max(v => v.Z);
        float left = sole.Min(v => v.X), right = sole.Max(v => v.X), low = sole.Min(v => v.Y), high = sole.Max(v => v.Y);
        var eye = SalonBuilder.CameraSpots().Pos[2];
        var faults = new List<string>();
        for (int index = 0; index < PeopleBuilder.ModelCount; index++)
        {
            var c = Spawn(index);
            c.StandToLay();
            Host.RunSeconds(1.5f);
            c.ChangeStandLay(false);
            var k = PeopleBones.Of(PeopleLook.For(index).Rig);
            float size = c.Model!.LocalScale.Y;
            foreach (var (shin, ankle) in new[] { (k.ShinL, k.FootL), (k.ShinR, k.FootR) })
            {
                var a = c.Model.Node.Find(ankle)!.Transform.Position;
                var s = c.Model.Node.Find(shin)!.Transform.Position;
                // the rounded end of the bare shin reaches a little past the ankle
                var tip = a + Vector3.Normalize(a - s) * (0.03f * size);
                if (tip.Z < back + 0.005f) faults.Add($"body {index}: {ankle} pokes through the sole ({tip.Z:0.000} < {back:0.000})");
                // where the line of sight to the leg's end crosses the sole, inside its outline with the shin's half thickness to spare
                var q = eye + (a - eye) * ((front - eye.Z) / (a.Z - eye.Z));
                float spare = 0.04f * size * (front - eye.Z) / (a.Z - eye.Z);
                if (q.X - spare < left || q.X + spare > right || q.Y < low || q.Y > high)
                    faults.Add($"body {index}: {ankle} shows beside the treatment foot at ({q.X:0.000}, {q.Y:0.000})");
            }
            Node.DestroyImmediate(c.Node);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
