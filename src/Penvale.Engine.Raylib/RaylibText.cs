using System.Numerics;
using Raylib_cs;

namespace Penvale.Engine.RaylibBackend;

/// <summary>Text drawing for the raylib renderer (default font for now; CJK font loading comes with the UI work).</summary>
internal static class RaylibText
{
    public static void Draw(Penvale.Engine.Font? font, string text, Vector2 position, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, position, size, size / 10f, color);

    public static Vector2 Measure(Penvale.Engine.Font? font, string text, float size) =>
        Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, size / 10f);
}
