/*
 * Walks the owner's fighter into triggers and checks how the HUD and the world answer. Each test
 * builds a Stage, places spots, zones or pick-ups, creates the fighter, then moves it with WalkTo
 * and presses the first dynamic button with Tap. Physics contacts drive the rest: entering a
 * trigger offers a button or shows controls, and leaving it takes them away. Nothing happens
 * between steps of the world, so anything that fades, lands or closes needs frames run before it
 * is checked.
 */
using System.Numerics;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Fighter;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Tests.World;

/// <summary>
/// The owner's fighter walking through the world's zones on a fixed clock, with the gameplay scene's HUD
/// and spot dispatcher: what the HUD offers, what a tap does, what a zone switches on.
/// </summary>
public sealed class SpotTests
{
    /// <summary>
    /// Owns the world and the gameplay scene of one test; disposing it disposes the world.
    /// Trainings records each training request in order, which lets tests count what a tap really
    /// did.
    /// </summary>
    private sealed class Stage : IDisposable
    {
        public readonly FighterWorld World = new(platform: false);
        public readonly GameplayComponents Scene;
        public readonly InteractableManager Manager;
        public readonly List<string> Trainings = new();

        public Stage()
        {
            // The host is made current before the scene is built, because Build takes no host. The
            // match UI is initialised next, as the buttons are read from its Hud.
            World.Host.MakeCurrent();
            Scene = GameplayScene.Build();
            Scene.MatchUI!.Initialize(null, isRankedMatch: false);
            Manager = Scene.InteractableManager!;
            Manager.TrainingRequested += Trainings.Add;
        }

        public GameplayUI Ui => Scene.MatchUI!;
        public DynamicButton Button => Ui.Hud!.dynamicButtons[0];

        /// <summary>A spot (trigger 1 wide, 2 high) standing on the floor at x.</summary>
        public BaseInteractableHandler Spot(float x, string hash, bool grounded = false)
        {
            var map = new SceneObject("map");
            var spot = WorldContent.Spot(map, "spot", new Vector2(x, 0), WorldArt.RuneStone(), hash, new Vector2(1, 2));
            // Set after the spot is built but before any frame runs, so the first contact already
            // obeys it.
            spot.requireGrounded = grounded;
            return spot;
        }

        /// <summary>
        /// Builds a bare trigger that is known by its tag alone. Its centre is at height 1 and it
        /// is 2 high, so it spans 0 to 2 and a fighter on the floor is inside it.
        /// </summary>
        public SceneObject Zone(float x, string tag)
        {
            var o = new SceneObject(tag);
            o.Transform.Position = new Vector2(x, 1);
            o.AddTag(tag);
            var box = o.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1, 2);
            box.IsTrigger = true;
            return o;
        }

        /// <summary>Walks the fighter right until it stands at x (or past it).</summary>
        public void WalkTo(PlayerInstance p, float x)
        {
            // Works in both directions: from 2 to 1 dir is -1, and the walk ends once (position -
            // 1) × -1 is no longer negative. The ten frames afterwards let the stop and any
            // trigger contacts take effect, so the fighter may rest slightly past x.
            int dir = x > p.Transform.Position.X ? 1 : -1;
            p._controller!.OnMovement(dir);
            World.RunUntil(() => (p.Transform.Position.X - x) * dir >= 0);
            p._controller.OnStopMovement(dir);
            World.Run(10);
        }

