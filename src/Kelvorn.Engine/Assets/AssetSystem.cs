using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Assets;

/// <summary>
/// Assets by key: generated (a registered factory), templates, scenes, or files under the content root
/// read by a loader for their extension. Each Load counts a use; the asset is unloaded (disposed when
/// it can be) when the last use is released. Completion always arrives through the main-thread queue.
/// </summary>
public sealed class AssetSystem
{
    private sealed class Entry
    {
        public required string Key;
        public AssetStatus Status = AssetStatus.Loading;
        public object? Asset;
        public string? Error;
        public readonly List<AssetHandle> Handles = new();
    }

    private readonly EngineHost _host;
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _sceneKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, object>> _fileLoaders = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, AssetHandle> _instances = new(ReferenceEqualityComparer.Instance);

    internal AssetSystem(EngineHost host, string? contentRoot)
    {
        _host = host;
        if (contentRoot != null && !Directory.Exists(contentRoot))
        {
            Log.Write($"The content folder '{contentRoot}' does not exist.");
            contentRoot = null;
        }
        ContentRoot = contentRoot;
        if (contentRoot == null) Log.Write("No content folder was found; assets from files will fail to load.");
        RegisterFileLoader(".json", File.ReadAllText);
        RegisterFileLoader(".txt", File.ReadAllText);
        RegisterFileLoader(".bytes", File.ReadAllBytes);
        Managed = new ManagedAssets(this);
    }

    /// <summary>Assets held by key until unloaded, for code that shares them without counting its own uses.</summary>
    public ManagedAssets Managed { get; }

    public string? ContentRoot { get; }

    /// <summary>An absolute path under the content root, or null when the path would leave it.</summary>
    public string? ContentPath(string relative)
    {
        if (ContentRoot == null || string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative)) return null;
        string root = Path.GetFullPath(ContentRoot);
        string full = Path.GetFullPath(Path.Combine(root, relative));
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    public void RegisterAsset(string key, Func<object> factory) => _factories[key] = factory;

    public void RegisterTemplate(string key, Template template)
    {
        _factories[key] = () => template;
        _templates[key] = template;
    }

    /// <summary>A template registered under the key, at once (built-in resources load synchronously).</summary>
    public bool TryGetTemplate(string key, out Template template) => _templates.TryGetValue(key, out template!);

    /// <summary>A key that loads the registered scene of that name.</summary>
    public void RegisterSceneKey(string key, string sceneName) => _sceneKeys[key] = sceneName;

    /// <summary>How files with the extension (".png") become assets.</summary>
    public void RegisterFileLoader(string extension, Func<string, object> loader) => _fileLoaders[extension] = loader;

    public bool IsKnown(string key) => _factories.ContainsKey(key) || _sceneKeys.ContainsKey(key) || FileFor(key) != null;

    public bool IsLoaded(string key) => _entries.TryGetValue(key, out var e) && e.Status == AssetStatus.Succeeded;

    public bool IsLoading(string key) => _entries.TryGetValue(key, out var e) && e.Status == AssetStatus.Loading;

    public int RefCount(string key) => _entries.TryGetValue(key, out var e) ? e.Handles.Count : 0;

    public AssetHandle Load(AssetReference reference, Action<AssetHandle>? onDone = null) => Load(reference.Key, onDone);

