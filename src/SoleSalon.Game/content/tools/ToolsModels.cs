using System.Numerics;
using SoleSalon.Engine;
using static SoleSalon.Game.ToolsParts;

namespace SoleSalon.Game;

// The looks of the tools. Each builder draws one skin of a tool under the node it is given, whose origin is
// the tool's working point; the moving parts that the tool control turns are built by the tool builder and
// get their skins from here too.
internal static class ToolsModels
{
    // ---- the three skins of each tool ----

    public static readonly ToolSkin[] Scraper =
    {
        new(Steel, Mint, White, 0), new(Gold, Black, Gold, 1), new(RoseGold, Pink, White, 2),
    };
    public static readonly ToolSkin[] CornKnife =
    {
        new(Steel, Teal, Steel, 0), new(DarkSteel, Orange, Lemon, 1), new(Gold, White, Gold, 2),
    };
    public static readonly ToolSkin[] FootFile =
    {
        new(White, Sky, Navy, 0), new(Black, Coral, White, 1), new(Cream, Leaf, Lemon, 2),
    };
    public static readonly ToolSkin[] Nippers =
    {
        new(Steel, Coral, Steel, 0), new(Gold, Navy, Gold, 1), new(DarkSteel, Lilac, White, 2),
    };
    public static readonly ToolSkin[] CuticleScissors =
    {
        new(Steel, Lilac, Steel, 0), new(Gold, Black, Gold, 1), new(RoseGold, Mint, White, 2),
    };
    public static readonly ToolSkin[] Clippers =
    {
        new(Steel, Sky, White, 0), new(Gold, Pink, Gold, 1), new(DarkSteel, Lemon, Black, 2),
    };
    public static readonly ToolSkin[] SlantTweezers =
    {
        new(Steel, Pink, Steel, 0), new(Gold, Teal, Gold, 1), new(RoseGold, White, Lilac, 2),
    };
    public static readonly ToolSkin[] SoapBar =
    {
        new(Pink, Clear("SoapPink", new Color(0.99f, 0.66f, 0.76f, 0.92f), 0.7f), White, 0),
        new(Leaf, Clear("SoapGreen", new Color(0.66f, 0.88f, 0.55f, 0.92f), 0.7f), Lemon, 1),
        new(Sky, Clear("SoapBlue", new Color(0.62f, 0.80f, 0.98f, 0.92f), 0.7f), White, 2),
    };
    public static readonly ToolSkin[] Rinser =
    {
        new(White, Sky, Steel, 0), new(Black, Mint, Gold, 1), new(Cream, Coral, White, 2),
    };
    public static readonly ToolSkin[] CreamTube =
    {
        new(White, Mint, Teal, 0), new(Gold, Pink, White, 1), new(Steel, Lilac, Navy, 2),
    };
    public static readonly ToolSkin[] PolishBrush =
    {
        new(Black, Coral, Gold, 0), new(Gold, Pink, White, 1), new(White, Lilac, Steel, 2),
    };
    public static readonly ToolSkin[] Sticker =
    {
        new(White, Coral, Pink, 0), new(White, Navy, Sky, 1), new(Cream, Leaf, Lemon, 2),
    };
    public static readonly ToolSkin[] Atomiser =
    {
        new(Gold, Clear("PerfumePink", new Color(1f, 0.62f, 0.78f, 0.55f)), Pink, 0),
        new(Steel, Clear("PerfumeLilac", new Color(0.72f, 0.62f, 1f, 0.55f)), Lilac, 1),
        new(RoseGold, Clear("PerfumeAmber", new Color(1f, 0.78f, 0.40f, 0.55f)), Lemon, 2),
    };
    public static readonly ToolSkin[] Swab =
    {
        new(White, Sky, Cotton, 0), new(Wood, Wood, Cotton, 1), new(Pink, Pink, Cotton, 2),
    };
    public static readonly ToolSkin[] Goldfish =
    {
        new(Orange, Orange, White, 0), new(Sky, Navy, White, 1), new(Lemon, Coral, Black, 2),
    };

    // ---- the tools ----

