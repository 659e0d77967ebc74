/*
 * Shows a title above lines of text, reusing the line labels between calls.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>A title over a list of lines; line labels are made as needed and only ever grow.</summary>
public class StringBox : Behaviour
{
    public Label? tittle_text;
    public Transform? content;
    public Template? lineTemplate;
    public readonly List<Label> messages_texts = new();

    public void Configure(string tittle, List<string> messages)
    {
        if (tittle_text != null) tittle_text.Text = tittle;
        while (messages_texts.Count < messages.Count && lineTemplate != null)
        {
            var obj = Host.Instantiate(lineTemplate);
            obj.Transform.SetParent(content ?? Transform, false);
            var label = obj.GetComponentInChildren<Label>(true);
            // A template without a Label has to end the loop, because the count would not rise and
            // the loop would go on forever.
            if (label == null) break;
            messages_texts.Add(label);
        }
        // Hiding every label first keeps old lines out of sight: after 5 messages, a call with 2
        // shows 2 and leaves 3 inactive.
        foreach (var line in messages_texts) line.SceneObject.SetActive(false);
        for (int i = 0; i < messages.Count && i < messages_texts.Count; i++)
        {
            messages_texts[i].Text = messages[i];
            messages_texts[i].SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// Empties the texts but leaves the labels in the list for the next Configure.
    /// </summary>
    public void Dispose()
    {
        if (tittle_text != null) tittle_text.Text = "";
        foreach (var line in messages_texts) line.Text = "";
    }
}
