using Kelvorn.Game.Menus.SocialMenus;
using Kelvorn.Game.Tests.Look;
using static Raylib_cs.Raylib;

namespace Kelvorn.Game.Tests.Menus.SocialMenus;

/// <summary>The social windows as the interface renderer draws them, filled from the real backend.</summary>
[Collection(LookWindowCollection.Name)]
public sealed class SocialScreenshotTests
{
    private readonly LookWindow _window;

    public SocialScreenshotTests(LookWindow window) => _window = window;

    [Fact]
    public void TheLuckyWheelShowsTheBackendsPrizesAroundItsDisc()
    {
        var (pixels, labels) = _window.Run(() =>
        {
            var (host, renderer) = SocialScene.DrawingHost();
            try
            {
                using var scene = new SocialScene(host);
                var lobby = scene.Lobby.OpenLobby();
                lobby.InputLuckyWheels();
                var wheel = BaseLuckyWheelMenu.Instance;
                Assert.True(scene.StepUntilReply(() => BaseLuckyWheelMenu.Instance?.controller is { IsOpen: true, luckyWheels.Count: > 0 }), "the wheel did not open");
                scene.Lobby.StepSeconds(1.2f);
                var controller = BaseLuckyWheelMenu.Instance!.controller!;
                var texts = controller.luckyWheelSlots.Select(s => s.tittleText!.Text).ToList();
                return (SocialScene.Capture(host, "kelvorn-lucky-wheel.png"), texts);
            }
            finally
            {
                renderer.Dispose();
                SetWindowSize(320, 240);
            }
        });
        Assert.Equal("100\nGold", labels[0]);
        Assert.Equal("Dorun", labels[4]);
        Assert.NotEmpty(pixels);
    }
}
