/*
 * Checks how a spawned fighter is configured: the layer, tag and combat mask that follow from the
 * room's kind and the team, and the drawn pieces, overhead bar and technique state that follow
 * from the worn outfit. Tests that need a fighter build a FighterWorld without the platform, spawn
 * through FighterSpawner into its host, call PlayerConfiguration directly and read the result back
 * from the fighter. The outfit build test needs no world, since Collect takes its pieces and
 * shapes as arguments. Tests that call Rebuild read LookContent.Settings before they spawn anyone.
 */
using System.Numerics;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>What the set-up hub makes of the room's kind and the fighter's team, and of the pieces it wears.</summary>
public class FighterSetUpTests
{
    /// <summary>
    /// The hunt row carries team "bt" and still expects the Hunt layer and the "Player" tag, so the
    /// room's kind outranks the team. Outside the hunt, an owner on a team gains the opposing
    /// team's layer in its combat mask: "bt" adds the bit 1 &lt;&lt; Team2.
    /// </summary>
    [Theory]
    //          hunt   team  owner layer         owner tag  owner extra mask     proxy layer          proxy box layer
    [InlineData(false, "", FighterLayers.Owner, "Player", 0, FighterLayers.Proxy, FighterLayers.MeleeBox)]
    [InlineData(false, "bt", FighterLayers.Team1, "team 1", 1 << FighterLayers.Team2, FighterLayers.Team1, FighterLayers.MeleeBoxTeam1)]
    [InlineData(false, "rt", FighterLayers.Team2, "team 2", 1 << FighterLayers.Team1, FighterLayers.Team2, FighterLayers.MeleeBoxTeam2)]
    [InlineData(true, "bt", FighterLayers.Hunt, "Player", 0, FighterLayers.Hunt, FighterLayers.MeleeBox)]
    public void Spawn_completion_puts_each_fighter_on_its_team_s_layer_and_tag(bool hunt, string team, int ownerLayer, string ownerTag, int extraMask, int proxyLayer, int boxLayer)
    {
        using var w = new FighterWorld(platform: false);
        var rules = new FighterRules { GameSettingsId = hunt ? FighterRules.HuntSettingsId : 0 };
        var values = new FighterSpawnData { UserName = "a", CharacterId = 1, NetworkId = 3, UserTeam = team, InitialStats = "{}" }.ToValues();
        var owner = FighterSpawner.SpawnOwner(values, Vector2.Zero, rules, host: w.Host);
        var proxy = FighterSpawner.SpawnProxy(values, Vector2.Zero, rules, w.Host);
        // ConfigureUserLayer adds bits to the mask the spawner set, so the old value is kept here;
        // an extra mask of 0 then means the mask must come out unchanged.
        int maskBefore = owner.CombatLayer;
        owner.Configuration!.ConfigureUserLayer();
        proxy.Configuration!.ConfigureUserLayer();
        Assert.Equal((ownerLayer, ownerTag), (owner.SceneObject.Layer, owner.SceneObject.Tag));
        Assert.Equal(maskBefore | extraMask, owner.CombatLayer);
        Assert.Equal(proxyLayer, proxy.SceneObject.Layer);
        Assert.Equal(boxLayer, proxy.Controller!.damageCollider!.SceneObject.Layer);
        // Both are of one team here: a teammate's blows pass through; outside teams they land. (The hunt kind's
        // blows are the server's to decide.)
        var layers = Kelvorn.Engine.Physics.PhysicsWorld.Of(w.Host).Layers;
        if (!hunt) Assert.Equal(team == "", layers.Collides(boxLayer, ownerLayer));
    }

    /// <summary>
    /// Builds a shape with one fragment whose relevance is 10 + id, so the draw order shows which
    /// shape a piece came from: id 1 gives 11. Every effect is listed under the animation "A1" but
    /// has its own animator key, "fx/0", "fx/1" and so on. With sides set, the shape names id 3 as
    /// its reverse, so the database must hold that entry too.
    /// </summary>
    private static Shape ShapeWith(int id, bool sides = false, int effects = 0, string animator = "anim/a")
    {
        var s = new Shape { id = id, assetReferenceAnimator = animator };
        var f = new ShapeFragment { relevance = 10 + id, rendererSettings = { new ItemRendererSettings { id = 0, paintableObject = PaintPreset.Standard(1) } } };
        for (int i = 0; i < effects; i++) f.onAnimationEffects.Add(new ShapeFragment.OnAnimationEffects { animations = { "A1" }, effect = { _animator = "fx/" + i } });
        s.fragmentData.Add(f);
        if (sides) s.localSettings.reverseElement = new ReverseElement { enabled = true, reverseItemId = 3 };
        return s;
    }

