using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>One graphic to draw this frame, in drawing order, with everything the backend needs resolved.</summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Rect? clip, Color color, float pixelsPerUnit, bool blocks, float groupAlpha = 1f)
    {
        Graphic = graphic; BottomLeft = bl; TopLeft = tl; TopRight = tr; BottomRight = br;
        Clip = clip; Color = color; PixelsPerUnit = pixelsPerUnit; BlocksRaycasts = blocks; GroupAlpha = groupAlpha;
    }

    /// <summary>The alpha that the canvas groups above the graphic multiply its colour by.</summary>
    public float GroupAlpha { get; }

    /// <summary>The graphic (an <see cref="Image"/>, <see cref="RawImage"/> or <see cref="Text"/>).</summary>
    public Graphic Graphic { get; }
    /// <summary>Bottom-left corner in screen pixels (bottom-left origin).</summary>
    public Vector2 BottomLeft { get; }
    /// <summary>Top-left corner in screen pixels.</summary>
    public Vector2 TopLeft { get; }
    /// <summary>Top-right corner in screen pixels.</summary>
    public Vector2 TopRight { get; }
    /// <summary>Bottom-right corner in screen pixels.</summary>
    public Vector2 BottomRight { get; }
    /// <summary>Screen-pixel bounds of the corners.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = [BottomLeft, TopLeft, TopRight, BottomRight];
            return RectTransform.Bounds(c);
        }
    }
    /// <summary>True when the rectangle is not rotated (corners form an axis-aligned box).</summary>
    public bool IsAxisAligned => MathF.Abs(BottomLeft.Y - BottomRight.Y) < 0.01f && MathF.Abs(BottomLeft.X - TopLeft.X) < 0.01f;
    /// <summary>Screen-pixel rectangle that masks clip this graphic to, or null.</summary>
    public Rect? Clip { get; }
    /// <summary>Final colour: the graphic's colour × the press/disabled tint, alpha × every canvas group's alpha above.</summary>
    public Color Color { get; }
    /// <summary>Screen pixels per local canvas unit (canvas scale × node scales): font pixels = font size × this.</summary>
    public float PixelsPerUnit { get; }
    /// <summary>Whether this graphic can take presses (raycast target in a hierarchy that blocks raycasts).</summary>
    public bool BlocksRaycasts { get; }
}

/// <summary>
/// The portrait canvas on a root node: <see cref="ReferenceWidth"/> units wide, as tall as the screen's aspect
/// makes it. Its node's Transform maps canvas units to screen pixels (origin at the screen centre,
/// scale = Screen.Width / ReferenceWidth),
/// so a canvas node's world position is its pivot in screen pixels (bottom-left origin, y up).
/// Canvases draw in ascending <see cref="SortOrder"/>; inside a canvas, parents before children and earlier
/// siblings before later ones. The press goes to the topmost raycast target under the pointer.
/// </summary>
public partial class Canvas : Component
{
    /// <summary>Canvas width in units (<see cref="EngineConfig.ReferenceWidth"/>); the height follows the screen's aspect.</summary>
    public static float ReferenceWidth => EngineConfig.Current.ReferenceWidth;

    // the host's canvases, its draw list and its press
    private sealed class State
    {
        public readonly List<Canvas> All = new();
        public readonly List<Canvas> Sorted = new();
        public readonly List<UiDrawItem> Items = new();
        public int Registrations;
        public Selectable? Pressed;
        public bool IsPointerOverUI;
        // a frame that needed no hit test leaves IsPointerOverUI to be found when asked, at the frame's pointer
        public bool OverUiPending, OverUiCaptured;
        public Vector2 OverUiAt;
    }
    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;
    private int _sortOrder;
    private int _registration;
    private RectTransform? _rt;

    /// <summary>Drawing order among canvases: higher draws later, on top, and takes presses first.</summary>
    public int SortOrder { get => _sortOrder; set => _sortOrder = value; }

