/*
 * Checks the PNG encoder by a round trip through PngReader, and a camera that renders into a
 * texture with no GPU behind it.
 */
using System.Numerics;
using Penvale.Engine;
using Penvale.Tests.Shared;

namespace Penvale.Engine.Tests.Rendering;

public class RenderTargetTests
{
    [Fact]
    public void PngEncoderOutputDecodesToTheSamePixels()
    {
        var px = new byte[3 * 2 * 4];
        // The 24 bytes run from 0 to 230 without wrapping, so all differ and a swapped channel or
        // row would show.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 10);
        var (w, h, back) = PngReader.Read(PngEncoder.Encode(3, 2, px));
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(px, back);
    }

    [Fact]
    public void WithoutAGpuATargetCameraFillsItsTextureWithTheBackground()
    {
        using var host = new HeadlessHost(renderer: new RecordingRenderer());
        var target = new RenderTarget(8, 4);
        var cam = new SceneObject("Thumb").AddComponent<Camera>(c => { c.TargetTexture = target; c.BackgroundColor = Color.Green; });
        // The size comes from the target, not from the host's screen.
        Assert.Equal((8, 4), cam.PixelSize);
        cam.Render();
        // The last pixel shows that the fill reaches the far corner.
        Assert.Equal(Color.Green, target.Texture.GetPixel(7, 3));
        var b64 = target.ToBase64Png();
        Assert.StartsWith("iVBORw0KGgo", b64); // the PNG signature
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTarget(0, 10));
    }
}
