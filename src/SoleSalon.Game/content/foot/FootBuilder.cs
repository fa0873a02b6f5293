using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Builds the foot template: the sole-side and top-side models, every treatment area with its kind and its
/// counting settings, and the step effects; and the game controller's foot materials.
/// </summary>
public static partial class FootBuilder
{
    /// <summary>Where the foot's root stands in the salon: in front of the treatment chair, sole towards spot 2.</summary>
    public static readonly Vector3 RootPosition = new(-4.68f, 1.79f, 0.16f);
    /// <summary>The root's turn: the sole (−y under the root) faces −z, the toes point up.</summary>
    public static readonly Vector3 RootEuler = new(90f, 0f, 0f);

    private static Material Mat(string name, Color c, float gloss = 0.2f, RenderMode mode = RenderMode.Opaque)
        => new(name, c) { Glossiness = gloss, Mode = mode };

    /// <summary>Creates the foot materials and the foot template (or takes one already built) and sets them on the game controller.</summary>
    public static void SetSceneValues(GameManager gm, Node? template = null)
    {
        SetMaterials(gm);
        gm.FootTemplate = template ?? Build(gm.Foot_White);
    }

    /// <summary><see cref="SetSceneValues"/> in steps: the foot template is built a few areas at a time.</summary>
    public static IEnumerable<object?> SetSceneValuesSteps(GameManager gm)
    {
        SetMaterials(gm);
        var root = NewTemplate();
        foreach (var step in BuildSteps(root, gm.Foot_White)) yield return step;
        gm.FootTemplate = root;
    }

    private static void SetMaterials(GameManager gm)
    {
        gm.Foot_White = Mat("Foot_White", new Color(0.97f, 0.80f, 0.70f), 0.25f);
        gm.Foot_Black = Mat("Foot_Black", new Color(0.52f, 0.35f, 0.26f), 0.25f);
        gm.FootCare_White = Mat("FootCare_White", new Color(1f, 1f, 0.97f, 0.9f), 0.6f, RenderMode.Transparent);
        gm.FootCare_Black = Mat("FootCare_Black", new Color(0.95f, 0.93f, 0.9f, 0.9f), 0.6f, RenderMode.Transparent);
        gm.FootUpBG_Red = Mat("FootUpBG_Red", new Color(0.93f, 0.55f, 0.52f), 0.05f);
        gm.FootUpBG_Green = Mat("FootUpBG_Green", new Color(0.60f, 0.82f, 0.64f), 0.05f);
        gm.FootUpBG_Blue = Mat("FootUpBG_Blue", new Color(0.56f, 0.72f, 0.92f), 0.05f);
        gm.FootUpBG_RedPillow = Mat("FootUpBG_RedPillow", new Color(0.86f, 0.42f, 0.45f), 0.15f);
        gm.NailPolishMat = new[]
        {
            Mat("NailPolish_Red", new Color(0.86f, 0.12f, 0.22f), 0.85f),
            Mat("NailPolish_Pink", new Color(0.98f, 0.52f, 0.70f), 0.85f),
            Mat("NailPolish_Violet", new Color(0.55f, 0.30f, 0.80f), 0.85f),
            Mat("NailPolish_Teal", new Color(0.15f, 0.70f, 0.70f), 0.85f),
            Mat("NailPolish_Gold", new Color(0.95f, 0.75f, 0.25f), 0.9f),
        };
    }

    /// <summary>Builds the foot template (every area hidden, the sole side shown).</summary>
    public static Node Build(Material skin)
    {
        var root = NewTemplate();
        foreach (var _ in BuildSteps(root, skin)) { }
        return root;
    }

    private static Node NewTemplate()
    {
        var root = Node.CreateTemplate("Foot");
        root.Transform.LocalPosition = RootPosition;
        root.Transform.LocalEulerAngles = RootEuler;
        return root;
    }

    // the template's parts onto its root, a yield after each big one
    private static IEnumerable<object?> BuildSteps(Node root, Material skin)
    {
        var foot = root.AddComponent<Foot>();

        BuildSole(root, skin);
        yield return null;
        var top = BuildTop(root, skin);
        var up = top.Up;
        yield return null;
        foreach (var step in BuildTopConditions(top)) yield return step;
        yield return null;

        var sole = new List<CountArea>();
        // sole-side areas live beside "FootBack" and are placed from the spot tables
        sole.Add(CallusArea(root, "茧", DiseaseType.FootCallus_NoPolish, new Color(1f, 0.93f, 0.74f)));
        yield return null;
        sole.Add(CallusArea(root, "茧外部", DiseaseType.FootCallus_Polish, new Color(0.90f, 0.78f, 0.50f)));
        sole.Add(CallusArea(root, "茧内部", DiseaseType.FootCallus_Polish, new Color(0.96f, 0.70f, 0.60f), 0.022f));
        yield return null;
        sole.Add(CornArea(root));
        sole.Add(CornShell(root));
        yield return null;
        sole.Add(HeelArea(root, "后跟", new Color(0.98f, 0.92f, 0.78f), 0.0012f, cracked: true));
        sole.Add(HeelArea(root, "后跟内部", new Color(0.96f, 0.66f, 0.58f), 0.0006f, cracked: false));
        yield return null;
        sole.Add(FungusArea(root));
        yield return null;
        sole.Add(LotionArea(root));
        sole.Add(MaskArea(root));
        foot.FootBackDisease = sole.ToArray();
        yield return null;

        AddEffect(root, "FinishEffect", new Color(1f, 0.95f, 0.6f), new Color(1f, 1f, 1f), 40);
        BuildCureEffect(root);
        yield return null;
        AddTreatmentParts(up);
        yield return null;
        BuildTutoHints(root, up);
        up.SetActive(true);
    }

    private static void AddEffect(Node root, string name, Color a, Color b, int burst)
    {
        var n = new Node(name, root);
        n.Transform.LocalPosition = new Vector3(-0.014f, -0.08f, 0.04f);
        var ps = n.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 1f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, burst));
        ps.StartColor = new ColorRange(a, b);
        ps.StartSize = new MinMax(0.006f, 0.016f);
        ps.StartLifetime = new MinMax(0.5f, 1.0f);
        ps.StartSpeed = new MinMax(0.15f, 0.35f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.05f;
        ps.Additive = true;
        ps.SizeOverLifetime = Curve.Linear(1f, 0f);
    }
}
