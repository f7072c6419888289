namespace OrvoWorks.Content.City;

/// <summary>Something wrong in a map file, at a line and column of the file (both counted from 1).</summary>
public sealed record MapProblem(int Line, int Column, string Message)
{
    public override string ToString() => $"line {Line}, column {Column}: {Message}";
}
