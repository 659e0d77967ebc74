namespace Kelvorn.Game.Fighter;

/// <summary>What an action that ends hands the fighter back to: walking on in a held direction, else its resting pose.</summary>
internal static class FighterMoves
{
    /// <summary>Walks in the joystick's direction, else toward a held direction key; false when nothing is held.</summary>
    public static bool ResumeHeldDirection(PlayerInstance p, bool ignoreAnimation = false)
    {
        var move = p.ControllerMovement;
        if (move == null) return false;
        var joystick = SceneServices.Find<JoystickController>(p.Host);
        if (joystick is { Pressed: true })
        {
            move.DoMovement(joystick.GetDirection(), false);
            return true;
        }
        if (p.RightButtonPressed) move.DoMovement(1, ignoreAnimation);
        else if (p.LeftButtonPressed) move.DoMovement(-1, ignoreAnimation);
        else return false;
        return true;
    }

    /// <summary>Walks on when a direction is held; otherwise idles on the ground or takes the falling pose in the air.</summary>
    public static void NextMovement(PlayerInstance p)
    {
        if (ResumeHeldDirection(p)) return;
        var anim = p.Animation;
        if (anim == null) return;
        if (p.Grounded) anim.PlayIdle();
        else anim.SyncedAnimation(FallingPose);
    }

    /// <summary>Walks on when a direction is held; otherwise idles on the ground and leaves the air pose alone.</summary>
    public static void ResumeHeldDirectionOrIdle(PlayerInstance p)
    {
        if (!ResumeHeldDirection(p) && p.Grounded) p.Animation?.PlayIdle();
    }

    public const string FallingPose = "J2";
}
