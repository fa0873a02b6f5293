using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Tells where things show in the window, for a program outside that drives the game with the system's mouse:
/// for each named target it logs <c>locate: NAME X Y W H at PX PY</c> (window pixels, top-left origin: the
/// rectangle the target covers and the point to press) once that point has stood still for a few frames at a
/// new place, and <c>locate: NAME gone</c> once the target has been away as long. A target is
/// <list type="bullet">
/// <item><c>ui:PATH</c>, a canvas element by its path under the salon's controller (or from a scene root):
/// logged while it is shown, and for a button while a press at its centre reaches it;</item>
/// <item><c>tool:TYPE</c>, the tool bar's button of a tool (<see cref="ToolType"/> name), while a press reaches it;</item>
/// <item><c>held:TYPE</c>, that tool while it is out in hand (the point is where it is held);</item>
/// <item><c>area:KIND</c>, the customer's patches of a condition (<see cref="DiseaseType"/> name) that still
/// show their work on the side in view.</item>
/// </list>
/// </summary>
public sealed class ScreenLocator
{
    /// <summary>How many frames in a row a target's press point must stay the same (or the target away) before it is logged.</summary>
    public const int SettleFrames = 10;

    private enum Kind { Ui, Tool, Held, Area }

    private sealed class Target
    {
        public required string Name;
        public required Kind Kind;
        public required string Path;
        public ToolType Tool;
        public DiseaseType Disease;
        public string Seen = Gone;
        public int Still;
        public string Logged = Gone;
    }

    private const string Gone = "gone";
    private readonly List<Target> _targets = new();

    /// <summary>Reads the targets; false with <paramref name="error"/> naming the first one that is not a target.</summary>
    public static bool TryCreate(IEnumerable<string> names, out ScreenLocator locator, out string error)
    {
        locator = new ScreenLocator();
        error = "";
        foreach (var name in names)
        {
            int colon = name.IndexOf(':');
            string kind = colon < 0 ? "" : name[..colon], rest = colon < 0 ? "" : name[(colon + 1)..];
            var t = new Target { Name = name, Kind = Kind.Ui, Path = rest };
            bool ok = rest.Length > 0;
            switch (kind)
            {
                case "ui": break;
                case "tool": t.Kind = Kind.Tool; ok &= Enum.TryParse(rest, out t.Tool) && Enum.IsDefined(t.Tool); break;
                case "held": t.Kind = Kind.Held; ok &= Enum.TryParse(rest, out t.Tool) && Enum.IsDefined(t.Tool); break;
                case "area": t.Kind = Kind.Area; ok &= Enum.TryParse(rest, out t.Disease) && Enum.IsDefined(t.Disease); break;
                default: ok = false; break;
            }
            // a number would parse as an enum value: only names are targets
            if (!ok || (t.Kind != Kind.Ui && char.IsAsciiDigit(rest[0])))
            {
                error = $"'{name}' is not ui:PATH, tool:TOOL, held:TOOL or area:CONDITION (a tool or condition by its name)";
                return false;
            }
            locator._targets.Add(t);
        }
        return true;
    }

    /// <summary>
    /// Looks at every target after a frame and logs those that have settled somewhere new;
    /// <paramref name="toWindow"/> turns a screen point (bottom-left origin) into a window pixel.
    /// </summary>
    public void AfterFrame(Func<Vector2, Vector2> toWindow)
    {
        var gm = GameManager._GameManager;
        if (gm is { IsDestroyed: true }) gm = null;
        foreach (var t in _targets)
        {
            var (point, line) = Describe(Find(t, gm), toWindow);
            // the press point decides whether a target stands still: a button that pulses keeps its centre
            t.Still = point == t.Seen ? t.Still + 1 : 1;
            t.Seen = point;
            if (t.Still < SettleFrames || point == t.Logged) continue;
            t.Logged = point;
            Log.Info($"locate: {t.Name} {line}");
        }
    }

    private static (string Point, string Line) Describe((Rect Area, Vector2 At)? found, Func<Vector2, Vector2> toWindow)
    {
        if (found is not var (r, at)) return (Gone, Gone);
        var topLeft = toWindow(new Vector2(r.X, r.YMax));
        var bottomRight = toWindow(new Vector2(r.XMax, r.Y));
        var p = toWindow(at);
        int x = (int)MathF.Round(topLeft.X), y = (int)MathF.Round(topLeft.Y);
        string point = $"at {(int)MathF.Round(p.X)} {(int)MathF.Round(p.Y)}";
        return (point, $"{x} {y} {(int)MathF.Round(bottomRight.X) - x} {(int)MathF.Round(bottomRight.Y) - y} {point}");
    }

    private static (Rect, Vector2)? Find(Target t, GameManager? gm)
    {
        switch (t.Kind)
        {
            case Kind.Ui:
                var node = gm?.Node.Find(t.Path) ?? Node.FindByName(t.Path);
                if (node == null || !node.ActiveInHierarchy) return null;
                return Reachable(node, node.GetComponent<Button>() is { } b ? b : null);
            case Kind.Tool:
                var item = gm?.missionTool is { Node.ActiveInHierarchy: true } bar
                    ? bar.Items.FirstOrDefault(i => i.Node.ActiveInHierarchy && i.ToolType == t.Tool) : null;
                return item == null ? null : Reachable(item.Node, item._btnSelect);
            case Kind.Held:
                var tool = gm == null ? null : gm.Tools.Concat(gm.MoreStepTool)
                    .FirstOrDefault(n => n.ActiveInHierarchy && n.GetComponent<ToolCtrl>()?._ToolType == t.Tool);
                if (tool == null || ScreenReading.Project(tool.Transform.Position) is not { } grip) return null;
                return TreatFoot.ScreenRect(tool) is { } drawn ? (drawn, grip) : null;
            default:
                var foot = gm?._Foot;
                if (foot == null || foot.IsDestroyed) return null;
                Rect? all = null;
                foreach (var a in foot.Node.GetComponentsInChildren<CountArea>())
                {
                    if (a._DiseaseType != t.Disease || a.Step <= 0 || a.CleanDone || !a.Node.ActiveInHierarchy) continue;
                    if (TreatFoot.ScreenRect(a.Node) is not { } r) continue;
                    all = all is not { } u ? r
                        : new Rect(MathF.Min(u.X, r.X), MathF.Min(u.Y, r.Y), MathF.Max(u.XMax, r.XMax) - MathF.Min(u.X, r.X), MathF.Max(u.YMax, r.YMax) - MathF.Min(u.Y, r.Y));
                }
                return all is { } area ? (area, area.Center) : null;
        }
    }

    // a canvas element's rectangle and centre while it shows; a button only while it takes presses, stands
    // still and nothing drawn over it catches a press at its centre
    private static (Rect, Vector2)? Reachable(Node node, Button? button)
    {
        if (node.GetComponent<RectTransform>() is not { } rt || ScreenReading.OnScreen(rt) is not { } centre) return null;
        if (button != null)
        {
            if (!button.Node.ActiveInHierarchy || !button.IsInteractable() || Tweens.IsTweening(node.Transform)) return null;
            if (ScreenReading.Uncovered(node, centre) == null) return null;
        }
        return (rt.ScreenRect, centre);
    }
}
