using Kelvorn.Engine.Graphics;

namespace Kelvorn.Game.Menus.Economy;

/// <summary>One reward shown as a card: its picture and its line of text.</summary>
public interface IReward
{
    Sprite? Icon { get; }

    string Tittle { get; }
}

/// <summary>A reward card's picture and text.</summary>
public sealed class RewardObject : IReward
{
    public Sprite? icon;
    public string text = "";

    public RewardObject() { }

    public RewardObject(Sprite? icon, string text)
    {
        this.icon = icon;
        this.text = text;
    }

    public Sprite? Icon => icon;

    public string Tittle => text;
}
