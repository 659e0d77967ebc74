namespace Kelvorn.Game.Techniques;

/// <summary>The small decisions of techniques, kept apart so that both controllers and the tests share one copy.</summary>
public static class TechniqueRules
{
    public const int LobbyLayer = 18;
    public const int Team1Layer = 23;
    public const int OwnLayer = 24;
    public const int OtherLayer = 25;
    public const int Team2Layer = 26;
    public const int Team1FighterLayer = 12;
    public const int Team2FighterLayer = 13;

    public const string PlayerTechniqueTag = "PlayerTechnique";
    public const string OpponentTechniqueTag = "OpponentTechnique";
    public const string LobbyTechniqueTag = "LobbyTechnique";

    /// <summary>Seconds a recoil-marked object ignores its first clash.</summary>
    public const double RecoilGrace = 0.1;

    /// <summary>
    /// The cast angle of a joystick aim (degrees, 0 right, 90 up): small angles fire straight, steeper ones
    /// at ±20, straight up or down stays as it is, and angles near the back fire straight.
    /// </summary>
    public static float CastAngle(float joystickAngle)
    {
        float a = joystickAngle;
        float m = MathF.Abs(a);
        if (m <= 15) return 0;
        if (m <= 20) return a;
        if (m >= 175) return 0;
        if (m == 90) return a;
        return a > 0 ? 20 : -20;
    }

    /// <summary>Whether the fighter can pay: energy at least mp × 10 and stamina at least staminaRequired × 100.</summary>
    public static bool CanAfford(float energy, float stamina, TechniqueBehavior behavior) =>
        Kelvorn.Protocol.Game.TechniqueCost.CanAfford(energy, stamina, behavior.mp, behavior.staminaRequired);

    /// <summary>The layer of a technique object: lobby rooms share one; in PvP the caster's team decides, else own or other.</summary>
    public static int Layer(bool pvp, int casterLayer, bool own)
    {
        if (!pvp) return LobbyLayer;
        if (casterLayer == Team1FighterLayer) return Team1Layer;
        if (casterLayer == Team2FighterLayer) return Team2Layer;
        return own ? OwnLayer : OtherLayer;
    }

    /// <summary>The tag a technique object carries: the lobby's, or the player's own or an opponent's.</summary>
    public static string Tag(bool pvp, bool own) => !pvp ? LobbyTechniqueTag : own ? PlayerTechniqueTag : OpponentTechniqueTag;

    /// <summary>What happens to this object when it meets another technique.</summary>
    public enum ClashResult { Ends, PassesThrough }

    public static ClashResult Clash(TechniqueAttributes mine, TechniqueColliderSettings myColliders, TechniqueAttributes theirs)
    {
        bool mineSmall = mine.damageType == TechniqueDamageType.SmallBall;
        bool theirsSmall = theirs.damageType == TechniqueDamageType.SmallBall;
        if (mineSmall && theirsSmall) return ClashResult.Ends;
        if (mineSmall) return myColliders.destroyOnHitWall ? ClashResult.Ends : ClashResult.PassesThrough;
        if (theirsSmall) return ClashResult.PassesThrough;
        return mine.destroyRelevance > theirs.destroyRelevance ? ClashResult.PassesThrough : ClashResult.Ends;
    }

    public static readonly int[] Layers = { LobbyLayer, Team1Layer, OwnLayer, OtherLayer, Team2Layer };

    /// <summary>Technique layers collide with nothing in the physics solver: their contacts are found by the pool's overlap pass.</summary>
    public static void ConfigureLayers(Kelvorn.Engine.Physics.LayerTable table)
    {
        foreach (var layer in Layers)
            for (int other = 0; other < Kelvorn.Engine.Physics.LayerTable.Count; other++)
                table.IgnoreCollision(layer, other);
    }

    /// <summary>The end sound's volume at a distance from the camera: 1 − d / 8.2, none at 0 or below.</summary>
    public static float ExplosionVolume(float distance) => 1 - distance / 8.2f;
}
