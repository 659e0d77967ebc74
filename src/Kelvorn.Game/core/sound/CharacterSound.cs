namespace Kelvorn.Game.Core.Sound;

/// <summary>One group of a character's voice clips under a text key ("Respaw", "Death", ...).</summary>
[Serializable]
public class CharacterSound
{
    public string hash = "";
    public List<string> sounds = new();
}
