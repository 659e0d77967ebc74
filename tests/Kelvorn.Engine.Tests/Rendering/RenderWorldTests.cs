/*
 * Checks what RenderWorld draws and in which order, for sprites, lines, trails and text. Tests
 * build scene objects under a host of their own, step it so that changes and queued destruction
 * take effect, then either read the names in DrawList or submit into a RecordingSink. Submitting
 * does not step the host, and this lets a test look at the state between a request and the frame
 * that carries it out.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Rendering;

public sealed class RenderWorldTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });
    /// <summary>
    /// 4 × 4 pixels at four bytes each need the 64 bytes.
    /// </summary>
    private readonly Sprite _sprite = Sprite.FromTexture(new Texture("t", 4, 4, new byte[64]));

    public void Dispose() => _host.Dispose();

    private SpriteRenderer Make(string name, int layer, int order)
    {
        var r = new SceneObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = _sprite;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Steps one frame before reading the list, so callers can change renderers and call this
    /// directly, without a step of their own.
    /// </summary>
    private string DrawnNames()
    {
        _host.Step(1f / 60);
        return string.Join(",", RenderWorld.Of(_host).DrawList.Select(r => r.Name));
    }

    // Each entry: name:layer:order, created in the order written.
    [Theory]
    [InlineData("a:0:0,b:0:0,c:0:0", "a,b,c")]
    [InlineData("a:0:5,b:0:-1,c:0:2", "b,c,a")]
    [InlineData("a:2:-100,b:0:100,c:1:0", "b,c,a")]
    [InlineData("a:1:3,b:0:9,c:1:3,d:-1:0,e:1:2", "d,b,e,a,c")]
    [InlineData("a:-2147483648:5,b:2147483647:-2147483648,c:0:2147483647,d:0:-2147483648,e:-1:2147483647", "a,e,d,c,b")]
    public void DrawsByLayerThenOrderThenCreation(string renderers, string expected)
    {
        foreach (var spec in renderers.Split(','))
        {
            var p = spec.Split(':');
            // Creation order matters only for ties: in the fourth case a and c are both at layer
            // 1, order 3, and a comes first because it was made first.
            Make(p[0], int.Parse(p[1]), int.Parse(p[2]));
        }
        // The case with the int limits fails if keys are compared by subtraction, since
        // -2147483648 - 2147483647 overflows and changes sign.
        Assert.Equal(expected, DrawnNames());
    }

    [Fact]
    public void LeavesOutWhatCannotBeSeenAndFollowsOrderChanges()
    {
        var a = Make("a", 0, 0);
        var b = Make("b", 0, 1);
        var c = Make("c", 0, 2);
        var d = Make("d", 0, 3);
        // Three separate ways to hide a renderer: component disabled, object inactive, fully
        // transparent.
        b.Enabled = false;
        c.SceneObject.SetActive(false);
        d.Alpha = 0;
        Assert.Equal("a", DrawnNames());

        b.Enabled = true;
        c.SceneObject.SetActive(true);
        // Moves a from first to last, behind c at order 2, so the list has to be sorted again
        // after it was already drawn once. Sprite d keeps alpha 0 and stays out.
        a.SortingOrder = 10;
        Assert.Equal("b,c,a", DrawnNames());

        SceneObject.Destroy(b.SceneObject);
        Assert.Equal("c,a", DrawnNames());
    }

    // Drawing can come between a destroy request and the destroy queue (a behaviour drawing in between);
    // what was asked to go is not drawn then, and the rest are.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhatIsAskedToGoIsNotSubmittedBeforeTheDestroyQueueRuns(bool wholeObject)
    {
        Make("a", 0, 0);
        var b = Make("b", 0, 1);
        Make("c", 0, 2);
        // The first frame puts all three into the world, so that b is a renderer already being
        // drawn when it is asked to go.
        _host.Step(1f / 60);
        if (wholeObject) SceneObject.Destroy(b.SceneObject);
        else SceneObject.Destroy(b);
        var sink = new RecordingSink();
        // No step since the request, so b still waits in the destroy queue and must be left out on
        // the strength of the request alone.
        RenderWorld.Of(_host).Submit(sink);
        Assert.Equal(2, sink.Sprites.Count);

        // Now the queue has run; the count must stay at two, with neither b coming back nor a
        // neighbour lost.
        _host.Step(1f / 60);
        sink = new RecordingSink();
        RenderWorld.Of(_host).Submit(sink);
        Assert.Equal(2, sink.Sprites.Count);
    }

    [Fact]
    public void NamedSortingLayersSortByTheirValues()
    {
        // Define is static, not tied to this host, so the names carry a prefix to keep them apart
        // from plain layer names.
        SortingLayers.Define("WorldTests.Back", -10);
        SortingLayers.Define("WorldTests.Front", 10);
        Make("front", 0, 0).SortingLayerName = "WorldTests.Front";
        Make("back", 0, 0).SortingLayerName = "WorldTests.Back";
        Make("default", 0, 0);
        // Starts at layer 5 to show that an undefined name resets the layer to 0 and does not
        // leave the old value. It then ties with default, which was made earlier and so comes
        // first.
        var unknown = Make("unknown", 5, 0);
        unknown.SortingLayerName = "WorldTests.Missing";
        Assert.Equal(0, unknown.SortingLayer);
        Assert.Equal("back,default,unknown,front", DrawnNames());
    }

    [Fact]
    public void SpriteIsSubmittedAtItsWorldTransform()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector2(10, 0);
        var r = Make("child", 0, 0);
        r.Transform.SetParent(parent.Transform, false);
        r.Transform.LocalPosition = new Vector2(1, 2);
        r.Color = Color.Red;
        _host.Step(1f / 60);
        var sink = new RecordingSink();
        RenderWorld.Of(_host).Submit(sink);
        var (sprite, world, color) = Assert.Single(sink.Sprites);
        Assert.Same(_sprite, sprite);
        // The parent's (10, 0) plus the local (1, 2): the sink gets the world matrix, not the
        // local one.
        Assert.Equal(new Vector2(11, 2), world.Translation);
        Assert.Equal(Color.Red, color);
    }

    [Fact]
    public void MaterialCopyIsPerRendererAndSharedMaterialIsNot()
    {
        var shared = new Material(null, "shared");
        shared.SetColor("_Tint", Color.Red);
        var a = Make("a", 0, 0);
        var b = Make("b", 0, 0);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives this renderer its own copy, and from then on its SharedMaterial
        // returns that copy too. Use SharedMaterial for reading if the sharing must last.
        a.Material!.SetColor("_Tint", Color.Blue);
        Assert.True(a.HasOwnMaterial);
        Assert.Equal(Color.Red, shared.GetColor("_Tint"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Blue, a.SharedMaterial!.GetColor("_Tint"));

        // A later change to the shared material reaches b, which still points to it, but not a's
        // copy, where the unset value reads as 0.
        shared.SetFloat("_Glow", 2);
        Assert.Equal(2, b.SharedMaterial!.GetFloat("_Glow"));
        Assert.Equal(0, a.SharedMaterial!.GetFloat("_Glow"));
    }

    [Fact]
    public void LineAndTrailSubmitTheirPoints()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        // In local space the transform's (0, 5) is added to each point on submission; in world
        // space the points would stay as given.
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector2(0, 5);
        line.SetPositions(new[] { Vector2.Zero, new Vector2(1, 0), new Vector2(1, 1) });

        var mover = new SceneObject("mover");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Time = 0.1f;
        trail.MinVertexDistance = 0.01f;
        // Each move of 1 unit is far above the minimum distance, so each frame lays a point, and
        // 0.06 s in total is too short for any to expire.
        for (int i = 0; i < 3; i++)
        {
            mover.Transform.Position = new Vector2(i, 0);
            _host.Step(0.02f);
        }
        Assert.Equal(3, trail.PointCount);
        var sink = new RecordingSink();
        RenderWorld.Of(_host).Submit(sink);
        Assert.Equal(new[] { new Vector2(0, 5), new Vector2(1, 5), new Vector2(1, 6) }, sink.Lines[0]);
        // The newest trail point comes last, at the mover's current place.
        Assert.Equal(new Vector2(2, 0), sink.Lines[1][^1]);

        // Standing still lays no points and the old ones expire after Time.
        for (int i = 0; i < 6; i++) _host.Step(0.02f);
        // Six frames are 0.12 s, longer than the 0.1 s lifetime, yet an emitting trail keeps one
        // point.
        Assert.Equal(1, trail.PointCount);
        trail.Emitting = false;
        for (int i = 0; i < 6; i++) _host.Step(0.02f);
        // Once emission is off, that last point expires as well.
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void WorldTextSortsWithSpritesAndKeepsItsMarkupSizes()
    {
        Make("under", 0, 1);
        Make("over", 0, 9);
        var text = new SceneObject("label").AddComponent<TextRenderer>();
        // Between the sprites at 1 and 9, so text and sprites must share one sorted list for Order
        // to come out right.
        text.SortingOrder = 5;
        text.FontSize = 3;
        text.Text = "+40<size=2.25>XP</size>";
        text.Transform.Position = new Vector2(2, 1);
        var top = Color.FromBytes(255, 220, 0);
        text.Gradient = new TextGradient(top, top, Color.Red, Color.Red);
        text.Alpha = 0.5f;
        _host.Step(1f / 60);
        var sink = new RecordingSink();
        RenderWorld.Of(_host).Submit(sink);
        Assert.Equal(new[] { "sprite", "+40XP", "sprite" }, sink.Order);
        var drawn = Assert.Single(sink.Texts);
        // The tags are gone from the drawn text: "+40" uses the renderer's size of 3 and "XP" the
        // size from its tag.
        Assert.Equal(new[] { 3f, 3f, 3f, 2.25f, 2.25f }, drawn.Sizes);
        Assert.Equal(new Vector2(2, 1), drawn.World.Translation);
        Assert.Equal((top, Color.Red), (drawn.Colors.TopLeft, drawn.Colors.BottomRight));
        Assert.Equal(0.5f, drawn.Tint.A);

        text.Alpha = 0; // faded out: not drawn at all
        text.Text = "";
        // With alpha back at 1, the empty text is what keeps the label out of the list below.
        text.Alpha = 1;
        Assert.Equal("under,over", DrawnNames());
    }
}
