using System.Numerics;
using Kelvorn.Engine.Animation;
using Kelvorn.Engine.App;

namespace Kelvorn.Game.World.Npc;

/// <summary>An NPC body that only plays its idle and talk animations and may turn.</summary>
public class NPCBasicAnimation : BaseNPCBehavior
{
    public Animator? animator;
    public bool staticAnimation;
    public bool flip;

    public override void Enable()
    {
        if (!staticAnimation) animator?.SetTrigger(NPCMovement.IdleTrigger);
    }

    public override void Disable()
    {
        if (!staticAnimation) animator?.SetTrigger(NPCMovement.WalkTrigger);
    }

    public override void Flip(int direction)
    {
        if (!flip) return;
        var body = animator?.Transform ?? Transform;
        body.LocalScale = new Vector2(direction, 1);
    }

    public override void OnTrigger(bool value) => Log.Write("On Trigger: " + (value ? "True" : "False"));
}

/// <summary>The mirror's body: it shows itself when the fighter comes near and hides when it goes.</summary>
public class NPCMirrorAnimation : BaseNPCBehavior
{
    public const string IntroTrigger = "Intro";
    public const string ExitTrigger = "Exit";

    public Animator? animator;
    public bool staticAnimation;
    public bool flip;

    public override void Enable() { }

    public override void Disable() { }

    public override void Flip(int direction)
    {
        if (!flip) return;
        var body = animator?.Transform ?? Transform;
        body.LocalScale = new Vector2(direction, 1);
    }

    public override void OnTrigger(bool value)
    {
        if (!staticAnimation) animator?.SetTrigger(value ? IntroTrigger : ExitTrigger);
    }
}
