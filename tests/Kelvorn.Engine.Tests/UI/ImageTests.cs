/*
 * Checks the triangles an Image produces for filled and sliced sprites, and how graphics share or
 * copy a material. The geometry tests put an image on a rectangle of known size, call Populate
 * directly on an empty UiMesh and measure the result, so they need no layout pass or drawing. Area
 * sums the triangles, which lets a fill be checked by how much it covers without fixing how it is
 * cut up.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// Adds up half the absolute cross product of two edges per triangle, so winding does not
    /// matter but overlapping triangles would count twice.
    /// </summary>
    private static float Area(UiMesh mesh)
    {
        float area = 0;
        var v = mesh.Vertices;
        // Vertices come as a plain triangle list, three in a row per triangle, with no index list.
        for (int i = 0; i < v.Count; i += 3)
        {
            var a = v[i].Position; var b = v[i + 1].Position; var c = v[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.6f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.125f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.3f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.75f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, 1f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Right, 0f)]
    public void FilledImagesCoverTheirShareOfTheRectangle(FillMethod method, FillOrigin origin, float amount)
    {
        using var ui = new UiFixture();
        var rt = ui.AddAt("bar", 100, 100, 100, 100);
        var image = rt.SceneObject.AddComponent(new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = amount });
        var mesh = new UiMesh();
        image.Populate(mesh, Color.White);
        // Radial sweeps on a square cut equal areas per equal angle only at multiples of 45 degrees.
        float expected = 10000 * amount;
        // 0.3 of a turn is 108 degrees: two octants of 1250 each (2500) plus 18 degrees of a
        // third, 1250 * tan 18 = about 406. That makes about 2906, not the 3000 a plain share
        // would give.
        if (method == FillMethod.Radial360 && amount == 0.3f)
            expected = 5000 * 0.25f * 2 + 0.5f * 50 * 50 * MathF.Tan(18 * MathF.PI / 180); // two octants and part of a third
        // Compared to whole units, which absorbs the float error of the trigonometry.
        Assert.Equal(expected, Area(mesh), 0);
        // Fills reach the border, so Contains has to accept points lying exactly on the edge.
        foreach (var vtx in mesh.Vertices) Assert.True(rt.WorldRect.Contains(vtx.Position), $"{vtx.Position} is outside");
    }

    [Fact]
    public void RadialFillStartsAtItsOriginAndSweepsClockwise()
    {
        using var ui = new UiFixture();
        var rt = ui.AddAt("dial", 0, 0, 100, 100);
        var image = rt.SceneObject.AddComponent(new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top, FillAmount = 0.25f });
        var mesh = new UiMesh();
        image.Populate(mesh, Color.White);
        // A quarter clockwise from the top covers the upper-right quadrant only.
        foreach (var v in mesh.Vertices) Assert.True(v.Position.X >= 50 - 1e-3 && v.Position.Y >= 50 - 1e-3, $"{v.Position}");
    }

    [Fact]
    public void SlicedImagesKeepBordersAndNativeSizeComesFromTheSprite()
    {
        using var ui = new UiFixture();
        var texture = new Texture("panel", 30, 30);
        // The 30 x 30 sprite has 10 on each side as border, leaving a 10 x 10 middle to stretch.
        var sprite = new Sprite("panel", texture, new RectI(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100, new Vector4(10, 10, 10, 10));
        var rt = ui.AddAt("panel", 0, 0, 300, 90);
        var image = rt.SceneObject.AddComponent(new Image { Sprite = sprite, Type = ImageType.Sliced });
        var mesh = new UiMesh();
        image.Populate(mesh, Color.White);
        // Three columns by three rows of pieces, each two triangles of three vertices.
        Assert.Equal(9 * 6, mesh.Vertices.Count);
        // The lower-left corner piece stays 10 x 10 and samples the sprite's first third.
        var corner = mesh.Vertices.Take(6).ToArray();
        Assert.Equal(new Vector2(10, 10), new Vector2(corner.Max(v => v.Position.X), corner.Max(v => v.Position.Y)));
        Assert.Equal(1f / 3, corner.Max(v => v.Uv.X), 4);
        // 300 x 90 is 27000, and divided by the width gives 90: the nine pieces together fill the
        // rectangle.
        Assert.Equal(90, Area(mesh) / 300, 3);

        image.SetNativeSize();
        Assert.Equal(new Vector2(30, 30), rt.Size);
    }

    [Fact]
    public void ImagesShareAMaterialUntilOneAsksForItsOwnCopy()
    {
        using var ui = new UiFixture();
        var shared = new Material(ToneMaskShader.Source, "shared");
        shared.SetColor("_C0", Color.Red);
        var a = ui.AddAt("a", 0, 0, 10, 10).SceneObject.AddComponent<Image>();
        var b = ui.AddAt("b", 0, 0, 10, 10).SceneObject.AddComponent<RawImage>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material is what makes the copy, so the blue goes to this image's copy and the
        // shared one stays red.
        a.Material!.SetColor("_C0", Color.Blue);
        Assert.True(a.HasOwnMaterial);
        Assert.False(b.HasOwnMaterial);
        Assert.Equal(Color.Red, shared.GetColor("_C0"));
        Assert.Equal(Color.Blue, a.SharedMaterial!.GetColor("_C0"));
        // The copy has its own colours but points at the same shader object.
        Assert.Same(shared.Shader, a.SharedMaterial.Shader);
        Assert.Same(shared, b.SharedMaterial);

        // Setting the shared material again drops the copy; setting Material makes it this image's own.
        a.SharedMaterial = shared;
        Assert.Same(shared, a.SharedMaterial);
        var own = new Material((ShaderSource?)null, "own");
        b.Material = own;
        Assert.Same(own, b.SharedMaterial);
        // Reading Material after assigning it returns that very instance; no further copy is made.
        Assert.Same(own, b.Material);
    }
}
