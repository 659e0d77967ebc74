using System.Globalization;
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Net;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;

namespace Kelvorn.Game.Match;

/// <summary>
/// One technique slot button of the HUD: empty, it shows its number and does nothing; configured, it shows
/// the technique's icon, a press sends the slot to the fighter's input and the release the technique id.
/// </summary>
public class InputTechnique : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Button? technique_button;
    public Image? technique_background;
    public Image? technique_icon;
    /// <summary>The slot's frame; hidden while the theme gives none.</summary>
    public Image? technique_trave;
    public Label? index_text;
    public int techniqueId;
    public int buttonIndex;
    public int slotId;
    private bool _isAlphaConfigured;
    private bool _pressed;

    public bool Initialized { get; set; }
    public int SlotId => slotId;

    /// <summary>Whether the room lets techniques be used; the HUD sets it from the room's settings.</summary>
    public Func<bool> canUseTechniques = () => true;

    public void Configure(Sprite? icon, int techniqueId, float opacity)
    {
        Enable(true);
        SetInteractable(true);
        if (technique_icon != null) technique_icon.Sprite = icon;
        if (index_text != null)
        {
            index_text.Text = "";
            index_text.SceneObject.SetActive(false);
        }
        Initialized = true;
        this.techniqueId = techniqueId;
        if (_isAlphaConfigured) return;
        _isAlphaConfigured = true;
        SetAlpha(opacity);
    }

    public void SetAlpha(float a)
    {
        if (technique_background != null) technique_background.Color = Color.White with { A = a };
        if (technique_icon != null) technique_icon.Color = Color.White with { A = a };
        if (technique_trave != null) technique_trave.Color = Color.White with { A = a };
    }

    /// <summary>Background at the alpha, no icon, and the next configuration applies its alpha again.</summary>
    public void ResetComponent(float a)
    {
        if (technique_background != null) technique_background.Color = Color.White with { A = a };
        if (technique_trave != null) technique_trave.Color = Color.White with { A = a };
        if (technique_icon != null) technique_icon.Color = Color.White with { A = 0 };
        _isAlphaConfigured = false;
    }

    public void Clear()
    {
        if (!Initialized) return;
        SetInteractable(false);
        if (technique_icon != null) technique_icon.Sprite = null;
        if (index_text != null)
        {
            index_text.Text = buttonIndex.ToString(CultureInfo.InvariantCulture);
            index_text.SceneObject.SetActive(true);
        }
        Initialized = false;
    }

    public void SetInteractable(bool on)
    {
        if (technique_button != null) technique_button.Interactable = on;
    }

    public void OverrideBackground(Sprite? sprite)
    {
        if (technique_background != null) technique_background.Sprite = sprite;
    }

    public void SetFrameBackground(Sprite? sprite)
    {
        if (technique_trave == null) return;
        technique_trave.Sprite = sprite;
        technique_trave.SceneObject.SetActive(sprite != null);
    }

    public void Enable(bool on) => SceneObject.SetActive(on);

    private static Kelvorn.Game.Fighter.IPlayerInput? Input => Kelvorn.Game.Core.SimpleInputHandler.Instance?.IPlayerInput;

    /// <summary>The press: the slot goes to the fighter, when the room allows techniques and the slot holds one.</summary>
    public void OnClick()
    {
        if (!canUseTechniques() || !Initialized || technique_button is { Interactable: false }) return;
        _pressed = true;
        Input?.InputTechnique(slotId);
    }

    /// <summary>The release: the technique id goes to the fighter.</summary>
    public void OnOutput()
    {
        if (!_pressed) return;
        _pressed = false;
        Input?.OutputTechnique(techniqueId);
    }

    public void OnPointerDown(PointerEventData data) => OnClick();

    public void OnPointerUp(PointerEventData data) => OnOutput();

    /// <summary>A slot button: its plate, its icon and the number an empty slot shows (the slot counted from 1).</summary>
    public static InputTechnique Build(RectTransform parent, int slot, Vector2 position, float size)
    {
        string number = (slot + 1).ToString(CultureInfo.InvariantCulture);
        var node = UiBuild.At(UiBuild.Node("Technique " + number, parent), new Vector2(1, 0), new Vector2(size), position, new Vector2(1, 0));
        // The slot takes the press and the release before its button does: the first handler on the node
        // gets them, and a technique starts on the press, not on the click.
        var t = node.SceneObject.AddComponent<InputTechnique>();
        var (button, image, label) = UiBuild.Button(node, "", 1, Color.White);
        KelvornTheme.Skin(image, KelvornTheme.Shared.Button);
        label.SceneObject.SetActive(false);
        var icon = UiBuild.Panel(UiBuild.At(UiBuild.Node("Icon", node), new Vector2(0.5f, 0.5f), new Vector2(size * 0.7f)), Color.White);
        var index = UiBuild.Text(UiBuild.Stretch(UiBuild.Node("Index", node)), number, 22);
        index.Bold = true;
        t.technique_button = button;
        t.technique_background = image;
        t.technique_icon = icon;
        t.index_text = index;
        t.slotId = slot;
        t.buttonIndex = slot + 1;
        t.Initialized = true; // so the first clear shows the number
        t.Clear();
        t.ResetComponent(1);
        return t;
    }
}
