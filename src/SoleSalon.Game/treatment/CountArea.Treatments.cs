using System.Collections;
using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the treatments that are not painted: the corn pulled, the nails clipped, the gray pieces peeled, the foam built
// and washed, the inflamed nail cut, bent and pulled, the smell sprayed away, the sticker put on, the dead skin eaten
public partial class CountArea
{
    // how far each pulled part comes out per moving frame
    private const float MoveOutStep = 0.02f;
    /// <summary>How far the corn tilts out of the skin per pull, degrees (60° over the pulls that take it out).</summary>
    public const float CornTiltStep = 60f * MoveOutStep;
    // foam: active bubbles that make it complete; washing: inactive bubbles that make the skin clean
    /// <summary>Active bubbles that complete the foam.</summary>
    public const int BubblesForFoam = 150;
    /// <summary>Washed-off bubbles that make the skin clean.</summary>
    public const int BubblesForClean = 200;

    private bool _bending;
    private float _bendAngle;
    private bool _spraying;

    // a flashing area of the nails starts its flash whenever it is shown
    private void StartNailFlash()
    {
        if (_DiseaseType is DiseaseType.NailChaos or DiseaseType.NailInflammation) StartCoroutine(NailPieceColor());
    }

    // a timed treatment stops with its node (the foot turned to its other side) and goes on when the node shows
    // again, so that a cut nail still bends and a started spray still ends the smell
    private void ResumeTimedTreatments()
    {
        if (_bending) StartCoroutine(NailInflammationBend());
        if (_spraying) StartCoroutine(AutoSprayPerfume());
    }

    /// <summary>The adsorbed corn knife moved: the corn comes out a little; it returns where the corn now is.</summary>
    public Vector3 RemoveFootCorn()
    {
        if (!CleanDone)
        {
            Haptics.Transient(0.5f, 0f);
            MoveOutValue += MoveOutStep;
            GM?.HideTipCircle();
            Transform.Translate(-Transform.Forward * 0.0005f, relativeToSelf: true);
            // and tilts out of the skin: its slanting root swings up beside the head, a step a pull, so that every
            // swipe of the knife shows on the corn
            Transform.Rotate(new Vector3(0f, CornTiltStep, 0f));
            // single-precision sums of 0.02 stay just under 1 after 50 steps: the 51st ends it
            if (MoveOutValue >= 1f)
            {
                FinishArea();
                Report(DiseaseType.FootCallusAndCorn, ToolType.FootCorn_Knife, 0);
            }
        }
        return Transform.Position;
    }

    /// <summary>One nail piece was clipped; the nails are even when one piece is left.</summary>
    public void RemoveNailChaos()
    {
        if (CleanDone) return;
        Haptics.Transient(1f, 1f);
        NailPieceNumber -= 1;
        GM?.HideTipCircle();
        if (NailPieceNumber <= 1)
        {
            FinishArea();
            Report(DiseaseType.NailChaos, ToolType.NailClippers, 0);
        }
    }

    /// <summary>One gray piece is off; after the last the buffing of the nails follows.</summary>
    public void RemoveGrayNail()
    {
        Haptics.Transient(0.6f, 0f);
        GrayNailNumber -= 1;
        GM?.HideTipCircle();
        if (GrayNailNumber == 0)
        {
            IsShowing = false;
            FinishArea();
            Report(DiseaseType.GrayNail, ToolType.Pliers, 1);
        }
    }

    /// <summary>The soap touched the fungus: more bubbles appear; enough of them make the foam complete.</summary>
    public void AddBubbles()
    {
        if (CleanDone) return;
        Haptics.Transient(0.6f, 0f);
        int active = 0;
        foreach (var b in Bubbles)
        {
            if (!b.Node.ActiveSelf && GameRandom.Range(0, 99) < 20) b.Node.SetActive(true);
            if (b.Node.ActiveSelf) active++;
        }
        GM?.HideTipCircle();
        if (active < BubblesForFoam) return;

        foreach (var b in Bubbles)
        {
            b.Node.SetActive(true);
            if (b.Node.GetComponent<BoxCollider>() is { } box) box.Enabled = true;
        }
        if (Node.Children.Count > 0) Node.GetChild(Node.Children.Count - 1).SetActive(false);
        GM?.HideTipCircle();
        IsAddEnoughBubbles = true;
        // the area stays live for the washing
        CleanDone = true;
        Report(DiseaseType.Fungus, ToolType.Soap, 1);
        Node.Layer = LayerMask.NameToLayer("GetRay");
    }

