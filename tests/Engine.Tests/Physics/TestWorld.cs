using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.Physics;

/// <summary>A headless host with an empty loaded scene, and node helpers for physics and painting tests.</summary>
internal static class TestWorld
{
    public static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        SceneManager.Register("t", () => { });
        SceneManager.LoadNow("t");
        return host;
    }

    public static Node Make(string name, Vector3 position = default, Vector3 euler = default, Vector3? scale = null, Node? parent = null)
    {
        var n = new Node(name, parent);
        n.Transform.LocalPosition = position;
        n.Transform.LocalEulerAngles = euler;
        n.Transform.LocalScale = scale ?? Vector3.One;
        return n;
    }
}

/// <summary>Records the trigger contacts its node receives.</summary>
internal sealed class ContactProbe : Component
{
    public readonly List<Collider> Entered = new();
    protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other);
}
