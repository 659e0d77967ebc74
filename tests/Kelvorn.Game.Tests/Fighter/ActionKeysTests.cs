using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Input;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>The desktop keys of content/input/keys.json drive the fighter's actions end to end.</summary>
public class ActionKeysTests
{
    [Fact]
    public void TheDashBlockChargeTeleportAndTransformationKeysReachTheirActions()
    {
        using var w = new FighterWorld(platform: false);
        var keys = new ScriptedInputBackend();
        w.Host.AddSystem(new InputSystem(keys));
        var hub = new RecordingHub();
        var p = w.Owner(rules: new FighterRules { OnLobby = false }, hub: hub);
        var keyboard = p.SceneObject.AddComponent<FighterKeyboard>();
        keyboard.Bindings = KeyBindings.Load(ContentLocator.Find(AppContext.BaseDirectory));
        keyboard.Target = p._controller;

        void Tap(Key key, int frames = 1)
        {
            keys.Press(key);
            w.Run(1);
            keys.Release(key);
            w.Run(frames);
        }

        // Dash: a direction held, then the dash key.
        keys.Press(Key.D);
        w.Run(2);
        Tap(Key.L);
        Assert.True(p.onDash);
        keys.Release(Key.D);
        w.RunUntil(() => !p.BlockAdditionalInput, 120);

        // Block while the key is held.
        keys.Press(Key.K);
        w.Run(2);
        Assert.True(p.OnBlock);
        keys.Release(Key.K);
        w.Run(2);
        Assert.False(p.OnBlock);

        // Charge while the key is held.
        keys.Press(Key.C);
        w.Run(5);
        Assert.True(p.Charging);
        keys.Release(Key.C);
        w.Run(2);
        Assert.False(p.Charging);

        // Teleport on a tap.
        float x = p.Transform.Position.X;
        Tap(Key.T, 20);
        Assert.True(p.Transform.Position.X > x + 1.5f);
        Assert.False(p.onTeleport);

        // Transformation: a two-step line with full soul points asks for the step up.
        var t = p.TransformationController!;
        t.TransformationData = new() { new() { transformationId = 1 }, new() { transformationId = 1, transformationIndex = 1 } };
        t.OnSoulPointComplete();
        p.Stats!.Get(StatType.SoulPoints).Set(10);
        Tap(Key.X);
        Assert.Equal("UpdateTransformation:True", hub.Sent.Last(s => s.StartsWith("UpdateTransformation")));
    }
}
