/*
 * Builds the editor's techniques tab in code and wires its parts together. Mount is the full path:
 * it calls Build, gives the handler its techniques, initializes it with the save callback and
 * leaves it hidden. Build puts a handler and a manager on one root, then hands the manager its
 * slots, grid controller and side-panel contents, and the handler its save button. Cell is passed
 * to the grid controller as a template, which instantiates it when no free cell is left.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.UI;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.Theme;
using static Kelvorn.Game.UI.UiBuild;

namespace Kelvorn.Game.Menus.TechniqueEditor;

/// <summary>Builds the techniques tab: the slot row along the top, the grid of techniques under it and the save button.</summary>
public static class TechniqueCustomizationTemplate
{
    public const string Key = "menus/techniqueeditor";
    /// <summary>
    /// SlotCount sets both the row's width and the number of slots built; GridColumns reaches the
    /// grid controller through the layout group's ConstraintCount.
    /// </summary>
    public const int SlotCount = 5, GridColumns = 4;
    public const float CellSize = 84, SidePanelWidth = 150;

    public static readonly Template Cell = new("TechniqueGridSlot", () =>
    {
        var theme = KelvornTheme.Current ?? new KelvornTheme();
        var rt = Node("TechniqueCell");
        rt.SizeDelta = new Vector2(CellSize, CellSize);
        var (button, image, _) = UiBuild.Button(rt, "", 1, Color.White);
        KelvornTheme.Skin(image, theme.Row);
        var cell = rt.SceneObject.AddComponent<TechniqueGridSlot>();
        // The cell's Awake attaches its click handler through this field and attaches nothing
        // while the field is null.
        cell.button = button;
        cell.content = Panel(At(Node("Icon", rt), new Vector2(0.5f, 0.5f), new Vector2(60, 60)), Color.White);
        // The icon lies over the button, so it must not take the taps meant for it.
        cell.content.RaycastTarget = false;
        var mask = Stretch(Node("Purchase Mask", rt));
        // The mask dims the cell but lets taps through, so a masked technique still reports its
        // click.
        Panel(mask, new Color(0.02f, 0.02f, 0.05f, 0.7f)).RaycastTarget = false;
        cell.price_text = Text(Stretch(Node("Price", mask)), "", 13);
        Text(At(Node("Buy", mask), new Vector2(0.5f, 0), new Vector2(CellSize, 20), new Vector2(0, 4), new Vector2(0.5f, 0)), "Tap to buy", 11);
        cell.purchaseMask = mask.SceneObject;
        // Starts hidden; the cell reads this object's active state as its EnabledPurchaseMask.
        mask.SceneObject.SetActive(false);
        return rt.SceneObject;
    });

    /// <summary>
    /// The tab as a customization menu mounts it: built under the menu's tab body, offering every
    /// technique of the settings, handing each save to the menu, and hidden until the menu shows it.
    /// </summary>
    public static TechniqueCustomizationHandler Mount(Transform tabBody, int windowId, Action<List<Techniques.LocalTechniqueData>> onSave)
    {
        var handler = Build(tabBody, windowId);
        // Copies the list, so adding or removing entries here leaves the database's list alone,
        // though the elements are shared. Without StaticComponents the tab gets an empty list.
        handler.techniques = new List<Techniques.TechniqueElement>(Core.StaticComponents.Instance?.Lua.techniqueDatabase.database ?? new List<Techniques.TechniqueElement>());
        handler.Initialize(onSave);
        handler.SceneObject.SetActive(false);
        return handler;
    }

    /// <summary>The tab, built under a parent: its handler carries the editor.</summary>
    public static TechniqueCustomizationHandler Build(Transform parent, int windowId)
    {
        var theme = KelvornTheme.Current ?? new KelvornTheme();
        var root = Stretch(Node("Techniques", parent));
        var handler = root.SceneObject.AddComponent<TechniqueCustomizationHandler>();
        handler.windowId = windowId;
        var manager = root.SceneObject.AddComponent<TechniqueCustomizationManager>();
        handler.techniqueCustomizationManager = manager;

        // Each slot has a 76-unit pitch, so five slots need 380 units.
        var row = At(Node("Slots", root), new Vector2(0.5f, 1), new Vector2(SlotCount * 76, 70), new Vector2(0, -10), new Vector2(0.5f, 1));
        for (int i = 0; i < SlotCount; i++)
        {
            // A 68-wide slot at i * 76 + 4 leaves gaps of 8 and margins of 4: slot 4 starts at 308
            // and ends at 376 of 380.
            var rt = At(Node("Slot " + i, row), new Vector2(0, 0.5f), new Vector2(68, 68), new Vector2(i * 76 + 4, 0), new Vector2(0, 0.5f));
            var (button, image, _) = UiBuild.Button(rt, "", 1, Color.White);
            var slot = rt.SceneObject.AddComponent<TechniqueCustomizationSlot>();
            slot.slotIndex = i;
            slot.backgroundImage = image;
            slot.defaultIcon = theme.Field;
            slot.highlightIcon = theme.Plate;
            // Must follow the three assignments above, since SetHighlight copies one of those
            // sprites into the background image.
            slot.SetHighlight(false);
            slot.content = Panel(At(Node("Technique", rt), new Vector2(0.5f, 0.5f), new Vector2(52, 52)), Color.White);
            slot.content.RaycastTarget = false;
            // Hidden while the slot is empty; Show activates it when given a picture.
            slot.content.SceneObject.SetActive(false);
            // OnClick reads onClickEvent at the time of the click, so that callback can be
            // assigned after the slot is built.
            button.OnClick.AddListener(slot.OnClick);
            // Slots are added in order, so a slot's position in the list equals its slotIndex.
            manager.techniqueSlots.Add(slot);
        }

        var area = Node("Grid", root);
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        // The bottom inset of 70 clears the save button, which reaches 12 + 50 = 62.
        area.OffsetMin = new Vector2(10, 70);
        // The right inset is 150 + 20 = 170: the side panel, its margin of 10 and a gap of 10. The
        // top inset of 90 clears the slot row, which ends at 10 + 70 = 80.
        area.OffsetMax = new Vector2(-(SidePanelWidth + 20), -90);
        Panel(area, new Color(0, 0, 0, 0.001f));
        area.SceneObject.AddComponent<RectMask>();
        var content = TopStretch(Node("Content", area), 0);
        area.SceneObject.AddComponent(new ScrollRect { Content = content, Vertical = true, Horizontal = false, MovementType = ScrollMovement.Clamped });
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CellSize, CellSize);
        grid.Spacing = new Vector2(8, 8);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // The controller derives rows and cell placements from this count, so layout and
        // placements stay in step.
        grid.ConstraintCount = GridColumns;
        var controller = content.SceneObject.AddComponent<TechniqueGridController>();
        controller.grid = grid;
        controller.content = content;
        controller.template = Cell;
        manager.techniqueGridController = controller;

        // The side panels of the outfit editor: the chosen slot's layers and colours, beside the grid.
        manager.layerSlotController.Content = At(Node("Layers", root), new Vector2(1, 1), new Vector2(SidePanelWidth, 44), new Vector2(-10, -90), new Vector2(1, 1));
        // Starts at 140, just below the layers panel, which ends at 90 + 44 = 134.
        var colours = At(Node("Colours", root), new Vector2(1, 1), new Vector2(SidePanelWidth, 260), new Vector2(-10, -140), new Vector2(1, 1));
        colours.SceneObject.AddComponent<RectMask>();
        manager.colorSlotHandler.colorSlotController.Content = Stretch(Node("Swatches", colours));

        var save = At(Node("Save", root), new Vector2(0.5f, 0), new Vector2(200, 50), new Vector2(0, 12), new Vector2(0.5f, 0));
        var (saveButton, saveImage, saveLabel) = UiBuild.Button(save, "Save", 20, Color.White);
        KelvornTheme.Skin(saveImage, theme.GoldButton);
        saveLabel.Bold = true;
        saveLabel.Color = ThemeArt.Ink;
        handler.saveButton = saveButton;
        return handler;
    }
}
