using SoleSalon.Engine;

namespace SoleSalon.Game;

// the per-frame check: painted areas compare their pixel counter with their threshold, the peeled films follow
// the player's swipes; each area reports its step once and then stops
public partial class CountArea
{
    // how far the films peel and wobble, per frame
    private const float TattooWobbleStep = 0.002f, TattooPeelStep = 0.005f, TattooPeeledAt = -0.12f;
    private const float MaskWobbleStep = 0.002f, MaskPeelStep = 0.01f, MaskPeeledAt = 0.2f;

    // the number of texels the lotion's counter can count at most (found at set-up)
    private int _countableTexels = int.MaxValue;
    // the frame from which a painted area takes paint (-1: it does not wait)
    private int _paintFromFrame = -1;

    /// <inheritdoc />
    protected override void Update()
    {
        if (Time.TimeScale == 0f || CleanDone || !IsCtrling) return;
        if (_paintFromFrame >= 0 && Time.FrameCount >= _paintFromFrame)
        {
            _paintFromFrame = -1;
            StartPainting();
        }
        if (_visibilityTask != null) PollVisibility();
        switch (_DiseaseType)
        {
            case DiseaseType.PaintTattoo:
                PeelTattoo();
                break;
            case DiseaseType.FootCare when CleanDoneValue != 0:
                CountLotion();
                break;
            case DiseaseType.FootCare:
                PeelFootMask();
                break;
            case DiseaseType.FootCallus_NoPolish:
            case DiseaseType.FootCallus_Polish:
                CountPainted();
                break;
        }
    }

    private static bool Pressed => Input.GetMouseButton(0);

    private static bool PointerMoved => Input.GetAxis("Mouse X") != 0f || Input.GetAxis("Mouse Y") != 0f;

    private static GameManager? GM => GameManager._GameManager;

    // the tattoo paper: it wobbles on its own until the finger drags it off
    private void PeelTattoo()
    {
        var bend = TattooBend;
        if (bend == null) return;
        if (!Pressed)
        {
            if (bend.Offset.X <= 0.04f) return;
            if (TattooAutoBendDirection)
            {
                bend.Offset.X += TattooWobbleStep;
                if (bend.Offset.X >= 0.1f) TattooAutoBendDirection = false;
            }
            else
            {
                bend.Offset.X -= TattooWobbleStep;
                if (bend.Offset.X <= 0.05f) TattooAutoBendDirection = true;
            }
            return;
        }
        if (!PointerMoved) return;
        bend.Offset.X -= TattooPeelStep;
        SoundManager._SoundManager?.PlaySound("peel_lotion");
        Haptics.Transient(0.3f, 0.1f);
        if (bend.Offset.X <= TattooPeeledAt)
        {
            FinishArea();
            Report(DiseaseType.PaintTattoo, ToolType.Tattoo, 0);
        }
    }

    // the lotion, counted on green: every texel the cream has covered
    private void CountLotion()
    {
        if (Counter == null) return;
        GM?.HideTipCircle();
        // a texel the close-up cannot show counts as covered
        int g = ShownTotalG();
        if (g > LastCutedFillValue)
        {
            Haptics.Transient(0.3f, 0f);
            if (Pressed) SoundManager._SoundManager?.PlaySound("rub_lotion");
        }
        LastCutedFillValue = g;
        // a bar above what the mask can hold could never be reached: covering every texel is the most there is
        if (g >= Math.Min(CleanDoneValue, _countableTexels))
        {
            FinishArea();
            Report(DiseaseType.FootCare, ToolType.Cream, 1);
        }
    }

    // the foot mask: peeled with the bare finger; while a tool is in hand it only wobbles
    private void PeelFootMask()
    {
        var bend = FootCareBend;
        if (bend == null) return;
        var gm = GM;
        if (gm != null && gm.CurToolType != ToolType.None)
        {
            if (bend.GizmoPosition.X >= -0.09f) return;
            if (FootCareAutoBendDirection)
            {
                bend.GizmoPosition.X -= MaskWobbleStep;
                if (bend.GizmoPosition.X <= -0.18f) FootCareAutoBendDirection = false;
            }
            else
            {
                bend.GizmoPosition.X += MaskWobbleStep;
                if (bend.GizmoPosition.X >= -0.1f) FootCareAutoBendDirection = true;
            }
            return;
        }
        if (!Pressed || !PointerMoved) return;
        bend.GizmoPosition.X += MaskPeelStep;
        gm?.HideTipCircle();
        SoundManager._SoundManager?.PlaySound("peel_lotion");
        Haptics.Transient(0.3f, 0.1f);
        if (bend.GizmoPosition.X >= MaskPeeledAt)
        {
            FinishArea();
            Report(DiseaseType.FootCare, ToolType.Cream, 0);
        }
    }

