/*
 * Pins down the pure functions of TechniqueRules with tables of inputs and results: cast angle,
 * cost, clash outcome, layer and tag, and end sound volume. They need no world, host or pool, so
 * each row is a single call and a comparison. The rows sit on or close to the limits, so a changed
 * comparison or factor shows up here first.
 */
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Tests.Techniques;

public class TechniqueRulesTests
{
    /// <summary>
    /// The sign is kept and the size decides: 15 and below gives 0, 18 stays 18, 20.5 and 45 are
    /// held at 20, and exactly 90 passes unchanged. Beyond the vertical, 120 and 170 also give 20,
    /// and from 175 on the result is 0 again.
    /// </summary>
    [Theory]
    [InlineData(18, 18)]
    [InlineData(45, 20)]
    [InlineData(120, 20)]
    [InlineData(170, 20)]
    [InlineData(178, 0)]
    [InlineData(0, 0)]
    [InlineData(-10, 0)]
    [InlineData(-60, -20)]
    [InlineData(-150, -20)]
    [InlineData(90, 90)]
    [InlineData(-90, -90)]
    [InlineData(175, 0)]
    [InlineData(-175, 0)]
    [InlineData(15, 0)]
    [InlineData(-18, -18)]
    [InlineData(20.5f, 20)]
    public void Joystick_angles_map_to_cast_angles(float joystick, float cast) => Assert.Equal(cast, TechniqueRules.CastAngle(joystick));

    /// <summary>
    /// Having exactly enough is enough: 3.5 * 10 = 35 passes with 35 energy, while 3.6 needs 36.
    /// For stamina, 1.01 * 100 = 101 is more than the 100 at hand.
    /// </summary>
    [Theory]
    [InlineData(35f, 100f, 3.5f, 0f, true)]
    [InlineData(35f, 100f, 3.6f, 0f, false)]
    [InlineData(0f, 0f, 0f, 0f, true)]
    [InlineData(100f, 100f, 1f, 1f, true)]
    [InlineData(100f, 100f, 1f, 1.01f, false)]
    [InlineData(9.99f, 100f, 1f, 0f, false)]
    public void A_cast_needs_mp_times_ten_energy_and_stamina_required_times_a_hundred(float energy, float stamina, float mp, float staminaRequired, bool affordable) =>
        Assert.Equal(affordable, TechniqueRules.CanAfford(energy, stamina, new TechniqueBehavior { mp = mp, staminaRequired = staminaRequired }));

    /// <summary>
    /// The result speaks for the first object only, so a full clash takes one call from each side.
    /// Between larger objects the lower or equal relevance ends: 3 against 3 and 3 against 5 end, 5
    /// against 3 passes.
    /// </summary>
    [Theory]
    [InlineData(TechniqueDamageType.SmallBall, false, TechniqueDamageType.SmallBall, 0, 0, true)]
    [InlineData(TechniqueDamageType.SmallBall, false, TechniqueDamageType.EnergyBall, 0, 0, false)]
    [InlineData(TechniqueDamageType.SmallBall, true, TechniqueDamageType.Blast, 0, 0, true)]
    [InlineData(TechniqueDamageType.EnergyBall, true, TechniqueDamageType.SmallBall, 9, 0, false)]
    [InlineData(TechniqueDamageType.EnergyBall, false, TechniqueDamageType.EnergyBall, 3, 3, true)]
    [InlineData(TechniqueDamageType.EnergyBall, false, TechniqueDamageType.Blast, 3, 5, true)]
    [InlineData(TechniqueDamageType.Blast, false, TechniqueDamageType.EnergyBall, 5, 3, false)]
    public void Clash_decides_which_object_ends(TechniqueDamageType mine, bool destroyOnHitWall, TechniqueDamageType theirs, int myRelevance, int theirRelevance, bool ends)
    {
        var result = TechniqueRules.Clash(
            new TechniqueAttributes { damageType = mine, destroyRelevance = myRelevance },
            new TechniqueColliderSettings { destroyOnHitWall = destroyOnHitWall },
            new TechniqueAttributes { damageType = theirs, destroyRelevance = theirRelevance });
        Assert.Equal(ends ? TechniqueRules.ClashResult.Ends : TechniqueRules.ClashResult.PassesThrough, result);
    }

    /// <summary>
    /// Outside PvP everything shares layer 18 and one tag. In PvP the layer follows the caster's
    /// layer and the tag follows the owner: caster layer 12 gives 23 for both owners, but two
    /// different tags.
    /// </summary>
    [Theory]
    [InlineData(false, 10, true, 18, "LobbyTechnique")]
    [InlineData(false, 16, false, 18, "LobbyTechnique")]
    [InlineData(true, 12, true, 23, "PlayerTechnique")]
    [InlineData(true, 12, false, 23, "OpponentTechnique")]
    [InlineData(true, 13, false, 26, "OpponentTechnique")]
    [InlineData(true, 10, true, 24, "PlayerTechnique")]
    [InlineData(true, 16, false, 25, "OpponentTechnique")]
    public void Layer_and_tag_follow_pvp_team_and_owner(bool pvp, int casterLayer, bool own, int layer, string tag)
    {
        Assert.Equal(layer, TechniqueRules.Layer(pvp, casterLayer, own));
        Assert.Equal(tag, TechniqueRules.Tag(pvp, own));
    }

    /// <summary>
    /// The volume falls in a straight line from 1 at no distance to 0 at 8.2, so 4.1 gives 1 - 4.1
    /// / 8.2 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(4.1f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(8.2f, 0f)]
    public void The_end_sound_fades_with_distance(float distance, float volume) =>
        Assert.Equal(volume, TechniqueRules.ExplosionVolume(distance), 4);
}
