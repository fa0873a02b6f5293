using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// The built-in player at the foot: it finds the patches where work remains by what it sees (where the
/// camera shows them), turns the foot with its button when they are on the other side, takes the first tool
/// on the tool bar that still has work (or the extra care tool), grabs it where it is drawn and works the
/// patches: in strokes for the painting tools (downward for the scraper, rubbing for the cream, a bare-finger
/// swipe for the mask and the tattoo paper), by touch for the others (<see cref="ToolWork"/>), until the cure
/// sparkle shows.
/// </summary>
internal sealed class TreatFoot(bool human)
{
    // at the human pace: a stroke lasts 300 ms (in pointer samples), and the work on an area may take 5 minutes
    private const int HumanStrokeSamples = 6;
    private const int HumanStrokesPerArea = 1000;
    private const int HumanFramesPerArea = 18000;
    // the next of the path's strokes a human-paced hand makes
    private int _stroke;

    // how fast the hand moves, in pixels a frame (about 840 px/s at 60 frames a second)
    private const float StrokeSpeed = 14f;
    // strokes over one area before the player gives up on it, and the play it may take (a minute)
    private const int StrokesPerArea = 80;
    private const int FramesPerArea = 3600;

    private string? _worked;
    // the button the hand means to tap, where it stood and on which frame
    private MissionToolItem? _button;
    private Vector2 _buttonAt;
    private int _buttonFrame;
    private int _strokes;
    private int _workedSince;

    /// <summary>Set when the foot cannot be finished; the reason says what was tried.</summary>
    public string? Failure { get; private set; }

    /// <summary>True once the foot shows its cure effect.</summary>
    public static bool IsTreated(Foot foot) =>
        foot.Node.Find("CureEffect")?.GetComponent<ParticleSystem>() is { IsPlaying: true };

    /// <summary>The next gesture for the foot, or null while there is nothing to do but wait (<paramref name="waitingFor"/> says for what).</summary>
    public Gesture? Next(GameManager gm, Foot foot, out string waitingFor)
    {
        waitingFor = "the foot's next area";
        var bar = gm.missionTool;
        bool barShown = bar != null && bar.Node.ActiveInHierarchy;
        // an extras-only visit has no tool bar: its extra care tool is out, or the bare finger works
        if (!barShown && !gm.OnlyMoreStep)
        {
            waitingFor = "the tool bar";
            return null;
        }

        // the patches that still show their condition on the side in view
        // (the fungus stays in view under its foam until it is rinsed off)
        var areas = foot.Node.GetComponentsInChildren<CountArea>()
            .Where(a => a.Step > 0 && a.Node.ActiveInHierarchy && (!a.CleanDone || a._DiseaseType == DiseaseType.Fungus)).ToList();
        // the fish school swims where the pointer's ray is at the tank's depth, not where it meets the skin: the
        // hand aims for the patch at that depth
        bool fish = gm.MoreStepTool.Length > 0 && gm.MoreStepTool[0].ActiveInHierarchy;
        var rect = Union(areas.Select(a => Shown(a, fish ? FishDepth : null)));
        if (rect == null)
        {
            // the work lies on the other side: the foot's switch turns it
            if (ScreenReading.Tappable(gm.Node, "GamePanel/BtnSwitch") is { } sw)
            {
                Log.Info("autoplay: turns the foot");
                return new TapGesture(sw);
            }
            waitingFor = "a patch to work on the side in view";
            return null;
        }
        string worked = string.Join(", ", areas.Select(a => a.Node.Name));
        if (worked != _worked)
        {
            _worked = worked;
            _strokes = 0;
            _workedSince = Time.FrameCount;
            Log.Info($"autoplay: works {worked}");
        }

        // the first tool on the bar whose turn has come; the extra care tool when it is out; else the bare finger
        var item = !barShown ? null : NextOnBar(gm, bar!);
        // the foot mask comes off under the bare finger: it only wobbles while a tool is in hand, even the cream
        // whose button still holds the step. A mask in view is peeled first, the rest of the foot after it
        if (areas.Where(IsFootMask).ToList() is { Count: > 0 } masks && Union(masks.Select(a => Shown(a, null))) != null)
        {
            areas = masks;
            item = null;
        }
        var extra = gm.MoreStepTool.FirstOrDefault(t => t.ActiveInHierarchy)?.GetComponent<ToolCtrl>()?._ToolType;
        var want = item?.ToolType ?? extra ?? ToolType.None;
        // what is in hand is what shows: a tool node that is out, not what was last picked
        var inHand = InHand(gm);
        if (inHand != want)
        {
            var button = item ?? (!barShown ? null : bar!.Items.FirstOrDefault(i => i.Node.ActiveInHierarchy && i.ToolType == inHand));
            if (button != null && ScreenReading.OnScreen(button.Node.GetComponent<RectTransform>()) is { } at)
            {
                if (!Settled(bar!, button, at))
                {
                    waitingFor = $"the tool bar's {button.ToolType} to stand in its place";
                    return null;
                }
                Log.Info($"autoplay: taps the tool {button.ToolType}");
                return new TapGesture(at);
            }
            waitingFor = $"the tool bar's {want}";
            return null;
        }

        // the tools that work by touch follow their own script; the others paint in strokes over the painted areas
        var held = HeldTool(gm);
        string? nothingFor = null;
        var script = held == null ? null : ToolWork.Script(want, held, areas, out nothingFor);
        if (script == null && held != null && nothingFor != null)
        {
            waitingFor = nothingFor;
            return null;
        }
        var painted = script == null ? Union(areas.Where(ToolWork.IsPainted).Select(a => Shown(a, fish ? FishDepth : null))) : null;
        if (script == null && painted == null)
        {
            waitingFor = $"a painted area in view for {want}";
            return null;
        }
        if (++_strokes > (human ? HumanStrokesPerArea : StrokesPerArea) || Time.FrameCount - _workedSince > (human ? HumanFramesPerArea : FramesPerArea))
        {
            Failure = $"autoplay: {worked} not done after {_strokes - 1} strokes ({(Time.FrameCount - _workedSince) / 60} s) with {want}";
            return null;
        }
        if (script != null) return new ScriptGesture(script);
        // the fish school follows the pointer as a whole: its lanes stay put
        var path = StrokePath(gm, want, painted!.Value, out bool grabbed, fish ? 0f : (_strokes % 3) / 3f);
        return human ? HumanStroke(path, grabbed, want, painted.Value) : new StrokeGesture(path, StrokeSpeed);
    }

