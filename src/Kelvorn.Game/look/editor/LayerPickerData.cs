namespace Kelvorn.Game.Look.Editor;

/// <summary>One row of the layer picker: a layer number, and whether it is the marked row.</summary>
public class LayerPickerData
{
    public int index;

    /// <summary>Kept on the item rather than the row, so a row rebound by scrolling shows the right mark.</summary>
    public bool marked;

    public LayerPickerData(int index) => this.index = index;
}
