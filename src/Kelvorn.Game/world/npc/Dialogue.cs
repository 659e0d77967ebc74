using Kelvorn.Engine.Graphics;
using Newtonsoft.Json;

namespace Kelvorn.Game.World.Npc;

/// <summary>A conversation: its sentences in the order they are shown.</summary>
[Serializable]
public class Dialogue
{
    public List<DialogueSequence> sentences = new();

    public Dialogue() { }

    public Dialogue(params DialogueSequence[] sentences) => this.sentences.AddRange(sentences);

    /// <summary>A conversation of plain sentences, all shown with one face.</summary>
    public static Dialogue Of(Sprite? faceset, params string[] sentences)
    {
        var d = new Dialogue();
        foreach (var s in sentences) d.sentences.Add(new DialogueSequence { faceset = faceset, sentence = s });
        return d;
    }
}

/// <summary>One sentence: the face shown while it is typed (any speaker) and its text key (plain text is its own fallback).</summary>
[Serializable]
public class DialogueSequence
{
    [JsonIgnore] public Sprite? faceset;

    /// <summary>The key of the face in the NPC art; the content names faces by it.</summary>
    public string face = "";

    public string sentence = "";
}
