using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Which countable texels of a painted area the close-up shows. A texel shows when it lies inside the close-up
/// camera's picture, in front of it, and the ray from the camera to its surface point reaches it before any
/// other part of the foot (a toe, the far side of the foot) or a tool lying at its rest spot. Everything the
/// pass needs is copied when it starts; the rays are then cast on a worker that touches nothing of the scene.
/// </summary>
public sealed class AreaVisibility
{
    /// <summary>A surface point this much nearer than a hit still counts as reached: the area lies on the skin.</summary>
    public const float SurfaceSlack = 0.004f;

    /// <summary>
    /// A texel whose surface the camera sees at a slant steeper than this (the cosine between the view ray and the
    /// surface's normal) shows as a sliver at the outline of a toe or of the foot, too thin to be seen or worked:
    /// it counts as hidden.
    /// </summary>
    public const float GrazingCos = 0.3f;

    /// <summary>The camera the pass looks from: world pose and lens.</summary>
    public readonly record struct View(Vector3 Position, Quaternion Rotation, float FieldOfView, int PixelWidth, int PixelHeight, float NearClip)
    {
        /// <summary>A world point in screen pixels (bottom-left origin) and its depth, as the camera computes it.</summary>
        public Vector3 ToScreen(Vector3 world)
        {
            var l = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
            float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
            float aspect = (float)PixelWidth / PixelHeight;
            return new Vector3((l.X / (l.Z * t * aspect) + 1f) * 0.5f * PixelWidth, (l.Y / (l.Z * t) + 1f) * 0.5f * PixelHeight, l.Z);
        }
    }

    private readonly bool[] _shows;
    private readonly int[] _showing, _hidden;

    /// <summary>Mask width in texels.</summary>
    public int Width { get; }
    /// <summary>Mask height in texels.</summary>
    public int Height { get; }
    /// <summary>Texel indices (y × width + x) of the countable texels that show.</summary>
    public IReadOnlyList<int> Showing => _showing;
    /// <summary>Texel indices of the countable texels that the close-up cannot show.</summary>
    public IReadOnlyList<int> Hidden => _hidden;

    private AreaVisibility(int width, int height, bool[] shows, int[] showing, int[] hidden)
    {
        Width = width;
        Height = height;
        _shows = shows;
        _showing = showing;
        _hidden = hidden;
    }

    /// <summary>How many hidden texels have a channel (0–3: R, G, B, A) above a threshold in the mask's RGBA bytes.</summary>
    public int HiddenAbove(byte[] pixels, int channel, int threshold)
    {
        int n = 0;
        foreach (int p in _hidden)
            if (pixels[p * 4 + channel] > threshold) n++;
        return n;
    }

    /// <summary>True when texel (x, y) is countable and shows.</summary>
    public bool Shows(int x, int y) => (uint)x < Width && (uint)y < Height && _shows[y * Width + x];

    /// <summary>The data one pass needs, copied from the scene; <see cref="Run"/> may then go on any thread.</summary>
    public sealed class Job
    {
        internal int Width, Height;
        internal int[] Texels = Array.Empty<int>();
        internal Vector3[] Points = Array.Empty<Vector3>();
        // the surface's normal at each texel, in world space (zero where the mask gives no neighbours to find it)
        internal Vector3[] Normals = Array.Empty<Vector3>();
        internal View Camera;
        internal RayScene Occluders = new();

        /// <summary>Casts the rays and returns the result.</summary>
        public AreaVisibility Run()
        {
            Occluders.Build();
            var shows = new bool[Width * Height];
            // the rays are independent: spread over the cores in blocks (the result does not depend on the order)
            const int block = 1024;
            Parallel.For(0, (Texels.Length + block - 1) / block, b =>
            {
                for (int i = b * block, end = Math.Min(Texels.Length, i + block); i < end; i++)
                    shows[Texels[i]] = TexelShows(Points[i], i < Normals.Length ? Normals[i] : Vector3.Zero);
            });
            var showing = new List<int>();
            var hidden = new List<int>();
            foreach (int t in Texels) (shows[t] ? showing : hidden).Add(t);
            return new AreaVisibility(Width, Height, shows, showing.ToArray(), hidden.ToArray());
        }

        private bool TexelShows(Vector3 p, Vector3 normal)
        {
            var sp = Camera.ToScreen(p);
            if (sp.Z <= Camera.NearClip || sp.X < 0f || sp.Y < 0f || sp.X > Camera.PixelWidth || sp.Y > Camera.PixelHeight) return false;
            var d = p - Camera.Position;
            float dist = d.Length();
            if (dist <= 0f) return false;
            // seen edge-on (either face: the side's own surface may wind either way)
            if (normal != Vector3.Zero && MathF.Abs(Vector3.Dot(normal, d)) < GrazingCos * dist) return false;
            return !Occluders.Raycast(Camera.Position, d / dist, dist, out float hit) || hit >= dist - SurfaceSlack;
        }
    }

