namespace Kelvorn.Engine.Hosting;

/// <summary>
/// A subsystem plugged into the frame (input, physics, animation, audio, drawing). Each method is one
/// point of the frame; implement only those needed.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each point.</summary>
    int Order => 0;

    /// <summary>After the main-thread queue, before any behaviour call.</summary>
    void BeginFrame() { }

    /// <summary>Each fixed step, before the behaviours' physics-step calls.</summary>
    void FixedStep(float dt) { }

    /// <summary>Each fixed step, after the behaviours' physics-step calls (contact callbacks go here).</summary>
    void AfterFixedStep(float dt) { }

    /// <summary>After the frame calls, before routines (animators, particles).</summary>
    void AfterUpdate(float dt) { }

    /// <summary>After the late calls and the destroy queue.</summary>
    void Draw() { }

    /// <summary>After end-of-frame routines.</summary>
    void EndFrame() { }
}