    // a painted area, counted on alpha: the texels of the condition still there
    private void CountPainted()
    {
        if (Counter == null) return;
        var gm = GM;
        // once the view pass is in, only the texels that the close-up shows hold the step back
        bool shown = _visibility != null;
        int a = shown ? ShownTotalA() : Counter.TotalA;
        float max = shown ? _maxShownA : MaxCounterA;
        if (a > CleanDoneValue)
        {
            float span = max - CleanDoneValue;
            float f = span > 0f ? (max - a) / span : 0f;
            if (f > LastCutedFillValue)
            {
                gm?.HideTipCircle();
                PlaySkinFall();
                Haptics.Transient(0.9f, 0f);
            }
            else if (f < LastCutedFillValue && Node.Name == "健康指甲")
            {
                gm?.HideTipCircle();
                Haptics.Transient(0.6f, 0f);
            }
            LastCutedFillValue = f;
            return;
        }

        gm?.HideTipCircle();
        IsShowing = false;
        CleanDone = true;
        IsCtrling = false;
        StopPainting();
        // what is left of the condition does not vanish in a blink: it is wiped away over a few frames
        if (Counter?.Mask is { } left) StepWipe.Of(left);
        Node.SetActive(false);
        if (Node.Name == "健康指甲") Node.Parent?.Find("指甲油")?.SetActive(true);
        var (disease, tool, step) = PaintedReport();
        Report(disease, tool, step);
    }

    // which step a finished painted area completes: by its name, the first row that fits
    private (DiseaseType Disease, ToolType Tool, int Step) PaintedReport(bool quiet = false)
    {
        string name = Node.Name;
        if (name == "打磨灰指甲")
        {
            if (!quiet) Log.Info("打磨灰指甲");
            return (DiseaseType.GrayNail, ToolType.Sharpener, 0);
        }
        if (name == "后跟") return (DiseaseType.CrackedHeel, ToolType.Knife, 1);
        if (name == "后跟内部") return (DiseaseType.CrackedHeel, ToolType.Knife, 0);
        if (name == "茧") return (DiseaseType.FootCallus_NoPolish, ToolType.Knife, 0);
        // the layered callus: its outer layer is scraped, then its inner layer polished
        if (name == "茧外部") return (DiseaseType.FootCallus_Polish, ToolType.Knife, 1);
        if (name == "茧内部") return (DiseaseType.FootCallus_Polish, ToolType.Sharpener, 0);
        if (name.Contains("_Left")) return (DiseaseType.NailInflammation, ToolType.WashTool, 0);
        if (Node.Parent?.Name == "死皮") return (DiseaseType.DieSkin_Fish, ToolType.Fish, 0);
        if (name == "指甲油") return (DiseaseType.PaintNailPolish, ToolType.NailPolish, 0);
        if (name == "鸡眼壳") return (DiseaseType.FootCallusAndCorn, ToolType.Knife, 1);
        if (!quiet) Log.Info("未设置");
        return (DiseaseType.FootCallusAndCorn, ToolType.Knife, 0);
    }

    // the peeled films and the lotion end this way: the area is done and hidden
    private void FinishArea()
    {
        GM?.HideTipCircle();
        CleanDone = true;
        IsCtrling = false;
        StopPainting();
        Node.SetActive(false);
    }

    private void Report(DiseaseType disease, ToolType tool, int step)
    {
        if (_Foot == null) return;
        _Foot.FinishOneStep(disease, tool, step);
    }

    // the tool's work effect (skin dust) while the area makes progress: the game controller's
    // CheckPlayDieSkinFallEffect joins here with the held tools
    private static void PlaySkinFall() => GameManager._GameManager?.CheckPlayDieSkinFallEffect();

    // a painted area takes paint only while it is live: a layer under another (the inner heel under the cracked
    // heel, the healthy nails under the gray nail being buffed) keeps its look until its own step comes. It
    // starts with the frame after its set-up, so that the tool that has just finished the layer over it does
    // not reach it in the same frame
    private void PaintFromNextFrame() => _paintFromFrame = Time.FrameCount + 1;

    private void StartPainting()
    {
        var mask = GetComponent<PaintableMask>();
        if (mask != null) mask.Enabled = true;
    }

    private void StopPainting()
    {
        var mask = GetComponent<PaintableMask>();
        if (mask != null) mask.Enabled = false;
    }

    // how many texels a counter can count at most: the surface texels on its sampling grid
    private static int CountableTexels(PixelCounter counter)
    {
        var mask = counter.Mask;
        if (mask == null) return int.MaxValue;
        int step = counter.Downsample;
        if (step == 1) return mask.SurfaceTexelCount;
        int n = 0;
        for (int y = 0; y < mask.Height; y += step)
            for (int x = 0; x < mask.Width; x += step)
                if (mask.IsSurfaceTexel(x, y)) n++;
        return n;
    }
}
