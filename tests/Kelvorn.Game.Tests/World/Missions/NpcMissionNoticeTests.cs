/*
 * Finishes a mission whose target is zero, so no dash has to be counted first, and follows its
 * reward notice until the button closes it. The unlock callback has run once by the time the
 * notice is open, and closing must not run it again. Each check of the window waits for its fade.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.World;
using Kelvorn.Game.World.Missions;

namespace Kelvorn.Game.Tests.World.Missions;

/// <summary>The reward notice at a mission's end: it answers, unlocks the NPC and closes on its button.</summary>
public sealed class NpcMissionNoticeTests
{
    [Fact]
    public void TheRewardNoticeOfAFinishedMissionUnlocksItsNpcAndClosesOnItsButton()
    {
        using var ui = new Kelvorn.Game.Tests.UI.GameUiFixture();
        var dialog = ui.AddFlexibleWindow();
        new SceneObject("Missions").AddComponent<MissionHandler>();
        var mission = NpcMissions.Create(new NpcMissionSettings { kind = NpcMissionKind.Dash, target = 0 });
        mission.Accept(new SceneObject("Fighter").AddComponent<PlayerInstance>());
        int unlocked = 0;
        mission.Finish(() => unlocked++);
        ui.Fade();
        Assert.Equal(1, unlocked);
        Assert.True(dialog.IsOpenned);
        Assert.True(dialog.UI!.closeButton!.SceneObject.ActiveSelf);
        Assert.Contains(NpcMission.RequestSuccessText, string.Join("|", ui.Host.Scenes.FindAllActive<Kelvorn.Engine.UI.Label>().Select(l => l.Text)));
        dialog.UI.InputClose();
        ui.Fade();
        Assert.False(dialog.IsOpenned);
        Assert.Equal(1, unlocked);
        // The handler is reached through static calls, so it is emptied here rather than passed on
        // with listeners.
        DelegateHandler.Clear();
    }
}
