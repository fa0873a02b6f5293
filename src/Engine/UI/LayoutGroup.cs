using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// Lines up the active children of its node in a row (or a column) at their own sizes, with padding, spacing
/// and an alignment; inactive children take no room. The canvas applies it in each layout pass, so a child's
/// anchored position is driven by the group.
/// </summary>
public sealed class LayoutGroup : Component
{
    /// <summary>A column (top to bottom) instead of a row (left to right).</summary>
    public bool Vertical { get; set; }
    /// <summary>Gap between neighbours in canvas units.</summary>
    public float Spacing { get; set; }
    /// <summary>Padding: left, right, top, bottom in canvas units.</summary>
    public Vector4 Padding { get; set; }
    /// <summary>Where the line of children sits inside the padded rectangle.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.MiddleCenter;

    private List<RectTransform> _kids = new();

    internal void Arrange(Node node, Vector2 size)
    {
        var kids = _kids;
        kids.Clear();
        float total = 0f;
        foreach (var ch in node.Children)
        {
            if (!ch.ActiveSelf || ch.IsDestroyed) continue;
            var rt = ch.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (rt.AnchorMin != rt.AnchorMax) rt.AnchorMax = rt.AnchorMin; // a stretched child has no size of its own here
            kids.Add(rt);
            total += Vertical ? rt.SizeDelta.Y : rt.SizeDelta.X;
        }
        if (kids.Count == 0) return;
        total += Spacing * (kids.Count - 1);

        float left = Padding.X, right = size.X - Padding.Y, top = size.Y - Padding.Z, bottom = Padding.W;
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3; // 0 left/upper, 1 centre/middle, 2 right/lower
        float along = Vertical
            ? top - (top - bottom - total) * row * 0.5f
            : left + (right - left - total) * col * 0.5f;
        foreach (var rt in kids)
        {
            var s = rt.SizeDelta;
            Vector2 min;
            if (Vertical)
            {
                float x = left + (right - left - s.X) * col * 0.5f;
                min = new Vector2(x, along - s.Y);
                along -= s.Y + Spacing;
            }
            else
            {
                float y = top - s.Y - (top - bottom - s.Y) * row * 0.5f;
                min = new Vector2(along, y);
                along += s.X + Spacing;
            }
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.AnchoredPosition = min + rt.Pivot * s;
        }
        kids.Clear();
    }
}
