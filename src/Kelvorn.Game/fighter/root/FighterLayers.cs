using Kelvorn.Engine.Physics;

namespace Kelvorn.Game.Fighter;

/// <summary>The project's physics layers a fighter uses, and the names and collisions it needs in a layer table.</summary>
public static class FighterLayers
{
    public const int Ground = 8;
    public const int DeathZone = 9;
    public const int Owner = 10;
    /// <summary>Branches and other one-way scenery.</summary>
    public const int Branch = 11;
    public const int Team1 = 12;
    public const int Team2 = 13;
    public const int Proxy = 16;
    public const int DeathPlayer = 17;
    public const int Dead = 19;
    public const int SeeThrough = 20;
    /// <summary>
    /// A proxy's melee damage box. It lives on a layer of its own that meets only the fighters it may hit,
    /// since the fighters' own layers ignore each other so that bodies never push.
    /// </summary>
    public const int MeleeBox = 21;
    /// <summary>The damage box of a team "bt" proxy: it meets team "rt" fighters only.</summary>
    public const int MeleeBoxTeam1 = 22;
    /// <summary>
    /// The damage box of a team "rt" proxy: it meets team "bt" fighters only. Not 23: that is team 1's
    /// technique layer, which the technique pool takes out of the solver.
    /// </summary>
    public const int MeleeBoxTeam2 = 7;
    public const int Teleporting = 27;
    public const int Hunt = 29;

    public const string DeathName = "Death";
    public const string DeathPlayerName = "DeathPlayer";

    /// <summary>What the ground probe and the headroom cast consider ground.</summary>
    public const int GroundMask = (1 << Ground) | (1 << Branch);

    /// <summary>Names the layers and keeps fighters from pushing each other: they collide with scenery only.</summary>
    public static void Configure(LayerTable layers)
    {
        layers.SetName(Ground, "Ground");
        layers.SetName(DeathZone, DeathName);
        layers.SetName(Owner, "Player");
        layers.SetName(Branch, "Branch");
        layers.SetName(Proxy, "Proxy");
        layers.SetName(DeathPlayer, DeathPlayerName);
        layers.SetName(Dead, "Dead");
        int[] fighters = { Owner, Team1, Team2, Proxy, DeathPlayer, Dead, Teleporting, Hunt };
        foreach (var a in fighters)
            foreach (var b in fighters)
                layers.IgnoreCollision(a, b);
        layers.SetName(MeleeBox, "MeleeBox");
        layers.SetCollisionMask(MeleeBox, 1 << Owner);
        layers.SetCollisionMask(MeleeBoxTeam1, 1 << Team2);
        layers.SetCollisionMask(MeleeBoxTeam2, 1 << Team1);
    }
}
