using System.Numerics;
using SoleSalon.Engine;
using static SoleSalon.Game.TP;

namespace SoleSalon.Game;

// The showcase's content: on the wall unit's middle shelf, eight tool models on their plinths with a label, a
// beam of light, a padlock while locked and a tap area each; the skin models that the shelf shows for one tool;
// and, on a stage of its own with a camera, the turning models of the unlock panel, which also mirror the
// chosen skins.
internal static class ShowcaseBuilder
{
    /// <summary>The layer of the unlock panel's model stage, seen by its camera alone.</summary>
    public const int UnlockStageLayer = 13;
    /// <summary>Where the unlock panel's model stage stands, out of every view of the salon.</summary>
    public static readonly Vector3 UnlockStagePosition = new(-4.6f, -9f, 0f);
    private const float ShelfScale = 1.75f, PairScale = 1.45f;
    private const float PlinthTop = 1.655f;

    // per slot the tools it shows: its A part and, for two slots, its B part
    internal static readonly (ToolType A, ToolType? B)[] SlotTools =
    {
        (ToolType.Knife, null), (ToolType.FootCorn_Knife, null), (ToolType.WashTool, ToolType.Soap), (ToolType.Tweezers, ToolType.Scissors),
        (ToolType.Sharpener, null), (ToolType.Pliers, null), (ToolType.NailClippers, null), (ToolType.Cream, null),
    };

    private static readonly Material Beam = Clear("ShelfBeam", new Color(1f, 0.93f, 0.70f, 0.16f), 0.1f);
    private static readonly Material Bulb = new("ShelfBulb", new Color(1f, 0.96f, 0.84f)) { EmissionColor = new Color(1f, 0.88f, 0.6f) };
    private static readonly Material LockBody = new("ShelfLock", new Color(0.96f, 0.72f, 0.32f)) { Glossiness = 0.7f };
    private static readonly Material LockShackle = new("ShelfShackle", new Color(0.72f, 0.74f, 0.80f)) { Glossiness = 0.9f };
    private static readonly Material CheckMint = new("ShelfCheck", new Color(0.45f, 0.82f, 0.66f)) { EmissionColor = new Color(0.12f, 0.3f, 0.22f) };

    /// <summary>The shelf position of slot <paramref name="i"/> in the wall unit's frame: left to right on screen, four per half.</summary>
    internal static float SlotX(int i)
    {
        int half = i / 4, k = i % 4;
        float len = SalonBuilder.ShowcaseZ1 - SalonBuilder.ShowcaseZ0;
        if (half == 0) k = 3 - k;
        return (half == 0 ? -1f : 1f) * (0.12f + (len * 0.5f - 0.22f) * (k + 0.5f) / 4f);
    }

