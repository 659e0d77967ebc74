using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Fighter;

/// <summary>
/// Drives the local fighter's inputs from the keyboard and mouse, the same presses and releases the touch
/// buttons and the joystick make. Direction keys take the gate's key path, so two held keys resolve
/// to the one pressed last and releasing it walks on toward the other.
/// </summary>
public class FighterKeyboard : Behaviour
{
    private static readonly FighterAction[] Actions = Enum.GetValues<FighterAction>();

    private readonly bool[] _held = new bool[Actions.Length];
    private readonly HashSet<object> _locks = new(ReferenceEqualityComparer.Instance);
    private InputSystem? _input;

    /// <summary>
    /// True while something holds the keys away from the fighter (a conversation): presses reach it no more,
    /// and the action key presses the conversation box's Next or Confirm instead of the HUD's button.
    /// </summary>
    public bool Locked => _locks.Count > 0;

    /// <summary>Takes the keys from the fighter for <paramref name="by"/>: every held action is released first.</summary>
    public void Lock(object by)
    {
        if (!_locks.Add(by) || _locks.Count > 1) return;
        var target = Current;
        for (int i = 0; i < Actions.Length; i++)
        {
            if (!_held[i]) continue;
            _held[i] = false;
            if (target != null && Actions[i] != FighterAction.Interact) Send(target, Actions[i], false);
        }
        Vertical = 0;
    }

    /// <summary>Gives the keys back when the last holder lets go; a key held through the lock acts once it is pressed anew.</summary>
    public void Unlock(object by) => _locks.Remove(by);

    public KeyBindings Bindings { get; set; } = KeyBindings.Empty;

    /// <summary>The input to drive; by default the input holder's current fighter.</summary>
    public IPlayerInput? Target { get; set; }

    /// <summary>-1, 0 or 1 from the up and down keys (aiming, the teleport's open path).</summary>
    public int Vertical { get; private set; }

    private IPlayerInput? Current => Target ?? SimpleInputHandler.Instance?.IPlayerInput;

    protected override void Update()
    {
        _input ??= Host.GetSystem<InputSystem>();
        if (_input == null) return;
        var target = Current;
        for (int i = 0; i < Actions.Length; i++)
        {
            bool now = IsHeld(Actions[i]);
            if (now == _held[i]) continue;
            _held[i] = now;
            // The action button belongs to the HUD, not to the fighter: the key presses it.
            if (Actions[i] == FighterAction.Interact)
            {
                if (!now) continue;
                if (Locked) Kelvorn.Game.World.Npc.DialogueManager.Instance?.PressAdvance();
                else Kelvorn.Game.World.InteractableManager.Of(Host)?.Hud?.UseFirstAction();
                continue;
            }
            if (Locked) continue;
            if (target != null) Send(target, Actions[i], now);
        }
        if (Locked) return;
        Vertical = (_held[(int)FighterAction.Up] ? 1 : 0) - (_held[(int)FighterAction.Down] ? 1 : 0);
    }

    private bool IsHeld(FighterAction action)
    {
        var keys = Bindings.KeysOf(action);
        for (int k = 0; k < keys.Count; k++)
            if (_input!.GetKey(keys[k])) return true;
        return Bindings.UsesMouse(action) && !_input!.TextCaptured && _input.GetPointer(0);
    }

    private static void Send(IPlayerInput input, FighterAction action, bool down)
    {
        switch (action)
        {
            case FighterAction.Left: Direction(input, -1, down); break;
            case FighterAction.Right: Direction(input, 1, down); break;
            case FighterAction.Jump:
            case FighterAction.Fly: if (down) input.InputJump(); else input.OutputJump(); break;
            case FighterAction.Dash: if (down) input.InputAuxiliar(); else input.OutputAuxiliar(); break;
            case FighterAction.Block: if (down) input.InputDefense(); else input.OutputDefense(); break;
            case FighterAction.Charge: if (down) input.InputCharge(); else input.OutputCharge(); break;
            case FighterAction.Melee: if (down) input.InputMelee(); else input.OutputMelee(); break;
            case FighterAction.Teleport: if (down) input.InputTeleport(); else input.OutputTeleport(); break;
            case FighterAction.Transformation: if (down) input.InputTransformation(); else input.OutputTransformation(); break;
            case FighterAction.Technique1: Technique(input, 1, down); break;
            case FighterAction.Technique2: Technique(input, 2, down); break;
            case FighterAction.Technique3: Technique(input, 3, down); break;
            case FighterAction.Technique4: Technique(input, 4, down); break;
            case FighterAction.CatchLoot: if (down) input.CatchLoot(); break;
        }
    }

    private static void Direction(IPlayerInput input, int direction, bool down)
    {
        if (input is PlayerCommand command)
        {
            if (down) command.OnMovement(direction);
            else command.OnStopMovement(direction);
        }
        else if (down) input.InputMovement(direction);
        else input.OutputMovement(direction);
    }

    private static void Technique(IPlayerInput input, int slot, bool down)
    {
        if (down) input.InputTechnique(slot);
        else input.OutputTechnique(slot);
    }
}
