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
        public readonly DialogueRig Box = new();
        public readonly FighterKeyboard Keyboard;
        public readonly SceneObject Window;
        public readonly NPCHandler Npc;
        public readonly PlayerInstance Fighter;
        public readonly Collider2D FighterCollider;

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
            var body = new SceneObject("Fighter") { Tag = "Player" };
            body.Transform.Position = new Vector2(2, 0);
            Fighter = body.AddComponent<PlayerInstance>();
            FighterCollider = body.AddComponent<BoxCollider2D>();
        }

        public void Approach() => Npc.OnTriggerEnter(FighterCollider);

        public void Dispose() => Box.Dispose();
    }

    public static TheoryData<string> Exits => new() { "close", "walk away", "death", "scene change" };

    [Theory]
    [MemberData(nameof(Exits))]
    public void EveryWayOutOfATalkGivesTheKeysAndTheWindowBack(string exit)
    {
        using var rig = new Rig(keepAcrossLoads: exit == "scene change");
        rig.Box.Host.Scenes.Register("Elsewhere", _ => { });
        rig.Approach();
        Assert.True(rig.Npc.clickableBalloons[0].SceneObject.ActiveSelf, "the balloon did not show");
        rig.Npc.clickableBalloons[0].OnClickEvent!();
        rig.Box.Settle();
        Assert.True(rig.Keyboard.Locked);
        Assert.False(rig.Window.ActiveSelf);
        Assert.False(rig.Npc.Interactable);
        Assert.Equal("Lovely day.", rig.Box.Text);

        switch (exit)
        {
            case "close":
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
        rig.Box.Until(() => !rig.Keyboard.Locked, "the keys stayed locked");
        if (exit == "scene change") return;
        rig.Box.Until(() => !rig.Box.Box.Talking, "the box stayed open");
        Assert.True(rig.Window.ActiveSelf, "the gameplay window stayed hidden");
        Assert.True(rig.Npc.Interactable, "the NPC stayed locked");
        if (exit == "walk away") Assert.False(rig.Npc.clickableBalloons[0].SceneObject.ActiveSelf, "the balloon stayed up");
    }

    [Fact]
    public void ASecondTapWhileTalkingStartsNothing()
    {
        using var rig = new Rig();
        rig.Approach();
        rig.Npc.Talk();
        rig.Box.Settle();
        rig.Npc.Talk();
        rig.Box.Settle();
        Assert.True(rig.Box.Box.Talking, "the second tap slid the box out");
        Assert.Equal("Lovely day.", rig.Box.Text);
    }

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
        Assert.Equal(faced, (int)rig.Npc.rendererObject!.LocalScale.X);
        Assert.Equal(direction, rig.Npc.GetDirection(new Vector2(fighterX, 0)));
    }
}
