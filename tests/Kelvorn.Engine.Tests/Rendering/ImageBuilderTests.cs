/*
 * Checks the images that are drawn in code: which pixels a shape fills, how tone codes are stored
 * as bytes, and how an atlas packs several images. Shapes are drawn on a 5×5 image and compared as
 * text, while the other tests read the finished texture's RGBA bytes directly.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Engine.Tests.Rendering;

public sealed class ImageBuilderTests
{
    private static readonly Color Ink = Color.FromBytes(10, 20, 30);

    /// <summary>
    /// Turns the image into rows of '#' and '.', judging by alpha alone, so a pixel of the wrong
    /// colour still counts as filled.
    /// </summary>
    private static string Picture(ImageBuilder img)
    {
        var rows = new List<string>();
        for (int y = 0; y < img.Height; y++)
        {
            var row = new char[img.Width];
            for (int x = 0; x < img.Width; x++) row[x] = img.GetPixel(x, y).A8 == 0 ? '.' : '#';
            rows.Add(new string(row));
        }
        return string.Join("\n", rows);
    }

    /// <summary>
    /// A pixel's centre lies at +0.5, and it decides. In the triangle, pixel (3, 0) has 3.5 + 0.5 =
    /// 4, inside x + y = 5, while (4, 0) lies exactly on that edge and stays empty. In the circle,
    /// (0, 2) is exactly 2 from the centre and is filled.
    /// </summary>
    public static TheoryData<string, Action<ImageBuilder>, string> Shapes => new()
    {
        { "rect clipped at the edge", i => i.FillRect(3, -1, 4, 2, Ink), "...##\n.....\n.....\n.....\n....." },
        { "circle", i => i.FillCircle(2.5f, 2.5f, 2f, Ink), "..#..\n.###.\n#####\n.###.\n..#.." },
        { "ellipse", i => i.FillEllipse(2.5f, 2.5f, 2.5f, 1f, Ink), ".....\n..#..\n#####\n..#..\n....." },
        { "triangle", i => i.FillPolygon(new Vector2[] { new(0, 0), new(5, 0), new(0, 5) }, Ink), "####.\n###..\n##...\n#....\n....." },
        { "line", i => i.DrawLine(new(0.5f, 0.5f), new(4.5f, 4.5f), 1, Ink), "#....\n.#...\n..#..\n...#.\n....#" },
        { "thick line", i => i.DrawLine(new(0.5f, 2.5f), new(4.5f, 2.5f), 3, Ink), ".....\n#####\n#####\n#####\n....." },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void FillsThePixelsWhoseCentresAreInside(string name, Action<ImageBuilder> draw, string expected)
    {
        var img = new ImageBuilder(5, 5);
        draw(img);
        Assert.True(expected == Picture(img), $"{name}:\n{Picture(img)}");
    }

    [Fact]
    public void ToneCodesSurviveExactlyAndTexturesUsePointFiltering()
    {
        var img = new ImageBuilder(3, 1).SetPixel(0, 0, ToneMask.Code(0)).SetPixel(1, 0, ToneMask.Code(7, 0.5f)).SetPixel(2, 0, ToneMask.Code(15, 1, 0.25f));
        var tex = img.ToTexture("mask");
        Assert.True(tex.PointFilter);
        var p = tex.Pixels!;
        // Red holds slot × 16 + 8, so slot 7 gives 120; the second argument goes to green (0.5
        // gives 128) and the third to alpha (0.25 gives 64). The middle of each 16-wide band still
        // decodes to its slot.
        Assert.Equal(new byte[] { 8, 255, 0, 255, 120, 128, 0, 255, 248, 255, 0, 64 }, p);
        Assert.Equal(new[] { 0, 7, 15 }, new[] { ToneMask.SlotOf(p[0]), ToneMask.SlotOf(p[4]), ToneMask.SlotOf(p[8]) });
        // Slots run from 0 to 15; 16 × 16 + 8 = 264 would no longer fit in a byte.
        Assert.Throws<ArgumentOutOfRangeException>(() => ToneMask.Code(16));
    }

    [Fact]
    public void AtlasPacksImagesApartAndKeepsEachPicture()
    {
        // The images are 6, 7, 8 and 9 wide, 30 together, so a width of 20 forces more than one
        // row.
        var atlas = new SpriteAtlasBuilder { MaxWidth = 20 };
        var colors = new[] { Color.Red, Color.Green, Color.Blue, Color.White };
        for (int i = 0; i < 4; i++) atlas.Add("s" + i, new ImageBuilder(6 + i, 4 + i).Clear(colors[i]), pixelsPerUnit: 16);
        var (texture, sprites) = atlas.Build("atlas");
        Assert.True(texture.PointFilter);
        var rects = sprites.Values.Select(s => s.Rect).ToArray();
        foreach (var a in rects)
        {
            // One free pixel is required at the left and top; at the right and bottom a rectangle
            // may reach the texture's edge.
            Assert.True(a.X >= 1 && a.Y >= 1 && a.X + a.Width < texture.Width + 1 && a.Y + a.Height < texture.Height + 1);
            foreach (var b in rects)
            {
                // The four sizes differ, so equal rectangles can only be the same sprite.
                if (a == b) continue;
                // Strict comparison demands a gap: a sprite at X 1 with width 6 ends at 7, so a
                // neighbour beside it must start at 8 or later.
                bool apart = a.X + a.Width < b.X || b.X + b.Width < a.X || a.Y + a.Height < b.Y || b.Y + b.Height < a.Y;
                Assert.True(apart, $"{a} and {b} touch");
            }
        }
        for (int i = 0; i < 4; i++)
        {
            var s = sprites["s" + i];
            // Byte index of the sprite's bottom-right pixel, at four bytes a pixel; a picture that
            // was shifted or cut short would miss its colour there.
            int idx = ((s.Rect.Y + s.Rect.Height - 1) * texture.Width + s.Rect.X + s.Rect.Width - 1) * 4;
            Assert.Equal(colors[i].R8, texture.Pixels![idx]);
            Assert.Equal(colors[i].B8, texture.Pixels![idx + 2]);
            Assert.Equal(16, s.PixelsPerUnit);
        }
    }
}
