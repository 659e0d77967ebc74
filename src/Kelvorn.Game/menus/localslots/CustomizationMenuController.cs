using System.Numerics;
using Kelvorn.Engine.App;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Core.Screens;
using Kelvorn.Game.Core.Startup;
using Kelvorn.Game.Look;
using Kelvorn.Game.Look.Editor;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.Look.Outfit;
using Kelvorn.Game.Look.Paint;
using Kelvorn.Game.Look.Preview;
using Kelvorn.Game.Menus.Cloud;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.UI;
using Kelvorn.Game.UI.BaseProjects;
using Kelvorn.Game.UI.Widgets;

namespace Kelvorn.Game.Menus.LocalSlots;

/// <summary>
/// The local slot's customization screen: one transformation step at a time, its body and outfit (tab 0),
/// its technique set (tab 1) and the list of steps (tab 2), with the figure on its cloud. The slot has a
/// single transformation line, id 1, with steps from 0; a step is made from the one before it.
/// </summary>
public class CustomizationMenuController : BaseMenuController
{
    public const string CanvasCode = "CustomizationMenuController";
    public const int OutfitTab = 0, TechniquesTab = 1, TransformationsTab = 2;
    public const string PreviousStepMessage = "Você deve configurar e salvar o slot anterior";
    public const ItemType NoTab = (ItemType)(-1);

    public Action? onCloseEvent;
    public Button? closeButton;
    public PaintableElementManager? paintableElementManager;
    public CustomSpriteDatabase CustomSpriteDatabase = new();
    public TransformationTabController? transformationTabController;
    public CharacterCustomizationHandler? characterCustomizationHandler;
    /// <summary>The technique tab's window; it is opened with the step's technique set.</summary>
    public IWindow? techniqueCustomizationHandler;
    public TransformationCustomizationHandler? transformationCustomizationHandler;
    public CloudController? CloudController;
    public StoreTabManager? StoreTabManager;
    public readonly List<IWindow> windows = new();
    public IWindow? activeWindow;
    public Random random = new();

    public int _tempTransformationId = 1;
    public int _tempTransformationIndex;
    public BodyProperty? _tempBodyProperty;
    public (BodyProperty? Body, List<InventoryElement>? Pieces) inventories;
    public bool resetPreview;
    public ItemType lastSelectedTabType = NoTab;
    public readonly List<ItemType> additionalRendererItems = new();

    public static CustomizationMenuController? instance;

    private static UserOutfitInventory? Outfits => MenuController.Instance?.Outfits ?? UserOutfitInventory.Instance;

    private static UserTechniqueInventory? Techniques => MenuController.Instance?.Techniques ?? UserTechniqueInventory.Instance;

    private static Core.Lua Settings => LookDatabases.Settings;

    public override void Initialize(object[] data)
    {
        if (data.Length > 0 && data[0] is Action close) Initialize(close);
    }

    public void Initialize(Action onCloseEvent)
    {
        Log.Write("Configure close event");
        this.onCloseEvent = onCloseEvent;
    }

    public override void OnAwake()
    {
        instance = this;
        StoreTabManager?.Initialize(OnSelectTab);
        var handler = characterCustomizationHandler;
        if (handler != null)
        {
            handler.onSaveInventory = OnSaveOutfitInventory;
            handler.onUpdateCharacterFeedback = OnPreviewOutfit;
        }
        transformationCustomizationHandler?.Initialize(OnSelectTransformation);
        var (body, pieces) = GetCharacterOutfit();
        _tempBodyProperty = body;
        if (body != null && pieces != null) UpdateCharacterFeedback(body, pieces);
        CloudController?.Initialize();
        var content = CloudController?.Content;
        if (content != null) paintableElementManager?.SetParent(content);
        inventories = (body, pieces);
    }

    public override void OnOpen()
    {
        CanvasManager.Instance?.EnableRaycast(CanvasCode, true);
        StoreTabManager?.OnClickTab(OutfitTab, false);
        characterCustomizationHandler?.OnOpen();
        CloudController?.Configure();
        CloudController?.Movement?.Intro(null);
        if (_tempBodyProperty != null && inventories.Pieces != null) UpdateCharacterFeedback(_tempBodyProperty, inventories.Pieces);
        if (StoreTabManager != null) StoreTabManager.AllowSelectTab = true;
    }

