/*
 * Turns a sprite or a plain colour into triangles in canvas space and reports the sprite's size to
 * layout. Populate picks one of three shapes: a single quad, nine quads cut at the sprite's
 * border, or a partial quad or triangle fan for fills. Property setters do not build geometry;
 * they raise the graphic's version when a value really changes, and Populate reads the current
 * state when called. The sprite and the type also mark layout dirty, because CalculateLayout
 * depends on both.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;

namespace Kelvorn.Engine.UI;

/// <summary>
/// A sprite (or plain colour) in the element's rectangle: stretched, nine-sliced by the sprite's border, or
/// filled part way horizontally, vertically or radially.
/// </summary>
public sealed class Image : Graphic, ILayoutSource
{
    private Sprite? _sprite;
    /// <summary>
    /// The setter keeps this between 0 and 1 and turns NaN into 0, because Math.Clamp would let NaN
    /// through.
    /// </summary>
    private float _fillAmount = 1f;
    private ImageType _type = ImageType.Simple;
    private bool _preserveAspect;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private FillOrigin _fillOrigin = FillOrigin.Left;
    private bool _fillClockwise = true;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; MarkChanged(); MarkLayoutDirty(); } } }

    public ImageType Type { get => _type; set { if (_type != value) { _type = value; MarkChanged(); MarkLayoutDirty(); } } }

    /// <summary>Keep the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }

    public FillMethod FillMethod { get => _fillMethod; set => Set(ref _fillMethod, value); }

    public FillOrigin FillOrigin { get => _fillOrigin; set => Set(ref _fillOrigin, value); }

    /// <summary>Radial fills sweep clockwise when true.</summary>
    public bool FillClockwise { get => _fillClockwise; set => Set(ref _fillClockwise, value); }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount { get => _fillAmount; set => Set(ref _fillAmount, Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1)); }

    /// <summary>
    /// For properties that alter the drawn shape but not the layout size. Assigning an equal value
    /// does nothing, so cached geometry stays valid.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        MarkChanged();
    }

    /// <summary>Sizes the element to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        RectTransform.SizeDelta = new Vector2(_sprite.Rect.Width, _sprite.Rect.Height);
    }

    public void CalculateLayout(int axis, ref float min, ref float preferred, ref float flexible)
    {
        // Without a sprite the incoming sizes are left as they are.
        if (_sprite == null) return;
        preferred = axis == 0 ? _sprite.Rect.Width : _sprite.Rect.Height;
        // A sliced image can shrink until only its borders remain, so their sum is the minimum.
        if (Type == ImageType.Sliced) min = axis == 0 ? _sprite.Border.X + _sprite.Border.Z : _sprite.Border.Y + _sprite.Border.W;
    }

    /// <summary>Appends the image's triangles in canvas space with the given vertex colour.</summary>
    public void Populate(UiMesh mesh, Color color)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToWorld;
        mesh.Texture = _sprite?.Texture;
        SpriteUv(out var uv0, out var uv1);
        // A sliced image without a border has nothing to cut and falls through to the single quad
        // below.
        if (Type == ImageType.Sliced && _sprite != null && _sprite.Border != Vector4.Zero)
        {
            AddSliced(mesh, r, uv0, uv1, color, m);
            return;
        }
        // A sliced image without a border can still get here, hence the type test. Math.Max guards
        // against a sprite of zero height.
        if (PreserveAspect && _sprite != null && Type != ImageType.Sliced) r = Fit(r, _sprite.Rect.Width / (float)Math.Max(1, _sprite.Rect.Height));
        if (Type != ImageType.Filled)
        {
            mesh.AddQuad(r.Min, r.Max, uv0, uv1, color, m);
            return;
        }
        // An empty fill adds no geometry, though the mesh's texture has already been set.
        if (_fillAmount <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Position and texture range are cut by the same fraction, so the picture is
                // cropped, not squeezed. A width of 200 at 0.25 draws 50 units with a quarter of
                // the sprite, taken from the side the fill starts at.
                float w = r.Width * _fillAmount, du = (uv1.X - uv0.X) * _fillAmount;
                if (FillOrigin == FillOrigin.Right)
                    mesh.AddQuad(new Vector2(r.XMax - w, r.Y), r.Max, new Vector2(uv1.X - du, uv0.Y), uv1, color, m);
                else
                    mesh.AddQuad(r.Min, new Vector2(r.X + w, r.YMax), uv0, new Vector2(uv0.X + du, uv1.Y), color, m);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * _fillAmount, dv = (uv1.Y - uv0.Y) * _fillAmount;
                if (FillOrigin == FillOrigin.Top)
                    mesh.AddQuad(new Vector2(r.X, r.YMax - h), r.Max, new Vector2(uv0.X, uv1.Y - dv), uv1, color, m);
                else
                    mesh.AddQuad(r.Min, new Vector2(r.XMax, r.Y + h), uv0, new Vector2(uv1.X, uv0.Y + dv), color, m);
                break;
            }
            default:
                AddRadial(mesh, r, uv0, uv1, color, m);
                break;
        }
    }

    private void SpriteUv(out Vector2 uv0, out Vector2 uv1)
    {
        // uv0 belongs to the rectangle's lower left corner and uv1 to its upper right. V runs the
        // other way from the rectangle's y, so uv0 has the larger v. A plain image uses the full
        // range in the same orientation.
        if (_sprite == null) { uv0 = new Vector2(0, 1); uv1 = new Vector2(1, 0); return; }
        var t = _sprite.Texture;
        var sr = _sprite.Rect;
        uv0 = new Vector2(sr.X / (float)t.Width, (sr.Y + sr.Height) / (float)t.Height);
        uv1 = new Vector2((sr.X + sr.Width) / (float)t.Width, sr.Y / (float)t.Height);
    }

    private static UiRect Fit(UiRect r, float aspect)
    {
        // A degenerate rectangle or aspect is returned unchanged, which avoids dividing by zero
        // below.
        if (aspect <= 0 || r.Height <= 0) return r;
        float ra = r.Width / r.Height;
        // The rectangle is too wide, so its width is cut and centred: 200 by 100 with aspect 1
        // becomes 100 by 100, moved right by 50. The lines below do the same for the height when
        // it is too narrow.
        if (ra > aspect) { float w = r.Height * aspect; return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height); }
        float h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private void AddSliced(UiMesh mesh, UiRect r, Vector2 uv0, Vector2 uv1, Color color, in Matrix3x2 m)
    {
        var s = _sprite!;
        var b = s.Border; // left, bottom, right, top in pixels
        float tw = s.Texture.Width, th = s.Texture.Height;
        float left = b.X, right = b.Z, bottom = b.Y, top = b.W;
        // Borders shrink together when the rectangle is smaller than they are.
        if (left + right > r.Width && left + right > 0) { float k = r.Width / (left + right); left *= k; right *= k; }
        // Borders of 20 and 20 in a height of 10 scale by 0.25 to 5 and 5, leaving the middle row
        // with no height instead of letting the borders cross.
        if (bottom + top > r.Height && bottom + top > 0) { float k = r.Height / (bottom + top); bottom *= k; top *= k; }
        Span<float> xs = stackalloc float[] { r.X, r.X + left, r.XMax - right, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bottom, r.YMax - top, r.YMax };
        // Texture cuts use the sprite's full border even when the drawn border was shrunk, so a
        // small corner shows the whole corner art scaled down.
        Span<float> us = stackalloc float[] { uv0.X, uv0.X + b.X / tw, uv1.X - b.Z / tw, uv1.X };
        // V falls as y rises, so the bottom border is subtracted and the top border is added.
        Span<float> vs = stackalloc float[] { uv0.Y, uv0.Y - b.Y / th, uv1.Y + b.W / th, uv1.Y };
        // Corners keep their border size, edges stretch along one axis and the centre along both.
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
                mesh.AddQuad(new Vector2(xs[xi], ys[yi]), new Vector2(xs[xi + 1], ys[yi + 1]),
                    new Vector2(us[xi], vs[yi]), new Vector2(us[xi + 1], vs[yi + 1]), color, m);
    }

    private void AddRadial(UiMesh mesh, UiRect r, Vector2 uv0, Vector2 uv1, Color color, in Matrix3x2 m)
    {
        // Angles run counterclockwise from the right edge's middle, with y pointing up; the
        // default case is the bottom edge.
        float start = FillOrigin switch { FillOrigin.Right => 0, FillOrigin.Top => 90, FillOrigin.Left => 180, _ => 270 };
        float sweep = 360f * _fillAmount * (FillClockwise ? -1 : 1);
        var center = Vertex(r, uv0, uv1, Vector2.Zero, color, m);
        float end = start + sweep;
        float prevAngle = start;
        var prev = Vertex(r, uv0, uv1, Square(start), color, m);
        // Walk the corners (at 45 + 90k degrees) between the start and end angles.
        float dir = MathF.Sign(sweep);
        // Finds the first corner strictly past the start in the sweep direction. From 90 degrees
        // this is 135 going counterclockwise and 45 going clockwise.
        float corner = dir > 0 ? MathF.Floor((start - 45) / 90) * 90 + 45 + 90 : MathF.Ceiling((start - 45) / 90) * 90 + 45 - 90;
        // A clockwise quarter from the top runs from 90 to 0: corner 45 gives one triangle, the
        // next corner, -45, lies past the end, and the closing triangle reaches 0. Without
        // stopping at corners, a triangle would cut straight across them.
        while (dir > 0 ? corner < end : corner > end)
        {
            if (corner != prevAngle)
            {
                var v = Vertex(r, uv0, uv1, Square(corner), color, m);
                mesh.AddTriangle(center, prev, v);
                prev = v;
                prevAngle = corner;
            }
            corner += 90 * dir;
        }
        mesh.AddTriangle(center, prev, Vertex(r, uv0, uv1, Square(end), color, m));
    }

    /// <summary>The point on the square [-1,1]² in the direction of the angle (degrees).</summary>
    private static Vector2 Square(float degrees)
    {
        // Dividing by the larger component pushes the unit vector out to the square's edge: 45
        // degrees gives (1, 1) and 30 degrees about (1, 0.577). Sine and cosine are never both
        // zero, so the divisor is positive.
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        float k = 1f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(c * k, s * k);
    }

    private static UiVertex Vertex(UiRect r, Vector2 uv0, Vector2 uv1, Vector2 square, Color color, in Matrix3x2 m)
    {
        // Maps -1..1 to 0..1 and uses the same fractions for position and texture, so the picture
        // is not distorted. Since the square is stretched onto the rectangle, 45 degrees meets its
        // corner whatever its proportions, which the corner walk in AddRadial relies on.
        var f = (square + Vector2.One) * 0.5f;
        var local = new Vector2(r.X + r.Width * f.X, r.Y + r.Height * f.Y);
        var uv = new Vector2(uv0.X + (uv1.X - uv0.X) * f.X, uv0.Y + (uv1.Y - uv0.Y) * f.Y);
        return new UiVertex(Vector2.Transform(local, m), uv, color);
    }
}
