using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Startup;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>
/// A window's busy state while one of its requests runs: its input off and the loading overlay on, both
/// undone by the reply, a refusal showing its notice first.
/// </summary>
public static class ShopBusy
{
    public static void Begin(string canvasCode)
    {
        CanvasManager.Instance?.EnableRaycast(canvasCode, false);
        GenericsManager.Instance?.EnableLoading(true);
    }

    public static void End(string canvasCode)
    {
        GenericsManager.Instance?.EnableLoading(false);
        CanvasManager.Instance?.EnableRaycast(canvasCode, true);
    }

    /// <summary>The overlay goes at once; the input comes back when the notice is closed.</summary>
    public static void Refused(string canvasCode, string title, string message)
    {
        GenericsManager.Instance?.EnableLoading(false);
        StartupNotices.Get().OnNotice(title, message, onClose: () => CanvasManager.Instance?.EnableRaycast(canvasCode, true));
    }

    /// <summary>The message of a failure that has no message table of its own.</summary>
    public static string Why(DBRequestError error)
        => error.code == 422 && !string.IsNullOrEmpty(error.message) ? error.message
            : "The request failed (" + error.code.ToString(System.Globalization.CultureInfo.InvariantCulture) + "). Please try again later.";
}
