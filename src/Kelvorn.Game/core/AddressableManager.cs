using System.Collections;
using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Core;

/// <summary>
/// The game's front to the asset system: scenes by reference, the match map and background, outfit
/// animators (held, or queued one at a time by id) and keyed loads released by key. It lives on the
/// global holder's object, since the tutorial releases its scene through the manager that loaded it.
/// </summary>
public class AddressableManager : Singleton<AddressableManager>
{
    public bool running;
    public int loadingAssetIdentification = -1;
    public SceneHandle? handle;
    public AssetReference mapTemplateReference;
    public AssetHandle? backgroundReference;
    public SceneObject? spawnedObject;
    public readonly List<OutfitReference> outfitReferences = new();
    public readonly List<(string Key, AssetHandle Handle)> loadedAsyncs = new();
    public readonly Queue<(int Id, AssetReference Reference)> waitiningList = new();

    private ManagedAssets Managed => Host.Assets.Managed;

    // ---- scenes ----

    /// <summary>Loads the scene in single mode and keeps its handle; a failure is logged and nothing else happens.</summary>
    public void LoadAddressableScene(AssetReference sceneName)
    {
        var requested = new SceneHandle(sceneName.Key);
        handle = requested;
        Host.Assets.LoadScene(sceneName.Key, scene => requested.Scene = scene, m =>
        {
            requested.Failed = true;
            Log.Write($"Scene '{sceneName.Key}' did not load: {m}");
        });
    }

    /// <summary>
    /// Releases the handle and unloads its scene (its objects are destroyed at the end of the frame); calls
    /// back on the next frame once that has happened. A handle whose load failed, is still loading or whose
    /// scene was already replaced unloads nothing, and nothing is called.
    /// </summary>
    public void ReleaseAddressableScene(Action? OnReleaseSceneSucess)
    {
        var released = handle;
        if (released == null) return;
        handle = null;
        var scene = released.Scene;
        if (scene == null || !scene.IsLoaded)
        {
            Log.Write($"Scene '{released.Key}' was released without being loaded: nothing to unload.");
            return;
        }
        foreach (var root in scene.Roots.ToArray())
            if (root.SceneObject != SceneObject && !root.SceneObject.IsDestroyRequested) SceneObject.Destroy(root.SceneObject);
        StartRoutine(AfterUnload(OnReleaseSceneSucess));
    }

    private static IEnumerator AfterUnload(Action? onUnloaded)
    {
        yield return null;
        onUnloaded?.Invoke();
    }

    // ---- map and background ----

    public void LoadMap(Map map, Action? onComplete)
    {
        mapTemplateReference = map.assetReferenceMap;
        var at = new Vector2(map.instantiateMapPos.X, map.instantiateMapPos.Y);
        Host.Assets.Instantiate(mapTemplateReference.Key, at, null, obj =>
        {
            if (obj == null) return;
            spawnedObject = obj;
            onComplete?.Invoke();
        });
    }

    public void LoadBackground(Map map, Action<MapBackground>? onComplete)
    {
        Host.Assets.Load(map.assetReferenceBackground, h =>
        {
            if (h.IsReleased) return;
            if (h.Status == AssetStatus.Succeeded && h.Asset is MapBackground background) onComplete?.Invoke(background);
            else if (h.Status == AssetStatus.Succeeded) Log.Write($"'{h.Key}' is not a map background.");
            backgroundReference = h;
        });
    }

    public void DisposeMap()
    {
        Host.Assets.ReleaseInstance(spawnedObject);
        spawnedObject = null;
    }

    public void DisposeBackground()
    {
        Host.Assets.Release(backgroundReference);
        backgroundReference = null;
    }

    /// <summary>Unloads every shape animator that is loaded or still loading.</summary>
    public void DisposeOutfits()
    {
        var shapes = StaticComponents.instance?.Lua.shapeDatabase.Database;
        if (shapes == null) return;
        foreach (var shape in shapes)
        {
            var key = shape?.assetReferenceAnimator;
            if (string.IsNullOrEmpty(key)) continue;
            if (Managed.IsLoaded(key) || Managed.IsLoading(key)) Managed.Unload(key);
        }
    }

    // ---- outfit animators through the held assets ----

