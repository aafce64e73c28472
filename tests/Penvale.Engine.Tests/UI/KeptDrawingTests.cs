/*
 * Compares lists of renderer calls, each call written as a line of text, to show that kept drawing
 * and a full redraw agree. Screen builds one fixed UI, and its Draw returns the lines of a single
 * frame. The main test applies an entry of changes, advances a frame and draws, then draws again
 * after UiDraw.RepaintAll for the reference. CallLog records calls as they arrive, while
 * KeepingLog also hands out Kept objects that store lines by place and replay them. Both share the
 * wording in CallWriter, so their lists can be compared directly.
 */
using System.Numerics;
using Penvale.Engine.UI;

namespace Penvale.Engine.Tests.UI;

/// <summary>
/// A canvas layer draws again from the calls it made while nothing it shows changed. Every kind of change
/// must show on the very next frame exactly as a fresh walk over the objects draws it, in its own layer and in
/// a layer nested (sorting on its own) under a changed object; and so it must through a renderer that keeps the
/// layer's calls in its own form, which is brought up to date from the patched runs alone.
/// </summary>
public class KeptDrawingTests
{
    /// <summary>
    /// One UI with something for each change to act on. Everything hangs under Panel, so moving,
    /// scaling or fading it affects both the outer layer and the nested one.
    /// </summary>
    private sealed class Screen
    {
        public readonly UiFixture F = new();
        public readonly RectBox Panel;
        public readonly UiImage Image;
        public readonly UiImage Filled;
        public readonly UiText Label;
        public readonly RawImage Raw;
        public readonly CanvasGroup Group;
        public readonly Canvas Nested;
        public readonly UiImage NestedImage;
        /// <summary>
        /// The name goes into each quad's line, so swapping "paper" for this texture shows in the
        /// list.
        /// </summary>
        public readonly Texture Other = new(8, 8) { Name = "other" };
        public readonly Sprite OtherSprite;
        public readonly CallLog Rec;