    /// <summary>A callus scraper: a wide blade plate with a sharp top edge over a long handle.</summary>
    public static void ScraperLook(Node n, ToolSkin s)
    {
        Add(n, "Edge", MeshBuilder.Box(new Vector3(0.046f, 0.004f, 0.005f)), Steel, new Vector3(0f, -0.001f, 0.0005f));
        Add(n, "Head", Plate(RoundRect(0.044f, 0.03f, 0.006f), 0.004f, "ScraperHead"), s.Metal, new Vector3(0f, -0.017f, 0f));
        // the slot the dead skin goes through
        Add(n, "Slot", Plate(RoundRect(0.03f, 0.005f, 0.0025f), 0.0045f, "ScraperSlot"), s.Accent, new Vector3(0f, -0.012f, -0.0002f));
        Add(n, "Neck", Rod(0.005f, 0.022f), s.Metal, new Vector3(0f, -0.04f, 0f));
        Handle(n, s, new Vector3(0f, -0.05f, 0f), 0.095f, 0.009f);
    }

    /// <summary>One half of the pointed corn knife: a slim blade that meets the other at the point.</summary>
    public static void CornKnifeHalf(Node n, ToolSkin s, float side)
    {
        var outline = new[]
        {
            new Vector2(0f, 0f), new Vector2(side * 0.0045f, -0.02f), new Vector2(side * 0.0055f, -0.05f),
            new Vector2(side * 0.0008f, -0.05f), new Vector2(side * 0.0004f, -0.01f),
        };
        if (side < 0f) Array.Reverse(outline);
        Add(n, "Blade", Plate(outline, 0.0025f, "CornBlade"), s.Metal, Vector3.Zero);
    }

    /// <summary>The corn knife's grip below its two halves.</summary>
    public static void CornKnifeGrip(Node n, ToolSkin s)
    {
        Add(n, "Collar", Rod(0.0068f, 0.008f), s.Accent, new Vector3(0f, -0.053f, 0f));
        Handle(n, s, new Vector3(0f, -0.056f, 0f), 0.085f, 0.0075f);
    }

    /// <summary>An electric foot file: a grit roller across the top of a round motor body with a switch.</summary>
    public static void FootFileLook(Node n, ToolSkin s)
    {
        Add(n, "Roller", Rod(0.0085f, 0.032f, 14), Grit, Vector3.Zero, new Vector3(0f, 0f, 90f));
        Add(n, "RollerCapL", Rod(0.0095f, 0.003f, 14), s.Accent, new Vector3(-0.0175f, 0f, 0f), new Vector3(0f, 0f, 90f));
        Add(n, "RollerCapR", Rod(0.0095f, 0.003f, 14), s.Accent, new Vector3(0.0175f, 0f, 0f), new Vector3(0f, 0f, 90f));
        Add(n, "HeadHousing", RBox(new Vector3(0.04f, 0.022f, 0.024f), 0.008f, 2), s.Metal, new Vector3(0f, -0.012f, -0.004f));
        Add(n, "Body", Lathe(new[] { (0f, -0.13f), (0.012f, -0.128f), (0.016f, -0.1f), (0.017f, -0.06f), (0.014f, -0.03f), (0.011f, -0.02f), (0f, -0.02f) }, 14), s.Handle, Vector3.Zero);
        Add(n, "Switch", RBox(new Vector3(0.008f, 0.016f, 0.006f), 0.003f, 1), s.Accent, new Vector3(0f, -0.055f, -0.015f));
        Add(n, "Light", Ball(0.0022f, 8, 5), AimGreen, new Vector3(0f, -0.072f, -0.0155f));
        if (s.Style == 1)
            for (int i = 0; i < 3; i++) Add(n, "Ridge" + i, Rod(0.0172f, 0.003f, 14), s.Accent, new Vector3(0f, -0.09f - i * 0.01f, 0f));
        else if (s.Style == 2) Add(n, "Cap", Ball(0.012f), s.Accent, new Vector3(0f, -0.127f, 0f));
    }