    public bool IsAssetsLoaded(List<AssetReference> assetReference)
    {
        foreach (var r in assetReference)
            if (!Managed.IsLoaded(r.Key)) return false;
        return true;
    }

    /// <summary>Loads every reference; the completion runs once when all have answered (at once for an empty list).</summary>
    public void LoadRuntimeAnimatorControllerAssetDatabase(List<AssetReference> assetReferences, Action? OnLoadComplete)
    {
        if (assetReferences.Count == 0)
        {
            OnLoadComplete?.Invoke();
            return;
        }
        int counter = 0;
        foreach (var r in assetReferences)
        {
            LoadRuntimeAnimatorControllerAsset(r, _ =>
            {
                if (++counter == assetReferences.Count) OnLoadComplete?.Invoke();
            });
        }
    }

    /// <summary>Answers inside the call when the controller is loaded already, else when its load completes.</summary>
    public void LoadRuntimeAnimatorControllerAsset(AssetReference reference, Action<AnimatorController?>? callback) =>
        Managed.GetOrLoad(reference.Key, asset => callback?.Invoke(asset as AnimatorController));

    // ---- keyed loads ----

    public void AsyncLoadGenericAsset(string key, AssetReference assetReference, Action<AssetHandle, AnimatorController?>? OnDone)
    {
        StartRoutine(LoadKeyed(key, assetReference, OnDone));
    }

    private IEnumerator LoadKeyed(string key, AssetReference reference, Action<AssetHandle, AnimatorController?>? onDone)
    {
        var h = Host.Assets.Load(reference);
        yield return Wait.Until(() => h.IsDone);
        onDone?.Invoke(h, h.Asset as AnimatorController);
        loadedAsyncs.Add((key, h));
    }

    public void ReleaseByKey(string key)
    {
        for (int i = loadedAsyncs.Count - 1; i >= 0; i--)
        {
            if (loadedAsyncs[i].Key != key) continue;
            Host.Assets.Release(loadedAsyncs[i].Handle);
            loadedAsyncs.RemoveAt(i);
        }
    }

    // ---- the one-at-a-time queue by id ----

    public void AsyncLoadRuntimeAnimationAssets(List<(int Id, AssetReference Reference)> adresses)
    {
        foreach (var pair in adresses)
        {
            if (CheckIfContains(pair.Id) || pair.Id == loadingAssetIdentification || waitiningList.Any(w => w.Id == pair.Id)) continue;
            waitiningList.Enqueue(pair);
        }
        if (running) return;
        running = true;
        StartNext();
    }

    private void StartNext()
    {
        if (waitiningList.Count == 0)
        {
            running = false;
            return;
        }
        var (id, reference) = waitiningList.Dequeue();
        loadingAssetIdentification = id;
        Host.Assets.Load(reference, h =>
        {
            outfitReferences.Add(new OutfitReference(h, id, h.Asset as AnimatorController));
            loadingAssetIdentification = -1;
            StartNext();
        });
    }

    public bool CheckIfContains(int identification) => outfitReferences.Any(o => o.identification == identification);

    public bool IsOutfitLoaded(List<int> identifications) => identifications.All(CheckIfContains);

    public AnimatorController? GetLoadedRuntimeAnimationController(int identification)
    {
        for (int i = outfitReferences.Count - 1; i >= 0; i--)
            if (outfitReferences[i].identification == identification) return outfitReferences[i].runtimeAnimatorController;
        return null;
    }

    // ---- other operations ----

    public void AsyncLoadAsset(AssetReference address, Action<(AssetHandle, AnimatorController?)>? OnComplete)
    {
        StartRoutine(LoadLater(address, OnComplete));
    }

    private IEnumerator LoadLater(AssetReference address, Action<(AssetHandle, AnimatorController?)>? onComplete)
    {
        yield return Wait.Seconds(2f);
        Host.Assets.Load(address, h => onComplete?.Invoke((h, h.Asset as AnimatorController)));
    }

    public void InstantiateAsyncMenu(AssetReference templateReference, Action<SceneObject>? OnDone) =>
        Host.Assets.Instantiate(templateReference.Key, Vector2.Zero, null, obj => { if (obj != null) OnDone?.Invoke(obj); });

    public void AsyncRelease(AssetHandle? handle) => Host.Assets.Release(handle);
}
