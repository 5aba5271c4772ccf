using System.Numerics;
using Flip.Desktop.Input;
using Flip.Desktop.Rendering;
using Flip.Engine;
using Raylib_cs;

namespace Flip.Desktop.Tests.Rendering;

/// <summary>The editor's pointer ray runs the renderer's view backwards: what is drawn under a pixel is what it picks.</summary>
// The game's worlds and services are the process's own: one test of them at a time.
[Collection(Flip.Desktop.Tests.Looks.GameSceneCollection.Name)]
public sealed class BoardRayTests : IDisposable
{
    private readonly World _world = new World().MakeCurrent();

    public void Dispose() => _world.Dispose();

    private Flip.Engine.Camera Camera(Vector3 eye, Vector3 target)
    {
        var camera = new GameObject("Main Camera").AddComponent<Flip.Engine.Camera>();
        camera.transform.position = eye;
        camera.target = target;
        camera.fieldOfView = 42f;
        return camera;
    }

    /// <summary>Where the renderer's matrices put a point, in window pixels (the same calls as the scene renderer).</summary>
    private static Vector2 Rendered(Flip.Engine.Camera camera, Letterbox box, Vector3 p)
    {
        var projection = Raymath.MatrixMultiply(
            Raymath.MatrixPerspective(camera.fieldOfView * Raylib.DEG2RAD, box.Width / box.Height, 0.1f, 500f), Raymath.MatrixScale(-1, 1, 1));
        var view = Raymath.MatrixLookAt(camera.transform.position, camera.target, Vector3.UnitY);
        var m = Raymath.MatrixMultiply(view, projection);
        float x = m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14;
        float y = m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24;
        float w = m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44;
        return new Vector2(box.OffsetX + (x / w + 1) / 2 * box.Width, box.OffsetY + (1 - y / w) / 2 * box.Height);
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(1280, 720)]
    [InlineData(600, 1500)]
    public void A_point_lands_where_the_renderer_draws_it_and_the_ray_through_that_pixel_meets_it(int width, int height)
    {
        var camera = Camera(new Vector3(0.5f, 15.5f, -9.7f), new Vector3(0.5f, 0, -1.2f));
        var box = Letterbox.Fit(width, height, Canvas.DefaultReferenceResolution);
        for (float x = -3; x <= 3; x += 1.5f)
            for (float z = -4; z <= 4; z += 2)
            {
                var p = new Vector3(x, 0.5f, z);
                var pixel = BoardRay.ToWindow(camera, box, p)!.Value;
                var drawn = Rendered(camera, box, p);
                Assert.True(Vector2.Distance(drawn, pixel) < 0.05f, $"{p}: drawn at {drawn}, projected to {pixel}");
                var (origin, direction) = BoardRay.FromWindow(camera, box, pixel);
                var closest = origin + direction * Vector3.Dot(p - origin, direction);
                Assert.True(Vector3.Distance(closest, p) < 1e-3f, $"{p}: the ray passes {Vector3.Distance(closest, p)} away");
            }
        // The board's right side is on the window's right, its top up the window.
        var right = BoardRay.ToWindow(camera, box, new Vector3(2, 0, 0))!.Value;
        var left = BoardRay.ToWindow(camera, box, new Vector3(-2, 0, 0))!.Value;
        var far = BoardRay.ToWindow(camera, box, new Vector3(0, 0, 3))!.Value;
        Assert.True(right.X > left.X);
        Assert.True(far.Y < right.Y);
        Assert.Null(BoardRay.ToWindow(camera, box, new Vector3(0, 15.5f, -20)));
    }
}