    /// <summary>One arm of the nippers, drawn in the picture plane about its hinge: the jaw above, the handle below, crossing.</summary>
    public static void NipperArm(Node n, ToolSkin s, float side)
    {
        var jaw = new[]
        {
            new Vector2(side * 0.0006f, 0.036f), new Vector2(side * 0.0075f, 0.024f), new Vector2(side * 0.0085f, 0.008f),
            new Vector2(side * 0.004f, -0.003f), new Vector2(-side * 0.002f, -0.002f), new Vector2(-side * 0.0005f, 0.02f),
        };
        if (side < 0f) Array.Reverse(jaw);
        Add(n, "Jaw", Plate(jaw, 0.004f, "NipperJaw"), s.Metal, new Vector3(0f, 0f, side * 0.0021f));
        // the handle leaves the hinge to the other side
        float angle = side * -10f;
        Add(n, "Arm", RBar(new Vector3(0.022f, 0.005f, 0.004f), 0.0018f, 1), s.Metal, new Vector3(-side * 0.0035f, -0.012f, side * 0.0021f), new Vector3(0f, 0f, 90f + angle));
        Add(n, "Grip", Capsule(0.0055f, 0.07f), s.Handle, new Vector3(-side * 0.012f, -0.055f, side * 0.0021f), new Vector3(0f, 0f, -side * 9f));
        if (s.Style == 1) Add(n, "GripBand", Rod(0.006f, 0.004f), s.Accent, new Vector3(-side * 0.0094f, -0.04f, side * 0.0021f), new Vector3(0f, 0f, -side * 9f));
        else if (s.Style == 2) Add(n, "GripEnd", Ball(0.0068f), s.Accent, new Vector3(-side * 0.0175f, -0.089f, side * 0.0021f));
    }

    /// <summary>The nippers' hinge screw and spring.</summary>
    public static void NipperHinge(Node n, ToolSkin s)
    {
        Add(n, "Screw", Rod(0.0042f, 0.011f, 12), s.Accent, Vector3.Zero, new Vector3(90f, 0f, 0f));
        Add(n, "Spring", RBar(new Vector3(0.02f, 0.002f, 0.002f), 0.0008f, 1), Steel, new Vector3(0f, -0.04f, 0f));
    }

    /// <summary>One blade of the cuticle scissors about its screw: a slim curved point above, a finger ring below.</summary>
    public static void ScissorBlade(Node n, ToolSkin s, float side)
    {
        var blade = new[]
        {
            new Vector2(side * 0.0025f, 0.042f), new Vector2(side * 0.0045f, 0.03f), new Vector2(side * 0.004f, 0.012f),
            new Vector2(side * 0.0035f, -0.002f), new Vector2(-side * 0.0015f, -0.002f), new Vector2(-side * 0.0002f, 0.02f),
        };
        if (side < 0f) Array.Reverse(blade);
        Add(n, "Blade", Plate(blade, 0.0022f, "ScissorBlade"), s.Metal, new Vector3(0f, 0f, side * 0.0012f));
        Add(n, "Shank", RBar(new Vector3(0.032f, 0.0035f, 0.0025f), 0.0012f, 1), s.Metal, new Vector3(side * 0.004f, -0.016f, side * 0.0012f), new Vector3(0f, 0f, 90f - side * 14f));
        Add(n, "Ring", Torus(0.0085f, 0.0022f, 14, 5), s.Handle, new Vector3(side * 0.013f, -0.039f, side * 0.0012f));
        if (s.Style == 2) Add(n, "Gem", Ball(0.0025f, 8, 5), s.Accent, new Vector3(side * 0.0062f, -0.031f, side * 0.0012f - 0.002f));
        else if (s.Style == 1) Add(n, "Tang", Capsule(0.0016f, 0.014f, 6), s.Accent, new Vector3(side * 0.024f, -0.045f, side * 0.0012f), new Vector3(0f, 0f, side * 40f));
    }

    /// <summary>The clippers' fixed jaw and body, drawn side on in the picture plane about the rivet at the back.</summary>
    public static void ClipperBody(Node n, ToolSkin s)
    {
        var jaw = new[]
        {
            new Vector2(-0.0002f, 0.062f), new Vector2(-0.0072f, 0.057f), new Vector2(-0.0095f, 0.03f), new Vector2(-0.0075f, 0.002f),
            new Vector2(-0.001f, -0.006f), new Vector2(0.0015f, 0.002f), new Vector2(-0.0002f, 0.04f),
        };
        Add(n, "LowerJaw", Plate(jaw, 0.009f, "ClipperLowerJaw"), s.Metal, Vector3.Zero);
        Add(n, "Rivet", Rod(0.0032f, 0.011f, 10), s.Accent, new Vector3(0f, 0.001f, 0f), new Vector3(90f, 0f, 0f));
        Add(n, "Grip", RBox(new Vector3(0.006f, 0.03f, 0.0095f), 0.0025f), s.Handle, new Vector3(-0.0065f, 0.024f, 0f), new Vector3(0f, 0f, -4f));
        if (s.Style == 1) Add(n, "Chain", Torus(0.005f, 0.0011f, 12, 4), s.Accent, new Vector3(0f, -0.011f, 0f));
        else if (s.Style == 2) Add(n, "Charm", Ball(0.0038f), s.Accent, new Vector3(0f, -0.012f, 0f));
    }

