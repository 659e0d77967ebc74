using System.Numerics;
using Kelvorn.Engine.Physics;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// Another player's fighter on this client: driven only by what the server relays. Its body is kinematic;
/// the state stream places it, and the relayed facing and animations turn and animate it.
/// </summary>
public class OpponentInstance : BasePlayerInstance
{
    public const string DeathAnimation = "D";

    public OpponentController? _controller;

    public OpponentController? Controller => _controller;

    public ProxyControllerCombat? Combat { get; private set; }

    public override void Configure()
    {
        base.Configure();
        ControllerRigidbody?.SetKinematic(true, "Proxy");
        Combat = GetComponent<ProxyControllerCombat>() ?? SceneObject.AddComponent<ProxyControllerCombat>();
        Combat.Configure(this);
        var health = stats!.Get(StatType.Health);
        health.OnChanged += _ => _userBar?.OnChangeHealth(MathF.Round(health.GetNormalized(), 2, MidpointRounding.ToEven));
    }

    /// <summary>"NetworkDeath": the proxy falls on the dead players' layer.</summary>
    public void OnNetworkDeath()
    {
        Dead = true;
        int layer = PhysicsWorld.Of(Host).Layers.NameToLayer(FighterLayers.DeathPlayerName);
        if (layer >= 0) SceneObject.Layer = layer;
        _controller?.DisableCollider();
        Animation?.Play(DeathAnimation);
    }

    /// <summary>A state from the stream: position and velocity (the velocity's sign does not turn the proxy; "Flip" does).</summary>
    public void ApplyNetworkState(Vector2 position, Vector2 velocity)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y)) return;
        var rb = ControllerRigidbody?.RB;
        if (rb != null)
        {
            rb.Position = position;
            if (float.IsFinite(velocity.X) && float.IsFinite(velocity.Y)) rb.Velocity = velocity;
        }
        else Transform.Position = position;
    }

    /// <summary>"OnFlipNetwork".</summary>
    public void OnFlipNetwork(int direction) => ControllerTransform?.Flip(direction);

    /// <summary>"OnFlipRenderer".</summary>
    public void OnFlipRenderer(int direction) => ControllerTransform?.FlipRendererObject(direction);

    /// <summary>"OnSynchronizeAnimation": the proxy's animation key follows it.</summary>
    public void OnSynchronizeAnimation(string hash)
    {
        if (_controller != null) _controller.UpdateAnimation(hash);
        else Animation?.Play(hash);
    }
}
