using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Rendering;
using Rl = Raylib_cs;
using Color = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Bench.Common;

/// <summary>
/// A baseline for a scene's sprites: one frame of the engine's draw list, recorded once, then drawn
/// each frame by a plain raylib loop of DrawTexturePro calls (default shader: painted sprites show
/// their mask plainly). Lines and quads are left out.
/// </summary>
public sealed class PlainSprites : IDrawSink
{
    private readonly List<(Rl.Texture2D Texture, Rl.Rectangle Source, Rl.Rectangle Dest, Vector2 Origin, float Rotation, Rl.Color Tint)> _sprites = new();
    private Camera _camera = null!;
    private Vector2 _half;
    private float _ppu;

    public int Count => _sprites.Count;

    /// <summary>The sprites' areas on the screen, in pixels (each cut to the screen).</summary>
    public double Area
    {
        get
        {
            double w = Rl.Raylib.GetScreenWidth(), h = Rl.Raylib.GetScreenHeight(), area = 0;
            foreach (var s in _sprites)
            {
                // An upright box around the turned one is close enough for these mostly upright sprites.
                double x0 = s.Dest.X - s.Origin.X, y0 = s.Dest.Y - s.Origin.Y;
                double cw = Math.Max(0, Math.Min(x0 + s.Dest.Width, w) - Math.Max(x0, 0)), ch = Math.Max(0, Math.Min(y0 + s.Dest.Height, h) - Math.Max(y0, 0));
                area += cw * ch;
            }
            return area;
        }
    }

    /// <summary>Records the host's draw list as its main camera sees it in a 1280×720 window.</summary>
    public static PlainSprites Record(EngineHost host)
    {
        var plain = new PlainSprites();
        var world = RenderWorld.Of(host);
        plain._camera = world.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        plain._camera.SetViewport(1280, 720);
        plain._half = new Vector2(640, 360);
        plain._ppu = plain._camera.PixelsPerUnit;
        world.Submit(plain);
        return plain;
    }

    public void Draw()
    {
        Rl.Raylib.ClearBackground(new Rl.Color(49, 77, 121, 255));
        foreach (var s in _sprites) Rl.Raylib.DrawTexturePro(s.Texture, s.Source, s.Dest, s.Origin, s.Rotation, s.Tint);
    }

    public void DrawSprite(Sprite sprite, in Matrix3x2 world, Color color, bool flipX, bool flipY, Material? material)
    {
        if (!RaylibTextures.TryGet(sprite.Texture, out var texture)) return;
        var r = sprite.Rect;
        var scale = new Vector2(new Vector2(world.M11, world.M12).Length(), new Vector2(world.M21, world.M22).Length());
        float w = r.Width / sprite.PixelsPerUnit * scale.X * _ppu, h = r.Height / sprite.PixelsPerUnit * scale.Y * _ppu;
        var at = world.Translation - _camera.Transform.Position;
        var dest = new Rl.Rectangle(_half.X + at.X * _ppu, _half.Y - at.Y * _ppu, w, h);
        // The pivot is measured from the bottom left in world space, from the top left on screen.
        var origin = new Vector2(sprite.Pivot.X * w, (1 - sprite.Pivot.Y) * h);
        var source = new Rl.Rectangle(r.X, r.Y, flipX ? -r.Width : r.Width, flipY ? -r.Height : r.Height);
        float rotation = -MathF.Atan2(world.M12, world.M11) * 180f / MathF.PI;
        _sprites.Add((texture, source, dest, origin, rotation, new Rl.Color(color.R8, color.G8, color.B8, color.A8)));
    }

    public void DrawQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color, Material? material) { }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, bool loop, Material? material) { }
}
