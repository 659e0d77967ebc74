using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI.Pooled;

namespace Kelvorn.Game.Menus.Character;

/// <summary>
/// What the character window's list rows share: a background with a plain and a highlighted sprite, a
/// title, a description, an action button with its caption, and the row's own button.
/// </summary>
public abstract class CharacterRow : BasePoolingObject
{
    public const string RequiredLevelFormat = "<color=yellow>Requiere</color>\nLevel {0}";

    public Image? backgroundImage;
    public Label? tittleText;
    public Label? descriptionText;
    public Label? priceText;
    public Label? actionButtonText;
    public Kelvorn.Engine.Scene.SceneObject? actionButton;
    public Button? rowButton;
    /// <summary>[0] plain, [1] highlighted.</summary>
    public List<Sprite?> backgroundSprites = new();

    private bool _wired;

    /// <summary>Marks the row in use and shows it.</summary>
    protected void Activate()
    {
        Active = true;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        if (!_wired && rowButton != null)
        {
            _wired = true;
            rowButton.OnClick.AddListener(OnClick);
        }
    }

    protected abstract void OnClick();

    protected void SetBackground(bool highlighted)
    {
        int i = highlighted ? 1 : 0;
        if (backgroundImage != null && i < backgroundSprites.Count) backgroundImage.Sprite = backgroundSprites[i];
    }

    protected void ShowAction(bool shown, string? caption = null)
    {
        if (actionButton != null && actionButton.ActiveSelf != shown) actionButton.SetActive(shown);
        if (caption != null && actionButtonText != null) actionButtonText.Text = caption;
    }

    protected static void Set(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    public string ActionCaption => actionButtonText?.Text ?? "";

    public bool ActionShown => actionButton?.ActiveSelf ?? false;

    public string Title => tittleText?.Text ?? "";
}
