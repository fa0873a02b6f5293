/*
 * Checks tweens on UI nodes and images by starting them and advancing the fixture's host by a set
 * time. Values are read part-way, after the end, and after the tweens are killed.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void Anchored_moves_end_on_target_and_stop_with_the_nodes_tweens()
    {
        using var ui = new UiFixture();
        var banner = Ui.Node(ui.Root, "Left", Anchor.Center, new(-900, 100), new(300, 100));
        banner.AnchorMoveXTo(-300, 0.5f).SetEase(Ease.OutBounce);
        ui.Host.RunSeconds(0.25f);
        float mid = banner.AnchoredPosition.X;
        // Halfway through the 0.5 s move, X must have left -900 and not yet reached -300.
        Assert.InRange(mid, -899f, -301f);
        Assert.Equal(100f, banner.AnchoredPosition.Y);
        // Total time is now 0.55 s, past the tween's end, so the target must be hit exactly.
        ui.Host.RunSeconds(0.3f);
        Assert.Equal(new Vector2(-300, 100), banner.AnchoredPosition);
        // the drawn rectangle follows: the canvas centre is x 540
        Assert.Equal(540f - 300f, banner.CanvasRect.Center.X, 2);

        banner.AnchorMoveTo(Vector2.Zero, 1f);
        banner.SizeTo(new(10, 10), 1f);
        ui.Host.RunSeconds(0.2f);
        // The count covers both the move and the size tween.
        Assert.Equal(2, banner.Node.Transform.KillTweens());
        var at = banner.AnchoredPosition;
        ui.Host.RunSeconds(0.5f);
        Assert.Equal(at, banner.AnchoredPosition);
    }

    [Fact]
    public void Fill_tweens_stay_within_the_bar()
    {
        using var ui = new UiFixture();
        var bar = Ui.FilledImage(ui.Root, "UnlockFill", Anchor.Center, Vector2.Zero, new(400, 40), null, Color.Green, FillMethod.Horizontal, 0f);
        // The target of 3 is beyond a full bar, so the fill must end at 1.
        bar.FillTo(3f, 0.2f);
        ui.Host.RunSeconds(0.3f);
        Assert.Equal(1f, bar.FillAmount);
    }
}
