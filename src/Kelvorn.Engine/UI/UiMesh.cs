using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.UI;

/// <summary>Triangles for one texture (every three vertices make one); reused between draws.</summary>
public sealed class UiMesh
{
    private readonly List<UiVertex> _vertices = new();

    public IReadOnlyList<UiVertex> Vertices => _vertices;

    /// <summary>The texture the triangles sample; null for plain colour.</summary>
    public Texture? Texture { get; set; }

    public void Clear()
    {
        _vertices.Clear();
        Texture = null;
    }

    public void AddTriangle(in UiVertex a, in UiVertex b, in UiVertex c)
    {
        _vertices.Add(a);
        _vertices.Add(b);
        _vertices.Add(c);
    }

    /// <summary>A quad from local corners through a matrix; uv0 is the lower-left texture point, uv1 the upper-right.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Color color, in Matrix3x2 toCanvas)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        var bl = new UiVertex(Vector2.Transform(min, toCanvas), uv0, color);
        var tl = new UiVertex(Vector2.Transform(new Vector2(min.X, max.Y), toCanvas), new Vector2(uv0.X, uv1.Y), color);
        var tr = new UiVertex(Vector2.Transform(max, toCanvas), uv1, color);
        var br = new UiVertex(Vector2.Transform(new Vector2(max.X, min.Y), toCanvas), new Vector2(uv1.X, uv0.Y), color);
        AddTriangle(bl, tl, tr);
        AddTriangle(bl, tr, br);
    }
}
