using Kelvorn.Engine.Input;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Tests.Play;

// Typing as on a real keyboard, and the match's chat panel.
public sealed partial class PlayedClient
{
    /// <summary>
    /// Types the text as a keyboard does: each letter's key goes down (with its character) and comes up, so
    /// every key reaches whatever reads keys as well as the focused field.
    /// </summary>
    public void TypeOnKeyboard(string text)
    {
        foreach (char c in text)
        {
            Key key = char.IsAsciiLetter(c) ? Key.A + (char.ToUpperInvariant(c) - 'A') : c == ' ' ? Key.Space : Key.None;
            if (key != Key.None) Input.Press(key);
            Input.Type(c.ToString());
            Game.StepFrames(2);
            if (key != Key.None) Input.Release(key);
            Game.StepFrames(1);
        }
    }

    /// <summary>The match HUD's chat panel, while one is shown.</summary>
    public GameplayChat? Chat => Within(() => Host.Scenes.FindAllActive<GameplayChat>().FirstOrDefault(c => !c.IsDestroyed && Shown(c.SceneObject)));

    /// <summary>The chat panel's line to type into.</summary>
    public InputField ChatField => Chat?.inputField ?? throw new Xunit.Sdk.XunitException($"{Name}: no chat line on the screen: {Screen()}");
}