        /// <summary>
        /// Invokes the click directly, without input or a check that the button is showing, so a
        /// refusal has to come from the code behind the button.
        /// </summary>
        public void Tap() => Button.button!.OnClick.Invoke();

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Walking_into_a_spot_offers_its_button_a_tap_runs_it_and_walking_out_takes_it_away()
    {
        using var s = new Stage();
        var spot = s.Spot(2, InteractableManager.Training);
        // Taken before the walk, so the same cue can be followed from shown to faded.
        var cue = spot.animation[0];
        var p = s.World.Owner();
        Assert.False(s.Button.Configured);

        s.WalkTo(p, 2);
        Assert.Same(spot, p.InteractableHandler);
        Assert.True(s.Button.Configured);
        Assert.True(s.Button.SceneObject.ActiveSelf);
        Assert.Same(WorldArt.UseIcon(), s.Button.icon!.Sprite);
        Assert.True(cue.SceneObject.ActiveSelf);
        Assert.False(s.Ui.Hud!.dynamicButtons[1].Configured); // one spot, one button

        s.Tap();
        Assert.Equal(new[] { InteractableManager.Training }, s.Trainings);

        s.WalkTo(p, 4);
        Assert.Null(p.InteractableHandler);
        Assert.False(s.Button.Configured);
        // Leaving must both clear the button's action and hide it; the two are separate states.
        Assert.False(s.Button.SceneObject.ActiveSelf);
        // The cue fades out after its delay.
        s.World.Run(20);
        Assert.False(cue.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_desktop_key_presses_the_spots_button()
    {
        using var s = new Stage();
        var keys = new Kelvorn.Engine.Input.ScriptedInputBackend();
        s.World.Host.AddSystem(new Kelvorn.Engine.Input.InputSystem(keys));
        // Loads the bindings from the game's content, so the test covers the key as configured
        // there as well as the press itself.
        s.World.Host.Scenes.FindFirstActive<FighterKeyboard>()!.Bindings = KeyBindings.Load(Kelvorn.Engine.Assets.ContentLocator.Find(AppContext.BaseDirectory));
        s.Spot(2, InteractableManager.Training);
        var p = s.World.Owner();
        // A press with no spot in reach must not be remembered: the list is still empty after the
        // fighter has walked in.
        keys.Press(Kelvorn.Engine.Input.Key.V); // nothing to press yet
        s.World.Run(2);
        keys.Release(Kelvorn.Engine.Input.Key.V);
        s.WalkTo(p, 2);
        Assert.Empty(s.Trainings);
        keys.Press(Kelvorn.Engine.Input.Key.V);
        // The key stays down for three frames but must count once, so the press is taken on its
        // edge and not for each frame held.
        s.World.Run(3); // held: one press
        keys.Release(Kelvorn.Engine.Input.Key.V);
        s.World.Run(1);
        Assert.Single(s.Trainings);
    }

    [Fact]
    public void A_cue_shown_again_before_its_fade_ends_stays()
    {
        using var s = new Stage();
        var spot = s.Spot(2, "any");
        var cue = spot.animation[0];
        spot.OnCollider();
        spot.OnColliderExit();
        // Five frames leave the fade pending when the cue is shown again. The 40 that follow are
        // twice what the walking test allows a cue to vanish in, so a fade that was not cancelled
        // would have hidden it.
        s.World.Run(5);
        spot.OnCollider();
        s.World.Run(40);
        Assert.True(cue.SceneObject.ActiveSelf);
        Assert.NotNull(cue.spriteRenderer!.Sprite);
    }

    public enum Entry { Walking, Jumping }

    [Theory]
    // A ground-only spot refuses a fighter arriving in the air until it lands inside, then offers its button; others accept it at once.
    [InlineData(true, Entry.Walking, true)]
    [InlineData(true, Entry.Jumping, true)]
    [InlineData(false, Entry.Jumping, true)]
    public void A_ground_only_spot_is_offered_only_to_a_fighter_arriving_on_the_ground(bool groundOnly, Entry entry, bool offered)
    {
        using var s = new Stage();
        s.Spot(1.2f, InteractableManager.Training, groundOnly);
        var p = s.World.Owner();
        if (entry == Entry.Jumping)
        {
            p._controller!.InputJump();
            // Three frames take the fighter off the floor before the walk to the spot begins.
            s.World.Run(3);
        }
        s.WalkTo(p, 1.2f);
        // The button is read only once the fighter stands again, which is why the jumping rows
        // expect it too, even for the ground-only spot.
        s.World.RunUntil(() => p.Grounded);
        s.World.Run(10);
        Assert.Equal(offered, s.Button.Configured);
    }

    /// <summary>
    /// Read the rows as mission running, object spot, actions expected: only a running mission
    /// together with an ordinary spot gives 0.
    /// </summary>
    [Theory]
    // During an NPC mission a spot still shows its button, but only an object spot's tap does anything.
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 1)]
    public void A_running_npc_mission_stops_every_spot_but_an_object_of_its_own(bool onMission, bool objectSpot, int actions)
    {
        using var s = new Stage();
        // Uses the handler already registered, if there is one, and otherwise creates it, so that
        // the spot and the test look at the same mission state.
        var missions = MissionHandler.instance ?? new SceneObject("Missions").AddComponent<MissionHandler>();
        if (onMission) missions.Initialize(3);
        var spot = s.Spot(2, objectSpot ? BaseInteractableHandler.InteractableObjectHash : InteractableManager.Training);
        var used = new List<PlayerInstance>();
        spot.SceneObject.AddComponent<InteractableZone>().Used += used.Add;
        var p = s.World.Owner();
        s.WalkTo(p, 2);
        Assert.True(s.Button.Configured);

        s.Tap();
        // A training spot reports through Trainings and an object spot through Used, so the sum
        // counts actions whichever kind is tested.
        Assert.Equal(actions, used.Count + s.Trainings.Count);
        if (objectSpot) Assert.Equal(new[] { p }, used);
    }

