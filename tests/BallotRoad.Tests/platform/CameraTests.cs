/*
 * Checks that projecting a world point to the screen and casting a ray back through that pixel are
 * inverse operations, in a portrait and a landscape window. A tilted camera is loaded into a
 * TestWorld, and a point on the ground makes the round trip.
 */
using System.Numerics;
using Platform;

namespace BallotRoad.Tests.Platform;

public class CameraTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Screen_rays_and_world_to_screen_agree(int width, int height)
    {
        using var w = new TestWorld(width: width, height: height);
        Camera? cam = null;
        w.Load(s =>
        {
            var o = s.CreateObject("cam");
            o.At(new Vector3(3, 20, -10), new Vector3(60, 15, 0));
            cam = o.AddBehaviour<Camera>();
        });
        // No tag is set on this object, yet its camera has to become the main one.
        Assert.Same(cam, w.Runtime.MainCamera);
        var world = new Vector3(4, 0, 6);
        var screen = cam!.WorldToScreenPoint(world);
        Assert.InRange(screen.X, 0, width);
        Assert.InRange(screen.Y, 0, height);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The point has y = 0, so the ray must meet that plane exactly there.
        var t = ray.DistanceToPlaneY(0)!.Value;
        Assert.True(Vector3.Distance(world, ray.GetPoint(t)) < 1e-3f);
        Assert.Equal(Vector3.Distance(world, cam.Transform.Position), Vector3.Distance(ray.GetPoint(t), cam.Transform.Position), 2);
        // Screen y grows upward: a point higher in the world shows higher on screen.
        Assert.True(cam.WorldToScreenPoint(world + Vector3.UnitY).Y > screen.Y);
        // The centre of the screen looks straight ahead.
        var centre = cam.ScreenPointToRay(new Vector2(width / 2f, height / 2f));
        Assert.True(Vector3.Distance(cam.Transform.Forward, centre.Direction) < 1e-4f);
    }
}
