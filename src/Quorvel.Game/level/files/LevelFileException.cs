namespace Quorvel.Game.Level.Files;

/// <summary>A level file that cannot be used: the message names the file, the line and the problem.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(string file, int line, string problem)
        : base(line > 0 ? $"{file} line {line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }
    /// <summary>1-based; 0 when the problem is the file as a whole.</summary>
    public int Line { get; }
    public string Problem { get; }
}