    /// <summary>The wash tool rinsed the foam: bubbles go; enough gone make the skin clean.</summary>
    public void RemoveBubbles()
    {
        Haptics.Transient(0.6f, 0f);
        int inactive = 0;
        foreach (var b in Bubbles)
        {
            if (b.Node.ActiveSelf && GameRandom.Range(0, 99) <= 1) b.Node.SetActive(false);
            if (!b.Node.ActiveSelf) inactive++;
        }
        GM?.HideTipCircle();
        // the area is reported once: its node goes with the report, and later rinses find nothing to count
        if (inactive < BubblesForClean || !IsCtrling) return;
        Node.SetActive(false);
        GM?.HideTipCircle();
        CleanDone = true;
        IsCtrling = false;
        Report(DiseaseType.Fungus, ToolType.WashTool, 0);
    }

    /// <summary>The inflamed nail is set up and may be cut or pulled.</summary>
    public bool IsCtrlingNailInflammation() => CtrlingNailInflammation != null;

    /// <summary>The scissors cut the inflamed nail: it bends back, ready to be pulled.</summary>
    public void CutNail()
    {
        if (Step != 1 || _bending) return;
        Haptics.Play(HapticType.Failure);
        _bending = true;
        _bendAngle = 0f;
        StartCoroutine(NailInflammationBend());
    }

    /// <summary>
    /// The adsorbed tweezers moved: the cut piece comes out a little (only after the bend). Returns where the
    /// tweezers' node stands to hold the piece.
    /// </summary>
    public Vector3 RemoveNailInflammation()
    {
        var piece = CtrlingNailInflammation;
        if (!CleanDone && Step == 2 && piece != null)
        {
            Haptics.Transient(0.3f, 0f);
            MoveOutValue += MoveOutStep;
            GM?.HideTipCircle();
            piece.LocalPosition = VectorExt.Lerp(Vector3.Zero, NailInflammationOutPos, MoveOutValue);
            if (MoveOutValue >= 1f)
            {
                GM?.HideTipCircle();
                CleanDone = true;
                IsCtrling = false;
                piece.Node.SetActive(false);
                Step += 1;
                Report(DiseaseType.NailInflammation, ToolType.Tweezers, 1);
            }
        }
        if (piece == null) return Transform.Position;
        return piece.Position - NailInflammationGripOffset(piece);
    }

    /// <summary>
    /// The tweezers' grip on the inflamed piece: the piece's position minus the point where the tweezers' tips
    /// (their node's origin) hold it, the middle of the nail's free edge as it is shown now (lifted by the cut's
    /// bend, or lying on the toe before it). Taken from the piece's own mesh as it stands, so that it holds on
    /// whichever toe and however the foot is turned.
    /// </summary>
    public static Vector3 NailInflammationGripOffset(Transform piece)
    {
        var bend = piece.Node.GetComponent<BendDeformer>();
        var shown = piece.Node.GetComponent<MeshRenderer>()?.Mesh;
        var flat = bend?.OriginalMesh ?? shown;
        if (shown == null || flat == null || flat.Vertices.Length == 0 || shown.Vertices.Length != flat.Vertices.Length) return Vector3.Zero;
        // the free edge is the end of the nail that its bend lifts: towards the toe's tip (+x) unless the bend peels from its low end
        var axis = (bend?.Axis ?? MeshAxis.X) switch { MeshAxis.X => Vector3.UnitX, MeshAxis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        float sign = bend is { PeelFromMin: true } ? -1f : 1f;
        float edge = float.NegativeInfinity, back = float.PositiveInfinity;
        foreach (var v in flat.Vertices)
        {
            float u = sign * Vector3.Dot(v, axis);
            edge = MathF.Max(edge, u);
            back = MathF.Min(back, u);
        }
        float from = edge - 0.15f * (edge - back);
        Vector3 sum = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < flat.Vertices.Length; i++)
        {
            if (sign * Vector3.Dot(flat.Vertices[i], axis) < from) continue;
            sum += shown.Vertices[i];
            n++;
        }
        var grip = Vector3.Transform(sum / n, piece.LocalToWorld);
        return piece.Position - grip;
    }

