namespace Kelvorn.Game.Fighter;

/// <summary>The overhead bar as the fighter's root feeds it: normalised energy and health.</summary>
public interface IFighterBar
{
    void OnChangeMP(float normalized);
    void OnChangeHealth(float normalized);
    /// <summary>The third bar: soul points, a tenth of the amount as the fill.</summary>
    void OnChangeST(float amount);
}
