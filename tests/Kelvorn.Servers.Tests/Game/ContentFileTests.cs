/*
 * Checks that a damaged content file stops loading with an InvalidDataException whose message
 * names the file. The test builds its own content root in the temp folder, under a fresh GUID so
 * runs do not collide, and deletes it even when an assertion fails.
 */
using Kelvorn.Servers.Game;

namespace Kelvorn.Servers.Tests.Game;

public sealed class ContentFileTests
{
    [Fact]
    public void ADamagedTechniqueOrHuntMissionFileIsRefusedWithItsName()
    {
        string root = Path.Combine(Path.GetTempPath(), "kelvorn-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        Directory.CreateDirectory(Path.Combine(root, "gameplay"));
        try
        {
            File.WriteAllText(Path.Combine(root, "settings", "techniques.json"), "{ \"techniqueConfigs\": [ { \"id\": 1, ");
            // Unlike the cut-off text above, this is well-formed JSON; its fault is an id that is
            // a word instead of a number.
            File.WriteAllText(Path.Combine(root, "gameplay", "huntMissions.json"), "{ \"missions\": [ { \"id\": \"one\" } ] }");
            var techniques = Assert.Throws<InvalidDataException>(() => TechniqueCatalogue.FromContent(root));
            Assert.Contains("techniques.json", techniques.Message);
            var missions = Assert.Throws<InvalidDataException>(() => HuntMissions.FromContent(root));
            Assert.Contains("huntMissions.json", missions.Message);
        }
        finally { Directory.Delete(root, true); }
    }
}