    /// <summary>The clippers' moving jaw and its lever, closed on the fixed jaw; a snap of −20° opens it and lets it close again.</summary>
    public static void ClipperUpper(Node n, ToolSkin s)
    {
        var jaw = new[]
        {
            new Vector2(0.0002f, 0.062f), new Vector2(0.0072f, 0.057f), new Vector2(0.0095f, 0.03f), new Vector2(0.0075f, 0.002f),
            new Vector2(0.001f, -0.006f), new Vector2(-0.0015f, 0.002f), new Vector2(0.0002f, 0.04f),
        };
        Add(n, "UpperJaw", Plate(jaw, 0.009f, "ClipperUpperJaw"), s.Metal, new Vector3(0f, 0f, -0.0003f));
        Add(n, "Lever", RBox(new Vector3(0.005f, 0.05f, 0.009f), 0.002f), s.Handle, new Vector3(0.013f, 0.03f, -0.002f), new Vector3(0f, 0f, 9f));
        Add(n, "LeverPin", Rod(0.0022f, 0.012f, 8), s.Accent, new Vector3(0.0075f, 0.052f, -0.002f), new Vector3(90f, 0f, 0f));
    }

    /// <summary>Slanted tweezers: two slim arms joined at the bottom, meeting at the tips.</summary>
    public static void TweezersLook(Node n, ToolSkin s)
    {
        for (int k = 0; k < 2; k++)
        {
            float side = k == 0 ? -1f : 1f;
            var arm = new[]
            {
                new Vector2(side * 0.0003f, 0f), new Vector2(side * 0.0032f, 0.0015f), new Vector2(side * 0.0062f, -0.03f),
                new Vector2(side * 0.0055f, -0.095f), new Vector2(side * 0.0015f, -0.095f), new Vector2(side * 0.0025f, -0.03f),
            };
            if (side < 0f) Array.Reverse(arm);
            Add(n, "Arm" + k, Plate(arm, 0.0016f, "TweezerArm"), s.Metal, Vector3.Zero);
            Add(n, "Pad" + k, RBox(new Vector3(0.0035f, 0.03f, 0.0022f), 0.001f, 1), s.Handle, new Vector3(side * 0.0048f, -0.05f, 0f), new Vector3(0f, 0f, side * -2.5f));
        }
        Add(n, "Joint", RBox(new Vector3(0.0125f, 0.008f, 0.0026f), 0.0025f, 1), s.Metal, new Vector3(0f, -0.097f, 0f));
        if (s.Style == 1) Add(n, "Loop", Torus(0.0035f, 0.0009f, 10, 4), s.Accent, new Vector3(0f, -0.104f, 0f));
        else if (s.Style == 2) Add(n, "Heart", Ball(0.0032f), s.Accent, new Vector3(0f, -0.104f, 0f));
    }

    /// <summary>A bar of soap with a pressed oval and a crown of foam.</summary>
    public static void SoapLook(Node n, ToolSkin s)
    {
        Add(n, "Bar", RBox(new Vector3(0.05f, 0.034f, 0.02f), 0.009f, 2), s.Handle, new Vector3(0f, -0.008f, 0f));
        Add(n, "Press", Disc(0.011f, 0.72f, 18), s.Metal, new Vector3(0f, -0.008f, -0.0101f), default, new Vector3(1.4f, 0.85f, 1f));
        Add(n, "Mark", Disc(0.0045f, 0f, 12), s.Metal, new Vector3(0f, -0.008f, -0.0101f), default, new Vector3(1.4f, 0.85f, 1f));
        (float x, float y, float r)[] bubbles = { (-0.016f, 0.01f, 0.0045f), (-0.008f, 0.012f, 0.0032f), (0.004f, 0.011f, 0.0052f), (0.014f, 0.0105f, 0.0035f), (0.021f, 0.0075f, 0.0025f) };
        foreach (var (x, y, r) in bubbles) Add(n, "Foam", Ball(r, 8, 5), Foam, new Vector3(x, y, -0.002f));
    }

