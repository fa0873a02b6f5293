using System.Numerics;

namespace SoleSalon.Engine;

/// <summary>
/// Ray casts against the enabled colliders of active nodes, and trigger contacts: once per frame, before
/// Update, every pair of overlapping colliders of which at least one is a trigger is found, and a pair that
/// starts touching calls OnTriggerEnter(other) on every component of both nodes (and of their bodies' nodes).
/// A pair that did not touch in the previous step also starts touching when the shapes met anywhere along
/// the straight path they moved (relative to each other) since then, even if they are apart again now.
/// </summary>
public static partial class Physics
{
    /// <summary>The mask of every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>The mask ray casts use by default: every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    // the host's colliders, its trigger pairs and the buffers of its contact step
    private sealed class State
    {
        public readonly List<Collider> Colliders = new();
        public int TriggerCount;
        // pairs touching in the previous step, keyed by both colliders' ids
        public HashSet<long> Touching = new();
        public HashSet<long> Current = new();
        public readonly List<(Collider A, Collider B)> Enters = new();
        public Bounds[] Bounds = Array.Empty<Bounds>();
        public Bounds[] SweptBounds = Array.Empty<Bounds>();
        public Vector3[] Moved = Array.Empty<Vector3>();
        public int Step;
        public readonly List<RaycastHit> AllHits = new();
        public bool QueriesHitTriggers = true;
        public bool QueriesHitBackfaces;
    }
    private static readonly HostLocal<State> _s = new(() => new State());
    private static State S => _s.Value;

    /// <summary>Whether ray casts hit trigger colliders (they do by default, as in mainstream engines).</summary>
    public static bool QueriesHitTriggers { get => S.QueriesHitTriggers; set => S.QueriesHitTriggers = value; }
    /// <summary>Whether ray casts hit the back faces of mesh colliders (they do not by default).</summary>
    public static bool QueriesHitBackfaces { get => S.QueriesHitBackfaces; set => S.QueriesHitBackfaces = value; }

    /// <summary>Number of colliders taking part (enabled, on active nodes).</summary>
    public static int ColliderCount => S.Colliders.Count;

    // ---- registry ----

    internal static void Register(Collider c)
    {
        if (c.PhysicsIndex >= 0) return;
        var s = S;
        c.PhysicsIndex = s.Colliders.Count;
        s.Colliders.Add(c);
        if (c.IsTrigger) s.TriggerCount++;
    }

    internal static void Unregister(Collider c)
    {
        int i = c.PhysicsIndex;
        var s = S;
        var colliders = s.Colliders;
        if (i < 0 || i >= colliders.Count || colliders[i] != c) { c.PhysicsIndex = -1; return; }
        int last = colliders.Count - 1;
        if (i != last)
        {
            colliders[i] = colliders[last];
            colliders[i].PhysicsIndex = i;
        }
        colliders.RemoveAt(last);
        c.PhysicsIndex = -1;
        if (c.IsTrigger) s.TriggerCount--;
    }

    internal static void TriggerCountChanged(int delta) => S.TriggerCount += delta;

    // ---- ray casts ----

