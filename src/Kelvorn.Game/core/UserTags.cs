namespace Kelvorn.Game.Core;

/// <summary>A coloured tag shown before user names.</summary>
[Serializable]
public class UserTags
{
    public int id;
    /// <summary>Text shown between brackets.</summary>
    public string hash = "";
    /// <summary>A colour name or hexadecimal colour for the rich-text colour tag.</summary>
    public string colorHash = "";
}
