/*
 * Hands out TrainingUIFX images and takes them back, using their Initialized flag as the only
 * record of what is free. Movement is separate: only images passed to InitializeMovement are
 * driven by the shared ControllerUpdate.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Training;

/// <summary>The training panel's pool of effect images: the first free one is reused, a new one made only when none is.</summary>
public class TrainingUIFXPooling : Behaviour
{
    public readonly List<TrainingUIFX> components = new();
    public Transform? rootTransform;
    public ControllerUpdate? updates;

    public int InUse => components.Count(c => c.Initialized);

    public void Configure(Transform root) => rootTransform = root;

    /// <summary>
    /// Does not mark the image as taken; the caller must set Initialized before the next Get, or
    /// both receive the same one.
    /// </summary>
    public TrainingUIFX Get()
    {
        foreach (var c in components)
            if (!c.Initialized) return c;
        return Create();
    }

    public TrainingUIFX Create()
    {
        var fx = TrainingUIFX.Create(rootTransform ?? Transform);
        components.Add(fx);
        return fx;
    }

    public TrainingUIFX Pool(float x, float y)
    {
        var fx = Get();
        fx.SetPosition(x, y);
        // Moved last among its siblings so that it is drawn over the rest of the field.
        fx.SceneObject.Transform.SetAsLastSibling();
        return fx;
    }

    public void InitializeMovement(TrainingUIFX fx) => Updates.InsertUpdate(fx);

    /// <summary>
    /// Serves essences too, although they were not registered for updates.
    /// </summary>
    public void Disable(TrainingUIFX fx)
    {
        fx.Disable();
        Updates.RemoveUpdate(fx);
    }

    public void DisableAllInstances()
    {
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i].Initialized) Disable(components[i]);
    }

    /// <summary>
    /// Found or added on first use, then kept.
    /// </summary>
    private ControllerUpdate Updates => updates ??= SceneObject.GetComponent<ControllerUpdate>() ?? SceneObject.AddComponent<ControllerUpdate>();
}
