using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Fighter;

// Inputs held for techniques and the callbacks a running technique registered on them.
public partial class PlayerInstance
{
    public void RegisterInput(InputType type)
    {
        if (!ContainsInput(type)) inputData.Add(type);
    }

    public void DeRegisterInput(InputType type) => inputData.Remove(type);

    public bool ContainsInput(InputType type) => inputData.Contains(type);

    public void RegisterInputEvent(TechniqueInputCallback callback) => InputCallbackData.Add(callback);

    /// <summary>Walks from the last callback to the first; each listing the type fires once, even if callbacks remove entries meanwhile.</summary>
    public void TriggerCallback(InputType type)
    {
        for (int i = InputCallbackData.Count - 1; i >= 0; i--)
        {
            if (i >= InputCallbackData.Count) continue;
            var cb = InputCallbackData[i];
            if (cb.inputTypes.Contains(type)) cb.Event?.Invoke();
        }
    }

    /// <summary>Removes, from the last to the first, every callback whose kind one of the settings names.</summary>
    public void DeRegisterInputEvent(List<TechniqueInputCallbackSettings> settings)
    {
        for (int i = InputCallbackData.Count - 1; i >= 0; i--)
        {
            if (i >= InputCallbackData.Count) continue;
            var cb = InputCallbackData[i];
            foreach (var s in settings)
            {
                if (s.Type != cb.Type) continue;
                InputCallbackData.Remove(cb);
                break;
            }
        }
    }

    public void Clear() => InputCallbackData.Clear();
}