    [Fact]
    public void The_outfit_build_keeps_side_pieces_apart_counts_each_effect_and_draws_deep_pieces_on_top()
    {
        var shapes = new ShapeDatabase { database = { ShapeWith(0), ShapeWith(1, effects: 2), ShapeWith(2, sides: true), ShapeWith(3, animator: "anim/left") } };
        var pieces = new List<InventoryElement>
        {
            new() { Type = ItemType.Cloth, ShapeId = 0, ItemDepth = 2 },
            new() { Type = ItemType.Hair, ShapeId = 1 },
            new() { Type = ItemType.Sword_right, ShapeId = 2 },
        };
        var (renderers, reverse, effects) = PlayerConfiguration.Collect(pieces, shapes);
        Assert.Equal(2, renderers.Count); // the sword is not among them: only its current side is drawn
        // The cloth has a depth of 2, so it takes the fixed DepthOrder instead of the relevance of
        // 10 from its shape. The hair sets no depth and keeps 10 + 1 = 11.
        Assert.Equal(OutfitDescriptions.DepthOrder, renderers[0].rendererFragments[0].orderInLayer);
        Assert.Equal(11, renderers[1].rendererFragments[0].orderInLayer);
        Assert.Equal(new[] { "Right", "Left" }, reverse.Select(r => r.Item1));
        // The left side is built from shape 3, reached through reverseItemId, and is tagged
        // Sword_left although the worn piece is a Sword_right.
        Assert.Contains("Sword_left", reverse[1].Item2.tags);
        Assert.Equal(2, effects.Count);
        // Four descriptions go in, two renderers and two sides. Three of them share "anim/a", so
        // two keys come out, in order of first appearance.
        Assert.Equal(new[] { "anim/a", "anim/left" }, OutfitDescriptions.AnimatorKeys(renderers.Concat(reverse.Select(r => r.Item2))));
    }

    [Fact]
    public void A_piece_worn_over_the_head_raises_the_overhead_bar_and_taking_it_off_lowers_it()
    {
        // The value is thrown away because only the read matters: Rebuild is handed an outfit but
        // no shapes, so the look settings have to be in place first.
        _ = Kelvorn.Game.Tests.Look.LookContent.Settings;
        using var w = new FighterWorld(platform: false);
        var owner = FighterSpawner.SpawnOwner(FighterWorld.Values(), Vector2.Zero, host: w.Host);
        var bar = (BaseHUDBar)owner.UserBar!;
        Assert.Equal(OverheadBar.Offset, bar.Transform.LocalPosition);
        var halo = new InventoryElement { Type = ItemType.Over_Head, ShapeId = 0 };
        // Each Rebuild gets the complete outfit, not a change to it. Leaving the halo out of the
        // second call is what takes it off.
        owner.Configuration!.Rebuild(OutfitValue.Write(1, new() { halo, new InventoryElement { Type = ItemType.Hair, ShapeId = 1 } }));
        Assert.Equal(OverheadBar.OverHeadOffset, bar.Transform.LocalPosition);
        Assert.True(OverheadBar.OverHeadOffset.Y > OverheadBar.Offset.Y);
        owner.Configuration.Rebuild(OutfitValue.Write(1, new() { new InventoryElement { Type = ItemType.Hair, ShapeId = 1 } }));
        Assert.Equal(OverheadBar.Offset, bar.Transform.LocalPosition);
    }

    [Fact]
    public void An_attribute_technique_redraws_the_worn_pieces_once_and_its_cancel_leaves_the_others_listed()
    {
        _ = Kelvorn.Game.Tests.Look.LookContent.Settings;
        using var w = new FighterWorld(platform: false);
        var owner = FighterSpawner.SpawnOwner(FighterWorld.Values(), Vector2.Zero, host: w.Host);
        var c = owner.Configuration!;
        c.Rebuild(OutfitValue.Write(1, new() { new InventoryElement { Type = ItemType.Cloth, ShapeId = 0 }, new InventoryElement { Type = ItemType.Hair, ShapeId = 1 } }));
        // This list is fetched once and read again after each redraw, so the counts below hold
        // only while the controller keeps using the same list object.
        var pieces = c.rendererController!.animationComponents;
        int worn = pieces.Count;
        Assert.True(worn >= 2);

        c.OnActiveAttributeTechnique("ember");
        Assert.Equal((true, "ember"), (c.OverrideColorByTechnique, c.ActiveAttibuteTechnique));
        Assert.Equal(worn, pieces.Count); // the old pieces went back before the new ones were made
        Assert.All(pieces, p => Assert.True(p.SceneObject.ActiveSelf || p.HasTag("disableOnAwake")));

        // Cancelling "ember" clears the override and the active name even though "gale" was
        // activated later; "gale" is not promoted and stays only in activeAttributeTechniques.
        c.OnActiveAttributeTechnique("gale");
        c.OnCancelAttributeTechnique("ember");
        Assert.Equal((false, ""), (c.OverrideColorByTechnique, c.ActiveAttibuteTechnique));
        Assert.Equal(new[] { "gale" }, c.activeAttributeTechniques);
        Assert.Equal(worn, pieces.Count);
        Assert.Equal(2, c.outfitInventory.Count);
    }

    [Fact]
    public void Redrawing_the_outfit_returns_the_animation_s_effect_pieces_to_the_pool()
    {
        _ = Kelvorn.Game.Tests.Look.LookContent.Settings;
        using var w = new FighterWorld(platform: false);
        var owner = FighterSpawner.SpawnOwner(FighterWorld.Values(), Vector2.Zero, host: w.Host);
        var c = owner.Configuration!;
        c.Rebuild(OutfitValue.Write(1, new() { new InventoryElement { Type = ItemType.Cloth, ShapeId = 0 } }));
        var animation = owner.Animation!;
        // Configure must come before Play: it ties the effect piece to the name "CO1", and playing
        // that name then creates the one component followed below.
        animation.Configure(new() { (new List<string> { "CO1" }, new Kelvorn.Game.Look.Outfit.CustomRendererObject()) });
        animation.Play("CO1");
        var effect = Assert.Single(animation.components);

        c.OnActiveAttributeTechnique("ember");
        // Both ends are checked because a piece that reached the pool but stayed in the
        // animation's list would have two holders, and its next user would share it.
        Assert.DoesNotContain(effect, animation.components);
        Assert.Contains(effect, Kelvorn.Game.Look.Outfit.OutfitPooling.Instance!.componentDatabase);
    }
}
