/*
 * Checks the camera's coordinate conversions and the choice of Camera.Main without opening a
 * window. Each test opens a HeadlessHost before it builds cameras through MakeCamera, and the
 * conversions follow the screen size held by that host's engine. The orthographic size is half the
 * visible height in world units, and the visible width follows from the screen's aspect ratio.
 * Screen y runs down from the top left corner, while world and viewport y run up.
 */
using System.Numerics;
using Penvale.Engine;

namespace Penvale.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(HeadlessHost host, float size, Vector2 pos, string tag = Camera.MainTag)
    {
        var o = new SceneObject("Cam") { Tag = tag };
        o.Transform.Position = pos;
        return o.AddComponent<Camera>(c => c.OrthographicSize = size);
    }

    // screen size, ortho size, camera position, screen point (y down) -> world point (y up)
    [Theory]
    [InlineData(1280, 720, 5f, 0f, 0f, 640f, 360f, 0f, 0f)]
    [InlineData(1280, 720, 5f, 0f, 0f, 0f, 0f, -8.8889f, 5f)]
    [InlineData(1280, 720, 5f, 0f, 0f, 1280f, 720f, 8.8889f, -5f)]
    [InlineData(800, 600, 3f, 2f, -1f, 400f, 0f, 2f, 2f)]
    [InlineData(800, 600, 3f, 2f, -1f, 600f, 450f, 4f, -2.5f)]
    [InlineData(720, 1280, 8f, -10f, 4f, 0f, 1280f, -14.5f, -4f)]
    public void ScreenAndWorldConvertBothWays(int w, int h, float size, float cx, float cy, float sx, float sy, float wx, float wy)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = w, ScreenHeight = h });
        var cam = MakeCamera(host, size, new Vector2(cx, cy));

        // For the 800x600, size 3 rows, 600 pixels cover 6 units, so 100 pixels make one unit.
        // Point (600, 450) lies 200 right of and 150 below the centre, which from a camera at (2,
        // -1) gives (4, -2.5).
        var world = cam.ScreenToWorld(new Vector2(sx, sy));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);

        var back = cam.WorldToScreen(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);

        var vp = cam.WorldToViewport(world);
        Assert.Equal(sx / w, vp.X, 3);
        Assert.Equal(1f - sy / h, vp.Y, 3);
        var fromVp = cam.ViewportToWorld(vp);
        Assert.Equal(wx, fromVp.X, 3);
        Assert.Equal(wy, fromVp.Y, 3);
    }

    [Fact]
    public void ConversionsFollowScreenResizeAndCameraMoves()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, 5f, Vector2.Zero);
        host.Engine.Screen.Width = 1000;
        host.Engine.Screen.Height = 500;
        // Half the height is 5 and the aspect is now 2, so the left edge is at -10.
        Assert.Equal(new Vector2(-10f, 5f), cam.ScreenToWorld(Vector2.Zero));
        cam.Transform.Position = new Vector2(3, 1);
        Assert.Equal(new Vector2(-7f, 6f), cam.ScreenToWorld(Vector2.Zero));
        // The rectangle starts at the lower left corner: 3 - 10 = -7 and 1 - 5 = -4.
        Assert.Equal(new Rect(-7f, -4f, 20f, 10f), cam.ViewRect());
    }

    [Fact]
    public void MainIsTheEnabledMarkedOrTaggedScreenCamera()
    {
        using var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        var other = MakeCamera(host, 5, Vector2.Zero, tag: "Untagged");
        Assert.Null(Camera.Main);
        var tagged = MakeCamera(host, 5, Vector2.Zero);
        Assert.Same(tagged, Camera.Main);
        // The explicit mark wins over the tag, though the tagged camera is still enabled.
        other.IsMain = true;
        Assert.Same(other, Camera.Main);
        other.TargetTexture = new RenderTarget(16, 16);
        Assert.Same(tagged, Camera.Main); // a camera drawing into a texture is never the main one
        tagged.Enabled = false;
        Assert.Null(Camera.Main);
        tagged.Enabled = true;
        SceneObject.DestroyImmediate(tagged.Owner);
        Assert.Null(Camera.Main);
    }
}
