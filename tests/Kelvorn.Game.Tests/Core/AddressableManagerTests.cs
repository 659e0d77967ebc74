/*
 * Checks how AddressableManager loads, shares and releases assets and scenes on a stepped engine
 * host. Loads finish only when the host is stepped, so the tests compare the state straight after
 * a call with the state a few frames later. They cover list loads with one callback, a queue of
 * ids that loads one at a time, loads released by key, and scene loads whose release is reported
 * once the scene's objects are gone.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Tests.Core;

public sealed class AddressableManagerTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly AddressableManager _manager;
    private readonly Dictionary<string, int> _loads = new();

    /// <summary>
    /// The asset keys must be registered before a test requests them, since the host builds each
    /// controller through the function given here.
    /// </summary>
    public AddressableManagerTests()
    {
        foreach (var key in new[] { "anim/a", "anim/b", "anim/c" })
            _host.Assets.RegisterAsset(key, () => { _loads[key] = _loads.GetValueOrDefault(key) + 1; return new AnimatorController(key); });
        _manager = new SceneObject("loader").AddComponent<AddressableManager>();
    }

    public void Dispose() => _host.Dispose();

    private static AssetReference R(string key) => new(key);

    [Fact]
    public void HeldAnimatorsAnswerAtOnceAndAListCompletesOnce()
    {
        Assert.True(_manager.IsAssetsLoaded(new List<AssetReference>()));
        int empty = 0;
        _manager.LoadRuntimeAnimatorControllerAssetDatabase(new List<AssetReference>(), () => empty++);
        Assert.Equal(1, empty); // an empty list completes at once

        int done = 0;
        var list = new List<AssetReference> { R("anim/a"), R("anim/b") };
        // Two assets share one callback: it has not run when the call returns, and one frame later
        // it has run once, not once per asset.
        _manager.LoadRuntimeAnimatorControllerAssetDatabase(list, () => done++);
        Assert.Equal(0, done);
        _host.Step(0.02f);
        Assert.Equal(1, done);
        Assert.True(_manager.IsAssetsLoaded(list));

        _manager.LoadRuntimeAnimatorControllerAssetDatabase(list, () => done++);
        Assert.Equal(2, done); // all loaded: before the call returns
    }

    [Fact]
    public void TheIdQueueLoadsOneAtATimeAndNeverTwice()
    {
        // Id 1 starts loading at once, id 2 waits, and the second entry for id 1 is dropped, which
        // leaves one entry in the waiting list.
        _manager.AsyncLoadRuntimeAnimationAssets([(1, R("anim/a")), (2, R("anim/b")), (1, R("anim/a"))]);
        Assert.True(_manager.running);
        Assert.Equal(1, _manager.loadingAssetIdentification);
        Assert.Single(_manager.waitiningList);
        _manager.AsyncLoadRuntimeAnimationAssets([(2, R("anim/b")), (1, R("anim/a"))]); // waiting and loading: nothing added
        Assert.Single(_manager.waitiningList);
        // Three frames are enough for both loads in turn. When the queue is empty, running is
        // false and the loading id is -1, and outfitReferences keeps the order in which the ids
        // finished.
        _host.StepFrames(3);
        Assert.False(_manager.running);
        Assert.Equal(-1, _manager.loadingAssetIdentification);
        Assert.Equal(new[] { 1, 2 }, _manager.outfitReferences.Select(o => o.identification));
        Assert.Equal("anim/b", _manager.GetLoadedRuntimeAnimationController(2)!.Name);

        _manager.AsyncLoadRuntimeAnimationAssets([(1, R("anim/a"))]);
        Assert.False(_manager.running); // all loaded already
        _manager.AsyncLoadRuntimeAnimationAssets([(3, R("anim/c"))]);
        Assert.Equal(3, _manager.loadingAssetIdentification); // a new id starts at once
        Assert.True(_manager.IsOutfitLoaded([1, 2]));
        // Every id in the list has to be loaded. Id 3 is still loading at this point, so [1, 3]
        // fails although 1 is held.
        Assert.False(_manager.IsOutfitLoaded([1, 3]));
    }

    [Fact]
    public void KeyedLoadsAreReleasedByKeyEveryTimeTheyWereLoaded()
    {
        var seen = new List<string>();
        _manager.AsyncLoadGenericAsset("chest_7", R("anim/c"), (h, c) => seen.Add(c!.Name));
        // Each call under a key takes its own reference, even for the same asset and with a null
        // callback. Two calls give two entries and a reference count of 2, and one release by key
        // brings both to zero.
        _manager.AsyncLoadGenericAsset("chest_7", R("anim/c"), null);
        _manager.ReleaseByKey("chest_1"); // never loaded: nothing changes
        _host.StepFrames(3);
        Assert.Equal(new[] { "anim/c" }, seen);
        Assert.Equal(2, _manager.loadedAsyncs.Count);
        Assert.Equal(2, _host.Assets.RefCount("anim/c"));
        _manager.ReleaseByKey("chest_7");
        Assert.Empty(_manager.loadedAsyncs);
        Assert.Equal(0, _host.Assets.RefCount("anim/c"));
    }

    [Fact]
    public void ScenesByReferenceLoadSingleAndAreReleasedOnce()
    {
        var stays = new SceneObject("stays");
        // Loading a scene destroys the objects of the one before it, so the manager must be marked
        // to survive or it would be gone before it could release anything.
        SceneObject.KeepAcrossLoads(_manager.SceneObject);
        _manager.LoadAddressableScene(new AssetReference("scenes/none"));
        _host.Step(0.02f);
        Assert.False(stays.IsDestroyed); // an unknown reference is logged and nothing happens
        Assert.True(_manager.handle is { Failed: true, Key: "scenes/none" }); // but its handle is kept
        int released = 0;
        // Releasing a failed load clears the handle but does not run the callback, because no
        // scene was ever loaded.
        _manager.ReleaseAddressableScene(() => released++);
        _host.Step(0.02f);
        Assert.Equal(0, released);
        Assert.Null(_manager.handle);

        SceneObject? tutor = null;
        _host.Scenes.Register("Tutorial", _ => tutor = new SceneObject("tutor"));
        _host.Assets.RegisterSceneKey("scenes/tutorial", "Tutorial");
        _manager.LoadAddressableScene(new AssetReference("scenes/tutorial"));
        _host.Step(0.02f);
        Assert.True(stays.IsDestroyed);
        Assert.Equal("Tutorial", _host.Scenes.ActiveScene.Name);
        _manager.ReleaseAddressableScene(() => released++);
        // The second call arrives while the first release is still pending. It must add no
        // callback of its own, so the count ends at 1.
        _manager.ReleaseAddressableScene(() => released++);
        Assert.Equal(0, released); // not before the scene's objects are gone
        _host.Step(0.02f);
        Assert.True(tutor!.IsDestroyed);
        Assert.False(_manager.IsDestroyed);
        Assert.Equal(1, released);
    }
}
