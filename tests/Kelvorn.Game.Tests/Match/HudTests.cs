using Kelvorn.Engine;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Options;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Tests.Match;

/// <summary>The match HUD as the gameplay scene builds it.</summary>
public sealed class HudTests
{
    [Theory]
    [InlineData(null, 0.5f)]  // the default size
    [InlineData(0f, 0.6f)]
    [InlineData(1f, 0.4f)]
    [InlineData(7f, 0.4f)]    // a stored value out of range is held to it
    public void The_interface_size_preference_sets_how_the_hud_canvas_scales(float? stored, float match)
    {
        using var host = new EngineHost(new EngineOptions { ContentRoot = Path.GetTempPath() });
        host.MakeCurrent();
        if (stored is float v) host.Preferences.SetFloat(OptionKeys.CanvasSize, v);
        var scene = GameplayScene.Build();
        scene.MatchUI!.Initialize(null, isRankedMatch: true);
        Assert.Equal(match, host.Scenes.FindFirstActive<Canvas>()!.MatchWidthOrHeight, 4);
        Assert.NotNull(scene.MatchUI.PauseButton);
        Assert.NotNull(scene.MatchUI.RoundTimer);
    }
}
