/*
 * Checks the camera's conversions between world points, screen points and rays, and its visibility
 * test. Each test sets up a headless host and an empty scene, puts a camera on a node and poses it
 * through the node's transform. Screen points have their origin at the bottom left and carry the
 * distance ahead of the camera in z, which lets a point be converted back.
 */
using System.Numerics;
using SoleSalon.Engine;

namespace Engine.Tests.Core;

public class CameraTests
{
    [Theory]
    [InlineData(540, 1080)]
    [InlineData(1080, 2340)]
    public void World_and_screen_points_round_trip_in_the_bottom_left_frame(int w, int h)
    {
        using var host = new HeadlessHost(w, h);
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var node = new Node("Main Camera") { Tag = "MainCamera" };
        var cam = node.AddComponent<Camera>();
        node.Transform.Position = new Vector3(-4.68f, 1.75f, -0.5f);
        Assert.Same(cam, Camera.Main);

        // straight ahead is the screen centre
        var centre = cam.WorldToScreenPoint(new Vector3(-4.68f, 1.75f, 0.5f));
        Assert.Equal(w / 2f, centre.X, 2);
        Assert.Equal(h / 2f, centre.Y, 2);
        // The point lies at z = 0.5 and the camera at z = −0.5, so the depth is 1 in world units.
        Assert.Equal(1f, centre.Z, 4);

        // up in the world is up on the screen (y grows from the bottom), +x is to the right
        var upRight = cam.WorldToScreenPoint(new Vector3(-4.58f, 1.85f, 0.5f));
        Assert.True(upRight.X > w / 2f && upRight.Y > h / 2f);

        var p = new Vector3(-4.6f, 1.9f, 0.3f);
        var s = cam.WorldToScreenPoint(p);
        Assert.True(Vector3.Distance(p, cam.ScreenToWorldPoint(s)) < 1e-4f);

        // a ray through a point's screen position passes through the point
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var toP = p - ray.Origin;
        // The dot product gives the distance along the ray to its nearest point to p, which holds
        // only for a direction of unit length.
        var along = Vector3.Dot(toP, ray.Direction);
        Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-4f);
    }

    [Fact]
    public void Rotated_camera_rays_follow_its_forward()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", () => { });
        SceneManager.LoadNow("s");
        var node = new Node("cam");
        var cam = node.AddComponent<Camera>();
        // A quarter turn about y takes the forward direction from +z to +x.
        node.Transform.EulerAngles = new Vector3(0, 90, 0);
        var ray = cam.ScreenPointToRay(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.True(Vector3.Distance(Vector3.UnitX, ray.Direction) < 1e-4f);
        Assert.True(cam.MayBeVisible(new Bounds(new Vector3(4.9f, -0.1f, -0.1f), new Vector3(5.1f, 0.1f, 0.1f))));
        // The same small box mirrored to x = −5 lies behind the camera.
        Assert.False(cam.MayBeVisible(new Bounds(new Vector3(-5.1f, -0.1f, -0.1f), new Vector3(-4.9f, 0.1f, 0.1f))));
    }
}
