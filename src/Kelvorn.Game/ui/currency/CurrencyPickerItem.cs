using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.UI.Currency;

/// <summary>One row of the currency picker: the currency's icon, the price, how much the player owns, and the tap.</summary>
public readonly record struct CurrencyPickerItem(Sprite? Icon, int Price, int Owned, Action? OnClick);
