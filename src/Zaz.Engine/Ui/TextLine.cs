namespace Zaz.Engine;

/// <summary>One laid-out line of a text: its coloured runs and measured width.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width)
{
    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}
