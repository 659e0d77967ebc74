/*
 * Checks the TechniqueLedger a fighter carries: whether a cast is allowed, what it costs, how
 * energy and soul points return, and how long its hits count. Tests call TryCast with a character,
 * a small catalogue and an explicit time, so refills follow from the times given. A ledger keeps
 * its state between calls, so the order of casts, sequence numbers and times within a test
 * matters.
 */
using System.Numerics;
using Kelvorn.Servers.Game;

namespace Kelvorn.Servers.Tests.Game;

public class TechniqueLedgerTests
{
    /// <summary>
    /// A cast costs ten times its mp: technique 1 takes 25 of the 100 energy and technique 2 takes
    /// 40. Technique 9 has an entry without any techniques in it.
    /// </summary>
    private static readonly TechniqueCatalogue Catalogue = TechniqueCatalogue.Parse(
        "{\"techniqueConfigs\":[{\"id\":1,\"techniques\":[{\"behavior\":{\"mp\":2.5}}]},{\"id\":2,\"techniques\":[{\"behavior\":{\"mp\":4}}]},{\"id\":9}]}");

    private static RoomFighter Fighter() => new(1, 10, 1, 1, new Vector2(0, 0), 0);

    private static CharacterSnapshot Character(params int[] equipped) => new() { CharacterId = 1, EquippedTechniques = [.. equipped] };

    [Theory]
    [InlineData(1, 2, 0f, 0f, CastRefusal.None)]
    [InlineData(7, 2, 0f, 0f, CastRefusal.UnknownTechnique)]
    [InlineData(2, 2, 0f, 0f, CastRefusal.NotEquipped)]
    [InlineData(1, 2, 6.5f, 0f, CastRefusal.BadPosition)]
    [InlineData(1, 2, float.NaN, 0f, CastRefusal.BadPosition)]
    public void A_cast_is_checked_against_the_catalogue_the_equipped_set_and_the_casters_place(int technique, int sequence, float x, float y, CastRefusal refusal)
    {
        var f = Fighter();
        // Techniques 1 and 9 are equipped, so 2 is known but not equipped and 7 is not known at
        // all. The fighter stands at the origin, which makes 6.5 units too far away.
        Assert.Equal(refusal, f.Techniques.TryCast(f, Character(1, 9), Catalogue, technique, sequence, new Vector2(x, y), now: 1));
        // A refused cast must leave the full 100. Energy is read at the time of the cast, so no
        // refill can hide a payment.
        Assert.Equal(refusal == CastRefusal.None ? 75 : 100, f.Techniques.EnergyAt(1), 3);
    }

    [Fact]
    public void Casts_are_paid_from_a_bound_that_refills_no_faster_than_a_client_can_charge()
    {
        var f = Fighter();
        var c = Character(1, 2);
        var ledger = f.Techniques;
        for (int i = 0; i < 4; i++) Assert.Equal(CastRefusal.None, ledger.TryCast(f, c, Catalogue, 1, 2 + i, Vector2.Zero, now: 0));
        // Four casts at 25 have used up the 100. The next line tries number 10 again and must
        // still be refused for energy, not as a stale number; at 2.4 s there are 24 points, one
        // short.
        Assert.Equal(CastRefusal.NoEnergy, ledger.TryCast(f, c, Catalogue, 1, 10, Vector2.Zero, now: 0));
        // Two and a half seconds of charge refill 25 (10 a second at an energy factor of 1), exactly one more cast.
        Assert.Equal(CastRefusal.NoEnergy, ledger.TryCast(f, c, Catalogue, 1, 10, Vector2.Zero, now: 2.4));
        Assert.Equal(CastRefusal.None, ledger.TryCast(f, c, Catalogue, 1, 11, Vector2.Zero, now: 2.5));
        Assert.Equal(CastRefusal.NoEnergy, ledger.TryCast(f, c, Catalogue, 2, 12, Vector2.Zero, now: 2.5));
        // The bound never passes the fighter's maximum.
        Assert.Equal(100, ledger.EnergyAt(100), 3);
        // Refused casts are not counted.
        Assert.Equal(4 + 1, ledger.Casts);
    }

