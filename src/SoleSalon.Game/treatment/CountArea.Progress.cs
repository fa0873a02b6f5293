using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// how far the step of a live area has come, from 0 (untouched) to 1 (done), as the mission card's bar shows it:
// each kind measures it the way it decides its own end, so a full bar and the step's end come together
public partial class CountArea
{
    // where the foot mask's peel stood at set-up (the wobble moves it a little either way)
    private float _maskPeelFrom = -0.1f;

    /// <summary>
    /// The condition whose mission card this area's step advances: a painted area's report names it, the corn
    /// belongs to the callus with the corn, every other kind is its own.
    /// </summary>
    public DiseaseType MissionCondition => _DiseaseType switch
    {
        DiseaseType.FootCallus_NoPolish or DiseaseType.FootCallus_Polish => PaintedReport(quiet: true).Disease,
        DiseaseType.FootCorn => DiseaseType.FootCallusAndCorn,
        _ => _DiseaseType,
    };

    /// <summary>True while the area's step is being worked: set up and not yet reported.</summary>
    public bool IsLiveStep => _DiseaseType == DiseaseType.Fungus ? IsCtrling : IsCtrling && !CleanDone;

    /// <summary>The share of the step's work done, 0 to 1, measured against the step's own end.</summary>
    public float StepProgress => Math.Clamp(RawProgress(), 0f, 1f);

    private float RawProgress()
    {
        // the foam reports its first step and stays live for the washing: its phase says which step it is
        if (_DiseaseType == DiseaseType.Fungus)
        {
            int active = Bubbles.Count(b => b != null && b.Node.ActiveSelf);
            return IsAddEnoughBubbles
                ? (float)(Bubbles.Length - active) / Math.Max(1, Math.Min(BubblesForClean, Bubbles.Length))
                : (float)active / Math.Max(1, Math.Min(BubblesForFoam, Bubbles.Length));
        }
        if (CleanDone) return 1f;
        switch (_DiseaseType)
        {
            case DiseaseType.FootCallus_NoPolish:
            case DiseaseType.FootCallus_Polish:
                return Counter == null ? 0f : LastCutedFillValue;
            case DiseaseType.FootCare when CleanDoneValue != 0:
                if (Counter == null) return 0f;
                // the texels the view cannot show count as covered from the start: the bar shows the cream put on
                float goal = Math.Min(CleanDoneValue, _countableTexels);
                float given = ShownTotalG() - Counter.TotalG;
                return goal - given > 0f ? (Counter.TotalG) / (goal - given) : 0f;
            case DiseaseType.FootCare:
                if (FootCareBend == null) return 0f;
                float from = Math.Min(_maskPeelFrom, MaskPeeledAt - 0.01f);
                return (FootCareBend.GizmoPosition.X - from) / (MaskPeeledAt - from);
            case DiseaseType.FootCorn:
                return MoveOutValue;
            case DiseaseType.NailChaos:
                // the nails are even when one piece of the 23 is left
                return NailPieceMat.Length > 1 ? (float)(NailPieceMat.Length - NailPieceNumber) / (NailPieceMat.Length - 1) : 0f;
            case DiseaseType.GrayNail:
                return (5 - GrayNailNumber) / 5f;
            case DiseaseType.NailInflammation:
                // the cut (the nail bends back), then the pull
                return Step switch
                {
                    1 => _bending ? -_bendAngle / 120f : 0f,
                    2 => MoveOutValue,
                    _ => 1f,
                };
            case DiseaseType.Stink:
                return CleanDoneValue > 0 ? PrefumeValue / CleanDoneValue : 0f;
            default:
                return 0f;
        }
    }

    // the foot mask's peel starts from where its bend stands at set-up
    private void NoteMaskPeelStart()
    {
        if (FootCareBend != null) _maskPeelFrom = FootCareBend.GizmoPosition.X;
    }
}

// where the hint circle of an area points: on what the close-up shows of the work left
public partial class CountArea
{
    /// <summary>
    /// The world point the area's hint circle marks: for a painted area the middle of the texels of the
    /// condition still there that the close-up shows (all of them while the view pass runs), for the inflamed
    /// nail's cut and pull the nail itself; <paramref name="fallback"/> when there is nothing to measure.
    /// </summary>
    public Vector3 TipPoint(Vector3 fallback)
    {
        if (_DiseaseType == DiseaseType.NailInflammation && CtrlingNailInflammation != null)
            return DrawnCentre(CtrlingNailInflammation.Node) ?? fallback;
        if (_DiseaseType is DiseaseType.FootCallus_NoPolish or DiseaseType.FootCallus_Polish && RemainingShownCentre() is { } p)
            return p;
        return fallback;
    }

    /// <summary>World points of the texels of the condition still there that the close-up shows (every countable one before the view pass is in).</summary>
    public List<Vector3> RemainingShownPoints()
    {
        var points = new List<Vector3>();
        if (Counter?.Mask is not { } mask) return points;
        var px = mask.Texture.Pixels;
        int threshold = Counter.ThresholdA;
        var world = mask.Transform.LocalToWorld;
        void Add(int x, int y)
        {
            if (px[(y * mask.Width + x) * 4 + 3] > threshold && mask.TryGetTexelPosition(x, y, out var local))
                points.Add(Vector3.Transform(local, world));
        }
        if (_visibility is { } vis)
        {
            foreach (int t in vis.Showing) Add(t % vis.Width, t / vis.Width);
            return points;
        }
        int step = Math.Max(1, Counter.Downsample);
        for (int y = 0; y < mask.Height; y += step)
            for (int x = 0; x < mask.Width; x += step)
                Add(x, y);
        return points;
    }

    private List<Vector3>? _remainingCache;
    private int _remainingFrame = -1;

    /// <summary>
    /// True when some texel of the condition still there that the close-up shows lies within
    /// <paramref name="reach"/> of <paramref name="world"/> across the view (depth left out); measured once a frame.
    /// </summary>
    public bool HasShownWorkNear(Vector3 world, float reach)
    {
        float r2 = reach * reach;
        foreach (var p in ShownWork())
        {
            float dx = p.X - world.X, dy = p.Y - world.Y;
            if (dx * dx + dy * dy <= r2) return true;
        }
        return false;
    }

    /// <summary>The world points of <see cref="RemainingShownPoints"/>, measured at most once a frame.</summary>
    public IReadOnlyList<Vector3> ShownWork()
    {
        if (_remainingCache == null || _remainingFrame != Time.FrameCount)
        {
            _remainingCache = RemainingShownPoints();
            _remainingFrame = Time.FrameCount;
        }
        return _remainingCache;
    }

    private Vector3? RemainingShownCentre()
    {
        var points = RemainingShownPoints();
        if (points.Count == 0) return null;
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Count;
    }

    // the middle of a part's drawn mesh in the world
    private static Vector3? DrawnCentre(Node part)
    {
        if (part.GetComponent<MeshRenderer>()?.Mesh is not { Vertices.Length: > 0 } mesh) return null;
        return Vector3.Transform(mesh.Bounds.Center, part.Transform.LocalToWorld);
    }
}