    /// <summary>
    /// Copies what the pass over <paramref name="mask"/> needs: its countable texels (surface texels on the
    /// counter's sampling grid) in world space, the camera and the occluding meshes with their world matrices.
    /// </summary>
    public static Job Prepare(PaintableMask mask, int downsample, View camera, IEnumerable<(Mesh Mesh, Matrix4x4 World)> occluders)
    {
        var job = new Job { Width = mask.Width, Height = mask.Height, Camera = camera };
        var world = mask.Transform.LocalToWorld;
        var texels = new List<int>();
        var points = new List<Vector3>();
        var normals = new List<Vector3>();
        int step = Math.Max(1, downsample);
        for (int y = 0; y < mask.Height; y += step)
            for (int x = 0; x < mask.Width; x += step)
            {
                if (!mask.TryGetTexelPosition(x, y, out var local)) continue;
                texels.Add(y * mask.Width + x);
                var at = Vector3.Transform(local, world);
                points.Add(at);
                normals.Add(Normal(mask, world, x, y, at));
            }
        job.Texels = texels.ToArray();
        job.Points = points.ToArray();
        job.Normals = normals.ToArray();
        foreach (var (mesh, m) in occluders) job.Occluders.Add(mesh, m);
        return job;
    }

    // the surface's unit normal at texel (x, y) from its neighbours on the mask (the texel rows and columns run
    // along the surface); zero where a neighbour across or along is missing or the two lie in one line
    private static Vector3 Normal(PaintableMask mask, Matrix4x4 world, int x, int y, Vector3 at)
    {
        Vector3? Near(int dx, int dy) =>
            mask.TryGetTexelPosition(x + dx, y + dy, out var l) ? Vector3.Transform(l, world) : null;
        var along = Near(1, 0) is { } r ? r - at : Near(-1, 0) is { } l2 ? at - l2 : (Vector3?)null;
        var across = Near(0, 1) is { } u ? u - at : Near(0, -1) is { } d ? at - d : (Vector3?)null;
        if (along is not { } a || across is not { } c) return Vector3.Zero;
        var n = Vector3.Cross(a, c);
        float len = n.Length();
        // neighbours that stand far apart on the surface lie across a seam of the layout: no normal from them
        float span = MathF.Max(a.Length(), c.Length());
        if (!(len > 1e-12f) || span > 0.01f) return Vector3.Zero;
        return n / len;
    }

    /// <summary>
    /// The close-up view of a side: the camera at the foot's spot (spot 2), stepped back on the top side in a
    /// portrait window as the side change does; the camera's own rotation when the spot has none.
    /// </summary>
    public static View CloseUp(GameManager gm, Camera cam, bool top)
    {
        var pos = gm.CameraPos.Length > 2 ? gm.CameraPos[2] : cam.Transform.Position;
        var rot = gm.CameraRot.Length > 2 ? Euler.ToQuaternion(gm.CameraRot[2]) : cam.Transform.Rotation;
        if (top && Screen.Width > 0 && Screen.Height / Screen.Width > 1) pos += new Vector3(0f, 0f, -0.2f);
        return new View(pos, rot, cam.FieldOfView, cam.PixelWidth, cam.PixelHeight, cam.NearClip);
    }

    /// <summary>
    /// What can stand between the close-up and an area of <paramref name="foot"/>: every mesh of the foot drawn on
    /// that side (the other side's part counts as hidden, the side's own as shown), and the meshes of the tools
    /// shown now, placed at their rest spot. Painted layers other than <paramref name="own"/> are left out.
    /// </summary>
    public static List<(Mesh, Matrix4x4)> Occluders(Foot foot, bool top, IEnumerable<ToolCtrl> tools, PaintableMask? own = null)
    {
        var list = new List<(Mesh, Matrix4x4)>();
        var root = foot.Node;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh is not { } mesh || !r.Enabled || !DrawnOnSide(r.Node, root, top)) continue;
            // the other painted layers are see-through where they are worked off (a callus over a corn's shell):
            // they hide nothing for good; the area's own surface still hides its own far side
            if (r.GetComponent<PaintableMask>() is { } m && m != own) continue;
            list.Add((mesh, r.Transform.LocalToWorld));
        }
        // the step's tool, whether it is out yet or not: it comes to its rest spot with the step
        foreach (var tool in tools)
        {
            var rest = tool._ToolType == ToolType.Qtip ? ToolCtrl.QtipRestPosition : ToolCtrl.RestPosition;
            // the tool's meshes moved with its root from where it is now to its rest spot
            var shift = Matrix4x4.CreateTranslation(rest - tool.Transform.Position);
            foreach (var r in tool.Node.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (r.Mesh is { } mesh && r.Enabled && ShownUnder(r.Node, tool.Node)) list.Add((mesh, r.Transform.LocalToWorld * shift));
        }
        return list;
    }

    /// <summary>True when a node under the foot is drawn once the given side is turned to the camera.</summary>
    public static bool OnTopSide(Node node, Node footRoot)
    {
        for (var n = node; n != null && n != footRoot; n = n.Parent)
            if (n.Name == "FootUp" && n.Parent == footRoot) return true;
        return false;
    }

    // shown once its root is: active itself up to the root (the root's own state left out)
    private static bool ShownUnder(Node node, Node root)
    {
        for (var n = node; n != null && n != root; n = n.Parent)
            if (!n.ActiveSelf) return false;
        return true;
    }

    private static bool DrawnOnSide(Node node, Node footRoot, bool top)
    {
        for (var n = node; n != null && n != footRoot; n = n.Parent)
        {
            if (n.Parent == footRoot && n.Name == "FootUp") return top;
            if (n.Parent == footRoot && n.Name == "FootBack") return !top;
            if (!n.ActiveSelf) return false;
        }
        return true;
    }
}
