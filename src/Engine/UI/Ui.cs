using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>Builds canvas nodes in code: every node gets a rect transform laid out by an anchor preset.</summary>
public static class Ui
{
    /// <summary>A root node with a canvas (and its rect transform) at a sort order.</summary>
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        var c = node.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        _ = c.RectTransform; // driven by the screen from the start, even before its scene is loaded
        return c;
    }

    /// <summary>An empty node laid out under a parent (a panel, a container).</summary>
    public static RectTransform Node(Node parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var node = new Node(name, parent);
        var rt = node.AddComponent<RectTransform>();
        rt.SetAnchor(anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An empty node stretched over its whole parent.</summary>
    public static RectTransform Fill(Node parent, string name) => Node(parent, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero);

    /// <summary>An image (a plain coloured rectangle without a sprite).</summary>
    public static Image Image(Node parent, string name, Anchor anchor, Vector2 position, Vector2 size, Sprite? sprite = null, Color? color = null, bool raycastTarget = true)
    {
        var rt = Node(parent, name, anchor, position, size);
        var img = rt.Node.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycastTarget;
        return img;
    }

    /// <summary>A filled image (a bar or a ring) starting at a fill amount.</summary>
    public static Image FilledImage(Node parent, string name, Anchor anchor, Vector2 position, Vector2 size, Sprite? sprite, Color? color, FillMethod method, float fillAmount = 1f)
    {
        var img = Image(parent, name, anchor, position, size, sprite, color, false);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillAmount = fillAmount;
        return img;
    }

    /// <summary>A raw image showing a texture (or nothing yet).</summary>
    public static RawImage RawImage(Node parent, string name, Anchor anchor, Vector2 position, Vector2 size, Texture2D? texture = null, bool raycastTarget = false)
    {
        var rt = Node(parent, name, anchor, position, size);
        var raw = rt.Node.AddComponent<RawImage>();
        raw.Texture = texture;
        raw.RaycastTarget = raycastTarget;
        return raw;
    }

    /// <summary>A text; labels let presses through unless asked otherwise.</summary>
    public static Text Text(Node parent, string name, Anchor anchor, Vector2 position, Vector2 size, string content, int fontSize = 40,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool raycastTarget = false)
    {
        var rt = Node(parent, name, anchor, position, size);
        var t = rt.Node.AddComponent<Text>();
        t.Content = content;
        // a text known when its panel is built goes into the font atlas with the panel, not when it first shows
        GlyphSet.Register(content);
        t.FontSize = fontSize;
        t.Color = color ?? Color.Black;
        t.Alignment = alignment;
        t.RaycastTarget = raycastTarget;
        return t;
    }

    /// <summary>A button: an image that takes presses, with an optional centred label child "Text".</summary>
    public static Button Button(Node parent, string name, Anchor anchor, Vector2 position, Vector2 size, Sprite? sprite = null, Color? color = null,
        string? label = null, int fontSize = 40, Color? labelColor = null, Action? onClick = null)
    {
        var img = Image(parent, name, anchor, position, size, sprite, color);
        var b = img.Node.AddComponent<Button>();
        b.TargetGraphic = img;
        if (label != null) Text(img.Node, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, label, fontSize, labelColor ?? Color.Black);
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A toggle: a background image with a child "Checkmark" image shown while on.</summary>
    public static Toggle Toggle(Node parent, string name, Anchor anchor, Vector2 position, Vector2 size, Sprite? background = null, Color? backgroundColor = null,
        Sprite? checkmark = null, Color? checkColor = null, bool isOn = false)
    {
        var bg = Image(parent, name, anchor, position, size, background, backgroundColor);
        var t = bg.Node.AddComponent<Toggle>();
        t.TargetGraphic = bg;
        var check = Image(bg.Node, "Checkmark", Anchor.Stretch, Vector2.Zero, Vector2.Zero, checkmark, checkColor ?? Color.Black, false);
        t.Checkmark = check;
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>
    /// A horizontal slider: background image on the node, "Fill Area/Fill" stretched to the value and, with a
    /// handle sprite or colour, "Handle Slide Area/Handle" placed at it.
    /// </summary>
    public static Slider Slider(Node parent, string name, Anchor anchor, Vector2 position, Vector2 size, Sprite? background = null, Color? backgroundColor = null,
        Sprite? fill = null, Color? fillColor = null, Sprite? handle = null, Color? handleColor = null, float min = 0f, float max = 1f, float value = 0f)
    {
        var bg = Image(parent, name, anchor, position, size, background, backgroundColor);
        var s = bg.Node.AddComponent<Slider>();
        var area = Fill(bg.Node, "Fill Area");
        var f = Image(area.Node, "Fill", Anchor.Stretch, Vector2.Zero, Vector2.Zero, fill, fillColor ?? Color.White, false);
        s.FillRect = f.RectTransform;
        if (handle != null || handleColor != null)
        {
            var harea = Fill(bg.Node, "Handle Slide Area");
            var h = Image(harea.Node, "Handle", Anchor.Center, Vector2.Zero, new Vector2(size.Y * 1.4f, size.Y * 1.4f), handle, handleColor ?? Color.White);
            s.HandleRect = h.RectTransform;
            s.TargetGraphic = h;
        }
        else s.TargetGraphic = bg;
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>Adds a canvas group to a node (or returns the one it has).</summary>
    public static CanvasGroup Group(Node node, float alpha = 1f)
    {
        var g = node.GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();
        g.Alpha = alpha;
        return g;
    }
}
