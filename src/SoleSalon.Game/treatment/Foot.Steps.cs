using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// step completion: every area's report turns into the mission's advance, the player's feedback, the count
// of steps left and the next area of the condition; the last report ends the foot
public partial class Foot
{
    /// <summary>
    /// A treatment area's report: <paramref name="step"/> is 1 (or 2) when the same condition goes on with
    /// another area, 0 for the condition's last step.
    /// </summary>
    public void FinishOneStep(DiseaseType diseaseType, ToolType toolType, int step)
    {
        var gm = GM;
        if (gm.isTuto)
        {
            FinishOneStepTuto(diseaseType, step);
            return;
        }
        // the tool of the finished step goes back to its rest position, whether or not it stays in hand
        gm.PutHeldToolsBack();
        // the lotion of a foot care is not a mission of its own: the mask that follows is
        if (!(diseaseType == DiseaseType.FootCare && step >= 1)) gm.FinishMission(diseaseType, toolType);
        StepFeedback();
        StepNumber -= 1;
        PlayStepSound();
        Log.Info($"step done: {diseaseType} {toolType} {step}, steps left {Math.Max(StepNumber, 0)}");

        switch (diseaseType, step)
        {
            case (DiseaseType.FootCallus_Polish, 1): NextArea("茧内部"); break;
            case (DiseaseType.FootCallusAndCorn, 1): NextArea("鸡眼"); break;
            case (DiseaseType.CrackedHeel, 1): NextArea("后跟内部"); break;
            case (DiseaseType.GrayNail, 1):
                Log.Info("打磨灰指甲");
                NextArea("FootUp/打磨灰指甲");
                break;
            case (DiseaseType.Fungus, 1): break; // the same area goes on: soap, then washing
            case (DiseaseType.NailInflammation, 2): break;
            case (DiseaseType.NailInflammation, 1): NextArea("FootUp/甲沟炎/脚趾/" + ToeIndex + "_Left"); break;
            case (DiseaseType.FootCare, 1):
                NextArea("足膜");
                // the mask is peeled with the bare finger; the cream's button stays for it but is no longer picked
                gm.PutToolAway();
                break;
            case (DiseaseType.PaintTattoo, 1):
                // the sticker is on: its paper now peels
                Disease?.Init();
                gm.PutToolAway();
                gm.ChangeMoreStepTool(-1);
                break;
        }

        if (StepNumber > 0) return;
        EndOfTreatment();
    }

    /// <summary>The tutorial's report: no step counting and no sound; each practice foot has its own course.</summary>
    public void FinishOneStepTuto(DiseaseType diseaseType, int step)
    {
        var gm = GM;
        gm.ChangeTool(-1);
        StepFeedback();
        if (diseaseType == DiseaseType.FootCare && step != 1)
        {
            AllStepFinish();
            return;
        }
        gm.FinishMissionTuto(diseaseType);

        if (step == 1 && diseaseType == DiseaseType.FootCallus_Polish) NextArea("茧内部");
        else if (step == 1 && diseaseType == DiseaseType.FootCallusAndCorn) NextArea("鸡眼");
        else if (step == 1 && diseaseType == DiseaseType.CrackedHeel) NextArea("后跟内部");
        else if (step == 1 && diseaseType == DiseaseType.GrayNail)
        {
            Node.Find("FootUp/健康指甲")?.SetActive(true);
            NextArea("FootUp/打磨灰指甲");
        }
        else if (step == 1 && _DiseaseType == DiseaseType.Fungus) Disease?.ShowTips();
        else if (step == 2 && _DiseaseType == DiseaseType.NailInflammation) { }
        else if (step == 1 && diseaseType == DiseaseType.NailInflammation) NextArea("FootUp/甲沟炎/脚趾/" + ToeIndex + "_Left");
        else if (step == 1 && _DiseaseType == DiseaseType.FootCare)
        {
            NextArea("足膜");
            gm.ShowTutoText("滑动屏幕撕开足膜");
        }
        else AllStepFinish();
    }

    /// <summary>
    /// The variant without arguments: advances the foot's own condition and picks the next tool by its
    /// position in the controller's tool list. Nothing in the game calls it; a scene binding may.
    /// </summary>
    public void FinishOneStep()
    {
        var gm = GM;
        StepFeedback();
        StepNumber -= 1;
        PlayStepSound();
        switch (_DiseaseType, StepNumber)
        {
            case (DiseaseType.FootCallus_Polish, 1): gm.ChangeTool(2); NextArea("茧内部"); return;
            case (DiseaseType.FootCorn, 1): gm.ChangeTool(10); return;
            case (DiseaseType.FootCallusAndCorn, 1): gm.ChangeTool(10); NextArea("鸡眼"); return;
            case (DiseaseType.CrackedHeel, 1): gm.ChangeTool(2); NextArea("后跟内部"); return;
            case (DiseaseType.GrayNail, 1): gm.ChangeTool(2); NextArea("FootUp/打磨灰指甲"); return;
            case (DiseaseType.Fungus, 1): gm.ChangeTool(7); return;
            case (DiseaseType.NailInflammation, 2): gm.ChangeTool(1); return;
            case (DiseaseType.NailInflammation, 1): NextArea("FootUp/甲沟炎/脚趾/" + ToeIndex + "_Left"); gm.ChangeTool(7); return;
            case (DiseaseType.FootCare, 1): NextArea("足膜"); gm.ChangeTool(-1); return;
            case (DiseaseType.PaintTattoo, 1): Disease?.Init(); gm.ChangeTool(-1); gm.ChangeMoreStepTool(-1); return;
        }
        if (StepNumber <= 0) EndOfTreatment();
    }

