using System.Numerics;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Records;
using Kelvorn.Protocol.Spawn;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Servers.Game;

/// <summary>What a respawn request turns into: the fighter's 26 spawn values, where, and what follows the spawn.</summary>
public sealed record SpawnPlan(object[] Values, Vector2 Position, CharacterSnapshot Character, string Outfit, string Attributes, string Transformations, InitialStatsData Stats);

/// <summary>
/// Turns a respawn request into a spawn. The client chooses its character, look and where to stand;
/// everything that makes a fighter stronger (level, upgrades, points, trainings, transformations) comes
/// from the backend's record, whatever the request says.
/// </summary>
public static class SpawnRules
{
    /// <summary>
    /// The attributes a fighter is rebuilt with: what the fighter reads (factors in type order, jump speeds,
    /// capabilities). Every factor is 1 until the server computes them from the character's definition.
    /// </summary>
    internal static readonly string FighterAttributesJson = WireJson.Serialize(new
    {
        attributeData = Enumerable.Range(1, 11).Select(t => new AttributeFactor { Type = t, value = 1 }).ToList(),
        jumpData = new[] { 7.5f, 6f },
        canClimb = false,
        canDash = true,
        canDashOnAir = true,
        canTeleport = true,
        canFly = true,
        canExtraJump = false,
    });

    public const int MaxOutfitChars = 4096;
    public const int MaxAnimationId = 100_000;

    /// <summary>The plan, or null with the reason the request is refused.</summary>
    public static SpawnPlan? Plan(GamePlayer player, GameRoom room, IReadOnlyList<object> r, out string error)
    {
        error = "";
        if (r.Count != RespawnValues.Count) { error = "wrong number of respawn values"; return null; }
        int characterId = (int)r[RespawnValues.CharacterId];
        var character = player.Record?.Character(characterId);
        if (character == null) { error = $"character {characterId} is not the player's"; return null; }

        string outfit = (string)r[RespawnValues.Outfit];
        if (!IsOutfitPair(outfit)) { error = "the outfit is not a body and piece list"; return null; }
        outfit = OwnedPiecesOnly(outfit, Wearable(character), out int stripped);
        if (stripped > 0) Kelvorn.Engine.App.Log.Write($"Game server: {player} asked to wear {stripped} outfit pieces character {characterId} does not own; they were taken off.");
        int outfitIndex = (int)r[RespawnValues.OutfitIndex];
        if (outfitIndex < 0 || outfitIndex > 64) { error = "outfit index out of range"; return null; }
        for (int i = RespawnValues.IdleAnimation; i <= RespawnValues.DashProperty; i++)
        {
            int v = (int)r[i];
            if (v < 0 || v > MaxAnimationId) { error = $"respawn value {i + 1} out of range"; return null; }
        }
        for (int i = RespawnValues.RaceId; i <= RespawnValues.VocationId; i++)
        {
            int v = (int)r[i];
            if (v < 0 || v > 1000) { error = $"respawn value {i + 1} out of range"; return null; }
        }
        if (!TrySpawnPosition((string)r[RespawnValues.SpawnSettings], room.SpawnPoint, out var position)) { error = "bad spawn settings"; return null; }

        // The pet is the one the backend says the account has equipped, whatever the request names.
        string pet = player.Record?.Pet is { } equipped ? WireJson.Serialize(equipped) : "null";
        string upgrades = WireJson.Serialize(character.Upgrades);
        string transformations = WireJson.Serialize(character.Transformations);
        string trainings = WireJson.Serialize(character.Trainings);
        string attributes = FighterAttributesJson;
        var stats = new InitialStatsData(HitRules.MaxHealth(character.Level), 100f, 100f, 100f);

        var values = new object[FighterSpawnValues.Count];
        values[FighterSpawnValues.UserName] = player.ShownName;
        values[FighterSpawnValues.CharacterId] = characterId;
        values[FighterSpawnValues.NetworkId] = player.NetworkId;
        // A team match's fighters carry their side, so that team-mates neither collide nor hit each other.
        values[FighterSpawnValues.UserTeam] = FighterTeam(room.Lobby != null ? player.Team : "");
        values[FighterSpawnValues.UpgradeData] = upgrades;
        values[FighterSpawnValues.CalculedAttribute] = attributes;
        values[FighterSpawnValues.RendererLayer] = 0;
        values[FighterSpawnValues.OutfitIndex] = outfitIndex;
        values[FighterSpawnValues.TransformationData] = transformations;
        values[FighterSpawnValues.IdleAnimation] = (int)r[RespawnValues.IdleAnimation];
        values[FighterSpawnValues.ChargeAnimation] = (int)r[RespawnValues.EnergyAnimation];
        values[FighterSpawnValues.RunAnimation] = (int)r[RespawnValues.RunAnimation];
        values[FighterSpawnValues.DashProperty] = (int)r[RespawnValues.DashProperty];
        values[FighterSpawnValues.Unused13] = 1;
        values[FighterSpawnValues.RaceId] = (int)r[RespawnValues.RaceId];
        values[FighterSpawnValues.AlignmentId] = (int)r[RespawnValues.AlignmentId];
        values[FighterSpawnValues.VocationId] = (int)r[RespawnValues.VocationId];
        values[FighterSpawnValues.SlotName] = "";
        values[FighterSpawnValues.Unused18] = 0;
        values[FighterSpawnValues.Clan] = "";
        values[FighterSpawnValues.Unused20] = 0;
        values[FighterSpawnValues.RecoveryItemData] = "[]";
        values[FighterSpawnValues.PetData] = pet;
        values[FighterSpawnValues.Level] = character.Level;
        values[FighterSpawnValues.Trainings] = trainings;
        values[FighterSpawnValues.InitialStats] = WireJson.Serialize(stats);
        return new SpawnPlan(values, position, character, outfit, attributes, transformations, stats);
    }

