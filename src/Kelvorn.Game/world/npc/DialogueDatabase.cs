namespace Kelvorn.Game.World.Npc;

/// <summary>Conversations by hash, for the talks that are not an NPC's own (the tutorials').</summary>
[Serializable]
public class DialogueDatabase
{
    public List<DialogueData> dialogues = new();

    /// <summary>The dialogue of the first record whose hash equals <paramref name="hash"/> (ordinal), or none.</summary>
    public Dialogue? GetDialogue(string hash)
    {
        foreach (var d in dialogues)
            if (string.Equals(d.hash, hash, StringComparison.Ordinal)) return d.dialogue;
        return null;
    }
}

[Serializable]
public class DialogueData
{
    public string hash = "";
    public Dialogue dialogue = new();
}
