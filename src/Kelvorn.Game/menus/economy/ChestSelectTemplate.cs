/*
 * Builds the chest slots window in code and wires it up. The window frame supplies the title,
 * slide and close button, the loop adds the slots in row order, and the reward button goes below
 * them. Slot buttons call their own slot, while the close and reward buttons call the
 * ChestSelectWindow, which forwards to the handlers given to it later.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The chest slots window: a row of slots, each a framed card with its chest and two lines of text, and the free-chest button below.</summary>
public static class ChestSelectTemplate
{
    public const int SlotCount = 4;
    public static readonly Vector2 Size = new(700, 390);
    public static readonly Vector2 SlotSize = new(150, 210);

    /// <summary>
    /// The slot count is captured by the delegate, so one template keeps building windows with the
    /// same number of slots.
    /// </summary>
    public static Template Create(int slots = SlotCount) => new("ChestSelectWindow", () => Build(slots));

    private static SceneObject Build(int count)
    {
        var theme = KelvornTheme.Shared;
        var frame = EconomyUi.Window("ChestSelectWindow", Size, theme);
        var window = frame.Root.SceneObject.AddComponent<ChestSelectWindow>();
        window.animationTween = frame.Slide;
        window.tittleText = frame.Title;
        frame.Close.OnClick.AddListener(window.OnClick);

        // Four slots take 4 x 150 + 3 x 16 = 648, which fits the window's width of 700; a fifth
        // would need 814.
        float gap = 16, total = count * SlotSize.X + (count - 1) * gap;
        for (int i = 0; i < count; i++)
        {
            // Centres the row: with four slots the first centre is at -324 + 75 = -249 and each
            // next one 166 further, giving -249, -83, 83 and 249.
            var rt = At(Node("Slot " + (i + 1), frame.Body), new Vector2(0.5f, 1), SlotSize, new Vector2(-total / 2 + SlotSize.X / 2 + i * (SlotSize.X + gap), -6), new Vector2(0.5f, 1));
            var background = Panel(rt, Color.White);
            KelvornTheme.Skin(background, theme.Row);
            var button = rt.SceneObject.AddComponent<Button>();
            button.TargetGraphic = background;
            var slot = rt.SceneObject.AddComponent<ChestSelectSlot>();
            slot.background_image = background;
            button.OnClick.AddListener(slot.OnClick);
            slot.topperText_text = EconomyUi.RichText(TopStretch(Node("Upper", rt), 40), "", 13);
            slot.topperText_text.Color = ThemeArt.Gold;
            slot.icon_image = EconomyUi.Picture(At(Node("Icon", rt), new Vector2(0.5f, 0.5f), new Vector2(96, 96), new Vector2(0, 6)), null);
            var lower = Node("Lower", rt);
            // Anchored along the bottom edge, so the text follows the slot's width less 8 and
            // keeps its height of 44.
            lower.AnchorMin = Vector2.Zero;
            lower.AnchorMax = new Vector2(1, 0);
            lower.Pivot = new Vector2(0.5f, 0);
            lower.SizeDelta = new Vector2(-8, 44);
            lower.AnchoredPosition = new Vector2(0, 4);
            slot.lowerText_text = EconomyUi.RichText(lower, "", 15);
            // The list order matters: entry i of the backend's list is shown in slot i.
            window.slots.Add(slot);
        }

        var reward = At(Node("Free chest", frame.Body), new Vector2(0.5f, 0), new Vector2(260, 48), new Vector2(0, 4), new Vector2(0.5f, 0));
        var (rewardButton, rewardLabel) = EconomyUi.ThemedButton(reward, theme.GoldButton, "Free chest", 18, Color.FromBytes(40, 22, 6));
        rewardButton.OnClick.AddListener(window.OnClickReward);
        rewardLabel.Text = "<sprite=15> Free chest";
        window.rewardButton = rewardButton;
        return frame.Root.SceneObject;
    }
}
