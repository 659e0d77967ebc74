using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Match;
using Kelvorn.Game.Match.Maps;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.World.Npc;

/// <summary>One NPC placed on a map: where it stands, how far it wanders, how it looks, its script and its data.</summary>
public sealed class NpcPlacementEntry
{
    public string script = "";
    public float x;
    public float y;

    /// <summary>How far either side of its place it wanders; 0 keeps it standing.</summary>
    public float wander;
    public NpcLook look = new();

    /// <summary>The NPC asset of the script (its name and dialogues).</summary>
    public JObject data = new();

    /// <summary>Values of the script itself (the characters it talks to, which mirror it is ...).</summary>
    public JObject settings = new();
}

/// <summary>
/// Puts a map's NPCs in place from content/npc/&lt;map&gt;.json: each a trigger the player's fighter walks
/// into, a talk balloon above it, its painted figure, its wandering body and its conversation script.
/// </summary>
public static class NpcPlacement
{
    /// <summary>The layer of NPC triggers: only the player's own fighter meets them.</summary>
    public const int NpcLayer = 28;

    /// <summary>The layer of the talk balloons, which only taps look for.</summary>
    public const int BalloonLayer = 31;

    public const int BodyOrder = 5;

    public static readonly Vector2 TriggerSize = new(2.2f, 2f);
    public const float BalloonHeight = 1.75f;

    /// <summary>The scripts by their content name, each with the type of its data.</summary>
    public static readonly Dictionary<string, (Type Script, Type Data)> Scripts = new(StringComparer.Ordinal)
    {
        ["morsu"] = (typeof(MorsuDialogueHandler), typeof(MorsuNPC)),
        ["ombrik"] = (typeof(OmbrikDialogueHandler), typeof(OmbrikNPC)),
        ["morleth"] = (typeof(MorlethDialogueHandler), typeof(MorlethNPC)),
        ["vennabel"] = (typeof(VennabelNPCDialogueHandler), typeof(VennabelNPC)),
        ["missionGiver"] = (typeof(GenericMissionGiverDialogueHandler), typeof(VennabelNPC)),
        ["drHobbe"] = (typeof(DrHobbeNPCDialogueHandler), typeof(DrHobbeNPC)),
        ["brommel"] = (typeof(DoctorBrommelDialogueHandler), typeof(DoctorBrommelNPC)),
        ["strovak"] = (typeof(DoctorStrovakDialogueHandler), typeof(DoctorStrovakNPC)),
        ["lisquet"] = (typeof(LisquetDialogueHandler), typeof(NPCLisquet)),
        ["talker"] = (typeof(NPCDialogueHandler), typeof(NPCDialogue)),
        ["mirror"] = (typeof(NPCMirrorDialogue), typeof(BlackMirrorNPC)),
        ["talvesh"] = (typeof(TalveshDialogueHandler), typeof(TalveshNPC)),
        ["fenwhar"] = (typeof(FenwharDialogueHandler), typeof(FenwharNPC)),
        ["subMission"] = (typeof(SubMissionNPCDialogue), typeof(SubMissionNPC)),
        ["quennit"] = (typeof(NPCQuennitController), typeof(NPC)),
        ["shin"] = (typeof(NPCShinController), typeof(NPC)),
        ["vocation"] = (typeof(VocationNPCHandler), typeof(VocationNPC)),
        ["collectMission"] = (typeof(NPCCollectMission), typeof(NPCMissionDialogue)),
        ["dashMission"] = (typeof(NPCDashMission), typeof(NPCMissionDialogue)),
        ["teleportMission"] = (typeof(NPCTeleportMission), typeof(NPCMissionDialogue)),
        ["lavaMission"] = (typeof(NPCLavaKarmaMission), typeof(NPCMissionDialogue)),
        ["soulBow"] = (typeof(NPCHyperSoulBow), typeof(NPC)),
        ["soulNimrae"] = (typeof(NPCHyperSoulNimrae), typeof(NPC)),
        ["event"] = (typeof(BaseNPCEvent), typeof(NPC)),
        ["halloween"] = (typeof(NPCHalloween), typeof(NPC)),
        ["ostel"] = (typeof(OstelDialogue), typeof(NPC)),
    };

    // Reflection contracts: an NPC file is read once per map, where making setter code for the records' many
    // members would cost more than it saves.
    private static readonly JsonSerializer Json = JsonSerializer.Create(new JsonSerializerSettings
    {
        MissingMemberHandling = MissingMemberHandling.Error,
        ContractResolver = Kelvorn.Game.Core.ReflectionContracts.Instance,
    });

    /// <summary>The records an NPC file holds: its entries and every kind's record.</summary>
    public static IEnumerable<Type> Records => Scripts.Values.Select(k => k.Data).Distinct().Prepend(typeof(List<NpcPlacementEntry>));

    /// <summary>The entries of a map's NPC file, or none when the map has no file.</summary>
    public static List<NpcPlacementEntry> Read(string? contentRoot, string map)
    {
        if (contentRoot == null) return new();
        string path = Path.Combine(contentRoot, "npc", map + ".json");
        if (!File.Exists(path)) return new();
        var file = JObject.Parse(File.ReadAllText(path));
        return file["npcs"]?.ToObject<List<NpcPlacementEntry>>(Kelvorn.Game.Core.ReflectionContracts.Serializer()) ?? new();
    }

