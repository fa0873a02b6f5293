using System.Numerics;
using SoleSalon.Engine;
using static SoleSalon.Game.ToolsParts;

namespace SoleSalon.Game;

// The showcase's content: on the wall unit's middle shelf, eight tool models on their plinths with a label, a
// beam of light, a padlock while locked and a tap area each; the skin models that the shelf shows for one tool;
// on the shelf below, the extra care items over the extra labels, the fish tank's fish swimming; and, on a stage
// of its own with a camera, the turning models of the unlock panel, which also mirror the chosen skins, with the
// panel's sparkles.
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

    // shared by every host, never changed at run time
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
        var ui2 = new Node("UI2", root);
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

        var extraLabels = BuildExtras(gm, root, ui2, labels);

        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Static = true;
        // the tank's fish swim: only they move
        foreach (var fish in gm.ShowcaseFishs)
            foreach (var r in fish.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Static = false;
        var showcase = root.AddComponent<ShowcaseManager>();
        // the fish tank's label is the showcase's ninth name
        extraLabels[0].SetText(showcase.ToolNames[8]);
        showcase.ShowSkinsRoot = BuildUnlockStage(canvasRoot).Transform;
        return showcase;
    }

    /// <summary>The extra labels after the fish tank's (which is the showcase's ninth name): the polish, the tattoo sticker, the perfume.</summary>
    internal static readonly string[] ExtraLabels = { "指甲油", "纹身贴", "香水" };
    /// <summary>Where the extra care items stand on the shelf below the tools, in the wall unit's frame: left to right on screen.</summary>
    internal static readonly float[] ExtraX = { -0.99f, -0.79f, -0.62f, -0.45f };
    private const float LowerShelfTop = 1.17f;

    // The extra care steps' items on the shelf below the first half's tools, each over its extra label (child 0 of
    // "UI2/i"): the fish tank with its two swimming fish, the nail polish, the tattoo sticker and the perfume.
    // They stand left of the side button, which sits in this shelf's right end. Returns the labels.
    private static ShelfLabel[] BuildExtras(GameManager gm, Node root, Node ui2, Node labels)
    {
        var extras = new Node("Extras", root);
        FishTank(Group(extras, "FishTank", new Vector3(ExtraX[0], LowerShelfTop, -0.02f)), gm);
        var polish = Group(extras, "NailPolish", new Vector3(ExtraX[1], LowerShelfTop, -0.02f));
        ExtrasSceneBuilder.PolishBottle(polish, gm);
        polish.Transform.LocalScale = new Vector3(0.58f);
        polish.Transform.LocalEulerAngles = new Vector3(0f, -20f, 0f);
        var tattoo = Group(extras, "Tattoo", new Vector3(ExtraX[2], LowerShelfTop, 0.02f), new Vector3(-8f, 0f, 0f));
        ExtrasSceneBuilder.TattooCard(tattoo, gm);
        tattoo.Transform.LocalScale = new Vector3(0.6f);
        var perfume = Group(extras, "Perfume", new Vector3(ExtraX[3], LowerShelfTop, -0.02f));
        ExtrasSceneBuilder.PerfumeBottle(perfume);
        perfume.Transform.LocalScale = new Vector3(0.6f);

        var result = new ShelfLabel[ExtraX.Length];
        for (int i = 0; i < ExtraX.Length; i++)
        {
            var slot = Group(ui2, i.ToString(), new Vector3(ExtraX[i], 0f, 0f));
            var label = Group(slot, "Label", new Vector3(0f, LowerShelfTop - 0.02f, -0.2f));
            var view = CanvasBuilder.ShelfLabelView(labels, "Extra" + i);
            result[i] = label.AddComponent<ShelfLabel>();
            result[i].View = view;
            if (i > 0) result[i].SetText(ExtraLabels[i - 1]);
            label.SetActive(false);
        }
        return result;
    }

    // a small glass tank on a wooden stand: pebbles, water plants, bubbles and two goldfish (the controller's
    // showcase fish) that swim from wall to wall
    private static void FishTank(Node n, GameManager gm)
    {
        const float w = ShowcaseFishSwim.TankWidth, h = 0.16f, d = 0.11f;
        var frame = Clear("ShelfTankFrame", new Color(0.86f, 0.96f, 1f, 0.85f), 0.95f);
        Add(n, "Stand", RBar(new Vector3(w + 0.03f, 0.025f, d + 0.03f), 0.008f), Wood, new Vector3(0f, 0.0125f, 0f));
        Add(n, "Rim", RBar(new Vector3(w + 0.014f, 0.012f, d + 0.014f), 0.004f), frame, new Vector3(0f, 0.025f + h, 0f));
        foreach (float sx in new[] { -1f, 1f })
            foreach (float sz in new[] { -1f, 1f })
                Add(n, "Edge", Rod(0.004f, h, 6), frame, new Vector3(sx * w * 0.5f, 0.025f + h * 0.5f, sz * d * 0.5f));
        var pebbles = new[] { Cream, Grit, White, Sky, Coral };
        for (int i = 0; i < 10; i++)
            Add(n, "Pebble" + i, Ball(0.011f + 0.003f * (i % 3), 8, 5), pebbles[i % pebbles.Length],
                new Vector3(-w * 0.5f + 0.018f + i * 0.021f, 0.033f, (i % 2 == 0 ? 0.02f : -0.015f)), default, new Vector3(1.3f, 0.7f, 1f));
        for (int i = 0; i < 4; i++)
            Add(n, "Weed" + i, Capsule(0.0045f, 0.07f + 0.025f * (i % 3), 6), Leaf,
                new Vector3(w * 0.5f - 0.03f - i * 0.012f, 0.07f + 0.012f * (i % 3), 0.03f), new Vector3(0f, 0f, -14f + 10f * i));
        Add(n, "Weed4", Capsule(0.0045f, 0.08f, 6), Leaf, new Vector3(-w * 0.5f + 0.03f, 0.075f, 0.03f), new Vector3(0f, 0f, 10f));
        for (int i = 0; i < 4; i++)
            Add(n, "Bubble" + i, Ball(0.004f + 0.0015f * i, 8, 5), Foam, new Vector3(-w * 0.5f + 0.05f + 0.006f * (i % 2), 0.09f + i * 0.03f, -0.01f));

        // the fish: child 0 of each is its tail, which beats as it swims
        var school = Group(n, "Fishs");
        var fish = new Node[2];
        for (int i = 0; i < fish.Length; i++)
        {
            var f = Group(school, "Fish" + i, new Vector3((i == 0 ? -0.4f : 0.3f) * w, 0.025f + h * (i == 0 ? 0.62f : 0.38f), i == 0 ? -0.01f : 0.02f));
            var look = ToolsModels.Goldfish[i == 0 ? 0 : 2];
            var tail = Group(f, "Tail", new Vector3(0f, 0.009f, 0f));
            ToolsModels.FishTail(tail, look);
            ToolsModels.FishBody(f, look);
            f.Transform.LocalScale = new Vector3(ShowcaseFishSwim.FishScale);
            fish[i] = f;
        }
        gm.ShowcaseFishs = fish;
        gm.ShowcaseFishsDirection = new[] { true, false };
        // the water goes over the fish and the pebbles: drawn after them, it tints them
        Add(n, "Water", RBar(new Vector3(w - 0.004f, h - 0.03f, d - 0.004f), 0.003f), Clear("ShelfTankWater", new Color(0.55f, 0.84f, 0.98f, 0.22f), 0.9f),
            new Vector3(0f, 0.025f + (h - 0.03f) * 0.5f, 0f));
        Add(n, "Glass", RBar(new Vector3(w, h, d), 0.003f), Clear("ShelfTankGlass", new Color(0.92f, 0.98f, 1f, 0.12f), 0.95f),
            new Vector3(0f, 0.025f + h * 0.5f, 0f));
        n.AddComponent<ShowcaseFishSwim>();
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
        UnlockEffect(stage);
        foreach (var n in Descendants(stage)) n.Layer = UnlockStageLayer;
        var glow = new Node("UnlockLight", stage);
        glow.Transform.LocalPosition = new Vector3(0f, 0.4f, -0.6f);
        var light = glow.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Intensity = 1.2f;

        var camNode = new Node("UnlockModelCamera", stage);
        camNode.Transform.LocalPosition = new Vector3(0f, 0.02f, -0.95f);
        var texture = new RenderTexture(512, 512, "UnlockModel");
        var cam = ToolsBuilder.PictureCamera(camNode, 30f, 0.05f, 3f, UnlockStageLayer, texture);
        var image = canvasRoot.Find("UnlockNewToolPanel/ModelImage")!.GetComponent<RawImage>()!;
        image.RenderTexture = texture;
        var view = image.Node.AddComponent<UnlockModelView>();
        view.ModelCamera = cam;
        return models;
    }

    // "UnlockToolEffect": golden sparkles drifting out round the turning model while the unlock panel is open; the
    // stage camera draws them into the panel's picture with the model
    private static void UnlockEffect(Node stage)
    {
        var fx = new Node("UnlockToolEffect", stage);
        fx.Transform.LocalPosition = new Vector3(0f, -0.02f, -0.05f);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = true;
        ps.Duration = 2f;
        ps.EmissionRate = 30f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.19f;
        ps.StartLifetime = new MinMax(0.9f, 1.8f);
        ps.StartSpeed = new MinMax(0.02f, 0.07f);
        ps.StartSize = new MinMax(0.02f, 0.045f);
        ps.StartColor = new ColorRange(new Color(1f, 0.88f, 0.42f), new Color(1f, 0.97f, 0.82f));
        ps.SizeOverLifetime = Curve.Linear(1f, 0f);
        ps.SimulationSpace = ParticleSpace.Local;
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

/// <summary>
/// The showcase tank's fish (<see cref="GameManager.ShowcaseFishs"/>) swim along the tank, each turning at a wall,
/// <see cref="GameManager.ShowcaseFishsDirection"/> holding whether it heads right; they bob a little and beat
/// their tails. Only while the camera is near enough to see them.
/// </summary>
public class ShowcaseFishSwim : Component
{
    /// <summary>Inner width of the tank along which the fish swim.</summary>
    public const float TankWidth = 0.24f;
    /// <summary>The fish's size against the treatment fish.</summary>
    public const float FishScale = 2.2f;
    private const float Speed = 0.05f, Margin = 0.05f, SeenWithin = 6f;
    private float _t;

    /// <inheritdoc />
    protected override void Update()
    {
        var gm = GameManager._GameManager;
        var cam = Camera.Main;
        if (gm == null || cam == null || gm.ShowcaseFishs.Length == 0) return;
        if (Vector3.Distance(cam.Transform.Position, Transform.Position) > SeenWithin) return;
        _t += Time.DeltaTime;
        float limit = TankWidth * 0.5f - Margin;
        for (int i = 0; i < gm.ShowcaseFishs.Length && i < gm.ShowcaseFishsDirection.Length; i++)
        {
            var t = gm.ShowcaseFishs[i].Transform;
            var p = t.LocalPosition;
            bool right = gm.ShowcaseFishsDirection[i];
            p.X += (right ? 1f : -1f) * Speed * (1f + 0.3f * i) * Time.DeltaTime;
            if (p.X > limit) { p.X = limit; right = false; }
            else if (p.X < -limit) { p.X = -limit; right = true; }
            gm.ShowcaseFishsDirection[i] = right;
            p.Y += MathF.Cos(_t * 1.7f + i * 2f) * 0.006f * Time.DeltaTime;
            t.LocalPosition = p;
            // the fish's head is its −y: a quarter turn about z points it along ±x
            t.LocalEulerAngles = new Vector3(0f, 0f, right ? 90f : -90f);
            if (t.Node.Children.Count > 0)
                t.Node.Children[0].Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Sin(_t * 11f + i) * 22f);
        }
    }
}
