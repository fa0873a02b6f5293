using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the per-frame control of the held tool: press, hold (follow, tilt, the knife's stroke, the file's dust),
// the fish following the pointer, release, and the fish's idle swim
public partial class ToolCtrl
{
    /// <summary>How far the touch ray and the tools' own rays reach.</summary>
    public const float RayLength = 10f;
    /// <summary>How far the knife's blade probes reach.</summary>
    public const float ProbeLength = 50f;
    /// <summary>The swab's box at the mouth table: x min, x max, y max, y min.</summary>
    public static readonly Vector4 QtipLimit = new(-4.95f, -4.65f, 3.32f, 3.1f);

    // which names of the knife's node scrape with which sound
    private const string KnifeName = "Knife", CornKnifeName = "FootCorn_Knife_1", HeelKnifeName = "CrackedHeel_Knife";

    /// <inheritdoc />
    protected override void Update()
    {
        if (Time.TimeScale == 0f || ExitCtrls.IsVisible) return;
        var cam = _Cam ?? Camera.Main;
        if (cam == null) return;
        var touch = Input.PointerPosition;
        bool moved = Input.GetAxis("Mouse X") != 0f || Input.GetAxis("Mouse Y") != 0f;

        if (Input.GetMouseButtonDown(0)) Press(cam, touch);
        if (Input.GetMouseButton(0) && IsCtrling)
        {
            if (_ToolType != ToolType.Fish) Hold(cam, touch, moved);
            else if (FishFollowMouse && moved) FishFollow(cam, touch);
        }
        if (Input.GetMouseButtonUp(0)) Release();
        // a release that came while time stood still or the exit dialog showed was not seen: the tool lets go now
        else if (IsCtrling && !Input.GetMouseButton(0)) Release();
        if (_ToolType == ToolType.Fish && FishFreeMove) FishSwim();

        // the file, the cream, the polish and the fish work only in the hand, not lying at rest
        SetHandPainting(IsCtrling);
    }

    private bool CastTouchRay(Camera cam, Vector2 touch)
    {
        // a pointer that is not a point on the screen touches nothing
        if (!float.IsFinite(touch.X) || !float.IsFinite(touch.Y)) return false;
        ray = cam.ScreenPointToRay(touch);
        return Physics.Raycast(ray, out hit, RayLength, RayMask);
    }

    private void Press(Camera cam, Vector2 touch)
    {
        IsCtrling = true;
        // a stroke runs from its press to its release: nothing of a move made in between two strokes counts
        _bladePathKept = false;
        Physics.BreakStrokes(Node);
        // the tool comes to the pointer wherever the press is, on the tool or beside it: the first placement is a
        // jump, not a stroke
        _jumpToPointer = true;
        switch (_ToolType)
        {
            case ToolType.Sharpener:
                PlaySound("electric_nail_polish_loop");
                break;
            case ToolType.Perfume:
                Haptics.Transient(0.6f, 0f);
                Disease = Node.FindByName("Foot/FootUp/臭气")?.GetComponent<CountArea>();
                if (Disease != null) SprayPerfume(Disease);
                else Log.Warning("perfume: no Foot/FootUp/臭气 to spray on");
                DieSkinFallEffect?.Play();
                PlaySound("spray_loop");
                break;
            case ToolType.WashTool:
                if (DieSkinFallEffect is { IsPlaying: false } jet) jet.Play();
                PlaySound("spray_loop");
                break;
            case ToolType.Pliers:
                // pressed again on a plate still held: the pull goes on
                if (IsAdsorb && _GrayNail is { IsDestroyed: false }) PlaySound(PullSound);
                break;
        }
    }

    // the press has not placed the tool yet: its first placement under the pointer paints and touches nothing
    private bool _jumpToPointer;

