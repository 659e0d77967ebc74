using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Network;
using Kelvorn.Network.Server;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Game;
using Kelvorn.Protocol.Messages;
using Kelvorn.Protocol.Records;
using static Kelvorn.Protocol.Messages.NetworkClientMessages;

namespace Kelvorn.Servers.Game;

public sealed partial class GameServer
{
    private readonly Dictionary<string, List<GameRoom>> _zones = new(StringComparer.Ordinal);

    private void RegisterClientHandlers()
    {
        var v = _clientView;
        Handle(v, ConnectOnFirstRoom, (p, _) => JoinRoom(p, LobbyZone("")));
        Handle(v, ConnectOnLobby, (p, _) => JoinRoom(p, LobbyZone("")));
        Handle(v, SyncScore, (p, _) => SyncScoreOf(p));
        Handle(v, RequestSyncInventory, (p, _) => SyncInventoryOf(p));
        Handle(v, ConnectOnAnotherDimension, (p, m) =>
        {
            string dimension = m.Get<string>(0);
            if (dimension.Length > 64) { Send(_clientView, Error, NetTarget.One(p.NetworkId), "#01"); return; }
            JoinRoom(p, LobbyZone(dimension));
        });
        Handle(v, ConnectRoom, (p, m) =>
        {
            var room = _rooms.GetValueOrDefault(m.Get<int>(0));
            if (room == null || !room.IsListed) { SendClient(p, Error, "#01"); return; }
            // Room passwords are the server's to check; this message carries none, so a locked room is
            // open only to its maker, who is already inside.
            if (room.Password.Length > 0) { SendClient(p, Error, "#01"); return; }
            JoinTeamOrRoom(p, room);
        });
        Handle(v, ConnectRoomWithPassword, (p, m) =>
        {
            var room = _rooms.GetValueOrDefault(m.Get<int>(0));
            if (room == null || !room.IsListed) { SendClient(p, Error, "#01"); return; }
            if (!PasswordMatches(room, m.Get<string>(1)))
            {
                SendClient(p, Error, WrongRoomPassword);
                return;
            }
            JoinTeamOrRoom(p, room);
        });
        Handle(v, CreateNetworkLobby, (p, m) =>
        {
            if (!WireJson.TryDeserialize<CreateRoomArgs>(m.Get<string>(0), out var args, out _) || args == null
                || args.maxPlayers is < 1 or > 18 || args.mapId is < 0 or > 10_000 || args.mapVariationId is < 0 or > 100
                || !Enum.IsDefined(args.gameMode) || _rooms.Count >= _options.MaxRooms || !p.RoomChanges.TryTake(Now))
            {
                Log.Write($"Game server: refused a room from {p}: bad room arguments.");
                SendClient(p, Error, "#01");
                return;
            }
            var props = new RoomProps
            {
                roomName = RichText.Escape(args.name, 32),
                roomMap = args.mapId,
                mapVariation = args.mapVariationId,
                roomMaxPlayers = args.maxPlayers,
                gameMode = args.gameMode,
                ignoreAttributes = args.ignoreAttributes,
                canFly = args.canFly,
                canUseTechniques = args.canUseTechniques,
                reverseTransformation = args.reverseTransformation,
                useGadgets = args.useGadgets,
                teamMode = args.teamArgs != null,
                Initialized = true,
            };
            // A room on the hunting grounds runs the hunt kind: players against the server's mobs.
            bool hunt = props.roomMap == HuntLayout.MapId;
            var room = CreateRoom(props, lobbyZone: false, pvp: !hunt, gameSettings: hunt ? HuntSettingsId : 1, hunt ? HuntLayout.Spawn : _options.RoomSpawn, args.password ?? "");
            if (args.teamArgs == null)
            {
                JoinRoom(p, room);
                return;
            }
            // A team room waits as a match lobby until its leader starts it.
            room.Lobby = new MatchLobbyState(new MatchLobbySettings
            {
                name = props.roomName,
                mapId = props.roomMap,
                mapVariation = props.mapVariation,
                teamMode = true,
                reverseTransformation = props.reverseTransformation,
                canFly = props.canFly,
                canUseTechniques = props.canUseTechniques,
                useGadgets = props.useGadgets,
                ignoreAttributes = props.ignoreAttributes,
            }, args.maxPlayers);
            room.TeamTimeIndex = args.teamArgs.timeIndex;
            EnterLobby(p, room);
        });
        Handle(v, JoinPlayerToGroup, (p, _) => JoinGroup(p));
        Handle(v, OnConnectToLobby, (_, _) => { });
        Handle(v, AbandonarPartida, (p, _) =>
        {
            SendClient(p, AbandonarPartidaCallback, 0);
            if (p.Room != null) LeaveRoom(p);
        });
        Handle(v, GetServerInfosRequest, (p, _) => SendClient(p, GetServerInfos, _players.Count, _rooms.Count));
        foreach (var list in new[] { OpenServerList, PrivateServerList, BetServerList })
            Handle(v, list, (p, _) => SendClient(p, ServerList, RoomListJson()));
        Handle(v, OnRequestFailResult, (_, _) => { });
        Handle(v, ServerMessage, (_, _) => { });

        Handle(v, ConnectRoomAsSpectator, (p, m) =>
        {
            var room = _rooms.GetValueOrDefault(m.Get<int>(0));
            if (room == null || !room.IsListed || room.Password.Length > 0 || room.Lobby is { Started: false }) { SendClient(p, Error, "#01"); return; }
            Spectate(p, room);
        });
        Handle(v, ConnectRoomAsSpectatorWithPassword, (p, m) =>
        {
            var room = _rooms.GetValueOrDefault(m.Get<int>(0));
            if (room == null || !room.IsListed || room.Lobby is { Started: false }) { SendClient(p, Error, "#01"); return; }
            if (!PasswordMatches(room, m.Get<string>(1)))
            {
                SendClient(p, Error, WrongRoomPassword);
                return;
            }
            Spectate(p, room);
        });
        RegisterRankedHandlers();
        RegisterLobbyHandlers();
        // Nicknames and clans are the backend's: a client's word changes nothing here.
        foreach (var def in new[] { ChangeNickname, OnPlayerJoinClan, OnPlayerLeaveClan, RequestPlay, CreateMatchKey, ConnectOnKey })
            NotOffered(v, def);
    }

