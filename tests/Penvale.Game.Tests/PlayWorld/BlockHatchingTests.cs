using System.Numerics;
using Levels;
using Penvale.Engine;

namespace Penvale.Game.Tests.PlayWorld;

/// <summary>
/// A block keeps the hatching and the outline it drew while nothing about it changes; once it moves, turns,
/// resizes or changes colour, or the camera moves or zooms, the next frame hatches and outlines it exactly as a
/// block built in that state from the start would be.
/// </summary>
public sealed class BlockHatchingTests : IDisposable
{
    private readonly PlayWorldHost w = new();
    private readonly RecordingRenderer rec = new();
    public void Dispose() => w.Dispose();

    private const string Block = """{"objects":[{"name":"Block","box":[4,2]}]}""";

    private List<string> HatchOfNextFrame()
    {
        rec.Calls.Clear();
        rec.Strips.Clear();
        w.Frames(1);
        return rec.Calls.Where(c => c.StartsWith("Line ", StringComparison.Ordinal) && c.Contains(" w0.03 ", StringComparison.Ordinal)).ToList();
    }

    public static TheoryData<string, string> Changes => new()
    {
        { "moved", """{"objects":[{"name":"Block","box":[4,2],"position":[1.5,-0.75]}]}""" },
        { "turned", """{"objects":[{"name":"Block","box":[4,2],"rotation":30}]}""" },
        { "resized", """{"objects":[{"name":"Block","box":[6,3]}]}""" },
        { "recoloured", Block },
        { "camera panned", Block },
        { "camera zoomed", Block },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_block_changed_after_it_was_drawn_hatches_as_one_built_that_way(string change, string builtThatWay)
    {
        var level = w.BuildLevel(Block);
        w.Host.Renderer = rec;
        // Close enough, for the camera's changes, that only part of the block is in view (and hatched).
        w.Camera.OrthographicSize = change.StartsWith("camera", StringComparison.Ordinal) ? 0.8f : 5f;
        w.Camera.Transform.Position = Vector2.Zero;
        var first = HatchOfNextFrame();
        Assert.NotEmpty(first);
        Assert.Equal(first, HatchOfNextFrame());

        var look = level.GetComponentInChildren<ShapeLook>()!;
        var newFill = new Color(0.9f, 0.2f, 0.2f);
        void Apply(ShapeLook l, bool onTheOld)
        {
            switch (change)
            {
                case "moved" when onTheOld: l.Transform.Position += new Vector2(1.5f, -0.75f); break;
                case "turned" when onTheOld: l.Transform.Rotation += 30f; break;
                case "resized" when onTheOld: ((BoxCollider)l.Shape!).Size = new Vector2(6, 3); break;
                case "recoloured": l.fill = newFill; break;
            }
        }
        Apply(look, onTheOld: true);
        if (change == "camera panned") w.Camera.Transform.Position = new Vector2(0.9f, 0.4f);
        if (change == "camera zoomed") w.Camera.OrthographicSize = 0.5f;
        var after = HatchOfNextFrame();
        Assert.NotEqual(first, after);
        var outlineAfter = rec.Strips.ToList();

        // The same block built in its new state, alone in the level, under the same camera.
        level.SetActive(false);
        var fresh = w.BuildLevel(builtThatWay);
        Apply(fresh.GetComponentInChildren<ShapeLook>()!, onTheOld: false);
        Assert.Equal(after.Order(), HatchOfNextFrame().Order());
        // The outline's kept triangles, too: the same as the fresh block's (to well under a pixel).
        Assert.Single(outlineAfter);
        var freshOutline = Assert.Single(rec.Strips);
        Assert.Equal(freshOutline.Length, outlineAfter[0].Length);
        for (int i = 0; i < freshOutline.Length; i++) Assert.True(Vector2.Distance(freshOutline[i], outlineAfter[0][i]) < 0.01f, $"vertex {i}: {outlineAfter[0][i]} against {freshOutline[i]}");
    }
}
