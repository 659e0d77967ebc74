using static Kelvorn.Protocol.Messages.Wire;

namespace Kelvorn.Protocol.Messages;

/// <summary>Messages of the hunt skill executor, server-spawned techniques, mobs, loot and the lobby chat object.</summary>
public static class SpawnedObjectMessages
{
    private const NetBehaviour X = NetBehaviour.SkillExecutorClient;
    private const NetBehaviour T = NetBehaviour.NetworkTechnique;
    private const NetBehaviour M = NetBehaviour.NetworkMobBehavior;
    private const NetBehaviour Slime = NetBehaviour.SlimeBehavior;
    private const NetBehaviour L = NetBehaviour.NetworkLootBehavior;
    private const NetBehaviour Lobby = NetBehaviour.NetworkLobby;
    private const NetBehaviour ChatTest = NetBehaviour.ChatServer;

    // ---- hunt skill executor ----
    public static readonly MessageDef Server_RequestCancelChanneling = Up(X, "Server_RequestCancelChanneling", B);
    public static readonly MessageDef Server_RequestSkillExecution = Up(X, "Server_RequestSkillExecution", I);
    public static readonly MessageDef Client_ExecuteSkill = Down(X, "Client_ExecuteSkill", I);
    public static readonly MessageDef Client_SkillExecutionFailed = Down(X, "Client_SkillExecutionFailed", I);
    public static readonly MessageDef Client_SyncResources = Down(X, "Client_SyncResources", F, F);
    /// <summary>Arguments: id, energy per tick, stamina per tick, energy tick rate, stamina tick rate.</summary>
    public static readonly MessageDef Client_StartChanneling = Down(X, "Client_StartChanneling", I, F, F, F, F);
    /// <summary>Arguments: id, forced, energy, stamina.</summary>
    public static readonly MessageDef Client_StopChanneling = Down(X, "Client_StopChanneling", I, B, F, F);

    // ---- server-spawned technique ----
    /// <summary>Arguments: reason 0–3, hit point.</summary>
    public static readonly MessageDef Disposed = Down(T, "Disposed", I, V2);
    public static readonly MessageDef OnHit = Down(T, "OnHit", V2);

    // ---- mobs ----
    public static readonly MessageDef PlayAnimation = Down(M, "PlayAnimation", S);
    public static readonly MessageDef NetworkDamage = Down(M, "NetworkDamage", F, V2);
    public static readonly MessageDef NetworkLife = Down(M, "NetworkLife", F);
    public static readonly MessageDef OnDeath = Down(M, "OnDeath", B);
    public static readonly MessageDef OnFlipMob = Down(M, "OnFlipMob", I);
    public static readonly MessageDef MeleeDamage = Down(Slime, "MeleeDamage", V2);

    // ---- loot ----
    public static readonly MessageDef ChangeOwner = Down(L, "ChangeOwner", I);
    /// <summary>Argument: the catcher's own network id.</summary>
    public static readonly MessageDef Catch = Up(L, "Catch", I);

    // ---- lobby chat ----
    public static readonly MessageDef Chat = Up(Lobby, "Chat", S);
    public static readonly MessageDef OnChat = Down(Lobby, "OnChat", S, S);

    // ---- chat test object ----
    public static readonly MessageDef ChatTestMessage = Up(ChatTest, "Message", S);
    public static readonly MessageDef ChatTestCheck = Up(ChatTest, "CheckMessage", S);
    /// <summary>Arguments: sender name, player tag, message, colour.</summary>
    public static readonly MessageDef ChatTestReceived = Down(ChatTest, "Message", S, S, S, I);
}