        public Screen(bool keeping = false)
        {
            // The type of log picks the path under test: only KeepingLog implements
            // IKeepingRenderer.
            Rec = keeping ? new KeepingLog() : new CallLog();
            var tex = new Texture(16, 16) { Name = "paper" };
            OtherSprite = new Sprite(Other);
            Panel = UiBuild.Box("Panel", F.Root, new Vector2(600, 400), new Vector2(640, 360));
            Group = Panel.Owner.AddComponent<CanvasGroup>(g => g.Alpha = 0.8f);
            Image = UiBuild.Image("Image", Panel.Owner, new Vector2(100, 100), new Vector2(-150, 100), sprite: new Sprite(tex));
            Filled = UiBuild.Image("Filled", Panel.Owner, new Vector2(100, 20), new Vector2(0, -150), sprite: new Sprite(tex));
            // Half filled from the start, so that changing the amount, the type or the method each
            // alters what is drawn.
            Filled.Type = ImageType.Filled;
            Filled.FillAmount = 0.5f;
            Label = UiBuild.Text("Label", Panel.Owner, "今天", 30, new Vector2(200, 40), new Vector2(100, 100));
            // A layer of its own inside the panel (a badge drawn above everything else).
            var badge = UiBuild.Box("Badge", Panel.Owner, new Vector2(80, 80), new Vector2(250, 150));
            // Sorting on its own makes the badge a separate layer, though it stays a child of the
            // panel and must still follow its changes.
            Nested = badge.Owner.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortingOrder = 50; });
            NestedImage = UiBuild.Image("BadgeImage", badge.Owner, new Vector2(60, 60), color: Color.Red);
            var raw = UiBuild.Box("Raw", Panel.Owner, new Vector2(50, 50), new Vector2(200, -100));
            Raw = raw.Owner.AddComponent<RawImage>(r => r.Texture = tex);
            F.Engine.Renderer = Rec;
            F.Frame(2);
        }

        /// <summary>
        /// Draws without advancing the engine, so a test must call F.Frame itself after a change.
        /// </summary>
        public List<string> Draw()
        {
            Rec.Calls.Clear();
            FrameRenderer.DrawFrame(F.Engine, Rec);
            // Returns a copy because the next Draw clears and refills the same log, which would
            // alter a list held for comparison.
            return new List<string>(Rec.Calls);
        }
    }

    /// <summary>
    /// The keys serve as test case names. Each entry must alter the drawn lines of the Screen as
    /// built, since the test rejects a change that draws the same. Keys must differ: in this
    /// initializer form a repeated key silently replaces the earlier entry.
    /// </summary>
    private static readonly Dictionary<string, Action<Screen>> changes = new()
    {
        ["an image's colour"] = s => s.Image.Color = Color.Blue,
        ["a control's tint"] = s => s.Image.Tint = new Color(0.5f, 0.5f, 0.5f),
        ["an image's sprite"] = s => s.Image.Sprite = s.OtherSprite,
        ["a fill amount"] = s => s.Filled.FillAmount = 0.9f,
        ["an image type"] = s => s.Filled.Type = ImageType.Simple,
        ["a raw image's texture"] = s => s.Raw.Texture = s.Other,
        ["a raw image's part"] = s => s.Raw.UvRect = new Rect(0, 0, 0.5f, 0.5f),
        ["a text"] = s => s.Label.Text = "明天",
        ["a text's alignment"] = s => s.Label.Alignment = TextAnchor.LowerRight,
        ["a text's size"] = s => s.Label.FontSize = 40,
        ["a group's alpha above both layers"] = s => s.Group.Alpha = 0.5f,
        ["the panel moved"] = s => s.Panel.AnchoredPosition += new Vector2(30, -20),
        ["the panel scaled"] = s => s.Panel.Transform.LocalScale = new Vector2(1.2f, 1.2f),
        ["an image switched off"] = s => s.Image.Enabled = false,
        ["an object switched off"] = s => s.Label.Owner.SetActive(false),
        ["an object destroyed"] = s => SceneObject.Destroy(s.Image.Owner),
        ["an image added"] = s => UiBuild.Image("New", s.Panel.Owner, new Vector2(10, 10), color: Color.Green),
        ["the nested layer's own image"] = s => s.NestedImage.Color = Color.Black,
        ["the nested layer no longer sorts on its own"] = s => s.Nested.OverrideSorting = false,
        ["the window's size"] = s => s.F.Engine.Screen.Width = 1000,
        ["two objects in one frame"] = s => { s.Image.Color = Color.Blue; s.Label.Tint = new Color(1, 0, 0); },
        ["an object and one under it"] = s => { s.Image.Color = Color.Blue; s.Panel.Transform.LocalScale = new Vector2(0.9f, 0.9f); },
        ["a fill that now draws more pieces"] = s => s.Filled.FillMethod = FillMethod.Radial360,
    };

    /// <summary>
    /// Passes only the name, which the test looks up in changes. Each entry gives two cases, one
    /// with the plain log and one with the keeping one.
    /// </summary>
    public static TheoryData<string, bool> Changes
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var name in changes.Keys) { data.Add(name, false); data.Add(name, true); }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_next_frame_draws_a_change_as_a_fresh_walk_does(string name, bool keeping)
    {
        var s = new Screen(keeping);
        var before = s.Draw();
        // Nothing changed between these two draws, so the repeated one must give identical lines.
        Assert.Equal(before, s.Draw());

        changes[name](s);
        s.F.Frame(1);
        var kept = s.Draw();
        // Guards the comparison below: a change with no visible effect would make it pass without
        // proving anything.
        Assert.NotEqual(before, kept);
        // The kept result has to be taken before this call. Afterwards both lists would come from
        // a repaint and an update missed by the kept drawing would go unseen.
        UiDraw.RepaintAll();
        Assert.Equal(s.Draw(), kept);
        // And it is kept again from then on.
        s.F.Frame(2);
        Assert.Equal(kept, s.Draw());
    }

    /// <summary>
    /// Writing a value equal to the present one must not count as a change, and neither must frames
    /// in which nothing happens.
    /// </summary>
    [Fact]
    public void Idle_frames_and_values_written_again_draw_the_kept_calls()
    {
        var s = new Screen();
        // The badge's parent is the panel and the panel's parent is F.Root, so this is the canvas
        // of the outer layer.
        var list = s.Nested.Owner.Parent!.Parent!.GetComponent<Canvas>()!;
        var before = s.Draw();
        s.Image.Color = s.Image.Color;
        s.Label.Alignment = s.Label.Alignment;
        s.Group.Alpha = s.Group.Alpha;
        // The same amount that Screen set when it was built.
        s.Filled.FillAmount = 0.5f;
        s.Panel.AnchoredPosition = s.Panel.AnchoredPosition;
        // Read after the writes and before the idle frames, so equality below means none of those
        // frames raised it.
        int version = list.PaintVersion;
        s.F.Frame(3);
        Assert.Equal(version, list.PaintVersion);
        Assert.Equal(before, s.Draw());
    }

    /// <summary>
    /// Covers a renderer whose kept form reports that it cannot draw: the frame must still come out
    /// complete, and the form must be filled from the start again.
    /// </summary>
    [Fact]
    public void A_kept_form_that_cannot_draw_gives_way_to_the_calls_and_is_filled_again()
    {
        var s = new Screen(keeping: true);
        var log = (KeepingLog)s.Rec;
        var before = s.Draw();
        int fills = log.WholeFills;
        Assert.True(fills > 0);
        Assert.Equal(before, s.Draw());
        // The second draw replays the stored lines, so the count stays where the first draw left
        // it.
        Assert.Equal(fills, log.WholeFills);

        // Kept.Draw now returns false and adds nothing, so an equal list means the calls reached
        // the log by the other route.
        log.Refuse = true;
        Assert.Equal(before, s.Draw());
        log.Refuse = false;
        Assert.Equal(before, s.Draw());
        Assert.True(log.WholeFills > fills, "the kept form was not filled again after it could not draw");
    }

    /// <summary>Every call with all its arguments.</summary>
    private class CallLog : CallWriter
    {
        public readonly List<string> Calls = new();
        protected override void Add(string call) => Calls.Add(call);
    }

    /// <summary>A renderer that keeps a layer's calls: each place holds a call's line, drawing adds the lines.</summary>
    private sealed class KeepingLog : CallLog, IKeepingRenderer
    {
        public bool Refuse;
        public int WholeFills;
        public IKeptCalls NewKeptCalls() => new Kept(this);

        /// <summary>
        /// Stores lines in its own list, and they reach the log only through Draw. It formats calls
        /// as the log does, so a replayed line equals a direct one.
        /// </summary>
        private sealed class Kept(KeepingLog log) : CallWriter, IKeptCalls
        {
            private readonly List<string> places = new();
            private int at;

            public void Seek(int index, int count)
            {
                // Counts any Seek to place 0, which is how a fill from the start shows itself
                // here.
                if (index == 0) log.WholeFills++;
                // Sets the length to count by cutting or padding at the end; places in between do
                // not shift. With 5 places, Seek(2, 6) adds one "(empty)" and the next call
                // overwrites place 2. A place left unwritten would show up as "(empty)" in the
                // drawn list.
                if (places.Count > count) places.RemoveRange(count, places.Count - count);
                while (places.Count < count) places.Add("(empty)");
                at = index;
            }

            /// <summary>
            /// Overwrites in order from the last Seek. The place must already exist, so writing
            /// past count throws.
            /// </summary>
            protected override void Add(string call) => places[at++] = call;

            public bool Draw()
            {
                // Refuses before adding any line, so the caller can send the calls itself without
                // duplicates.
                if (log.Refuse) return false;
                log.Calls.AddRange(places);
                return true;
            }
        }
    }

    /// <summary>
    /// Turns each drawing call into one line and leaves it to the subclass where that line goes:
    /// CallLog appends it, Kept puts it at a place.
    /// </summary>
    private abstract class CallWriter : IRenderer
    {
        protected abstract void Add(string call);
        private void Add(FormattableString s) => Add(FormattableString.Invariant(s));
        /// <summary>
        /// Fixed to the fixture's size, so the case that changes the window's width acts through
        /// Engine.Screen alone.
        /// </summary>
        public int Width => UiFixture.W;
        public int Height => UiFixture.H;
        public void Clear(Color color) => Add($"Clear {color}");
        public void BeginWorld(Vector2 center, float halfHeight) => Add($"World {center} {halfHeight}");
        public void EndWorld() => Add($"EndWorld");
        public void DrawLine(Vector2 a, Vector2 b, float width, Color color) => Add($"Line {a} {b} {width} {color}");
        /// <summary>
        /// The line holds the number of points, not their positions.
        /// </summary>
        public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool round) => Add($"Polyline {points.Length} {width} {color} {round}");
        public void DrawCircle(Vector2 center, float radius, Color color) => Add($"Circle {center} {radius} {color}");
        public void DrawCircleLines(Vector2 center, float radius, float thickness, Color color) => Add($"Ring {center} {radius} {thickness} {color}");
        public void DrawRect(Rect rect, Color color) => Add($"Rect {rect} {color}");
        public void DrawRectLines(Rect rect, float thickness, Color color) => Add($"RectLines {rect} {thickness} {color}");
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add($"Triangle {a} {b} {c} {color}");
        /// <summary>
        /// All four corners are written out, so moving or scaling an object shows even when its
        /// texture part stays the same.
        /// </summary>
        public void DrawTextureQuad(Texture texture, Rect source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color tint) =>
            Add($"Quad {texture.Name} {source} {bl} {br} {tr} {tl} {tint}");
        public void PushClip(Rect screenRect) => Add($"Clip {screenRect}");
        public void PopClip() => Add($"Unclip");
        public void SetBlend(BlendStyle blend) => Add($"Blend {blend}");
        public void DrawText(Font? font, string text, Vector2 position, float size, Color color) => Add($"Text {text} {position} {size} {color}");
        /// <summary>
        /// Gives each character half the text size in width, so "今天" at 30 measures 2 * 30 * 0.5 =
        /// 30 by 30, whatever the font. Measuring adds no line, so it cannot affect the comparison.
        /// </summary>
        public Vector2 MeasureText(Font? font, string text, float size) => new(text.Length * size * 0.5f, size);
    }
}
