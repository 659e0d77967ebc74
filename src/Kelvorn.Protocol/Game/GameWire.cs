using Kelvorn.Protocol.Messages;

namespace Kelvorn.Protocol.Game;

/// <summary>What the game client and the game server agree on beside the messages: view ids, templates, codes.</summary>
public static class GameWire
{
    /// <summary>The scene view id of the client's connection object on both ends.</summary>
    public const int NetworkClientViewId = 1;

    /// <summary>Template of a fighter on its owner's client.</summary>
    public const string OwnerFighterTemplate = "PlayerInstance";

    /// <summary>Template of a fighter on every other client.</summary>
    public const string ProxyFighterTemplate = "OpponentInstance";

    /// <summary>Template of the room object (one per room, on every member's client).</summary>
    public const string RoomTemplate = "Room";

    /// <summary>Templates of the objects the server runs itself: mobs, their loot, and the hunt kind's techniques.</summary>
    public const string MobTemplate = "NetworkMob";
    public const string LootTemplate = "NetworkLoot";
    public const string BreathTechniqueTemplate = "BreathNetworkTechnique";
    public const string EnergyBallTechniqueTemplate = "EnergyBallNetworkTechnique";
    public const string PingPongTechniqueTemplate = "PingPongNetworkTechnique";
    public const string RisingTechniqueTemplate = "RisingNetworkTechnique";
    public const string TrailTechniqueTemplate = "TrailNetworkTechnique";
    public const string OutfitTechniqueTemplate = "BaseNetworkTechnique";

    /// <summary>Connection refused or dropped: the login failed.</summary>
    public const int CodeFailed = 14;

    /// <summary>Connection refused: the server's player limit is reached.</summary>
    public const int CodeFull = 71;

    /// <summary>Connection refused: the account is connected elsewhere.</summary>
    public const int CodeConnectedElsewhere = -1;

    /// <summary>Connection closed: the client sent more than the server accepts.</summary>
    public const int CodeFlooding = 72;

    /// <summary>Connection closed: the client sent values the server cannot accept.</summary>
    public const int CodeBadValues = 73;

    /// <summary>Connection closed: the server is stopping (its operator asked); what the player earned was written.</summary>
    public const int CodeServerStopping = 74;

    /// <summary>The eight login values, by index.</summary>
    public const int LoginVersion = 0, LoginNickname = 1, LoginToken = 5, LoginUserId = 7, LoginCount = 8;

    /// <summary>The only login version the server accepts.</summary>
    public const string Version = "1";

    /// <summary>Every message name, for the handshake's short ids.</summary>
    public static IEnumerable<string> MessageNames => MessageCatalog.All.Select(m => m.Name).Distinct(StringComparer.Ordinal);
}
