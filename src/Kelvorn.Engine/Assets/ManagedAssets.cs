namespace Kelvorn.Engine.Assets;

/// <summary>
/// Keeps one use of each asset asked for until it is unloaded: get-or-load answers at once (inside the
/// call) when the asset is already loaded, otherwise when its load completes.
/// </summary>
public sealed class ManagedAssets
{
    private readonly AssetSystem _assets;
    private readonly Dictionary<string, AssetHandle> _held = new(StringComparer.Ordinal);

    internal ManagedAssets(AssetSystem assets) => _assets = assets;

    public bool IsLoaded(string key) => _held.TryGetValue(key, out var h) && h.Status == AssetStatus.Succeeded;

    public bool IsLoading(string key) => _held.TryGetValue(key, out var h) && h.Status == AssetStatus.Loading;

    /// <summary>The loaded asset, or null when it is not loaded (yet).</summary>
    public object? Get(string key) => _held.TryGetValue(key, out var h) && h.Status == AssetStatus.Succeeded ? h.Asset : null;

    public void GetOrLoad(string key, Action<object?>? onReady)
    {
        if (_held.TryGetValue(key, out var held))
        {
            if (held.Status == AssetStatus.Succeeded) onReady?.Invoke(held.Asset);
            else if (onReady != null) held.Completed += h => onReady(h.Status == AssetStatus.Succeeded ? h.Asset : null);
            return;
        }
        var handle = _assets.Load(key);
        _held[key] = handle;
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded && _held.TryGetValue(key, out var mine) && mine == h) _held.Remove(key);
            onReady?.Invoke(h.Status == AssetStatus.Succeeded ? h.Asset : null);
        };
    }

    /// <summary>Gives back the held use; nothing when the key is not held.</summary>
    public void Unload(string key)
    {
        if (_held.Remove(key, out var h)) _assets.Release(h);
    }
}
