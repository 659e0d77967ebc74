namespace Kelvorn.Engine.Animation;

/// <summary>
/// States with clips, parameters and transitions, shared by every animator that uses it. The first
/// state added is the default unless DefaultState names another.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<int, AnimatorState> _byHash = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public List<AnimatorParameter> Parameters { get; } = new();

    public List<AnimatorState> States { get; } = new();

    /// <summary>Checked before the current state's own transitions, from whatever state is playing.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public string? DefaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        if (Parameters.Exists(p => p.Name == name)) throw new ArgumentException($"Parameter '{name}' exists already.", nameof(name));
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip)
    {
        var state = new AnimatorState(name, clip);
        if (!_byHash.TryAdd(state.Hash, state)) throw new ArgumentException($"State '{name}' exists already.", nameof(name));
        States.Add(state);
        DefaultState ??= name;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(int hash) => _byHash.GetValueOrDefault(hash);

    public AnimatorState? FindState(string name) => FindState(AnimationHash.Of(name));
}
