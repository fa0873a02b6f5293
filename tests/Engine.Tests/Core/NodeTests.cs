/*
 * Drives the node and component lifecycle on a headless host: hook order, activation down the
 * tree, lookup by name and path, cloning, destruction and the frame walk. Each test makes a host,
 * registers and loads a scene, and only then creates nodes, since live nodes need a scene to
 * belong to. Hooks write to plain lists (Probe its own Calls, Counted a list shared by many), so a
 * test compares what ran, and in what order, with a literal sequence after some ticks.
 */
using SoleSalon.Engine;

namespace Engine.Tests.Core;

public class NodeTests
{
    /// <summary>
    /// Records each hook by name in the order it arrives. The public fields are there for cloning:
    /// one reference to a node, one to a component, a list of nodes and an array, each of which a
    /// copy has to treat differently.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public Node? Other;
        public Probe? Peer;
        public List<Node> Nodes = new();
        public int[] Numbers = { 1, 2 };
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_order()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var n = new Node("n");
        var p = n.AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        host.Tick();
        host.Tick();
        n.SetActive(false);
        Node.DestroyImmediate(n);
        // Two ticks give one Start but two Update and LateUpdate pairs. OnDisable comes from
        // SetActive(false), so destroying the node, already off, adds OnDestroy and no second
        // OnDisable.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, p.Calls);
    }

    [Fact]
    public void Activation_cascades_and_wakes_late_children()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var root = new Node("root");
        // The root goes off before the child exists, so the child is never active until the
        // cascade further down reaches it.
        root.SetActive(false);
        var child = new Node("child", root);
        var p = child.AddComponent<Probe>();
        Assert.Empty(p.Calls); // no Awake under an inactive parent
        // A node's own flag and its effective state are separate: the child is on by itself but
        // held off by its parent.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        root.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        root.SetActive(false);
        Assert.Equal("OnDisable", p.Calls[^1]);
        // The child's own flag is cleared while the root is off, so nothing is called here;
        // switching the root on again must then stop at the child and leave OnDisable as the last
        // entry.
        child.SetActive(false);
        root.SetActive(true);
        Assert.Equal("OnDisable", p.Calls[^1]); // child stays off by its own flag
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Child_paths_include_inactive_nodes_and_global_find_does_not()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", () =>
        {
            var panel = new Node("FitUpPanel");
            var slot = new Node("0", panel);
            new Node("Free", slot);
            var hidden = new Node("Hidden", panel);
            new Node("Deep", hidden);
            hidden.SetActive(false);
        });
        var scene = SceneManager.LoadNow("s");
        var panel = scene.FindRoot("FitUpPanel")!;
        Assert.NotNull(panel.Find("0/Free"));
        Assert.NotNull(panel.Find("Hidden/Deep"));
        Assert.Null(panel.Find("0/Missing"));
        // A bare name finds a node at any depth here, and a path beginning at the root's name
        // finds the same node.
        Assert.NotNull(Node.FindByName("Free"));
        Assert.NotNull(Node.FindByName("FitUpPanel/0/Free"));
        // Deep's own flag is still on; its inactive parent is what keeps it from the global
        // search, though the path search from panel reached it above.
        Assert.Null(Node.FindByName("Deep"));
        Assert.Null(Node.FindByName("Hidden"));
    }

    [Fact]
    public void Clones_are_named_and_rewire_references_inside_the_template()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var outside = new Node("outside");
        var template = Node.CreateTemplate("People");
        var head = new Node("Head", template);
        var probe = template.AddComponent<Probe>();
        var headProbe = head.AddComponent<Probe>();
        probe.Other = head;
        probe.Peer = headProbe;
        // One entry lies inside the template and one outside, so the copied list must remap the
        // first and keep the second as it is.
        probe.Nodes = new List<Node> { head, outside };
        Assert.Empty(probe.Calls); // templates stay dormant

        var clone = Node.Instantiate(template);
        Assert.Equal("People(Clone)", clone.Name);
        Assert.Equal("Head", clone.GetChild(0).Name);
        var cp = clone.GetComponent<Probe>()!;
        Assert.NotSame(probe, cp);
        Assert.Same(clone.GetChild(0), cp.Other);
        Assert.Same(clone.GetChild(0).GetComponent<Probe>(), cp.Peer);
        Assert.Same(clone.GetChild(0), cp.Nodes[0]);
        Assert.Same(outside, cp.Nodes[1]);
        // The containers themselves are copied too. If they were shared, adding to a clone's list
        // or writing to its array would change the template and its other clones.
        Assert.NotSame(probe.Nodes, cp.Nodes);
        Assert.NotSame(probe.Numbers, cp.Numbers);
        Assert.Equal(new[] { "Awake", "OnEnable" }, cp.Calls);
        Assert.Empty(probe.Calls);
    }

    [Fact]
    public void A_prepared_copy_sleeps_outside_the_scene_until_placed_once_like_a_fresh_instantiate()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var holder = new Node("holder");
        var template = Node.CreateTemplate("Foot");
        var toe = new Node("Toe", template);
        var probe = template.AddComponent<Probe>();
        probe.Other = toe;

        // The copy is made ahead of time. The tick and the two lookups that follow show that it
        // neither wakes nor can be found before it is placed.
        var prepared = Node.Prepare(template);
        host.Tick();
        Assert.Null(Node.FindByName("Foot(Clone)"));
        Assert.Null(Node.FindByName("Toe"));

        var placed = Node.Instantiate(prepared, holder);
        // Placing the prepared copy adds no second suffix: the name has one "(Clone)", as after a
        // direct Instantiate.
        Assert.Equal("Foot(Clone)", placed.Name);
        Assert.Same(holder, placed.Parent);
        Assert.True(placed.ActiveInHierarchy);
        var cp = placed.GetComponent<Probe>()!;
        Assert.Same(placed.GetChild(0), cp.Other);
        // it wakes when placed, not when it was made, and runs its frames from there
        Assert.Equal(new[] { "Awake", "OnEnable" }, cp.Calls);
        host.Tick();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, cp.Calls);
        Assert.Empty(probe.Calls);
        // A prepared copy is used up by placing it; a second placement throws instead of making
        // another node.
        Assert.Throws<InvalidOperationException>(() => Node.Instantiate(prepared));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_immediate_does_not()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var a = new Node("a");
        var b = new Node("b");
        var pa = a.AddComponent<Probe>();
        // This only marks the node: it can still be found and still gets its hooks until the end
        // of the next tick.
        Node.Destroy(a);
        Assert.False(a.IsDestroyed);
        Assert.NotNull(Node.FindByName("a"));
        host.Tick();
        Assert.True(a.IsDestroyed);
        Assert.True(pa.IsDestroyed);
        Assert.Equal("OnDestroy", pa.Calls[^1]);
        Assert.Contains("Update", pa.Calls); // it still ticked in the frame it was destroyed
        Node.DestroyImmediate(b);
        Assert.True(b.IsDestroyed);
        Assert.Null(Node.FindByName("b"));
    }

    [Fact]
    public void Components_added_during_update_start_before_their_first_update()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var n = new Node("n");
        Probe? late = null;
        n.AddComponent(new Spawner(() => late = n.AddComponent<Probe>()));
        host.Tick();
        Assert.NotNull(late);
        // Awake and OnEnable run at once inside AddComponent. Taking two entries leaves open
        // whether Start has also run in this frame; the full list after the second tick settles
        // that Start comes once and before the first Update.
        Assert.Equal(new[] { "Awake", "OnEnable" }, late!.Calls.Take(2));
        Assert.DoesNotContain("Update", late.Calls);
        host.Tick();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, late.Calls);
    }

    private sealed class Spawner : Component
    {
        private readonly Action _spawn;
        private bool _done;
        public Spawner(Action spawn) { _spawn = spawn; }
        /// <summary>
        /// The flag is set before the call, so two ticks add one Probe and the exact list expected
        /// of it holds.
        /// </summary>
        protected internal override void Update() { if (!_done) { _done = true; _spawn(); } }
    }

    [Fact]
    public void Components_destroyed_during_the_walk_are_skipped_and_the_rest_keep_their_order()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var seen = new List<int>();
        var nodes = new List<Node>();
        for (int i = 0; i < 200; i++)
        {
            var n = new Node("n" + i);
            // plain components in between: the walk passes over those without frame hooks
            n.AddComponent<Plain>();
            n.AddComponent(new Counted(i, seen));
            nodes.Add(n);
        }
        // the first one's Update takes away one further on, which then has no Update that frame
        nodes[0].GetComponent<Counted>()!.OnFirst = () => Node.DestroyImmediate(nodes[150]);
        host.Tick();
        // The 199 ids left, in order of creation: removing 150 in the middle of the walk must
        // neither skip nor repeat a neighbour.
        Assert.Equal(Enumerable.Range(0, 200).Where(i => i != 150), seen);

        // most of the rest go; the survivors still run in the order they came
        for (int i = 1; i < 200; i++) if (i % 5 != 0 && i != 150) Node.DestroyImmediate(nodes[i]);
        seen.Clear();
        host.Tick();
        // There are 40 multiples of five below 200, and 150 is one of them but already gone, which
        // leaves 39 ids.
        Assert.Equal(Enumerable.Range(0, 200).Where(i => i % 5 == 0 && i != 150), seen);
        var late = new Node("late");
        late.AddComponent(new Counted(999, seen));
        seen.Clear();
        host.Tick();
        // A component added after many removals still goes to the end of the order and doesn't
        // fill a freed place.
        Assert.Equal(999, seen[^1]);
    }

    private sealed class Plain : Component
    {
    }

    private sealed class Counted : Component
    {
        private readonly int _id;
        private readonly List<int> _seen;
        public Action? OnFirst;
        public Counted(int id, List<int> seen) { _id = id; _seen = seen; }
        /// <summary>
        /// The id is recorded before OnFirst runs, so the component that destroys another still
        /// appears itself. Clearing OnFirst keeps the destruction to one frame.
        /// </summary>
        protected internal override void Update()
        {
            _seen.Add(_id);
            OnFirst?.Invoke();
            OnFirst = null;
        }
    }
}