    [Fact]
    public void Where_the_server_confirms_charges_energy_and_soul_points_refill_only_while_one_runs()
    {
        var f = Fighter();
        var c = Character(1);
        var ledger = f.Techniques;
        // With this set, time alone refills nothing; energy and soul points grow only between the
        // SetCharging calls that start and stop a charge.
        ledger.ServerCharged = true;
        for (int i = 0; i < 4; i++) Assert.Equal(CastRefusal.None, ledger.TryCast(f, c, Catalogue, 1, 1 + i, Vector2.Zero, now: 0));
        for (int i = 0; i < 10; i++) Assert.True(ledger.TryPaySoul(now: 0));
        // Idle for a minute: nothing comes back.
        Assert.Equal(0, ledger.EnergyAt(60), 3);
        Assert.False(ledger.TryPaySoul(now: 60));
        // A confirmed charge of 10 energy and 5 soul points a second, for 3 s.
        ledger.SetCharging(true, 60, 10, 5);
        ledger.SetCharging(false, 63, 10, 5);
        // Three seconds at 10 a second give 30. Reading it at time 100 shows that the 37 seconds
        // after the stop added nothing.
        Assert.Equal(30, ledger.EnergyAt(100), 3);
        // The same charge gave 3 × 5 = 15 soul points, which cover one payment but not a second.
        Assert.True(ledger.TryPaySoul(now: 100));
        Assert.False(ledger.TryPaySoul(now: 100));
    }

    [Fact]
    public void Sequence_numbers_only_go_up_and_a_dead_fighter_casts_nothing()
    {
        var f = Fighter();
        var c = Character(1);
        Assert.Equal(CastRefusal.None, f.Techniques.TryCast(f, c, Catalogue, 1, 5, Vector2.Zero, now: 0));
        // Energy is still there at this point, so the repeated number 5 and the lower 3 can be
        // refused for their order alone.
        Assert.Equal(CastRefusal.StaleSequence, f.Techniques.TryCast(f, c, Catalogue, 1, 5, Vector2.Zero, now: 10));
        Assert.Equal(CastRefusal.StaleSequence, f.Techniques.TryCast(f, c, Catalogue, 1, 3, Vector2.Zero, now: 10));
        // The cast's objects hit for their lifetime, within their range of where it was cast.
        Assert.True(f.Techniques.MayHit(now: 3.4, Vector2.Zero));
        // At time 2 the cast is still live, so distance must be the reason here; the next line
        // does the reverse, in place but after the lifetime has ended between 3.4 and 3.6.
        Assert.False(f.Techniques.MayHit(now: 2, new Vector2(TechniqueCatalogue.DefaultRange + 4, 0)));
        Assert.False(f.Techniques.MayHit(now: 3.6, Vector2.Zero));
        f.Health = 0;
        Assert.Equal(CastRefusal.Dead, f.Techniques.TryCast(f, c, Catalogue, 1, 9, Vector2.Zero, now: 10));
    }

    [Fact]
    public void The_backend_record_gives_the_techniques_equipped_on_every_step()
    {
        var body = Newtonsoft.Json.Linq.JObject.Parse("""
            {"characters":[{"character_id":1,"level":3,"transformation_inventories":[
              {"transformation_id":1,"transformation_index":0,"equipped_techniques":[{"techniques_slots_id":1,"technique":{"id":1}},{"techniques_slots_id":2,"technique":{"id":2}}]},
              {"transformation_id":1,"transformation_index":1,"equipped_techniques":[{"techniques_slots_id":1,"technique":{"id":4}},{"techniques_slots_id":2,"technique":null}]}]}]}
            """);
        var record = BackendPlayerDirectory.Read(body);
        // The techniques of both transformation steps are merged and the slot holding null is
        // skipped. Sorting keeps the test independent of the order they are stored in.
        Assert.Equal([1, 2, 4], record.Character(1)!.EquippedTechniques.Order());
    }

    [Fact]
    public void The_content_catalogue_knows_every_technique_the_backend_sells()
    {
        var catalogue = TechniqueCatalogue.FromContent();
        Assert.True(catalogue.Count >= 12);
        // The shipped content gives technique 1 the same mp of 2.5 that the hand-written catalogue
        // above uses.
        Assert.Equal(2.5f, catalogue.Get(1)!.Value.Mp);
    }
}
