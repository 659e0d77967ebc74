/*
 * Checks how ControllerAttributes turns JSON records into speeds, jumps, capabilities, upgrade
 * levels and technique counters. Json writes a record, SyncCharacterAttributes takes it in, and
 * the tests then read derived values, or first apply a dash, combat or partial update on top. Sync
 * comes before those operations because they compute from the factors it stores. Malformed text is
 * a normal input here: it must leave a defined state and not throw. The last test covers the
 * opposite direction, building a full attribute list from a character.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend;
using Kelvorn.Game.Backend.Records;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

public class AttributeTests
{
    /// <summary>
    /// Links the two components both ways, since the attributes read the dash state from the
    /// fighter through _intance. The host goes out to the caller, who must keep it alive for the
    /// test and dispose it.
    /// </summary>
    private static ControllerAttributes Attributes(out EngineHost host)
    {
        host = new EngineHost();
        var o = new SceneObject("f");
        var root = o.AddComponent<BasePlayerInstance>();
        var a = o.AddComponent<ControllerAttributes>();
        a._intance = root;
        root.attributes = a;
        return a;
    }

    /// <summary>
    /// Numbers the factors from 1 in array order, so power is type 1 (2), energy type 3 (4), speed
    /// type 5 and combat speed type 6. The jumps text is inserted as it stands, which lets a case
    /// pass a broken list. The teleport flag is fixed to true, and no key for teleporting in the
    /// air is written.
    /// </summary>
    private static string Json(float speed, float combo, string jumps = "[8,6]", bool extra = false, bool dash = true, bool dashAir = false, bool fly = true)
    {
        var factors = string.Join(",", new[] { 2f, 3f, 4f, 9f, speed, combo }.Select((v, i) => $"{{\"Type\":{i + 1},\"value\":{v}}}"));
        return $"{{\"attributeData\":[{factors}],\"jumpData\":{jumps},\"canExtraJump\":{(extra ? "true" : "false")},\"canDash\":{(dash ? "true" : "false")},\"canDashOnAir\":{(dashAir ? "true" : "false")},\"canFly\":{(fly ? "true" : "false")},\"canTeleport\":true}}";
    }

    /// <summary>
    /// Movement speed is the speed factor plus 0.5, so 3.0 gives 3.5 and 0 still gives 0.5. The
    /// extra jump appends a 6, even to an empty list. One unreadable entry discards the whole jump
    /// list, including the valid 7.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 1.2f, "[8,6]", false, new[] { 8f, 6f })]
    [InlineData(3.0f, 1.2f, "[8,6]", true, new[] { 8f, 6f, 6f })]
    [InlineData(0.0f, 0.0f, "[]", true, new[] { 6f })]
    [InlineData(2.0f, 1.0f, "[7,\"x\"]", false, new float[0])]   // a garbled list: no jumps, logged
    public void DerivesSpeedsJumpsAndFlagsFromTheRecord(float speed, float combo, string jumps, bool extra, float[] expectedJumps)
    {
        var a = Attributes(out var host);
        using var _ = host;
        a.SyncCharacterAttributes(Json(speed, combo, jumps, extra));
        // Leaves out the garbled case, for which only the empty jump list and the fixed rates
        // below are checked.
        if (expectedJumps.Length > 0 || jumps == "[]")
        {
            Assert.Equal(speed + 0.5f, a.AttributeSpeed, 4);
            Assert.Equal(speed + 0.5f, a.MovementSpeed, 4);
            Assert.Equal(combo, a.AttributeCombatSpeed, 4);
            Assert.Equal(2, a.AttributePower);
            Assert.Equal(4, a.AttributeEnergy);
        }
        Assert.Equal(expectedJumps, a.JumpSpeed);
        // Whatever the record says: 20 energy a second in flight, soul rate 2.
        Assert.Equal(20, a.FlyEnergyRate);
        Assert.Equal(2, a.AttributeSP);
    }

    /// <summary>
    /// Each operation starts from the stored factors, not from the current speed. With a base of
    /// 3.5, the dash gives 3.5 × 1.8 = 6.3, and an increase by 2 then gives 7.0, not 12.6. Combat
    /// uses 1.2 alone, its finish gives twice that, and only the end of the dash brings back 3.5.
    /// </summary>
    [Fact]
    public void SpeedOperationsFollowTheSpeedFactor()
    {
        var a = Attributes(out var host);
        using var _ = host;
        a.SyncCharacterAttributes(Json(3.0f, 1.2f));
        a.OnDash(true);
        Assert.Equal(6.3f, a.MovementSpeed, 4);
        a.IncreaseSpeed(2);
        Assert.Equal(7.0f, a.MovementSpeed, 4);
        a.OnCombat(true);
        Assert.Equal(1.2f, a.MovementSpeed, 4);
        a.OnFinishCombat();
        Assert.Equal(2.4f, a.MovementSpeed, 4);
        a.OnDash(false);
        Assert.Equal(3.5f, a.MovementSpeed, 4);
    }

    /// <summary>
    /// The record has no key for the reverse dash, so that capability follows canDash. The false
    /// flags are asserted too, to show that a record can withhold an ability.
    /// </summary>
    [Fact]
    public void CapabilitiesCopyTheRecordAndDashAlsoAllowsTheReverseDash()
    {
        var a = Attributes(out var host);
        using var _ = host;
        a.canTeleportOnAir = true; // the template's, left alone
        a.SyncCharacterAttributes(Json(1, 1, dash: true, dashAir: false, fly: false));
        Assert.True(a.CanDash);
        Assert.True(a.CanDashReverse);
        Assert.False(a.CanDashOnAir);
        Assert.False(a.CanFly);
        Assert.True(a.CanTeleport);
        Assert.True(a.CanTeleportOnAir);
    }

    [Fact]
    public void AnUpdateChangesOnlyTheMatchingTypeAndResetsToTheDashSpeedDuringADash()
    {
        var a = Attributes(out var host);
        using var _ = host;
        a.SyncCharacterAttributes(Json(3.0f, 1.2f));
        // Set before the update, because the update recomputes the current speed and checks this
        // flag: the new base is 1.0 + 0.5 = 1.5, and the dash makes it 1.5 × 1.8 = 2.7.
        a._intance!.onDash = true;
        a.UpdateAttributes("[{\"Type\":5,\"value\":1.0},{\"Type\":11,\"value\":50}]");
        Assert.Equal(1.5f * 1.8f, a.MovementSpeed, 4);
        Assert.Equal(6, a.attributeData.Count);       // the list never grows
        Assert.Equal(2, a.AttributePower);
        a.UpdateAttributes("nonsense");                // logged; nothing changes
        Assert.Equal(1.5f, a.AttributeSpeed, 4);
    }

    /// <summary>
    /// A missing factor counts as 1, not 0, so speed becomes 1 + 0.5 = 1.5 and the fighter can
    /// still move. The shortfall is reported in one log line.
    /// </summary>
    [Fact]
    public void AShortFactorListReadsMissingFactorsAsOne()
    {
        var a = Attributes(out var host);
        using var _ = host;
        var lines = new List<string>();
        // Log.Line is static, so the handler is taken off again in the finally block, even when an
        // assertion fails; otherwise it would keep collecting lines from other tests.
        Kelvorn.Engine.App.Log.Line += lines.Add;
        try
        {
            a.SyncCharacterAttributes("{\"attributeData\":[{\"Type\":1,\"value\":5}],\"jumpData\":[8]}");
            Assert.Equal(5, a.AttributePower);
            Assert.Equal(1.5f, a.AttributeSpeed);
            Assert.Equal(1, a.AttributeCombatSpeed);
            Assert.Equal(1.5f, a.MovementSpeed);
        }
        finally { Kelvorn.Engine.App.Log.Line -= lines.Add; }
        Assert.Single(lines, l => l.Contains("factor list holds 1"));
    }

    /// <summary>
    /// Item1 is the attribute type and Item2 the level, so type 9 gives Breath level 3, and a type
    /// not in the list reads 0. Unlike UpdateAttributes, a broken text here wipes the earlier
    /// levels instead of keeping them.
    /// </summary>
    [Fact]
    public void UpgradeLevelsAndLimitedUseCountersAreFoundByType()
    {
        var a = Attributes(out var host);
        using var _ = host;
        a.Configure("[{\"Item1\":9,\"Item2\":3,\"Item3\":0.5},{\"Item1\":1,\"Item2\":2,\"Item3\":1}]");
        Assert.Equal(3, a.GetUpgrade(AttributeType.Breath));
        Assert.Equal(0, a.GetUpgrade(AttributeType.Speed));
        a.Configure("{broken");
        Assert.Equal(0, a.GetUpgrade(AttributeType.Breath));

        a.RegisterTechniqueOnInventory(4, 1);
        // If this second registration replaced or added to the first, the amount after one use
        // would be 8 or 9 instead of 0.
        a.RegisterTechniqueOnInventory(4, 9); // kept as it was
        Assert.True(a.ReduceTechniqueAmount(4));
        Assert.Equal(0, a.GetTechniqueInventory(4)!.amount);
        Assert.False(a.ReduceTechniqueAmount(5));
    }

    /// <summary>
    /// The list position is the type number minus one, so Speed, type 5, sits at index 4. Types the
    /// character does not define are filled with 1.
    /// </summary>
    [Fact]
    public void ACharactersBaseAttributesFillEveryTypeInOrder()
    {
        var c = new Character { characterId = 9 };
        c.baseAttributes.Add(new AttributeFactor(AttributeType.Speed, 3));
        var data = AttributeData.ForCharacter(c);
        Assert.Equal(Enum.GetValues<AttributeType>().Length, data.attributeData.Count);
        Assert.Equal(AttributeType.Speed, data.attributeData[4].Type);
        Assert.Equal(3, data.attributeData[4].value);
        Assert.Equal(1, data.attributeData[0].value);
        Assert.True(data.jumpData.Count >= 2);
    }
}
