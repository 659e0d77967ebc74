namespace Kelvorn.Engine.Rendering;

/// <summary>
/// A drawn thing's material: one shared with others, and this thing's own copy of it, made on first
/// use of <see cref="Own"/> so that changes touch nothing else. Held as a field by renderers and
/// interface graphics.
/// </summary>
public struct MaterialSlot
{
    private Material? _shared;
    private Material? _own;

    /// <summary>The material in use (the own copy once made); setting it drops the copy.</summary>
    public Material? Shared
    {
        readonly get => _own ?? _shared;
        set
        {
            _shared = value;
            _own = null;
        }
    }

    /// <summary>The own copy, made from the shared material on first use; setting it uses that material as the own one.</summary>
    public Material? Own
    {
        get
        {
            if (_own == null && _shared != null) _own = _shared.Copy();
            return _own;
        }
        set
        {
            _shared = value;
            _own = value;
        }
    }

    public readonly bool HasOwn => _own != null && !ReferenceEquals(_own, _shared);
}
