using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Menus.Radar;

/// <summary>The widget that hands a <see cref="Stats"/> to its chart.</summary>
public class StatsController : Behaviour
{
    public UI_StatsRadarChart? chart;
    public Stats? stats;

    public void SetStat(Stats stats)
    {
        this.stats = stats;
        chart?.SetStats(stats);
    }
}
