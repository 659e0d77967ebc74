/*
 * Checks how a hyper soul is stored per slot, drawn by weight and handed over by the prize show.
 * The storage test works on an in-memory store, so no real preferences are touched. The other two
 * replace static state, the random source and the StaticComponents instance, and reset it in a
 * finally block so that a failed assert does not leak it into later tests.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Storage;
using Kelvorn.Game.Core;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Tests.World;

public sealed class HyperSoulTests
{
    [Fact]
    public void The_equipped_soul_is_kept_per_slot_and_none_reads_as_minus_one()
    {
        using var host = new EngineHost();
        var store = Preferences.InMemory();
        var inventory = new SceneObject("souls").AddComponent<HyperSoulInventory>();
        inventory.Store = store;
        Assert.Same(inventory, HyperSoulInventory.instance);

        // Nothing has been stored for slot 4, so this covers the missing key, which must read as
        // no soul and not as id 0.
        inventory.Load(4);
        Assert.False(inventory.AlreadyEquipped);
        Assert.Equal(-1, inventory.EquippedId);

        var soul = new HyperSoulCharacter { characterId = 2, characterName = "Brannoch", attack = 14, defense = 17, speed = 5, range = 6, rarity = 3 };
        inventory.Equip(soul); // the selected slot: 0 without a signed-in profile
        Assert.True(inventory.AlreadyEquipped);
        Assert.Equal(2, store.GetInt("currentHyperSoul0"));
        // Slot 12 gets soul 1 while slot 0 still holds soul 2. Loading slot 0 afterwards must
        // bring back 2, which fails if the slots share a key or if Load keeps the value in memory.
        inventory.equippedId = 1;
        inventory.Save(12);
        Assert.Equal(1, store.GetInt("currentHyperSoul12"));
        inventory.Load(0);
        Assert.Equal(2, inventory.EquippedId);
        inventory.Unequip(soul);
        // The default of 99 tells a stored -1 from a removed key: Unequip has to write -1, as a
        // missing key would read 99 here.
        Assert.Equal(-1, store.GetInt("currentHyperSoul0", 99));

        var stats = soul.GetStat();
        // The five values all differ, so two stats swapped in GetStat would show.
        Assert.Equal((14, 17, 5, 6, 3), (stats.attackStat.stat, stats.defenseStat.stat, stats.speedStat.stat, stats.rangeStat.stat, stats.rarityStat.stat));
    }

    [Fact]
    public void Souls_are_drawn_by_their_weight_and_never_without_one()
    {
        var lua = new Lua();
        lua.hyperSoulDatabase.Add(new HyperSoulCharacter { characterId = 1, probability = 3 });
        lua.hyperSoulDatabase.Add(new HyperSoulCharacter { characterId = 2, probability = 1 });
        lua.hyperSoulDatabase.Add(new HyperSoulCharacter { characterId = 3, probability = 0 });
        lua.hyperSoulDatabase.Add(new HyperSoulCharacter { characterId = 4, probability = -5 });
        var saved = KelvornMath.Random;
        // A fixed seed makes the 4000 draws the same on each run, so the ratio check cannot fail
        // by chance.
        KelvornMath.Random = new Random(7);
        try
        {
            var counts = new int[5];
            for (int i = 0; i < 4000; i++) counts[lua.GetRandomHyperSoulCharacter()!.characterId]++;
            Assert.Equal((0, 0), (counts[3], counts[4]));
            // Weights 3 and 1 should give about 3000 and 1000 of the 4000 draws, a ratio near 3.
            // The weights 0 and -5 must add nothing, or the shares of the first two would shift.
            Assert.InRange(counts[1] / (double)counts[2], 2.6, 3.4);
        }
        finally { KelvornMath.Random = saved; }
    }

    [Fact]
    public void The_prize_show_looses_its_arrow_after_a_second_and_hands_over_the_drawn_soul_once_at_its_end()
    {
        using var host = new EngineHost();
        var holder = new SceneObject("Holder").AddComponent<StaticComponents>();
        StaticComponents.instance = holder;
        try
        {
            // With a single soul in the database the draw can only give id 2, so the test needs no
            // seed.
            holder.lua.hyperSoulDatabase.Add(new HyperSoulCharacter { characterId = 2, probability = 1 });
            var prize = HyperSoulPrizeHandler.Ensure();
            var given = new List<int>();
            Assert.True(prize.RequestPrize(s => given.Add(s.characterId)));
            Assert.False(prize.RequestPrize(s => given.Add(-1))); // one show at a time
            // The steps add up to a timeline: 0.5 s with the bow but no arrow, 1.5 s with the
            // arrow loosed, 2.0 s with it in flight and nothing given yet, and 3.2 s with the show
            // over.
            host.StepFrames(5, 0.1f);
            Assert.Equal(prize.bowOffset, prize.bow!.Transform.Position); // no fighter: at the world's origin
            Assert.Null(prize.arrow);
            host.StepFrames(10, 0.1f);
            // The reference is kept because the arrow is checked again after the show has ended.
            var arrow = prize.arrow!;
            var loosed = arrow.Transform.Position;
            host.StepFrames(5, 0.1f);
            Assert.True(arrow.Transform.Position.X > loosed.X, "the arrow does not fly");
            Assert.Empty(given);
            host.StepFrames(12, 0.1f);
            // Exactly one entry, and no -1, shows that the refused request's callback was dropped
            // and not queued.
            Assert.Equal(new[] { 2 }, given);
            Assert.False(prize.Showing);
            Assert.Null(prize.bow);
            Assert.False(arrow.Enabled);
            Assert.True(prize.RequestPrize(s => given.Add(s.characterId)));
        }
        finally { StaticComponents.instance = null; }
    }
}