    /// <summary>A rinser: a squeeze bottle whose bent spout points at the foot, a green aiming dot at its mouth.</summary>
    public static void RinserLook(Node n, ToolSkin s)
    {
        Add(n, "Bottle", Lathe(new[] { (0f, -0.13f), (0.017f, -0.128f), (0.02f, -0.12f), (0.02f, -0.06f), (0.015f, -0.048f), (0.0085f, -0.045f), (0f, -0.045f) }, 16), s.Handle, Vector3.Zero);
        Add(n, "Label", Rod(0.0205f, 0.03f, 16), s.Metal, new Vector3(0f, -0.09f, 0f));
        Add(n, "Cap", Rod(0.0095f, 0.012f, 12), s.Accent, new Vector3(0f, -0.04f, 0f));
        Add(n, "Spout", Rod(0.003f, 0.03f, 8), s.Accent, new Vector3(0f, -0.02f, 0f));
        Add(n, "Elbow", Ball(0.0036f, 8, 5), s.Accent, new Vector3(0f, -0.004f, 0f));
        Add(n, "Nozzle", Rod(0.0028f, 0.012f, 8), s.Accent, new Vector3(0f, 0f, 0.005f), new Vector3(90f, 0f, 0f));
        // the green dot the rinse advice names, on the spout's bend where the close-up sees the nozzle end-on
        Add(n, "AimDot", Ball(0.0042f, 10, 6), AimGreen, new Vector3(0f, -0.0035f, -0.0012f));
        if (s.Style == 1) Add(n, "Drop", Ball(0.006f), s.Metal, new Vector3(0f, -0.09f, -0.021f), default, new Vector3(0.8f, 1.2f, 0.4f));
        else if (s.Style == 2) Add(n, "Stripe", Rod(0.0207f, 0.004f, 16), s.Accent, new Vector3(0f, -0.11f, 0f));
    }

    /// <summary>A tube of foot cream, its cap up towards the nozzle, a crimp at the bottom.</summary>
    public static void CreamLook(Node n, ToolSkin s)
    {
        Add(n, "Tube", Lathe(new[] { (0.0045f, -0.012f), (0.012f, -0.022f), (0.016f, -0.035f), (0.017f, -0.07f), (0.016f, -0.1f), (0.014f, -0.12f) }, 16), s.Handle, Vector3.Zero, default, new Vector3(1f, 1f, 0.7f));
        Add(n, "Crimp", RBox(new Vector3(0.03f, 0.008f, 0.004f), 0.0015f, 1), s.Metal, new Vector3(0f, -0.124f, 0f));
        Add(n, "Label", RBox(new Vector3(0.022f, 0.04f, 0.02f), 0.006f, 1), s.Metal, new Vector3(0f, -0.07f, -0.0015f));
        Add(n, "Leaf", Ball(0.005f, 8, 5), s.Accent, new Vector3(0f, -0.065f, -0.0115f), new Vector3(0f, 0f, 35f), new Vector3(0.55f, 1.1f, 0.3f));
        Add(n, "Cap", Rod(0.006f, 0.012f, 12), s.Accent, new Vector3(0f, -0.006f, 0f));
        Add(n, "Dab", Ball(0.0045f, 8, 5), White, new Vector3(0f, 0.002f, 0.002f));
    }

