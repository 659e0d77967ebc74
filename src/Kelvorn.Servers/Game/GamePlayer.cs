namespace Kelvorn.Servers.Game;

/// <summary>A connected player as the game server keeps them: who the backend says they are, where they are, what they did.</summary>
public sealed class GamePlayer
{
    public GamePlayer(int networkId, string nickname, double messagesPerSecond = 120, double messageBurst = 240)
    {
        NetworkId = networkId;
        Nickname = nickname;
        Messages = new RateGate(messagesPerSecond, messageBurst);
    }

    public int NetworkId { get; }

    /// <summary>The nickname as shown to others: escaped, never carrying markup of the client's making.</summary>
    public string Nickname { get; }

    /// <summary>The backend's answer at login; null until it came.</summary>
    public PlayerRecord? Record { get; set; }

    /// <summary>True once the backend confirmed the player and the login confirmation was sent.</summary>
    public bool LoggedIn => Record != null;

    public GameRoom? Room { get; set; }

    /// <summary>True once the client has set up the room's scene and got its room object.</summary>
    public bool InGroup { get; set; }

    public RoomFighter? Fighter { get; set; }

    /// <summary>True while the player watches their room without a fighter of their own.</summary>
    public bool IsSpectator { get; set; }

    /// <summary>The team room whose match lobby the player waits in, or null.</summary>
    public GameRoom? LobbyRoom { get; set; }

    /// <summary>The player's team in a team match ("" outside one), and their counts when it began.</summary>
    public string Team { get; set; } = "";
    public (int Kills, int Deaths) TeamStart { get; set; }

    /// <summary>Kills, deaths and experience when the player entered their current room.</summary>
    public (int Kills, int Deaths, int Experience) RoomStart { get; set; }

    /// <summary>False once the player's connection closed.</summary>
    public bool IsConnected { get; set; } = true;

    /// <summary>The hunt mission the player runs in their room, or null; it ends when they leave the room.</summary>
    public int? Mission { get; set; }

    /// <summary>Mobs the player defeated since their mission began.</summary>
    public int MissionDefeats { get; set; }

    public int Kills { get; set; }
    public int Deaths { get; set; }
    public int Score { get; set; }

    /// <summary>Experience earned in this session, on top of the character's stored experience.</summary>
    public int SessionExperience { get; set; }

    private readonly Dictionary<int, int> _sessionExperienceByCharacter = new();

    /// <summary>Experience earned with the fighter in play: the session's, and that character's share of it.</summary>
    public void GainExperience(int experience)
    {
        SessionExperience += experience;
        int character = Fighter?.CharacterId ?? 0;
        _sessionExperienceByCharacter[character] = _sessionExperienceByCharacter.GetValueOrDefault(character) + experience;
    }

    /// <summary>
    /// The character's whole experience as the bar shows it: what was stored when the player signed in and
    /// what that character earned since.
    /// </summary>
    public int CharacterExperience(int characterId)
        => (Record?.Character(characterId)?.Experience ?? 0) + _sessionExperienceByCharacter.GetValueOrDefault(characterId);

    /// <summary>The loot ids of the drops the server gave this player.</summary>
    public List<int> CaughtLoot { get; } = new();

    /// <summary>Privilege id the backend gives the player (0 for none); the client's word on it is never taken.</summary>
    public int Privilege => Record?.Privilege ?? 0;

    /// <summary>The name above the player's fighter: the backend's privilege tag, when there is one, before the nickname.</summary>
    public string ShownName => Record is { PrivilegeTag.Length: > 0 } r ? r.PrivilegeTag + " " + Nickname : Nickname;

    /// <summary>Every reliable message; a sustained flood disconnects the player.</summary>
    public RateGate Messages { get; }

    /// <summary>Relayed fighter messages (technique and animation sync).</summary>
    public RateGate Relays { get; } = new(60, 120);

    public RateGate Chat { get; } = new(1, 5);

    /// <summary>The player's refused claims (moves, hits, casts, tiles), by rule.</summary>
    public ClaimBook Claims { get; } = new();

    public RateGate Respawns { get; } = new(1, 2);

    public RateGate Tiles { get; } = new(30, 60);

    /// <summary>Rooms made and rooms entered: a player cannot churn through rooms.</summary>
    public RateGate RoomChanges { get; } = new(0.5, 5);

    public override string ToString() => $"player {NetworkId} '{Nickname}'";
}
