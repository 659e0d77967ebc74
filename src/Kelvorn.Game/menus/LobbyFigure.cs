using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Look.Art;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Preview;

namespace Kelvorn.Game.Menus;

/// <summary>The lobby's figure: the layered picture of the equipped character in its first equipped transformation.</summary>
public class LobbyFigure : Behaviour
{
    public PaintableElementManager? preview;

    public bool Shown => preview is { Initialized: true };

    /// <summary>Draws the current loadout's first outfit; nothing when the loadout has none.</summary>
    public void Show()
    {
        if (preview == null) return;
        preview.Dispose(true);
        var outfits = UserOutfitInventory.Instance;
        var first = outfits?.InventoryData.FirstOrDefault(e => e.inventory != null);
        var settings = StaticComponents.Instance?.Lua;
        var race = first == null ? null : settings?.GetRace(first.bodyId);
        if (first?.inventory == null || race == null)
        {
            Log.Write("The lobby figure has no outfit to show.");
            return;
        }
        preview.Request(race, first.inventory, first.transformationIndex, first.transformationId);
    }
}
