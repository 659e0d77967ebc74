using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Economy;

/// <summary>One prize of a chest reveal: what it is, how many were gained and how many were owned before.</summary>
public class ChestResult
{
    public string Name { get; set; } = "";
    public Sprite? Icon { get; set; }
    public Sprite? Background { get; set; }
    public int AmountGain { get; set; }
    public int Amount { get; set; }
    /// <summary>The generic sound effect (by position) played as the prize comes in; none when null.</summary>
    public int? SoundFx { get; set; }

    public ChestResult() { }

    public ChestResult(string name, Sprite? icon, int amountGain, int amount, Sprite? background, int? soundFx)
    {
        Name = name;
        Icon = icon;
        AmountGain = amountGain;
        Amount = amount;
        Background = background;
        SoundFx = soundFx;
    }
}
