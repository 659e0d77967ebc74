namespace Kelvorn.Game.UI;

/// <summary>Look of a window of the UI framework: font key and text size.</summary>
[Serializable]
public class SelectElementSettings
{
    public string font = "fonts/DejaVuSans.ttf";
    public int fontSize = 16;
}
