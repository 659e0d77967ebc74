/*
 * Holds inputs, a callback kind, one main action and a list of further ones as plain data; nothing
 * in it invokes them.
 */
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Techniques;

/// <summary>A callback a running technique registers on some of the fighter's inputs.</summary>
public sealed class TechniqueInputCallback
{
    public InputTechniqueCallback Type;
    public List<InputType> inputTypes = new();
    public Action? Event;
    public bool DeRegisterAfterTrigged = true;
    public readonly List<Action> Events = new();

    public TechniqueInputCallback() { }

    /// <summary>
    /// Keeps the caller's list itself, so later changes to that list also change this callback.
    /// </summary>
    public TechniqueInputCallback(List<InputType> inputs, InputTechniqueCallback type, Action? action)
    {
        inputTypes = inputs;
        Type = type;
        Event = action;
    }

    public List<InputType> InputType => inputTypes;

    public void RegisterEvent(Action action) => Events.Add(action);
}