    /// <summary>Builds the showcase and the unlock stage; returns the showcase component.</summary>
    public static ShowcaseManager Build(GameManager gm, Node canvasRoot)
    {
        // one run of the unlock fill adds ten points whichever tool is the newest
        gm.NeedUnlockTools = Enumerable.Range(0, 8)
            .Select(i => new UnlockTool(null, null, ShowcaseManager.SkinNames[i].A[0].Replace("\n", ""), 10)).ToArray();
        var root = new Node("ShowcaseManager");
        root.Transform.Position = new Vector3(SalonBuilder.ShowcaseX, SalonBuilder.Floor, (SalonBuilder.ShowcaseZ0 + SalonBuilder.ShowcaseZ1) * 0.5f);
        root.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var tools = new Node("Tools", root);
        var lights = new Node("Lights", root);
        var ui = new Node("UI", root);
        var sign = new Node("Sign", ui);
        new Node("UI2", root);
        var skins = new Node("Skin", root);
        var labels = canvasRoot.Find("ShowcasePanel/Labels")!;

        for (int i = 0; i < 8; i++)
        {
            float x = SlotX(i);
            var model = Group(tools, i.ToString(), new Vector3(x, PlinthTop, -0.02f));
            BuildSlotModel(model, i);
            model.Transform.LocalScale = Vector3.Zero;

            var light = Group(lights, i.ToString(), new Vector3(x, 0f, -0.02f));
            Add(light, "Beam", Lathe(new[] { (0.01f, 0.37f), (0.11f, 0f) }, 20), Beam, new Vector3(0f, PlinthTop + 0.02f, 0f));
            Add(light, "Bulb", Disc(0.03f, 0f, 16), Bulb, new Vector3(0f, 2.02f, 0f), new Vector3(180f, 0f, 0f));
            light.SetActive(false);

            var slot = Group(ui, i.ToString(), new Vector3(x, 0f, 0f));
            slot.Layer = ShowcaseManager.TapLayer;
            var tap = slot.AddComponent<BoxCollider>();
            tap.Center = new Vector3(0f, 1.83f, -0.05f);
            tap.Size = new Vector3(0.26f, 0.4f, 0.3f);
            var label = Group(slot, "Label", new Vector3(0f, 1.56f, -0.2f));
            var view = CanvasBuilder.ShelfLabelView(labels, i.ToString());
            label.AddComponent<ShelfLabel>().View = view;
            label.SetActive(false);
            Padlock(Group(slot, "Lock", new Vector3(0f, 1.8f, -0.1f)));
            CheckBadge(Group(sign, i.ToString(), new Vector3(x + 0.085f, PlinthTop + 0.05f, -0.13f))).SetActive(false);
        }

        // the skin models of the tools' second panels: A variants on positions 0 to 2, B variants on 3 to 5
        for (int slot = 0; slot < 8; slot++)
        {
            var (a, b) = SlotTools[slot];
            for (int v = 0; v < 3; v++) SkinModel(skins, $"Tool{slot}SkinA{v}", a, v, v);
            if (b is { } bt)
                for (int v = 0; v < ShowcaseManager.SkinNames[slot].B.Length; v++) SkinModel(skins, $"Tool{slot}SkinB{v}", bt, v, 3 + v);
        }

        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Static = true;
        var showcase = root.AddComponent<ShowcaseManager>();
        showcase.ShowSkinsRoot = BuildUnlockStage(canvasRoot).Transform;
        return showcase;
    }

    private static void SkinModel(Node skins, string name, ToolType type, int variant, int position)
    {
        var n = Group(skins, name, new Vector3(SlotX(position), PlinthTop, -0.02f));
        var look = Group(n, "Look", new Vector3(0f, Lift(type, ShelfScale), 0f));
        Look(look, type, variant);
        look.Transform.LocalScale = new Vector3(ShelfScale);
        Padlock(Group(n, "Lock", new Vector3(0f, 0.14f, -0.1f))).SetActive(false);
        n.SetActive(false);
    }

    // one slot's model: its A variants and, beside them, its B variants, each named by part and variant
    private static void BuildSlotModel(Node model, int slot)
    {
        var (a, b) = SlotTools[slot];
        float scale = b == null ? ShelfScale : PairScale;
        float offset = b == null ? 0f : 0.055f;
        for (int v = 0; v < 3; v++)
        {
            var n = Group(model, "SkinA_" + v, new Vector3(-offset, Lift(a, scale), 0f));
            n.AddComponent<ToolNames>().Name = ShowcaseManager.SkinNames[slot].A[v];
            Look(n, a, v);
            n.Transform.LocalScale = new Vector3(scale);
            if (v > 0) n.SetActive(false);
        }
        if (b is not { } bt) return;
        for (int v = 0; v < ShowcaseManager.SkinNames[slot].B.Length; v++)
        {
            var n = Group(model, "SkinB_" + v, new Vector3(offset, Lift(bt, scale), 0f));
            n.AddComponent<ToolNames>().Name = ShowcaseManager.SkinNames[slot].B[v];
            Look(n, bt, v);
            n.Transform.LocalScale = new Vector3(scale);
            if (v > 0) n.SetActive(false);
        }
    }

    // how high above its plinth a tool's working point stands: the hanging tools by their length, the soap bar by its half
    private static float Lift(ToolType type, float scale) => (type == ToolType.Soap ? 0.022f : 0.15f) * scale;

