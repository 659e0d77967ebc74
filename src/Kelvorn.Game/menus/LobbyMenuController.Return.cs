using System.Runtime.CompilerServices;
using Kelvorn.Engine;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Menus;

public partial class LobbyMenuController
{
    // How many times each run's lobby has started: the first follows the sign-in, every later one a match or a lesson.
    private static readonly ConditionalWeakTable<EngineHost, StrongBox<int>> Starts = new();

    /// <summary>
    /// Back from a match (or anything else that left the menus), the lobby asks the backend for what it changed:
    /// the character, the coins, the statistics, the daily missions and the pass. The match's end asks too, but not
    /// every match ends through its result window, and what the lobby shows must not be the sign-in's.
    /// </summary>
    private void RefreshOnReturn()
    {
        var starts = Starts.GetValue(Host, _ => new StrongBox<int>());
        if (starts.Value++ == 0) return;
        int character = Auth?.EquippedCharacterId ?? -1;
        var requests = DBGenericsController.Instance;
        if (character < 0 || requests == null) return;
        requests.GetUnlimitedMatchData(character, () =>
        {
            if (IsDestroyed) return;
            UpdateHUD(Auth?.UserStatistics);
            MenuEvents.Instance?.UpdateCurrency();
            ConfigureFigure();
        }, error => Kelvorn.Engine.App.Log.Write($"Lobby: what the match changed was not read ({error.code})."));
    }
}