    /// <summary>A nail-polish brush in its cap, dipped in colour, beside its little bottle.</summary>
    public static void PolishLook(Node n, ToolSkin s)
    {
        Add(n, "Bristles", Lathe(new[] { (0f, 0f), (0.0022f, 0.003f), (0.0032f, 0.01f), (0f, 0.012f) }, 8), s.Handle, new Vector3(0f, -0.012f, 0f));
        Add(n, "Stem", Rod(0.0012f, 0.03f, 6), s.Metal, new Vector3(0f, -0.027f, 0f));
        Add(n, "Cap", Lathe(new[] { (0f, -0.105f), (0.0065f, -0.104f), (0.0075f, -0.07f), (0.0068f, -0.045f), (0f, -0.043f) }, 12), s.Metal, Vector3.Zero);
        Add(n, "CapRing", Rod(0.0079f, 0.004f, 12), s.Accent, new Vector3(0f, -0.1f, 0f));
        Add(n, "Bottle", Lathe(new[] { (0f, -0.14f), (0.012f, -0.139f), (0.015f, -0.125f), (0.013f, -0.108f), (0.007f, -0.104f), (0f, -0.104f) }, 14), Clear("PolishGlass", new Color(0.95f, 0.95f, 1f, 0.45f)), new Vector3(0.03f, 0.03f, 0.02f));
        Add(n, "Colour", Lathe(new[] { (0f, -0.138f), (0.0105f, -0.137f), (0.0132f, -0.125f), (0.0115f, -0.115f), (0f, -0.115f) }, 14), s.Handle, new Vector3(0.03f, 0.03f, 0.02f));
    }

    /// <summary>A tattoo sticker: a square of transfer paper printed with a motif, its corner lifted.</summary>
    public static void StickerLook(Node n, ToolSkin s, Texture2D motif)
    {
        Add(n, "Paper", Plate(RoundRect(0.05f, 0.05f, 0.004f), 0.0015f, "StickerPaper"), s.Metal, Vector3.Zero);
        var print = new Material("StickerPrint" + s.Handle.Name, Color.White) { MainTexture = motif, Mode = RenderMode.Transparent, Glossiness = 0.3f };
        Add(n, "Print", MeshBuilder.Quad(0.04f, 0.04f), print, new Vector3(0f, 0f, -0.0009f));
        Add(n, "Corner", Plate(new[] { new Vector2(0.025f, -0.013f), new Vector2(0.025f, -0.025f), new Vector2(0.013f, -0.025f) }, 0.0016f, "StickerCorner"), s.Accent, new Vector3(-0.0015f, 0.0015f, -0.003f), new Vector3(0f, 0f, 0f));
    }

