using System.Reflection;
using Kelvorn.Engine.Physics;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>The fighters' and the techniques' physics layers share one table: no two roles on one layer.</summary>
public sealed class LayerTableTests
{
    [Fact]
    public void Every_fighter_and_technique_layer_is_its_own_and_the_team_melee_boxes_still_meet_their_foes()
    {
        var layers = typeof(FighterLayers).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(int) && f.Name != nameof(FighterLayers.GroundMask))
            .Select(f => (f.Name, Layer: (int)f.GetRawConstantValue()!))
            .Concat(TechniqueRules.Layers.Select(l => (Name: "technique " + l, Layer: l)))
            .ToList();
        var shared = layers.GroupBy(l => l.Layer).Where(g => g.Count() > 1).Select(g => g.Key + ": " + string.Join(", ", g.Select(x => x.Name))).ToList();
        Assert.Empty(shared);

        // Configured in the order a match scene does it: fighters first, then the technique pool.
        var table = new LayerTable();
        FighterLayers.Configure(table);
        TechniqueRules.ConfigureLayers(table);
        Assert.True(table.Collides(FighterLayers.MeleeBoxTeam2, FighterLayers.Team1));
        Assert.False(table.Collides(FighterLayers.MeleeBoxTeam2, FighterLayers.Team2));
        Assert.True(table.Collides(FighterLayers.MeleeBoxTeam1, FighterLayers.Team2));
        Assert.True(table.Collides(FighterLayers.MeleeBox, FighterLayers.Owner));
    }
}