    private void Hold(Camera cam, Vector2 touch, bool moved)
    {
        if (CastTouchRay(cam, touch))
        {
            if (!IsAdsorb)
            {
                // the working point (the blade, the jaws, the nozzle: the tool's origin, whose contacts and paint
                // reach along +z) on the surface under the pointer, at the tool's own depth
                ToolPos = new Vector3(hit.Point.X, hit.Point.Y, Transform.Position.Z);
                if (_ToolType == ToolType.Qtip)
                {
                    // the swab keeps to the mouth's surface
                    var from = ToolPos - Vector3.UnitZ;
                    if (Physics.Raycast(from, Vector3.UnitZ, out var mouth, RayLength, RayMask)) ToolPos.Z = mouth.Point.Z;
                    ToolPos = ClampToBox(ToolPos, QtipLimit);
                }
                else ToolPos = ClampToBox(ToolPos, PosLimit);
                Transform.Position = ToolPos;
                if (_ToolType == ToolType.NailPolish) BrushOnSurface();
                if (_jumpToPointer) Physics.BreakStrokes(Node);
                _jumpToPointer = false;
                Tilt(cam);
            }
            else if (moved)
            {
                AdsorbedDrag();
                // the pull ended the step, which let go of the tool: it stays at its rest position, not on the part
                if (!IsCtrling) ResetPos();
            }
        }

        if (_ToolType == ToolType.Sharpener && DieSkinFallEffect != null)
        {
            // the dust stops once the file is off the worked skin
            bool onSkin = Physics.Raycast(DieSkinFallEffect.Transform.Position, Vector3.UnitZ, out var under, RayLength, RayMask)
                && under.Node.CompareTag(DiseaseTag);
            if (!onSkin && DieSkinFallEffect.IsPlaying) DieSkinFallEffect.Stop();
        }
        if (_ToolType == ToolType.Knife)
        {
            KnifeCtrl(IsDownStroke(cam));
            KeepBladePath();
        }
    }

    // how far behind the polish bottle's tip its brush reaches beside the foot (its place in the tool)
    private const float PolishReach = 0.04f;

    // the polish brush is small beside the depth over which the nails lie (from the toes' tops to their sides): it
    // paints what the pointer points at, on a part of the foot at that part's depth, elsewhere at its own reach
    private void BrushOnSurface()
    {
        if (PaintSphere == null) return;
        bool onPart = hit.Node != null && hit.Node.GetComponentInParent<CountArea>() != null;
        float z = onPart ? hit.Point.Z : Transform.Position.Z + PolishReach;
        var d = ray.Direction;
        PaintSphere.Transform.Position = MathF.Abs(d.Z) < 1e-6f ? hit.Point : ray.Origin + d * ((z - ray.Origin.Z) / d.Z);
    }

    /// <summary>
    /// Holds a point inside a screen box (x min, x max, y max, y min): x first to its lower then its upper
    /// bound, y first to its upper then its lower bound, so that a box turned inside out pins x to its
    /// largest and y to its smallest value.
    /// </summary>
    public static Vector3 ClampToBox(Vector3 p, Vector4 box)
    {
        float x = MathF.Min(MathF.Max(p.X, box.X), box.Y);
        float y = MathF.Max(MathF.Min(p.Y, box.Z), box.W);
        return new Vector3(x, y, p.Z);
    }

    // the tool leans with where it is on the screen
    private void Tilt(Camera cam)
    {
        if (Center == null) return;
        var s = cam.WorldToScreenPoint(Center.Position);
        float z = IsRotXOrY
            ? Mathf.Lerp(-45f, 45f, s.Y / cam.PixelHeight)
            : Mathf.Lerp(-20f, 20f, s.X / cam.PixelWidth);
        Center.EulerAngles = new Vector3(0f, 0f, z);
    }

