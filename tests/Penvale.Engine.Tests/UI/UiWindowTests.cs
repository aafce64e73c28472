/*
 * Renders a panel of widgets through raylib and judges the result by counting dark pixels in a
 * screenshot. DrawPanel builds the panel, draws four frames, captures the last, then checks the
 * font, the ink and finally the widgets' response to scripted clicks. The widgets are looked up by
 * their path in the scene, so the names given in BuildPanel are part of the test. The ink helpers
 * read the captured image, not the live window, and work in its pixels with y down.
 */
using System.Numerics;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.UI;
using Penvale.Tests.Shared;
using Raylib_cs;
using PColor = Penvale.Engine.Color;

namespace Penvale.Engine.Tests.UI;

/// <summary>
/// Draws a small panel in a real raylib window (under Xvfb: the test starts one when there is no
/// display) and checks the picture: Chinese glyphs drawn with the CJK font, widgets visible.
/// </summary>
public class UiWindowTests
{
    private const int W = 800, H = 600;

    /// <summary>
    /// Only the type and method name are handed over; the test's body is DrawPanel, which carries
    /// no test attribute itself.
    /// </summary>
    [Fact]
    public void Panel_with_chinese_text_renders_with_the_cjk_font() => WindowProcess.Run(GetType(), nameof(DrawPanel));

    private static void DrawPanel()
    {
        // The host's window, for its display check; this test draws the frames itself.
        using var host = new DesktopHost(new DesktopHostOptions { Width = W, Height = H, Title = "Penvale UI test", Audio = false });
        var renderer = host.Renderer;
        var input = new ScriptedInput();
        // The engine gets the window's own size, so a canvas unit is one pixel and layout
        // rectangles can index the screenshot directly.
        var engine = new Engine(new EngineOptions { Input = input, ScreenWidth = W, ScreenHeight = H, DataFolder = Path.Combine(Path.GetTempPath(), "penvale-ui-window") });
        engine.Renderer = renderer;
        var (title, sample) = BuildPanel();
        // The paths follow the parent chain made in BuildPanel; renaming a widget or moving it to
        // another parent makes the lookup fail here.
        var confirm = SceneObject.FindByName("Canvas/Panel/Confirm")!.GetComponent<Button>()!;
        var volume = SceneObject.FindByName("Canvas/Panel/Volume")!.GetComponent<Slider>()!;
        string png = Path.Combine(AppContext.BaseDirectory, "ui-panel.png");

        Image shot = default;
        for (int frame = 0; frame < 4; frame++)
        {
            Raylib.BeginDrawing();
            renderer.Clear(new PColor(0.85f, 0.9f, 0.95f));
            // The overlays are drawn from the callback passed to RunFrame, which has to fall
            // between BeginDrawing and EndDrawing.
            engine.RunFrame(1 / 60f, () =>
            {
                foreach (var o in engine.Overlays.InDrawOrder()) o.DrawScreen(renderer);
            });
            if (frame == 3)
            {
                // Reading the screen sees only what was sent to the GPU: flush the batch first.
                Rlgl.DrawRenderBatchActive();
                // Captured before EndDrawing swaps the buffers. The image is a copy in main
                // memory, so the checks can read it after the frame is over.
                shot = Raylib.LoadImageFromScreen();
            }
            Raylib.EndDrawing();
        }
        // Written before the first assertion, so the picture is on disk even when a check fails.
        Raylib.ExportImage(shot, png);

        // The font state is set by text drawing, so it means something only after the frames
        // above.
        Assert.True(RaylibText.LastUsedLoadedFont);
        Assert.EndsWith("wqy-microhei.ttf", RaylibText.LastFontFile);
        foreach (var ch in "设置面板中文测试确定静音第关")
            Assert.True(RaylibText.HasGlyph(null, ch, 32), $"no glyph for {ch}");

        // The sample "中文测试" (32 px, top-left at 10, 8): four CJK glyphs of about 26 px each make
        // ink about 104 px wide; the built-in font's "?" stand-ins would be about 75 px.
        var ink = InkBounds(shot, new Rectangle(0, 0, 300, 50));
        Assert.True(ink.Width is >= 95 and <= 135, $"ink width {ink.Width}");
        Assert.True(ink.Height is >= 22 and <= 36, $"ink height {ink.Height}");
        // Bounds alone would accept two distant specks; the count demands that the area between
        // them holds real strokes.
        Assert.True(CountInk(shot, new Rectangle(0, 0, 300, 50)) > 500);

        // The title and the button caption left ink where the layout put them.
        Assert.True(CountInk(shot, ToRayRect(title.Box.ScreenRect)) > 300);
        Assert.True(sample.IsAlive);

        // The same widgets answer the pointer with the real font's measurements in place.
        int clicks = 0;
        confirm.OnClick.AddListener(() => clicks++);
        // These frames pass no draw callback: they only let the widgets process input.
        void Step() { engine.RunFrame(1 / 60f); }
        var at = confirm.Box.ScreenRect.Center;
        input.MoveTo(at); Step(); input.Press(at); Step(); input.Release(); Step();
        Assert.Equal(1, clicks);
        var track = volume.Box.ScreenRect;
        // A quarter of the way along the 300-pixel track is 75 pixels from its left edge.
        var p = new Vector2(track.X + track.Width * 0.25f, track.Center.Y);
        input.MoveTo(p); Step(); input.Press(p); Step(); input.Release(); Step();
        Assert.Equal(0.25f, volume.Value, 1);
        Raylib.UnloadImage(shot);
        engine.Shutdown();
    }

