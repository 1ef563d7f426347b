namespace ktz;

// The maze module keeps its own short lower-case name for a position.
#pragma warning disable CS8981
/// <summary>A maze position: column x, row y.</summary>
internal readonly record struct cell(int x, int y);
#pragma warning restore CS8981
