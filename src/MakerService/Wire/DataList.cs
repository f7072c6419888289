namespace MakerService.Wire;

/// <summary>An array wrapped in an object under the key <c>Data</c>, as the game's list reader expects.</summary>
public sealed record DataList<T>(IReadOnlyList<T> Data);
