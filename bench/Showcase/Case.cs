namespace Gildmere.ShowcaseBench;

/// <summary>One thing measured: its name in the table, its screenshot's name, and how it is set up.</summary>
internal sealed record Case(string Name, string Shot, Action Open);
