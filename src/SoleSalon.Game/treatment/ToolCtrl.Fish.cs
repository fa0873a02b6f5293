using System.Numerics;
using SoleSalon.Engine;

namespace SoleSalon.Game;

// the fish tool: the school follows the pointer to its follow points and otherwise swims freely in its tank
public partial class ToolCtrl
{
    /// <summary>The tank the fish swim in, in their local frame: x min, x max, y min, y max.</summary>
    public static readonly Vector4 FishTank = new(-0.18f, 0.19f, -0.31f, 0.14f);

    private void FishFollow(Camera cam, Vector2 touch)
    {
        if (!CastTouchRay(cam, touch) || Center == null) return;
        FishFreeMove = false;
        var w = cam.ScreenToWorldPoint(new Vector3(touch.X, touch.Y, 0.6f));
        Center.Position = VectorExt.Lerp(Center.Position, new Vector3(w.X, w.Y, 0.1f), 0.5f);
        FishCtrl();
    }

    /// <summary>Sends every fish to its follow point; without a dead-skin patch to eat they swim freely again on arrival.</summary>
    public void FishCtrl()
    {
        for (int i = 0; i < Fishs.Length; i++)
        {
            var fish = Fishs[i];
            var follow = i < FishFollowPos.Length ? FishFollowPos[i] : null;
            if (fish == null || follow == null) continue;
            var t = follow.Position + new Vector3(GameRandom.Range(-0.005f, 0.005f), GameRandom.Range(-0.005f, 0.005f), 0f);
            fish.KillTweens();
            var a = LookTargetAngle(fish, t);
            fish.RotateTo(new Vector3(60f, a.Y, a.Z), 0.5f);
            int index = i;
            fish.MoveTo(t, 0.5f).OnComplete(() => FishArrived(fish, index));
        }
    }

    private void FishArrived(Transform fish, int index)
    {
        if (IsDestroyed) return;
        if (_DieSkin == null)
        {
            FishFreeMove = true;
            return;
        }
        if (Center == null) return;
        var b = LookTargetAngle(fish, Center.Position);
        fish.RotateTo(new Vector3(60f, b.Y, b.Z), 1f).OnComplete(() =>
        {
            if (!IsDestroyed && index == Fishs.Length - 1) FishEatDieSkin();
        });
    }

    /// <summary>Five fish, in a shuffled order, dart at the dead-skin patch; the fourth eats it, the fifth lets the school swim freely.</summary>
    public void FishEatDieSkin()
    {
        if (Center == null) return;
        var order = new List<int>();
        for (int i = 0; i < Fishs.Length; i++) order.Insert(GameRandom.Range(0, Math.Max(order.Count - 1, 0)), i);
        var target = Center.Position;
        for (int k = 0; k < 5 && k < order.Count; k++)
        {
            var fish = Fishs[order[k]];
            if (fish == null) continue;
            int dart = k;
            fish.MoveTo(target, 0.2f).SetDelay(0.2f * k).SetLoops(2, LoopKind.Yoyo).OnComplete(() =>
            {
                if (IsDestroyed) return;
                Haptics.Play(HapticType.HeavyImpact);
                if (dart == 3)
                {
                    if (_DieSkin != null) Disease?.RemoveDieSkin(_DieSkin);
                    FishFollowMouse = true;
                }
                else if (dart == 4) FishFreeMove = true;
            });
        }
    }

    // the idle swim: now and then a new heading, held inside the tank, turning and gliding along it
    private void FishSwim()
    {
        var glide = -Transform.Up * Time.DeltaTime * 0.05f;
        for (int i = 0; i < Fishs.Length && i < FishFreeMoveDirection.Length; i++)
        {
            var fish = Fishs[i];
            if (fish == null) continue;
            if (GameRandom.Range(0, 99) < 1) FishFreeMoveDirection[i] = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), 0f);

            var p = fish.LocalPosition;
            if (p.X <= FishTank.X)
            {
                fish.LocalPosition = p = new Vector3(FishTank.X, p.Y, 0f);
                FishFreeMoveDirection[i] = new Vector3(-1f, GameRandom.Range(-1f, 1f), 0f);
            }
            if (p.X >= FishTank.Y)
            {
                fish.LocalPosition = p = new Vector3(FishTank.Y, p.Y, 0f);
                FishFreeMoveDirection[i] = new Vector3(1f, GameRandom.Range(-1f, 1f), 0f);
            }
            if (p.Y <= FishTank.Z)
            {
                fish.LocalPosition = p = new Vector3(p.X, FishTank.Z, 0f);
                FishFreeMoveDirection[i] = new Vector3(GameRandom.Range(-1f, 1f), -1f, 0f);
            }
            if (p.Y >= FishTank.W)
            {
                fish.LocalPosition = new Vector3(p.X, FishTank.W, 0f);
                FishFreeMoveDirection[i] = new Vector3(GameRandom.Range(-1f, 1f), 1f, 0f);
            }

            var heading = FishFreeMoveDirection[i];
            var up = Vector3.Lerp(fish.Up, heading, 0.2f);
            // a heading straight against the fish's own would leave no direction to turn to
            if (up.LengthSquared() > 1e-8f) fish.Up = up;
            up = fish.Up;
            if (Mathf.RoundToInt(up.X) == Mathf.RoundToInt(heading.X) || Mathf.RoundToInt(up.Y) == Mathf.RoundToInt(heading.Y))
                fish.Translate(glide, relativeToSelf: true);
        }
    }
}