    // a caught part turns the pointer's movement into its treatment
    private void AdsorbedDrag()
    {
        switch (_ToolType)
        {
            case ToolType.FootCorn_Knife:
                if (Disease is { _DiseaseType: DiseaseType.FootCorn }) DigCorn(Disease);
                if (!IsCtrling) break;
                // the knife rocks as it digs, whatever it holds
                ToolRotZ += ToolRotDirection ? 5f : -5f;
                if (Center != null) Center.LocalEulerAngles = new Vector3(0f, 0f, ToolRotZ);
                if (ToolRotZ > 15f) ToolRotDirection = false;
                else if (ToolRotZ < -15f) ToolRotDirection = true;
                PlaySound("dig_blister_loop");
                break;
            case ToolType.Pliers:
                PullGrayNail();
                break;
            case ToolType.Tweezers:
                if (Disease is { _DiseaseType: DiseaseType.NailInflammation }) PullInflamedNail(Disease);
                break;
        }
    }

    /// <summary>Most points a blade probe is tested at along one step's path (the spacing grows beyond).</summary>
    public const int MostProbePoints = 24;

    // where the blade's probes and its paint sphere stood at the end of the last held step of this stroke
    private Vector3[] _probesWere = Array.Empty<Vector3>();
    private Vector3 _sphereWas;
    private bool _bladePathKept;

    // the blade is moving down the screen onto the worked skin: anywhere along the path its probes took since
    // the last step of the stroke, so that a flick whose pointer samples land above and below the skin scrapes
    // as a slow stroke does, however few samples the pointer gives
    private bool IsDownStroke(Camera cam)
    {
        if (!(Input.GetAxis("Mouse Y") < 0f)) return false;
        var eye = cam.Transform.Position;
        // probed at half the paint's radius along the way: no skin the paint would reach is stepped over
        float spacing = 0.5f * (PaintSphere?.GetComponent<PaintSphere>()?.WorldRadius ?? 0f);
        for (int i = 0; i < PaintTrans.Length; i++)
        {
            var probe = PaintTrans[i];
            if (probe == null) continue;
            var to = probe.Position;
            var from = _bladePathKept && i < _probesWere.Length ? _probesWere[i] : to;
            int n = PathPoints(Vector3.Distance(from, to), spacing);
            // from the end back: a slow stroke finds its skin at once
            for (int k = n; k >= 0; k--)
                if (ProbeHitsSkin(eye, n == 0 ? to : Vector3.Lerp(from, to, k / (float)n))) return true;
        }
        return false;
    }

    // how many pieces a path of a length is probed in: 0 for a point
    private static int PathPoints(float length, float spacing)
    {
        if (!(length > 1e-6f)) return 0;
        if (!(spacing > 0f)) return 1;
        return Math.Clamp((int)MathF.Ceiling(length / spacing), 1, MostProbePoints);
    }

    private static bool ProbeHitsSkin(Vector3 eye, Vector3 p)
    {
        var dir = p - eye;
        if (dir.LengthSquared() < 1e-12f) return false;
        return Physics.Raycast(p, Vector3.Normalize(dir), out var h, ProbeLength, RayMask) && h.Node.CompareTag(DiseaseTag);
    }

    // the blade's place at the end of this step, where the next step's path starts
    private void KeepBladePath()
    {
        if (_probesWere.Length != PaintTrans.Length) _probesWere = new Vector3[PaintTrans.Length];
        for (int i = 0; i < PaintTrans.Length; i++)
            if (PaintTrans[i] != null) _probesWere[i] = PaintTrans[i].Position;
        if (PaintSphere != null) _sphereWas = PaintSphere.Transform.Position;
        _bladePathKept = true;
    }

