using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.World;
using Kelvorn.Game.World.Missions;

namespace Kelvorn.Game.Tests.World.Missions;

/// <summary>The client-counted NPC missions: what counts, when the NPC may finish, what lies on the map, and what is left behind.</summary>
public sealed class NpcMissionTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly GameplayUI _ui;
    private readonly MapController _map;
    private readonly GameplayConfiguration _gameplay;

    public NpcMissionTests()
    {
        DelegateHandler.Clear();
        var registry = new SceneObject("Gameplay", new Kelvorn.Engine.UI.RectTransform()).AddComponent<GameplayComponents>();
        _ui = registry.gameplayUI = registry.SceneObject.AddComponent<GameplayUI>();
        new SceneObject("Missions").AddComponent<MissionHandler>();
        _map = new SceneObject("Map").AddComponent<MapController>();
        _map.itemSpawnPoints.AddRange([new Vector2(1, 0), new Vector2(2, 0), new Vector2(3, 0)]);
        _gameplay = new SceneObject("Configuration").AddComponent<GameplayConfiguration>();
        _host.Step(1 / 60f);
    }

    public void Dispose()
    {
        DelegateHandler.Clear();
        _host.Dispose();
    }

    private int ItemsOnMap()
    {
        _host.Step(1 / 60f);
        return _map.Items.Count(i => !i.IsDestroyed);
    }

    private static PlayerInstance Fighter() => new SceneObject("Fighter").AddComponent<PlayerInstance>();

    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 2 }, 4)]
    [InlineData(2, new[] { 1, 2, 3, 2 }, 2)] // only air dashes
    [InlineData(3, new[] { 1, 2 }, 0)]
    public void ADashMissionCountsTheDashesItAsksFor(int only, int[] dashes, int counted)
    {
        var mission = NpcMissions.Create(new NpcMissionSettings { kind = NpcMissionKind.Dash, target = 10, targetJumpInteraction = only });
        mission.Accept(Fighter());
        foreach (int d in dashes) DelegateHandler.ExecuteOnDash(d);
        Assert.Equal(counted, mission.currentInteraction);
        Assert.Equal($"objective - {counted}/10", _ui.MissionText!.Text);
    }

    [Fact]
    public void OneNpcMissionRunsAtATimeAndItsNpcFinishesItOnceTheTargetIsReached()
    {
        var first = NpcMissions.Create(new NpcMissionSettings { kind = NpcMissionKind.Teleport, target = 2 });
        var second = NpcMissions.Create(new NpcMissionSettings { kind = NpcMissionKind.Dash, target = 1 });
        Assert.Equal(NpcMissionStep.Propose, first.Next());
        first.Accept(Fighter());
        Assert.True(NpcMissions.IsRunning);
        Assert.Equal(NpcMissionStep.AlreadyOnAnother, second.Next());
        Assert.False(second.onMission);

        DelegateHandler.ExecuteTeleport(1);
        Assert.Equal(NpcMissionStep.OnMission, first.Next());
        DelegateHandler.ExecuteTeleport(1);
        DelegateHandler.ExecuteTeleport(1); // past the target: the counter stays at it
        Assert.Equal("objective - 2/2", _ui.MissionText!.Text);
        Assert.Equal(NpcMissionStep.Finish, first.Next());

        int unlocked = 0;
        first.Finish(() => unlocked++);
        Assert.Equal(1, unlocked); // no notice window in this scene: the NPC unlocks at once
        Assert.False(NpcMissions.IsRunning);
        Assert.False(_ui.MissionText.SceneObject.ActiveSelf);
        DelegateHandler.ExecuteTeleport(1);
        Assert.Equal(3, first.currentInteraction); // no listener is left after the finish
        Assert.Equal(NpcMissionStep.Propose, second.Next());
    }

    [Fact]
    public void AMissionOfTargetZeroGoesStraightToItsFinish()
    {
        var mission = NpcMissions.Create(new NpcMissionSettings { kind = NpcMissionKind.Dash, target = 0 });
        mission.Accept(Fighter());
        Assert.Equal("objective - 0/0", _ui.MissionText!.Text);
        Assert.Equal(NpcMissionStep.Finish, mission.Next());
    }

    [Theory]
    [InlineData(false, 3)] // one item at every spawn point at once
    [InlineData(true, 1)]  // one at a time
    public void ACollectMissionPutsItsItemsOnTheMapAndClearsThemAtTheEnd(bool random, int atOnce)
    {
        var mission = NpcMissions.Create(new NpcMissionSettings { kind = NpcMissionKind.Collect, target = 2, randomSpawn = random });
        mission.Accept(Fighter());
        Assert.Equal(atOnce, ItemsOnMap());
        _map.UneSpawn(_map.Items[0]);
        mission.OnInteract(1);
        Assert.Equal(random ? 1 : 2, ItemsOnMap()); // a random one is replaced; the others stay
        _map.UneSpawn(_map.Items[0]);
        mission.OnInteract(1);
        Assert.Equal(random ? 0 : 1, ItemsOnMap()); // none after the last
        Assert.Equal(NpcMissionStep.Finish, mission.Next());
        mission.Finish(null);
        Assert.Equal(0, ItemsOnMap());
    }

    [Fact]
    public void AFragmentIsKeptThroughADeathBeforeItsCatchLostThroughOneAfterAndScoredWhenBroughtBack()
    {
        var mission = (NpcLavaKarmaMission)NpcMissions.Create(new NpcMissionSettings { kind = NpcMissionKind.LavaKarma, target = 2 });
        mission.Accept(Fighter());
        Assert.Equal(1, ItemsOnMap());

        // Dying before the catch: the fragment stays, and the new fighter is listened to.
        var second = Fighter();
        _gameplay.OnPlayerSpawn(second);
        Assert.Same(second, mission._playerInstance);
        Assert.Equal(1, ItemsOnMap());

        // The catch counts nothing; dying while carrying it puts out a new one.
        _map.UneSpawn(_map.Items[0]);
        mission.OnInteract(1);
        Assert.True(mission.Carrying);
        Assert.Equal(0, mission.currentInteraction);
        _gameplay.OnPlayerSpawn(Fighter());
        Assert.False(mission.Carrying);
        Assert.Equal(1, ItemsOnMap());

        // Caught and brought back: talking to the NPC scores it and the next one appears.
        _map.UneSpawn(_map.Items[0]);
        mission.OnInteract(1);
        Assert.Equal(NpcMissionStep.OnMission, mission.Next());
        Assert.Equal(1, mission.currentInteraction);
        Assert.Equal(1, ItemsOnMap());
        _map.UneSpawn(_map.Items[0]);
        mission.OnInteract(1);
        Assert.Equal(NpcMissionStep.Finish, mission.Next());
        Assert.Equal(0, ItemsOnMap()); // none after the last

        mission.Finish(null);
        int spawns = 0;
        _gameplay.onPlayerSpawn += _ => spawns++;
        _gameplay.OnPlayerSpawn(Fighter());
        Assert.Equal(1, spawns); // only the listener added after the finish is left
        Assert.Equal(2, mission.currentInteraction);
    }
}
