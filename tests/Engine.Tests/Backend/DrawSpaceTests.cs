using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Engine.Raylib;

namespace Engine.Tests.Backend;

/// <summary>The mirrored GL pipeline must put things where the engine's camera maths says they are.</summary>
public class DrawSpaceTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, int w, int h)
    {
        new HeadlessHost(w, h);
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var node = new Node("cam");
        node.Transform.Position = position;
        node.Transform.EulerAngles = euler;
        var cam = node.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        return cam;
    }

    // window pixels (bottom-left origin) of an engine world point through the drawing matrices
    private static Vector3 Project(Camera cam, Vector3 world, Matrix4x4? model = null)
    {
        var view = DrawSpace.View(cam.Transform.Position, cam.Transform.Rotation);
        var proj = DrawSpace.Projection(cam.FieldOfView, cam.Aspect, cam.NearClip, cam.FarClip);
        var local = model ?? DrawSpace.Mirror;
        var clip = Vector4.Transform(new Vector4(world, 1f), local * view * proj);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X + 1f) * 0.5f * cam.PixelWidth, (ndc.Y + 1f) * 0.5f * cam.PixelHeight, ndc.Z);
    }

    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(-4.68f, 1.75f, -0.5f), new Vector3(20f, 0f, 0f) },
        { new Vector3(1f, 2f, 3f), new Vector3(35f, 120f, 10f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Points_land_where_the_engine_camera_puts_them(Vector3 position, Vector3 euler)
    {
        var cam = MakeCamera(position, euler, 540, 1080);
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            var s = new Vector3(rng.NextSingle() * 540, rng.NextSingle() * 1080, 0.5f + rng.NextSingle() * 20f);
            var world = cam.ScreenToWorldPoint(s);
            var p = Project(cam, world);
            Assert.Equal(s.X, p.X, 1);
            Assert.Equal(s.Y, p.Y, 1);
            Assert.InRange(p.Z, -1f, 1f);
        }
    }

    [Fact]
    public void Looking_along_z_plus_x_is_right_and_plus_y_is_up()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 540, 1080);
        var centre = Project(cam, new Vector3(0, 0, 5));
        Assert.True(Project(cam, new Vector3(1, 0, 5)).X > centre.X + 10);
        Assert.True(Project(cam, new Vector3(0, 1, 5)).Y > centre.Y + 10);
        // nearer is smaller in depth
        Assert.True(Project(cam, new Vector3(0, 0, 2)).Z < centre.Z);
        // behind the far plane or in front of the near one falls outside the depth range
        Assert.True(Project(cam, new Vector3(0, 0, 150)).Z > 1f);
    }

    private static float SignedArea(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);

    public static TheoryData<string, Vector3, Vector3> Transforms => new()
    {
        { "plain", Vector3.One, Vector3.Zero },
        { "turned", Vector3.One, new Vector3(10f, 30f, 5f) },
        { "mirrored by a negative scale", new Vector3(-1f, 1f, 1f), new Vector3(0f, 15f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void A_front_face_turns_counter_clockwise_on_screen_as_gl_expects(string description, Vector3 scale, Vector3 euler)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, 540, 1080);
        var node = new Node("tri");
        node.Transform.Position = new Vector3(0, 0, 4);
        node.Transform.LocalScale = scale;
        node.Transform.EulerAngles = euler;
        // clockwise seen from the camera in the engine's convention: its front faces the camera (a
        // mirroring transform keeps the front on the side the normals point to, as engines do)
        var mesh = new Mesh("tri")
        {
            Vertices = new[] { new Vector3(0, 1, 0), new Vector3(1, -1, 0), new Vector3(-1, -1, 0) },
            Triangles = new[] { 0, 1, 2 },
        };
        var world = node.Transform.LocalToWorld;
        var data = new MeshDataBuilder();
        data.Append(mesh, world); // merged meshes are built in world space
        var piece = Assert.Single(data.Finish());
        var v = new Vector3[3];
        for (int i = 0; i < 3; i++)
        {
            int k = piece.Indices[i];
            v[i] = Project(cam, new Vector3(piece.Positions[k * 3], piece.Positions[k * 3 + 1], piece.Positions[k * 3 + 2]));
        }
        Assert.True(SignedArea(v[0], v[1], v[2]) > 0f, description);

        // drawn one by one in local space, the model matrix carries the transform instead
        var local = Assert.Single(MeshDataBuilder.FromMesh(mesh));
        var model = DrawSpace.Model(world);
        for (int i = 0; i < 3; i++)
        {
            int k = local.Indices[i];
            v[i] = Project(cam, new Vector3(local.Positions[k * 3], local.Positions[k * 3 + 1], local.Positions[k * 3 + 2]), model);
        }
        // a mirroring transform flips it, and the renderer culls the other side for it
        Assert.Equal(world.GetDeterminant() > 0f, SignedArea(v[0], v[1], v[2]) > 0f);
    }
}
