/*
 * Shows a list of techniques as one block of rich text in a single label. EnableWindow just
 * switches the scene object on or off, while OnEnableWindow takes the data and writes the label
 * with what Describe returns.
 */
using System.Globalization;
using System.Text;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.UI;

namespace Kelvorn.Game.Menus.LocalSlots;

/// <summary>The techniques tab of the customization screen: lists the step's technique set, slot by slot.</summary>
public class TechniqueTabWindow : Behaviour, IWindow
{
    public int windowId;
    public Label? text;

    public int WindowId => windowId;

    public void EnableWindow(bool on)
    {
        if (SceneObject.ActiveSelf != on) SceneObject.SetActive(on);
    }

    public void OnEnableWindow(bool on, object? data)
    {
        if (!on || text == null) return;
        // Data that is null or of another type becomes an empty list, so the label gets the
        // empty-step message and does not keep the text of an earlier step.
        var techniques = data as List<LocalTechniqueData> ?? new List<LocalTechniqueData>();
        text.Text = Describe(techniques);
    }

    public static string Describe(List<LocalTechniqueData> techniques)
    {
        if (techniques.Count == 0) return "No techniques in this step yet.";
        var line = new StringBuilder();
        foreach (var t in techniques.OrderBy(t => t.slotIndex))
            line.Append("<color=yellow>Slot ").Append(t.slotIndex.ToString(CultureInfo.InvariantCulture)).Append("</color>  technique ")
                .Append(t.Id.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return line.ToString();
    }
}