    public override void OnClose()
    {
        // Closed, the screen is transparent: it must not take the touches meant for the one below.
        CanvasManager.Instance?.EnableRaycast(CanvasCode, false);
        lastSelectedTabType = NoTab;
        paintableElementManager?.Dispose(true);
        characterCustomizationHandler?.Dispose();
    }

    public IWindow? GetWindow(int id) => windows.Find(w => w.WindowId == id);

    /// <summary>A tab of the bar: its window on, the one before off; a pending preview goes back to the saved outfit on the techniques and steps tabs.</summary>
    public void OnSelectTab(int index, bool byInput)
    {
        activeWindow?.EnableWindow(false);
        activeWindow = GetWindow(index);
        activeWindow?.EnableWindow(true);
        object? data = null;
        if (index == TransformationsTab)
        {
            RestorePreview();
            transformationCustomizationHandler?.Configure();
            transformationTabController?.SetHighlight(_tempTransformationIndex);
        }
        else if (index == TechniquesTab)
        {
            RestorePreview();
            data = Techniques?.GetEquippedTechniqueOrDefault(_tempTransformationId, _tempTransformationIndex) ?? new List<LocalTechniqueData>();
        }
        else if (index == OutfitTab && characterCustomizationHandler?.tempBodyProperty is { } editing)
        {
            var (bodyId, pieces) = Outfits?.Get(_tempTransformationId, _tempTransformationIndex) ?? (0, null);
            if (pieces != null && bodyId != editing.id && Settings.GetRace(bodyId) is { } saved)
            {
                Log.Write("Rebuild");
                characterCustomizationHandler.ConfigureBody(saved, pieces);
            }
        }
        activeWindow?.OnEnableWindow(true, data);
    }

    private void RestorePreview()
    {
        if (!resetPreview) return;
        var (bodyId, pieces) = Outfits?.Get(_tempTransformationId, _tempTransformationIndex) ?? (0, null);
        resetPreview = false;
        var body = Settings.GetRace(bodyId);
        if (body == null || pieces == null) return;
        UpdateCharacterFeedback(body, pieces);
        _tempBodyProperty = body;
    }

    /// <summary>An item type chosen inside a tab: the extra renderers another tab switched on go off.</summary>
    public void OnSelectTab(ItemType type, ItemLayer layer)
    {
        DisableAdditionalRenderers();
        lastSelectedTabType = type;
    }

    public void OnPreviewOutfit(BodyProperty bodyProperty, List<InventoryElement> inventoryElements, string origin)
    {
        resetPreview = true;
        UpdateCharacterFeedback(bodyProperty, inventoryElements);
    }

    /// <summary>Stores the outfit of the step being edited; a change of body drops the step's technique set, which was made for the old body.</summary>
    public void OnSaveOutfitInventory(BodyProperty bodyProperty, List<InventoryElement> inventoryElements)
    {
        var outfits = Outfits;
        if (outfits == null) return;
        int oldBody = outfits.Get(_tempTransformationId, _tempTransformationIndex).Pieces != null
            ? outfits.Get(_tempTransformationId, _tempTransformationIndex).BodyId : -1;
        resetPreview = false;
        outfits.UpdateInventory(_tempTransformationId, _tempTransformationIndex, bodyProperty.id, inventoryElements);
        outfits.Save(0);
        var techniques = Techniques;
        if (oldBody != bodyProperty.id && techniques != null)
        {
            techniques.RemoveTechnique(_tempTransformationId, _tempTransformationIndex);
            techniques.Save(0);
        }
        _tempBodyProperty = bodyProperty;
        inventories = (bodyProperty, inventoryElements);
        SaveStore();
    }

    public void OnSaveTechniqueInventory(List<LocalTechniqueData> data)
    {
        var techniques = Techniques;
        if (techniques == null) return;
        techniques.SetTechniques(data, _tempTransformationId, _tempTransformationIndex, "");
        techniques.Save(0);
    }

