/*
 * Lays its picture out from the current window size on every draw, so a resize needs no separate
 * handling.
 */
using System.Numerics;
using Kelvorn.Engine.Hosting;
using Kelvorn.Engine.Raylib.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Kelvorn.Desktop;

/// <summary>The title screen shown while nothing else draws: the game's name and version over a gradient.</summary>
public sealed class StartScreen(FontLibrary fonts, string version) : IEngineSystem
{
    public int Order => 1000;

    public void Draw()
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        DrawRectangleGradientV(0, 0, w, h, new Raylib_cs.Color(24, 28, 52, 255), new Raylib_cs.Color(70, 24, 40, 255));
        // A seventh of the height but at least 32: 720 gives about 102.9, drawn with the font
        // rasterised at 102.
        float titleSize = MathF.Max(32, h / 7f);
        var title = fonts.Get((int)titleSize);
        DrawCentred(title, "Kelvorn", new Vector2(w / 2f, h * 0.42f), titleSize, new Raylib_cs.Color(250, 214, 96, 255));
        DrawTextEx(fonts.Get(14), $"v{version}", new Vector2(10, h - 22), 14, 1, new Raylib_cs.Color(180, 180, 190, 255));
    }

    private static void DrawCentred(Font font, string text, Vector2 centre, float size, Raylib_cs.Color colour)
    {
        // Size and spacing must match the draw below, or half the measurement would miss the
        // centre.
        var measured = MeasureTextEx(font, text, size, 1);
        DrawTextEx(font, text, centre - measured / 2, size, 1, colour);
    }
}
