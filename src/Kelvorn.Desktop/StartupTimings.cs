using System.Diagnostics;
using System.Globalization;
using Kelvorn.Engine;
using Kelvorn.Engine.Raylib.Hosting;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Menus;

namespace Kelvorn.Desktop;

/// <summary>
/// For measuring the start-up from outside: when the environment names a file, the game appends to it the
/// seconds from the process's start to its first frame on the screen, to the end of its loading (the start-up
/// screen's flow begins) and to the open lobby, one line each.
/// </summary>
public static class StartupTimings
{
    public const string Variable = "KELVORN_STARTUP_TIMINGS";

    public static void Record(DesktopHost desktop, EngineHost host, string path)
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        void Write(string what)
        {
            double s = (DateTime.UtcNow - started).TotalSeconds;
            try { File.AppendAllText(path, what + " " + s.ToString("F3", CultureInfo.InvariantCulture) + "\n"); }
            catch (IOException) { }
        }
        desktop.FirstFrameShown += () => Write("first-frame");
        desktop.WindowOpened += () => Write("ready");
        bool lobby = false;
        desktop.DrawPasses.Add(() =>
        {
            if (lobby || KelvornMenuController.Instance?.Get<LobbyMenuController>()?.canvasGroupTween is not { Openned: true }) return;
            lobby = true;
            Write("lobby");
        });
    }
}
