namespace Kelvorn.Game.UI.Select;

/// <summary>A height preset of the picker: the window's anchored y, its height and the scroll area's height.</summary>
[Serializable]
public struct WindowSettings
{
    public float backgroundOffset;
    public float backgroundHeight;
    public float scrollHeight;

    public WindowSettings(float backgroundOffset, float backgroundHeight, float scrollHeight)
    {
        this.backgroundOffset = backgroundOffset;
        this.backgroundHeight = backgroundHeight;
        this.scrollHeight = scrollHeight;
    }
}
