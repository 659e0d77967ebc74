using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Physics;

/// <summary>Extra tags on an object, besides its own <see cref="SceneObject.Tag"/>.</summary>
public sealed class TagSet : Component
{
    private readonly List<string> _tags = new();

    public IReadOnlyList<string> Tags => _tags;

    /// <summary>Adds a tag once; returns false when it was there already.</summary>
    public bool Add(string tag)
    {
        ArgumentException.ThrowIfNullOrEmpty(tag);
        if (_tags.Contains(tag)) return false;
        _tags.Add(tag);
        return true;
    }

    public bool Remove(string tag) => _tags.Remove(tag);

    public bool Contains(string tag) => _tags.Contains(tag);

    public void Clear() => _tags.Clear();
}
