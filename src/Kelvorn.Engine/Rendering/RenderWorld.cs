using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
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
    private readonly EngineHost _host;
    private readonly List<Renderer> _renderers = new();
    private readonly List<Renderer> _drawList = new();
    // Every member in draw order, sorted again only when one joins or leaves or a layer or order changes;
    // each frame's draw list is the members of it with something to draw.
    private readonly List<Renderer> _sorted = new();
    private bool _membersChanged = true;
    private int _sortedAtOrderChanges = -1;
    private DrawKey[] _keys = new DrawKey[64];
    private Renderer[] _sortScratch = new Renderer[64];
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

    /// <summary>Renderers with something to draw, in draw order, as of this frame.</summary>
    public IReadOnlyList<Renderer> DrawList => EnsureDrawList();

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
        _membersChanged = true;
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
        _membersChanged = true;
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

    // The order is brought up to date at the draw point; what has content is decided as it is drawn, in one
    // pass over the renderers (a second pass only to list them would cost a second walk through memory).
    void IEngineSystem.Draw() => SortIfChanged();

    private void SortIfChanged()
    {
        int orderChanges = Renderer.OrderChanges;
        if (!_membersChanged && orderChanges == _sortedAtOrderChanges) return;
        SortMembers();
        _membersChanged = false;
        _sortedAtOrderChanges = orderChanges;
    }

    /// <summary>Rebuilds the draw list from the enabled renderers that have something to draw.</summary>
    public void BuildDrawList()
    {
        SortIfChanged();
        _drawList.Clear();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var r = _sorted[i];
            if (!r.IsDestroyRequested && r.HasContent) _drawList.Add(r);
        }
        _builtFrame = _host.Time.FrameCount;
    }

    private void SortMembers()
    {
        int n = _renderers.Count;
        if (_keys.Length < n)
        {
            int size = Math.Max(n, _keys.Length * 2);
            _keys = new DrawKey[size];
            _sortScratch = new Renderer[size];
        }
        for (int i = 0; i < n; i++)
        {
            var r = _renderers[i];
            _keys[i] = new DrawKey(r.SortingLayer, r.SortingOrder, r.CreationIndex);
            _sortScratch[i] = r;
        }
        Array.Sort(_keys, _sortScratch, 0, n);
        _sorted.Clear();
        for (int i = 0; i < n; i++) _sorted.Add(_sortScratch[i]);
        Array.Clear(_sortScratch, 0, n);
    }

    /// <summary>Builds the draw list unless it was built this frame.</summary>
    public IReadOnlyList<Renderer> EnsureDrawList()
    {
        if (_builtFrame != _host.Time.FrameCount) BuildDrawList();
        return _drawList;
    }

    /// <summary>Sends every renderer with something to draw to a sink, in draw order.</summary>
    public void Submit(IDrawSink sink)
    {
        SortIfChanged();
        // In draw order the renderers lie all over the heap: the next ones are asked for ahead (the
        // transform once its renderer has arrived), so their memory is there when they are drawn.
        // Destroy requests are carried out before the draw point, so the destroy check (which reads
        // each renderer's object too) is needed only while some are still waiting.
        bool checkDestroyed = _host.Lifecycle.HasPendingDestroys;
        var sorted = CollectionsMarshal.AsSpan(_sorted);
        for (int i = 0; i < sorted.Length; i++)
        {
            if (i + PrefetchAhead < sorted.Length) Prefetch(sorted[i + PrefetchAhead]);
            if (i + PrefetchAhead / 2 < sorted.Length) Prefetch(sorted[i + PrefetchAhead / 2].Transform);
            var r = sorted[i];
            if (checkDestroyed && r.IsDestroyRequested) continue;
            if (r.HasContent) r.Submit(sink);
        }
    }

    private const int PrefetchAhead = 8;

    // A hint only: the first two cache lines of an object, where most of its fields are.
    private static unsafe void Prefetch(object o)
    {
        if (!Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
    }

    /// <summary>Draw order: layer, then order, then creation (unique, so the order is total).</summary>
    private readonly struct DrawKey : IComparable<DrawKey>
    {
        private readonly long _layerAndOrder;
        private readonly long _creation;

        public DrawKey(int layer, int order, long creation)
        {
            // Both halves biased to unsigned, so one signed comparison orders layer first, then order.
            _layerAndOrder = ((long)((uint)layer ^ 0x8000_0000u) << 32 | ((uint)order ^ 0x8000_0000u)) ^ long.MinValue;
            _creation = creation;
        }

        public int CompareTo(DrawKey other)
        {
            int c = _layerAndOrder.CompareTo(other._layerAndOrder);
            return c != 0 ? c : _creation.CompareTo(other._creation);
        }
    }
}