    /// <summary>Canvas units to screen pixels.</summary>
    public static float ScaleFactor => Screen.Width / ReferenceWidth;
    /// <summary>The canvas size in units: (ReferenceWidth, ReferenceWidth × Screen.Height / Screen.Width).</summary>
    public Vector2 Size => new(ReferenceWidth, Screen.Height / ScaleFactor);
    /// <summary>The canvas node's rect transform (its size is driven by the screen).</summary>
    public RectTransform RectTransform
    {
        get
        {
            _rt ??= GetComponent<RectTransform>() ?? Node.AddComponent<RectTransform>();
            _rt.DrivenBy = this;
            return _rt;
        }
    }

    /// <summary>True when the pointer is over a graphic that takes presses, or a press held now began on the canvas.</summary>
    public static bool IsPointerOverUI
    {
        get
        {
            var s = S;
            if (s.OverUiPending)
            {
                s.OverUiPending = false;
                CollectDrawList(s.Items);
                s.IsPointerOverUI = RaycastCollected(s.Items, s.OverUiAt) != null || s.OverUiCaptured;
            }
            return s.IsPointerOverUI;
        }
    }
    /// <summary>The selectable that holds the current press, if any.</summary>
    public static Selectable? PressedSelectable => S.Pressed;
    /// <summary>Active canvases in drawing order.</summary>
    public static IReadOnlyList<Canvas> Sorted { get { var s = S; Sort(s); return s.Sorted; } }

