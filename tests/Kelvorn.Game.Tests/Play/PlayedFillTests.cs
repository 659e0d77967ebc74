using Kelvorn.Engine.Raylib.Rendering;
using Kelvorn.Game.Match;
using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Play;

/// <summary>
/// What a frame sends to be shaded, counted by the renderers as the area of their quads on the screen, in the lobby
/// and in a lobby zone reached by its buttons, the background's layers cut above the ground and above the opaque
/// layers in front of them. With every quad drawn whole the lobby shaded 3.4 screens; the bounds below are what
/// the cuts bring them to (the aim is a screen and a half: the zone's tile chunks are still drawn whole).
/// </summary>
[Collection(LookWindowCollection.Name)]
public sealed class PlayedFillTests(LookWindow window)
{
    private const double Screen = 1280.0 * 720.0;

    private static double World;

    private static double Screens(PlayedClient p, string name)
    {
        RaylibFill.Reset();
        RaylibFill.Counting = true;
        try { Assert.True(File.Exists(p.Shot(name))); }
        finally { RaylibFill.Counting = false; }
        World = RaylibFill.WorldPixels / Screen;
        return RaylibFill.Pixels / Screen;
    }

    [Fact]
    public void TheLobbyAndALobbyZoneLeaveOutWhatIsCovered()
    {
        using var game = new PlayedGame(window);
        var p = game.Join("Quorra");
        game.Run(1.0);
        double lobby = Screens(p, "fill-lobby");
        double lobbyWorld = World;

        p.Click("Enter the world");
        p.Click("Zone 1", 20);
        game.Until(p, () => p.Playing, "did not reach the lobby zone with a fighter", 40);
        game.Run(1.5); // the background comes a frame after the map, the camera settles
        var layers = p.Within(() => p.Host.Scenes.FindFirstActive<BackgroundConfiguration>()!.Layers.Select(l => (l.DrawnRows, l.layer!.sprite!.Rect.Height)).ToArray());
        Assert.NotEmpty(layers);
        // The sky, at the back, is cut: the hills in front and the ground hide its lower part.
        Assert.True(layers[0].DrawnRows.To < layers[0].Height, $"the sky is drawn whole ({layers[0].DrawnRows})");
        double zone = Screens(p, "fill-zone");
        Assert.True(lobby <= 1.55 && zone <= 3.05, $"the lobby shades {lobby:F2} screens ({lobbyWorld:F2} of it the world's), the lobby zone {zone:F2} ({World:F2} of it the world's)");
    }
}
