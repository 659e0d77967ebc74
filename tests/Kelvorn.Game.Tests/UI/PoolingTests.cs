/*
 * Checks two pools that hand out the first free object and build a new one only when none is free.
 * Handing out does not mark an object as taken: the caller does that, through Active on a row or
 * inUse on a thing, and until then the same object comes back. Disposing a pool frees its objects
 * for reuse and does not destroy them. The row pool also sizes its content and places foreign
 * panels among its rows.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Pooling;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Tests.UI;

public class PooledRow : BasePoolingObject;

public class RowPool : BasePoolingController<PooledRow>;

public class PooledThing : Behaviour, IObjectPooling<PooledThing>
{
    public bool inUse;
    public Transform? returnedTo;
    /// <summary>
    /// Derived from inUse, so setting that flag is all it takes to withhold the object from Get.
    /// </summary>
    public bool Avaiable => !inUse;
    public PooledThing Component => this;

    /// <summary>
    /// Records the parent without moving there, so a test can see whether the pool returned this
    /// object and where to.
    /// </summary>
    public void Dispose(Transform? parent)
    {
        inUse = false;
        returnedTo = parent;
    }
}

public class ThingPool : BaseObjectPooling<PooledThing>;

public class PoolingTests
{
    private static RowPool Rows(GameUiFixture ui, float contentHeight)
    {
        var content = UiBuild.At(UiBuild.Node("Content", ui.Canvas.RectTransform), Vector2.Zero, new Vector2(100, contentHeight), null, Vector2.Zero);
        var pool = new SceneObject("Pool").AddComponent<RowPool>();
        pool.content = content;
        pool.rowTemplate = new Template("Row", () =>
        {
            var rt = UiBuild.Node("Row");
            UiBuild.Layout(rt, 30);
            rt.SceneObject.AddComponent<PooledRow>();
            return rt.SceneObject;
        });
        pool.templateHeight = 30;
        return pool;
    }

    [Fact]
    public void RowsAreReusedFirstFreeFirstAndOnlySetUpMarksThemActive()
    {
        using var ui = new GameUiFixture();
        var pool = Rows(ui, 100);
        var a = pool.Pool();
        Assert.Same(a, pool.Pool()); // not marked active yet: the same row again
        a.Active = true;
        var b = pool.Pool();
        b.Active = true;
        Assert.NotSame(a, b);
        Assert.Same(pool.content, b.Transform.Parent);
        pool.Dispose();
        Assert.False(a.Active || b.Active);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Same(a, pool.Pool());
        // Dispose kept both rows, and the request after it reused the first instead of building a
        // third.
        Assert.Equal(2, pool.Components.Count);
    }

    [Theory]
    [InlineData(0, 100f, 0f)]   // no rows: no (negative) spacing
    [InlineData(0, 10f, 0f)]
    [InlineData(2, 100f, 60f)]  // fewer rows than fit: no spacing
    [InlineData(3, 90f, 94f)]   // rows fill the content: spacing between them
    [InlineData(5, 100f, 158f)]
    public void ContentHeightAddsSpacingOnceTheRowsFillTheContent(int active, float contentHeight, float expected)
    {
        using var ui = new GameUiFixture();
        var pool = Rows(ui, contentHeight);
        for (int i = 0; i < active; i++) pool.Pool().Active = true;
        // Rows are 30 high with 2 between them once they fill the content: three rows in 90 give 3
        // × 30 + 2 × 2 = 94, while two rows in 100 stay at 60.
        Assert.Equal(expected, pool.GetCalculedContentHeight(0), 3);
        pool.ConfigureContentSize(10, 5);
        // Both arguments are added to the calculated height, so 94 becomes 94 + 10 + 5 = 109.
        Assert.Equal(expected + 15, pool.content!.SizeDelta.Y, 3);
        Assert.Equal(Vector2.Zero, pool.content.AnchoredPosition);
    }

    [Fact]
    public void InjectTransformPutsAPanelLastOrAfterTheFirstChild()
    {
        using var ui = new GameUiFixture();
        var pool = Rows(ui, 100);
        for (int i = 0; i < 3; i++) pool.Pool().Active = true;
        var ad = UiBuild.Node("Ad");
        pool.InjectTransform(ad, false);
        Assert.Equal(1, ad.SiblingIndex);
        pool.InjectTransform(ad, true);
        // The panel is moved, not added a second time: three rows take places 0 to 2 and it comes
        // last at 3.
        Assert.Equal(3, ad.SiblingIndex);
    }

    [Fact]
    public void ObjectPoolHandsOutFreeObjectsAndReturnsOnlyThoseInUse()
    {
        using var ui = new GameUiFixture();
        var pool = new SceneObject("Things").AddComponent<ThingPool>();
        pool.parent = new SceneObject("Home").Transform;
        pool.template = new Template("Thing", () => { var o = new SceneObject("Thing"); o.AddComponent<PooledThing>(); return o; });
        var a = pool.Get();
        Assert.Same(a, pool.Get());
        a.inUse = true;
        var b = pool.Get();
        Assert.NotSame(a, b);
        pool.Dispose();
        Assert.Same(pool.parent, a.returnedTo);
        Assert.Null(b.returnedTo); // free objects stay where they are
        Assert.Same(a, pool.Get());
    }
}
