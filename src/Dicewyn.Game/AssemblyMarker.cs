namespace Dicewyn.Game;

/// <summary>Marks the assembly; removed once the project has content.</summary>
internal static class AssemblyMarker
{
}