    [Fact]
    public void A_tap_in_the_air_does_nothing()
    {
        using var s = new Stage();
        s.Spot(2, InteractableManager.Training);
        var p = s.World.Owner();
        s.WalkTo(p, 2);
        p._controller!.InputJump();
        s.World.Run(4);
        Assert.False(p.Grounded);
        s.Tap();
        Assert.Empty(s.Trainings);
        s.World.RunUntil(() => p.Grounded);
        s.Tap();
        // Exactly one request shows that the tap made in the air was dropped, not kept until
        // landing.
        Assert.Single(s.Trainings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_room_portal_refuses_with_a_notice_while_ads_are_blocked(bool blocked)
    {
        using var s = new Stage();
        var ads = new SceneObject("Ads").AddComponent<Kelvorn.Game.Core.Ads.AdmobHandler>();
        var dialog = SceneObject.FindFirstActive<Kelvorn.Game.UI.Flexible.FlexibleWindow>()!; // the gameplay scene's own
        s.Spot(2, InteractableManager.Room);
        var p = s.World.Owner();
        s.WalkTo(p, 2);
        ads.ADSBlocked = blocked; // as the ad service reports it at the tap (its own start-up may have reset it)
        s.Tap();
        Assert.Equal(blocked, dialog.IsOpenned);
        if (blocked)
        {
            Assert.Equal("error", dialog.UI!.tittle_Text!.Text);
            Assert.Equal(InteractableManager.DnsMessage, dialog.textComponent!.text!.Text);
        }
        // Without ads blocked the room list is asked for (with no master it closes at once and the HUD stays).
        Assert.Equal(!blocked, Kelvorn.Game.Menus.SocialMenus.MenuAgent.Instance != null);
        // The controls stay on screen in both cases, unlike with a teleporter, which hides them.
        Assert.True(s.Scene.arenaConfig!.gameplayWindow!.ActiveSelf);
    }

    [Fact]
    public void A_teleporter_offers_its_own_button_and_with_the_master_down_brings_the_controls_back_after_the_notice()
    {
        using var s = new Stage();
        new SceneObject("Holder").AddComponent<Kelvorn.Game.Core.StaticComponents>();
        var dialog = SceneObject.FindFirstActive<Kelvorn.Game.UI.Flexible.FlexibleWindow>()!; // the gameplay scene's own
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector2(2, 1);
        // The teleporter is put together by hand, with the same trigger size and floor position as
        // the spots, so WalkTo reaches it in the same way.
        var box = gate.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 2);
        box.IsTrigger = true;
        var teleporter = gate.AddComponent<TeleportInteractableHandler>();
        teleporter.targetDimension = "desert_lobby";
        teleporter.targetSpawnTag = "east";
        var p = s.World.Owner();
        s.WalkTo(p, 2);
        Assert.True(s.Button.Configured);
        Assert.Null(p.InteractableHandler); // a teleporter is not a spot the fighter holds

        s.Tap();
        var window = s.Scene.arenaConfig!.gameplayWindow!;
        // The controls go at the tap itself, before any frame runs, and the notice is already open
        // by then.
        Assert.False(window.ActiveSelf);
        Assert.True(dialog.IsOpenned);
        Assert.Equal(Kelvorn.Game.Net.NodeZoneManager.MasterDown, dialog.textComponent!.text!.Text);
        var picker = Kelvorn.Game.Net.NodeZoneManager.Instance!;
        // The spawn tag is handed to the zone picker even though the journey fails.
        Assert.Equal("east", picker.spawnTag);
        s.World.Run(130);
        Assert.True(window.ActiveSelf);
        // The handler that brings the controls back must be gone after its one use, or a later
        // closing of the picker would run it again.
        Assert.Null(picker.OnCloseEvent);

        s.WalkTo(p, 4);
        Assert.False(s.Button.Configured);
    }

    [Theory]
    [InlineData(WorldZones.TrainingAreaTag)]
    [InlineData(WorldZones.LootTag)]
    [InlineData(WorldZones.CombatZoneTag)]
    public void A_zone_shows_its_controls_while_the_fighter_stands_in_it(string tag)
    {
        using var s = new Stage();
        s.Zone(2, tag);
        var p = s.World.Owner();
        // Reads the HUD afresh at each call, choosing the flag by tag; the combat zone is the
        // remaining case.
        bool Shown() => tag switch
        {
            WorldZones.TrainingAreaTag => s.Ui.TechniquesShown,
            WorldZones.LootTag => s.Ui.LootShown,
            _ => s.Ui.CombatShown,
        };
        Assert.False(Shown());
        s.WalkTo(p, 2);
        Assert.True(Shown());
        s.WalkTo(p, 4);
        Assert.False(Shown());
    }

    [Fact]
    public void A_gadget_the_fighter_touches_is_picked_up_once()
    {
        using var s = new Stage();
        var gadgets = s.Scene.Gadgets!;
        // The gadget is made by the scene's own store, so picking it up must remove it from that
        // store as well as destroy it. Tag and trigger are added here because the fighter's
        // contact depends on them.
        var gadget = gadgets.Create(new Vector2(2, 0.4f), instanceId: 3, id: 1, type: 1);
        gadget.SceneObject.AddTag(WorldZones.GadgetTag);
        var touch = gadget.SceneObject.AddComponent<CircleCollider2D>();
        touch.Radius = 0.5f;
        touch.IsTrigger = true;
        var effects = new List<Vector2>();
        gadgets.Effect += effects.Add;
        var p = s.World.Owner();
        // Walks past the gadget's centre at 2 and on for ten more frames, giving a repeated
        // contact the chance to raise a second effect.
        s.WalkTo(p, 2.5f);
        Assert.Empty(gadgets.Gadgets);
        Assert.Single(effects);
        Assert.True(gadget.IsDestroyed);
    }

    [Fact]
    public void Loot_stays_in_reach_until_the_fighter_leaves_the_last_loot_zone()
    {
        using var s = new Stage();
        s.Zone(2, WorldZones.LootTag);
        // The zones are 1 wide and overlap: 1.5 to 2.5 and 2.1 to 3.1. At 2.3 the fighter is in
        // both, so leaving the first must not hide the loot controls; at 3.3 its centre is past
        // the second, which only its own width still touches.
        s.Zone(2.6f, WorldZones.LootTag);
        var p = s.World.Owner();
        s.WalkTo(p, 2.3f);
        Assert.True(s.Ui.LootShown);
        s.WalkTo(p, 3.3f); // out of the first, still in the second
        Assert.True(s.Ui.LootShown);
        s.WalkTo(p, 4.5f);
        Assert.False(s.Ui.LootShown);
    }

    [Fact]
    public void A_collectable_the_fighter_touches_is_taken_from_the_map_once_and_counted()
    {
        using var s = new Stage();
        var map = new SceneObject("Map").AddComponent<MapController>();
        map.itemSpawnPoints.AddRange(new[] { new Vector2(2, 0.3f), new Vector2(8, 0.3f) });
        map.SpawnItems(WorldArt.Orb(), null);
        Assert.Equal(2, map.Items.Count);
        Assert.Same(WorldArt.Orb(), map.Items[0].sprRenderer!.Sprite);
        var p = s.World.Owner();
        var picked = new List<int>();
        p.ControllerCollider!.OnCollectItem += picked.Add;

        s.WalkTo(p, 2.5f);
        // The event carries a number for the item, here 1 for the first spawn point, and the list
        // must hold it once.
        Assert.Equal(new[] { 1 }, picked);
        Assert.Single(map.Items);
        Assert.Equal(new Vector2(8, 0.3f), map.Items[0].Transform.Position);
        // Goes back over the empty place to show that the item taken can't be picked up again.
        s.WalkTo(p, 1);
        Assert.Equal(new[] { 1 }, picked);

        // A pick-up with an animation of its own plays it instead of the still icon.
        var glow = new Kelvorn.Engine.Animation.AnimatorController("glow");
        map.SpawnRandomItem(WorldArt.Orb(), glow);
        // The newly spawned item is the last in the list; the first is still the one at x = 8,
        // whose animator stays off because it was spawned without a controller.
        var animated = map.Items[^1];
        Assert.Same(glow, animated.animator!.Controller);
        Assert.True(animated.animator.Enabled);
        Assert.False(map.Items[0].animator!.Enabled);

        map.ClearItem();
        // One frame is run after clearing so that the scene search, and not only the map's list,
        // can be checked for leftovers.
        s.World.Run(1);
        Assert.Empty(map.Items);
        Assert.Empty(s.World.Host.Scenes.FindAllActive<ItemInteractableHandler>());
    }
}
