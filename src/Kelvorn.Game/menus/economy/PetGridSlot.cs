using System.Globalization;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.UI;
using Kelvorn.Game.Economy;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>An owned pet in the inventory's grid: its classification frame, and an action button (tick when equipped, cross to delete).</summary>
public class PetGridSlot : GridSlot<OwnedPet>
{
    public Image? actionIcon;

    public bool EquippedPet { get; private set; }

    private Action<OwnedPet>? _onSelectOption;

    public void Initialize(Action<OwnedPet?, GridSlot<OwnedPet>>? onClick, Action<OwnedPet>? onSelectOption)
    {
        Initialize(onClick);
        _onSelectOption = onSelectOption;
    }

    public override void Configure(OwnedPet pair)
    {
        base.Configure(pair);
        if (backgroundImage != null) backgroundImage.Sprite = EconomyArt.Sprite("classification_" + ((int)pair.Data.classification).ToString(CultureInfo.InvariantCulture));
    }

    public override void Dispose()
    {
        base.Dispose();
        if (backgroundImage != null) backgroundImage.Sprite = EconomyArt.Sprite("classification_0");
        if (EquippedPet) SetEquipped(false);
    }

    public void SetEquipped(bool on)
    {
        EquippedPet = on;
        if (actionIcon != null) actionIcon.Sprite = EconomyArt.Sprite(on ? "check_01" : "x_01");
    }

    /// <summary>The action button: nothing for the equipped pet, otherwise the delete question.</summary>
    public void OnClickOption()
    {
        if (EquippedPet || Pair == null) return;
        _onSelectOption?.Invoke(Pair);
    }

    protected override Sprite? Icon(OwnedPet pair) => pair.Pet?.Icon;

    protected override string Caption(OwnedPet pair) => pair.Pet?.PetName ?? "";
}
