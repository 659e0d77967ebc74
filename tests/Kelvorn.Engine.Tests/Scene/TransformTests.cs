/*
 * Checks that scene transforms combine position, rotation and scale through parents, and that
 * sibling order and lookups follow the hierarchy. Both tests open an EngineHost before creating
 * scene objects and dispose it at the end.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Rotation brings in floating-point error, so points match within a small distance rather than
    /// exactly.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldAndLocalConvertThroughParents()
    {
        using var host = new EngineHost();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector2(10, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector2(2, 2);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Scale, then rotation, then position: (1, 0) doubles to (2, 0), turns 90 degrees to (0,
        // 2) and shifts by (10, 0) to (10, 2).
        child.Transform.LocalPosition = new Vector2(1, 0);

        Near(new Vector2(10, 2), child.Transform.Position);
        Near(new Vector2(1, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Assert.Equal(90, child.Transform.Rotation, 3);
        // A direction takes the rotation but neither the scale nor the position, so its length
        // stays 1.
        Near(new Vector2(0, 1), child.Transform.TransformDirection(Vector2.UnitX));

        // Re-parenting with world position kept leaves the child where it was.
        child.Transform.SetParent(null);
        Near(new Vector2(10, 2), child.Transform.Position);
        // The child takes over the former parent's scale of 2, which keeps its world size.
        Near(new Vector2(2, 2), child.Transform.LocalScale);

        parent.Transform.Position = new Vector2(0, 0);
        Near(new Vector2(10, 2), child.Transform.Position);
    }

    [Fact]
    public void SiblingOrderAndLookupsFollowTheHierarchy()
    {
        using var host = new EngineHost();
        var root = new SceneObject("root");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new SceneObject(n).Transform.SetParent(root.Transform);
        root.Transform.GetChild(0).SetAsLastSibling();
        Assert.Equal("bca", string.Concat(root.Transform.Children.Select(c => c.SceneObject.Name)));
        // After "bca" the last child is "a"; moving it to index 0 pushes the others back and gives
        // "abc".
        root.Transform.GetChild(2).SetSiblingIndex(0);
        Assert.Equal("abc", string.Concat(root.Transform.Children.Select(c => c.SceneObject.Name)));

        var deep = new SceneObject("deep");
        deep.Transform.SetParent(root.Transform.Find("b"));
        deep.AddComponent<Recorder>();
        Assert.Same(deep.Transform, root.Transform.Find("b/deep"));
        Assert.NotNull(root.GetComponentInChildren<Recorder>());
        Assert.Null(deep.GetComponentInParent<TransformTests.Marker>());
        root.AddComponent<Marker>();
        Assert.NotNull(deep.GetComponentInParent<Marker>());
        // The object "deep" sits below root, so this parenting would close a loop and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(deep.Transform));
    }

    public sealed class Marker : Component;
}
