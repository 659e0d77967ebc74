using Kelvorn.Engine.App;
using Kelvorn.Network;
using Kelvorn.Network.Server;
using Kelvorn.Protocol;
using Kelvorn.Protocol.Messages;
using static Kelvorn.Protocol.Messages.RpcsMessages;

namespace Kelvorn.Servers.Game;

public sealed partial class GameServer
{
    /// <summary>Energy and soul points a second while the server charges a fighter of the hunt kind.</summary>
    public const float ChargeEnergyRate = 10f, ChargeSoulRate = 5f;

    public const int HuntSettingsId = 4;

    /// <summary>
    /// The shortest time between two steps of one fighter: a step up takes 10 soul points, which a charge
    /// fills in a quarter of a second at the least.
    /// </summary>
    public const double MinStepInterval = 0.25;

    /// <summary>Transformation requests the server turned down since start.</summary>
    public int RefusedTransformations { get; private set; }

    /// <summary>
    /// The fighter's own actions the server decides or relays: transformation steps checked against the
    /// character's line as the backend gave it, the outfit of a new step, and the hunt kind's charge.
    /// </summary>
    private void RegisterActionHandlers(GameRoom room, GamePlayer owner, RoomFighter fighter, ServerView view, Action<MessageDef, Action<NetMessage>> on)
    {
        on(UpdateTransformation, m => Transform(owner, fighter, view, m.Get<bool>(0)));
        on(UpdateTransformationAndOverrideOutfit, m => OverrideOutfit(owner, fighter, view, m.Get<string>(0)));
        on(EnergyChargeMessages.ServerBeginEnergize, m => BeginCharge(room, owner, fighter, view, m.Get<double>(0)));
        on(EnergyChargeMessages.ServerStopEnergize, _ => StopCharge(owner, fighter, view));
    }

    /// <summary>
    /// A step up or back the character's transformation line. The line is what the backend says the
    /// character owns; a step beyond either end of it is refused, and the owner hears nothing.
    /// </summary>
    private void Transform(GamePlayer owner, RoomFighter fighter, ServerView view, bool increase)
    {
        var line = owner.Record?.Character(fighter.CharacterId)?.Transformations;
        int next = fighter.TransformationStep + (increase ? 1 : -1);
        if (line == null || next < 0 || next >= line.Count)
        {
            RefusedTransformations++;
            Log.Write($"Game server: refused a transformation of {owner}: the character owns no step {(increase ? "above" : "below")} step {fighter.TransformationStep}.");
            return;
        }
        if (Now - fighter.LastStepAt < MinStepInterval)
        {
            RefusedTransformations++;
            Log.Write($"Game server: refused a transformation of {owner}: steps come faster than a charge fills.");
            return;
        }
        if (increase && !fighter.Techniques.TryPaySoul(Now))
        {
            RefusedTransformations++;
            RefuseClaim(owner, ClaimRule.Transformation, $"a step up with {fighter.Techniques.Soul:0} soul points");
            return;
        }
        fighter.LastStepAt = Now;
        fighter.TransformationStep = next;
        Send(view, OnRequestTransformation, NetTarget.One(owner.NetworkId), WireJson.Serialize(line[next]), fighter.Attributes);
    }

    /// <summary>The owner wears the outfit of its new step: the others get the step, its attributes and the outfit.</summary>
    private void OverrideOutfit(GamePlayer owner, RoomFighter fighter, ServerView view, string outfit)
    {
        if (outfit.Length > 0 && !SpawnRules.IsOutfitPair(outfit))
        {
            Log.Write($"Game server: dropped the outfit of {owner}'s transformation: not a body and piece list.");
            return;
        }
        fighter.StepOutfit = outfit;
        SendStep(owner, fighter, view, NetTarget.AllBut(owner.NetworkId));
    }

    /// <summary>The fighter's current step and the outfit it wears for it, to other players' copies (late joiners too).</summary>
    private void SendStep(GamePlayer? owner, RoomFighter fighter, ServerView view, NetTarget to)
    {
        var line = owner?.Record?.Character(fighter.CharacterId)?.Transformations;
        if (line == null || fighter.TransformationStep >= line.Count) return;
        Send(view, OnRequestTransformationAndOverrideOutfit, to, WireJson.Serialize(line[fighter.TransformationStep]), fighter.Attributes, fighter.StepOutfit);
    }

    /// <summary>The hunt kind's charge: confirmed to the owner with the rates, shown on everyone else's copy.</summary>
    private void BeginCharge(GameRoom room, GamePlayer owner, RoomFighter fighter, ServerView view, double clientTime)
    {
        if (room.GameSettings != HuntSettingsId)
        {
            Log.Write($"Game server: refused a server charge of {owner}: the room does not run the hunt kind.");
            return;
        }
        if (fighter.ChargingSince != null || !fighter.Alive || !double.IsFinite(clientTime)) return;
        fighter.ChargingSince = Now;
        fighter.Techniques.SetCharging(true, Now, ChargeEnergyRate, ChargeSoulRate);
        Send(view, EnergyChargeMessages.ClientConfirmEnergize, NetTarget.One(owner.NetworkId), ChargeEnergyRate, ChargeSoulRate, Now, clientTime);
        Send(view, EnergyChargeMessages.OnRemotePlayerStartedEnergizing, NetTarget.AllBut(owner.NetworkId), true);
    }

    private void StopCharge(GamePlayer owner, RoomFighter fighter, ServerView view)
    {
        if (fighter.ChargingSince == null) return;
        fighter.ChargingSince = null;
        fighter.Techniques.SetCharging(false, Now, ChargeEnergyRate, ChargeSoulRate);
        Send(view, EnergyChargeMessages.ClientConfirmStoppedEnergizing, NetTarget.One(owner.NetworkId), true);
        Send(view, EnergyChargeMessages.OnRemotePlayerStoppedEnergizing, NetTarget.AllBut(owner.NetworkId), true);
    }
}
