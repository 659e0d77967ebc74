namespace Kelvorn.Game.World.Training;

/// <summary>One authored conversation of the guide: its hash and its sentences, shown one at a time.</summary>
public sealed class TutorialConversation
{
    public string hash;
    public readonly List<string> sentences;

    public TutorialConversation(string hash, params string[] sentences)
    {
        this.hash = hash;
        this.sentences = new List<string>(sentences);
    }
}

/// <summary>The conversations of one tutorial, looked up by hash.</summary>
public sealed class TutorialDialogueDatabase
{
    public readonly List<TutorialConversation> dialogues = new();

    public TutorialDialogueDatabase(IEnumerable<TutorialConversation> dialogues) => this.dialogues.AddRange(dialogues);

    /// <summary>The first conversation with that hash; an unknown hash gives a one-line placeholder so a step never stalls.</summary>
    public TutorialConversation GetDialogue(string hash)
    {
        foreach (var d in dialogues)
            if (d.hash == hash) return d;
        return new TutorialConversation(hash, "...");
    }
}
