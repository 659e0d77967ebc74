using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.UI;

/// <summary>A texture stretched over the element's rectangle, optionally showing only part of it.</summary>
public sealed class RawImage : Graphic
{
    private Texture? _texture;
    private UiRect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => _texture; set { if (_texture != value) { _texture = value; MarkChanged(); } } }

    /// <summary>The part of the texture shown, in 0..1 from the texture's lower left.</summary>
    public UiRect UvRect { get => _uvRect; set { if (_uvRect != value) { _uvRect = value; MarkChanged(); } } }

    public void Populate(UiMesh mesh, Color color)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        mesh.Texture = Texture;
        var u = UvRect;
        // Texture coordinates run from the top-left; the rectangle's lower-left maps to the uv rect's lower-left.
        mesh.AddQuad(r.Min, r.Max, new Vector2(u.X, 1 - u.Y), new Vector2(u.XMax, 1 - u.YMax), color, rt.LocalToWorld);
    }
}
