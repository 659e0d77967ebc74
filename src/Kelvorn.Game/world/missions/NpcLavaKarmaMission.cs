using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.World.Missions;

/// <summary>
/// Catch fragments one at a time and bring each back: a caught fragment is carried until the player talks to the
/// NPC, which scores it and puts out the next one. Dying before the catch leaves the fragment where it lies; dying
/// while carrying it loses it, and a new one appears.
/// </summary>
public sealed class NpcLavaKarmaMission(NpcMissionSettings property) : NpcMission(property)
{
    /// <summary>True while the fragment on the map is still to be caught (a respawn then keeps it).</summary>
    public bool checkForDeathBeforeCatchFragment;

    /// <summary>True while the player carries a caught fragment.</summary>
    public bool Carrying { get; private set; }

    protected override void OnAccept()
    {
        Listen(_playerInstance);
        Map?.SpawnRandomItem(property.itemIcon, property.itemAnimation);
        checkForDeathBeforeCatchFragment = true;
        if (Gameplay is { } g) g.onPlayerSpawn += ConfigureDeathBeforeCatchFragment;
    }

    /// <summary>The fighter respawned before catching the fragment: the new fighter is listened to; the fragment stays.</summary>
    public void ConfigureDeathBeforeCatchFragment(PlayerInstance instance)
    {
        _playerInstance = instance;
        Listen(instance);
    }

    /// <summary>The fragment is caught: carried from now on, and a death loses it. Catching counts nothing.</summary>
    public override void OnInteract(int interaction)
    {
        if (checkForDeathBeforeCatchFragment)
        {
            if (Gameplay is { } g) g.onPlayerSpawn -= ConfigureDeathBeforeCatchFragment;
            checkForDeathBeforeCatchFragment = false;
        }
        if (Gameplay is { } gameplay) gameplay.onPlayerSpawn += OnPlayerDeath;
        Carrying = true;
    }

    /// <summary>The fighter respawned while carrying the fragment: it is lost and a new one appears.</summary>
    public void OnPlayerDeath(PlayerInstance instance)
    {
        _playerInstance = instance;
        Listen(instance);
        Carrying = false;
        WaitForCatch();
        Map?.SpawnRandomItem(property.itemIcon, property.itemAnimation);
    }

    /// <summary>A carried fragment brought back scores one; the next one appears until the target is reached.</summary>
    public void OnScore()
    {
        if (!Carrying) return;
        Carrying = false;
        Count();
        WaitForCatch();
        if (!Reached) Map?.SpawnRandomItem(property.itemIcon, property.itemAnimation);
    }

    protected override void OnTalk() => OnScore();

    protected override void OnFinish()
    {
        if (_playerInstance?.ControllerCollider is { } collider) collider.OnCollectItem -= OnInteract;
        Map?.ClearItem();
        Gameplay?.ClearSpawnSubscribers();
    }

    private void WaitForCatch()
    {
        checkForDeathBeforeCatchFragment = true;
        if (Gameplay is not { } g) return;
        g.onPlayerSpawn -= OnPlayerDeath;
        g.onPlayerSpawn -= ConfigureDeathBeforeCatchFragment;
        g.onPlayerSpawn += ConfigureDeathBeforeCatchFragment;
    }

    private void Listen(PlayerInstance? instance)
    {
        if (instance?.ControllerCollider is not { } collider) return;
        collider.OnCollectItem -= OnInteract;
        collider.OnCollectItem += OnInteract;
    }
}
