using Kelvorn.Game.Match;

namespace Kelvorn.Game.UI.Flexible;

/// <summary>Base of the match-end panels; a request for it yields the first derived template of the theme.</summary>
public class BaseFlexibleGameOver : BaseFlexibleElement, IFlexibleElement<UnlimitedMatchScore>
{
    public virtual void Configure(UnlimitedMatchScore score) { }

    protected static string Line(string name, string tabs, int value) =>
        name + tabs + "<color=#FFD11B>   " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</color>";
}
