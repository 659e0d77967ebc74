/*
 * Exercises the world's small pieces one at a time, mostly by calling their methods directly and
 * reading back the state they leave. The two pad tests run a fighter in a FighterWorld, while the
 * others make an EngineHost current and only then build scene objects, which take no host
 * argument. Time moves only when a test steps the world or host, so waits, falls and removals are
 * counted in frames. ScriptedRandom replaces the NPC's random source, so that its delays and
 * walking sides are known beforehand.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Fighter;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Tests.World;

/// <summary>The world's passive pieces on a fixed clock: the bounce pad, the aiming board, the crate, the mission panel, the wandering NPC.</summary>
public sealed class PieceTests
{
    [Fact]
    public void A_pad_throws_a_falling_fighter_up_at_its_force_and_leaves_a_resting_or_rising_one_alone()
    {
        using var w = new FighterWorld(platform: false);
        var pad = WorldContent.Pad(new SceneObject("map"), Vector2.Zero);
        var p = w.Owner(x: -2);
        var body = p.ControllerRigidbody!;
        // Steps one frame at a time and keeps the greatest upward speed, so a throw lasting a
        // single frame is still caught. It starts from negative infinity because a fighter that
        // only falls has no speed above zero.
        float Highest(int frames)
        {
            float top = float.NegativeInfinity;
            for (int i = 0; i < frames; i++)
            {
                w.Run(1);
                top = MathF.Max(top, body.GetVelocity().Y);
            }
            return top;
        }

        // Walking onto it and standing there: nothing.
        p._controller!.OnMovement(1);
        // The peak is gathered over the whole walk from x = -2 to the pad at 0, then carried into
        // the resting check, so one assertion covers both.
        float walking = float.NegativeInfinity;
        while (p.Transform.Position.X < 0) walking = MathF.Max(walking, Highest(1));
        p._controller.OnStopMovement(1);
        float resting = MathF.Max(walking, Highest(20));
        Assert.True(resting <= 0.01f, $"thrown up at {resting}");
        Assert.True(p.Grounded);

        // Jumping up from it: the rise is the jump's own; coming down onto it throws the fighter at the pad's force.
        p._controller.InputJump();
        float rise = Highest(3);
        // The margin of 1 keeps the jump's own speed distinguishable from the pad's; without that
        // gap the bounce check below would prove nothing.
        Assert.True(rise < pad.force - 1, $"the rise was {rise}");
        w.RunUntil(() => body.GetVelocity().Y < 0);
        float bounce = Highest(120);
        // Speed is read after a whole frame, so the range leaves 0.5 below the force but almost
        // nothing above it: a throw replaces the falling speed and does not add to the jump.
        Assert.InRange(bounce, pad.force - 0.5f, pad.force + 0.01f);
    }

    [Fact]
    public void A_fighter_falling_from_high_above_is_thrown_only_once_it_reaches_the_pad()
    {
        using var w = new FighterWorld(platform: false);
        var pad = WorldContent.Pad(new SceneObject("map"), Vector2.Zero);
        var p = w.Owner();
        p.Transform.Position = new Vector2(0, 4);
        w.Run(1);
        var body = p.ControllerRigidbody!;
        w.RunUntil(() => body.GetVelocity().Y < -2);
        // Guards the setup: the fighter must already fall faster than 2 while well above the pad,
        // or the next check would not be testing a fall from a height.
        Assert.True(p.Transform.Position.Y > 1.5f);
        // Still falling high above the pad: no throw yet.
        w.Run(3);
        Assert.True(body.GetVelocity().Y < 0);
        w.RunUntil(() => body.GetVelocity().Y > pad.force - 0.5f);
        Assert.True(p.Transform.Position.Y < 0.7f, $"thrown at {p.Transform.Position.Y}");
    }

    /// <summary>
    /// Makes the host current before creating the pool, and fills the pool's colours, which the
    /// board's text is compared with. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (EngineHost Host, FXPooling Pool) TextHost()
    {
        var host = new EngineHost();
        host.MakeCurrent();
        var pool = new SceneObject("FX").AddComponent<FXPooling>();
        pool.colorData.AddRange(WorldContent.TextColours);
        return (host, pool);
    }

    /// <summary>
    /// The tolerance is the same above and below the mark and includes its edge: 0.1 away still
    /// hits, 0.11 does not. There is no third grade, so 0.6 away reads the same as 0.11.
    /// </summary>
    [Theory]
    [InlineData(0f, "Acertou!")]
    [InlineData(0.1f, "Acertou!")]
    [InlineData(-0.1f, "Acertou!")]
    [InlineData(0.11f, "Quase!")]
    [InlineData(-0.11f, "Quase!")]
    [InlineData(0.6f, "Quase!")]
    public void A_shot_within_a_tenth_of_the_mark_hits_it_and_one_beyond_nearly_does(float above, string grade)
    {
        var (host, pool) = TextHost();
        using (host)
        {
            var board = WorldContent.Board(new SceneObject("map"), new Vector2(3, 0));
            var mark = board.targetPoint!.Position;
            // Only the height varies between cases; x stays at 2.7, so the grade can depend on
            // nothing but the vertical distance.
            var hit = new Vector2(2.7f, mark.Y + above);
            board.OnCollider(hit);
            var text = Assert.Single(pool.poolData);
            Assert.Equal(grade, text.Text);
            // The grade also picks the colour: entry 2 for a hit on the mark, entry 3 for a near
            // one.
            var colour = WorldContent.TextColours[grade == InteractableCollider.OnMark ? 2 : 3];
            Assert.Equal(colour, text.gradient);
            Assert.Equal(hit + board.offset, text.Transform.Position);
        }
    }

    /// <summary>
    /// Each hit deals 1 damage. One and two hits show sprites 1 and 2; the third breaks the crate,
    /// which returns to sprite 0, faded to 0.4 and without its collider. Five hits end in the same
    /// state as three, so damage after the break changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, false)]
    [InlineData(3, 0, true)]
    [InlineData(5, 0, true)]
    public void A_crate_steps_through_its_sprites_and_breaks_when_the_damage_reaches_their_count(int hits, int sprite, bool broken)
    {
        using var host = new EngineHost();
        host.MakeCurrent();
        var crate = WorldContent.Crate(new SceneObject("map"), Vector2.Zero, id: 4);
        var look = crate.spriteRenderer!;
        Assert.Same(crate.sprites[0], look.Sprite);
        for (int i = 0; i < hits; i++) crate.OnDamage(1);
        Assert.Same(crate.sprites[sprite], look.Sprite);
        Assert.Equal(broken ? 0.4f : 1f, look.Color.A, 4);
        Assert.Equal(!broken, crate.colliders[0].Enabled);
        Assert.Equal(broken, crate.Broken);
    }

    [Fact]
    public void The_mission_panel_shows_the_servers_count_and_goes_when_the_mission_ends()
    {
        using var host = new EngineHost();
        host.MakeCurrent();
        var manager = new SceneObject("Missions", new Kelvorn.Engine.UI.RectTransform()).AddComponent<MissionHUDManager>();
        manager.UpdateProgress(3); // nothing shown: nothing happens
        Assert.Null(manager.controller);

        var slimes = new Mission { id = 7, nameHash = "mob_slime", defeatAmount = 10 };
        manager.Create(slimes);
        // Keeps hold of the first panel, because the manager's own reference moves on when the
        // second mission is created.
        var panel = manager.controller!;
        Assert.Equal("Derrotar 10 mob_slime <color=yellow>(0/10)</color>", panel.objectiveText!.Text);
        Assert.Equal(manager.pos, ((Kelvorn.Engine.UI.RectTransform)panel.Transform).AnchoredPosition);
        manager.UpdateProgress(3);
        Assert.Equal("Derrotar 10 mob_slime <color=yellow>(3/10)</color>", panel.objectiveText.Text);

        // A second mission takes the place of the first rather than leaving it behind.
        manager.Create(new Mission { id = 8, nameHash = "mob_bat", defeatAmount = 4 });
        // The old panel's removal is checked after a step, as is the removal that follows Dispose
        // below.
        host.Step(0.02f);
        Assert.True(panel.IsDestroyed);
        Assert.Single(host.Scenes.FindAllActive<MissionHUDController>());

        manager.Dispose();
        host.Step(0.02f);
        Assert.Null(manager.mission);
        Assert.Empty(host.Scenes.FindAllActive<MissionHUDController>());
        manager.Dispose(); // nothing shown: nothing happens
        manager.UpdateProgress(1);
    }

    /// <summary>Answers the wander's draws from a script (uniform draws, then side picks).</summary>
    private sealed class ScriptedRandom(double uniform, params int[] sides) : Random
    {
        private int _side;
        /// <summary>
        /// Ignores any sequence: every uniform draw gives the same number, which fixes the delay or
        /// distance drawn from it.
        /// </summary>
        public override double NextDouble() => uniform;
        /// <summary>
        /// Walks through the sides and wraps round, so a single side answers every pick. At least
        /// one side must be given, since the remainder by a zero length throws.
        /// </summary>
        public override int Next(int maxValue) => sides[_side++ % sides.Length];
    }

    /// <summary>
    /// The expected delays fit 0.6 + draw × 1.4: a draw of 0.5 gives 1.3. NextDouble never returns
    /// 1, so 0.999999 stands in for the top of the range and equals 2.0 at four decimals.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.6)]
    [InlineData(0.5, 1.3)]
    [InlineData(0.999999, 2.0)]
    public void An_npc_waits_between_its_minimum_and_maximum_delay_before_it_moves(double draw, double delay)
    {
        using var host = new EngineHost();
        host.MakeCurrent();
        var npc = new SceneObject("NPC").AddComponent<NPCMovement>();
        npc.OverrideMovement(new Vector2(-3, 0), new Vector2(3, 0));
        npc.random = new ScriptedRandom(draw, 1);
        npc.Enable();
        Assert.Equal(delay, npc.LastDelay, 4);
        int frames = 0;
        while (!npc.OnMovement && frames < 200)
        {
            host.Step(0.01f);
            frames++;
        }
        // Frames are turned back into seconds at 0.01 each; the two frames of slack cover the step
        // in which the wait is noticed as over.
        Assert.InRange(frames * 0.01, delay, delay + 0.02);
        Assert.Equal(1, npc.Transform.LocalScale.X);
    }

    /// <summary>
    /// A draw of 0.5 makes a step of 0.8. From 2.5 going right that would reach 3.3, so the target
    /// becomes 3; from 2.9 the picked right side is overruled and the target is 2.9 - 0.8 = 2.1.
    /// </summary>
    [Theory]
    // side picked, start x, target x: near a bound it turns back; a target past a bound stops at the bound.
    [InlineData(1, 0f, 0.8f)]
    [InlineData(0, 0f, -0.8f)]
    [InlineData(1, 2.9f, 2.1f)]   // within 0.2 of the right bound: goes left
    [InlineData(1, 2.5f, 3f)]     // clamped to the right bound
    [InlineData(0, -2.5f, -3f)]
    public void An_npc_walks_a_random_way_never_past_a_bound(int side, float x, float target)
    {
        using var host = new EngineHost();
        host.MakeCurrent();
        var npc = new SceneObject("NPC").AddComponent<NPCMovement>();
        npc.Transform.Position = new Vector2(x, 0);
        npc.OverrideMovement(new Vector2(-3, 0), new Vector2(3, 0));
        npc.random = new ScriptedRandom(0.5, side);
        npc.RandomMove();
        Assert.Equal(target, npc.targetPosition.X, 4);
        // The sprite faces where it really goes, which for the start at 2.9 is left although right
        // was picked.
        Assert.Equal(MathF.Sign(target - x), npc.Transform.LocalScale.X);
        for (int i = 0; i < 100 && npc.OnMovement; i++) host.Step(0.02f);
        Assert.False(npc.OnMovement);
        // Arrival is judged within Near of the target, so the NPC need not land on it exactly.
        Assert.True(Math.Abs(npc.Transform.Position.X - target) <= NPCMovement.Near);
        Assert.NotNull(npc.handle); // waiting for the next move
    }

    [Fact]
    public void A_disposed_npc_never_makes_its_pending_move_and_a_disabled_one_stops_walking()
    {
        using var host = new EngineHost();
        host.MakeCurrent();
        var npc = new SceneObject("NPC").AddComponent<NPCMovement>();
        npc.OverrideMovement(new Vector2(-3, 0), new Vector2(3, 0));
        npc.random = new ScriptedRandom(0, 1);
        npc.Enable();
        npc.Dispose();
        // Three seconds, well past the 0.6 that a draw of 0 gives, so a move that survived Dispose
        // would have shown.
        host.StepFrames(150, 0.02f);
        Assert.False(npc.OnMovement);
        Assert.Equal(Vector2.Zero, npc.Transform.Position);

        // The disposed NPC can still be told to move, which gets it walking so that Disable has
        // something to interrupt. Disable must also leave no new wait behind, hence the null
        // handle at the end.
        npc.RandomMove();
        host.StepFrames(5, 0.02f);
        npc.Disable();
        var at = npc.Transform.Position;
        host.StepFrames(150, 0.02f);
        Assert.Equal(at, npc.Transform.Position);
        Assert.Null(npc.handle);
    }

    [Fact]
    public void A_map_wakes_its_npcs_and_puts_their_waits_away_when_it_goes()
    {
        using var host = new EngineHost();
        host.MakeCurrent();
        var npc = new SceneObject("NPC").AddComponent<NPCMovement>();
        var mapObject = new SceneObject("Map");
        // The map object stays inactive until its NPC list is filled, so the NPC is already listed
        // when activation wakes the map.
        mapObject.SetActive(false);
        var map = mapObject.AddComponent<MapController>();
        map.NPCData.Add(npc);
        mapObject.SetActive(true);
        Assert.NotNull(npc.handle);
        SceneObject.Destroy(mapObject);
        host.Step(0.02f);
        // The NPC has a scene object of its own, so it is the map's going that must clear the
        // wait.
        Assert.Null(npc.handle);
    }

    [Fact]
    public void The_dispatcher_gives_the_first_icon_of_a_kind_and_shows_only_actions_with_something_to_do()
    {
        using var host = new EngineHost();
        host.MakeCurrent();
        var scene = GameplayScene.Build();
        scene.MatchUI!.Initialize(null, isRankedMatch: false);
        var manager = scene.InteractableManager!;
        var second = new IconData();
        // Adds a second icon of the same kind at the end and another kind at the front: the lookup
        // must match by kind and then keep the earliest entry, not simply take the first in the
        // list.
        manager.data.Add(new InteractableIconData { type = InteractableType.Interactable, iconData = second });
        manager.data.Insert(0, new InteractableIconData { type = InteractableType.Talk, iconData = new IconData() });
        Assert.Same(WorldArt.UseIcon(), manager.GetIconData(InteractableType.Interactable)!.icon);
        Assert.Null(manager.GetIconData(InteractableType.Heal));

        int taps = 0;
        manager.RequestInteractablePanel(new List<InteractableAction>
        {
            new(InteractableType.Talk, null, null),
            new(InteractableType.Interactable, second, () => taps++),
        });
        var buttons = scene.MatchUI.Hud!.dynamicButtons;
        // The Talk action has nothing to run and takes no slot, so the second action lands on the
        // first button and the other stays unconfigured.
        Assert.Equal(new[] { true, false }, buttons.Select(b => b.Configured));
        buttons[0].button!.OnClick.Invoke();
        Assert.Equal(1, taps);
        manager.ClearPanel();
        Assert.All(buttons, b => Assert.False(b.SceneObject.ActiveSelf));
    }
}
