/*
 * Each update advances one clock, picks the walk or idle cycle from the movement's state, and
 * shows that cycle's frame from NpcArt on the sprite renderer.
 */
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
    private Kelvorn.Engine.Graphics.Sprite[]? _walk;
    private Kelvorn.Engine.Graphics.Sprite[]? _idle;

    /// <summary>
    /// A renderer assigned beforehand is kept; with none found either, Update returns before the
    /// clock moves.
    /// </summary>
    protected override void Awake() => spriteRenderer ??= GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (spriteRenderer == null) return;
        _clock += Host.Time.DeltaTime;
        bool walking = movement is { OnMovement: true };
        // Both cycles share a clock that is not reset on a switch: at 1.3 s, walking gives 10 % 4
        // = frame 2, idle gives 1 % 2 = frame 1.
        int frame = walking ? (int)(_clock * WalkFps) % NpcArt.WalkFrames : (int)(_clock * IdleFps) % NpcArt.IdleFrames;
        // Both sets are built once, so look must be set before the first update that has a
        // renderer; later changes to it don't show.
        _walk ??= Enumerable.Range(0, NpcArt.WalkFrames).Select(f => NpcArt.Frame(look, true, f)).ToArray();
        _idle ??= Enumerable.Range(0, NpcArt.IdleFrames).Select(f => NpcArt.Frame(look, false, f)).ToArray();
        var sprite = walking ? _walk[frame] : _idle[frame];
        if (!ReferenceEquals(spriteRenderer.Sprite, sprite)) spriteRenderer.Sprite = sprite;
    }
}