    /// <summary>Ends the foot: the cure effect, then the finish after 2 s (in the tutorial the next practice foot).</summary>
    public void AllStepFinish()
    {
        var gm = GM;
        if (Node.Find("CureEffect") is { } cure)
        {
            PlaceCureEffect(cure);
            cure.GetComponent<ParticleSystem>()?.Play();
        }
        if (!gm.isTuto)
        {
            Log.Info($"foot treated: mission {GameProgress.PeopleNumber + 1}");
            gm.Invoke("Finish", 2f);
        }
        else
        {
            Invoke("StopParticle", 2f);
            gm.Invoke("FinishTuto", 2f);
        }
    }

    // the cure effect faces the camera from the front of the side shown, in the middle of what the screen shows
    // of it, its twinkles spread over all of that
    private void PlaceCureEffect(Node cure)
    {
        var cam = Camera.Main;
        var skin = (IsUpOrBack() ? Node.Find("FootUp") : Node.Find("FootBack/FootSkin"))?.GetComponent<MeshRenderer>();
        if (cam == null || skin?.Mesh is not { Vertices.Length: > 0 } mesh) return;
        var b = mesh.Bounds;
        var m = skin.Transform.LocalToWorld;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, front = float.MaxValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
            var sp = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
            if (sp.Z <= cam.NearClip) continue;
            x0 = MathF.Min(x0, sp.X); x1 = MathF.Max(x1, sp.X);
            y0 = MathF.Min(y0, sp.Y); y1 = MathF.Max(y1, sp.Y);
            front = MathF.Min(front, sp.Z);
        }
        // a top seen from above runs on into the leg below the screen's edge: the foot is its upper part
        bool intoTheLeg = y0 < 0f;
        x0 = MathF.Max(x0, 0f); y0 = MathF.Max(y0, 0f);
        x1 = MathF.Min(x1, cam.PixelWidth); y1 = MathF.Min(y1, cam.PixelHeight);
        if (x1 <= x0 || y1 <= y0) return;
        if (intoTheLeg) y0 = MathF.Max(y0, y1 - 1.3f * (x1 - x0));
        float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f;
        cure.Transform.Position = cam.ScreenToWorldPoint(new Vector3(cx, cy, front));
        cure.Transform.Rotation = cam.Transform.Rotation;
        if (cure.Find("Sparkles")?.GetComponent<ParticleSystem>() is { } twinkles)
        {
            float w = Vector3.Distance(cam.ScreenToWorldPoint(new Vector3(x0, cy, front)), cam.ScreenToWorldPoint(new Vector3(x1, cy, front)));
            float h = Vector3.Distance(cam.ScreenToWorldPoint(new Vector3(cx, y0, front)), cam.ScreenToWorldPoint(new Vector3(cx, y1, front)));
            twinkles.Shape = ParticleShape.Box;
            twinkles.BoxSize = new Vector3(w * 0.85f, h * 0.85f, 0.01f);
        }
    }

    /// <summary>Stops the cure effect.</summary>
    public void StopParticle() => Node.Find("CureEffect")?.GetComponent<ParticleSystem>()?.Stop();

    // the foot is treated: hints and tools away, then the finish or, for a customer offered an extra care
    // step, the offer a second later
    private void EndOfTreatment()
    {
        var gm = GM;
        gm.HideTipCircle();
        gm.HideTipCircles();
        gm.PutToolAway();
        gm.ChangeMoreStepTool(-1);
        if (!gm.IsMoreStep) AllStepFinish();
        else gm.Invoke("ShowMoreStepPanel", 1f);
    }

    private void StepFeedback()
    {
        Haptics.StopContinuous();
        Haptics.Play(HapticType.Success);
        FinishEffect?.Play();
    }

    private void PlayStepSound() => SoundManager._SoundManager?.PlaySound(StepNumber <= 0 ? "end_treatment" : "tool_success");

    // the condition's next area: counted from now on, its node shown
    private void NextArea(string path)
    {
        Disease = Area(path);
        Disease.Init();
    }
}
