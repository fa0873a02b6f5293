using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;
using static SoleSalon.Game.DiseaseType;

namespace SoleSalon.Tests.Treatment;

public class FootViewTests
{
    private static readonly Vector3 Lying = new(0.1f, 0.55f, 0.3f);
    private static readonly Vector3 TopSpot = FootFixture.Spot2 + new Vector3(0f, 0f, -0.2f);

    // the customer in the chair, as the foot finds it by name: one body model lying at a known place
    private static PeopleCtrl Customer()
    {
        var node = new Node("People(Clone)");
        var ctrl = node.AddComponent<PeopleCtrl>();
        ctrl.Model = new Node("Model", node).Transform;
        ctrl.Model.LocalPosition = Lying;
        return ctrl;
    }

    [Fact]
    public void Turning_to_the_top_again_and_again_steps_back_once_and_the_body_comes_back_where_it_lay()
    {
        // 540 × 1080: twice as tall as wide, so the top view steps the camera back
        using var f = new FootFixture();
        var customer = Customer();
        f.NewFoot(NailChaos);
        f.Host.RunSeconds(0.6f);
        Assert.True(f.GM.IsFootUpOrBack());
        Assert.Equal(TopSpot, f.Cam.Transform.Position);
        Assert.Equal(new Vector3(0f, 0f, 1f), customer.Model!.LocalPosition);

        f.GM.ShowFootUpOrBack(0);
        f.Host.RunSeconds(0.6f);
        Assert.Equal(FootFixture.Spot2, f.Cam.Transform.Position);
        Assert.True(customer.IsModelHidden, "the body stays hidden on the sole, as the chair does");

        // two requests before the first has switched: both turn to the top
        f.GM.ShowFootUpOrBack(1);
        f.GM.ShowFootUpOrBack(1);
        f.Host.RunSeconds(0.6f);
        Assert.True(f.GM.IsFootUpOrBack());
        Assert.Equal(TopSpot, f.Cam.Transform.Position);
        Assert.Equal(Lying, customer.BeforeModelPos);

        // the treatment ends with its foot
        Node.Destroy(f.Foot.Node);
        f.Host.Tick();
        Assert.False(customer.IsModelHidden);
        Assert.Equal(Lying, customer.Model.LocalPosition);
    }
}
