/*
 * Keeps its own copy of a triangle list in local space and turns it into world-space vertices
 * whenever Populate runs. SetMesh checks and stores the data, so Populate can index it without
 * checks of its own.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.UI;

/// <summary>A graphic drawing triangles its owner gives in the element's local space, around the rectangle's pivot.</summary>
public sealed class MeshGraphic : Graphic
{
    private readonly List<(Vector2 Position, Vector2 Uv)> _vertices = new();
    private readonly List<int> _triangles = new();

    private Texture? _texture;

    public Texture? Texture { get => _texture; set { if (_texture != value) { _texture = value; MarkChanged(); } } }

    public IReadOnlyList<(Vector2 Position, Vector2 Uv)> Vertices => _vertices;

    public IReadOnlyList<int> Triangles => _triangles;

    /// <summary>Replaces the mesh: vertices, their texture points, and three vertex indices per triangle.</summary>
    public void SetMesh(IReadOnlyList<Vector2> positions, IReadOnlyList<Vector2> uvs, IReadOnlyList<int> triangles)
    {
        // All checks come before the lists are cleared, so a rejected mesh leaves the previous one
        // in place.
        if (positions.Count != uvs.Count) throw new ArgumentException("Each vertex needs one texture point.");
        if (triangles.Count % 3 != 0) throw new ArgumentException("Triangles come in threes.");
        // The unsigned cast catches negatives with one comparison: -1 becomes 4294967295, which is
        // past any count.
        foreach (int i in triangles)
            if ((uint)i >= (uint)positions.Count) throw new ArgumentOutOfRangeException(nameof(triangles), "A triangle names a vertex that is not there.");
        _vertices.Clear();
        for (int i = 0; i < positions.Count; i++) _vertices.Add((positions[i], uvs[i]));
        _triangles.Clear();
        _triangles.AddRange(triangles);
        MarkChanged();
    }

    public void Populate(UiMesh mesh, Color color)
    {
        // Read on each call, so a moved element needs no new SetMesh.
        var m = RectTransform.LocalToWorld;
        mesh.Texture = Texture;
        // Six indices give two triangles, starting at 0 and 3; an empty list adds none.
        for (int i = 0; i + 2 < _triangles.Count; i += 3)
            mesh.AddTriangle(Vertex(_triangles[i], m, color), Vertex(_triangles[i + 1], m, color), Vertex(_triangles[i + 2], m, color));
    }

    /// <summary>
    /// Only the position is transformed; the texture point passes through, and all vertices share
    /// one colour.
    /// </summary>
    private UiVertex Vertex(int i, in Matrix3x2 m, Color color) => new(Vector2.Transform(_vertices[i].Position, m), _vertices[i].Uv, color);
}
