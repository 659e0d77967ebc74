namespace Kelvorn.Engine.UI;

/// <summary>
/// Where a fill starts: for horizontal fills Left or Right, for vertical Bottom or Top, for radial fills the
/// edge whose middle the sweep starts from.
/// </summary>
public enum FillOrigin { Left, Right, Bottom, Top }
