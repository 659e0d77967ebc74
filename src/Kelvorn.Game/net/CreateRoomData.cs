/*
 * Collects the choices made page by page until they become room arguments; the initial values
 * apply where nothing is chosen.
 */
using Kelvorn.Game.Match;

namespace Kelvorn.Game.Net;

/// <summary>A room being made in the create-room dialogs.</summary>
public class CreateRoomData
{
    /// <summary>
    /// Stays null until a map is picked.
    /// </summary>
    public Map? map;
    public int mapVariation;
    public bool teamMode;
    public string name = "";
    public string password = "";
    public int playerCount;
    public bool reverseTransformation = true;
    public bool useGadgets = true;
    public bool ignoreAttribute;
    public bool canFly = true;
    public bool canUseTechniques = true;
    public Kelvorn.Protocol.Records.GameMode gameMode = Kelvorn.Protocol.Records.GameMode.Unlimited;
}
