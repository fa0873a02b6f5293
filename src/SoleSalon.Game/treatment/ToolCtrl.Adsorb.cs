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
        Transform.Position = new Vector3(p.X, p.Y, p.Z - 0.015f);
    }

    partial void PullGrayNail()
    {
        var piece = _GrayNail;
        if (piece == null || piece.IsDestroyed) return;
        piece.RemoveGrayNail();
        // the piece came off and the pliers let go: they stay where letting go put them
        if (!IsAdsorb) return;
        var p = piece.GetMeshBodyWorldPoint();
        Transform.Position = new Vector3(p.X, p.Y, p.Z - 0.03f);
    }

    partial void PullInflamedNail(CountArea area) => Transform.Position = area.RemoveNailInflammation();

    partial void SprayPerfume(CountArea smell) => smell.SprayPerfume();
}