    // one stroke of a person out of the player's path: a lane of the scraper (from above the patch to below it),
    // or a leg and back of a rub or a zigzag, one after the other; from where the tool is drawn, at a speed that
    // takes 300 ms over the stroke itself; a hand never runs the same line twice: each stroke lies up to half a
    // lane aside, drawn from the game's seeded source
    private StrokeGesture HumanStroke(List<Vector2> path, bool grabbed, ToolType tool, Rect r)
    {
        var work = grabbed ? path.Skip(1).ToList() : path;
        var strokes = new List<List<Vector2>>();
        int size = tool == ToolType.Knife ? 2 : 3;
        for (int i = 0; i + 1 < work.Count; i += 2)
            strokes.Add(work.Skip(i).Take(size).ToList());
        var aside = new Vector2(GameRandom.Range(-0.5f, 0.5f) * r.Width / Lanes, GameRandom.Range(-0.5f, 0.5f) * r.Height / Lanes);
        var stroke = strokes[_stroke++ % strokes.Count].Select(p => Clamp(p + aside)).ToList();
        // a rub, a rinse or a swipe works either way: the hand goes on from where the tool is rather than going
        // back to where the last stroke began (the scraper works on the way down only)
        if (grabbed && tool != ToolType.Knife && Vector2.Distance(path[0], stroke[^1]) < Vector2.Distance(path[0], stroke[0])) stroke.Reverse();
        float length = 0f;
        for (int i = 1; i < stroke.Count; i++) length += Vector2.Distance(stroke[i - 1], stroke[i]);
        var points = grabbed ? stroke.Prepend(path[0]) : stroke;
        return new StrokeGesture(points, length / HumanStrokeSamples);
    }

    // how many lanes a stroke path lays over a patch
    private const int Lanes = 7;

