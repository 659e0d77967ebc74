/*
 * Keeps the state and look of one grid cell and leaves its picture and caption to subclasses
 * through Icon and Caption. Initialize stores the tap callback, Configure fills the cell with a
 * pair, and Dispose empties it but keeps the callback, so the same cell can be filled again.
 * Image, label and button references may be null and are then skipped.
 */
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>One cell of the shop's nine-cell grids: free (grey) or showing one item; a tap reports the cell.</summary>
public abstract class GridSlot<TPair> : Behaviour where TPair : class
{
    public static readonly Color FreeColor = new(0.5f, 0.5f, 0.5f, 1);

    public Image? backgroundImage;
    public Image? iconImage;
    public Button? actionButton;
    public Label? nameText;

    public bool Avaiable { get; private set; } = true;
    public bool Evidenced { get; private set; }
    public TPair? Pair { get; private set; }

    private Action<TPair?, GridSlot<TPair>>? _onClick;

    public void Initialize(Action<TPair?, GridSlot<TPair>>? onClick) => _onClick = onClick;

    public virtual void Configure(TPair pair)
    {
        Pair = pair;
        Avaiable = false;
        if (backgroundImage != null) backgroundImage.Color = Color.White;
        if (iconImage != null)
        {
            iconImage.Sprite = Icon(pair);
            iconImage.Color = Color.White;
        }
        if (nameText != null) nameText.Text = Caption(pair);
    }

    public virtual void Dispose()
    {
        Pair = null;
        Avaiable = true;
        if (backgroundImage != null) backgroundImage.Color = FreeColor;
        // Alpha 0 hides the picture; the old sprite stays assigned until the next Configure
        // replaces it and restores full white.
        if (iconImage != null) iconImage.Color = new Color(1, 1, 1, 0);
        if (nameText != null) nameText.Text = "";
        if (Evidenced) SetEvidenced(false);
    }

    public virtual void SetEvidenced(bool on)
    {
        // The flag is set before the null check, so Evidenced stays correct for cells that have no
        // action button.
        Evidenced = on;
        if (actionButton == null) return;
        actionButton.SceneObject.SetActive(on);
        actionButton.Interactable = on;
    }

    /// <summary>The cell's button.</summary>
    public void OnClick() => _onClick?.Invoke(Pair, this);

    protected abstract Sprite? Icon(TPair pair);

    protected abstract string Caption(TPair pair);
}
