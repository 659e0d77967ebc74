using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Fighter.Offline;

namespace Kelvorn.Game.Core;

/// <summary>
/// Relays on-screen buttons to the input of the local fighter that spawned last; it follows the scene's
/// GlobalEventHandler. Every relay does nothing while there is no fighter input.
/// </summary>
public class SimpleInputHandler : Singleton<SimpleInputHandler>
{
    public IPlayerInput? IPlayerInput { get; private set; }

    protected override void Awake()
    {
        var hub = FindHub();
        if (hub == null) return;
        // Both hubs belong to the same scene, so the relay never unsubscribes.
        hub.OnOnlinePlayerSpawnEvent += OnOnlineSpawn;
        hub.OnOfflinePlayerSpawnEvent += OnOfflineSpawn;
        hub.OnOnlinePlayerDestroyedEvent += OnOnlineDestroyed;
        hub.OnOfflinePlayerDestroyedEvent += OnOfflineDestroyed;
    }

    private GlobalEventHandler? FindHub()
    {
        var all = SceneObject.FindAllActive<GlobalEventHandler>();
        foreach (var h in all) if (h.SceneObject.Scene == SceneObject.Scene) return h;
        return all.Count > 0 ? all[0] : null;
    }

    // The fighter whose input is driven now.
    private Behaviour? _driven;

    private void OnOnlineSpawn(BasePlayerInstance controller) => Drive(controller);

    private void OnOfflineSpawn(SimplePlayerController controller) => Drive(controller);

    private void Drive(Behaviour controller)
    {
        _driven = controller;
        IPlayerInput = controller.GetComponent<IPlayerInput>();
    }

    // A fallen fighter's body may go after the next one has spawned: only the fighter being driven lets go.
    private void OnOnlineDestroyed(BasePlayerInstance controller) => Release(controller);

    private void OnOfflineDestroyed(SimplePlayerController controller) => Release(controller);

    private void Release(Behaviour controller)
    {
        if (_driven != null && !ReferenceEquals(_driven, controller)) return;
        _driven = null;
        IPlayerInput = null;
    }

    public void Configure(IPlayerInput? input)
    {
        _driven = null;
        IPlayerInput = input;
    }

    public void OnMovement(int direction) => IPlayerInput?.InputMovement(direction);

    public void StopMovementInstantly(int direction) => IPlayerInput?.OutputMovement(direction);

    public void InputJump() => IPlayerInput?.InputJump();
    public void OutputJump() => IPlayerInput?.OutputJump();
    public void InputMelee() => IPlayerInput?.InputMelee();
    public void OutputMelee() => IPlayerInput?.OutputMelee();
    public void InputCharge() => IPlayerInput?.InputCharge();
    public void OutputCharge() => IPlayerInput?.OutputCharge();
    public void InputAuxiliar() => IPlayerInput?.InputAuxiliar();
    public void OutputAuxiliar() => IPlayerInput?.OutputAuxiliar();
    public void InputDefense() => IPlayerInput?.InputDefense();
    public void OutputDefense() => IPlayerInput?.OutputDefense();
    public void InputTeleport() => IPlayerInput?.InputTeleport();
    public void OutputTeleport() => IPlayerInput?.OutputTeleport();
    public void InputTransformation() => IPlayerInput?.InputTransformation();
    public void OutputTransformation() => IPlayerInput?.OutputTransformation();
    public void InputTechnique(int slot) => IPlayerInput?.InputTechnique(slot);
    public void OutputTechnique(int slot) => IPlayerInput?.OutputTechnique(slot);
}
