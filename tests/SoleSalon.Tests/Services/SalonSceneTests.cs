using System.Numerics;
using SoleSalon.Engine;
using SoleSalon.Game;

namespace SoleSalon.Tests.Services;

public class SalonSceneTests
{
    [Fact]
    public void The_main_camera_looks_into_the_room_at_the_daylit_window_and_the_floor()
    {
        using var host = new HeadlessHost(540, 1080);
        // the start view of a later launch (a first launch opens at the foot)
        ProgressStore.SetInt("IsTuto", 0);
        GameSetup.RegisterScenes();
        SceneManager.LoadNow(GameSetup.GameScene);
        host.Tick();

        var cam = Camera.Main;
        Assert.NotNull(cam);
        var p = cam.Transform.Position;
        Assert.InRange(p.X, SalonSceneBuilder.MinX, SalonSceneBuilder.MaxX);
        Assert.InRange(p.Z, SalonSceneBuilder.MinZ, SalonSceneBuilder.MaxZ);
        Assert.InRange(p.Y, SalonSceneBuilder.FloorY, SalonSceneBuilder.CeilingY);

        bool OnScreen(Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            return s.Z > 0 && s.X is > 0 and < 540 && s.Y is > 0 and < 1080;
        }
        Assert.True(OnScreen(Node.FindByName("Pane")!.Transform.Position), "the window is out of view");
        Assert.True(OnScreen(Node.FindByName("SunPatch")!.Transform.Position), "the sunlit floor is out of view");

        var sun = Node.FindByName("Directional Light")!;
        Assert.Equal(LightKind.Directional, sun.GetComponent<Light>()!.Kind);
        // daylight falls down and away from the window's wall
        Assert.True(sun.Transform.Forward.Y < -0.3f && sun.Transform.Forward.X > 0.3f, sun.Transform.Forward.ToString());
    }
}
