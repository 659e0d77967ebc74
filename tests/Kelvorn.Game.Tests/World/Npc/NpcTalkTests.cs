/*
 * Checks what a talk does to the fighter's controls, first with a small rig and then with real key
 * input. Rig puts a keyboard, a gameplay window, one NPC with two sentences and a fighter into the
 * host of its DialogueRig; tests call Approach to enter the trigger, start the talk, and let the
 * box settle between presses. The key tests use a FighterWorld with scripted input, so that
 * walking and striking go through the same keys a talk must block. Sentences and locks are
 * compared before and after each step.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.World.Npc;
using Newtonsoft.Json.Linq;

namespace Kelvorn.Game.Tests.World.Npc;

/// <summary>A talk takes the keys from the fighter and hides the gameplay window; every way out gives both back.</summary>
public sealed class NpcTalkTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the box and its host are there
        /// before the first scene object is made.
        /// </summary>
        public readonly DialogueRig Box = new();
        public readonly FighterKeyboard Keyboard;
        public readonly SceneObject Window;
        public readonly NPCHandler Npc;
        public readonly PlayerInstance Fighter;
        public readonly Collider2D FighterCollider;

        /// <summary>
        /// With keepAcrossLoads the keyboard and the window outlive a scene load, while the map and
        /// the fighter are left to go with the old scene.
        /// </summary>
        public Rig(bool keepAcrossLoads = false)
        {
            var gameplay = new SceneObject("Gameplay");
            Keyboard = gameplay.AddComponent<FighterKeyboard>();
            Window = new SceneObject("Gameplay Window");
            gameplay.AddComponent<GameplayConfiguration>().gameplayWindow = Window;
            if (keepAcrossLoads)
            {
                SceneObject.KeepAcrossLoads(gameplay);
                SceneObject.KeepAcrossLoads(Window);
            }
            var map = new SceneObject("Map");
            Npc = NpcPlacement.Build(map, new NpcPlacementEntry
            {
                script = "talker",
                x = 3,
                data = JObject.FromObject(new { npcName = "Pell", dialogue = Dialogue.Of(null, "Lovely day.", "Mind the pond.") }),
            });
            // The fighter stands at x 2, one unit left of the NPC at x 3, and carries the Player
            // tag.
            var body = new SceneObject("Fighter") { Tag = "Player" };
            body.Transform.Position = new Vector2(2, 0);
            Fighter = body.AddComponent<PlayerInstance>();
            FighterCollider = body.AddComponent<BoxCollider2D>();
        }

        /// <summary>
        /// Calls the trigger handler directly, so the tests depend on no physics step to bring the
        /// two together.
        /// </summary>
        public void Approach() => Npc.OnTriggerEnter(FighterCollider);

        public void Dispose() => Box.Dispose();
    }

    public static TheoryData<string> Exits => new() { "close", "walk away", "death", "scene change" };

    [Theory]
    [MemberData(nameof(Exits))]
    public void EveryWayOutOfATalkGivesTheKeysAndTheWindowBack(string exit)
    {
        // Only the scene change needs the kept objects: without them there would be no keyboard
        // left to ask whether it was unlocked.
        using var rig = new Rig(keepAcrossLoads: exit == "scene change");
        rig.Box.Host.Scenes.Register("Elsewhere", _ => { });
        rig.Approach();
        Assert.True(rig.Npc.clickableBalloons[0].SceneObject.ActiveSelf, "the balloon did not show");
        rig.Npc.clickableBalloons[0].OnClickEvent!();
        rig.Box.Settle();
        // These checks establish that the talk took everything away; without them the checks after
        // the exit could pass on a talk that never began.
        Assert.True(rig.Keyboard.Locked);
        Assert.False(rig.Window.ActiveSelf);
        Assert.False(rig.Npc.Interactable);
        Assert.Equal("Lovely day.", rig.Box.Text);

        switch (exit)
        {
            case "close":
                // The talk has two sentences, so the first press reads on to the second and the
                // second press closes the box.
                rig.Box.Box.PressFirstButton();
                rig.Box.Settle();
                rig.Box.Box.PressFirstButton();
                break;
            case "walk away":
                rig.Npc.OnTriggerExit(rig.FighterCollider);
                break;
            case "death":
                rig.Fighter.Dead = true;
                break;
            case "scene change":
                rig.Box.Host.Scenes.Load("Elsewhere");
                break;
        }
        // Waits instead of asserting at once, because the exits are noticed while the host runs
        // on.
        rig.Box.Until(() => !rig.Keyboard.Locked, "the keys stayed locked");
        // The map with the NPC was not kept for the load, so the checks on the box, window and NPC
        // apply to the other three exits.
        if (exit == "scene change") return;
        rig.Box.Until(() => !rig.Box.Box.Talking, "the box stayed open");
        Assert.True(rig.Window.ActiveSelf, "the gameplay window stayed hidden");
        Assert.True(rig.Npc.Interactable, "the NPC stayed locked");
        // Only walking away leaves the trigger; after the other exits the fighter still stands in
        // it, so no hidden balloon is expected.
        if (exit == "walk away") Assert.False(rig.Npc.clickableBalloons[0].SceneObject.ActiveSelf, "the balloon stayed up");
    }

    [Fact]
    public void ASecondTapWhileTalkingStartsNothing()
    {
        using var rig = new Rig();
        rig.Approach();
        rig.Npc.Talk();
        rig.Box.Settle();
        // Had this call restarted or advanced the talk, the box would have closed or shown another
        // sentence after settling.
        rig.Npc.Talk();
        rig.Box.Settle();
        Assert.True(rig.Box.Box.Talking, "the second tap slid the box out");
        Assert.Equal("Lovely day.", rig.Box.Text);
    }

    /// <summary>
    /// Each row starts the NPC facing the opposite way from the expected result, so a TryFlip that
    /// did nothing would fail. With the NPC at 3 and the fighter at 2, it turns from 1 to -1; at
    /// equal x it also turns to -1, while GetDirection answers 1.
    /// </summary>
    [Theory]
    [InlineData(3f, 2f, 1, -1, -1)]   // fighter to the left
    [InlineData(3f, 4f, -1, 1, 1)]    // fighter to the right
    [InlineData(3f, 3f, 1, -1, 1)]    // the same x: turning says left, the direction says right
    public void TheNpcTurnsToTheFighter(float npcX, float fighterX, int before, int faced, int direction)
    {
        using var rig = new Rig();
        rig.Npc.Transform.Position = new Vector2(npcX, 0);
        rig.Npc.direction = before;
        rig.Npc.TryFlip(new Vector2(fighterX, 0));
        Assert.Equal(faced, rig.Npc.direction);
        // The sprite is mirrored through the sign of its x scale, which has to agree with the
        // direction field.
        Assert.Equal(faced, (int)rig.Npc.rendererObject!.LocalScale.X);
        Assert.Equal(direction, rig.Npc.GetDirection(new Vector2(fighterX, 0)));
    }
}

/// <summary>The desktop keys during a talk, with a real fighter: walking stops, blows are not struck, and V reads on.</summary>
public sealed class NpcTalkKeysTests
{
    [Fact]
    public void DuringATalkTheKeysMoveNothingAndTheActionKeyReadsOnUntilTheTalkEnds()
    {
        using var w = new Kelvorn.Game.Tests.Fighter.FighterWorld();
        var keys = new Kelvorn.Engine.Input.ScriptedInputBackend();
        w.Host.AddSystem(new Kelvorn.Engine.Input.InputSystem(keys));
        var p = w.Owner();
        var keyboard = new SceneObject("Keys").AddComponent<FighterKeyboard>();
        keyboard.Bindings = KeyBindings.Load(LookContent.Root);
        keyboard.Target = p._controller;
        var npc = NpcPlacement.Build(new SceneObject("Map"), new NpcPlacementEntry
        {
            script = "talker",
            x = 2,
            data = JObject.FromObject(new { npcName = "Pell", dialogue = Dialogue.Of(null, "Lovely day.", "Mind the pond.") }),
        });
        // No trigger is entered here, so the fighter is handed to the NPC before Talk is called.
        npc.playerInstance = p;
        var box = DialogueManager.Ensure();

        // D stays held until after the talk has opened, so the fighter's stop can only come from
        // the talk and not from a released key. The first 20 steps let it get going before the
        // distance is measured.
        keys.Press(Kelvorn.Engine.Input.Key.D);
        w.Run(20);
        float x0 = p.Transform.Position.X;
        w.Run(10);
        Assert.True(p.Transform.Position.X > x0 + 0.1f, "the fighter did not walk");

        npc.Talk();
        w.RunUntil(() => box.HUD!.dialogueButtons[0].Shown, 600);
        float x1 = p.Transform.Position.X;
        keys.Press(Kelvorn.Engine.Input.Key.J);
        w.Run(30);
        // J is now down along with D, and 30 steps may move the fighter by no more than 0.05,
        // against more than 0.1 in 10 steps of walking.
        Assert.InRange(p.Transform.Position.X, x1 - 0.05f, x1 + 0.05f);
        Assert.False(p.OnCombat, "a blow was struck during the talk");
        keys.Release(Kelvorn.Engine.Input.Key.J);
        keys.Release(Kelvorn.Engine.Input.Key.D);

        // One step down and one step up make a full tap, so the next call counts as a new press
        // and not as the same key still held.
        void Action()
        {
            keys.Press(Kelvorn.Engine.Input.Key.V);
            w.Run(1);
            keys.Release(Kelvorn.Engine.Input.Key.V);
            w.Run(1);
        }
        Action();
        w.RunUntil(() => box.HUD!.dialogueButtons[0].Shown && !box.Typing, 600);
        Assert.Equal("Mind the pond.", box.HUD!.dialogue_text!.Text);
        // The second sentence is the last, so the same key that read on now ends the talk.
        Action();
        w.RunUntil(() => !box.Talking, 120);
        Assert.False(keyboard.Locked);

        // Repeats the walk from the start with the same measure, proving that the keys work again
        // and not merely that the lock flag was cleared.
        keys.Press(Kelvorn.Engine.Input.Key.D);
        w.Run(20);
        float x2 = p.Transform.Position.X;
        w.Run(10);
        Assert.True(p.Transform.Position.X > x2 + 0.1f, "the keys did not come back");
    }
}
