/*
 * Changes one property of one graphic per case and checks that its Version differs afterwards,
 * then assigns the same value again and checks that Version stays put. A case name from Changes
 * drives two switches: its first word picks the graphic that goes on the scene object, and the
 * whole name picks the assignment. A new case therefore needs an entry in Changes and an arm in
 * the second switch, plus one in the first unless it concerns Image.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;

namespace Kelvorn.Engine.Tests.UI;

/// <summary>Renderers keep a graphic's geometry until its version moves: every property that changes the geometry must move it.</summary>
public class GraphicVersionTests
{
    private static readonly Sprite Sheet = Sprite.FromTexture(new Texture("version-sprite", 8, 8, new byte[8 * 8 * 4]), 1);

    public static TheoryData<string> Changes => new()
    {
        "image sprite", "image type", "preserve aspect", "fill method", "fill origin", "fill clockwise", "fill amount",
        "raw texture", "raw uv rect", "mesh", "mesh texture", "label text", "label size", "label bold", "label alignment", "label width",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeMovesTheVersionAndTheSameValueDoesNot(string change)
    {
        using var ui = new UiFixture();
        var rt = ui.AddAt("graphic", 10, 10, 100, 40);
        var image = new Image();
        var raw = new RawImage();
        var shape = new MeshGraphic();
        var label = new Label { Text = "kept" };
        // Names such as "fill amount" or "preserve aspect" fall through to the image; the graphics
        // that are not chosen stay unattached.
        Graphic graphic = change.Split(' ')[0] switch
        {
            "raw" => rt.SceneObject.AddComponent(raw),
            "mesh" => rt.SceneObject.AddComponent(shape),
            "label" => rt.SceneObject.AddComponent(label),
            _ => rt.SceneObject.AddComponent(image),
        };
        // Made once, outside the assignments, so the second act() hands over the same texture
        // instance and counts as no change.
        var texture = new Texture("version-texture", 4, 4, new byte[64]);
        Action act = change switch
        {
            "image sprite" => () => image.Sprite = Sheet,
            "image type" => () => image.Type = ImageType.Sliced,
            "preserve aspect" => () => image.PreserveAspect = true,
            "fill method" => () => image.FillMethod = FillMethod.Radial360,
            "fill origin" => () => image.FillOrigin = FillOrigin.Top,
            "fill clockwise" => () => image.FillClockwise = false,
            "fill amount" => () => image.FillAmount = 0.5f,
            "raw texture" => () => raw.Texture = texture,
            "raw uv rect" => () => raw.UvRect = new UiRect(0, 0, 0.5f, 0.5f),
            "mesh" => () => shape.SetMesh(new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY }, new Vector2[3], new[] { 0, 1, 2 }),
            "mesh texture" => () => shape.Texture = texture,
            "label text" => () => label.Text = "changed",
            "label size" => () => label.FontSize = 30,
            "label bold" => () => label.Bold = true,
            "label alignment" => () => label.Alignment = TextAnchor.MiddleCenter,
            "label width" => () => rt.SizeDelta = new Vector2(60, 40),
            _ => throw new ArgumentException(change),
        };
        // A label's version moves when its text is laid out again, which reading the layout does.
        int Read()
        {
            if (graphic is Label l) _ = l.Layout;
            return graphic.Version;
        }
        // Settles the first layout before the version is read, so that a move seen later comes
        // from act().
        ui.Layout();
        int before = Read();
        act();
        Assert.NotEqual(before, Read());

        // Setting the same value again changes nothing (a new mesh is always new).
        if (change == "mesh") return;
        // Read after the change was already read once, so a label's pending layout is behind it.
        int changed = Read();
        act();
        Assert.Equal(changed, Read());
    }
}
