using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI.BaseProjects;

namespace Kelvorn.Game.Menus.BaseMenu;

/// <summary>The set's screens fade out of sight when closed, and a closed screen takes no touches.</summary>
internal static class ScreenFade
{
    public static void Prepare(BaseMenuController screen)
    {
        var tween = screen.GetComponent<CanvasGroupTween>();
        if (tween != null) tween.maxAlpha = 0;
    }

    public static void TakeInput(BaseMenuController screen, bool on)
    {
        var group = screen.GetComponent<CanvasGroup>();
        if (group != null) group.BlocksRaycasts = on;
    }
}
