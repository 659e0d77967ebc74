using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>
/// A headless host on a fixed clock with a flat floor (top at y 0, 40 wide) and a one-way platform
/// (top at y 1.2, from x 2 to x 6: one jump rises through it), and helpers to spawn an owner fighter on it.
/// </summary>
internal sealed class FighterWorld : IDisposable
{
    public const float Frame = 0.02f;
    public const float PlatformTop = 1.2f;
    public const float PlatformLeft = 2f, PlatformRight = 6f;

    public readonly EngineHost Host = new();
    public readonly PhysicsWorld Physics;
    public readonly Collider2D Floor;
    public readonly Collider2D Platform;

    public FighterWorld(bool platform = true)
    {
        Physics = PhysicsWorld.Of(Host);
        Floor = Box("floor", new Vector2(0, -0.5f), new Vector2(40, 1), FighterLayers.Ground, oneWay: false);
        Platform = platform
            ? Box("platform", new Vector2((PlatformLeft + PlatformRight) / 2, PlatformTop - 0.1f), new Vector2(PlatformRight - PlatformLeft, 0.2f), FighterLayers.Branch, oneWay: true)
            : Floor;
    }

    public Collider2D Box(string name, Vector2 centre, Vector2 size, int layer, bool oneWay)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsOneWay = oneWay;
        return box;
    }

    public static object[] Values(int characterId = 1, string stats = "{\"MaxHealth\":100,\"MaxEnergy\":100,\"MaxSoul\":100,\"MaxStamina\":100,\"CurrentHealth\":-1,\"CurrentEnergy\":-1,\"CurrentSoul\":0,\"CurrentStamina\":-1}")
        => new FighterSpawnData { UserName = "tester", CharacterId = characterId, NetworkId = 7, InitialStats = stats }.ToValues();

    /// <summary>An owner fighter standing at x, settled on the floor for a few frames.</summary>
    public PlayerInstance Owner(float x = 0, FighterRules? rules = null, IFighterMessages? hub = null, string? attributes = null)
    {
        var p = FighterSpawner.SpawnOwner(Values(), new Vector2(x, 0.05f), rules, hub, Host);
        if (attributes != null) p.Configuration!.ConfigureAttribute(attributes);
        Run(15);
        return p;
    }

    public void Run(int frames) => Host.StepFrames(frames, Frame);

    /// <summary>Steps until the condition holds; fails after the frame budget.</summary>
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
