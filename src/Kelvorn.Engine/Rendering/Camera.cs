using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.Rendering;

/// <summary>
/// An orthographic 2D camera at its object's position. OrthographicSize is half the view height in
/// world units; the width follows the viewport's aspect. Screen pixels start at the top-left.
/// </summary>
public sealed class Camera : Scene.Behaviour
{
    private float _orthographicSize = 5f;

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 0.0001f ? value : 0.0001f;
    }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras with higher depth win the main-camera choice.</summary>
    public float Depth { get; set; }

    /// <summary>Viewport size in pixels; the drawing backend sets it from the window each frame.</summary>
    public Vector2 ViewportSize { get; private set; } = new(1280, 720);

    public float Aspect => ViewportSize.Y <= 0 ? 1 : ViewportSize.X / ViewportSize.Y;

    /// <summary>Pixels per world unit at the current viewport.</summary>
    public float PixelsPerUnit => ViewportSize.Y / (2f * _orthographicSize);

    /// <summary>Size of the view in world units.</summary>
    public Vector2 WorldViewSize => new(2f * _orthographicSize * Aspect, 2f * _orthographicSize);

    /// <summary>The camera with the highest depth in the current host, or null.</summary>
    public static Camera? Main => EngineHost.HasCurrent ? RenderWorld.Of(EngineHost.Current).MainCamera : null;

    public void SetViewport(float width, float height)
    {
        if (width > 0 && height > 0) ViewportSize = new Vector2(width, height);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2((world.X - c.X) * ppu + ViewportSize.X * 0.5f, ViewportSize.Y * 0.5f - (world.Y - c.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2((screen.X - ViewportSize.X * 0.5f) / ppu + c.X, (ViewportSize.Y * 0.5f - screen.Y) / ppu + c.Y);
    }

    /// <summary>0..1 across the view, (0,0) bottom-left.</summary>
    public Vector2 WorldToViewport(Vector2 world)
    {
        var s = WorldToScreen(world);
        return new Vector2(s.X / ViewportSize.X, 1f - s.Y / ViewportSize.Y);
    }

    public Vector2 ViewportToWorld(Vector2 viewport) => ScreenToWorld(new Vector2(viewport.X * ViewportSize.X, (1f - viewport.Y) * ViewportSize.Y));

    /// <summary>World-space view rectangle: min corner and size.</summary>
    public (Vector2 Min, Vector2 Size) ViewBounds
    {
        get
        {
            var size = WorldViewSize;
            return (Transform.Position - size * 0.5f, size);
        }
    }

    protected internal override void OnEnable() => RenderWorld.Of(Host).AddCamera(this);

    protected internal override void OnDisable() => RenderWorld.Of(Host).RemoveCamera(this);
}
