namespace Palisade.Game.Data;

/// <summary>One problem found in a data table: which file, which record, which field, and what is wrong.</summary>
public sealed record TableProblem(string File, string Record, string Field, string Message)
{
    public override string ToString() => $"{File}: {Record}, field {Field}: {Message}";
}

/// <summary>Raised when the shipped tables are invalid; the game refuses to start with this message.</summary>
public sealed class InvalidTableException(IReadOnlyList<TableProblem> problems)
    : Exception("Invalid data tables:\n" + string.Join("\n", problems.Select(p => "  " + p)))
{
    public IReadOnlyList<TableProblem> Problems { get; } = problems;
}