    /// <summary>
    /// The outfit with only the pieces the character may wear; <paramref name="stripped"/> counts the others, taken
    /// off. Without a list of owned pieces (a directory that does not tell) the outfit stays as it is.
    /// </summary>
    public static string OwnedPiecesOnly(string outfit, IReadOnlySet<int>? owned, out int stripped)
    {
        stripped = 0;
        if (owned == null || JToken.Parse(outfit) is not JObject o || o["Item2"] is not JArray pieces) return outfit;
        var kept = new JArray();
        foreach (var piece in pieces)
        {
            if (piece is JObject p && p["ItemId"] is JValue { Value: long id } && id is >= 0 and <= int.MaxValue && owned.Contains((int)id)) kept.Add(piece);
            else stripped++;
        }
        if (stripped == 0) return outfit;
        o["Item2"] = kept;
        return o.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>The fighter's side of a team match room as the fighters read it ("bt", "rt"), or "" outside one.</summary>
    public static string FighterTeam(string lobbyTeam) => lobbyTeam switch
    {
        "1" => "bt",
        "2" => "rt",
        _ => "",
    };

    /// <summary>The item id of the power spark, the piece a character with a power training wears.</summary>
    public const int PowerSparkItemId = 268;

    /// <summary>What the character may wear: its owned pieces, and the power spark once it has trained its power.</summary>
    public static IReadOnlySet<int>? Wearable(CharacterSnapshot character)
    {
        var owned = character.OwnedOutfitItems;
        if (owned == null || !character.Trainings.Exists(t => t.AttributeType == 1) || owned.Contains(PowerSparkItemId)) return owned;
        return new HashSet<int>(owned) { PowerSparkItemId };
    }

    /// <summary>{"Item1":bodyId,"Item2":[pieces] or null}, within size.</summary>
    public static bool IsOutfitPair(string json)
    {
        if (json.Length > MaxOutfitChars) return false;
        try
        {
            if (JToken.Parse(json) is not JObject o || o.Count != 2) return false;
            return o["Item1"]?.Type == JTokenType.Integer && o["Item2"] is { Type: JTokenType.Array or JTokenType.Null };
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>The requested spawn position, or the room's own for "null"; false when the text is not a sane position.</summary>
    public static bool TrySpawnPosition(string settings, Vector2 fallback, out Vector2 position)
    {
        position = fallback;
        if (settings == "null" || settings.Length == 0) return true;
        if (settings.Length > 256 || !WireJson.TryDeserialize<RespawSettings>(settings, out var s, out _) || s == null) return false;
        var p = new Vector2(s.spawnPos.x, s.spawnPos.y);
        if (!GameRoom.IsSane(p)) return false;
        position = p;
        return true;
    }
}
