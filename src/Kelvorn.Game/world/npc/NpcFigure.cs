using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.World.Npc;

/// <summary>Draws an NPC's figure: its walk frames while its body walks, its idle frames otherwise.</summary>
public class NpcFigure : Behaviour
{
    public const float WalkFps = 8f;
    public const float IdleFps = 1.5f;

    public NpcLook look = new();
    public SpriteRenderer? spriteRenderer;
    public NPCMovement? movement;

    private float _clock;

    protected override void Awake() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (spriteRenderer == null) return;
        _clock += Host.Time.DeltaTime;
        bool walking = movement is { OnMovement: true };
        int frame = walking ? (int)(_clock * WalkFps) % NpcArt.WalkFrames : (int)(_clock * IdleFps) % NpcArt.IdleFrames;
        var sprite = NpcArt.Frame(look, walking, frame);
        if (!ReferenceEquals(spriteRenderer.Sprite, sprite)) spriteRenderer.Sprite = sprite;
    }
}
