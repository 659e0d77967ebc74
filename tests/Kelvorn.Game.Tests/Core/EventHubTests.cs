/*
 * Checks the events that tie the game together: the menu events, the static DelegateHandler
 * events, and the global spawn events that tell the input relay which fighter to drive. Most tests
 * subscribe small recorders that append to a list, raise the events and compare the whole list, so
 * order, missing calls and extra calls all show. Because the static events outlive a test, those
 * that use them clear them at both ends.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Tests.Core;

// DelegateHandler's events are process-wide, so every test that touches them lives in this class.
public class EventHubTests
{
    /// <summary>
    /// Its handlers are instance methods of a component, so the delegate's target is the component
    /// itself and can be tied to a scene object. A lambda that captures locals would have a closure
    /// as its target instead.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Seen;
        public readonly string Label;

        public Listener() : this(new List<string>(), "") { }

        public Listener(List<string> seen, string name)
        {
            Seen = seen;
            Label = name;
        }

        public void OnDash(int interaction) => Seen.Add($"{Label}:{interaction}");

        public void OnCurrency() => Seen.Add(Label);
    }

    /// <summary>
    /// Writes down each input call with its argument, so a test can tell which relay method reached
    /// the fighter and in what order.
    /// </summary>
    private sealed class RecordingInput : Behaviour, IPlayerInput
    {
        public readonly List<string> Calls = new();
        public void InputJump() => Calls.Add("InputJump");
        public void OutputJump() => Calls.Add("OutputJump");
        public void InputMelee() => Calls.Add("InputMelee");
        public void OutputMelee() => Calls.Add("OutputMelee");
        public void InputCharge() => Calls.Add("InputCharge");
        public void OutputCharge() => Calls.Add("OutputCharge");
        public void InputAuxiliar() => Calls.Add("InputAuxiliar");
        public void OutputAuxiliar() => Calls.Add("OutputAuxiliar");
        public void InputDefense() => Calls.Add("InputDefense");
        public void OutputDefense() => Calls.Add("OutputDefense");
        public void InputTeleport() => Calls.Add("InputTeleport");
        public void OutputTeleport() => Calls.Add("OutputTeleport");
        public void InputTransformation() => Calls.Add("InputTransformation");
        public void OutputTransformation() => Calls.Add("OutputTransformation");
        public void InputTechnique(int slot) => Calls.Add($"InputTechnique {slot}");
        public void OutputTechnique(int slot) => Calls.Add($"OutputTechnique {slot}");
        public void InputMovement(int direction) => Calls.Add($"InputMovement {direction}");
        public void OutputMovement(int direction) => Calls.Add($"OutputMovement {direction}");
        public void CatchLoot() => Calls.Add("CatchLoot");
    }

    [Fact]
    public void CurrencySubscribersRunInOrderAndARemovedOneDoesNot()
    {
        using var host = new EngineHost();
        var events = new SceneObject("menu").AddComponent<MenuEvents>();
        var seen = new List<string>();
        // The handlers are kept in variables because removing one needs an equal delegate; a
        // second lambda with the same body would not match.
        MenuEvents.OnUpdateCurrencyEventHandler a = () => seen.Add("a"), b = () => seen.Add("b"), c = () => seen.Add("c");
        events.OnUpdateCurrency += a;
        events.OnUpdateCurrency += b;
        events.OnUpdateCurrency += c;
        events.OnUpdateCurrency -= b;
        events.UpdateCurrency();
        events.UpdateCurrency();
        Assert.Equal(["a", "c", "a", "c"], seen);

        events.OnCharacterMissionCompleteEvent += () => seen.Add("mission");
        events.OnCompleteCharacterMission();
        Assert.Equal("mission", seen[^1]);
    }

    [Fact]
    public void ARaiseWorksOnTheListAsItWasWhenItBegan()
    {
        using var host = new EngineHost();
        var events = new SceneObject("menu").AddComponent<MenuEvents>();
        var seen = new List<string>();
        MenuEvents.OnUpdateCurrencyEventHandler late = () => seen.Add("late");
        MenuEvents.OnUpdateCurrencyEventHandler second = () => seen.Add("second");
        // In the first raise the list is first, second, and both run although first removes second
        // on the way. The list is then first, late. The second raise runs those two, adds another
        // late for next time and finds no second left to remove.
        events.OnUpdateCurrency += () =>
        {
            seen.Add("first");
            events.OnUpdateCurrency += late;   // joins from the next raise
            events.OnUpdateCurrency -= second; // still runs in this raise
        };
        events.OnUpdateCurrency += second;
        events.UpdateCurrency();
        Assert.Equal(["first", "second"], seen);
        seen.Clear();
        events.UpdateCurrency();
        Assert.Equal(["first", "late"], seen); // the copy of late added now waits for the next raise
    }

    [Fact]
    public void DisposeRaisesOnceThenForgetsItsSubscribers()
    {
        using var host = new EngineHost();
        var events = new SceneObject("menu").AddComponent<MenuEvents>();
        int released = 0;
        // The two handlers add 1 and 10, so 11 means each ran exactly once over two Dispose calls.
        // A repeated raise would give 22.
        events.OnDisposeAddressablesEvent += () => released++;
        events.OnDisposeAddressablesEvent += () => released += 10;
        events.Dispose();
        events.Dispose();
        Assert.Equal(11, released);
    }

    [Fact]
    public void SubscribersOnDestroyedObjectsAreDroppedNotCalled()
    {
        using var host = new EngineHost();
        // Static events may still hold subscribers from elsewhere, so they are cleared before use,
        // and again at the end so that these listeners do not outlive the host.
        DelegateHandler.Clear();
        var seen = new List<string>();
        var gone = new SceneObject("gone").AddComponent(new Listener(seen, "gone"));
        var kept = new SceneObject("kept").AddComponent(new Listener(seen, "kept"));
        DelegateHandler.onDash += gone.OnDash;
        DelegateHandler.onDash += kept.OnDash;
        var events = new SceneObject("menu").AddComponent<MenuEvents>();
        events.OnUpdateCurrency += gone.OnCurrency;

        SceneObject.Destroy(gone.SceneObject);
        DelegateHandler.ExecuteOnDash(2); // requested but not yet flushed: already no calls
        // This step carries out the destruction. The raises before and after it cover both states,
        // and gone must be silent in each, on the static event and on the menu's own event alike.
        host.Step(0.02f);
        DelegateHandler.ExecuteOnDash(3);
        events.UpdateCurrency();
        Assert.Equal(["kept:2", "kept:3"], seen);
        DelegateHandler.Clear();
    }

    [Fact]
    public void ClearRemovesSubscribersOfEveryStaticEvent()
    {
        DelegateHandler.Clear();
        var seen = new List<string>();
        DelegateHandler.onMovementDelegate += m => seen.Add($"move {m}");
        DelegateHandler.onJump += j => seen.Add($"jump {j}");
        DelegateHandler.OnJumpBranch += j => seen.Add($"branch {j}");
        DelegateHandler.onDash += d => seen.Add($"dash {d}");
        DelegateHandler.OnTechCollider += (c, conf) => seen.Add($"tech {conf.PlayerNetworkId} {c == null}");
        DelegateHandler.onTeleport += t => seen.Add($"teleport {t}");
        DelegateHandler.onClimb += c => seen.Add($"climb {c}");

        // Raises each event subscribed above once, with its own label, so an event that Clear
        // missed would be named in the list.
        void RaiseAll()
        {
            DelegateHandler.ExecuteMovementDelagate(Movement.Energy);
            DelegateHandler.ExecuteOnJump(1);
            DelegateHandler.ExecuteOnBranch(2);
            DelegateHandler.ExecuteOnDash(3);
            DelegateHandler.OnTechniqueCollider(null, new TechniqueConfiguration { playerNetworkId = 4 });
            DelegateHandler.ExecuteTeleport(1);
            DelegateHandler.ExecuteOnClimb(5);
        }

        // The first round proves that all seven subscriptions work; without it, the empty list
        // after Clear would prove nothing.
        RaiseAll();
        Assert.Equal(["move Energy", "jump 1", "branch 2", "dash 3", "tech 4 True", "teleport 1", "climb 5"], seen);
        DelegateHandler.Clear();
        seen.Clear();
        RaiseAll();
        Assert.Empty(seen);
    }

    [Fact]
    public void InputRelayFollowsTheSpawnedFighterAndIsSilentWithoutOne()
    {
        using var host = new EngineHost();
        var hubs = new SceneObject("hubs");
        // The relay is never called with the fighter directly. It learns of it through the spawn
        // event raised on this handler, so both must exist before a fighter is announced.
        var global = hubs.AddComponent<GlobalEventHandler>();
        var relay = hubs.AddComponent<SimpleInputHandler>();

        relay.InputJump(); // nothing to forward to: must not throw
        Assert.Null(relay.IPlayerInput);

        var fighter = new SceneObject("fighter");
        var player = fighter.AddComponent<BasePlayerInstance>();
        var input = fighter.AddComponent<RecordingInput>();
        // Only the player component is passed, and the relay has to find the input component that
        // sits beside it on the same object.
        global.PlayerOnlineControllerSpawn(player);
        Assert.Same(input, relay.IPlayerInput);
        relay.InputJump();
        relay.OutputTechnique(2);
        // The two movement calls have other names on the relay: OnMovement arrives as
        // InputMovement and StopMovementInstantly as OutputMovement, with the direction unchanged.
        relay.OnMovement(-1);
        relay.StopMovementInstantly(-1);
        Assert.Equal(["InputJump", "OutputTechnique 2", "InputMovement -1", "OutputMovement -1"], input.Calls);

        global.PlayerOnlineControllerDestroyed(player);
        Assert.Null(relay.IPlayerInput);
        relay.InputMelee();
        // Still four calls, so the melee input after the destroy event went nowhere, although the
        // fighter's object itself still exists.
        Assert.Equal(4, input.Calls.Count);

        var offline = new SceneObject("offline");
        var offlineInput = offline.AddComponent<RecordingInput>();
        var controller = offline.AddComponent<SimplePlayerController>();
        // The offline controller has its own pair of events, and the relay must follow and let go
        // in the same way as for the online one.
        global.PlayerOfflineControllerSpawn(controller);
        Assert.Same(offlineInput, relay.IPlayerInput);
        global.PlayerOfflineControllerDestroyed(controller);
        Assert.Null(relay.IPlayerInput);

        // Configure sets the target directly, with no spawn event, starting from the empty state
        // left by the destroy above.
        relay.Configure(input);
        Assert.Same(input, relay.IPlayerInput);
    }

    [Fact]
    public void ChargeEventsCarryTheirAmounts()
    {
        using var host = new EngineHost();
        var global = new SceneObject("hubs").AddComponent<GlobalEventHandler>();
        var seen = new List<string>();
        global.OnPlayerChangeEnergy += a => seen.Add($"energy {a}");
        global.OnPlayerChangeStamina += a => seen.Add($"stamina {a}");
        global.PlayerChargeEnergy(0.5f);
        global.PlayerChargeStamina(12f);
        // Raising an event that nobody listens to must neither throw nor add anything to the list.
        global.PlayerOfflineControllerDestroyed(new SceneObject("x").AddComponent<SimplePlayerController>()); // no subscriber
        Assert.Equal(["energy 0.5", "stamina 12"], seen);
    }
}