    private static Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, 2f, Screen.Width - 2f), Math.Clamp(p.Y, 2f, Screen.Height - 2f));

    /// <summary>
    /// Where the player aims at an area: the part of it that the view shows. At a person's pace that is where
    /// the view pass says the close-up shows texels still to work; otherwise (and for an area not counted by
    /// texels) the screen rectangle of its shown meshes on the side in view.
    /// </summary>
    private Rect? Shown(CountArea area, float? depth) =>
        (human ? ShownLeft(area, depth) : null) ?? ScreenRect(area.Node, depth);

    // how far around the texels still to work the hand's strokes reach, in pixels (the tool's own breadth)
    private const float LeftMargin = 10f, LeftMinSize = 28f;
    // below this share of the shown texels left, the hand goes after the thickest cluster of them, in cells of
    // this many pixels (at a 1080-pixel-high screen)
    private const float SpecksShare = 0.3f, SpeckCell = 24f;

    // the points in the block of 3 × 3 cells that holds the most of them
    private static List<Vector2> Densest(List<Vector2> points, float cell)
    {
        var counts = new Dictionary<(int, int), int>();
        foreach (var p in points)
        {
            var k = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell));
            counts[k] = counts.GetValueOrDefault(k) + 1;
        }
        (int X, int Y) best = default;
        int most = -1;
        // in a fixed order, so that a seeded run picks the same block
        foreach (var ((cx, cy), _) in counts.OrderBy(c => c.Key.Item1).ThenBy(c => c.Key.Item2))
        {
            int n = 0;
            for (int dx = -1; dx <= 1; dx++)
                for (int dy = -1; dy <= 1; dy++) n += counts.GetValueOrDefault((cx + dx, cy + dy));
            if (n > most) (most, best) = (n, (cx, cy));
        }
        return points.Where(p => Math.Abs((int)MathF.Floor(p.X / cell) - best.X) <= 1 && Math.Abs((int)MathF.Floor(p.Y / cell) - best.Y) <= 1).ToList();
    }

    /// <summary>
    /// The screen rectangle of a painted area's texels that the close-up shows and that still hold its step back
    /// (its condition still there on alpha; for the lotion, skin not yet covered on green); null until the view
    /// pass is in, for an area that is not counted by texels, or when none is left.
    /// </summary>
    internal static Rect? ShownLeft(CountArea area, float? depth = null)
    {
        if (!area.Node.ActiveInHierarchy || area.ShowingTexels is not { } view || area.Counter is not { } counter
            || counter.Mask is not { } mask || Camera.Main is not { } cam) return null;
        // the foot mask peels by swipes, not by texels
        if (IsFootMask(area)) return null;
        bool green = area._DiseaseType == DiseaseType.FootCare;
        int channel = green ? 1 : 3, threshold = counter.GetThreshold(channel);
        var pixels = mask.Texture.Pixels;
        var world = mask.Transform.LocalToWorld;
        var left = new List<Vector2>();
        foreach (int t in view.Showing)
        {
            bool above = pixels[t * 4 + channel] > threshold;
            if (above == green) continue;
            if (!mask.TryGetTexelPosition(t % view.Width, t / view.Width, out var local)) continue;
            var w = Vector3.Transform(local, world);
            if (depth is { } d) w.Z = cam.Transform.Position.Z + d;
            var p = cam.WorldToScreenPoint(w);
            if (!(p.Z > 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            left.Add(new Vector2(p.X, p.Y));
        }
        if (left.Count == 0) return null;
        // the last specks: a hand scrubs where most of them lie, not over everything between scattered ones
        if (left.Count <= view.Showing.Count * SpecksShare) left = Densest(left, SpeckCell * Screen.Height / 1080f);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in left)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // strokes of the tool's breadth around what is left, a few specks included
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        float hw = MathF.Max((x1 - x0) * 0.5f + LeftMargin, LeftMinSize * 0.5f), hh = MathF.Max((y1 - y0) * 0.5f + LeftMargin, LeftMinSize * 0.5f);
        x0 = MathF.Max(cx - hw, 2f); y0 = MathF.Max(cy - hh, 2f);
        x1 = MathF.Min(cx + hw, Screen.Width - 2f); y1 = MathF.Min(cy + hh, Screen.Height - 2f);
        if (x1 - x0 < 4f || y1 - y0 < 4f) return null;
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    // the bar lays its buttons out a frame after they come in, all of them standing on its centre until then: a
    // tap there picks whichever button is on top (a sole tool for a top one, which turns the foot away). A button
    // is tapped once it stands where it stood on an earlier frame, on no other button.
    private bool Settled(MissionTool bar, MissionToolItem button, Vector2 at)
    {
        bool still = button == _button && at == _buttonAt && _buttonFrame < Time.FrameCount;
        if (!still) (_button, _buttonAt, _buttonFrame) = (button, at, Time.FrameCount);
        return still && !bar.Items.Any(i => i != button && i.Node.ActiveInHierarchy && ScreenReading.OnScreen(i.Node.GetComponent<RectTransform>()) == at);
    }

    // the first button in use whose tool is due for one of its conditions: a button that two conditions share
    // (the rinser of the fungus and of the inflamed nail) keeps its work for the later one, whose own earlier
    // tools (the scissors, the tweezers) come first; the first button in use when none is due
    internal static MissionToolItem? NextOnBar(GameManager gm, MissionTool bar)
    {
        var live = bar.Items.Where(i => i.Node.ActiveInHierarchy && i.IsUsing && ScreenReading.OnScreen(i.Node.GetComponent<RectTransform>()) != null).ToList();
        bool Due(MissionToolItem item, DiseaseType disease)
        {
            var tools = gm.GetToolTypes(disease);
            int at = tools?.IndexOf(item.ToolType) ?? -1;
            if (at <= 0) return true;
            return !bar.Items.Any(o => o != item && o.IsUsing && o.Holds(disease) && tools!.IndexOf(o.ToolType) is >= 0 and var k && k < at);
        }
        return live.FirstOrDefault(i => i.DiseaseTypesAndPos.Any(r => Due(i, r.DiseaseType))) ?? live.FirstOrDefault();
    }

    private static Rect? Union(IEnumerable<Rect?> rects)
    {
        Rect? all = null;
        foreach (var r in rects)
        {
            if (r is not { } x) continue;
            all = all is not { } a ? x
                : new Rect(MathF.Min(a.X, x.X), MathF.Min(a.Y, x.Y), MathF.Max(a.XMax, x.XMax) - MathF.Min(a.X, x.X), MathF.Max(a.YMax, x.YMax) - MathF.Min(a.Y, x.Y));
        }
        return all;
    }

    private static bool IsFootMask(CountArea area) => area._DiseaseType == DiseaseType.FootCare && area.CleanDoneValue == 0;

    private static ToolType InHand(GameManager gm) =>
        HeldTool(gm)?.GetComponent<ToolCtrl>()?._ToolType ?? ToolType.None;

    private static Node? HeldTool(GameManager gm) =>
        gm.Tools.FirstOrDefault(t => t.ActiveInHierarchy) ?? gm.MoreStepTool.FirstOrDefault(t => t.ActiveInHierarchy);

    // the pointer's path over the area's screen rectangle, starting where the tool in hand is drawn (the press
    // brings the tool's working point under the pointer: pressed there, the tool does not jump). Each stroke lays
    // its lanes a third of a lane aside from the last one's (`phase`), so that specks between lanes are reached
    private static List<Vector2> StrokePath(GameManager gm, ToolType tool, Rect r, out bool grabbed, float phase)
    {
        var path = new List<Vector2>();
        var held = tool == ToolType.None ? null : HeldTool(gm);
        grabbed = false;
        if (held != null && ScreenReading.Project(held.Transform.Position) is { } grab)
        {
            path.Add(grab);
            grabbed = true;
        }
        const int lanes = Lanes;
        switch (tool)
        {
            case ToolType.Knife:
                // the scraper cleans on the way down: each lane from above the patch to below it, back up beside it
                for (int i = 0; i < lanes; i++)
                {
                    float x = r.X + r.Width * (i + 0.5f) / lanes;
                    path.Add(new Vector2(x, r.YMax + 10f));
                    path.Add(new Vector2(x, r.Y - 10f));
                }
                break;
            case ToolType.Cream:
                // rubbing: short sweeps left and right, working down the sole
                for (int i = 0; i <= lanes * 2; i++)
                {
                    float y = r.YMax - r.Height * i / (lanes * 2f);
                    path.Add(new Vector2(i % 2 == 0 ? r.X : r.XMax, y));
                }
                break;
            default:
                // the file, the rinser, the brush and the bare finger: a zigzag over the whole patch, then back across,
                // reaching a little past its rim, where the last specks of a patch lie (not the fish, which follow
                // the pointer as a school: past the rim they would leave the patch)
                float rim = tool == ToolType.Fish ? 0f : 6f;
                for (int i = 0; i <= lanes; i++)
                {
                    float x = r.X + r.Width * MathF.Min(i + phase, lanes) / lanes;
                    path.Add(Clamp(new Vector2(x, i % 2 == 0 ? r.YMax + rim : r.Y - rim)));
                }
                for (int i = 0; i <= lanes; i++)
                {
                    float y = r.Y + r.Height * MathF.Min(i + phase, lanes) / lanes;
                    path.Add(Clamp(new Vector2(i % 2 == 0 ? r.X - rim : r.XMax + rim, y)));
                }
                break;
        }
        return path;
    }

    // where an area shows on screen: the rectangle around its meshes' projected bounds, clipped to the screen;
    // null when it is hidden or off screen
    // how far in front of the camera the fish school follows the pointer
    private const float FishDepth = 0.6f;

    internal static Rect? ScreenRect(Node area, float? depth = null)
    {
        if (!area.ActiveInHierarchy || Camera.Main is not { } cam) return null;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var renderer in area.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Node.ActiveInHierarchy || renderer.Mesh == null) continue;
            var b = renderer.WorldBounds;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3(
                    (c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                if (depth is { } d) corner.Z = cam.Transform.Position.Z + d;
                var p = cam.WorldToScreenPoint(corner);
                // behind the camera, or not a point at all (bounds of a mesh with a broken vertex)
                if (!(p.Z > 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        // an area that draws nothing of its own (a smell) shows where it stands
        if (x0 > x1 && ScreenReading.Project(area.Transform.Position) is { } at)
        {
            x0 = at.X - 12f; x1 = at.X + 12f;
            y0 = at.Y - 12f; y1 = at.Y + 12f;
        }
        x0 = MathF.Max(x0, 2f); y0 = MathF.Max(y0, 2f);
        x1 = MathF.Min(x1, Screen.Width - 2f); y1 = MathF.Min(y1, Screen.Height - 2f);
        if (x1 - x0 < 4f || y1 - y0 < 4f) return null;
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
