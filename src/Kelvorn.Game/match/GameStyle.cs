namespace Kelvorn.Game.Match;

/// <summary>The two kinds of fight rules a scene may run.</summary>
public enum BattleStyle
{
    Legacy = 0,
    Unlimited = 1,
}

/// <summary>
/// The fight rules of a gameplay scene: whether dashes and teleports are allowed and which form the melee
/// combo takes. Fighters read them when they spawn; outside the gameplay scene there are none, and every
/// action is allowed.
/// </summary>
public sealed class GameStyle
{
    public string name = "Unlimited";
    public BattleStyle style = BattleStyle.Unlimited;
    public bool allowDash = true;
    public bool allowTeleport = true;
    /// <summary>Carried with the style; no rule reads it.</summary>
    public bool allowStum = true;
    /// <summary>True: the melee combo runs in its legacy form; false: walking is ignored while a melee attack runs.</summary>
    public bool legacyCombat = true;

    public string Name => name;
    public BattleStyle Style => style;
    public bool AllowDash => allowDash;
    public bool AllowTeleport => allowTeleport;
    public bool AllowStum => allowStum;
    public bool LegacyCombat => legacyCombat;

    /// <summary>Copies the style into a fighter's rules (no style: every action allowed).</summary>
    public static void Apply(GameStyle? style, Kelvorn.Game.Fighter.FighterRules rules)
    {
        rules.HasGameStyle = style != null;
        if (style == null) return;
        rules.AllowDash = style.AllowDash;
        rules.AllowTeleport = style.AllowTeleport;
        rules.LegacyCombat = style.LegacyCombat;
    }
}
