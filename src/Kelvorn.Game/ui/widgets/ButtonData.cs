namespace Kelvorn.Game.UI.Widgets;

/// <summary>One vertical button item: its title and what it does when tapped (given its position).</summary>
public class ButtonData
{
    public string Tittle = "";
    public Action<int>? OnClick;

    public ButtonData() { }

    public ButtonData(string tittle, Action<int>? OnClick)
    {
        Tittle = tittle;
        this.OnClick = OnClick;
    }
}