    /// <summary>Counts a use of the asset and calls back on the frame loop when it is ready or has failed.</summary>
    public AssetHandle Load(string key, Action<AssetHandle>? onDone = null)
    {
        var handle = new AssetHandle(key ?? "");
        if (onDone != null) handle.Completed += onDone;
        if (string.IsNullOrEmpty(key))
        {
            FailHandle(handle, "Asset key is empty.");
            return handle;
        }
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new Entry { Key = key };
            _entries[key] = entry;
            entry.Handles.Add(handle);
            _host.MainThread.Post(() => Resolve(entry));
            return handle;
        }
        entry.Handles.Add(handle);
        if (entry.Status != AssetStatus.Loading)
            _host.MainThread.Post(() => Finish(handle, entry));
        return handle;
    }

    private void FailHandle(AssetHandle handle, string error)
    {
        Log.Write(error);
        handle.Status = AssetStatus.Failed;
        handle.Error = error;
        _host.MainThread.Post(handle.Complete);
    }

    private void Resolve(Entry entry)
    {
        if (entry.Handles.Count == 0) { _entries.Remove(entry.Key); return; } // released before it loaded
        try
        {
            object? asset = null;
            if (_factories.TryGetValue(entry.Key, out var factory)) asset = factory();
            else if (FileFor(entry.Key) is { } file)
            {
                var loader = _fileLoaders[Path.GetExtension(file)];
                asset = loader(file);
            }
            if (asset == null)
            {
                entry.Status = AssetStatus.Failed;
                entry.Error = ContentRoot == null && !_factories.ContainsKey(entry.Key)
                    ? $"Asset '{entry.Key}' not found: there is no content folder."
                    : $"Asset '{entry.Key}' not found.";
            }
            else
            {
                entry.Asset = asset;
                entry.Status = AssetStatus.Succeeded;
            }
        }
        catch (Exception ex)
        {
            entry.Status = AssetStatus.Failed;
            entry.Error = $"Asset '{entry.Key}' failed to load: {ex.Message}";
        }
        if (entry.Status == AssetStatus.Failed) Log.Write(entry.Error!);
        foreach (var h in entry.Handles.ToArray()) Finish(h, entry);
        if (entry.Status == AssetStatus.Failed)
        {
            // A failed load keeps no uses; the next Load tries again.
            foreach (var h in entry.Handles) h.IsReleased = true;
            entry.Handles.Clear();
            _entries.Remove(entry.Key);
        }
    }

    private static void Finish(AssetHandle handle, Entry entry)
    {
        if (handle.IsDone) return;
        handle.Status = entry.Status;
        handle.Asset = entry.Asset;
        handle.Error = entry.Error;
        try { handle.Complete(); }
        catch (Exception ex) { Log.Exception($"Asset '{entry.Key}' completion", ex); }
    }

    private string? FileFor(string key)
    {
        if (ContentRoot == null) return null;
        var path = ContentPath(key);
        if (path == null || !File.Exists(path)) return null;
        return _fileLoaders.ContainsKey(Path.GetExtension(path)) ? path : null;
    }

    /// <summary>Gives back one use; the asset unloads when none are left.</summary>
    public void Release(AssetHandle? handle)
    {
        if (handle == null || handle.IsReleased) return;
        handle.IsReleased = true;
        if (!_entries.TryGetValue(handle.Key, out var entry)) return;
        entry.Handles.Remove(handle);
        if (entry.Handles.Count == 0) Unload(entry);
    }

    /// <summary>Gives back every use of the key.</summary>
    public void ReleaseKey(string key)
    {
        if (!_entries.TryGetValue(key, out var entry)) return;
        foreach (var h in entry.Handles) h.IsReleased = true;
        entry.Handles.Clear();
        Unload(entry);
    }

    private void Unload(Entry entry)
    {
        if (entry.Status == AssetStatus.Loading) return; // Resolve sees no uses and drops it
        _entries.Remove(entry.Key);
        if (entry.Asset is IDisposable d && entry.Asset is not Template)
        {
            try { d.Dispose(); }
            catch (Exception ex) { Log.Exception($"Unloading '{entry.Key}'", ex); }
        }
        entry.Asset = null;
    }

    /// <summary>Loads a template by key and instantiates it; the instance holds one use until released.</summary>
    public void Instantiate(string key, Vector2 position, Transform? parent = null, Action<SceneObject?>? onDone = null)
    {
        Load(key, h =>
        {
            if (h.IsReleased) return;
            if (h.Status != AssetStatus.Succeeded || h.Asset is not Template template)
            {
                if (h.Status == AssetStatus.Succeeded) Log.Write($"Asset '{key}' is not a template.");
                Release(h);
                onDone?.Invoke(null);
                return;
            }
            if (parent != null && parent.SceneObject.IsDestroyRequested)
            {
                Release(h);
                onDone?.Invoke(null);
                return;
            }
            var obj = _host.Instantiate(template, position, 0, parent);
            _instances[obj] = h;
            onDone?.Invoke(obj);
        });
    }

    /// <summary>Destroys an instance made by Instantiate and gives back its use; false for other objects.</summary>
    public bool ReleaseInstance(SceneObject? obj)
    {
        if (obj == null || !_instances.Remove(obj, out var h)) return false;
        SceneObject.Destroy(obj);
        Release(h);
        return true;
    }

    /// <summary>Loads the scene a key names (single); unknown keys log and call onFailed.</summary>
    public void LoadScene(string key, Action<Engine.Scene.Scene>? onLoaded = null, Action<string>? onFailed = null)
    {
        if (_sceneKeys.TryGetValue(key, out var name)) _host.Scenes.Load(name, onLoaded, onFailed);
        else if (_host.Scenes.IsRegistered(key)) _host.Scenes.Load(key, onLoaded, onFailed);
        else
        {
            var message = $"Scene key '{key}' is not known.";
            Log.Write(message);
            onFailed?.Invoke(message);
        }
    }
}
