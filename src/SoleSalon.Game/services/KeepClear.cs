using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Keeps a part of the game panel (the line of advice, the tool bar, the mission cards) off the work: while the
/// tool in hand or what the view shows of the work left lies under it, it moves to the first of its other spots
/// that is clear, or fades where it is when none is. It goes back home once home has been clear a little while.
/// </summary>
public class KeepClear : Component
{
    /// <summary>A place of the part in its parent: anchors, pivot, position and size as the layout takes them.</summary>
    public readonly record struct Spot(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size);

    /// <summary>Where the part may go when home is covered, in order of preference (none: it only fades).</summary>
    public Spot[] Aside = Array.Empty<Spot>();
    /// <summary>The part's opacity while it stays over the work.</summary>
    public float FadedAlpha = 0.25f;
    /// <summary>
    /// The nodes whose drawn rectangles make up the part at home (the buttons of a bar, the cards of a list), the
    /// active ones taken; none: the part's own rectangle.
    /// </summary>
    public Node? Items;

    /// <summary>How often the work under the part is looked at, in frames.</summary>
    public const int CheckFrames = 6;
    /// <summary>How long home must be clear before the part goes back, in seconds.</summary>
    public const float HomeAfter = 0.8f;
    /// <summary>Screen pixels kept free round the work.</summary>
    public const float Margin = 10f;
    // opacity change per second while the part moves or fades
    private const float FadeSpeed = 7f;

    private Spot _home;
    private bool _homeTaken;
    private int _at, _want;
    private bool _faded;
    private float _alpha = 1f;
    private float _homeClearFor;
    private int _checkedFrame = -CheckFrames;
    private float _checkedTime = -1f;
    private CanvasGroup? _group;

    /// <summary>The spot the part stands in: 0 home, 1 and on the spots of <see cref="Aside"/>.</summary>
    public int At => _at;
    /// <summary>The part's opacity as drawn.</summary>
    public float Alpha => _alpha;
    /// <summary>True while no spot is clear and the part fades where it is.</summary>
    public bool Faded => _faded;

    /// <inheritdoc />
    protected override void Awake()
    {
        _group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        TakeHome();
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // a part that comes up goes straight to a clear spot: it is not seen moving there
        TakeHome();
        _checkedFrame = int.MinValue / 2;
        _checkedTime = -1f;
        Decide(Time.FrameCount);
        if (_want != _at) Apply(_want);
        _alpha = _faded ? FadedAlpha : 1f;
        if (_group != null) _group.Alpha = _alpha;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        Decide(Time.FrameCount);
        float target = _want != _at ? 0f : _faded ? FadedAlpha : 1f;
        _alpha = Mathf.MoveTowards(_alpha, target, FadeSpeed * dt);
        if (_want != _at && _alpha <= 0f) Apply(_want);
        if (_group != null) _group.Alpha = _alpha;
    }

    private void TakeHome()
    {
        if (_homeTaken || Node.GetComponent<RectTransform>() is not { } rt) return;
        _home = new Spot(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta);
        _homeTaken = true;
    }

    private void Decide(int frame)
    {
        if (frame - _checkedFrame < CheckFrames) return;
        float now = Time.UnscaledTime;
        float since = _checkedTime < 0f ? 0f : now - _checkedTime;
        _checkedFrame = frame;
        _checkedTime = now;
        var gm = GameManager._GameManager;
        if (gm == null) return;
        var work = WorkOnScreen.Rects(gm);
        bool homeClear = !Covers(HomeRects(), work);
        _homeClearFor = homeClear ? _homeClearFor + since : 0f;

        // where it stands now, if clear, is kept (no hopping while the tool moves near an edge); home comes
        // back once it has been clear a while
        bool hereClear = _at == 0 ? homeClear : !Covers(new[] { SpotRect(Aside[_at - 1]) }, work);
        if (hereClear && (_at == 0 || _homeClearFor < HomeAfter))
        {
            _want = _at;
            _faded = false;
            return;
        }
        if (homeClear)
        {
            _want = 0;
            _faded = false;
            return;
        }
        for (int i = 0; i < Aside.Length; i++)
        {
            if (Covers(new[] { SpotRect(Aside[i]) }, work)) continue;
            _want = i + 1;
            _faded = false;
            return;
        }
        // nowhere is clear: it fades where it is
        _want = _at;
        _faded = true;
    }