    /// <summary>The printed motif of a sticker skin: a heart, a star or a flower.</summary>
    public static Texture2D StickerMotif(int skin, Color ink)
    {
        const int size = 64;
        var tex = new Texture2D(size, size, "sticker_motif_" + skin);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float d = skin switch
                {
                    // a heart: (x² + y² − 1)³ − x² y³ ≤ 0, scaled into the square
                    0 => Heart(u * 1.3f, v * 1.3f + 0.2f),
                    1 => Star(u, v),
                    _ => Flower(u, v),
                };
                float a = Math.Clamp(0.5f - d * 18f, 0f, 1f);
                tex.SetPixel(x, y, ink.WithAlpha(a));
            }
        tex.Apply();
        return tex;
    }

    private static float Heart(float x, float y)
    {
        float q = x * x + y * y - 1f;
        return (q * q * q - x * x * y * y * y) * 0.6f;
    }

    private static float Star(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x) + MathF.PI / 2f;
        float edge = 0.45f + 0.38f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 3f);
        return r - edge;
    }

    private static float Flower(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
        // five round petals around an open middle
        return MathF.Max(r - (0.5f + 0.32f * MathF.Abs(MathF.Cos(a * 2.5f))), 0.14f - r);
    }

    /// <summary>A perfume atomiser: a faceted glass bottle with its scent inside, a collar and a pump head whose nozzle faces the foot.</summary>
    public static void AtomiserLook(Node n, ToolSkin s)
    {
        Add(n, "Head", Rod(0.0055f, 0.01f, 12), s.Metal, new Vector3(0f, -0.002f, 0f));
        Add(n, "Nozzle", Ball(0.0022f, 6, 4), Black, new Vector3(0f, 0f, 0.005f));
        Add(n, "Collar", Lathe(new[] { (0f, -0.022f), (0.009f, -0.022f), (0.01f, -0.016f), (0.006f, -0.008f), (0f, -0.008f) }, 14), s.Metal, Vector3.Zero);
        Add(n, "Glass", Lathe(new[] { (0f, -0.095f), (0.022f, -0.094f), (0.026f, -0.075f), (0.024f, -0.035f), (0.012f, -0.024f), (0f, -0.023f) }, 8), Glass, Vector3.Zero);
        Add(n, "Scent", Lathe(new[] { (0f, -0.092f), (0.02f, -0.091f), (0.0235f, -0.075f), (0.0215f, -0.05f), (0f, -0.05f) }, 8), s.Handle, Vector3.Zero);
        Add(n, "Bow", Ball(0.005f, 8, 5), s.Accent, new Vector3(0.008f, -0.025f, -0.01f), default, new Vector3(1.4f, 0.8f, 0.6f));
        Add(n, "Bow2", Ball(0.005f, 8, 5), s.Accent, new Vector3(-0.008f, -0.025f, -0.01f), default, new Vector3(1.4f, 0.8f, 0.6f));
    }

    /// <summary>A cotton swab: a thin stick with a soft cotton head at the working end.</summary>
    public static void SwabLook(Node n, ToolSkin s)
    {
        Add(n, "Cotton", Capsule(0.0045f, 0.016f, 10), s.Accent, new Vector3(0f, -0.004f, 0f));
        Add(n, "Stick", Rod(0.0014f, 0.08f, 6), s.Metal, new Vector3(0f, -0.05f, 0f));
        Add(n, "Cotton2", Capsule(0.004f, 0.014f, 10), s.Accent, new Vector3(0f, -0.092f, 0f));
        Add(n, "Band", Rod(0.0017f, 0.006f, 6), s.Handle, new Vector3(0f, -0.035f, 0f));
    }

    /// <summary>
    /// One fish seen from above, nose along −y: a body with its back, fins and eyes (the tail is a child of its own),
    /// drawn as one mesh whose parts carry their colours, so that a school of ten costs a draw per body.
    /// </summary>
    public static void FishBody(Node n, ToolSkin s)
    {
        static Matrix4x4 At(Vector3 local, Vector3 euler = default, Vector3? scale = null)
            => Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(euler)) * Matrix4x4.CreateTranslation(local);
        static Mesh Tinted(Mesh m, Material mat)
        {
            m.Colors = Enumerable.Repeat(mat.Color.WithAlpha(1f), m.Vertices.Length).ToArray();
            return m;
        }
        var body = FootShape.Combine("FishBody",
            (Tinted(Ball(0.006f, 10, 6), s.Metal), At(new Vector3(0f, -0.004f, 0f), default, new Vector3(0.9f, 2.2f, 0.8f))),
            (Tinted(Capsule(0.0016f, 0.016f, 6), s.Handle), At(new Vector3(0f, -0.002f, -0.0045f))),
            (Tinted(Ball(0.003f, 6, 4), s.Handle), At(new Vector3(-0.0055f, -0.008f, 0f), new Vector3(0f, 0f, -30f), new Vector3(1.2f, 0.6f, 0.2f))),
            (Tinted(Ball(0.003f, 6, 4), s.Handle), At(new Vector3(0.0055f, -0.008f, 0f), new Vector3(0f, 0f, 30f), new Vector3(1.2f, 0.6f, 0.2f))),
            (Tinted(Ball(0.0012f, 6, 4), Black), At(new Vector3(-0.0035f, -0.013f, -0.002f))),
            (Tinted(Ball(0.0012f, 6, 4), Black), At(new Vector3(0.0035f, -0.013f, -0.002f))));
        Add(n, "Body", body, FishMaterial(s), Vector3.Zero);
    }

    // per host: the fish of one host's scene share their materials, never another host's
    private static readonly HostLocal<Dictionary<Material, Material>> _fishMaterials = new(() => new());

    // the fish's own material: white, its parts' colours in the mesh, as glossy as its scales
    private static Material FishMaterial(ToolSkin s)
    {
        var FishMaterials = _fishMaterials.Value;
        if (!FishMaterials.TryGetValue(s.Metal, out var m))
            FishMaterials[s.Metal] = m = new Material("Fish_" + s.Metal.Name, Color.White) { Glossiness = s.Metal.Glossiness };
        return m;
    }

    /// <summary>A fish's tail fan, behind the body.</summary>
    public static void FishTail(Node n, ToolSkin s)
    {
        var fan = new[] { new Vector2(0f, 0f), new Vector2(0.006f, 0.009f), new Vector2(0.002f, 0.0075f), new Vector2(0f, 0.0085f), new Vector2(-0.002f, 0.0075f), new Vector2(-0.006f, 0.009f) };
        Add(n, "Fan", Plate(fan, 0.001f, "FishTail"), s.Handle, Vector3.Zero);
    }
}