    private static bool PasswordMatches(GameRoom room, string typed) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.UTF8.GetBytes(typed), System.Text.Encoding.UTF8.GetBytes(room.Password));

    /// <summary>A spectator joins the room to watch: they see everything there but never get a fighter.</summary>
    private void Spectate(GamePlayer p, GameRoom room)
    {
        if (p.Room == room || !p.RoomChanges.TryTake(Now))
        {
            SendClient(p, Error, "#01");
            return;
        }
        if (p.Room != null) LeaveRoom(p);
        if (!room.Join(p))
        {
            SendClient(p, Error, "room is full, please connect to another one!");
            return;
        }
        p.IsSpectator = true;
        p.RoomStart = (p.Kills, p.Deaths, p.SessionExperience);
        Log.Write($"Game server: {p} watches room {room.Id}.");
        SendClient(p, OnConnectRoomAsSpecator, room.PropsJson(), false);
    }

    /// <summary>A room asked for by id: a team room not yet started takes the player into its lobby, a started one onto its smaller team.</summary>
    private void JoinTeamOrRoom(GamePlayer p, GameRoom room)
    {
        if (room.Lobby is { Started: false })
        {
            EnterLobby(p, room);
            return;
        }
        if (room.Lobby is { } lobby)
        {
            // A started match takes the player onto its smaller team, and every player hears the new list,
            // so the late joiner knows their own side when the match ends.
            var others = room.Members.Where(m => m != p).ToList();
            p.Team = MatchLobbyState.Teams.OrderBy(t => others.Count(m => m.Team == t)).First();
            p.TeamStart = (p.Kills, p.Deaths);
            var entry = lobby.Entry(p) ?? lobby.Add(p);
            entry.Team = p.Team;
            entry.Status = PlayerLobbyStatus.Playing;
            JoinRoom(p, room);
            SyncLobby(room);
            return;
        }
        JoinRoom(p, room);
    }

    private string RoomListJson() =>
        "[" + string.Join(",", _rooms.Values.Where(r => r.IsListed).Reverse().Take(_options.MaxListedRooms).Select(r => r.PropsJson())) + "]";

    /// <summary>The first lobby zone of a dimension with room left, opened when none has; null when no more rooms may open.</summary>
    public GameRoom? LobbyZone(string dimension)
    {
        var zone = _zones.TryGetValue(dimension, out var open) ? open.Find(z => !z.IsFull) : null;
        if (zone != null) return zone;
        if (_rooms.Count >= _options.MaxRooms) return null;
        if (!_zones.TryGetValue(dimension, out var zones)) _zones[dimension] = zones = new List<GameRoom>();
        var kind = ZoneKind(dimension);
        var props = new RoomProps
        {
            roomName = dimension.Length == 0 ? "Lobby" : RichText.Escape(dimension, 32),
            roomMaxPlayers = _options.LobbyZoneCapacity,
            roomMap = kind.Map,
            useGadgets = _options.LobbyGadgets,
            canFly = true,
            canUseTechniques = true,
            Initialized = true,
        };
        zone = CreateRoom(props, lobbyZone: true, pvp: true, gameSettings: kind.GameSettings, kind.Spawn, "");
        zones.Add(zone);
        return zone;
    }

    private GameRoom CreateRoom(RoomProps props, bool lobbyZone, bool pvp, int gameSettings, Vector2 spawn, string password)
    {
        int id = _nextRoomId++;
        var room = new GameRoom(id, props, lobbyZone, pvp, gameSettings, spawn, password);
        if (_options.BattleRoyaleMaps.Contains(props.roomMap))
        {
            room.Storm = new BattleRoyaleRules(id, Vector2.Zero, 6f, _options.StormSettings);
            if (!lobbyZone) room.Royale = new BattleRoyaleMatch(Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)));
        }
        if (props.useGadgets)
        {
            // Beside the spawn point, not on it: a gadget is for whoever goes to get it.
            var ground = new Vector2(spawn.X, spawn.Y - 1.4f);
            room.Gadgets = new GadgetRules(id, [ground + new Vector2(-6, 0), ground + new Vector2(-3, 0), ground + new Vector2(3, 0), ground + new Vector2(6, 0)], Now + _options.FirstGadgetAt);
        }
        var view = _net.Instantiate(GameWire.RoomTemplate, GameWire.RoomTemplate, 0, Vector2.Zero, new object?[] { id }, Array.Empty<int>());
        room.ViewId = view.Id;
        _rooms[id] = room;
        _roomViews[id] = view;
        RegisterRoomHandlers(room, view);
        StartHunt(room);
        return room;
    }

    private void JoinRoom(GamePlayer player, GameRoom? room)
    {
        if (room == null)
        {
            SendClient(player, Error, "#01");
            return;
        }
        if (player.Room == room) return;
        if (!player.RoomChanges.TryTake(Now))
        {
            SendClient(player, Error, "#01");
            return;
        }
        if (player.Room != null) LeaveRoom(player);
        if (!room.Join(player))
        {
            SendClient(player, Error, "room is full, please connect to another one!");
            return;
        }
        player.RoomStart = (player.Kills, player.Deaths, player.SessionExperience);
        Log.Write($"Game server: {player} entered room {room.Id} '{room.Props.roomName}'.");
        SendClient(player, OnJoinRoom, room.PropsJson(), room.Ranked != null, room.IsLobbyZone, room.EnablePvp, room.GameSettings, false, room.SpawnPoint);
    }

    /// <summary>
    /// The client has set up the room's scene: it gets the room object, then what already exists there
    /// (fighters with their outfits, tile damage), and only then the group-joined message, whose handler
    /// needs the room object.
    /// </summary>
    private void JoinGroup(GamePlayer player)
    {
        var room = player.Room;
        if (room == null || player.InGroup) return;
        player.InGroup = true;
        var view = _roomViews[room.Id];
        _net.Show(view, player.NetworkId);
        var one = NetTarget.One(player.NetworkId);
        foreach (var f in room.Fighters)
        {
            var fv = _net.GetView(f.ViewId);
            if (fv == null) continue;
            _net.Show(fv, player.NetworkId);
            Send(fv, RpcsMessages.OnRebuildOutfit, one, f.Outfit, f.Attributes, f.CurrentStepJson);
            if (f.TransformationStep > 0) SendStep(room.Member(f.OwnerId), f, fv, one);
            Send(fv, RpcsMessages.OnSpawnComplete, one, true);
            Send(fv, RpcsMessages.OnFlipNetwork, one, f.Direction);
            if (f.StandId is int stand) Send(fv, RpcsMessages.OnRequestStand, one, stand);
            Send(fv, RpcsMessages.OnSyncHealth, one, f.Health);
        }
        ShowHunt(room, player);
        if (room.HasTileState)
        {
            // In parts: a room's whole tile state in one string would pass the wire's longest.
            foreach (var part in room.BufferedTileDamage()) Send(view, RoomMessages.BufferedTileDamage, one, part);
            foreach (var part in room.BufferedTileDestroy()) Send(view, RoomMessages.BufferedTileDestroy, one, part);
        }
        SendClient(player, OnPlayerJoinGroup, (int)Kelvorn.Protocol.Records.MatchType.Open, TeamScoresJson(room));
        // A match room's traps are up for everyone in it.
        if (!room.IsLobbyZone) Send(view, RoomMessages.OnEnableAnimatedObjects, one, true);
        foreach (var g in room.Gadgets?.Live ?? [])
            Send(view, RoomMessages.CreateGadget, one, g.Position, g.InstanceId, g.Id, (int)g.Type);
        if (room.Storm is { } storm)
        {
            // The first player in starts the storm for everyone; a later one is shown the same circle.
            storm.Begin();
            Send(view, RoomMessages.NetworkPrepareStorm, one, storm.Target);
            Send(view, RoomMessages.NetworkInitializeStorm, one);
            if (storm.Storm.Elapsed > 0) Send(view, RoomMessages.NetworkStormElapsed, one, storm.Storm.Elapsed);
            // Each player of a battle royale comes in on the drop vehicle, and spawns where it stops; a
            // spectator only watches.
            if (!player.IsSpectator && room.Royale?.Enter(player) != false)
                Send(view, RoomMessages.ConfigureBattleRoyaleGameplay, one, true);
        }
        SendRoom(room, RoomMessages.UpdateLog, player.NetworkId, player.Nickname, 0, "#0");
    }

    private void LeaveRoom(GamePlayer player)
    {
        var room = player.Room;
        if (room == null) return;
        bool wasInGroup = player.InGroup;
        RankedLeaving(room, player);
        // A battle royale's results are written once, at its end, with whoever left before it.
        if (room.Royale == null) RecordFreePlay(room, player);
        var fighter = room.Leave(player);
        player.Team = "";
        player.IsSpectator = false;
        player.Mission = null;
        if (fighter != null && _net.GetView(fighter.ViewId) is { } fv) _net.Destroy(fv);
        if (wasInGroup && player.IsConnected) _net.Hide(_roomViews[room.Id], player.NetworkId);
        if (wasInGroup) HideHunt(room, player);
        Log.Write($"Game server: {player} left room {room.Id}.");
        if (wasInGroup) SendRoom(room, RoomMessages.UpdateLog, player.NetworkId, player.Nickname, 0, "#1");
        FlushRanked(room);
        RoyaleOut(room, player);
        if (room.Members.Count == 0) CloseIfSpare(room);
    }

    /// <summary>An empty room goes, unless it is the first lobby zone of the main dimension, which is always open.</summary>
    private void CloseIfSpare(GameRoom room)
    {
        if (room.IsLobbyZone && _zones.TryGetValue("", out var main) && main.Count > 0 && main[0] == room) return;
        _rooms.Remove(room.Id);
        StopHunt(room);
        if (_roomViews.Remove(room.Id, out var view)) _net.Destroy(view);
        foreach (var (dimension, zones) in _zones)
        {
            if (!zones.Remove(room)) continue;
            if (zones.Count == 0) _zones.Remove(dimension);
            break;
        }
    }

    /// <summary>A room message to the members that have the room object, but one when given.</summary>
    private void SendRoom(GameRoom room, MessageDef def, int except, params object?[] args)
    {
        var view = _roomViews[room.Id];
        Send(view, def, except > 0 ? NetTarget.AllBut(except) : NetTarget.All, args);
    }

    private void RegisterRoomHandlers(GameRoom room, ServerView view)
    {
        // Only members who have the room object may speak through it.
        void On(MessageDef def, Action<GamePlayer, NetMessage> handler) =>
            Handle(view, def, (p, m) => { if (p.Room == room && p.InGroup) handler(p, m); });

        On(RoomMessages.RespawPlayer, (p, m) => Respawn(p, room, m));
        On(RoomMessages.ReadyToSpawn, (p, _) => Send(view, RoomMessages.OnReadyToSpawn, NetTarget.One(p.NetworkId), true));
        On(RoomMessages.ReadyToPlay, (p, _) => Send(view, RoomMessages.OnReadyToPlay, NetTarget.One(p.NetworkId), true));
        On(RoomMessages.RoomDestroyPlayer, (p, _) =>
        {
            DestroyFighter(p);
            Send(view, RoomMessages.OnRoomDestroyPlayer, NetTarget.One(p.NetworkId), "");
        });
        On(RoomMessages.OnUserDestroyed, (p, _) => DestroyFighter(p));
        // The killer a client names is its own word: the defeat counts, the kill does not.
        On(RoomMessages.Death, (p, _) => { if (room.Defeat(p.NetworkId)) AfterDefeat(room, p, null); });
        On(RoomMessages.NetworkMeleeDamage, (p, m) => ReportHit(room, p, m.Get<int>(0), m.Get<bool>(1), m.Get<System.Numerics.Vector2>(2), technique: false));
        On(RoomMessages.NetworkTechniqueDamage, (p, m) => ReportTechniqueHit(room, p, m));
        On(RoomMessages.RequestExplosionAtPosition, (p, m) => Explosion(room, m.Get<System.Numerics.Vector2>(0)));
        On(RoomMessages.GetPlayersScoreboard, (p, _) => Send(view, RoomMessages.OnRequestScoreboard, NetTarget.One(p.NetworkId), room.ScoreboardJson()));
        // Level and experience are the server's: the client's report is not taken.
        On(RoomMessages.UpdateCharacterExperience, (_, _) => { });
        On(RoomMessages.OnGetGadget, (p, m) => GadgetTaken(room, p, m.Get<int>(0), m.Get<int>(1)));
        On(RoomMessages.OnTileCollider, (p, m) => TileImpact(room, p, m.Get<string>(0)));
        On(RoomMessages.UpdateChatRequest, (p, m) => Chat(room, p, m.Get<string>(0)));
        On(RoomMessages.RegisterMission, (p, m) => Send(view, RoomMessages.OnRegisterMission, NetTarget.One(p.NetworkId), RegisterMission(room, p, m.Get<int>(0))));
        RegisterRankedRoomHandlers(room, view, On);
        foreach (var def in new[]
        {
            RoomMessages.RequestScoreOnServer, RoomMessages.OnTeamMatchFinishMessage,
            RoomMessages.RequestLeaveFromSpectatorMode, RoomMessages.NPCHealing, RoomMessages.OpenChest,
        })
            NotOffered(view, def);
    }

    private readonly List<(int Room, Vector2 Where, double When)> _recentExplosions = new();

    /// <summary>Every client runs every shown collider, so one explosion is reported by many: it is shown once.</summary>
    private void Explosion(GameRoom room, Vector2 at)
    {
        if (!GameRoom.IsSane(at)) return;
        double now = Now;
        _recentExplosions.RemoveAll(e => now - e.When > 0.25);
        if (_recentExplosions.Exists(e => e.Room == room.Id && Vector2.Distance(e.Where, at) < 0.5f)) return;
        _recentExplosions.Add((room.Id, at, now));
        SendRoom(room, RoomMessages.OnRequestExplosionAtPosition, 0, at);
    }

    private void TileImpact(GameRoom room, GamePlayer p, string json)
    {
        if (!p.Tiles.TryTake(Now) || json.Length > 64) return;
        if (!WireJson.TryDeserialize<TileCell>(json, out var cell, out _)) return;
        if (!TileRules.MayDamage(p.Fighter, cell, Now, out string why))
        {
            RefuseClaim(p, ClaimRule.Tile, why);
            return;
        }
        int? life = room.DamageTile(cell);
        if (life == null) return;
        SendRoom(room, RoomMessages.SyncTileDamage, 0, Cell(cell), (float)life.Value);
        if (life == 0) SendRoom(room, RoomMessages.OnTileDestroy, 0, Cell(cell));
    }

    /// <summary>The longest line relayed: what the chat field lets a player type.</summary>
    public const int MaxChatLength = 60;

    private void Chat(GameRoom room, GamePlayer p, string text)
    {
        if (!p.Chat.TryTake(Now)) return;
        string message = RichText.Escape(text, MaxChatLength);
        if (message.Length == 0) return;
        SendRoom(room, RoomMessages.UpdateChat, 0, p.Nickname, "", "", message, 0, p.NetworkId, p.Privilege);
    }

    /// <summary>A pick-up that counts restores the picker's fighter and clears the gadgets for everyone.</summary>
    private void GadgetTaken(GameRoom room, GamePlayer p, int instanceId, int id)
    {
        var taken = room.Gadgets?.Take(instanceId, id, p.Fighter, Now);
        if (taken == null || p.Fighter is not { } f) return;
        if (taken.Type == GadgetRules.GadgetType.RecoveryHP)
        {
            f.Health = Math.Min(f.MaxHealth, f.Health + GadgetRules.Recovery);
            if (_net.GetView(f.ViewId) is { } fv) Send(fv, RpcsMessages.OnSyncHealth, NetTarget.All, f.Health);
        }
        SendRoom(room, RoomMessages.DestroyPreviousGadgets, 0, p.Nickname);
    }

    private void StepGadgets(GameRoom room)
    {
        if (room.Gadgets?.Tick(Now) is { } g)
            SendRoom(room, RoomMessages.CreateGadget, 0, g.Position, g.InstanceId, g.Id, (int)g.Type);
    }
}
