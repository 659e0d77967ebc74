using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Hosting;

namespace Kelvorn.Engine.Rendering;

/// <summary>
/// The host's drawable world: enabled renderers and cameras, textures by key, and the draw list sorted
/// by (layer, order, creation) at the frame's draw point. The drawing backend reads the list; headless
/// hosts only build it.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    // A cached delegate: sorting through an IComparer makes a new delegate on every sort.
    private static readonly Comparison<Renderer> DrawOrder = Compare;

    private readonly EngineHost _host;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _drawList = new();
    private readonly List<Renderer> _simulated = new();
    private readonly List<Camera> _cameras = new();
    private int _builtFrame = -1;

    private RenderWorld(EngineHost host)
    {
        _host = host;
        RenderingAssets.RegisterLoaders(host.Assets);
    }

    /// <summary>The host's render world, added to the host on first use.</summary>
    public static RenderWorld Of(EngineHost host)
    {
        var world = host.GetSystem<RenderWorld>();
        if (world != null) return world;
        world = new RenderWorld(host);
        host.AddSystem(world);
        return world;
    }

    /// <summary>Draws after every other system's draw point (UI comes later, from the backend).</summary>
    public int Order => 100;

    public TextureLibrary Textures { get; } = new();

    public int RendererCount => _renderers.Count;

    /// <summary>Renderers in draw order, as of the last build.</summary>
    public IReadOnlyList<Renderer> DrawList => _drawList;

    /// <summary>The enabled camera with the highest depth (the first enabled on a tie).</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
                if (best == null || _cameras[i].Depth > best.Depth) best = _cameras[i];
            return best;
        }
    }

    internal void Add(Renderer r)
    {
        if (r.WorldSlot >= 0) return;
        r.WorldSlot = _renderers.Count;
        _renderers.Add(r);
        if (r.NeedsSimulation) _simulated.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int slot = r.WorldSlot;
        if (slot < 0) return;
        int last = _renderers.Count - 1;
        var moved = _renderers[last];
        _renderers[slot] = moved;
        moved.WorldSlot = slot;
        _renderers.RemoveAt(last);
        r.WorldSlot = -1;
        if (r.NeedsSimulation) _simulated.Remove(r);
        _builtFrame = -1;
    }

    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    void IEngineSystem.AfterUpdate(float dt)
    {
        for (int i = 0; i < _simulated.Count; i++)
        {
            var r = _simulated[i];
            if (r.IsDestroyRequested) continue;
            try { r.Simulate(dt); }
            catch (Exception ex) { App.Log.Exception($"{r}", ex); }
        }
    }

    void IEngineSystem.Draw() => BuildDrawList();

    /// <summary>Rebuilds the draw list from the enabled renderers that have something to draw.</summary>
    public void BuildDrawList()
    {
        _drawList.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsDestroyRequested && r.HasContent) _drawList.Add(r);
        }
        _drawList.Sort(DrawOrder);
        _builtFrame = _host.Time.FrameCount;
    }

    /// <summary>Builds the draw list unless it was built this frame.</summary>
    public IReadOnlyList<Renderer> EnsureDrawList()
    {
        if (_builtFrame != _host.Time.FrameCount) BuildDrawList();
        return _drawList;
    }

    /// <summary>Sends the draw list to a sink in order.</summary>
    public void Submit(IDrawSink sink)
    {
        var list = EnsureDrawList();
        for (int i = 0; i < list.Count; i++) list[i].Submit(sink);
    }

    private static int Compare(Renderer a, Renderer b)
    {
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.CreationIndex.CompareTo(b.CreationIndex);
    }
}
