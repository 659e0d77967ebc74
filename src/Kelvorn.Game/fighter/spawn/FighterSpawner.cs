using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// Makes fighters from the 26 spawn values of a network instantiation: the owner's (input, local
/// controllers, messages through its hub) or a proxy (driven by relayed state). The root's stats come
/// first, then identity, customisation and, for the owner, the upgrade levels. Until the server's
/// attributes arrive (a rebuild message), the fighter moves with its character's base attributes.
/// </summary>
public static class FighterSpawner
{
    /// <summary>The owner's fighter at a position. The rules and the hub are in place before the composition, which depends on the rules.</summary>
    public static PlayerInstance SpawnOwner(IReadOnlyList<object?> values, Vector2 position, FighterRules? rules = null, IFighterMessages? hub = null, EngineHost? host = null)
    {
        var data = FighterSpawnData.Read(values);
        var root = Instantiate(FighterTemplates.Owner, position, host).GetComponent<PlayerInstance>()!;
        Configure(root, data, rules, hub);
        root.Attributes?.Configure(data.CalculedAttribute);
        return root;
    }

    /// <summary>A proxy of another player's fighter at a position.</summary>
    public static OpponentInstance SpawnProxy(IReadOnlyList<object?> values, Vector2 position, FighterRules? rules = null, EngineHost? host = null)
    {
        var data = FighterSpawnData.Read(values);
        var root = Instantiate(FighterTemplates.Proxy, position, host).GetComponent<OpponentInstance>()!;
        Configure(root, data, rules, null);
        return root;
    }

    private static SceneObject Instantiate(Template template, Vector2 position, EngineHost? host)
    {
        host ??= EngineHost.Current;
        FighterLayers.Configure(PhysicsWorld.Of(host).Layers);
        return host.Instantiate(template, position);
    }

    /// <summary>Sets up a fighter root from its spawn values: rules and hub first, then stats, identity and customisation.</summary>
    public static void Configure(BasePlayerInstance root, FighterSpawnData data, FighterRules? rules, IFighterMessages? hub)
    {
        root.Rules = rules ?? FighterRules.Lobby();
        root._networkPlayer = hub;
        root.Configure(InitialStatsData.Parse(data.InitialStats));
        root.networkId = data.NetworkId;
        var setup = root.configuration!;
        setup.Configure(data.UserName, data.Level, data.CharacterId, data.Clan, data.SlotName, data.UserTeam, data.NetworkId, data.RendererLayer);
        setup.ConfigureCustomization(data.OutfitIndex, data.RaceId, data.AlignmentId, data.VocationId, data.UpgradeData, data.Trainings,
            data.IdleAnimation, data.ChargeAnimation, data.RunAnimation, data.TransformationData);
        root.Attributes?.SyncCharacterAttributes(AttributeData.ForCharacter(setup.BaseCharacter ?? SceneServices.Settings(root.Host)?.GetCharacterById(data.CharacterId)));
        (root as PlayerInstance)?.ConfigureActions(data.DashProperty);
        // The combo of the first form, until the server's outfit message rebuilds the fighter.
        setup.ConfigureTransformationCharacter();
        setup.LateConfiguration(data.PetData);
        if (root.isNetworkClient) setup.InitializeClient(root.Rules.Ranked);
    }
}