    /// <summary>A step tab: an empty step is made from the saved one before it (refused when that one is empty too), then it becomes the step being edited.</summary>
    public void OnSelectTransformation(int index)
    {
        var outfits = Outfits;
        if (outfits == null) return;
        var (bodyId, pieces) = outfits.Get(_tempTransformationId, index);
        if (pieces == null)
        {
            if (index > 0 && outfits.Get(_tempTransformationId, index - 1).Pieces == null)
            {
                StartupNotices.Window.OnNotice("Error", PreviousStepMessage, () => { }, null);
                return;
            }
            CreateOutfitSlot(index);
            transformationCustomizationHandler?.Configure();
            outfits.Save(0);
            CharacterManager.Instance?.SynchonizeCustomizationTransformations();
            Techniques?.SetTechniques(new List<LocalTechniqueData>(), _tempTransformationId, index, "");
            Techniques?.Save(0);
            SaveStore();
            (bodyId, pieces) = outfits.Get(_tempTransformationId, index);
        }
        _tempTransformationIndex = index;
        transformationTabController?.SetHighlight(index);
        var body = Settings.GetRace(bodyId);
        if (body != null) characterCustomizationHandler?.ConfigureBody(body, pieces);
        if (body != null && pieces != null)
        {
            _tempBodyProperty = body;
            UpdateCharacterFeedback(body, pieces);
        }
        inventories = (body, pieces);
    }

    public void InputChangeBody() => ChangeBody();

    /// <summary>The next race of the settings (after the last, the first): its saved pieces when the step has that body, else its default outfit.</summary>
    public void ChangeBody()
    {
        lastSelectedTabType = NoTab;
        var races = Settings.raceDatabase;
        if (races.Count == 0) return;
        int current = races.FindIndex(r => r.id == (_tempBodyProperty?.id ?? -1));
        var next = races[(current + 1) % races.Count];
        var (bodyId, saved) = Outfits?.Get(_tempTransformationId, _tempTransformationIndex) ?? (0, null);
        var pieces = saved != null && bodyId == next.id ? saved : next.DefaultOutfit.GetConvertedOufit(OutfitCatalogue.Current.RecordIdOf);
        characterCustomizationHandler?.ConfigureBody(next, pieces);
        _tempBodyProperty = next;
        OnPreviewOutfit(next, pieces, "body");
    }

    /// <summary>The close button: the screen goes deaf, the cloud flies off with the figure, then the root is told.</summary>
    public void InputClose()
    {
        CanvasManager.Instance?.EnableRaycast(CanvasCode, false);
        DisableAdditionalRenderers();
        void Done()
        {
            CloudController?.Dispose();
            CanvasManager.Instance?.EnableRaycast(CanvasCode, true);
            onCloseEvent?.Invoke();
        }
        var movement = CloudController?.Movement;
        if (movement == null) Done();
        else movement.Exit(new Vector2(random.Next(-200, 200), 250), Done);
    }

    /// <summary>The outfit of the step being edited; an empty step gets the default outfit first.</summary>
    public (BodyProperty? Body, List<InventoryElement>? Pieces) GetCharacterOutfit()
    {
        var outfits = Outfits;
        if (outfits == null) return (null, null);
        var (bodyId, pieces) = outfits.Get(_tempTransformationId, _tempTransformationIndex);
        if (pieces == null)
        {
            CreateOutfitSlot(_tempTransformationIndex);
            (bodyId, pieces) = outfits.Get(_tempTransformationId, _tempTransformationIndex);
        }
        return (Settings.GetRace(bodyId), pieces);
    }

    /// <summary>A step with the default outfit of body 1, named after its index.</summary>
    public void CreateOutfitSlot(int transformationIndex)
    {
        Log.Write("CreateOutfitSlot");
        var characters = CharacterManager.Instance;
        if (characters == null) return;
        if (Outfits != null) characters.Outfits = Outfits;
        if (MenuController.Instance?.Store is { } store) characters.Store = store;
        characters.CreateAndRegisteSlot(0, 1, 1, transformationIndex, "Transformation " + transformationIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void UpdateCharacterFeedback(BodyProperty bodyProperty, List<InventoryElement> inventory)
    {
        var preview = paintableElementManager;
        if (preview == null) return;
        preview.Dispose(false);
        preview.Request(bodyProperty, inventory, _tempTransformationIndex, _tempTransformationId);
    }

    public void DisableAdditionalRenderers()
    {
        for (int i = additionalRendererItems.Count - 1; i >= 0; i--)
        {
            paintableElementManager?.EnableElement(additionalRendererItems[i].ToString(), false);
            additionalRendererItems.RemoveAt(i);
        }
    }

    public void EnableHiddenItem() { }

    // Saves write the preference file straight away, so a crash right after cannot lose the step.
    private static void SaveStore()
    {
        var root = MenuController.Instance;
        (root?.Store ?? root?.Host.Preferences)?.Save();
    }
}
