namespace Spotters.Content.Art;

/// <summary>The sheet of inline text sprites: sprite index i is cell i of a single row of square cells.</summary>
internal sealed record TextSpriteTable(string SpriteName, int CellSize, IReadOnlyList<string> Names);
