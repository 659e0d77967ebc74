using System.Numerics;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Match;
using Kelvorn.Network;
using Kelvorn.Network.Client;

namespace Kelvorn.Game.Net;

// What another player's fighter shows of its owner's actions (auras, teleport, recoil), and the server's
// word on levels, attributes and defeats.
public partial class RPCS
{
    [NetMessage]
    private void EnableAura(bool on)
    {
        Proxy?.Controller?.ActiveAura(on);
        Play(nameof(EnableAura));
    }

    [NetMessage]
    private void OnEnableAuraOnly(bool on)
    {
        Proxy?.Controller?.EnableAuraOnly(on);
        Play(nameof(OnEnableAuraOnly));
    }

    [NetMessage]
    private void OnEnableFloorFX(bool on)
    {
        Proxy?.Controller?.EnableFloorEffect(on);
        Play(nameof(OnEnableFloorFX));
    }

    [NetMessage]
    private void EnableDashAura(bool on)
    {
        Proxy?.Controller?.ActiveDashAura(on);
        Play(nameof(EnableDashAura));
    }

    /// <summary>The other player recoiled from a blow: the "Recoil" text where it happened.</summary>
    [NetMessage]
    private void OnRecoil(Vector2 position)
    {
        if (Proxy != null && float.IsFinite(position.X) && float.IsFinite(position.Y)) Proxy.Renderer?.ExecuteRecoilEffect(position.X, position.Y);
        Play(nameof(OnRecoil));
    }

    /// <summary>The other player vanished: the vanish effect of its teleport variant where its copy stands.</summary>
    [NetMessage]
    private void OnSyncTeleportEffect(int id, bool fadeIn)
    {
        if (fadeIn && Proxy != null && SceneServices.Find<GameplayDatabase>(Host)?.GetTeleportProperty(id)?.fadeInEffect is { } effect)
        {
            var at = Transform.Position;
            SceneServices.Find<EffectPooling>(Host)?.RequestEffect(effect, at.X, at.Y, 1, 0);
        }
        Play(nameof(OnSyncTeleportEffect));
    }

    /// <summary>The level the server gives the fighter: the overhead bar shows it, with the level-up effect when asked.</summary>
    [NetMessage]
    private void OnLevelUP(int level, bool showEmblem)
    {
        if (Root?.UserBar is BaseHUDBar bar) bar.SetLevel(level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (showEmblem) Root?.Renderer?.LevelUp();
        Play(nameof(OnLevelUP));
    }

    /// <summary>The server overrides some of the fighter's attributes; its speed follows.</summary>
    [NetMessage]
    private void UpdateAttributes(string attributes)
    {
        Root?.Attributes?.UpdateAttributes(attributes);
        Play(nameof(UpdateAttributes));
    }

    /// <summary>Defeats counted by the server for this fighter's owner.</summary>
    public int Defeats { get; private set; }

    /// <summary>
    /// The fighter's owner defeated someone: on the owner's screen the announcer's banner for the count; on
    /// every screen the defeat emblem over the fighter, after which the owner hears the character's line.
    /// </summary>
    [NetMessage]
    private void OnDefeatOpponent(int defeatIndex)
    {
        Defeats = Math.Max(1, defeatIndex);
        var root = Root;
        if (root == null) return;
        bool own = root.IsNetworkClient;
        if (own) SceneServices.Find<GameplayAnnouncer>(Host)?.RequestWindow(defeatIndex);
        Action? done = own ? () => root.Configuration?.OnDefeat(defeatIndex) : null;
        if (root.Renderer is { } renderer) renderer.RequestDefeatEmblem(defeatIndex - 1, done);
        else done?.Invoke();
        Play(nameof(OnDefeatOpponent));
    }
}

public partial class RPCS
{
    /// <summary>The owner's torn-down copy stops streaming its state.</summary>
    private void DropStateSync()
    {
        if (_sync is { IsDestroyed: false }) Kelvorn.Engine.Scene.SceneObject.Destroy(_sync);
    }
}
