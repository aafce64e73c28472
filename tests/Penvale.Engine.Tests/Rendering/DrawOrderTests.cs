/*
 * Checks which sprites a frame draws, in what order, and what reaches the renderer around them.
 * Sprite and MainCamera fill the scene, and DrawnQuads runs one frame against a RecordingRenderer
 * and reads the sprite names back from its text log. The scene must be complete before DrawnQuads
 * is called, since it looks at a single frame. Screen overlays draw through their own list and are
 * followed by a log that the Overlay instances share.
 */
using System.Numerics;
using Penvale.Engine;

namespace Penvale.Engine.Tests.Rendering;

public class DrawOrderTests
{
    private static readonly Texture Tex = new(4, 4);

    /// <summary>
    /// The name goes on the texture as well, because the recorded quad lines are matched by it.
    /// Four pixels at 4 per unit make the sprite one unit wide.
    /// </summary>
    private static SpriteRenderer Sprite(string name, string layer, int order, Vector2? pos = null)
    {
        var o = new SceneObject(name);
        if (pos is not null) o.Transform.Position = pos.Value;
        var tex = new Texture(4, 4) { Name = name };
        return o.AddComponent<SpriteRenderer>(s => { s.Sprite = new Sprite(tex, pixelsPerUnit: 4); s.SortingLayer = layer; s.SortingOrder = order; });
    }

    private static List<string> DrawnQuads(HeadlessHost host)
    {
        var r = new RecordingRenderer();
        host.Renderer = r;
        host.RunFrame();
        // A line reads "Quad name ...", so the second word is the name; a sprite name with a space
        // in it would be cut short.
        return r.Calls.Where(c => c.StartsWith("Quad ")).Select(c => c.Split(' ')[1]).ToList();
    }

    private static void MainCamera() => new SceneObject("Cam") { Tag = Camera.MainTag }.AddComponent<Camera>();

    [Fact]
    public void SortsByLayerThenOrderThenCreation()
    {
        using var host = new HeadlessHost();
        MainCamera();
        Sprite("fg", "Foreground", -50);
        Sprite("def2", "Default", 2);
        Sprite("bgHigh", "Background", 10);
        Sprite("def0a", "Default", 0);
        Sprite("def0b", "Default", 0);
        Sprite("bgLow", "Background", -3);
        Sprite("unknownLayer", "NoSuchLayer", 1); // sorts as Default

        // Within Default the orders run 0, 0, 1, 2, and the tie between def0a and def0b falls to
        // the one created first. Foreground at -50 still comes last, because the layer is compared
        // before the order.
        Assert.Equal(["bgLow", "bgHigh", "def0a", "def0b", "unknownLayer", "def2", "fg"], DrawnQuads(host));
    }

    [Fact]
    public void SkipsHiddenDisabledInactiveDestroyedAndOffscreen()
    {
        using var host = new HeadlessHost();
        MainCamera();
        Sprite("shown", "Default", 0);
        Sprite("hidden", "Default", 0).Visible = false;
        Sprite("disabled", "Default", 0).Enabled = false;
        Sprite("inactive", "Default", 0).Owner.SetActive(false);
        SceneObject.DestroyImmediate(Sprite("destroyed", "Default", 0).Owner);
        Sprite("far", "Default", 0, new Vector2(100, 0));
        // Switching off and on again must leave the sprite drawn, and drawn only once.
        var reenabled = Sprite("reenabled", "Default", 0);
        reenabled.Enabled = false;
        reenabled.Enabled = true;

        Assert.Equal(["shown", "reenabled"], DrawnQuads(host));
    }

    private sealed class Overlay(string name, int order, List<string> log) : IScreenOverlay
    {
        public int SortingOrder => order;
        public bool OverlayVisible => true;
        public void DrawScreen(IRenderer renderer) => log.Add(name);
    }

    [Fact]
    public void FrameClearsThenDrawsWorldThenOverlaysInOrder()
    {
        using var host = new HeadlessHost();
        var camObj = new SceneObject("Cam") { Tag = Camera.MainTag };
        camObj.Transform.Position = new Vector2(1, 2);
        camObj.AddComponent<Camera>(c => { c.BackgroundColor = Color.Red; c.OrthographicSize = 4; });
        Sprite("s", "Default", 0, new Vector2(1, 2));
        var log = new List<string>();
        // Registered with the higher order first, so the expected result cannot come from
        // registration order.
        host.Engine.Overlays.Register(new Overlay("top", 10, log));
        host.Engine.Overlays.Register(new Overlay("bottom", -1, log));
        var r = new RecordingRenderer();
        host.Renderer = r;
        host.RunFrame();

        Assert.Equal("Clear #FF0000FF", r.Calls[0]);
        Assert.Equal("BeginWorld 1,2 4", r.Calls[1]);
        Assert.StartsWith("Quad s", r.Calls[2]);
        Assert.Equal("EndWorld", r.Calls[3]);
        Assert.Equal(["bottom", "top"], log);
    }

    [Fact]
    public void FlippedSpriteMapsTextureEdgesToTheOtherSide()
    {
        using var host = new HeadlessHost();
        MainCamera();
        var s = Sprite("s", "Default", 0, new Vector2(10, 0));
        s.Sprite = new Sprite(Tex, pivot: new Vector2(0, 0), pixelsPerUnit: 2); // 2x2 units from the object's position
        Assert.Equal(new Rect(10, 0, 2, 2), s.WorldBounds);
        s.FlipX = true;
        // The pivot is the lower left corner, so flipping mirrors the sprite about x = 10: the
        // span 10 to 12 becomes 8 to 10.
        Assert.Equal(new Rect(8, 0, 2, 2), s.WorldBounds);
        var r = new RecordingRenderer();
        // Drawn directly, without a frame or camera, so the quad is the first recorded call.
        s.Draw(r);
        // texture's bottom-left lands on the right edge
        Assert.Contains("bl10,0 tr8,2", r.Calls[0]);
    }
}
