using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Match.Maps;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Match;

/// <summary>A gadget on the map: the server's instance id and kind; the local fighter picks it up by touching it.</summary>
public class Gadget : Behaviour
{
    public const float TouchReach = 0.6f;

    public int Id { get; private set; }
    public int InstanceId { get; private set; }
    public int Type { get; private set; }
    private GadgetController? _owner;

    public void Configure(GadgetController owner, int instanceId, int id, int type)
    {
        _owner = owner;
        InstanceId = instanceId;
        Id = id;
        Type = type;
    }

    /// <summary>The local fighter touched it: a sound, the effect, and the report.</summary>
    public void GetGadget()
    {
        Host.Scenes.FindFirstActive<SoundManager>()?.PlaySound(10, 1f);
        OnDispose();
        _owner?.Dispose(this);
    }

    public void OnDispose() => _owner?.RaiseEffect(Transform.Position);

    protected override void Update()
    {
        // The gadget floats a little; the local fighter standing on it picks it up.
        var own = _owner?.OwnFighter();
        if (own != null && Vector2.Distance(own.Transform.Position + new Vector2(0, 0.4f), Transform.Position) < TouchReach) GetGadget();
    }
}

/// <summary>The gadgets the server placed: made on its word, removed when picked up here or cleared by it.</summary>
/// <summary>What a gadget of some id makes of its taker: a transformation step and its techniques (authored; the client reads none).</summary>
[Serializable]
public class GadgetTransformationProperty
{
    public int id;
    public Kelvorn.Protocol.Records.NetworkTransformation? transformation;
    public List<Kelvorn.Game.Techniques.LocalTechniqueData> techniques = new();
}

public class GadgetController : Behaviour
{
    public List<GadgetTransformationProperty> transformations = new();

    /// <summary>The first transformation property with the id, or none.</summary>
    public GadgetTransformationProperty? GetProperty(int id) => transformations.Find(t => t.id == id);

    private readonly List<Gadget> gadgets = new();
    private readonly RoomLink _link;

    public GadgetController() => _link = new RoomLink(Attach, Detach);

    public IReadOnlyList<Gadget> Gadgets => gadgets;

    /// <summary>Where a gadget's effect plays as it goes.</summary>
    public event Action<Vector2>? Effect;

    /// <summary>The match log's lines about gadgets.</summary>
    public event Action<string>? LogLine;

    internal void RaiseEffect(Vector2 at) => Effect?.Invoke(at);

    public Gadget Create(Vector2 position, int instanceId, int id, int type)
    {
        var o = new SceneObject("Gadget " + instanceId);
        o.Transform.Position = position;
        var look = o.AddComponent<SpriteRenderer>();
        look.Sprite = MapArt.Disc("gadget", 32);
        look.Color = type == 1 ? new Color(0.35f, 0.6f, 1f) : new Color(0.35f, 1f, 0.45f);
        look.SortingLayerName = GeneratedMaps.MapSortingLayer;
        look.SortingOrder = 5;
        o.Transform.LocalScale = new Vector2(0.45f);
        var g = o.AddComponent<Gadget>();
        g.Configure(this, instanceId, id, type);
        gadgets.Add(g);
        return g;
    }

    /// <summary>A gadget picked up here: reported once, then gone.</summary>
    public void Dispose(Gadget gadget)
    {
        if (!gadgets.Remove(gadget)) return;
        Host.Scenes.FindFirstActive<Room>()?.GetGadget(gadget.InstanceId, gadget.Id);
        SceneObject.Destroy(gadget.SceneObject);
    }

    /// <summary>The server cleared the gadgets: each still here goes with its effect; nothing is sent.</summary>
    public void Dispose()
    {
        for (int i = gadgets.Count - 1; i >= 0; i--)
        {
            gadgets[i].OnDispose();
            SceneObject.Destroy(gadgets[i].SceneObject);
            gadgets.RemoveAt(i);
        }
    }

    internal OnInstantiate? OwnFighter()
    {
        var room = _link.Room;
        if (room == null) return null;
        var list = room.NetworkPlayerData;
        for (int i = 0; i < list.Count; i++)
            if (list[i].playerInstance is { IsOwnerCopy: true, IsDestroyed: false } own) return own;
        return null;
    }

    protected override void Awake() => _link.Refresh(Host);

    protected override void Update() => _link.Refresh(Host);

    private void Attach(Room room)
    {
        room.GadgetCreated += OnCreate;
        room.GadgetsCleared += OnCleared;
        foreach (var g in room.PlacedGadgets)
            if (!gadgets.Exists(x => x.InstanceId == g.InstanceId)) Create(g.Position, g.InstanceId, g.Id, g.Type);
    }

    private void Detach(Room room)
    {
        room.GadgetCreated -= OnCreate;
        room.GadgetsCleared -= OnCleared;
    }

    private void OnCreate(Vector2 at, int instanceId, int id, int type)
    {
        WriteLog("Gadget<color=green> ON</color>");
        Create(at, instanceId, id, type);
    }

    private void OnCleared(string owner)
    {
        WriteLog(owner.Length > 0 ? "<color=yellow>" + Kelvorn.Protocol.Game.RichText.Escape(owner, 32) + "</color> open the Gadget" : "Gadget<color=red> OFF</color>");
        Dispose();
    }

    /// <summary>A line of the match's log panel, and whoever listens.</summary>
    private void WriteLog(string line)
    {
        LogLine?.Invoke(line);
        Host.Scenes.FindFirstActive<GameplayChat>()?.UpdateLog(line);
    }

    protected override void OnDestroy() => _link.Release();
}
