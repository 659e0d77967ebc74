using System.Collections;
using System.Reflection;
using Kelvorn.Engine.Graphics;
using Kelvorn.Game.Fighter;
using Newtonsoft.Json;

namespace Kelvorn.Game.World.Npc;

/// <summary>
/// An NPC's data: name, face, store, video link, the vocation it trades with, and its shared dialogues.
/// Each conversation script has a subclass that adds its own named dialogues. Read from content/npc.
/// </summary>
[Serializable]
public class NPC : INPC
{
    public string npcName = "";

    /// <summary>The key of the face in the NPC art.</summary>
    public string face = "";

    [JsonIgnore] public Sprite? faceset;
    [JsonIgnore] public List<Sprite> animatedFaceset = new();
    public NPCStore? store;
    public string youtubeURL = "";
    public Vocation requiredVocationToNegotiate;
    public Dialogue onInteractFail = new();
    public Dialogue onWrongVocation = new();
    public Dialogue onShopFail = new();
    public Dialogue onAlreadyBoughtAllElements = new();

    /// <summary>Further dialogues by position; the third is the heal dialogue.</summary>
    public List<Dialogue> undefinedDialogues = new();

    public string Name => npcName;

    public Sprite? Faceset => faceset;

    /// <summary>Gives every sentence of every dialogue of this asset its face: the one it names, else the NPC's own.</summary>
    public void ResolveFaces(Func<string, Sprite?> lookup)
    {
        faceset ??= lookup(face);
        Walk(this, lookup, 0);
    }

    /// <summary>Gives the dialogues a script keeps itself (not in its NPC data) the faces they name, as <see cref="ResolveFaces"/> does.</summary>
    public void ResolveFacesIn(object script, Func<string, Sprite?> lookup)
    {
        foreach (var field in script.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (field.GetValue(script) is Dialogue d) Resolve(d, lookup);
    }

    private void Walk(object record, Func<string, Sprite?> lookup, int depth)
    {
        if (depth > 4) return;
        foreach (var field in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(record);
            switch (value)
            {
                case null:
                case string:
                    continue;
                case Dialogue d:
                    Resolve(d, lookup);
                    continue;
                case IEnumerable list when field.FieldType.IsGenericType:
                    foreach (var item in list)
                        if (item is Dialogue each) Resolve(each, lookup);
                        else if (item != null && IsRecord(item.GetType())) Walk(item, lookup, depth + 1);
                    continue;
            }
            if (IsRecord(field.FieldType)) Walk(value, lookup, depth + 1);
        }
    }

    private static bool IsRecord(Type t) => t.IsClass && t.Namespace is { } ns && ns.StartsWith("Kelvorn.Game.World", StringComparison.Ordinal) && !typeof(NPC).IsAssignableFrom(t);

    private void Resolve(Dialogue d, Func<string, Sprite?> lookup)
    {
        foreach (var s in d.sentences)
            s.faceset ??= s.face.Length > 0 ? lookup(s.face) ?? faceset : faceset;
    }
}
