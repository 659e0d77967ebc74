using System.Numerics;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.Match;
using Kelvorn.Game.World.Npc;

namespace Kelvorn.Game.World.Training;

/// <summary>
/// The tutorial's guide: it glides in, faces the fighter who comes near, shows its balloons while a step waits
/// for a word with it, and teleports between its spots. Talking to it (its balloon, or V nearby) runs
/// <see cref="OnInteractEvent"/>.
/// </summary>
public class SimpleNPCBehavior : Behaviour
{
    public const int TeleportOutSound = 14, TeleportInSound = 15;
    public const float TeleportVolume = 0.5f;
    public const string TeleportIn = "teleport_in", TeleportInComplete = "teleport_in_complete";

    /// <summary>The reach of the guide's area around its centre.</summary>
    public static readonly Vector2 Area = new(1.1f, 1.3f);

    public readonly List<SimpleClickableObject> clickableBalloons = new();
    public readonly List<Vector2> teleportPositions = new();
    public Transform? rendererObject;
    public BattleRoyaleVehicle? movementBehavior;
    public GenericAnimatorController? animatorController;
    public Action? OnInteractEvent;
    public int direction = 1;

    private bool _inside;

    public bool PlayerInside => _inside;
    public bool BalloonsShown => clickableBalloons.Count > 0 && clickableBalloons[0].SceneObject.ActiveSelf;

    public void OnInteract() => OnInteractEvent?.Invoke();

    public void EnableBalloons(bool on)
    {
        foreach (var b in clickableBalloons) b.Enable(on);
    }

    public void TryFlip(Vector2 other)
    {
        int wanted = Transform.Position.X < other.X ? 1 : -1;
        if (wanted != direction) Flip(wanted);
    }

    public void Flip(int d)
    {
        direction = d;
        if (rendererObject != null) rendererObject.LocalScale = new Vector2(d, 1);
    }

    public void MoveToPosition(Vector2 target, Action? onComplete)
    {
        if (movementBehavior == null)
        {
            Transform.Position = target;
            onComplete?.Invoke();
            return;
        }
        movementBehavior.Configure(Transform.Position, target, onComplete);
        movementBehavior.Play();
    }

    public void TeleportToPosition(int index, Action? onComplete)
    {
        SoundManager.Instance?.PlaySound(TeleportOutSound, TeleportVolume);
        PlayAnimation(TeleportIn, (TeleportInComplete, (Action)(() =>
        {
            if (index >= 0 && index < teleportPositions.Count) Transform.Position = teleportPositions[index];
            SoundManager.Instance?.PlaySound(TeleportInSound, TeleportVolume);
            PlayAnimation("idle");
            onComplete?.Invoke();
        })));
    }

    public void PlayAnimation(string trigger) => animatorController?.PlayAnimation(trigger);

    private void PlayAnimation(string trigger, (string, Action) onAlert) => animatorController?.PlayAnimation(trigger, onAlert);

    protected override void Update()
    {
        var fighter = Host.Scenes.FindFirstActive<SimplePlayerController>();
        bool inside = fighter != null && fighter.SceneObject.Tag == "Player" && Inside(fighter.Transform.Position + new Vector2(0, 0.5f));
        if (inside && !_inside)
        {
            if (OnInteractEvent != null) EnableBalloons(true);
            TryFlip(fighter!.Transform.Position);
        }
        else if (inside) TryFlip(fighter!.Transform.Position);
        else if (_inside) EnableBalloons(false);
        _inside = inside;
        // V beside the guide is the keyboard's way of tapping its balloon; during a talk (its slide out too) V is the box's.
        if (inside && BalloonsShown && DialogueManager.Instance is not { Talking: true }
            && Host.GetSystem<InputSystem>() is { } input && input.GetKeyDown(Key.V)) OnInteract();
    }

    private bool Inside(Vector2 point)
    {
        var d = point - Transform.Position;
        return MathF.Abs(d.X) <= Area.X && MathF.Abs(d.Y) <= Area.Y;
    }
}
