using System.Numerics;
using System.Runtime.CompilerServices;
using Penvale.Engine;
using Penvale.Engine.RaylibBackend;
using Penvale.Tests.Shared;
using Raylib_cs;
using Color = Penvale.Engine.Color;

namespace Penvale.Game.Tests.Scene;

/// <summary>The GPU copies of pictures a screen made and let go, in the real window.</summary>
public sealed class TextureMemoryWindowTests
{
    [Fact]
    public void Copies_of_textures_let_go_are_unloaded_and_a_texture_still_held_keeps_drawing() =>
        WindowProcess.Run(GetType(), nameof(LetGoInWindow));

    private static void LetGoInWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "textures");
        try
        {
            using var renderer = new RaylibRenderer();
            var kept = SolidTexture.Make(new Color(0.9f, 0.1f, 0.1f));
            Draw(renderer, kept);
            var handle = kept.BackendHandle;
            // A screen's worth of pictures made, drawn once and dropped, again and again (thumbnails while the
            // player pages through the online levels).
            for (int i = 0; i < 500; i++) DrawThrowaway(renderer, i);
            Assert.True(renderer.TexturesOnGpu < 200, $"{renderer.TexturesOnGpu} GPU copies held after 500 pictures let go");

            GC.Collect();
            GC.WaitForPendingFinalizers();
            renderer.ReleaseUnused();
            Assert.Equal(1, renderer.TexturesOnGpu);

            // The one still held was neither unloaded nor sent again, and still shows.
            Draw(renderer, kept);
            var image = Raylib.LoadImageFromScreen();
            try
            {
                var c = Raylib.GetImageColor(image, 20, 20);
                Assert.True(c.R > 200 && c.G < 60 && c.B < 60, $"the kept texture does not show: {c.R},{c.G},{c.B}");
            }
            finally { Raylib.UnloadImage(image); }
            Assert.Equal(1, renderer.TexturesOnGpu);
            Assert.Same(handle, kept.BackendHandle);
        }
        finally { Raylib.CloseWindow(); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DrawThrowaway(RaylibRenderer renderer, int i)
    {
        Draw(renderer, SolidTexture.Make(new Color(0.1f, 0.1f, (i % 10) / 10f)));
        if (i % 100 == 99) GC.Collect();
    }

    private static void Draw(RaylibRenderer renderer, Texture t)
    {
        Raylib.BeginDrawing();
        renderer.Clear(Color.White);
        renderer.DrawTextureQuad(t, new Rect(0, 0, 8, 8), new Vector2(0, 100), new Vector2(100, 100), new Vector2(100, 0), new Vector2(0, 0), Color.White);
        Raylib.EndDrawing();
    }
}
