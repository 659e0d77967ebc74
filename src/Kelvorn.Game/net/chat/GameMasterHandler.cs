using Kelvorn.Game.Core;

namespace Kelvorn.Game.Net.Chat;

/// <summary>A privilege's tag: the id the server sends, its colour and its text.</summary>
public class PrivilegiesData
{
    public int privilege;
    public string colorHash = "";
    public string tag = "";
}

/// <summary>The scene's privilege tags that colour privileged senders' names in the chat.</summary>
public class GameMasterHandler : Singleton<GameMasterHandler>
{
    public readonly List<PrivilegiesData> tags = new();

    public PrivilegiesData? Get(int privilege) => tags.FirstOrDefault(t => t.privilege == privilege);

    /// <summary>The tag's rich text ("&lt;color=C&gt;[TAG]&lt;/color&gt;"), or nothing when the privilege has no tag.</summary>
    public string TagText(int privilege) =>
        Get(privilege) is { } t ? "<color=" + t.colorHash + ">[" + t.tag + "]</color>" : "";
}
