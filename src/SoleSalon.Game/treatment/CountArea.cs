using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// One treatment area of the foot: sets itself up for its step and, once done, reports to the foot. The
/// kind (<see cref="_DiseaseType"/>) is set in the template and picks both the set-up and the counting rule.
/// </summary>
public partial class CountArea : Component
{
    /// <summary>The foot on the area's root node; found at set-up.</summary>
    public Foot _Foot = null!;
    /// <summary>The area's own collider, enabled at set-up for the painted kinds.</summary>
    public MeshCollider? _Collider;
    /// <summary>Kind of the area (template value).</summary>
    public DiseaseType _DiseaseType;
    /// <summary>Tutorial hints of the uneven nails.</summary>
    public Node[] ChaosNailsTips = Array.Empty<Node>();
    /// <summary>Tutorial hints of the gray-nail pieces.</summary>
    public Node[] GrayNailsUpTips = Array.Empty<Node>();
    /// <summary>Tutorial hints of the gray nail to buff.</summary>
    public Node[] GrayNailsTips = Array.Empty<Node>();
    /// <summary>Tutorial hint of the corn.</summary>
    public Node? FootCornTips;
    /// <summary>The painting kit's counter on the area's node.</summary>
    public PixelCounter? Counter;
    /// <summary>The area's step is done.</summary>
    public bool CleanDone;
    /// <summary>The area is live and may be counted or touched.</summary>
    public bool IsCtrling;
    /// <summary>The area's node is shown; the side change reads it.</summary>
    public bool IsShowing;
    /// <summary>The kind's threshold (template value; the lotion overrides it at set-up).</summary>
    public int CleanDoneValue;
    /// <summary>The counter's A total at set-up.</summary>
    public float MaxCounterA;
    /// <summary>Last progress seen (a fraction for painted areas, the G total for lotion).</summary>
    public float LastCutedFillValue;
    /// <summary>Pull-out progress, 0 to 1.</summary>
    public float MoveOutValue;
    /// <summary>Nail pieces still to clip.</summary>
    public int NailPieceNumber;
    /// <summary>Materials of the pieces that flash.</summary>
    public Material[] NailPieceMat = Array.Empty<Material>();
    /// <summary>Flashing material of the inflamed nail (template value).</summary>
    public Material? FlashMat;
    /// <summary>The inflamed nail piece being worked on.</summary>
    public Transform? CtrlingNailInflammation;
    /// <summary>Local end position of the pulled nail piece.</summary>
    public Vector3 NailInflammationOutPos = new(-0.0097f, 0.0006f, 0.0353f);
    /// <summary>Gray nail pieces still to remove.</summary>
    public int GrayNailNumber;
    /// <summary>Soap bubbles of the fungus area.</summary>
    public Transform[] Bubbles = Array.Empty<Transform>();
    /// <summary>The deformer of the foot mask.</summary>
    public BendDeformer? FootCareBend;
    /// <summary>Direction of the mask's idle wobble.</summary>
    public bool FootCareAutoBendDirection;
    /// <summary>Perfume sprayed so far.</summary>
    public float PrefumeValue;
    /// <summary>Smell and fragrance effects.</summary>
    public ParticleSystem?[] PrefumeEffects;
    /// <summary>The deformer of the tattoo paper.</summary>
    public BendDeformer? TattooBend;
    /// <summary>Direction of the paper's idle wobble.</summary>
    public bool TattooAutoBendDirection;
    /// <summary>The fungus area has all its bubbles.</summary>
    public bool IsAddEnoughBubbles;
    /// <summary>The area's own step counter.</summary>
    public int Step;

    /// <summary>Creates the effect slots.</summary>
    public CountArea()
    {
        PrefumeEffects = new ParticleSystem?[4];
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        IsShowing = true;
        StartNailFlash();
        ResumeTimedTreatments();
    }

    private static bool IsTuto => GameManager._GameManager is { } gm && gm.isTuto;

