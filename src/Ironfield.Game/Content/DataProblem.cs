namespace Ironfield.Game.Content;

/// <summary>
/// One fault found in an authored data file: the file, the field (a path such as <c>AllTeamInfors[1].TeamColor</c>,
/// empty for the file as a whole) and what is wrong with it.
/// </summary>
public readonly record struct DataProblem(string File, string Field, string Message)
{
    public override string ToString() =>
        Field.Length == 0 ? $"{File}: {Message}" : $"{File}: {Field}: {Message}";
}
