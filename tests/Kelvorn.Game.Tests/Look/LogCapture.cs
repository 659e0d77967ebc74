using Kelvorn.Engine.App;

namespace Kelvorn.Game.Tests.Look;

/// <summary>Collects log lines written while it lives (other tests may log too: match on content).</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = new();

    public LogCapture() => Log.Line += OnLine;

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToList(); } }

    public bool Has(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    private void OnLine(string line) { lock (_lines) _lines.Add(line); }

    public void Dispose() => Log.Line -= OnLine;
}
