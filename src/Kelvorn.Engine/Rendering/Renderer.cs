using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Rendering;

/// <summary>
/// Something drawn in the world: sorted by layer value, then order, then creation. Joins the host's
/// render world while enabled and active.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static long s_created;
    private static int s_orderChanges;

    private string _sortingLayerName = SortingLayers.DefaultName;
    private MaterialSlot _material;
    private int _sortingLayer;
    private int _sortingOrder;

    internal int WorldSlot = -1;

    protected Renderer()
    {
        CreationIndex = Interlocked.Increment(ref s_created);
    }

    /// <summary>Ties in layer and order break by this, older first.</summary>
    public long CreationIndex { get; }

    /// <summary>Counts changes of any renderer's layer or order, so a render world re-sorts only after one.</summary>
    internal static int OrderChanges => Volatile.Read(ref s_orderChanges);

    /// <summary>Value of the sorting layer; lower draws first.</summary>
    public int SortingLayer
    {
        get => _sortingLayer;
        set
        {
            if (value == _sortingLayer) return;
            _sortingLayer = value;
            Interlocked.Increment(ref s_orderChanges);
        }
    }

    /// <summary>Name of the sorting layer (see SortingLayers); setting it sets the value.</summary>
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            _sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayers.DefaultName : value;
            SortingLayer = SortingLayers.ValueOf(_sortingLayerName);
        }
    }

    /// <summary>Order within the layer; lower draws first.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (value == _sortingOrder) return;
            _sortingOrder = value;
            Interlocked.Increment(ref s_orderChanges);
        }
    }

    /// <summary>The material shared with other renderers (null draws plainly); setting it drops a copy made by Material.</summary>
    public Material? SharedMaterial
    {
        get => _material.Shared;
        set => _material.Shared = value;
    }

    /// <summary>This renderer's own copy of the shared material, made on first use, so changes touch no other renderer.</summary>
    public Material? Material
    {
        get => _material.Own;
        set => _material.Own = value;
    }

    /// <summary>Whether this renderer has its own copy of the material.</summary>
    public bool HasOwnMaterial => _material.HasOwn;

    /// <summary>Whether there is anything to draw this frame (beyond being enabled).</summary>
    public virtual bool HasContent => true;

    /// <summary>Sends this renderer's geometry to the drawing backend.</summary>
    public abstract void Submit(IDrawSink sink);

    /// <summary>Per-frame simulation (particles, trails); called by the render world after the frame calls.</summary>
    internal protected virtual void Simulate(float dt) { }

    internal protected virtual bool NeedsSimulation => false;

    protected internal override void OnEnable() => RenderWorld.Of(Host).Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Host).Remove(this);
}
