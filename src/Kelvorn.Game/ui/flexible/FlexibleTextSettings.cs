/*
 * Pairs a message with its text style; a constructor that omits one part leaves that field's
 * initializer, an empty message or a fresh TextSettings, in place.
 */
namespace Kelvorn.Game.UI.Flexible;

public class FlexibleTextSettings
{
    public string message = "";
    public TextSettings textSettings = new();

    public FlexibleTextSettings() { }

    public FlexibleTextSettings(TextSettings textSettings) => this.textSettings = textSettings;

    public FlexibleTextSettings(string message, TextSettings textSettings)
    {
        this.message = message;
        this.textSettings = textSettings;
    }

    public FlexibleTextSettings(string message) => this.message = message;
}