    /// <summary>Places the NPCs of the map's file on the map; their wandering starts with the map.</summary>
    public static List<NPCHandler> Place(SceneObject map, string name)
    {
        var placed = new List<NPCHandler>();
        List<NpcPlacementEntry> entries;
        try
        {
            entries = Read(map.Host.Assets.ContentRoot, name);
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            Log.Write("The NPCs of {0} could not be read: {1}", name, ex.Message);
            return placed;
        }
        if (entries.Count == 0) return placed;
        var layers = PhysicsWorld.Of(map.Host).Layers;
        layers.SetName(NpcLayer, "NPC");
        layers.SetCollisionMask(NpcLayer, 1 << Kelvorn.Game.Fighter.FighterLayers.Owner);
        layers.SetName(BalloonLayer, "Balloon");
        layers.SetCollisionMask(BalloonLayer, 0);
        var controller = map.GetComponent<MapController>();
        foreach (var entry in entries)
        {
            try
            {
                var handler = Build(map, entry);
                placed.Add(handler);
                if (controller != null && handler.movement is NPCMovement walker) controller.NPCData.Add(walker);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException)
            {
                Log.Write("NPC \"{0}\" of {1} left out: {2}", entry.script, name, ex.Message);
            }
        }
        return placed;
    }

    /// <summary>One NPC under the map at its place.</summary>
    public static NPCHandler Build(SceneObject map, NpcPlacementEntry entry)
    {
        if (!Scripts.TryGetValue(entry.script, out var kind)) throw new InvalidOperationException("no script called \"" + entry.script + "\"");
        var data = (NPC)entry.data.ToObject(kind.Data, Json)!;
        if (data is VennabelNPC { missionGiverData: { missionIds.Count: > 0 } giver })
            giver.missions = Kelvorn.Game.World.Missions.HuntMissionDatabase.Load(map.Host.Assets.ContentRoot).Of(giver.missionIds);
        var face = NpcArt.Face(entry.look);
        data.ResolveFaces(key => key.Length == 0 ? face : null);

        var root = new SceneObject("NPC " + (data.npcName.Length > 0 ? data.npcName : entry.script)) { Layer = NpcLayer };
        root.Transform.SetParent(map.Transform, false);
        root.Transform.LocalPosition = new Vector2(entry.x, entry.y);
        var trigger = root.AddComponent<BoxCollider2D>();
        trigger.Size = TriggerSize;
        trigger.Offset = new Vector2(0, TriggerSize.Y / 2);
        trigger.IsTrigger = true;

        var body = new SceneObject("Body") { Layer = NpcLayer };
        body.Transform.SetParent(root.Transform, false);
        var look = body.AddComponent<SpriteRenderer>();
        look.SortingLayerName = GeneratedMaps.MapSortingLayer;
        look.SortingOrder = BodyOrder;
        var figure = body.AddComponent<NpcFigure>();
        figure.look = entry.look;
        figure.spriteRenderer = look;
        look.Sprite = NpcArt.Frame(entry.look, false, 0);
        var animator = body.AddComponent<Animator>();

        var script = (BaseNPCDialogue)root.AddComponent(kind.Script);
        Assign(script, data);
        if (entry.settings.Count > 0)
        {
            using (var settings = entry.settings.CreateReader()) Kelvorn.Game.Core.ReflectionContracts.Serializer().Populate(settings, script);
            data.ResolveFacesIn(script, key => key.Length == 0 ? face : null);
        }

        var handler = entry.script == "ostel" ? root.AddComponent<Kelvorn.Game.World.Training.NPCOstel>() : root.AddComponent<NPCHandler>();
        handler._dialogue = script;
        handler.rendererObject = body.Transform;
        if (entry.wander > 0)
        {
            var walker = root.AddComponent<NPCMovement>();
            walker.animator = animator;
            walker.minPosition = new Vector2(entry.x - entry.wander, entry.y);
            walker.maxPosition = new Vector2(entry.x + entry.wander, entry.y);
            figure.movement = walker;
            handler.movement = walker;
        }
        else handler.movement = root.AddComponent<NPCBasicAnimation>().Also(a => { a.animator = animator; a.staticAnimation = true; a.flip = true; });

        var balloon = new SceneObject("Balloon") { Layer = BalloonLayer };
        balloon.Transform.SetParent(root.Transform, false);
        balloon.Transform.LocalPosition = new Vector2(0, BalloonHeight);
        var bubble = balloon.AddComponent<SpriteRenderer>();
        bubble.Sprite = NpcArt.Balloon();
        bubble.SortingLayerName = GeneratedMaps.MapSortingLayer;
        bubble.SortingOrder = WorldContent.CueOrder;
        var tap = balloon.AddComponent<CircleCollider2D>();
        tap.Radius = 0.4f;
        tap.Offset = new Vector2(0, 0.3f);
        tap.IsTrigger = true;
        var clickable = balloon.AddComponent<SimpleClickableObject>();
        clickable.whatsCollider = 1 << BalloonLayer;
        handler.clickableBalloons.Add(clickable);
        handler.WireBalloon();
        balloon.SetActive(false);
        return handler;
    }

    /// <summary>Puts the data into the script's field of its type.</summary>
    private static void Assign(BaseNPCDialogue script, NPC data)
    {
        var fields = script.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        var field = Array.Find(fields, f => f.FieldType == data.GetType()) ?? Array.Find(fields, f => typeof(NPC).IsAssignableFrom(f.FieldType) && f.FieldType.IsInstanceOfType(data));
        if (field != null)
        {
            field.SetValue(script, data);
            return;
        }
        throw new InvalidOperationException(script.GetType().Name + " has no field for " + data.GetType().Name);
    }

    private static T Also<T>(this T value, Action<T> set)
    {
        set(value);
        return value;
    }
}
