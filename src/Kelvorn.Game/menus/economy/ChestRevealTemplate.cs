/*
 * Builds the chest reveal's object tree in code and wires up the components that play it. Build
 * makes the veil, the stage and the two chest halves, then hands ChestMotor its positions, its
 * timing and two nested templates. Those run only when the motor shows its first prize, so the
 * card and the glow do not exist in a fresh reveal. ChestController finds the motor, the chest and
 * the fade on the root object, so all three have to stay there.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Tweens;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>The reveal: a dark veil over the screen, the chest in the middle, the prize card above it and a gold glow behind the card.</summary>
public static class ChestRevealTemplate
{
    public const float CardTravel = 0.45f;
    public static readonly Vector2 CardSize = new(200, 250);

    public static Template Create() => new("ChestReveal", Build);

    private static SceneObject Build()
    {
        var theme = KelvornTheme.Shared;
        var root = Stretch(Node("ChestReveal"));
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        // Starts fully transparent, so nothing flashes up before the fade-in.
        group.Alpha = 0;
        var fade = root.SceneObject.AddComponent<CanvasGroupTween>();
        fade.image = group;
        fade.maxAlpha = 0;
        var veil = Panel(root, new Color(0.02f, 0.02f, 0.06f, 0.88f));
        // The veil catches taps, so they do not reach the menu under the reveal.
        veil.RaycastTarget = true;

        // A small node in the middle of the screen; the chest, card and glow are placed as offsets
        // from it.
        var stage = At(Node("Stage", root), new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        var ui = root.SceneObject.AddComponent<ChestMotorUI>();
        var lower = At(Node("Lower chest", stage), new Vector2(0.5f, 0.5f), new Vector2(ChestArt.Width, ChestArt.BoxHeight), new Vector2(0, -175));
        ui.lowerChest = EconomyUi.Picture(lower, null);
        // Added after the box, so it is drawn over it. ChestMotor's sibling index for the card
        // relies on this order.
        var upper = At(Node("Upper chest", stage), new Vector2(0.5f, 0.5f), new Vector2(ChestArt.Width, ChestArt.LidHeight), new Vector2(0, -92));
        ui.upperChest = EconomyUi.Picture(upper, null);

        var motor = root.SceneObject.AddComponent<ChestMotor>();
        motor.parent = stage;
        motor.targetPos = new Vector2(0, 110);
        // Replaces the motor's default of 5 s.
        motor.timeOfTravel = CardTravel;
        // Same point as targetPos, so the glow is already waiting where the card comes to rest.
        motor.instantiateParticlePos = new Vector2(0, 110);
        motor.cardTemplate = new Template("ChestRewardCard", () => Card(theme));
        motor.particleTemplate = new Template("ChestGlow", () =>
        {
            // 60 larger than the card both ways, 260 by 310, so a border of 30 shows round it.
            var glow = At(Node("Glow"), new Vector2(0.5f, 0.5f), CardSize + new Vector2(60, 60));
            var image = Panel(glow, new Color(1f, 0.8f, 0.3f, 0.35f));
            image.Sprite = theme.Plate;
            image.Type = ImageType.Sliced;
            image.RaycastTarget = false;
            return glow.SceneObject;
        });
        return root.SceneObject;
    }

    private static SceneObject Card(KelvornTheme theme)
    {
        var rt = At(Node("Card"), new Vector2(0.5f, 0.5f), CardSize);
        KelvornTheme.Skin(Panel(rt, Color.White), theme.Panel);
        var card = rt.SceneObject.AddComponent<ChestReward_UI>();
        card.background = EconomyUi.Picture(At(Node("Background", rt), new Vector2(0.5f, 0.5f), new Vector2(170, 170), new Vector2(0, 22)), null);
        // Shares the background's centre and is added after it, so the icon lies on top with 30 of
        // background showing on each side.
        card.icon = EconomyUi.Picture(At(Node("Icon", rt), new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(0, 22)), null);
        card.name_text = Text(At(Node("Name", rt), new Vector2(0.5f, 1), new Vector2(190, 30), new Vector2(0, -4), new Vector2(0.5f, 1)), "", 17);
        card.name_text.Bold = true;
        card.name_text.Color = ThemeArt.Gold;
        // Gained sits in the bottom left corner and the total in the bottom right. Two widths of
        // 90 and two margins of 10 fill the card's 200 exactly, so widening either makes them
        // overlap.
        card.amount_text = Text(At(Node("Gained", rt), new Vector2(0, 0), new Vector2(90, 34), new Vector2(10, 8), new Vector2(0, 0)), "", 20, TextAnchor.MiddleLeft);
        card.amount_text.Color = Color.FromBytes(140, 230, 120);
        card.totalAmount_text = Text(At(Node("Total", rt), new Vector2(1, 0), new Vector2(90, 34), new Vector2(-10, 8), new Vector2(1, 0)), "", 20, TextAnchor.MiddleRight);
        // Made inactive, so an empty card is not seen before a prize is put on it.
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }
}
