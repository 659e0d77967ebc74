using Kelvorn.Engine;
using Kelvorn.Engine.Input;
using Kelvorn.Game.Fighter.Offline;

namespace Kelvorn.Game.Tests.Fighter.Offline;

/// <summary>
/// The tutorial's training ground on a headless host with a fixed 0.02 s clock and scripted keys: the
/// fighter spawns at x 0 on the floor (top at y 0), a training bot stands at x 2.5, a step 0.6 high runs
/// from x 5 to x 6.5.
/// </summary>
internal sealed class OfflineWorld : IDisposable
{
    public const float Frame = 0.02f;

    public readonly EngineHost Host = new();
    public readonly ScriptedInputBackend Keys = new();
    public readonly SimplePlayerController Fighter;

    public OfflineWorld(Action<EngineHost>? before = null)
    {
        Host.AddSystem(new InputSystem(Keys));
        before?.Invoke(Host);
        Fighter = TutorialScene.Build();
        Run(10);
    }

    public SimplePlayerInputHandler Input => Fighter.GetComponent<SimplePlayerInputHandler>()!;
    public float X => Fighter.Transform.Position.X;
    public float Y => Fighter.Transform.Position.Y;
    public System.Numerics.Vector2 Velocity => Fighter.simpleRigidbodyController!.GetVelocity();
    public string Animation => Fighter.controllerAnimation!.LastAnimation;
    public float Stamina => Fighter.controllerStamina!.currentStamina;

    public void Run(int frames) => Host.StepFrames(frames, Frame);

    /// <summary>Steps one frame at a time, checking the fighter after each.</summary>
    public void Run(int frames, Action<int> afterEachFrame)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(Frame);
            afterEachFrame(i);
        }
    }

    /// <summary>Steps until the condition holds; fails past the frame budget.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 400)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Host.Step(Frame);
        }
        Assert.Fail("the condition never held");
        return -1;
    }

    public void Dispose() => Host.Dispose();
}
