/*
 * Checks how a singleton finds its instance: null without an active one, then the first found,
 * kept even when a second appears.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Tests.Core;

public class SingletonTests
{
    private sealed class Manager : Singleton<Manager>;

    [Fact]
    public void FindsTheActiveInstanceOnceAndSearchesAgainWhenItIsGone()
    {
        using var host = new EngineHost();
        Assert.Null(Manager.Instance);
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        inactive.AddComponent<Manager>();
        Assert.Null(Manager.Instance); // inactive objects are not found

        var first = new SceneObject("m1").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);
        var second = new SceneObject("m2").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance); // cached

        // After the destroy and one step, the remembered instance must no longer be returned, so
        // the lookup finds m2.
        SceneObject.Destroy(first.SceneObject);
        host.Step(0.02f);
        Assert.Same(second, Manager.Instance);
    }
}
