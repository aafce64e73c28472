/*
 * Checks the editor's captured preview by comparing two pictures from one run, taken before and
 * after a static block is placed. The fact hands the name of DrawPreviews to WindowProcess.Run;
 * that method boots the game in a window, loads the editor scene and adds a Probe. The Probe
 * counts frames, takes both captures and leaves them in static fields. Once the run has ended,
 * DrawPreviews decodes them and compares single pixels.
 */
using System.Numerics;
using CustomLevel;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Engine.Tests.Services;
using Penvale.Tests.Shared;
using Services;
using Penvale.Game.Tests.Session;

namespace Penvale.Game.Tests.CustomLevel;

/// <summary>The editor's preview picture drawn by the real renderer into its render target, in a window of its own.</summary>
public sealed class PreviewWindowTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Counts only updates in which an editor exists, so the steps below are timed from the
        /// editor's appearance and not from the start of the run.
        /// </summary>
        public int frame;
        /// <summary>
        /// Static, because the test reads the results after the run without keeping hold of the
        /// component.
        /// </summary>
        public static string? before, after;
        protected override void OnUpdate()
        {
            var editor = SceneObject.FindObjectOfType<CustomLevelEditor>();
            if (editor is null) return;
            frame++;
            if (frame == 10) before = editor.CapturePreview();
            // Placed one frame after the empty capture and two before the next, so the first
            // picture cannot contain the block.
            if (frame == 11) { editor.SetMode(CustomLevelEditor.EditorMode.PlaceStaticBlock); editor.PlaceElement(new Vector2(0, -3)); }
            if (frame == 13) after = editor.CapturePreview();
        }
    }

    [Fact]
    public void The_preview_is_a_picture_of_the_level_of_the_fixed_size_with_a_block_where_the_block_is() =>
        WindowProcess.Run(GetType(), nameof(DrawPreviews));

    private void DrawPreviews()
    {
        string dir = Path.Combine(Path.GetTempPath(), "penvale-preview-" + Guid.NewGuid().ToString("N"));
        using var host = new DesktopHost(new DesktopHostOptions { Width = 1280, Height = 720, Frames = 40, Audio = false });
        var engine = WindowBoot.Start(host, dir, 1280, 720);
        try
        {
            engine.Scenes.LoadNow(PlayerMadeRoutes.EditorScene);
            new SceneObject("Probe").AddComponent<Probe>();
            Assert.Equal(0, host.Run(engine));
            Assert.NotNull(Probe.before);
            Assert.NotNull(Probe.after);
            Assert.Equal((CustomLevelLimits.PreviewWidth, CustomLevelLimits.PreviewHeight), CustomLevelValidator.PreviewSize(Probe.after));
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "preview-empty.png"), Convert.FromBase64String(Probe.before!));
            File.WriteAllBytes(Path.Combine(AppContext.BaseDirectory, "preview-block.png"), Convert.FromBase64String(Probe.after!));
            var (w, h, empty) = PngReader.Read(Convert.FromBase64String(Probe.before!));
            var (_, _, block) = PngReader.Read(Convert.FromBase64String(Probe.after!));

            // The picture's height spans twice the orthographic size: 200 pixels over a size of 10
            // would give 10 pixels per unit.
            float perUnit = h / (2f * CustomLevelData.BaseCameraOrthographicSize);
            int Px(float x) => (int)(w / 2f + x * perUnit);
            // World y grows upward and picture rows grow downward, hence the minus: y = -3 lands
            // below the middle.
            int Py(float y) => (int)(h / 2f - y * perUnit);
            // Pixels take four bytes each; the result sums the red, green and blue differences (0
            // to 765) and leaves the fourth byte out.
            int Diff(int x, int y) { int o = (y * w + x) * 4; return Math.Abs(empty[o] - block[o]) + Math.Abs(empty[o + 1] - block[o + 1]) + Math.Abs(empty[o + 2] - block[o + 2]); }
            // The block's middle is drawn where the block is, and nowhere else changed.
            Assert.True(Diff(Px(0), Py(-3)) > 20 || Diff(Px(0.3f), Py(-3.3f)) > 20, "the block does not show in the preview");
            Assert.Equal(0, Diff(Px(-10), Py(6)));
            // And the picture is of the level: the car and its goal stand out from the paper.
            int distinct = Enumerable.Range(0, w * h).Select(i => (empty[i * 4] << 16) | (empty[i * 4 + 1] << 8) | empty[i * 4 + 2]).Distinct().Count();
            Assert.True(distinct > 8, $"the empty level's picture has {distinct} colours");
        }
        finally
        {
            engine.Shutdown();
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
