/*
 * Keeps a row of image buttons that grows when a list needs more of them and is bound afresh on
 * each Configure. A tap or InjectClick dims the whole row, lights the chosen button and then runs
 * its callback.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.UI.Widgets;

/// <summary>A row of image buttons made as needed, with the last tapped one highlighted.</summary>
public class DynamicButtonsManager : Behaviour
{
    public Template? template;
    public readonly List<GenericButton> buttons = new();
    public Transform? content;

    public void Configure(List<(Sprite? sprite, Action? callback)> data)
    {
        while (buttons.Count < data.Count && template != null)
        {
            var obj = Host.Instantiate(template);
            obj.Transform.SetParent(content ?? Transform, false);
            var b = obj.GetComponent<GenericButton>();
            if (b == null) break;
            buttons.Add(b);
        }
        // All buttons are hidden and dimmed before binding, so leftovers from a longer list stay
        // hidden: with 5 buttons and 3 entries, the last 2 remain inactive.
        foreach (var b in buttons) b.Dispose();
        for (int i = 0; i < data.Count && i < buttons.Count; i++)
        {
            var b = buttons[i];
            var callback = data[i].callback;
            b.Configure(data[i].sprite);
            b.OnClickEvent = () =>
            {
                foreach (var other in buttons) other.SetAlpha(false);
                b.SetAlpha(true);
                callback?.Invoke();
            };
        }
    }

    /// <summary>Runs a button's bound click as if tapped.</summary>
    public void InjectClick(int index)
    {
        if (index >= 0 && index < buttons.Count) buttons[index].OnClick();
    }

    /// <summary>
    /// Lights one button without dimming the others or running its callback.
    /// </summary>
    public void SetHighlight(int index)
    {
        if (index >= 0 && index < buttons.Count) buttons[index].SetAlpha(true);
    }
}
