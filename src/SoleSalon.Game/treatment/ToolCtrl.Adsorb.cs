using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the caught parts: the corn dug out, the gray piece peeled, the inflamed nail pulled; and the perfume's spray
public partial class ToolCtrl
{
    /// <summary>The gray nail piece the pliers hold.</summary>
    public GrayNail? _GrayNail;

    partial void DigCorn(CountArea corn)
    {
        var p = corn.RemoveFootCorn();
        // the blade's tip stays on the corn as the close-up shows it, at the depth the knife was held at when it
        // caught the corn (in front of every skin surface), never deeper than just in front of the corn: dug at
        // the corn's own depth the blade would sink into the sole round it and vanish while it works
        float depth = MathF.Min(p.Z - CornDigAhead, _caughtAtDepth ?? RestPosition.Z);
        Transform.Position = OnViewRay(p, depth);
    }

    // how far in front of the corn the knife's tip stays at most
    private const float CornDigAhead = 0.015f;

    // the point at depth z on the main camera's line of sight through a world point: drawn over that point
    private static Vector3 OnViewRay(Vector3 p, float z)
    {
        if (Camera.Main is not { } cam) return p with { Z = z };
        var eye = cam.Transform.Position;
        var d = p - eye;
        if (MathF.Abs(d.Z) < 1e-6f) return p with { Z = z };
        return eye + d * ((z - eye.Z) / d.Z);
    }

    partial void PullGrayNail()
    {
        var piece = _GrayNail;
        if (piece == null || piece.IsDestroyed) return;
        // the piece lifts by the distance dragged on screen: its whole bend travel over GrayPeelDragPixels
        float pixels = FootBuilder.GrayPeelDragPixels * Screen.Height / 1080f;
        float travel = FootBuilder.GrayBendStart - GrayNail.OffAt;
        piece.RemoveGrayNail(travel * Input.PointerDelta.Length() / MathF.Max(1f, pixels));
        // the piece came off and the pliers let go: they stay where letting go put them
        if (!IsAdsorb) return;
        var p = piece.GetMeshBodyWorldPoint();
        Transform.Position = new Vector3(p.X, p.Y, p.Z - 0.03f);
    }

    partial void PullInflamedNail(CountArea area) => Transform.Position = area.RemoveNailInflammation();

    partial void SprayPerfume(CountArea smell) => smell.SprayPerfume();
}
