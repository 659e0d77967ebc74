using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Backend.Client;
using Kelvorn.Game.Backend.Requests;
using Kelvorn.Game.Core;
using Kelvorn.Game.Core.Sound;
using Kelvorn.Game.Look.Loadout;
using Kelvorn.Game.UI.Select;
using Kelvorn.Protocol.Records;
using FighterCharacter = Kelvorn.Game.Fighter.Character;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>Picks one of the owned characters, loads it as the current loadout and reports the choice.</summary>
public class CharacterPicker : BaseSelectElement<CharacterPicker>
{
    public Vector2 localGridSettings = new(60, 60);
    public Template template = PickerCell.Template<CharacterSlot>("CharacterSlot");
    public Action<FighterCharacter>? onSelect;
    public Action? OnCloseEvent;

    private Action<Action, Action>? _roomPick;

    // Beginners' rooms ask for a character before they are joined: this picker answers while it is in the scene.
    protected override void Awake()
    {
        _roomPick = (onPick, onClose) =>
        {
            // A picker of a scene that is gone answers as if there were none: the room is joined as it is.
            if (IsDestroyed || !Kelvorn.Engine.EngineHost.HasCurrent || Host != Kelvorn.Engine.EngineHost.Current) onPick();
            else Request(_ => onPick(), onClose);
        };
        Kelvorn.Game.Net.RoomManager.PickCharacter = _roomPick;
    }

    protected override void OnDestroy()
    {
        if (Kelvorn.Game.Net.RoomManager.PickCharacter == _roomPick) Kelvorn.Game.Net.RoomManager.PickCharacter = null;
    }

    /// <summary>The owned characters allowed for beginners.</summary>
    public void Request(Action<FighterCharacter>? onSelect, Action? OnCloseEvent)
        => Request(FilterCharacters(GameMode.Beginners), onSelect, OnCloseEvent);

    public void Request(List<FighterCharacter> characters, Action<FighterCharacter>? onSelect, Action? OnCloseEvent)
    {
        this.onSelect = onSelect;
        this.OnCloseEvent = OnCloseEvent;
        CreateWindow(characters);
    }

    private static DBInventory? Inventory => DBRequestContext.Inventory ?? KelvornController.Instance?.Inventory;

    /// <summary>The settings' characters, in order, that are owned and allowed in any of the modes.</summary>
    public static List<FighterCharacter> FilterCharacters(params GameMode[] gameModes)
    {
        var result = new List<FighterCharacter>();
        foreach (var character in StaticComponents.Instance?.lua.characters ?? new())
            if (Inventory?.GetCharacter(character.CharacterId) != null && character.GameModePermissions.Any(gameModes.Contains) && !result.Contains(character))
                result.Add(character);
        return result;
    }

    public void CreateWindow(List<FighterCharacter> data)
    {
        Tittle = TranslateHandler.GetMessage("a173", "Choose a character");
        OverrideSettings(PickerWindows.Settings(data.Count));
        OverrideSettings(PickerWindows.Grid(localGridSettings));
        Open<CharacterSlot, FighterCharacter>(template, data, OnSelect, null, OnCloseEvent);
    }

    public void OnSelect(int index, FighterCharacter character)
    {
        SoundManager.Instance?.PlayButtonSound();
        var record = Inventory?.GetCharacter(character.CharacterId);
        if (record == null) return;
        GameController.Instance?.ConfigureCharacter(character, record);
        CharacterManager.Instance?.ConfigureCharacterTransformation(record);
        Close(() => onSelect?.Invoke(character));
    }
}