    /// <summary>The perfume was pressed: the first press starts the spray, later ones change nothing.</summary>
    public void SprayPerfume()
    {
        if (PrefumeValue != 0f || _spraying) return;
        _spraying = true;
        StartCoroutine(AutoSprayPerfume());
    }

    /// <summary>The tattoo tool touched the area: the sticker is on, its paper waits to be peeled.</summary>
    public void PutOnTattoo()
    {
        Haptics.Play(HapticType.Failure);
        Node.Find("Tip")?.SetActive(false);
        Node.Find("Plane")?.SetActive(true);
        Node.Parent?.Find("纹身")?.SetActive(true);
        GM?.HideTipCircle();
        CleanDone = true;
        IsCtrling = false;
        Report(DiseaseType.PaintTattoo, ToolType.Tattoo, 1);
    }

    /// <summary>The fish ate a dead-skin patch; the last one eaten ends the step.</summary>
    public void RemoveDieSkin(Transform DieSkin)
    {
        DieSkin.Node.SetActive(false);
        CleanDoneValue -= 1;
        if (CleanDoneValue > 0) return;
        FinishArea();
        Report(DiseaseType.DieSkin_Fish, ToolType.Fish, 0);
    }

    // ---- timed sequences ----

    /// <summary>The nails to treat glow on and off, one step a frame, while the area is shown.</summary>
    public IEnumerator NailPieceColor()
    {
        int v = 0;
        bool rising = true;
        while (Node.ActiveInHierarchy)
        {
            if (rising)
            {
                v += 10;
                if (v >= 250) rising = false;
            }
            else
            {
                v -= 10;
                if (v <= 0) rising = true;
            }
            var c = new Color(v / 255f, v / 255f, v / 255f, 1f);
            foreach (var m in NailPieceMat) m?.SetColor("_EmissionColor", c);
            yield return null;
        }
    }

    /// <summary>The cut nail bends back (120° in a second, from where a bend cut short stopped); then it may be pulled.</summary>
    public IEnumerator NailInflammationBend()
    {
        var bend = CtrlingNailInflammation?.Node.GetComponent<BendDeformer>();
        while (true)
        {
            _bendAngle -= 120f * Time.DeltaTime;
            if (bend != null) bend.Angle = _bendAngle;
            if (_bendAngle <= -120f) break;
            yield return null;
        }
        Log.Info("NailInflammationBend Finish");
        Report(DiseaseType.NailInflammation, ToolType.Pliers, 2);
        Step += 1;
        _bending = false;
    }

    /// <summary>The foot mask's gloss comes up as it is laid on.</summary>
    public IEnumerator FootCareSmooth()
    {
        var mat = GetComponent<MeshRenderer>()?.Material;
        float gloss = 0f;
        while (mat != null)
        {
            gloss += 0.6f * Time.DeltaTime;
            mat.SetFloat("_Glossiness", gloss);
            if (gloss >= 0.7f) yield break;
            yield return null;
        }
    }

    /// <summary>The spray runs by itself: the smell thins out as the fragrance grows, then the step is done.</summary>
    public IEnumerator AutoSprayPerfume()
    {
        while (true)
        {
            PrefumeValue += 20f * Time.DeltaTime;
            GM?.HideTipCircle();
            int c = CleanDoneValue != 0 ? (int)(PrefumeValue / CleanDoneValue * 5f) : 5;
            SetRate(0, 5 - c);
            SetRate(1, 25 - 5 * c);
            SetRate(2, c);
            SetRate(3, 2 * c);
            if (PrefumeValue >= CleanDoneValue)
            {
                PrefumeValue = CleanDoneValue;
                GM?.HideTipCircle();
                CleanDone = true;
                IsCtrling = false;
                Report(DiseaseType.Stink, ToolType.Perfume, 0);
                _spraying = false;
                yield break;
            }
            yield return null;
        }
    }

    private void SetRate(int i, int rate)
    {
        if (PrefumeEffects[i] is { } ps) ps.EmissionRate = rate;
    }
}
