using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Effects;
using Kelvorn.Game.Look.Outfit;

namespace Kelvorn.Game.Techniques;

/// <summary>The effect sprites a technique's animation step shows on its caster, on the owner and on the proxies alike.</summary>
public static class TechniqueFxSprites
{
    /// <summary>Replaces the shown sprites with those of a step, painted in the cast's colours, under the caster's renderer.</summary>
    public static void Show(List<ShapeRendererController> shown, List<FXSettings> fxs, List<int> colors, Transform? parent)
    {
        Clear(shown);
        if (fxs.Count == 0 || !LookDatabases.HasSettings) return;
        shown.AddRange(FXHelper.CreateRenderersFromFX(fxs, colors, parent));
    }

    public static void Clear(List<ShapeRendererController> shown)
    {
        if (shown.Count == 0) return;
        ShapeRendererManager.Ensure().Dispose(shown);
        shown.Clear();
    }

    /// <summary>The step's sprites as the animation message carries them.</summary>
    public static string Json(List<FXSettings> fxs, List<int> colors) =>
        fxs.Count == 0 || !LookDatabases.HasSettings ? "[]" : FXHelper.BuildFXContainerJson(fxs, colors);

    /// <summary>The sprites of a relayed animation message (unknown presets are left out).</summary>
    public static List<FXSettings> Read(string json)
    {
        var list = new List<FXSettings>();
        if (!LookDatabases.HasSettings) return list;
        foreach (var d in FXHelper.ReadFXContainerJson(json))
            list.Add(new FXSettings
            {
                visualPresetId = d.presetId,
                paintPresetId = d.paintPresetId,
                offset = d.Offset,
                overrideSortingOrder = d.sortingOrder != 0,
                sortingOrder = d.sortingOrder,
            });
        return list;
    }
}
