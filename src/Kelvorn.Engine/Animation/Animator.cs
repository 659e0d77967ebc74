using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Engine.Animation;

/// <summary>
/// Plays a controller on its object: keeps the parameter values, advances the current state's clip
/// each frame (after the frame calls), fires its events and takes transitions.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new();
    private readonly ClipCursor _cursor = new();
    private readonly Dictionary<int, int> _parameterIndex = new();
    private AnimatorController? _controller;
    private AnimatorController? _boundFor;
    private int _bindStamp;
    private float[] _values = Array.Empty<float>();
    private AnimatorState? _state;
    // Set when a search of the transitions found none to take and none of them waits on an exit time: until
    // a parameter, the state or the transition lists change, the next search would find none again.
    private bool _settled;
    private int _settledAny, _settledOwn;

    internal int SystemSlot = -1;

    /// <summary>The controller; setting one resets parameters and enters its default state on the next frame.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // The clips' bindings hold for the controller they were made with: taking that one again (a
            // pooled object playing the same look once more) keeps them as they are; another controller
            // resolves its clips' paths afresh, in the bindings kept from before (a pooled piece or effect
            // going back and forth between looks allocates nothing once it has played each).
            if (value != null && !ReferenceEquals(value, _boundFor))
            {
                _bindStamp++;
                _boundFor = value;
            }
            _parameterIndex.Clear();
            _state = null;
            _settled = false;
            // The values are kept for the next controller when they are enough: pooled objects take their
            // controller again and again. Only the first Parameters.Count of them are read.
            int count = value?.Parameters.Count ?? 0;
            if (_values.Length < count) _values = new float[count];
            else Array.Clear(_values);
            if (value == null) return;
            for (int i = 0; i < value.Parameters.Count; i++)
            {
                _parameterIndex[value.Parameters[i].Hash] = i;
                _values[i] = value.Parameters[i].DefaultValue;
            }
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => _state;

    public int CurrentStateHash => _state?.Hash ?? 0;

    /// <summary>Time in the current state over its clip length (counting loops).</summary>
    public float NormalizedTime => _cursor.NormalizedTime;

    public bool IsInState(string name) => _state != null && _state.Hash == AnimationHash.Of(name);

    // ---- parameters ----

    public void SetTrigger(string name) => SetTrigger(AnimationHash.Of(name), name);

    public void SetTrigger(int hash) => SetTrigger(hash, null);

    private void SetTrigger(int hash, string? name) { if (Index(hash, name, AnimatorParameterType.Trigger) is int i) Write(i, 1); }

    public void ResetTrigger(string name) { if (Index(AnimationHash.Of(name), name, AnimatorParameterType.Trigger) is int i) Write(i, 0); }

    public bool IsTriggerSet(string name) => Index(AnimationHash.Of(name), name, AnimatorParameterType.Trigger) is int i && _values[i] != 0;

    public void SetBool(string name, bool value) { if (Index(AnimationHash.Of(name), name, AnimatorParameterType.Bool) is int i) Write(i, value ? 1 : 0); }

    public bool GetBool(string name) => Index(AnimationHash.Of(name), name, AnimatorParameterType.Bool) is int i && _values[i] != 0;

    public void SetInteger(string name, int value) { if (Index(AnimationHash.Of(name), name, AnimatorParameterType.Int) is int i) Write(i, value); }

    public int GetInteger(string name) => Index(AnimationHash.Of(name), name, AnimatorParameterType.Int) is int i ? (int)_values[i] : 0;

    public void SetFloat(string name, float value) { if (Index(AnimationHash.Of(name), name, AnimatorParameterType.Float) is int i) Write(i, value); }

    public float GetFloat(string name) => Index(AnimationHash.Of(name), name, AnimatorParameterType.Float) is int i ? _values[i] : 0;

    private void Write(int i, float value)
    {
        _values[i] = value;
        _settled = false;
    }

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(AnimationHash.Of(name));

    private int? Index(int hash, string? name, AnimatorParameterType type)
    {
        if (_parameterIndex.TryGetValue(hash, out int i) && _controller!.Parameters[i].Type == type) return i;
        Log.Write($"Animator on '{SceneObject.Name}': no {type} parameter '{name ?? hash.ToString()}'.");
        return null;
    }

    // ---- playing ----

    /// <summary>Switches to the state at once, at a normalized time; an unknown name changes nothing.</summary>
    public bool Play(string stateName, float normalizedTime = 0) => Play(AnimationHash.Of(stateName), normalizedTime, stateName);

    public bool Play(int stateHash, float normalizedTime = 0) => Play(stateHash, normalizedTime, null);

    private bool Play(int hash, float normalizedTime, string? name)
    {
        var state = _controller?.FindState(hash);
        if (state == null)
        {
            Log.Write($"Animator on '{SceneObject.Name}': no state '{name ?? hash.ToString()}'.");
            return false;
        }
        Enter(state, normalizedTime);
        return true;
    }

    /// <summary>Advances by dt seconds (the animation system calls it each frame).</summary>
    public void Step(float dt)
    {
        if (_controller == null || !IsActiveAndEnabled || IsDestroyRequested) return;
        if (_state == null)
        {
            var def = _controller.DefaultState != null ? _controller.FindState(_controller.DefaultState) : null;
            if (def == null) return;
            Enter(def, 0);
        }
        _cursor.Advance(dt * Speed * _state!.Speed, SceneObject);
        if (!IsActiveAndEnabled || IsDestroyRequested) return;
        var any = _controller.AnyStateTransitions;
        var own = _state!.Transitions;
        if (_settled && any.Count == _settledAny && own.Count == _settledOwn) return;
        var taken = FindTransition(out bool timed);
        if (taken == null)
        {
            _settled = !timed;
            _settledAny = any.Count;
            _settledOwn = own.Count;
            return;
        }
        var next = _controller.FindState(taken.DestinationHash);
        if (next == null)
        {
            Log.Write($"Animator on '{SceneObject.Name}': transition to missing state '{taken.Destination}'.");
            return;
        }
        ConsumeTriggers(taken);
        Enter(next, taken.Offset);
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _state = state;
        _settled = false;
        float length = state.Clip?.Length ?? 0;
        _cursor.Start(state.Clip, SceneObject, normalizedTime * length, _bindings, _bindStamp);
        _cursor.Sample();
    }

    /// <summary>The first transition that holds; timed tells whether any of those tested waits on an exit time.</summary>
    private AnimatorTransition? FindTransition(out bool timed)
    {
        timed = false;
        var any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.DestinationHash == _state!.Hash) continue;
            timed |= t.HasExitTime;
            if (Holds(t)) return t;
        }
        var own = _state!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            timed |= own[i].HasExitTime;
            if (Holds(own[i])) return own[i];
        }
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.HasExitTime && _cursor.NormalizedTime < t.ExitTime - 1e-5f) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (!_parameterIndex.TryGetValue(c.ParameterHash, out int p)) return false;
            float v = _values[p];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (_parameterIndex.TryGetValue(c.ParameterHash, out int p) && _controller!.Parameters[p].Type == AnimatorParameterType.Trigger)
                _values[p] = 0;
        }
    }

    protected internal override void OnEnable() => AnimationSystem.Of(Host).Add(this);

    protected internal override void OnDisable() => AnimationSystem.Of(Host).Remove(this);
}
