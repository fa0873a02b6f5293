using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

/// <summary>
/// Where a customer lies in the treatment chair, in the salon's space: the chair's surfaces are built from
/// these figures and the lying pose is fitted to them, so the two cannot drift apart. The customer lies with
/// the head towards +z and the feet towards the treatment foot, which stands in for the left foot.
/// </summary>
public static class PeopleLying
{
    /// <summary>The treatment chair's pivot (its foot, on the dais).</summary>
    public static readonly Vector3 ChairAt = new(SalonBuilder.TreatmentSpot.X, SalonBuilder.Floor + SalonBuilder.DaisTop, 0.95f);

    /// <summary>Height of the seat's top.</summary>
    public const float SeatTop = 1.57f;
    /// <summary>Height of the leg rest's top; the treatment foot's heel sits just above its end.</summary>
    public const float LegRestTop = 1.56f;
    /// <summary>Where the leg rest ends, under the treatment foot's heel (z).</summary>
    public const float LegRestEnd = 0.09f;
    /// <summary>Where the seat meets the leg rest (z).</summary>
    public const float SeatFront = 0.6f;
    /// <summary>The backrest's slope above the horizontal, degrees.</summary>
    public const float BackSlope = 55f;
    /// <summary>Height and z of the point midway between the hip joints.</summary>
    public static readonly Vector2 HipJoint = new(1.645f, 1.02f);
    /// <summary>How far the back's surface lies behind the spine, in body units.</summary>
    public const float BackDepth = 0.1f;
    /// <summary>Top of the armrests, and their distance either side of the chair's middle.</summary>
    public const float ArmrestTop = 1.805f, ArmrestX = 0.3f;

    /// <summary>Where the left leg points: behind the treatment foot's sole, above its heel.</summary>
    public static readonly Vector3 LeftAim = new(-4.685f, 1.69f, 0.2f);
    /// <summary>Where the right leg points: on the leg rest, tucked in behind the treatment foot's heel.</summary>
    public static readonly Vector3 RightAim = new(-4.71f, 1.6f, 0.2f);

    /// <summary>The direction up the backrest, (y, z).</summary>
    public static Vector2 BackUp => new(MathF.Sin(BackSlope * Mathf.Deg2Rad), MathF.Cos(BackSlope * Mathf.Deg2Rad));
    /// <summary>The direction out of the backrest towards the lying body, (y, z).</summary>
    public static Vector2 BackOut => new(BackUp.Y, -BackUp.X);

    /// <summary>Where the backrest's surface meets the seat's (y, z): behind the hips by the back's depth of a body of average size.</summary>
    public static Vector2 Crease
    {
        get
        {
            var back = HipJoint - BackOut * (BackDepth * 0.97f);
            float s = (SeatTop - back.X) / BackUp.X;
            return back + BackUp * s;
        }
    }
}
