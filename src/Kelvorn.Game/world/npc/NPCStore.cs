namespace Kelvorn.Game.World.Npc;

/// <summary>The store an NPC keeps, and the licence it asks for before it trades.</summary>
[Serializable]
public class NPCStore
{
    public bool requireLicenseToNegociate;
    public int licenseItemId = 1;
    public int licenseAmount;
}
