using Kelvorn.Game.Backend;

namespace Kelvorn.Game.Core.Startup;

/// <summary>
/// Puts the objects whose data the start-up fills and later scenes read on the global holder's object,
/// which is kept across scene loads: the profile, the signed-in state, the login objects, the
/// possessions with the catalogue, the item and mission data, the sign-in and the focus flag.
/// </summary>
public static class StartupServices
{
    public static void Install(StaticComponents holder, IGameServices services)
    {
        Ensure<UserProfile>(holder);
        var auth = Ensure<DBAuth>(holder);
        Ensure<DBAuthController>(holder);
        Ensure<LoginOrRegister>(holder);
        var possessions = Ensure<KelvornController>(holder);
        Ensure<DBItemController>(holder);
        Ensure<DBMissionController>(holder);
        // The request wrappers write their replies into the same state and possessions.
        DBRequestContext.Auth = auth;
        DBRequestContext.Inventory = possessions.Inventory;
        Ensure<GooglePlayLogin>(holder).services ??= services;
        Ensure<APPController>(holder);
    }

    private static T Ensure<T>(StaticComponents holder) where T : Kelvorn.Engine.Scene.Component, new()
        => holder.GetComponent<T>() ?? holder.SceneObject.AddComponent<T>();
}
