using Kelvorn.Engine.App;
using Kelvorn.Engine.Scene;

namespace Kelvorn.Game.Match;

/// <summary>The rounds of a ranked match.</summary>
public enum Round
{
    FirstRound = 0,
    SecondRound = 1,
    ThirdRound = 2,
    NextRound = 3,
}

/// <summary>A round intro: the round and its message.</summary>
public sealed class RoundObject
{
    public Round type;
    public MessageElement element = new();
}

/// <summary>The table of round intros and round messages that feeds the message screen.</summary>
public class RoundManager : Behaviour
{
    public List<RoundObject> roundData = new()
    {
        new() { type = Round.FirstRound, element = new() { hash = "Round 1", sound = "round_1" } },
        new() { type = Round.SecondRound, element = new() { hash = "Round 2", sound = "round_2" } },
        new() { type = Round.ThirdRound, element = new() { hash = "Final round", sound = "round_3" } },
        new() { type = Round.NextRound, element = new() { hash = "Next round", sound = "round_next" } },
    };

    public List<MessageElement> roundMessageData = new()
    {
        new() { hash = "Fight", sound = "fight" },
        new() { hash = "KO", sound = "ko" },
        new() { hash = "Timeout", sound = "timeout" },
        new() { hash = "Youwin", sound = "you_win" },
        new() { hash = "Youlose", sound = "you_lose" },
        new() { hash = "Tie", sound = "tie" },
    };

    private MessageScreen? Screen => SceneObject.GetComponent<MessageScreen>() ?? Host.Scenes.FindFirstActive<MessageScreen>();

    /// <summary>The round's intro, then "Fight"; <paramref name="onComplete"/> runs when both have shown.</summary>
    public void InitializeRound(int type, Action? onComplete)
    {
        var round = GetRound(type);
        if (round == null) Log.Write($"RoundManager: no intro for round {type}.");
        Screen?.Configure(onComplete, round?.element, GetRoundMessage("Fight"));
    }

    /// <summary>The messages of the keys in order; <paramref name="onFinish"/> runs when they have shown.</summary>
    public void InsertMessage(Action? onFinish, params string[] keys)
    {
        var elements = new MessageElement?[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            elements[i] = GetRoundMessage(keys[i]);
            if (elements[i] == null) Log.Write($"RoundManager: no message \"{keys[i]}\".");
        }
        Screen?.Configure(onFinish, elements);
    }

    public RoundObject? GetRound(int type) => roundData.Find(r => (int)r.type == type);

    public MessageElement? GetRoundMessage(string hash) => roundMessageData.Find(m => m.hash == hash);
}