    /// <summary>True with the nearest hit when the ray meets a collider on the mask within maxDistance.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var dir = CheckRay(ray, maxDistance);
        return Nearest(ray.Origin, dir, maxDistance, layerMask, out hit);
    }

    /// <summary>True when the ray meets a collider on the mask within maxDistance.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>True with the nearest hit along a direction from an origin (the direction need not be unit length).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit of the ray within maxDistance on the mask, nearest first (one per collider).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var dir = CheckRay(ray, maxDistance);
        var s = S;
        var hits = s.AllHits;
        hits.Clear();
        foreach (var c in s.Colliders)
        {
            if (!Candidate(s, c, layerMask)) continue;
            if (!RayBounds(ray.Origin, dir, c.Bounds, maxDistance)) continue;
            if (c.RaycastCore(ray.Origin, dir, maxDistance, out var h)) hits.Add(h);
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        var result = hits.ToArray();
        hits.Clear();
        return result;
    }

    private static bool Nearest(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        var s = S;
        foreach (var c in s.Colliders)
        {
            if (!Candidate(s, c, layerMask)) continue;
            if (!RayBounds(origin, dir, c.Bounds, best)) continue;
            if (!c.RaycastCore(origin, dir, best, out var h)) continue;
            best = h.Distance;
            hit = h;
            found = true;
        }
        return found;
    }

    private static bool Candidate(State s, Collider c, int layerMask)
        => (layerMask & (1 << c.Node.Layer)) != 0 && (s.QueriesHitTriggers || !c.IsTrigger);

    /// <summary>Validates a cast and returns its unit direction.</summary>
    internal static Vector3 CheckRay(Ray ray, float maxDistance)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f)
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "a ray's length cannot be negative");
        float len = ray.Direction.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len))
            throw new ArgumentException($"a ray needs a finite, non-zero direction (got {ray.Direction})", nameof(ray));
        if (!float.IsFinite(ray.Origin.X) || !float.IsFinite(ray.Origin.Y) || !float.IsFinite(ray.Origin.Z))
            throw new ArgumentException($"a ray needs a finite origin (got {ray.Origin})", nameof(ray));
        return ray.Direction / len;
    }

    private static bool RayBounds(Vector3 o, Vector3 d, Bounds b, float maxDistance)
    {
        float tmin = 0f, tmax = maxDistance;
        for (int k = 0; k < 3; k++)
        {
            float ok = k == 0 ? o.X : k == 1 ? o.Y : o.Z;
            float dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float lo = k == 0 ? b.Min.X : k == 1 ? b.Min.Y : b.Min.Z;
            float hi = k == 0 ? b.Max.X : k == 1 ? b.Max.Y : b.Max.Z;
            if (MathF.Abs(dk) < 1e-20f)
            {
                if (ok < lo || ok > hi) return false;
                continue;
            }
            float inv = 1f / dk;
            float t1 = (lo - ok) * inv, t2 = (hi - ok) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        return true;
    }

    // ---- contacts ----

    /// <summary>Finds the trigger pairs that started touching and reports them; runs once per frame before Update.</summary>
    internal static void StepContacts()
    {
        // a path is known only from the step just before: after steps that skipped a collider it starts afresh
        var s = S;
        int step = ++s.Step;
        if (s.TriggerCount == 0 && s.Touching.Count == 0) return; // nothing can touch: no cost

        s.Current.Clear();
        s.Enters.Clear();
        var colliders = s.Colliders;
        int n = colliders.Count;
        if (s.TriggerCount > 0)
        {
            if (s.Bounds.Length < n)
            {
                int size = Math.Max(n, s.Bounds.Length * 2);
                s.Bounds = new Bounds[size];
                s.SweptBounds = new Bounds[size];
                s.Moved = new Vector3[size];
            }
            var bounds = s.Bounds;
            var sweptBounds = s.SweptBounds;
            var movedBy = s.Moved;
            var current = s.Current;
            var touching = s.Touching;
            var enters = s.Enters;
            for (int i = 0; i < n; i++)
            {
                var c = colliders[i];
                var b = c.Bounds;
                var p = c.SweepOrigin;
                var moved = c.SweepStep == step - 1 ? p - c.SweepPoint : Vector3.Zero;
                c.SweepPoint = p;
                c.SweepStep = step;
                bounds[i] = b;
                movedBy[i] = moved;
                sweptBounds[i] = moved == Vector3.Zero ? b : new Bounds(Vector3.Min(b.Min, b.Min - moved), Vector3.Max(b.Max, b.Max - moved));
            }
            for (int i = 0; i < n; i++)
            {
                var a = colliders[i];
                if (!a.IsTrigger) continue;
                var ba = sweptBounds[i];
                Rigidbody? bodyA = null;
                bool bodyAKnown = false;
                for (int j = 0; j < n; j++)
                {
                    if (j == i) continue;
                    var b = colliders[j];
                    if (b.IsTrigger && j < i) continue; // a trigger pair is seen from its first member
                    var bb = sweptBounds[j];
                    if (ba.Min.X > bb.Max.X || ba.Max.X < bb.Min.X || ba.Min.Y > bb.Max.Y || ba.Max.Y < bb.Min.Y
                        || ba.Min.Z > bb.Max.Z || ba.Max.Z < bb.Min.Z) continue;
                    if (a.Node == b.Node) continue;
                    if (!bodyAKnown) { bodyA = a.AttachedRigidbody; bodyAKnown = true; }
                    if (bodyA != null && bodyA == b.AttachedRigidbody) continue;
                    long key = Key(a, b);
                    if (Overlap.Test(a, b))
                    {
                        if (!current.Add(key)) continue;
                        if (!touching.Contains(key)) enters.Add((a, b));
                        continue;
                    }
                    // apart now: a pair that was apart before too may have met on the way
                    var rel = movedBy[i] - movedBy[j];
                    if (rel == Vector3.Zero || touching.Contains(key)) continue;
                    if (Overlap.Sweep(a, b, rel)) enters.Add((a, b));
                }
            }
        }
        (s.Touching, s.Current) = (s.Current, s.Touching);
        s.Current.Clear();

        for (int k = 0; k < s.Enters.Count; k++)
        {
            var (a, b) = s.Enters[k];
            Dispatch(a, b);
            Dispatch(b, a);
        }
        s.Enters.Clear();
    }

    /// <summary>
    /// Breaks the strokes of every collider and paint sphere on a node and below it (inactive ones included):
    /// call it after putting the node somewhere without travelling there, so that neither contacts nor paint
    /// follow the jump.
    /// </summary>
    public static void BreakStrokes(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var c in root.GetComponentsInChildren<Collider>(includeInactive: true)) c.BreakStroke();
        foreach (var s in root.GetComponentsInChildren<PaintSphere>(includeInactive: true)) s.BreakStroke();
    }

    private static long Key(Collider a, Collider b)
    {
        int x = Math.Min(a.Id, b.Id), y = Math.Max(a.Id, b.Id);
        return ((long)x << 32) | (uint)y;
    }

    // tells the collider's node, and its body's node when that is another one, that `other` touched it
    private static void Dispatch(Collider self, Collider other)
    {
        if (self.IsDestroyed || other.IsDestroyed || self.NodeOrNull is not { IsDestroyed: false } node) return;
        // the pairs are found first and told after: a contact told earlier in the frame may have turned either
        // collider off (a tool put away, a part hidden), and one that is off hears and causes nothing more
        if (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled) return;
        SendTo(node, other);
        var body = self.AttachedRigidbody;
        if (body != null && body.Node != node) SendTo(body.Node, other);
    }

    private static void SendTo(Node node, Collider other)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Awoken) continue;
            try { c.OnTriggerEnter(other); }
            catch (Exception e) { Log.Exception(e); }
            if (i >= comps.Count) break;
        }
    }
}