    // a tool's look in one skin: the held tool's build with the other two skins left out
    private static void Look(Node parent, ToolType type, int variant)
    {
        var skins = ToolsBuilder.BuildVisual(parent, type);
        for (int k = 0; k < skins.Length; k++)
            if (k != variant)
                foreach (var n in skins[k]) Node.DestroyImmediate(n);
    }

    // the mark of the skin worn: a mint disc with a white tick, facing the camera
    private static Node CheckBadge(Node n)
    {
        Add(n, "Disc", Disc(0.03f, 0f, 20), CheckMint, Vector3.Zero);
        Add(n, "Short", RBar(new Vector3(0.018f, 0.007f, 0.004f), 0.003f), White, new Vector3(-0.008f, -0.003f, -0.003f), new Vector3(0f, 0f, -45f));
        Add(n, "Long", RBar(new Vector3(0.032f, 0.007f, 0.004f), 0.003f), White, new Vector3(0.006f, 0.002f, -0.003f), new Vector3(0f, 0f, 50f));
        return n;
    }

    // a small gold padlock with a steel shackle
    private static Node Padlock(Node n)
    {
        Add(n, "Body", RBar(new Vector3(0.07f, 0.06f, 0.03f), 0.012f), LockBody, Vector3.Zero);
        Add(n, "Left", Rod(0.006f, 0.04f, 8), LockShackle, new Vector3(-0.022f, 0.045f, 0f));
        Add(n, "Right", Rod(0.006f, 0.04f, 8), LockShackle, new Vector3(0.022f, 0.045f, 0f));
        Add(n, "Top", Rod(0.006f, 0.05f, 8), LockShackle, new Vector3(0f, 0.065f, 0f), new Vector3(0f, 0f, 90f));
        Add(n, "Hole", Ball(0.008f, 8, 6), Black, new Vector3(0f, -0.004f, -0.016f));
        return n;
    }

    // the unlock panel's turning models on their own stage, seen by a camera that draws into the panel's picture
    private static Node BuildUnlockStage(Node canvasRoot)
    {
        var stage = new Node("UnlockToolStage");
        stage.Transform.Position = UnlockStagePosition;
        var models = Group(stage, "UnlockToolModels");
        for (int i = 0; i < 8; i++)
        {
            var model = Group(models, i.ToString(), new Vector3(0f, -0.17f, 0f));
            BuildSlotModel(model, i);
            model.SetActive(false);
        }
        foreach (var n in Descendants(stage)) n.Layer = UnlockStageLayer;
        var glow = new Node("UnlockLight", stage);
        glow.Transform.LocalPosition = new Vector3(0f, 0.4f, -0.6f);
        var light = glow.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Intensity = 1.2f;

        var camNode = new Node("UnlockModelCamera", stage);
        camNode.Transform.LocalPosition = new Vector3(0f, 0.02f, -0.95f);
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.NearClip = 0.05f;
        cam.FarClip = 3f;
        cam.CullingMask = 1 << UnlockStageLayer;
        cam.BackgroundColor = new Color(1f, 1f, 1f, 0f);
        cam.Enabled = false;
        var texture = new RenderTexture(512, 512, "UnlockModel");
        cam.TargetTexture = texture;
        var image = canvasRoot.Find("UnlockNewToolPanel/ModelImage")!.GetComponent<RawImage>()!;
        image.RenderTexture = texture;
        var view = image.Node.AddComponent<UnlockModelView>();
        view.ModelCamera = cam;
        return models;
    }

    private static IEnumerable<Node> Descendants(Node n)
    {
        yield return n;
        foreach (var c in n.Children)
            foreach (var d in Descendants(c)) yield return d;
    }
}

/// <summary>Draws the unlock panel's turning model into the panel's picture every frame while the picture shows.</summary>
public class UnlockModelView : Component
{
    /// <summary>The stage camera (scene value).</summary>
    public Camera? ModelCamera;

    /// <inheritdoc />
    protected override void LateUpdate() => ModelCamera?.Render();
}