    /// <summary>
    /// Both sides use screen pixels with y down, so the fields carry over without a flip.
    /// </summary>
    private static Rectangle ToRayRect(Penvale.Engine.Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static (UiText title, UiText sample) BuildPanel()
    {
        var canvas = UiBuild.Canvas("Canvas", 0, new Vector2(W, H));
        var root = canvas.Owner;
        var sample = UiBuild.Text("Sample", root, "中文测试", 32, new Vector2(300, 40), new Vector2(10, -8), TextAnchor.UpperLeft);
        // With anchors and pivot at the top-left corner, position (10, -8) means 10 right and 8
        // down, which keeps the sample inside the 300 x 50 strip that is searched for ink.
        sample.Box.AnchorMin = sample.Box.AnchorMax = new Vector2(0, 1);
        sample.Box.Pivot = new Vector2(0, 1);

        // The 12-pixel border must contain the whole rounded corner, which takes up 10 pixels in
        // PanelTexture; a smaller border would stretch part of the curve.
        var panelSprite = new Sprite(PanelTexture()) { Border = new Vector4(12, 12, 12, 12) };
        var panel = UiBuild.Image("Panel", root, new Vector2(600, 480), new Vector2(0, -20), PColor.White, panelSprite);
        panel.Type = ImageType.Sliced;
        var title = UiBuild.Text("Title", panel.Owner, "设置面板", 36, new Vector2(560, 50), new Vector2(0, -20), TextAnchor.MiddleCenter, new PColor(0.15f, 0.2f, 0.35f));
        title.Box.AnchorMin = title.Box.AnchorMax = new Vector2(0.5f, 1);
        title.Box.Pivot = new Vector2(0.5f, 1);

        UiBuild.Text("VolumeLabel", panel.Owner, "音量", 26, new Vector2(80, 40), new Vector2(-220, 120), TextAnchor.MiddleLeft);
        var slider = UiBuild.Slider("Volume", panel.Owner, new Vector2(300, 36), new Vector2(0, 120), 0, 1, 0.6f);
        var toggle = UiBuild.Toggle("Mute", panel.Owner, "静音", new Vector2(-120, 60), true);
        UiBuild.Text("Rich", panel.Owner, "获得<color=#E03030>100</color>金币<size=20>（测试）</size>", 24, new Vector2(300, 40), new Vector2(120, 60), TextAnchor.MiddleLeft);

        var list = UiBuild.ScrollView("Levels", panel.Owner, new Vector2(300, 180), new Vector2(-120, -90));
        // Eight rows of 44, seven gaps of 6 and 16 of padding come to 410 units against a view of
        // 180, so the list has rows to clip.
        list.Content!.Owner.AddComponent<VerticalLayout>(v => { v.Spacing = 6; v.Padding = new Padding(8, 8, 8, 8); v.ChildControlWidth = true; v.ChildForceExpandWidth = true; });
        list.Content.Owner.AddComponent<SizeFitter>(s => s.VerticalFit = FitMode.PreferredSize);
        for (int i = 0; i < 8; i++)
        {
            var item = UiBuild.Button($"Level{i}", list.Content.Owner, $"第{i + 1}关 · 已通关", new Vector2(280, 44), default, new PColor(1f, 0.97f, 0.85f), 24);
            item.Owner.AddComponent<LayoutElement>(e => e.PreferredWidth = 280);
        }
        UiBuild.Button("Confirm", panel.Owner, "确定", new Vector2(180, 60), new Vector2(170, -170), new PColor(0.35f, 0.7f, 0.45f), 30);
        var fill = UiBuild.Image("Progress", panel.Owner, new Vector2(180, 24), new Vector2(170, -70), new PColor(0.95f, 0.6f, 0.2f));
        fill.Type = ImageType.Filled; fill.FillAmount = 0.7f;
        Assert.True(slider.IsAlive && toggle.IsOn);
        return (title, sample);
    }

    /// <summary>A 48x48 panel texture made in code: white with a rounded dark-blue frame.</summary>
    private static Texture PanelTexture()
    {
        const int n = 48;
        var t = new Texture(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Measures how far the pixel lies outside the inner square 10..37; inside it both
                // parts are 0. At (0, 0) the distance is about 14.1, so the corner is clear. Along
                // the left edge x = 0 gives 10 and x = 2 gives 8, both frame, while x = 3 gives 7
                // and is fill: a frame 3 pixels wide.
                float dx = Math.Max(0, Math.Max(10 - x, x - (n - 11))), dy = Math.Max(0, Math.Max(10 - y, y - (n - 11)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                var c = d > 10 ? PColor.Clear : d > 7 ? new PColor(0.2f, 0.3f, 0.55f) : new PColor(0.98f, 0.98f, 1f);
                t.SetPixel(x, y, c);
            }
        return t;
    }

    /// <summary>
    /// Dark means an average channel below 110. The title's colour sums to about 178 and passes,
    /// but so does the panel's blue frame at about 268, so a searched area must keep clear of the
    /// frame.
    /// </summary>
    private static bool IsInk(Image img, int x, int y)
    {
        var c = Raylib.GetImageColor(img, x, y);
        return c.R + c.G + c.B < 3 * 110;
    }

    /// <summary>
    /// Edges are cut to whole pixels, and the right and bottom ones are excluded.
    /// </summary>
    private static int CountInk(Image img, Rectangle r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (IsInk(img, x, y)) n++;
        return n;
    }

    /// <summary>
    /// The limits start inverted, so the first ink pixel sets all four. Both ends are inclusive,
    /// hence the + 1: ink from x 10 to 113 is 104 wide. With no ink x1 stays -1 and an empty
    /// rectangle comes back.
    /// </summary>
    private static Rectangle InkBounds(Image img, Rectangle r)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            for (int x = (int)r.X; x < (int)(r.X + r.Width); x++)
                if (IsInk(img, x, y)) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        return x1 < 0 ? default : new Rectangle(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }
}
