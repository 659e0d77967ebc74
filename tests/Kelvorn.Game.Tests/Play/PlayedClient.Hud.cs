using Kelvorn.Engine.Input;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Match;
using Kelvorn.Game.UI.Flexible;

namespace Kelvorn.Game.Tests.Play;

/// <summary>The roads the HUD's played tests take: into a free-play room, and through the character window's techniques tab.</summary>
public sealed partial class PlayedClient
{
    /// <summary>From the lobby: a free-play room on the plains, made with the create-room dialog (techniques allowed).</summary>
    public void CreateRoom(string name)
    {
        foreach (var step in new[] { "Create room", "Unlimited", "Plains", "Plains" })
        {
            Click(step);
            Game.Run(0.6);
        }
        var field = Within(() => Host.Scenes.FindAllActive<FlexibleInput>().First(f => f.tittle_text!.Text.Contains("Room name", StringComparison.Ordinal)).inputField!);
        ClickAndType(field, name);
        TapKey(Key.Enter);
        Click("Next");
        Game.Run(0.6);
        Click("Create room");
        Game.Until(this, () => Playing, $"did not reach the room {name}", 40);
    }

    /// <summary>From the lobby: the room of that name, picked in the room list.</summary>
    public void JoinRoom(string name)
    {
        Click("Rooms");
        Game.Run(0.6);
        Click(name, 20);
        Game.Until(this, () => Playing, $"did not get into the room {name}", 40);
    }

    /// <summary>The match HUD of this client.</summary>
    public GameplayUI Hud => Within(() => Host.Scenes.FindFirstActive<GameplayUI>()) ?? throw new Xunit.Sdk.XunitException($"{Name}: no match HUD");

    /// <summary>The "value / max" text the HUD's bar of that resource shows.</summary>
    public string StatText(Kelvorn.Game.Fighter.StatType type) =>
        Within(() => (Hud.StatBars?.GetByType(type) as Kelvorn.Game.Fighter.StatHUDPanel)?.text is { } label && Shown(label.SceneObject) ? label.Text : "");

    /// <summary>The value a bar's text shows (before the " / ").</summary>
    public float StatShown(Kelvorn.Game.Fighter.StatType type)
    {
        string text = StatText(type);
        int cut = text.IndexOf(" / ", StringComparison.Ordinal);
        return cut > 0 ? float.Parse(text[..cut], System.Globalization.CultureInfo.InvariantCulture) : float.NaN;
    }
}
