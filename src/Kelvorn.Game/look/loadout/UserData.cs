namespace Kelvorn.Game.Look.Loadout;

/// <summary>The character being played and the current slot; kept across scene loads by the global holder.</summary>
public class UserData
{
    public CustomCharacter? selectedSlot;
    public int currentSlot = -1;

    public CustomCharacter? SelectedSlot => selectedSlot;

    public int CurrentSlot { get => currentSlot; set => currentSlot = value; }

    public void SelectSlot(CustomCharacter slot) => selectedSlot = slot;
}
