using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Builds the customer template "People": 31 low-poly body models (0 and 1 the VIPs) in the two rigs the
/// customer logic recognises, the speech bubble "DialogBg" with its lines, the walk-in path and an animator per
/// model; also the bubble's canvas, the scene's "HappyEffect" burst and the three skin materials.
/// Bodies stand with their feet at the model's origin and face +z; world units are metres.
/// </summary>
public static class PeopleBuilder
{
    /// <summary>Body models in the template (children 0 … 30); "DialogBg" follows them.</summary>
    public const int ModelCount = 31;

    /// <summary>Where a walking customer comes in and goes out: the salon door.</summary>
    public static readonly Vector3 Door = new(-1.3f, 0.9f, 4.8f);

    /// <summary>
    /// The path: 0 standing beside the treatment chair's leg rest, on the room's side, 1 lying in it (the point under
    /// the hips on the seat; the feet end behind the treatment spot, soles towards −z), 2 standing beside it after the treatment, 3 out through the door.
    /// </summary>
    public static readonly Vector3[] MovePoss =
    {
        new(-4.18f, 0.9f, 0.6f),
        new(-4.68f, PeopleLying.SeatTop, 1.02f),
        new(-4.05f, 0.9f, 0.35f),
        Door,
    };

    /// <summary>The model's local rotation at each path point: along the walk, lying facing −z, turned to the room, towards the door.</summary>
    public static readonly Vector3[] MoveRots =
    {
        new(0f, 214f, 0f),
        new(0f, 180f, 0f),
        new(0f, 150f, 0f),
        new(0f, 32f, 0f),
    };

    /// <summary>Seconds of each move: the walk in, lying down, stepping aside, walking out.</summary>
    public static readonly float[] MoveSpeeds = { 4.2f, 1.0f, 1.0f, 3.5f };

    /// <summary>What customers say when they sit down.</summary>
    public static readonly string[] DialogLines =
    {
        "我的脚好疼啊！",
        "走了一天路，脚都酸了。",
        "医生，帮我看看这只脚吧。",
        "这块老茧磨得我好难受。",
        "听说你们这儿手艺最好！",
        "脚指甲又长歪了……",
        "轻一点哦，我怕痒。",
        "今天终于有空来护理一下。",
        "穿新鞋磨出了水泡。",
        "朋友推荐我来的！",
        "脚后跟裂得好厉害。",
        "做完能漂亮一点吗？",
    };

    /// <summary>Skin tones: white, yellow, black.</summary>
    public static readonly Color[] SkinTones =
    {
        new(1.0f, 0.83f, 0.71f),
        new(0.97f, 0.80f, 0.58f),
        new(0.47f, 0.31f, 0.22f),
    };

    private static readonly HostSingle<Material[]> _skinsByHost = new();

    /// <summary>
    /// The host's three body materials (white, yellow, black): a two-texel atlas, skin tone and white, so that
    /// clothes keep their vertex colours.
    /// </summary>
    public static Material[] SkinMaterials()
    {
        if (_skinsByHost.Value is { } made) return made;
        string[] names = { "People_White", "People_Yellow", "People_Black" };
        var _skins = new Material[3];
        for (int i = 0; i < 3; i++)
        {
            var tex = new Texture2D(2, 1, names[i] + "_Atlas") { Bilinear = false };
            var c = SkinTones[i];
            tex.Pixels[0] = (byte)(c.R * 255); tex.Pixels[1] = (byte)(c.G * 255); tex.Pixels[2] = (byte)(c.B * 255); tex.Pixels[3] = 255;
            for (int k = 4; k < 8; k++) tex.Pixels[k] = 255;
            tex.Apply();
            _skins[i] = new Material(names[i], Color.White) { MainTexture = tex, Glossiness = 0.15f };
        }
        _skinsByHost.Value = _skins;
        return _skins;
    }

    /// <summary>Gives the game controller its three body materials.</summary>
    public static void SetSkinMaterials(GameManager gm)
    {
        var m = SkinMaterials();
        gm.People_White = m[0];
        gm.People_Yellow = m[1];
        gm.People_Black = m[2];
    }

    /// <summary>
    /// Builds the template (returned), the bubble canvas and "HappyEffect" in the scene being built, and sets
    /// the controller's customer template and body materials when a controller is given.
    /// </summary>
    public static Node Build(GameManager? gm = null)
    {
        var bubble = BuildBubbleCanvas(out var text);
        BuildHappyEffect();
        var template = BuildTemplate(bubble, text);
        if (gm != null)
        {
            SetSkinMaterials(gm);
            gm.PeopleTemplate = template;
        }
        return template;
    }

