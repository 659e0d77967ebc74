using Kelvorn.Engine.App;

namespace Kelvorn.Game.Look.Paint;

/// <summary>The colour table; a colour id is a position in colorList.</summary>
[Serializable]
public class ColorDatabase
{
    public List<ColorObject> colorList = new();

    public List<ColorObject> Colors => colorList;

    public int Count => colorList.Count;

    public ColorObject? GetColor(int index)
    {
        if (index < 0 || index >= colorList.Count)
        {
            Log.Write(string.Format("[ColorDatabase] Índice de cor inválido: {0}", index));
            return null;
        }
        return colorList[index];
    }
}
