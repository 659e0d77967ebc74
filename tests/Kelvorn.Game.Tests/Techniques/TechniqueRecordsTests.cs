/*
 * Checks the records behind techniques: the sets a player has equipped, the shapes with their
 * colliders and looks, and the shipped content. Equipped sets are keyed by a pair of
 * transformation id and index, held in a UserTechniqueInventory and saved as text in its Store.
 * Many of the lookups tested here fall back to another entry instead of failing, and the tests fix
 * which entry that is. The content test reads the shared settings, so it changes with the content.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.Tests.Match;

namespace Kelvorn.Game.Tests.Techniques;

public class TechniqueRecordsTests
{
    /// <summary>
    /// Each set holds one technique whose id is made from its pair, so (3, 1) gives 31 and the sets
    /// can be told apart. The store is in memory, so nothing outlives the test.
    /// </summary>
    private static UserTechniqueInventory Inventory(EngineHost host, params (int Id, int Index)[] sets)
    {
        host.MakeCurrent();
        var inv = new UserTechniqueInventory();
        inv.Store = Preferences.InMemory();
        foreach (var (id, index) in sets) inv.SetTechniques([new LocalTechniqueData(1, id * 10 + index, 0, [])], id, index, "test");
        return inv;
    }

    /// <summary>
    /// The sets are listed as (5, 0), (3, 1), (4, 1). For (5, 2) the set (4, 1) is also lower in
    /// both and comes later, but the same id is tried first. For (6, 1) the two sets with index 1
    /// drop out, because lower means strictly lower.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 5, 0)]   // the same line's earlier step, not another line's set
    [InlineData(5, 0, 5, 0)]   // the exact set
    [InlineData(3, 0, -1, -1)] // an index of 0 has nothing lower
    [InlineData(9, 9, 4, 1)]   // no set of the line: the last set with both lower, in list order
    [InlineData(6, 1, 5, 0)]   // only (5, 0) has both lower
    [InlineData(3, 1, 3, 1)]
    public void The_equipped_set_or_the_previous_one(int id, int index, int foundId, int foundIndex)
    {
        using var host = new EngineHost();
        var inv = Inventory(host, (5, 0), (3, 1), (4, 1));
        var set = inv.GetEquippedTechniqueOrPrevious(id, index);
        // A missing set is null, written as (-1, -1) so that the rows above can express it.
        Assert.Equal((foundId, foundIndex), set == null ? (-1, -1) : (set.transformationId, set.transformationIndex));
    }

    [Fact]
    public void Sets_replace_per_pair_and_survive_a_save_and_load_under_their_key()
    {
        using var host = new EngineHost();
        var inv = Inventory(host, (1, 0));
        inv.SocialKey = "abc";
        var second = new List<LocalTechniqueData> { new(2, 7, 1, [3, 4]) { helperId = 2 } };
        // Setting a pair that exists replaces its set, and the given list itself is kept, not a
        // copy. A pair without a set reads as an empty list, never as null here.
        inv.SetTechniques(second, 1, 0, "menu");
        Assert.Single(inv.equippedTechniques);
        Assert.Same(second, inv.GetEquippedTechniqueOrDefault(1, 0));
        Assert.Empty(inv.GetEquippedTechniqueOrDefault(8, 8));
        // The slot number and the SocialKey are both part of the key, so the SocialKey has to be
        // the same for the save and the load.
        Assert.Equal("techniqueSettings0abc3", inv.StorageKey(0));

        Assert.False(inv.Load(0)); // nothing stored yet: the sets stay
        Assert.Single(inv.equippedTechniques);
        inv.Save(0);
        // The load runs on the same inventory after Dispose, so neither the store nor the key may
        // be lost by it.
        inv.Dispose();
        Assert.True(inv.Load(0));
        var t = Assert.Single(inv.GetEquippedTechniqueOrDefault(1, 0));
        Assert.Equal((2, 7, 1, 2), (t.slotIndex, t.Id, t.rendererVersion, t.helperId));
        Assert.Equal([3, 4], t.colors);

        // Text that cannot be parsed makes Load return false and leaves the sets from the last
        // good load in place.
        inv.Store!.SetString(inv.StorageKey(1), "{not json");
        Assert.False(inv.Load(1));
        Assert.Single(inv.equippedTechniques);
    }

    /// <summary>
    /// Both the copying constructor and Resolve must copy the colour list; sharing it would let a
    /// change for one cast alter the equipped entry.
    /// </summary>
    [Fact]
    public void A_copied_technique_entry_has_colours_of_its_own()
    {
        var source = new LocalTechniqueData(1, 5, 2, [1, 2]) { helperId = 3 };
        var copy = new LocalTechniqueData(source);
        copy.colors.Add(9);
        Assert.Equal([1, 2], source.colors);
        Assert.Equal((1, 5, 2, 3), (copy.slotIndex, copy.Id, copy.rendererVersion, copy.helperId));
        var resolved = TechniqueCustomObject.Resolve(source, null);
        resolved.colors.Clear();
        Assert.Equal([1, 2], source.colors);
    }

    [Fact]
    public void Shapes_give_floor_offsets_paint_presets_and_disposal_looks()
    {
        // The offset is half the box height, or the circle's radius, plus 0.05: 1 / 2 + 0.05 =
        // 0.55 and 0.3 + 0.05 = 0.35.
        Assert.Equal(0.55f, new ColliderProperties { type = ColliderType.Box, boxCollider = { size = new(2, 1) } }.FloorOffset(), 4);
        Assert.Equal(0.35f, new ColliderProperties { type = ColliderType.Circle, circleCollider = { radius = 0.3f } }.FloorOffset(), 4);

        var a = new PaintPreset { id = 1 };
        var b = new PaintPreset { id = 2 };
        var shape = new SimpleTechniqueShape { id = 4, paintableSettings = { new() { paintableObject = a }, new() { paintableObject = b } } };
        // A shape gives null for an index past its end, while a disposal look with two presets
        // answers index 2 with its first one and gives null only when it has none.
        Assert.Same(b, shape.GetPaintableObject(1));
        Assert.Null(shape.GetPaintableObject(2));
        var disposal = new TechniqueDisposalSettings { paintableSettings = { a, b } };
        Assert.Same(a, disposal.GetPaintableObject(2));
        Assert.Null(new TechniqueDisposalSettings().GetPaintableObject(0));

        shape.disposalSettings.Add(new TechniqueDisposalSettings { disposalReason = TechniqueDisposalReason.WallCollider });
        var unknown = new TechniqueDisposalSettings { disposalReason = TechniqueDisposalReason.Unknown };
        shape.disposalSettings.Add(unknown);
        // No entry is set for a player hit, so the Unknown one answers, even though the wall entry
        // comes first in the list.
        Assert.Same(unknown, shape.GetDisposalSettings(TechniqueDisposalReason.PlayerCollider));

        var db = new TechniqueShapeDatabase { techniqueShapes = { shape } };
        Assert.Same(shape, db.Get<SimpleTechniqueShape>(4));
        // The id and the kind must both match: shape 4 exists but is not a trail.
        Assert.Null(db.Get<TrailTechniqueShape>(4));
        Assert.Null(db.Get<SimpleTechniqueShape>(5));
    }

    [Fact]
    public void The_content_techniques_read_as_their_kinds_and_every_character_has_them_on_its_race()
    {
        var s = LobbyZoneSceneTests.Settings;
        Assert.Equal(12, s.techniqueConfigs.Count);
        Assert.All(s.techniqueConfigs, c => Assert.IsType<CharacterTechniqueConfig>(c));
        var kinds = s.TechniqueShapeDatabase.techniqueShapes.Select(t => (t.GetType(), t.type)).Distinct().ToList();
        Assert.Contains((typeof(TrailTechniqueShape), TechniqueType.Blast), kinds);
        Assert.Contains((typeof(SimpleTechniqueShape), TechniqueType.EnergyBall), kinds);
        Assert.Contains((typeof(SimpleTechniqueShape), TechniqueType.SmallBlast), kinds);
        var fx = s.techniqueConfigs.Cast<CharacterTechniqueConfig>().Select(c => c.techniques[0].behavior.movementSettings.type).Distinct().ToList();
        Assert.Contains(TechniqueMovementFX.PingPong, fx);
        Assert.Contains(TechniqueMovementFX.IncreaseAxisY, fx);
        var ball = (CharacterTechniqueConfig)s.GetTechniqueConfig(1)!;
        Assert.NotNull(ball.GetFirstAnimation(CharacterTechniqueConfig.IntroPhase));
        Assert.Null(new CharacterTechniqueConfig().GetFirstAnimation(CharacterTechniqueConfig.OverridePhase));
        // The cast lets any number stand in as a mode; 7 is answered with the open world costs.
        Assert.Same(ball.consumptionConfig.openWorld, ball.GetConfig((WorldMode)7));
        foreach (var c in s.Characters)
            foreach (var t in c.techniques)
                Assert.Same(s.GetTechniqueConfig(t.Id), s.GetRace(c.bodyPropertyId)!.GetTechnique(t.Id));
    }
}