    /// <summary>Sets the area up for its step.</summary>
    public void Init()
    {
        Step = 1;
        Node.SetActive(true);
        IsAddEnoughBubbles = false;
        Node.Layer = LayerMask.NameToLayer("GetRay");
        // the foot sits on the root; a nearest-ancestor search finds it wherever the foot is parented
        _Foot = GetComponentInParent<Foot>()!;

        switch (_DiseaseType)
        {
            case DiseaseType.FootCallus_NoPolish:
            // the layered callus is painted like the plain one: scraped, then its inner layer polished
            case DiseaseType.FootCallus_Polish:
                TakeCounter();
                if (IsTuto)
                {
                    if (Node.Name == "打磨灰指甲") ShowAll(GrayNailsTips);
                    else RequestTipCircle();
                }
                break;
            case DiseaseType.FootCorn:
                Node.Layer = LayerMask.NameToLayer("Disease");
                MoveOutValue = 0f;
                if (IsTuto) FootCornTips?.SetActive(true);
                break;
            case DiseaseType.FootCallusAndCorn:
            case DiseaseType.CrackedHeel:
                TakeCounter();
                RequestTipCircle();
                break;
            case DiseaseType.NailChaos:
                NailPieceNumber = 23;
                NailPieceMat = new Material[23];
                for (int i = 0; i < 23; i++) NailPieceMat[i] = Node.GetChild(i).GetComponent<MeshRenderer>()!.Material;
                if (IsTuto) ShowAll(ChaosNailsTips);
                break;
            case DiseaseType.GrayNail:
                GrayNailNumber = 5;
                if (IsTuto) ShowAll(GrayNailsUpTips);
                break;
            case DiseaseType.Fungus:
                Node.Layer = LayerMask.NameToLayer("Disease");
                InitBubbles();
                if (IsTuto) RequestTipCircle();
                break;
            case DiseaseType.NailInflammation:
                InitNailInflammation();
                break;
            case DiseaseType.FootCare:
                if (CleanDoneValue != 0)
                {
                    // the lotion: a foot already rubbed keeps a high bar, an untouched one the usual one
                    TakeCounter();
                    int g = Counter!.TotalG;
                    if (g > 80000) CleanDoneValue = 97750;
                    else if (g == 0) CleanDoneValue = 36000;
                    _countableTexels = CountableTexels(Counter);
                }
                else
                {
                    FootCareBend = GetComponent<BendDeformer>();
                    NoteMaskPeelStart();
                    StartCoroutine(FootCareSmooth());
                }
                break;
            case DiseaseType.Stink:
                var bad = Node.Find("臭气")!;
                var good = Node.Find("香气")!;
                PrefumeEffects[0] = bad.GetComponent<ParticleSystem>();
                PrefumeEffects[1] = bad.GetChild(0).GetComponent<ParticleSystem>();
                PrefumeEffects[2] = good.GetComponent<ParticleSystem>();
                PrefumeEffects[3] = good.GetChild(0).GetComponent<ParticleSystem>();
                if (PrefumeEffects[0] != null) PrefumeEffects[0]!.EmissionRate = 5f;
                if (PrefumeEffects[1] != null) PrefumeEffects[1]!.EmissionRate = 25f;
                break;
            case DiseaseType.PaintTattoo:
                Node.Layer = LayerMask.NameToLayer("Disease");
                if (CleanDone)
                {
                    // second set-up: the sticker is on, the paper may be peeled
                    TattooBend = Node.Find("Plane")?.GetComponent<BendDeformer>();
                    CleanDone = false;
                }
                break;
            case DiseaseType.DieSkin_Fish:
                int disease = LayerMask.NameToLayer("Disease");
                Node.Layer = disease;
                foreach (var child in Node.Children) child.Layer = disease;
                break;
        }

        IsCtrling = true;
        LastCutedFillValue = 0f;
    }

    /// <summary>Clears <see cref="CleanDone"/> and asks for the tip circle again (tutorial).</summary>
    public void ShowTips()
    {
        CleanDone = false;
        RequestTipCircle();
    }

    /// <summary>
    /// Size of the tutorial tip circle for a model node, or for the area itself when none: the world x
    /// extent of its mesh times 6. Outside the tutorial it is 0.
    /// </summary>
    public float GetCountAreaScale(Transform? Model)
    {
        if (!IsTuto) return 0f;
        var owner = Model?.Node ?? Node;
        var mesh = owner.GetComponent<MeshRenderer>()?.Mesh;
        // an area drawn by its children (the fungus under its bubbles) is sized by the first of them that has a mesh
        if (mesh == null || mesh.Vertices.Length == 0)
            mesh = owner.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Mesh).FirstOrDefault(m => m is { Vertices.Length: > 0 });
        if (mesh == null) return 0f;
        // the area's own transform, as the circle is sized in the area's frame
        var m = Transform.LocalToWorld;
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var v in mesh.Vertices)
        {
            float x = Vector3.Transform(v, m).X;
            if (x < min) min = x;
            if (x > max) max = x;
        }
        return (max - min) * 6f;
    }

    private void TakeCounter()
    {
        Counter = GetComponent<PixelCounter>();
        _Collider = GetComponent<MeshCollider>();
        if (_Collider != null) _Collider.Enabled = true;
        MaxCounterA = Counter?.TotalA ?? 0;
        PaintFromNextFrame();
        StartVisibilityPass();
    }

    private void InitBubbles()
    {
        int n = Math.Max(0, Node.Children.Count - 1);
        Bubbles = new Transform[n];
        for (int i = 0; i < n; i++)
        {
            var b = Node.GetChild(i).Transform;
            Bubbles[i] = b;
            b.LocalScale = new Vector3(GameRandom.Range(0.08f, 0.2f));
            b.Node.SetActive(false);
            float dx = GameRandom.Range(-0.05f, 0.05f);
            float dy = GameRandom.Range(-0.05f, 0.05f);
            float dz = GameRandom.Range(-0.1f, 0.15f);
            b.LocalPosition += new Vector3(dx, dy, dz);
        }
    }

    private void InitNailInflammation()
    {
        MoveOutValue = 0f;
        Log.Info("NailInflammation Init");
        Node.Layer = LayerMask.NameToLayer("Disease");
        var toes = Node.Find("脚趾")!;
        CtrlingNailInflammation = toes.GetChild(_Foot.ToeIndex).GetChild(0).Transform;
        // the nail's toe node shows the nail (the other toes' nails are drawn beside it)
        CtrlingNailInflammation.Node.Parent!.SetActive(true);
        var left = toes.Find(_Foot.ToeIndex + "_Left")!;
        left.SetActive(true);
        left.Layer = LayerMask.NameToLayer("GetRay");
        var box = CtrlingNailInflammation.Node.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = true;
        var renderer = CtrlingNailInflammation.Node.GetComponent<MeshRenderer>()!;
        if (FlashMat != null) renderer.SharedMaterial = FlashMat;
        NailPieceMat = new[] { renderer.Material };
        if (IsTuto)
            GameManager._GameManager.ShowTipCircle(left.Transform.Position, this, GetCountAreaScale(CtrlingNailInflammation) * 3f);
    }

    private void RequestTipCircle()
    {
        GameManager._GameManager.ShowTipCircle(Transform.Position, this, GetCountAreaScale(null));
    }

    private static void ShowAll(Node[] nodes)
    {
        foreach (var n in nodes) n.SetActive(true);
    }
}
