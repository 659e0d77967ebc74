using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Menus.TechniqueEditor;

/// <summary>One technique slot of the editor's row: its picture of the equipped technique and its highlight.</summary>
public class TechniqueCustomizationSlot : Behaviour
{
    public Sprite? defaultIcon, highlightIcon;
    public Image? backgroundImage;
    public int slotIndex;
    /// <summary>The picture of the technique equipped on the slot.</summary>
    public Image? content;
    public Action<int>? onClickEvent;

    public bool IsHighlighted { get; private set; }

    public void OnClick() => onClickEvent?.Invoke(slotIndex);

    public void SetHighlight(bool arg)
    {
        IsHighlighted = arg;
        if (backgroundImage != null) backgroundImage.Sprite = arg ? highlightIcon : defaultIcon;
    }

    /// <summary>Shows the equipped technique's picture, or none.</summary>
    public void Show(Sprite? icon)
    {
        if (content == null) return;
        content.Sprite = icon;
        content.SceneObject.SetActive(icon != null);
    }
}