    /// <summary>
    /// The knife's stroke: an upward one only stops the dust; the first downward one onto the skin starts the
    /// painting, which then stays on. The scraper answers every downward stroke onto the skin with a scrape,
    /// unless its last one still sounds; the corn and heel knives sound on their first stroke only.
    /// </summary>
    public void KnifeCtrl(bool down)
    {
        if (!down)
        {
            if (DieSkinFallEffect is { IsPlaying: true } dust) dust.Stop();
            return;
        }
        if (PaintSphere == null) return;
        bool first = !PaintSphere.ActiveSelf;
        if (first)
        {
            PaintSphere.SetActive(true);
            // the paint covers this step's whole path at once, from where the blade was at the stroke's last
            // step: a flick that only crossed the skin scrapes what it crossed
            if (PaintSphere.GetComponent<PaintSphere>() is { } sphere && sphere.IsActiveAndEnabled)
            {
                if (_bladePathKept) sphere.StrokeFrom(_sphereWas);
                sphere.Paint();
            }
        }
        if (!Node.ActiveInHierarchy) return;
        switch (Node.Name)
        {
            case KnifeName:
                // one of twelve scrapes, never over the one still sounding
                var sm = SoundManager._SoundManager;
                if (sm != null && !sm.GetSoundState("dry_skin_knike_" + dry_skin_knike_SoundIndex))
                {
                    // whether a scrape still sounds follows the device's clock, not the game's steps: the pick
                    // draws from a stream of its own, so the game's other draws stay as seeded
                    dry_skin_knike_SoundIndex = GameRandom.Stream(ScrapeStream).Int(0, 11);
                    sm.PlaySound("dry_skin_knike_" + dry_skin_knike_SoundIndex);
                }
                break;
            case CornKnifeName:
                if (first) PlaySound("cut_blister");
                break;
            case HeelKnifeName:
                if (first) PlaySound("peel_dry_skin");
                break;
        }
    }

    /// <summary>The loop the pliers play while they pull a gray plate (a tool sound: putting the tool away stops it).</summary>
    public const string PullSound = "pull_nail_loop";

    /// <summary>The name of the random stream the scraper picks its scrapes from.</summary>
    public const string ScrapeStream = "scrape";

    private void Release()
    {
        Haptics.StopContinuous();
        IsCtrling = false;
        _bladePathKept = false;
        _jumpToPointer = false;
        switch (_ToolType)
        {
            case ToolType.Pliers:
                StopSound(PullSound);
                break;
            case ToolType.Knife:
                KnifeCtrl(false);
                break;
            case ToolType.Sharpener:
                DieSkinFallEffect?.Stop();
                StopSound("electric_nail_polish_loop");
                break;
            case ToolType.WashTool:
            case ToolType.Perfume:
                DieSkinFallEffect?.Stop();
                StopSound("spray_loop");
                break;
            case ToolType.Cream:
                StopSound("rub_lotion");
                break;
            case ToolType.FootCorn_Knife:
                StopSound("dig_blister_loop");
                break;
        }
    }

    // the paint spheres other than the knife's work while the tool is held
    private void SetHandPainting(bool on)
    {
        _handSpheres ??= Node.GetComponentsInChildren<PaintSphere>(includeInactive: true)
            .Where(s => _ToolType != ToolType.Knife || s.Node != PaintSphere).ToArray();
        foreach (var s in _handSpheres)
            if (s.Enabled != on) s.Enabled = on;
    }

    private PaintSphere[]? _handSpheres;

    private void PlaySound(string name)
    {
        if (Node.ActiveInHierarchy) SoundManager._SoundManager?.PlaySound(name);
    }

    private static void StopSound(string name) => SoundManager._SoundManager?.StopSound(name);

    // ---- the treatments of caught parts and of the smell (joining with the condition-specific treatments) ----

    /// <summary>The corn knife digs the caught corn out and follows it.</summary>
    partial void DigCorn(CountArea corn);
    /// <summary>The pliers pull the caught gray-nail piece and follow it.</summary>
    partial void PullGrayNail();
    /// <summary>The tweezers pull the inflamed nail piece and follow it.</summary>
    partial void PullInflamedNail(CountArea area);
    /// <summary>The perfume sprays the smell area.</summary>
    partial void SprayPerfume(CountArea smell);
}
