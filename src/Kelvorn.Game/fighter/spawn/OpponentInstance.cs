using System.Numerics;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// Another player's fighter on this client: driven only by what the server relays. Its body is kinematic;
/// the state stream places it, and the relayed facing and animations turn and animate it.
/// </summary>
public class OpponentInstance : BasePlayerInstance
{
    public override void Configure()
    {
        base.Configure();
        ControllerRigidbody?.SetKinematic(true, "Proxy");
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

    /// <summary>"OnSynchronizeAnimation".</summary>
    public void OnSynchronizeAnimation(string hash) => Animation?.Play(hash);
}
