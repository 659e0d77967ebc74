using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>Stands in for the fighter's hub: records what the fighter sends, as "Name:arg".</summary>
internal sealed class RecordingHub : IFighterMessages
{
    public readonly List<string> Sent = new();

    public bool IsConnected { get; set; } = true;

    public void OnFlip(int direction) => Sent.Add("Flip:" + direction);

    public void SynchronizeAnimation(string hash) => Sent.Add("SynchronizeAnimation:" + hash);

    public void SetTechniqueState(bool onTechnique) => Sent.Add("SetTechniqueState:" + onTechnique);

    public void UpdatePointsDistribution(string json) => Sent.Add("UpdatePointsDistribution:" + json);

    public IEnumerable<string> Animations => Sent.Where(s => s.StartsWith("SynchronizeAnimation:")).Select(s => s["SynchronizeAnimation:".Length..]);
}
