/*
 * Describes a text field and the handler that judges its text. FlexibleInput passes this record
 * along with the text, so the handler can look up the limits.
 */
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Flexible;

public class FlexibleInputSettings
{
    public string tittle = "";
    /// <summary>
    /// FlexibleInput does not enforce this; the finish handler has to check it.
    /// </summary>
    public int minCharacter;
    public int maxCharacter;
    public string defaultValue = "";
    /// <summary>The standard kind keeps the template's own.</summary>
    public InputContentType contentType = InputContentType.Standard;
    public Action<string, FlexibleInputSettings>? onFinishInput;
    public FlexibleInput? Component;
    /// <summary>
    /// A lower bound: FlexibleInput goes higher when title and field need more.
    /// </summary>
    public float Height = 36;
    /// <summary>
    /// FlexibleInput takes only the line spacing from it, for the title.
    /// </summary>
    public TextSettings? MessageSettings;

    public FlexibleInputSettings() { }

    public FlexibleInputSettings(string tittle, int minCharacter, int maxCharacter, string defaultValue, Action<string, FlexibleInputSettings>? onFinishInput)
    {
        this.tittle = tittle;
        this.minCharacter = minCharacter;
        this.maxCharacter = maxCharacter;
        this.defaultValue = defaultValue;
        this.onFinishInput = onFinishInput;
    }
}
