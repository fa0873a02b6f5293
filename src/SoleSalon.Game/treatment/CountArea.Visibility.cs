using SoleSalon.Engine;

namespace SoleSalon.Game;

// what the close-up shows of a painted area: a pass by rays from the foot's close-up camera, run on a worker
// from the area's set-up. Once it is in, the counts leave out the texels that the player cannot see: a hidden
// texel counts as done (clean on alpha, covered on green). Until then the area counts every texel.
public partial class CountArea
{
    // the result is taken in exactly this many frames after the pass starts, so that a seeded run finishes its
    // steps in the same frames however fast the worker is. A third of a second in the window is far more than
    // the pass needs; a headless run steps faster than real time and may wait there for the rest of the pass
    // (the whole pass takes a few milliseconds: see VisibilityBench)
    internal const int VisibilityFrames = 20;

    private Task<AreaVisibility>? _visibilityTask;
    private int _visibilityFromFrame;
    private AreaVisibility? _visibility;
    // the A total at set-up less the hidden texels that held alpha then: the span of the progress fraction
    private float _maxShownA;

    /// <summary>
    /// Which countable texels of this area the close-up shows, or null while the pass runs (or for an area
    /// that is not painted). The built-in player aims at these.
    /// </summary>
    public AreaVisibility? ShowingTexels => _visibility;

    /// <summary>Waits for the pass started at set-up and takes its result in now (tests and tools).</summary>
    public AreaVisibility? WaitForVisibility()
    {
        if (_visibilityTask != null) TakeVisibility();
        return _visibility;
    }

    // (again from tests, after they change what stands in the view)
    internal void StartVisibilityPass()
    {
        _visibility = null;
        _visibilityTask = null;
        var gm = GM;
        var mask = Counter?.Mask;
        if (gm == null || gm._Cam == null || mask == null || Counter == null || _Foot == null) return;
        bool top = AreaVisibility.OnTopSide(Node, _Foot.Node);
        var tool = _DiseaseType == DiseaseType.FootCare ? ToolType.Cream : PaintedReport(quiet: true).Tool;
        var tools = gm.Tools.Select(t => t?.GetComponent<ToolCtrl>()).OfType<ToolCtrl>().Where(t => t._ToolType == tool);
        var job = AreaVisibility.Prepare(mask, Counter.Downsample, AreaVisibility.CloseUp(gm, gm._Cam, top),
            AreaVisibility.Occluders(_Foot, top, tools, mask));
        _visibilityFromFrame = Time.FrameCount + VisibilityFrames;
        _visibilityTask = Task.Run(job.Run);
    }

    private void PollVisibility()
    {
        if (Time.FrameCount >= _visibilityFromFrame) TakeVisibility();
    }

    private void TakeVisibility()
    {
        var task = _visibilityTask!;
        _visibilityTask = null;
        try { task.Wait(); } catch (AggregateException) { }
        if (task.IsFaulted)
        {
            Log.Warning($"the view pass of {Node.Name} failed, every texel counts: {task.Exception?.GetBaseException().Message}");
            return;
        }
        _visibility = task.Result;
        if (Counter == null || _DiseaseType == DiseaseType.FootCare) return;
        _maxShownA = MaxCounterA - HiddenPassing(3);
        // an area the close-up shows too little of to work on (a corn's shell under the knife's rest spot) would
        // be done untouched: the view cannot tell, so it counts whole as before
        if (_maxShownA <= CleanDoneValue && MaxCounterA > CleanDoneValue)
        {
            Log.Info($"view pass: {Node.Name} shows {_maxShownA} of {MaxCounterA} texels, too few to count alone: all count");
            _visibility = null;
            return;
        }
        // the fraction goes on from where it stands, on the shown span: no haptic from the change of scale
        int a = ShownTotalA();
        float span = _maxShownA - CleanDoneValue;
        LastCutedFillValue = span > 0f ? (_maxShownA - a) / span : 0f;
    }

    // hidden texels whose channel passes the counter's threshold
    private int HiddenPassing(int channel)
    {
        var v = _visibility;
        var mask = Counter?.Mask;
        if (v == null || mask == null || Counter == null) return 0;
        return v.HiddenAbove(mask.Texture.Pixels, channel, Counter.GetThreshold(channel));
    }

    // the A total over the texels that show
    private int ShownTotalA() => Counter!.TotalA - HiddenPassing(3);

    // the G total with every hidden texel counted as covered
    private int ShownTotalG()
    {
        int g = Counter!.TotalG;
        var v = _visibility;
        return v == null ? g : g + v.Hidden.Count - HiddenPassing(1);
    }
}
