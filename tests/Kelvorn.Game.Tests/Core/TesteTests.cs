/*
 * Presses scripted keys to check a test behaviour: F1 must select a custom character with slot id
 * 1, F2 must change nothing. It needs the real content folder, with look content and holder
 * template installed before the holder is created.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Assets;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look;

namespace Kelvorn.Game.Tests.Core;

public class TesteTests
{
    [Fact]
    public void F1BuildsCharacterOnesLoadoutAndF2DoesNothing()
    {
        using var host = new EngineHost();
        var content = ContentLocator.Find(AppContext.BaseDirectory)!;
        var lua = Lua.LoadFrom(Path.Combine(content, Lua.DefaultFolder));
        LookStartup.Install(host, lua);
        HolderTemplate.Register(host, lua);
        var holder = StaticComponents.Instance!;
        var script = new ScriptedInputBackend();
        host.AddSystem(new InputSystem(script));
        var controller = holder.SceneObject.AddComponent<GameController>();
        // Controller and holder share one user data object, so a slot selected through the
        // controller can be seen in the holder.
        controller.UserData = holder.userData;
        new SceneObject("test").AddComponent<Teste>();
        host.StepFrames(2);

        // F2 goes first, while no slot is selected; after F1 the null check could not work.
        script.Tap(Key.F2);
        host.Step(0.02f);
        Assert.Null(holder.UserData.SelectedSlot);

        script.Tap(Key.F1);
        host.Step(0.02f);
        var slot = Assert.IsType<CustomCharacter>(holder.UserData.SelectedSlot);
        Assert.Equal(1, slot.slotId);
    }
}
