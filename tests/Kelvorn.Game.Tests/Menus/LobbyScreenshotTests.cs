using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Engine.Raylib.UI;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Tests.Look;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using static Raylib_cs.Raylib;
using Color = Kelvorn.Engine.Graphics.Color;

namespace Kelvorn.Game.Tests.Menus;

/// <summary>The lobby as the interface renderer draws it, with a "coming soon" notice over it.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class LobbyScreenshotTests
{
    private const int Width = 1280, Height = 720;
    private readonly LookWindow _window;

    public LobbyScreenshotTests(LookWindow window) => _window = window;

    private static Color At(byte[] rgba, int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    private static bool Near(Color a, Color b, int tolerance = 10) =>
        Math.Abs(a.R8 - b.R8) <= tolerance && Math.Abs(a.G8 - b.G8) <= tolerance && Math.Abs(a.B8 - b.B8) <= tolerance;

    [Fact]
    public void AComingSoonNoticeSitsFramedOverTheFadedLobbyAndItsBackdrop()
    {
        string shot = Path.Combine(Path.GetTempPath(), "kelvorn-lobby-notice.png");
        var pixels = _window.Run(() =>
        {
            // The interface renderer draws at the window's size: the window takes the lobby's for this picture.
            SetWindowSize(Width, Height);
            BeginDrawing();
            EndDrawing(); // the new size is taken with the window's next events
            var host = new EngineHost(new EngineOptions { Preferences = Kelvorn.Engine.Storage.Preferences.InMemory(), ContentRoot = LookContent.Root });
            using var renderer = new RaylibUiRenderer(host);
            host.AddSystem(renderer);
            UiSystem.Of(host).ScreenSize = new Vector2(Width, Height);
            var settings = Kelvorn.Game.Core.Lua.LoadFrom(Path.Combine(LookContent.Root, Kelvorn.Game.Core.Lua.DefaultFolder));
            settings.showNews = false;
            using var f = new LobbyFixture(host: host, settings: settings);
            var lobby = f.OpenLobby();
            lobby.InputCodes();
            f.StepSeconds(0.8f);
            var target = LoadRenderTexture(Width, Height);
            try
            {
                BeginTextureMode(target);
                ClearBackground(Raylib_cs.Color.Black);
                host.Step(1f / 60);
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                EndTextureMode();
                return RaylibCapture.ReadPixels(target, shot);
            }
            finally
            {
                UnloadRenderTexture(target);
                SetWindowSize(320, 240);
            }
        });
        var kept = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(kept);
        File.Copy(shot, Path.Combine(kept, Path.GetFileName(shot)), true);

        // The backdrop's sky at the top corner, the lobby faded away (no button face on the left),
        // the notice's gold rim and dark body in the middle with its gold title plate.
        Assert.True(At(pixels, 8, 8).B8 > At(pixels, 8, 8).G8, "no night sky at the top left");
        Assert.DoesNotContain(Enumerable.Range(30, 180).Select(x => At(pixels, x, 250)), c => Near(c, UiBuild.ButtonColor));
        var middle = Enumerable.Range(440, 400).SelectMany(x => Enumerable.Range(280, 160).Where(y => y % 3 == 0).Select(y => At(pixels, x, y))).ToList();
        Assert.Contains(middle, c => Near(c, ThemeArt.Gold));
        Assert.Contains(middle, c => Near(c, UiBuild.PanelColor, 12));
        Assert.Contains(middle, c => Near(c, UiBuild.PlateColor));
    }
}
