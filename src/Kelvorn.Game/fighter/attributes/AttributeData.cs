using Kelvorn.Game.Backend;
using Kelvorn.Game.Backend.Records;
using Newtonsoft.Json;

namespace Kelvorn.Game.Fighter;

/// <summary>What a fighter can do and how strongly, as the server sends it: factors in type order, jump speeds, capabilities.</summary>
[Serializable]
public class AttributeData
{
    public List<AttributeFactor> attributeData = new();
    public List<float> jumpData = new();
    public bool canClimb;
    public bool canDash;
    public bool canDashOnAir;
    public bool canTeleport;
    public bool canFly;
    public bool canExtraJump;

    private static readonly string[] Keys = { "attributeData", "jumpData" };

    /// <summary>
    /// Reads the attributes JSON; malformed text or missing lists are logged once and leave empty lists,
    /// jump speeds that are not finite positive numbers are dropped.
    /// </summary>
    public static AttributeData Parse(string? json)
    {
        var data = FighterJson.Read(json, "attributes", Keys, () => new AttributeData());
        data.attributeData ??= new();
        data.jumpData ??= new();
        data.attributeData.RemoveAll(f => f == null);
        int dropped = data.jumpData.RemoveAll(v => !float.IsFinite(v) || v <= 0);
        int bad = 0;
        foreach (var f in data.attributeData)
            if (!float.IsFinite(f.value)) { f.value = 1; bad++; }
        if (dropped > 0 || bad > 0) FighterJson.Warn("attributes", $"{dropped} bad jump speeds dropped, {bad} bad factors set to 1");
        return data;
    }

    public string ToJson() => JsonConvert.SerializeObject(this);

    /// <summary>
    /// A character's attributes where no server computed them (offline fighters, tools): its base factors
    /// filled out to every type in order, two jumps, and every capability but climbing.
    /// </summary>
    public static AttributeData ForCharacter(Character? character)
    {
        var data = new AttributeData { canDash = true, canDashOnAir = true, canTeleport = true, canFly = true };
        data.jumpData.Add(DefaultJumpSpeeds[0]);
        data.jumpData.Add(DefaultJumpSpeeds[1]);
        foreach (AttributeType t in Enum.GetValues<AttributeType>())
        {
            var own = character?.baseAttributes.Find(f => f.Type == t);
            data.attributeData.Add(new AttributeFactor(t, own?.value ?? 1));
        }
        return data;
    }

    public static readonly float[] DefaultJumpSpeeds = { 7.5f, 6f };
}
