namespace Kelvorn.Engine.Assets;

public enum AssetStatus { None, Loading, Succeeded, Failed }

/// <summary>A reference to an asset by key, as stored in authored settings.</summary>
public readonly record struct AssetReference(string Key)
{
    public bool IsValid => !string.IsNullOrEmpty(Key);

    public override string ToString() => Key;
}

/// <summary>One counted use of an asset. Release it when done; releasing twice does nothing.</summary>
public sealed class AssetHandle
{
    internal AssetHandle(string key) => Key = key;

    public string Key { get; }

    public AssetStatus Status { get; internal set; } = AssetStatus.Loading;

    public object? Asset { get; internal set; }

    public string? Error { get; internal set; }

    public bool IsDone => Status is AssetStatus.Succeeded or AssetStatus.Failed;

    public bool IsReleased { get; internal set; }

    public T? As<T>() where T : class => Asset as T;

    /// <summary>Raised on the frame loop when the load finishes (at once if it already has).</summary>
    public event Action<AssetHandle>? Completed
    {
        add
        {
            if (value == null) return;
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    private Action<AssetHandle>? _completed;

    internal void Complete()
    {
        var cb = _completed;
        _completed = null;
        cb?.Invoke(this);
    }
}
