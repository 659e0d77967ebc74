/*
 * Checks the camera's conversions between world, screen and viewport coordinates, its view size
 * and the choice of the main camera. Cameras are components on scene objects, so each test runs
 * with an EngineHost that is created before it and disposed after it.
 */
using System.Numerics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    // Camera at (camX, camY), size 5 on 1280×720: 72 px per unit, screen origin top-left.
    [Theory]
    [InlineData(0, 0, 0, 0, 640, 360)]
    [InlineData(0, 0, 1, 1, 712, 288)]
    [InlineData(0, 0, -8.888889f, -5, 0, 720)]
    [InlineData(3, -2, 3, -2, 640, 360)]
    [InlineData(3, -2, 4, 0, 712, 216)]
    public void ConvertsBetweenWorldAndScreen(float camX, float camY, float wx, float wy, float sx, float sy)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector2(camX, camY);
        cam.SetViewport(1280, 720);
        // Worked case: 720 px over 2 × 5 units is 72 px per unit, so world (1, 1) lands at 640 +
        // 72 = 712 and 360 - 72 = 288, because screen Y grows downwards.
        var screen = cam.WorldToScreen(new Vector2(wx, wy));
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        var back = cam.ScreenToWorld(screen);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void ViewWidthFollowsTheViewportAspectAndMainCameraHasHighestDepth()
    {
        var a = new SceneObject("a").AddComponent<Camera>();
        var b = new SceneObject("b").AddComponent<Camera>();
        b.Depth = 1;
        Assert.Same(b, Camera.Main);
        // Disabling the deeper camera takes it out of the choice although its Depth is still
        // higher.
        b.Enabled = false;
        Assert.Same(a, Camera.Main);

        // The size is half the view height: 4 gives 8 units high, and 1600 / 800 × 8 = 16 wide.
        a.OrthographicSize = 4;
        a.SetViewport(800, 800);
        Assert.Equal(new Vector2(8, 8), a.WorldViewSize);
        a.SetViewport(1600, 800);
        Assert.Equal(new Vector2(16, 8), a.WorldViewSize);
        Assert.Equal(new Vector2(0.5f, 0.5f), a.WorldToViewport(Vector2.Zero));
    }
}
