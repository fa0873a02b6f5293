using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>The hint circle's slow spin: 35 degrees per second about its own forward axis while it shows.</summary>
public class TipCircleRotate : Component
{
    /// <summary>Degrees per second.</summary>
    public const float Speed = 35f;

    /// <inheritdoc />
    protected override void Update()
    {
        // about its own forward axis through its own position: a turn in place
        Transform.Rotate(new System.Numerics.Vector3(0f, 0f, Speed * Time.DeltaTime));
    }
}
