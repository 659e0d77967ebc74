/*
 * Checks the create-room dialog's rules by calling its methods directly on a bare engine host,
 * with no master or connection. The single test is a sequence: the map selection, player count,
 * name and team settings left by one step feed the arguments built in the next, so the order of
 * the steps matters.
 */
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Match;
using Kelvorn.Game.Net;

namespace Kelvorn.Game.Tests.Net;

/// <summary>The older create-room dialog's rules: its map list order, the player count's bounds and the arguments it sends.</summary>
public class OlderCreateRoomTests
{
    [Fact]
    public void ItOffersTheGivenVariationsInTheirOrderKeepsTheCountInBoundsAndSendsItsOwnArguments()
    {
        using var host = new EngineHost();
        var holder = new SceneObject("Holder").AddComponent<StaticComponents>();
        // The instance is static and outlives the test, so it is set before the dialog is used and
        // cleared in the finally block.
        StaticComponents.instance = holder;
        try
        {
            holder.lua.maps.mapList.AddRange(new[] { 1, 2, 5 }.Select(id => new MapVariation { id = id, maps = { new Map { id = id * 10 } } }));
            var dialog = new SceneObject("Create").AddComponent<CreateRoom>();
            dialog.mapData = new List<int> { 5, 2 };
            // The holder lists 1, 2, 5, so getting 5, 2 shows that the order comes from mapData;
            // with null, all three are offered.
            Assert.Equal(new[] { 5, 2 }, dialog.OfferedVariations().Select(v => v.id));
            dialog.mapData = null;
            Assert.Equal(3, dialog.OfferedVariations().Count);

            dialog.OnSelectMap(new Map { id = 7, playerQuantity = 4 }, 1);
            dialog.StepPlayers(increase: true);
            // The map's playerQuantity of 4 is the ceiling, so the increase changes nothing. The
            // five decreases then go 4, 3, 2 and stay at 2.
            Assert.Equal(4, dialog.userCount);
            foreach (var _ in Enumerable.Range(0, 5)) dialog.StepPlayers(increase: false);
            Assert.Equal(2, dialog.roomData.playerCount);

            dialog.roomData.name = "arena";
            var solo = dialog.BuildArgs();
            Assert.Equal((2, 1, 7, false, false), (solo.maxPlayers, solo.mapVariationId, solo.mapId, solo.canFly, solo.canUseTechniques));
            Assert.Null(solo.teamArgs);
            dialog.roomData.teamMode = true;
            dialog.teamMatchPlayersIndex = 3;
            dialog.matchTimeIndex = 2;
            // Without the timer the time index goes out as -1, although matchTimeIndex is already
            // 2; useTimer lets the 2 through.
            Assert.Equal((-1, 3), (dialog.BuildArgs().teamArgs!.timeIndex, dialog.BuildArgs().teamArgs!.maxPlayerIndex));
            dialog.useTimer = true;
            Assert.Equal(2, dialog.BuildArgs().teamArgs!.timeIndex);
        }
        finally
        {
            StaticComponents.instance = null;
        }
    }
}
