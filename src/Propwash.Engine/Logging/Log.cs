namespace Propwash.Engine.Logging;

/// <summary>The debug log: plain normal and error lines.</summary>
public sealed class Log
{
    private readonly List<string> _lines = new();

    /// <summary>Every line written in this run, newest last (errors carry no prefix here).</summary>
    public IReadOnlyList<string> Lines => _lines;

    public void Info(string line) => _lines.Add(line);

    public void Error(string line) => _lines.Add(line);
}