    private void Apply(int spot)
    {
        _at = spot;
        var s = spot == 0 ? _home : Aside[spot - 1];
        if (Node.GetComponent<RectTransform>() is not { } rt) return;
        rt.AnchorMin = s.AnchorMin;
        rt.AnchorMax = s.AnchorMax;
        rt.Pivot = s.Pivot;
        rt.AnchoredPosition = s.Position;
        rt.SizeDelta = s.Size;
    }

    // the part's rectangles at home, on screen
    private IReadOnlyList<Rect> HomeRects()
    {
        if (Items != null)
        {
            var list = new List<Rect>();
            foreach (var item in Items.Children)
                if (item.ActiveSelf && item.GetComponent<RectTransform>() is { } r) list.Add(r.ScreenRect);
            return list;
        }
        return new[] { SpotRect(_home) };
    }

    /// <summary>The screen rectangle (pixels, bottom-left origin) that the part fills in a spot of its parent.</summary>
    public Rect SpotRect(Spot s)
    {
        var parent = Node.Parent?.GetComponent<RectTransform>();
        var p = parent?.ScreenRect ?? new Rect(0f, 0f, Screen.Width, Screen.Height);
        float k = Canvas.ScaleFactor;
        var aMin = p.PointAt(s.AnchorMin);
        var aMax = p.PointAt(s.AnchorMax);
        var size = aMax - aMin + s.Size * k;
        var pivot = Vector2.Lerp(aMin, aMax, s.Pivot) + s.Position * k;
        var min = pivot - s.Pivot * size;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The screen rectangle of the spot the part stands in.</summary>
    public Rect CurrentRect => SpotRect(_at == 0 ? _home : Aside[_at - 1]);

    private static bool Covers(IReadOnlyList<Rect> part, IReadOnlyList<Rect> work)
    {
        foreach (var a in part)
            foreach (var w in work)
            {
                var grown = new Rect(w.X - Margin, w.Y - Margin, w.Width + 2f * Margin, w.Height + 2f * Margin);
                var o = a.Intersect(grown);
                if (o.Width > 0f && o.Height > 0f) return true;
            }
        return false;
    }
}

/// <summary>
/// Where the work stands on screen: the tools out (the one in hand and the extra care tools) and what the view
/// shows of the work left on the foot, as screen rectangles in pixels (bottom-left origin), measured once a frame.
/// </summary>
public static class WorkOnScreen
{
    private sealed class Measured
    {
        public int Frame = -1;
        public List<Rect> Rects = new();
    }

    private static readonly HostLocal<Measured> _cache = new(() => new Measured());

    /// <summary>The work's rectangles this frame.</summary>
    public static IReadOnlyList<Rect> Rects(GameManager gm)
    {
        var cached = _cache.Value;
        if (cached.Frame == Time.FrameCount) return cached.Rects;
        var rects = new List<Rect>();
        var cam = gm._Cam ?? Camera.Main;
        if (cam != null)
        {
            foreach (var tool in gm.Tools.Concat(gm.MoreStepTool))
                if (tool is { IsDestroyed: false, ActiveInHierarchy: true } && DrawnRect(cam, tool) is { } r) rects.Add(r);
            if (gm._Foot is { IsDestroyed: false } foot)
                foreach (var area in foot.LiveAreas())
                {
                    if (!area.Node.ActiveInHierarchy) continue;
                    var shown = area.Counter != null ? PointsRect(cam, area.ShownWork()) : DrawnRect(cam, area.Node);
                    if (shown is { } a) rects.Add(a);
                }
        }
        cached.Frame = Time.FrameCount;
        cached.Rects = rects;
        return rects;
    }

    // the screen box of every mesh drawn under a node
    private static Rect? DrawnRect(Camera cam, Node node)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        var projector = cam.Projector();
        foreach (var r in node.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.Mesh is not { Vertices.Length: > 0 } mesh) continue;
            var b = mesh.Bounds;
            var m = r.Transform.LocalToWorld;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                var sp = projector.Project(Vector3.Transform(corner, m));
                if (sp.Z <= 0f) continue;
                min = Vector2.Min(min, new Vector2(sp.X, sp.Y));
                max = Vector2.Max(max, new Vector2(sp.X, sp.Y));
                any = true;
            }
        }
        return any ? Rect.FromMinMax(min, max) : null;
    }

    private static Rect? PointsRect(Camera cam, IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) return null;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        var projector = cam.Projector();
        foreach (var p in points)
        {
            var sp = projector.Project(p);
            if (sp.Z <= 0f) continue;
            min = Vector2.Min(min, new Vector2(sp.X, sp.Y));
            max = Vector2.Max(max, new Vector2(sp.X, sp.Y));
        }
        return min.X <= max.X ? Rect.FromMinMax(min, max) : null;
    }
}
