using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Timing;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match.Maps;
using Kelvorn.Game.Net;
using Kelvorn.Protocol.Records;
using MatchType = Kelvorn.Protocol.Records.MatchType;

namespace Kelvorn.Game.Match;

/// <summary>
/// The arena set-up of a joined room: the map and its content, the camera, the background, the HUD and
/// the map's sound, then the group join; and the hand-over to the match flow once the server confirms it.
/// </summary>
public class GameplayConfiguration : Behaviour
{
    // This scene's registry: its sibling on the gameplay root (several hosts may run in one process).
    private GameplayComponents? Registry => SceneObject.GetComponent<GameplayComponents>() ?? Host.Scenes.FindFirstActive<GameplayComponents>();

    /// <summary>Root of the in-match HUD, shown and hidden as a whole.</summary>
    public SceneObject? gameplayWindow;

    private bool ignoreEffect = true;
    private Map? map;
    private SceneObject? _mapContent;

    /// <summary>Raised when the local fighter spawns.</summary>
    public event Action<PlayerInstance>? onPlayerSpawn;

    public bool IgnoreEffect => ignoreEffect;
    public Map? Map => map;
    public SceneObject? MapContent => _mapContent;

    /// <summary>The settings list the set-up reads (the holder's, or the one a tool gave).</summary>
    public Lua? Settings { get; set; }

    /// <summary>The set-up of the running host's gameplay scene, if one is loaded.</summary>
    public static GameplayConfiguration? Current =>
        Kelvorn.Engine.EngineHost.HasCurrent ? Kelvorn.Engine.EngineHost.Current.Scenes.FindFirstActive<GameplayConfiguration>() : null;

    private Lua? Lua => Settings ?? StaticComponents.Instance?.Lua;

    /// <summary>Sets the arena up for the room, then runs <paramref name="onComplete"/> (the group join).</summary>
    public void Configure(BaseGameSettings? gameSettings, RoomProps? data, Vector2 initialPosition, Action? onComplete)
    {
        var lua = Lua;
        var maps = lua?.Maps;
        int mapId = data?.roomMap ?? 0;
        map = maps?.GetMapById(mapId, data?.mapVariation ?? 0);
        if (map == null)
        {
            // An unknown map would leave the player on nothing: the first map of the list stands in.
            map = maps?.Data.SelectMany(v => v.maps).FirstOrDefault();
            Log.Write($"GameplayConfiguration: no map {mapId}; using {(map == null ? "the built-in lobby map" : "map " + map.id)}.");
        }
        var mainCamera = Camera.Main;
        if (mainCamera != null && map != null && Color.TryParseHex(map.backgroundColor, out var clear)) mainCamera.BackgroundColor = clear;

        string contentKey = map?.assetReferenceMapKey ?? "";
        if (!GeneratedMaps.HasMap(contentKey))
        {
            if (contentKey.Length > 0) Log.Write($"GameplayConfiguration: no content \"{contentKey}\"; using the built-in lobby map.");
            contentKey = GeneratedMaps.FallbackMap;
        }
        _mapContent = GeneratedMaps.BuildMap(contentKey);
        if (_mapContent != null && map != null) _mapContent.Transform.Position = Vector2.Zero;
        if (Registry?.backgroundConfiguration is { } backdrop) backdrop.Ground = _mapContent == null ? null : OpaqueGround.Of(_mapContent);
        var connection = Host.Scenes.FindFirstActive<NetworkClient>();
        bool spectator = connection?.IsSpectator ?? false;
        var ui = Host.Scenes.FindFirstActive<GameplayUI>();
        if (spectator)
        {
            ui?.ConfigureSpectatorHUD();
            initialPosition = map?.GetCameraStartPosition("spectator") ?? Vector2.Zero;
        }
        else
        {
            ui?.Initialize(gameSettings, connection?.IsRankedMatch ?? false);
        }

        // The background comes a frame later, as a loaded asset would; the steps below do not wait for it.
        string backgroundKey = map?.assetReferenceBackgroundKey ?? "";
        var background = GeneratedMaps.Background(backgroundKey) ?? GeneratedMaps.Background("maps/lobby/background");
        var placed = initialPosition;
        StartRoutine(NextFrame(() =>
        {
            if (background != null) Registry?.backgroundConfiguration?.Configure(background, placed);
        }));

        var camera = Registry?.playerCamera;
        if (camera != null && map != null)
            camera.Configure(map.cameraSize, map.offset, new Vector2(map.Min_x, map.Min_y), new Vector2(map.Max_x, map.Max_y), initialPosition);
        else camera?.MoveTo(initialPosition);

        if (map != null) Host.Scenes.FindFirstActive<SoundManager>()?.ConfigureSound(map.mapSound);
        onComplete?.Invoke();
    }

    private static System.Collections.IEnumerator NextFrame(Action then)
    {
        yield return null;
        then();
    }

    /// <summary>Starts the effect-ignore countdown: 1.5 s later effects show.</summary>
    public void OnUserReady()
    {
        StartRoutine(After(1.5f, () => ignoreEffect = false));
    }

    private static System.Collections.IEnumerator After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    /// <summary>Hands the joined room to the match flow.</summary>
    public void OnPlayerJoinedGroup(BaseGameSettings? gameSettings, MatchType matchType)
    {
        var manager = Host.Scenes.FindFirstActive<GameplayManager>();
        if (manager == null) return;
        var connection = Host.Scenes.FindFirstActive<NetworkClient>();
        if (connection?.IsSpectator ?? false)
        {
            manager.InitializeAsSpectator(true);
            return;
        }
        manager.Initialize(matchType, gameSettings?.ShowSpawnScreen ?? false, connection?.IsRankedMatch ?? false, OpeningBanner);
        var stats = Kelvorn.Game.Backend.Client.DBAuth.Instance?.userStatistics;
        Host.Scenes.FindFirstActive<GameplayUI>()?.ExperienceBar?.UpdateBar(stats?.experience ?? 0, stats?.level ?? 0, legacyMode: false);
    }

    private void OpeningBanner()
    {
        if (map is not { showMessageOnStart: true }) return;
        string text = map.useTranslate ? TranslateHandler.GetMessage(map.messageHash, map.messageHash) : map.tittleHash;
        Registry?.GameplayAnnouncer?.GameplayMessage?.RequestWindow(text);
    }

    /// <summary>Switches a running player to spectating.</summary>
    public void SetSpectator()
    {
        EnableGameplayWindow(false);
        Host.Scenes.FindFirstActive<GameplayManager>()?.InitializeAsSpectator(false);
        var ui = Host.Scenes.FindFirstActive<GameplayUI>();
        ui?.Dispose();
        ui?.ConfigureSpectatorHUD();
    }

    public void EnableGameplayWindow(bool value) => gameplayWindow?.SetActive(value);

    /// <summary>Raises the spawn event with the local fighter.</summary>
    public void OnPlayerSpawn(PlayerInstance player) => onPlayerSpawn?.Invoke(player);

    /// <summary>Forgets every spawn subscriber (the return to the main scene).</summary>
    public void ClearSpawnSubscribers() => onPlayerSpawn = null;
}
