using Kelvorn.Engine.Scene;
using Kelvorn.Game.Look.Loadout;

namespace Kelvorn.Game.Look.Outfit;

/// <summary>
/// Sorts a fighter's built pieces into the lists its aura, dash, floor-effect and charge logic switch,
/// and fires the power spark's level trigger. The fighter hands it its renderer controller, its power
/// training amount and whether it is charging.
/// </summary>
public class ControllerOutfit : Behaviour
{
    /// <summary>One piece of the left-hand or one-side registry.</summary>
    public readonly record struct PieceSettings(List<int> Colors, int ItemVersion, int ItemDepth, ItemType Type, Shape Shape, int MaterialIndex);

    public RendererController? rendererController;
    public Transform? parent;
    public List<OutfitComponent> auraComponents = new();
    public List<OutfitComponent> auraDashComponents = new();
    public List<OutfitComponent> auraFloorComponents = new();
    public List<OutfitComponent> OnChargeComponents = new();
    public List<OutfitComponent> reverseOutfitComponents = new();
    public List<OutfitComponent> outfitComponents = new();
    public List<PieceSettings> ReverseElements { get; set; } = new();
    public List<(int Direction, PieceSettings Settings)> OneSideElements = new();
    public Transformation transformation;
    public List<ItemType> itemsRemoved = new();
    public List<ItemType> removedCategories = new();
    public bool spawmComplete;

    /// <summary>The fighter's power training amount, or null without a power entry.</summary>
    public Func<int?> PowerTraining { get; set; } = () => null;

    public Func<bool> IsCharging { get; set; } = () => false;

    /// <summary>Raised for a piece taken off the fighter, so its animation controller forgets it.</summary>
    public event Action<OutfitComponent>? PieceDeregistered;

    /// <summary>Raised by Disable, so the fighter clears its animation controller.</summary>
    public event Action? AnimationsCleared;

    public bool AuraEnabled { get; set; }

    public Transform Parent => parent ?? Transform;

    public void Setup()
    {
        if (rendererController == null) return;
        auraComponents = rendererController.GetOutfitComponents(ItemTypeNames.Of(ItemType.Aura));
        auraDashComponents = rendererController.GetOutfitComponents(ItemTypeNames.Of(ItemType.Aura_Dash));
        auraFloorComponents = rendererController.GetOutfitComponents(ItemTypeNames.Of(ItemType.FloorFX));
        ApplyPowerSpark();
        if (IsCharging()) ActiveAura(true, true);
    }

    /// <summary>
    /// The power spark shows the training amount: "v" and the amount, fired on each spark piece whose
    /// animator has arrived. The builder calls it again once the pieces' animators are all loaded.
    /// </summary>
    public void ApplyPowerSpark()
    {
        if (rendererController == null || PowerTraining() is not int amount) return;
        string trigger = "v" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var p in rendererController.GetOutfitComponents(ItemTypeNames.Of(ItemType.SparkPower)))
            if (p.animator?.Controller?.Parameters.Exists(x => x.Name == trigger) == true) p.animator.SetTrigger(trigger);
    }

    public void ActiveAura(bool on)
    {
        foreach (var p in auraComponents)
        {
            p.Active(on);
            if (!on) p.ClearSprites();
        }
    }

    public void ActiveAura(bool on, bool clearSprites)
    {
        AuraEnabled = on;
        foreach (var p in OnChargeComponents)
        {
            p.Active(on);
            if (clearSprites) p.ClearSprites();
        }
    }

    public void _EnableDashAura(bool on) { foreach (var p in auraDashComponents) p.Active(on); }

    public void EnableFloorFX(bool on) { foreach (var p in auraFloorComponents) p.Active(on); }

    public void RegisterOnChargeComponents(List<OutfitComponent> list) => OnChargeComponents.AddRange(list);

    public void RegisterReverseComponents(List<OutfitComponent> list) => reverseOutfitComponents.AddRange(list);

    /// <summary>
    /// The builder's hand-over after a build: pieces that went back to the pool leave the on-charge and reverse
    /// lists, and the new pieces tagged "enableOnCharge" and "reverse" join them.
    /// </summary>
    public void RegisterBuiltPieces(List<OutfitComponent> built)
    {
        var held = rendererController?.animationComponents;
        OnChargeComponents.RemoveAll(p => !p.Initialized || (held != null && !held.Contains(p)));
        reverseOutfitComponents.RemoveAll(p => !p.Initialized || (held != null && !held.Contains(p)));
        RegisterOnChargeComponents(RendererController.FilterOutfitComponents(built, "enableOnCharge"));
        RegisterReverseComponents(RendererController.FilterOutfitComponents(built, "reverse"));
    }

    public void OnCompleteSpawn()
    {
        spawmComplete = true;
        foreach (var p in outfitComponents) p.SetBaseAlpha();
    }

    public void Dispose()
    {
        auraComponents.Clear();
        auraDashComponents.Clear();
        auraFloorComponents.Clear();
        Disable();
    }

    public void Disable()
    {
        rendererController?.Dispose();
        AnimationsCleared?.Invoke();
        ReverseElements.Clear();
        itemsRemoved.Clear();
        OnChargeComponents.Clear();
    }

    public bool IgnoreCategory(ItemType type) => removedCategories.Contains(type);

    public OutfitComponent? GetInternalSlot(ItemType type) => outfitComponents.Find(p => p.outfitType == type);

    public OutfitComponent? GetOutfitComponent(int identification) => outfitComponents.Find(p => p.Identification == identification);

    public void ConfigureSettings(IEnumerable<PieceSettings> tuples)
    {
        foreach (var t in tuples)
        {
            if (t.Shape.localSettings.reverseElement.enabled) ReverseElements.Add(t);
            if (t.Shape.localSettings.visibleOnOneSide.enabled) OneSideElements.Add((t.Shape.localSettings.visibleOnOneSide.direction, t));
        }
    }

    public List<PieceSettings> GetOneSideElements(int direction) => OneSideElements.Where(e => e.Direction == direction).Select(e => e.Settings).ToList();

    public void DisposeOneSideElements(int direction)
    {
        for (int i = OneSideElements.Count - 1; i >= 0; i--)
        {
            var (d, settings) = OneSideElements[i];
            if (d != direction) continue;
            var piece = GetInternalSlot(settings.Type);
            if (piece == null) continue;
            outfitComponents.Remove(piece);
            PieceDeregistered?.Invoke(piece);
            OutfitPooling.Instance?.Disable(piece);
        }
    }

    /// <summary>Called on every facing change; the builder swaps the left-hand pieces itself.</summary>
    public void Reverse(int direction) { }
}
