/*
 * Fires technique objects, built by the technique helpers, at the lobby's board and crate and
 * checks how each target reacts. Each test makes its own TechniqueWorld, places one target at x =
 * 3, sends shots with Shoot and runs 1.5 seconds so that they can arrive. The board's verdict is
 * read from the texts left in the effect pool, the crate's from its hit count and sprite alpha.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.Tests.Techniques;
using Kelvorn.Game.World;

namespace Kelvorn.Game.Tests.World;

/// <summary>Real technique objects flying at the lobby's targets: the board grades the player's own shots to the right, the crate breaks.</summary>
public sealed class TargetShotTests
{
    /// <summary>
    /// The sign in direction serves both as the flight vector's x and as the facing, so 1 flies
    /// right and -1 flies left.
    /// </summary>
    private static TechniqueComponent Shoot(TechniqueWorld w, Vector2 from, int direction, bool own)
    {
        var b = TechniqueWorld.Config(1, x => x.attributes.moveSpeed = 6).techniques[0].behavior;
        var data = new UserTechniqueData(from, b, TechniqueWorld.BallShape(), 0, new Vector2(direction, 0), direction, 0, []);
        return w.Pool.RequestTechnique(null, data, 2, own, 10, 1, 7, 0, null);
    }

    [Theory]
    // height above the mark, direction, the player's own: the grade shown (none for shots it does not grade)
    [InlineData(0f, 1, true, "Acertou!")]
    [InlineData(0.3f, 1, true, "Quase!")]
    [InlineData(0f, -1, true, null)]
    [InlineData(0f, 1, false, null)]
    public void The_board_grades_only_the_players_own_shots_flying_right(float above, int direction, bool own, string? grade)
    {
        using var w = new TechniqueWorld();
        var pool = new SceneObject("FX").AddComponent<FXPooling>();
        var board = WorldContent.Board(new SceneObject("map"), new Vector2(3, 0));
        float y = board.targetPoint!.Position.Y + above;
        // Either start lies three units from the board, on the side that the shot must come from.
        Shoot(w, new Vector2(direction > 0 ? 0 : 6, y), direction, own);
        w.RunSeconds(1.5f);
        var texts = pool.poolData.Select(t => t.Text).ToList();
        Assert.Equal(grade == null ? Array.Empty<string>() : new[] { grade }, texts);
    }

    [Fact]
    public void Three_shots_break_the_crate_and_a_fourth_passes_where_it_stood()
    {
        using var w = new TechniqueWorld();
        var crate = WorldContent.Crate(new SceneObject("map"), new Vector2(3, 0), id: 5);
        for (int shot = 1; shot <= 4; shot++)
        {
            // Shots 1 and 3 are not the player's own and shot 2 is, so the crate must count both
            // kinds.
            Shoot(w, new Vector2(0, 0.4f), 1, own: shot % 2 == 0);
            w.RunSeconds(1.5f);
            // The fourth shot leaves the count at 3.
            Assert.Equal(Math.Min(shot, 3), crate.baseAmount);
        }
        Assert.True(crate.Broken);
        Assert.Equal(0.4f, crate.spriteRenderer!.Color.A, 4);
    }
}