    /// <summary><see cref="Build"/> for the scene's controller in steps: a yield after every model or two.</summary>
    public static IEnumerable<object?> BuildSteps(GameManager gm)
    {
        var bubble = BuildBubbleCanvas(out var text);
        BuildHappyEffect();
        var root = NewTemplate();
        foreach (var step in TemplateSteps(root, bubble, text)) yield return step;
        SetSkinMaterials(gm);
        gm.PeopleTemplate = root;
    }

    /// <summary>The template alone; <paramref name="bubble"/> and <paramref name="text"/> are the canvas bubble it shows.</summary>
    public static Node BuildTemplate(RectTransform? bubble, Text? text)
    {
        var root = NewTemplate();
        foreach (var _ in TemplateSteps(root, bubble, text)) { }
        return root;
    }

    private static Node NewTemplate()
    {
        var root = Node.CreateTemplate("People");
        root.Transform.Position = Door;
        return root;
    }

    private static IEnumerable<object?> TemplateSteps(Node root, RectTransform? bubble, Text? text)
    {
        var white = SkinMaterials()[0];
        var controllers = new[] { PeopleAnimations.Build(PeopleRig.A), PeopleAnimations.Build(PeopleRig.B) };
        yield return null;
        for (int i = 0; i < ModelCount; i++)
        {
            var look = PeopleLook.For(i);
            var model = PeopleBody.Build(root, look, white);
            model.AddComponent<Animator>().Controller = controllers[look.Rig == PeopleRig.A ? 0 : 1];
            model.SetActive(false);
            yield return null;
        }

        var dialog = new Node("DialogBg", root);
        dialog.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        dialog.AddComponent<PeopleDialog>().Bubble = bubble;
        dialog.SetActive(false);

        var ctrl = root.AddComponent<PeopleCtrl>();
        ctrl.MovePoss = (Vector3[])MovePoss.Clone();
        ctrl.MoveRots = (Vector3[])MoveRots.Clone();
        ctrl.MoveSpeeds = (float[])MoveSpeeds.Clone();
        ctrl.objDialog = dialog;
        ctrl.txtDialog = text;
        ctrl.dialogContents = (string[])DialogLines.Clone();
        // the lines' characters join the font atlas with the scene, not when the first customer speaks
        GlyphSet.Register(DialogLines);
    }

    private static RectTransform BuildBubbleCanvas(out Text text)
    {
        var canvas = Ui.Canvas("PeopleDialogCanvas", sortOrder: 1);
        var bubble = Ui.Image(canvas.Node, "Bubble", Anchor.BottomLeft, Vector2.Zero, new Vector2(560f, 112f),
            UiSprites.RoundedRect(560, 112, 44), new Color(1f, 0.99f, 0.96f), raycastTarget: false);
        // the bubble's pivot is the tip of its tail, which points down at the head
        bubble.RectTransform.Pivot = new Vector2(0.5f, -0.25f);
        var tail = Ui.Image(bubble.Node, "Tail", Anchor.Bottom, new Vector2(0f, 4f), new Vector2(34f, 34f), null,
            new Color(1f, 0.99f, 0.96f), raycastTarget: false);
        tail.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        text = Ui.Text(bubble.Node, "Text", Anchor.Center, Vector2.Zero, new Vector2(530f, 96f), "", 34, new Color(0.36f, 0.22f, 0.16f));
        text.BestFit = true;
        text.MinFontSize = 24;
        bubble.Node.SetActive(false);
        return bubble.RectTransform;
    }

    private static void BuildHappyEffect()
    {
        var node = new Node("HappyEffect");
        node.Transform.Position = new Vector3(-4.3f, 2.5f, 0.4f);
        node.Transform.EulerAngles = new Vector3(-90f, 0f, 0f); // the cone opens upwards
        var ps = node.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 1.2f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 40));
        ps.StartLifetime = new MinMax(0.8f, 1.3f);
        ps.StartSpeed = new MinMax(1.6f, 2.8f);
        ps.StartSize = new MinMax(0.05f, 0.1f);
        ps.StartColor = new ColorRange(new Color(1f, 0.78f, 0.25f), new Color(1f, 0.45f, 0.6f));
        ps.GravityModifier = 0.35f;
        ps.ConeAngle = 40f;
        ps.ShapeRadius = 0.15f;
        ps.SimulationSpace = ParticleSpace.World;
        ps.SizeOverLifetime = Curve.Linear(1f, 0.2f);
        ps.Additive = true;
    }
}