    /// <summary>A screen point (pixels, bottom-left origin) in canvas units (bottom-left origin).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
    /// <summary>A canvas point (units, bottom-left origin) in screen pixels.</summary>
    public static Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        if (Node.Parent != null) Log.Warning($"canvas on {Node.GetPath()} is not on a root node: it is laid out as if it were");
        _ = RectTransform;
        ApplyRoot();
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        _ = RectTransform;
        var s = S;
        if (!s.All.Contains(this)) { _registration = s.Registrations++; s.All.Add(this); }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        var s = S;
        s.All.Remove(this);
        if (s.Pressed != null && s.Pressed.GetComponentInParent<Canvas>() == this) s.Pressed = null;
    }

    /// <summary>Keeps the root Transform mapping canvas units to screen pixels.</summary>
    internal void ApplyRoot()
    {
        var t = Transform;
        float k = ScaleFactor;
        var pos = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        var scale = new Vector3(k, k, 1f);
        if (t.LocalPosition != pos) t.LocalPosition = pos;
        if (t.LocalScale != scale) t.LocalScale = scale;
    }

    /// <summary>Lays out every node of this canvas.</summary>
    public void Layout() => RectTransform.ResolveTree(Size, new Vector2(0.5f));

    private static void Sort(State s)
    {
        var sorted = s.Sorted;
        sorted.Clear();
        foreach (var c in s.All) if (c.IsActiveAndEnabled) sorted.Add(c);
        sorted.Sort((a, b) => a._sortOrder != b._sortOrder ? a._sortOrder.CompareTo(b._sortOrder) : a._registration.CompareTo(b._registration));
    }

    /// <summary>
    /// Lays out every active canvas and fills <paramref name="items"/> with the graphics to draw, bottom first.
    /// Graphics of inactive nodes, disabled components and zero-alpha groups' subtrees are left out.
    /// </summary>
    public static void CollectDrawList(List<UiDrawItem> items)
    {
        items.Clear();
        var s = S;
        Sort(s);
        foreach (var c in s.Sorted)
        {
            c.Layout();
            Collect(c.Node, items, null, 1f, true, c.RectTransform.Size);
        }
    }

    private static void Collect(Node node, List<UiDrawItem> items, Rect? clip, float alpha, bool blocks, Vector2 size)
    {
        if (!node.ActiveInHierarchy) return;
        var comps = node.Components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    mask = m;
                    break;
            }
        }
        var rt = node.GetComponent<RectTransform>();
        Span<Vector2> c = stackalloc Vector2[4];
        float ppu = 0f;
        if (rt != null)
        {
            var m = node.Transform.LocalToWorld;
            RectTransform.CornersOf(rt.RectResolved(size), m, c);
            ppu = new Vector2(m.M11, m.M12).Length();
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled || rt == null) continue;
            if (mask != null && !mask.ShowMaskGraphic && mask.Graphic == g) continue;
            var col = g.Color * g.CurrentTint;
            col = col.WithAlpha(col.A * alpha);
            items.Add(new UiDrawItem(g, c[0], c[1], c[2], c[3], clip, col, ppu, blocks && g.RaycastTarget, alpha));
        }
        if (mask != null && rt != null)
        {
            var r = RectTransform.Bounds(c);
            clip = clip is { } old ? old.Intersect(r) : r;
        }
        var ch = node.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var crt = ch[i].GetComponent<RectTransform>();
            var csize = crt?.SizeInParent(size) ?? Vector2.Zero;
            Collect(ch[i], items, clip, alpha, blocks, csize);
        }
    }

    /// <summary>The topmost graphic under a screen point that takes presses, or null.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        var items = S.Items;
        CollectDrawList(items);
        return RaycastCollected(items, screen);
    }

    private static Graphic? RaycastCollected(List<UiDrawItem> items, Vector2 screen)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            if (!it.BlocksRaycasts) continue;
            if (it.Clip is { } clip && !clip.Contains(screen)) continue;
            var rt = it.Graphic.RectTransform;
            if (!rt.ScreenToLocalResolved(screen, out var local)) continue;
            if (rt.RectResolved(rt.SizeCached).Contains(local)) return it.Graphic;
        }
        return null;
    }

    /// <summary>The selectable that a press on this graphic goes to: the nearest one on it or above it.</summary>
    internal static Selectable? HandlerOf(Graphic? g)
    {
        for (var n = g?.Node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.IsActiveAndEnabled) return s;
            if (n.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    // Runs right after Input.BeginFrame: routes the pointer to the canvas before any Update sees it.
    internal static void ProcessPointer()
    {
        var s = S;
        if (s.Pressed != null && (s.Pressed.IsDestroyed || !s.Pressed.IsActiveAndEnabled)) s.Pressed = null;
        var pos = Input.PointerPosition;
        // the hit test is needed for a press, and for the hold and release of a press on a selectable; other
        // frames only lay the canvases out (what the game reads of their rectangles is this frame's)
        if (!Input.RawPressed && (s.Pressed == null || !(Input.RawHeld || Input.RawReleased)))
        {
            Sort(s);
            foreach (var c in s.Sorted) c.Layout();
            if (!Input.RawHeld && !Input.RawReleased) Input.CapturedByCanvas = false;
            s.Pressed = null;
            s.OverUiPending = true;
            s.OverUiCaptured = Input.CapturedByCanvas;
            s.OverUiAt = pos;
            return;
        }
        s.OverUiPending = false;
        CollectDrawList(s.Items);
        var hit = RaycastCollected(s.Items, pos);
        var over = HandlerOf(hit);

        if (Input.RawPressed)
        {
            Input.CapturedByCanvas = hit != null;
            s.Pressed = over != null && over.IsInteractable() ? over : null;
            s.Pressed?.PointerDown(pos);
            if (s.Pressed != null) s.Pressed.PointerInside = true;
        }
        else if (Input.RawHeld)
        {
            if (s.Pressed != null)
            {
                s.Pressed.PointerInside = over == s.Pressed;
                if (s.Pressed.IsInteractable()) s.Pressed.PointerDrag(pos);
            }
        }
        else if (Input.RawReleased)
        {
            // the capture lasts through the release frame so the scene does not see the release either
            var p = s.Pressed;
            s.Pressed = null;
            if (p != null)
            {
                p.PointerInside = false;
                p.PointerUp(pos);
                if (over == p && p.IsInteractable()) p.PointerClick();
            }
        }
        else
        {
            Input.CapturedByCanvas = false;
            s.Pressed = null;
        }
        s.IsPointerOverUI = hit != null || Input.CapturedByCanvas;
    }
}
